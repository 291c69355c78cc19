namespace Zephran.Game.Tests.Support;

/// <summary>
/// Whether a text fits its box as the window lays it out (broken at spaces to the box's width, then made smaller
/// step by step, down to two thirds of its size, while its lines are taller than the box or a word wider), each letter
/// as wide as the shipped DejaVu Sans draws it (<see cref="FontAdvances"/>); without that file, at a width a little
/// above it for its kind, plus a letter spacing of a tenth of the size.
/// </summary>
public static class TextFit
{
    /// <summary>Null when it fits; else how it spills.</summary>
    public static string? Spill(string text, float size, bool bold, float width, float height)
    {
        float s = MathF.Max(4f, size);
        List<(string Line, float Width)> lines = Wrap(text, s, bold, width);
        for (int tries = 0; tries < 6 && (lines.Count * s * 1.18f > height * 1.05f || Widest(lines) > width) && s > size * 0.67f; tries++)
        {
            s *= 0.92f;
            lines = Wrap(text, s, bold, width);
        }
        if (lines.Count * s * 1.18f > height * 1.05f + 1f) return $"{lines.Count} lines of {s:0.#} px are taller than the box";
        foreach ((string line, float w) in lines)
            if (w > width * 1.02f + 1f) return $"'{line}' is {w:0} px wide";
        return null;
    }

    private static float Widest(List<(string Line, float Width)> lines)
    {
        float widest = 0f;
        foreach ((_, float w) in lines) widest = MathF.Max(widest, w);
        return widest;
    }

    public static float Width(string line, float size, bool bold)
    {
        if ((bold ? FontAdvances.Bold : FontAdvances.Regular) is FontAdvances font) return font.Width(line, size);
        // Without the font file: a table a little wider than its letters.
        float em = 0f;
        foreach (char c in line)
            em += c switch
            {
                ' ' => 0.32f,
                >= '0' and <= '9' => bold ? 0.70f : 0.64f,
                'i' or 'l' or 'j' or 'I' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => bold ? 0.36f : 0.30f,
                'm' or 'w' or 'M' or 'W' => bold ? 1.05f : 0.95f,
                >= 'a' and <= 'z' => bold ? 0.64f : 0.58f,
                >= 'A' and <= 'Z' => bold ? 0.78f : 0.72f,
                _ => bold ? 0.70f : 0.64f,
            };
        return em * size + MathF.Max(0, line.Length - 1) * size / 10f;
    }

    private static List<(string, float)> Wrap(string text, float size, bool bold, float width)
    {
        var lines = new List<(string, float)>();
        foreach (string para in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            string current = "";
            foreach (string word in para.Split(' '))
            {
                string attempt = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Width(attempt, size, bold) > width)
                {
                    lines.Add((current, Width(current, size, bold)));
                    current = word;
                }
                else current = attempt;
            }
            lines.Add((current, Width(current, size, bold)));
        }
        return lines;
    }
}
