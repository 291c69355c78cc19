using System.Numerics;
using Zephran.Engine.Content;

namespace Zephran.Engine.Tests.Content;

/// <summary>A hexagon of radius 1 whose list runs centre first and then round the ring, so reading order and list
/// order differ: rows " a b" / "c d e" / " f g" hold cells [-1, 1] [0, 1] / [-1, 0] [0, 0] [1, 0] / [0, -1] [1, -1].</summary>
internal sealed class TinyBoard : IBoardLayout
{
    public static readonly TinyBoard Instance = new();

    private static readonly (int Q, int R)[] ListOrder = { (0, 0), (0, -1), (-1, 0), (-1, 1), (0, 1), (1, 0), (1, -1) };

    public int RowCount => 3;

    public int CellsInRow(int row) => row == 1 ? 3 : 2;

    public (int Q, int R) CellAt(int row, int cell) => (Math.Max(-1, -1 - (1 - row)) + cell, 1 - row);

    public int ListIndex(int q, int r) => Array.IndexOf(ListOrder, (q, r));

    public bool Contains(int q, int r) => Math.Max(Math.Abs(q), Math.Max(Math.Abs(r), Math.Abs(q + r))) <= 1;

    public Vector3 WorldPosition(int q, int r) => new(q + 0.5f * r, 0, r);

    public string Extent => "seven cells around [0, 0]";
}
