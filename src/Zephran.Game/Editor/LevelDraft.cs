using System.Globalization;

namespace Zephran.Game.Editor;

/// <summary>
/// A level being edited: its current text, and the texts before and after for undo and redo. Every edit writes a
/// new text from the current one, replacing only the letters, values and entries it changes, so a level opened and
/// saved unchanged is the same file, and a change shows in a diff as exactly that change. A paint stroke is one
/// step of undo however many cells it covers.
/// </summary>
public sealed class LevelDraft
{
    private readonly Stack<string> undo = new();
    private readonly Stack<string> redo = new();
    private bool strokeOpen;
    private bool strokeRecorded;

    public LevelDraft(string name, string text)
    {
        Name = name;
        Current = LevelText.Parse(text);
    }

    /// <summary>The level's file name without ".json".</summary>
    public string Name { get; set; }

    public LevelText Current { get; private set; }
    public string Text => Current.Text;

    /// <summary>Counts every change of the text (edits, undo, redo), so a view knows when to look again.</summary>
    public int Version { get; private set; }

    /// <summary>Why the last refused edit was refused, for the editor's status line.</summary>
    public string? Refusal { get; private set; }

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;

    /// <summary>Edits until <see cref="EndStroke"/> are undone together.</summary>
    public void BeginStroke()
    {
        strokeOpen = true;
        strokeRecorded = false;
    }

    public void EndStroke() => strokeOpen = false;

    public bool Undo() => Step(undo, redo);
    public bool Redo() => Step(redo, undo);

    private bool Step(Stack<string> from, Stack<string> to)
    {
        if (from.Count == 0) return false;
        to.Push(Text);
        Current = LevelText.Parse(from.Pop());
        Version++;
        return true;
    }

    private bool Refuse(string why)
    {
        Refusal = why;
        return false;
    }

    private bool Commit(TextEdit edit)
    {
        if (edit.Count == 0) return false;
        string text = edit.ApplyTo(Current.Bytes);
        LevelText next = LevelText.Parse(text);
        if (!strokeOpen || !strokeRecorded)
        {
            undo.Push(Text);
            redo.Clear();
            strokeRecorded = true;
        }
        Current = next;
        Version++;
        Refusal = null;
        return true;
    }

    // ---- the board ----

    /// <summary>Lays the tile of legend letter <paramref name="code"/> on cell [q, r] (under a mark, the mark stays).</summary>
    public bool Paint(int q, int r, char code)
    {
        LevelText t = Current;
        if (!t.HasDrawnBoard) return Refuse(t.BoardProblem ?? "the board cannot be painted");
        if (!LevelText.OnBoard(q, r)) return Refuse("that cell is off the board");
        if (!t.IsLegendCode(code)) return Refuse($"'{code}' is not a tile kind of this level");
        if (t.TerrainAt(q, r) == code) return false;
        var edit = new TextEdit();
        char drawn = t.DrawnAt(q, r);
        if (t.IsMark(drawn)) SetMarkUnder(edit, drawn, code);
        else SetDrawn(edit, q, r, code);
        return Commit(edit);
    }

    private void SetDrawn(TextEdit edit, int q, int r, char c)
    {
        int at = Current.OffsetOf(q, r);
        edit.Replace(at, at + 1, c.ToString());
    }

    private void SetMarkUnder(TextEdit edit, char mark, char under)
    {
        JsonSpan marks = Current.MarksValue!;
        JsonSpan v = marks.Properties[marks.IndexOf(mark.ToString())].Value;
        edit.Replace(v.Start, v.End, LevelPieces.Quote(under.ToString()));
    }

    private void AddMark(TextEdit edit, char mark, char under)
    {
        string entry = $"{LevelPieces.Quote(mark.ToString())}: {LevelPieces.Quote(under.ToString())}";
        JsonSpan? marks = Current.MarksValue;
        if (marks is null)
        {
            JsonSpan legend = Current.LegendValue!;
            edit.Insert(legend.End, $",\n            \"marks\": {{{entry}}}");
        }
        else if (marks.Properties.Count == 0) edit.Replace(marks.Start, marks.End, $"{{{entry}}}");
        else edit.Insert(marks.Properties[^1].Value.End, ", " + entry);
    }

