namespace Zephran.Game.Board;

/// <summary>Walks of the hex rings around the board's centre, as grid offsets (columns, rows).</summary>
internal static class HexRings
{
    /// <summary>The six neighbour steps, turning clockwise seen from above: up-left, up-right, right, down-right,
    /// down-left, left.</summary>
    internal static readonly (int Di, int Dj)[] ClockwiseSteps = { (-1, 1), (0, 1), (1, 0), (1, -1), (0, -1), (-1, 0) };

    /// <summary>Ring <paramref name="r"/> (r ≥ 1) as the designed board lays it out: from (0, −r), r steps along each
    /// direction in turn, the last side one short so the walk does not return to its start.</summary>
    internal static IEnumerable<(int Di, int Dj)> SpiralRing(int r) => Ring(r, 0);

    /// <summary>Ring <paramref name="r"/> (r ≥ 1) walked clockwise from the corner where the side along
    /// <see cref="ClockwiseSteps"/>[<paramref name="firstSide"/>] begins: r steps along each direction in turn, the
    /// last side one short so every cell comes exactly once.</summary>
    internal static IEnumerable<(int Di, int Dj)> Ring(int r, int firstSide)
    {
        // The side along step k starts at r steps along step k + 4 from the centre.
        (int Di, int Dj) corner = ClockwiseSteps[(firstSide + 4) % 6];
        int di = corner.Di * r, dj = corner.Dj * r;
        yield return (di, dj);
        for (int side = 0; side < 6; side++)
        {
            (int Di, int Dj) step = ClockwiseSteps[(firstSide + side) % 6];
            int steps = side == 5 ? r - 1 : r;
            for (int s = 0; s < steps; s++)
            {
                di += step.Di;
                dj += step.Dj;
                yield return (di, dj);
            }
        }
    }

    internal static int Distance(int di, int dj) => Math.Max(Math.Abs(di), Math.Max(Math.Abs(dj), Math.Abs(di + dj)));
}
