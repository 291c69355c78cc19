namespace Zephran.Game.Board;

/// <summary>Walks of the hex rings around the board's centre, as grid offsets (columns, rows).</summary>
internal static class HexRings
{
    /// <summary>The six neighbour steps, turning clockwise seen from above: up-left, up-right, right, down-right,
    /// down-left, left.</summary>
    internal static readonly (int Di, int Dj)[] ClockwiseSteps = { (-1, 1), (0, 1), (1, 0), (1, -1), (0, -1), (-1, 0) };

    /// <summary>Ring <paramref name="r"/> (r ≥ 1) as the designed board lays it out: from (0, −r), r steps along each
    /// direction in turn, the last side one short so the walk does not return to its start.</summary>
    internal static IEnumerable<(int Di, int Dj)> SpiralRing(int r)
    {
        int di = 0, dj = -r;
        yield return (di, dj);
        for (int side = 0; side < 6; side++)
        {
            int steps = side == 5 ? r - 1 : r;
            for (int s = 0; s < steps; s++)
            {
                di += ClockwiseSteps[side].Di;
                dj += ClockwiseSteps[side].Dj;
                yield return (di, dj);
            }
        }
    }

    internal static int Distance(int di, int dj) => Math.Max(Math.Abs(di), Math.Max(Math.Abs(dj), Math.Abs(di + dj)));
}
