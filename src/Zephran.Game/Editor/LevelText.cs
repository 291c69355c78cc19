using System.Text;
using System.Text.Json;
using Zephran.Game.Board;

namespace Zephran.Game.Editor;

/// <summary>
/// One version of a level file as the editor reads it: the text itself, its drawn board (the legend, the marks and
/// where each cell's letter stands in the text) and the things placed on cells. It never changes; an edit makes a
/// new text from this one by replacing only the bytes that say what changed.
/// </summary>
public sealed class LevelText
{
    public const int CellCount = 331;

    private readonly char[] drawn = new char[CellCount];
    private readonly int[] offsets = new int[CellCount];

    private LevelText(string text, byte[] bytes, JsonSpan root)
    {
        Text = text;
        Bytes = bytes;
        Root = root;
    }

    public string Text { get; }
    internal byte[] Bytes { get; }
    internal JsonSpan Root { get; }
    internal JsonSpan Objects { get; private set; } = null!;

    /// <summary>Whether the board is drawn as rows the editor can paint (a generated board is not).</summary>
    public bool HasDrawnBoard { get; private set; }

    /// <summary>Why the board cannot be painted, when it cannot.</summary>
    public string? BoardProblem { get; private set; }

    /// <summary>The tile kinds of the board: legend letters and their templates, in the file's order.</summary>
    public IReadOnlyList<(char Code, string Template)> Legend => legend;
    private readonly List<(char Code, string Template)> legend = new();

    /// <summary>Mark letters in the file's order, each with the legend letter of the tile under it.</summary>
    public IReadOnlyList<(char Mark, char Under)> Marks => marks;
    private readonly List<(char Mark, char Under)> marks = new();

    public IReadOnlyList<LevelPiece> Pieces => pieces;
    private readonly List<LevelPiece> pieces = new();

    internal JsonSpan? MarksValue { get; private set; }
    internal JsonSpan? LegendValue { get; private set; }

    /// <summary>Reads a level text; one that is not JSON or has no object list throws <see cref="LevelTextException"/>.</summary>
    public static LevelText Parse(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        JsonSpan root;
        try
        {
            root = JsonSpan.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new LevelTextException($"not valid JSON: {FirstLine(e.Message)}");
        }
        var level = new LevelText(text, bytes, root);
        if (!root.IsObject || root["objects"] is not { IsArray: true } objects)
            throw new LevelTextException("expected { \"objects\": [ ... ] }");
        level.Objects = objects;
        level.ReadBoard();
        level.ReadPieces();
        return level;
    }

    private static string FirstLine(string s)
    {
        int cut = s.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? s[..cut] : s;
    }

    /// <summary>Index of cell [q, r] in the per-cell tables (the board's own order of cells).</summary>
    public static int CellIndex(int q, int r) => DesignedBoardLayout.Instance.ListIndex(q, r);

    public static bool OnBoard(int q, int r) => DesignedBoardLayout.Instance.Contains(q, r);

    /// <summary>The letter drawn on cell [q, r]: a legend code or a mark; '\0' without a drawn board.</summary>
    public char DrawnAt(int q, int r) => HasDrawnBoard ? drawn[CellIndex(q, r)] : '\0';

    /// <summary>The legend letter of the tile on cell [q, r] (under a mark, the one the marks give it).</summary>
    public char TerrainAt(int q, int r)
    {
        char c = DrawnAt(q, r);
        foreach ((char m, char under) in marks)
            if (m == c) return under;
        return c;
    }

    public bool IsMark(char c)
    {
        foreach ((char m, _) in marks)
            if (m == c) return true;
        return false;
    }

    public bool IsLegendCode(char c)
    {
        foreach ((char code, _) in legend)
            if (code == c) return true;
        return false;
    }

    public string? TemplateOf(char code)
    {
        foreach ((char c, string t) in legend)
            if (c == code) return t;
        return null;
    }

    /// <summary>Where the letter of cell [q, r] stands in the text.</summary>
    internal int OffsetOf(int q, int r) => offsets[CellIndex(q, r)];

    private bool TryMarkCell(char mark, out int q, out int r)
    {
        q = r = 0;
        if (!HasDrawnBoard) return false;
        for (int row = 0; row < DesignedBoardLayout.Instance.RowCount; row++)
            for (int k = 0; k < DesignedBoardLayout.Instance.CellsInRow(row); k++)
            {
                (int cq, int cr) = DesignedBoardLayout.Instance.CellAt(row, k);
                if (drawn[CellIndex(cq, cr)] == mark)
                {
                    (q, r) = (cq, cr);
                    return true;
                }
            }
        return false;
    }

