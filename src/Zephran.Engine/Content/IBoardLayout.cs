namespace Zephran.Engine.Content;

/// <summary>
/// The shape of the game's board as a designer draws it: rows of one-letter cells, top row first, each cell named
/// by its board coordinates (q along a row, r across rows, both from the centre). The loader uses it to read a
/// drawn board into the list a board component expects, and to place objects by <c>"cell"</c>.
/// </summary>
public interface IBoardLayout
{
    /// <summary>Rows of the drawing, top first.</summary>
    int RowCount { get; }

    /// <summary>How many cells row <paramref name="row"/> of the drawing holds.</summary>
    int CellsInRow(int row);

    /// <summary>The board coordinates of cell <paramref name="cell"/> (from the left) of drawn row <paramref name="row"/>.</summary>
    (int Q, int R) CellAt(int row, int cell);

    /// <summary>Where that cell's entry goes in the list the board component receives.</summary>
    int ListIndex(int q, int r);

    bool Contains(int q, int r);

    /// <summary>The centre of the cell on the board plane.</summary>
    Vector3 WorldPosition(int q, int r);

    /// <summary>Which cells are on the board, for error messages ("cells with max(|q|, |r|, |q + r|) ≤ 10").</summary>
    string Extent { get; }
}
