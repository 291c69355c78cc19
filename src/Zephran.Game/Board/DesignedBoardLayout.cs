using Zephran.Engine.Content;

namespace Zephran.Game.Board;

/// <summary>
/// The designed board as level files draw it: the radius-10 hexagon around the Ship's cell, one text row per
/// grid row from the top of the screen (+z) down, each row's cells from left to right. A cell is named [q, r]:
/// q columns and r rows away from the centre cell (11, 11), so the Ship stands on [0, 0], +q is to the right and
/// +r is up. Row r holds 21 − |r| cells. The list a <see cref="Map"/> receives is in its spiral order instead, so
/// this is where the two meet.
/// </summary>
public sealed class DesignedBoardLayout : IBoardLayout
{
    public const int Radius = 10;

    public static readonly DesignedBoardLayout Instance = new();

    private readonly Dictionary<(int, int), int> spiralPosition = new();

    private DesignedBoardLayout()
    {
        int position = 0;
        spiralPosition[(0, 0)] = position++;
        for (int r = 1; r <= Radius; r++)
            foreach ((int di, int dj) in HexRings.SpiralRing(r))
                spiralPosition[(di, dj)] = position++;
    }

    public int RowCount => 2 * Radius + 1;

    public int CellsInRow(int row) => 2 * Radius + 1 - Math.Abs(RowR(row));

    public (int Q, int R) CellAt(int row, int cell)
    {
        int r = RowR(row);
        return (Math.Max(-Radius, -Radius - r) + cell, r);
    }

    public int ListIndex(int q, int r) => spiralPosition[(q, r)];

    public bool Contains(int q, int r) => HexRings.Distance(q, r) <= Radius;

    public Vector3 WorldPosition(int q, int r)
    {
        int centre = StaticVariables.gridWidth / 2;
        return new Vector3(BoardCells.CellX(centre + q, centre + r), 0f, BoardCells.CellZ(centre + r));
    }

    public string Extent => $"cells [q, r] with max(|q|, |r|, |q + r|) ≤ {Radius}";

    private static int RowR(int row) => Radius - row;
}
