namespace Zephran.Game.Editor;

/// <summary>A thing of a level placed on a cell, as its file writes it.</summary>
public sealed class LevelPiece
{
    public required PieceKind Kind { get; init; }
    public required string Name { get; init; }
    public required string Template { get; init; }
    public int Q { get; init; }
    public int R { get; init; }

    /// <summary>The mark letter drawn on the board for it, or '\0' when the file gives its cell as [q, r].</summary>
    public char Mark { get; init; }

    /// <summary>Its entry's index in the file's object list ($.objects[i]).</summary>
    public int ObjectIndex { get; init; }

    /// <summary>A spawner's first wait and waves, as the level will run them (lists over defaults expanded).</summary>
    public double StartWaveTime { get; init; }
    public IReadOnlyList<WaveLine> Waves { get; init; } = Array.Empty<WaveLine>();

    internal JsonSpan Entry { get; init; } = null!;
    internal JsonSpan? CellValue { get; init; }
}