    private void RemoveMark(TextEdit edit, char mark)
    {
        JsonSpan marks = Current.MarksValue!;
        int i = marks.IndexOf(mark.ToString());
        var p = marks.Properties;
        if (p.Count == 1) edit.Replace(p[0].KeyStart, p[0].Value.End, "");
        else if (i < p.Count - 1) edit.Replace(p[i].KeyStart, p[i + 1].KeyStart, "");
        else edit.Replace(p[i - 1].Value.End, p[i].Value.End, "");
    }

    private static void RemoveItem(TextEdit edit, JsonSpan array, int i)
    {
        List<JsonSpan> items = array.Items;
        if (items.Count == 1) edit.Replace(items[0].Start, items[0].End, "");
        else if (i < items.Count - 1) edit.Replace(items[i].Start, items[i + 1].Start, "");
        else edit.Replace(items[i - 1].End, items[i].End, "");
    }

    // ---- pieces ----

    public LevelPiece? Find(PieceKind kind)
    {
        foreach (LevelPiece p in Current.Pieces)
            if (p.Kind == kind) return p;
        return null;
    }

    public LevelPiece? PieceAt(int q, int r, int entry = -1)
    {
        LevelPiece? found = null;
        foreach (LevelPiece p in Current.Pieces)
        {
            if (p.Q != q || p.R != r) continue;
            // The piece asked for first, else the last written (the one drawn on top).
            if (p.ObjectIndex == entry) return p;
            found = p;
        }
        return found;
    }

    public LevelPiece? ByEntry(int objectIndex)
    {
        foreach (LevelPiece p in Current.Pieces)
            if (p.ObjectIndex == objectIndex) return p;
        return null;
    }

    /// <summary>Puts a piece of <paramref name="kind"/> on cell [q, r]: the Ship and the craft move there (a level has
    /// one of each), anything else is added. Returns the object index of the piece placed, or -1.</summary>
    public int Place(PieceKind kind, int q, int r)
    {
        if (!LevelText.OnBoard(q, r))
        {
            Refuse("that cell is off the board");
            return -1;
        }
        if (kind is PieceKind.Ship or PieceKind.Craft && Find(kind) is LevelPiece one)
            return Move(one.ObjectIndex, q, r) || (one.Q == q && one.R == r) ? one.ObjectIndex : -1;
        if (kind == PieceKind.Other)
        {
            Refuse("the editor places only the Ship, the craft, spawners, pickup pads and credits");
            return -1;
        }
        LevelText t = Current;
        var edit = new TextEdit();
        char mark = FreeMark(kind, q, r);
        if (mark != '\0')
        {
            AddMark(edit, mark, t.DrawnAt(q, r));
            SetDrawn(edit, q, r, mark);
        }
        string entry = LevelPieces.Entry(kind, FreeName(kind), LevelPieces.Cell(mark, q, r));
        List<JsonSpan> items = t.Objects.Items;
        if (items.Count == 0) edit.Replace(t.Objects.Start, t.Objects.End, $"[\n    {entry}\n  ]");
        else edit.Insert(items[^1].End, ",\n    " + entry);
        int index = items.Count;
        return Commit(edit) ? index : -1;
    }

    /// <summary>The first of the campaign's letters for such a piece that is neither a tile kind nor drawn yet;
    /// '\0' (place by [q, r]) when none is left, there is no drawn board, or the cell already carries a mark.</summary>
    private char FreeMark(PieceKind kind, int q, int r)
    {
        LevelText t = Current;
        if (!t.HasDrawnBoard || t.IsMark(t.DrawnAt(q, r))) return '\0';
        foreach (char c in LevelPieces.MarkLetters(kind))
            if (!t.IsLegendCode(c) && !t.IsMark(c) && !Drawn(c)) return c;
        return '\0';
    }

    private bool Drawn(char c)
    {
        for (int q = -10; q <= 10; q++)
            for (int r = -10; r <= 10; r++)
                if (LevelText.OnBoard(q, r) && Current.DrawnAt(q, r) == c) return true;
        return false;
    }