    private void ReadBoard()
    {
        JsonSpan? positions = null;
        foreach (JsonSpan o in Objects.Items)
        {
            if (o["components"] is not { IsArray: true } comps) continue;
            foreach (JsonSpan c in comps.Items)
            {
                if (c["type"]?.String == "Map") positions = c["hexagonPositions"] ?? positions;
                if (c["type"]?.String == "GeneralMap") BoardProblem = "this level's board is generated (a GeneralMap), not drawn: its cells cannot be painted here";
            }
        }
        if (positions is null)
        {
            BoardProblem ??= "this level has no drawn board (a Map with a legend and rows)";
            return;
        }
        if (positions["legend"] is not { IsObject: true } legendValue || positions["rows"] is not { IsArray: true } rows)
        {
            BoardProblem = "the board is written as a plain list, not as a legend and rows";
            return;
        }
        LegendValue = legendValue;
        foreach ((string key, _, JsonSpan v) in legendValue.Properties)
            if (key.Length == 1 && v["template"]?.String is string t) legend.Add((key[0], t));
        if (positions["marks"] is { IsObject: true } marksValue)
        {
            MarksValue = marksValue;
            foreach ((string key, _, JsonSpan v) in marksValue.Properties)
                if (key.Length == 1 && v.String is { Length: 1 } under) marks.Add((key[0], under[0]));
        }
        DesignedBoardLayout layout = DesignedBoardLayout.Instance;
        if (rows.Items.Count != layout.RowCount)
        {
            BoardProblem = $"the board has {rows.Items.Count} rows; the editor paints boards of {layout.RowCount}";
            return;
        }
        for (int row = 0; row < layout.RowCount; row++)
        {
            JsonSpan s = rows.Items[row];
            if (!s.IsString)
            {
                BoardProblem = $"row {row} of the board is not a text";
                return;
            }
            int k = 0;
            for (int b = s.Start + 1; b < s.End - 1; b++)
            {
                byte ch = Bytes[b];
                if (ch == (byte)' ') continue;
                if (ch is < 0x21 or > 0x7e or (byte)'\\' || k >= layout.CellsInRow(row))
                {
                    BoardProblem = $"row {row} of the board does not hold {layout.CellsInRow(row)} plain letters";
                    return;
                }
                (int q, int r) = layout.CellAt(row, k++);
                drawn[CellIndex(q, r)] = (char)ch;
                offsets[CellIndex(q, r)] = b;
            }
            if (k != layout.CellsInRow(row))
            {
                BoardProblem = $"row {row} of the board holds {k} cells, not {layout.CellsInRow(row)}";
                return;
            }
        }
        HasDrawnBoard = true;
    }

    private void ReadPieces()
    {
        for (int i = 0; i < Objects.Items.Count; i++)
        {
            JsonSpan o = Objects.Items[i];
            if (!o.IsObject || o["cell"] is not JsonSpan cell) continue;
            int q, r;
            char mark = '\0';
            if (cell.IsString && cell.String is { Length: 1 } m)
            {
                mark = m[0];
                if (!TryMarkCell(mark, out q, out r)) continue;
            }
            else if (cell.IsArray && cell.Items.Count == 2 && cell.Items[0].IsNumber && cell.Items[1].IsNumber)
            {
                q = (int)cell.Items[0].Number;
                r = (int)cell.Items[1].Number;
            }
            else continue;
            string template = o["template"]?.String ?? "";
            PieceKind kind = KindOf(template);
            double start = 1.0;
            IReadOnlyList<WaveLine> waves = Array.Empty<WaveLine>();
            if (kind == PieceKind.Spawner) (start, waves) = ReadWaves(o["overrides"]);
            pieces.Add(new LevelPiece
            {
                Kind = kind,
                Name = o["name"]?.String ?? template,
                Template = template,
                Q = q,
                R = r,
                Mark = mark,
                ObjectIndex = i,
                StartWaveTime = start,
                Waves = waves,
                Entry = o,
                CellValue = cell,
            });
        }
    }

    public static PieceKind KindOf(string template) => template switch
    {
        LevelPieces.ShipTemplate => PieceKind.Ship,
        LevelPieces.CraftTemplate => PieceKind.Craft,
        LevelPieces.SpawnerTemplate => PieceKind.Spawner,
        LevelPieces.PadTemplate => PieceKind.PickupPad,
        LevelPieces.CreditsTemplate => PieceKind.Credits,
        _ => PieceKind.Other,
    };

    /// <summary>A spawner's waves as the loader would hand them over: overrides nested or dotted, a list or a list
    /// over defaults; what none of them says keeps the spawner's own defaults.</summary>
    private static (double Start, IReadOnlyList<WaveLine> Waves) ReadWaves(JsonSpan? overrides)
    {
        double start = 1.0;
        JsonSpan? waves = null;
        if (overrides is { IsObject: true })
        {
            if (overrides["EnemySpawner"] is { IsObject: true } nested)
            {
                if (nested["startWaveTime"] is { IsNumber: true } s) start = s.Number;
                waves = nested["waves"];
            }
            if (overrides["EnemySpawner.startWaveTime"] is { IsNumber: true } ds) start = ds.Number;
            waves = overrides["EnemySpawner.waves"] ?? waves;
        }
        var lines = new List<WaveLine>();
        if (waves is null) return (start, lines);
        JsonSpan? defaults = waves.IsObject ? waves["defaults"] : null;
        JsonSpan? items = waves.IsObject ? waves["items"] : waves;
        if (items is not { IsArray: true }) return (start, lines);
        foreach (JsonSpan item in items.Items)
        {
            string Enemy(JsonSpan? w) => w?["enemy"]?["template"]?.String ?? "";
            double Num(string key, double fallback) =>
                item[key] is { IsNumber: true } v ? v.Number : defaults?[key] is { IsNumber: true } d ? d.Number : fallback;
            string enemy = Enemy(item);
            if (enemy.Length == 0) enemy = Enemy(defaults);
            lines.Add(new WaveLine(enemy, (int)Num("enemyCount", 0), Num("timeBetweenSpawns", 0), Num("timeToNextWave", 0)));
        }
        return (start, lines);
    }
}