    private string FreeName(PieceKind kind)
    {
        string stem = kind switch
        {
            PieceKind.Ship => "Ship",
            PieceKind.Craft => "Zephran",
            PieceKind.Spawner => "Spawner",
            PieceKind.PickupPad => "Pickup Pad",
            _ => "Credits",
        };
        if (kind is PieceKind.Ship or PieceKind.Craft) return stem;
        for (int n = 1; ; n++)
        {
            string name = string.Create(CultureInfo.InvariantCulture, $"{stem} {n}");
            bool taken = false;
            foreach (JsonSpan o in Current.Objects.Items)
                if (o["name"]?.String == name) taken = true;
            if (!taken) return name;
        }
    }

    /// <summary>Moves the piece of entry <paramref name="objectIndex"/> to cell [q, r]. A piece drawn as a mark takes
    /// its mark along (the tile it stood on keeps its kind); onto a cell that carries another mark it is placed by
    /// [q, r] instead.</summary>
    public bool Move(int objectIndex, int q, int r)
    {
        if (ByEntry(objectIndex) is not LevelPiece p) return Refuse("nothing to move");
        if (!LevelText.OnBoard(q, r)) return Refuse("that cell is off the board");
        if (p.Q == q && p.R == r) return false;
        LevelText t = Current;
        var edit = new TextEdit();
        if (p.Mark != '\0')
        {
            char under = t.TerrainAt(p.Q, p.R);
            SetDrawn(edit, p.Q, p.R, under);
            char target = t.DrawnAt(q, r);
            if (t.IsMark(target))
            {
                RemoveMark(edit, p.Mark);
                edit.Replace(p.CellValue!.Start, p.CellValue.End, LevelPieces.Cell('\0', q, r));
            }
            else
            {
                SetDrawn(edit, q, r, p.Mark);
                SetMarkUnder(edit, p.Mark, target);
            }
        }
        else edit.Replace(p.CellValue!.Start, p.CellValue.End, LevelPieces.Cell('\0', q, r));
        return Commit(edit);
    }

    /// <summary>Takes the piece of entry <paramref name="objectIndex"/> out of the level (its mark too).</summary>
    public bool Remove(int objectIndex)
    {
        if (ByEntry(objectIndex) is not LevelPiece p) return Refuse("nothing to remove");
        var edit = new TextEdit();
        RemoveItem(edit, Current.Objects, p.ObjectIndex);
        if (p.Mark != '\0')
        {
            SetDrawn(edit, p.Q, p.R, Current.TerrainAt(p.Q, p.R));
            RemoveMark(edit, p.Mark);
        }
        return Commit(edit);
    }

    /// <summary>Writes a spawner's first wait and waves, in the campaign's form (a list over defaults).</summary>
    public bool SetWaves(int objectIndex, double startWaveTime, IReadOnlyList<WaveLine> waves)
    {
        if (ByEntry(objectIndex) is not { Kind: PieceKind.Spawner } p) return Refuse("that is not a spawner");
        JsonSpan entry = p.Entry;
        string text = LevelPieces.SpawnerOverrides(startWaveTime, waves);
        var edit = new TextEdit();
        if (entry["overrides"] is JsonSpan overrides)
        {
            foreach ((string key, _, _) in overrides.Properties)
                if (!key.StartsWith("EnemySpawner", StringComparison.Ordinal))
                    return Refuse($"'{p.Name}' overrides {key} as well; edit its waves in the file");
            edit.Replace(overrides.Start, overrides.End, text);
        }
        else edit.Insert(entry.Properties[^1].Value.End, ",\n      \"overrides\": " + text);
        return Commit(edit);
    }

    /// <summary>The title the level's opening panel shows, when the level sets one.</summary>
    public string? Title => TitleValue()?.String;

    /// <summary>Sets the title of the level's opening panel (a level without one is left as it is).</summary>
    public bool SetTitle(string title)
    {
        if (TitleValue() is not JsonSpan v) return Refuse("this level has no opening panel title to set");
        if (v.String == title) return false;
        var edit = new TextEdit();
        edit.Replace(v.Start, v.End, LevelPieces.Quote(title));
        return Commit(edit);
    }

    private const string TitleKey = "Canvas/Info/Panel/Title/Text.text";

    private JsonSpan? TitleValue()
    {
        foreach (JsonSpan o in Current.Objects.Items)
            if (o["template"]?.String == "level/level_start" && o["overrides"]?[TitleKey] is { IsString: true } v) return v;
        return null;
    }
}
