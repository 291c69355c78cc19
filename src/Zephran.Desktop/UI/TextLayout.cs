using System.Text;
using Raylib_cs;
using Zephran.Engine.UI;
using RlRect = Raylib_cs.Rectangle;

namespace Zephran.Desktop.UI;

/// <summary>
/// A text broken into lines and measured for its box, kept until the text, its size, its face or its box changes:
/// wrapping and measuring cost more than drawing, and most texts on screen stay the same for many frames. The
/// lines are kept as the NUL-ended UTF-8 raylib reads, so drawing them converts nothing.
/// </summary>
internal sealed class TextLayout
{
    private string? text;
    private float fontSize, scale, width, height;
    private bool bold;

    /// <summary>The size the text is drawn at: its own, or smaller when that would spill out of the box.</summary>
    public float Size { get; private set; }
    public List<byte[]> Lines { get; } = new();
    /// <summary>Each line's width at <see cref="Size"/>.</summary>
    public List<float> Widths { get; } = new();

    public bool Fits(Text t, float scale, RlRect r) =>
        t.bold == bold && t.fontSize == fontSize && scale == this.scale && r.Width == width && r.Height == height &&
        string.Equals(t.text, text, StringComparison.Ordinal);

    public void Build(Text t, float scale, RlRect r, Fonts fonts)
    {
        (text, fontSize, this.scale, width, height, bold) = (t.text, t.fontSize, scale, r.Width, r.Height, t.bold);
        Font font = fonts.Get(t.bold);
        float size = MathF.Max(4f, t.fontSize * scale);
        List<string> lines = Wrap(fonts, font, t.text, size, r.Width);
        float lineH = size * 1.18f;
        // Shrink text that would spill out of its box (too many lines, or a word wider than the box), but not below
        // two thirds of its size.
        for (int tries = 0; tries < 6 && (lines.Count * lineH > r.Height * 1.05f || Widest(fonts, font, lines, size) > r.Width) &&
             size > t.fontSize * scale * 0.67f; tries++)
        {
            size *= 0.92f;
            lineH = size * 1.18f;
            lines = Wrap(fonts, font, t.text, size, r.Width);
        }
        Size = size;
        float spacing = fonts.Spacing(size);
        Lines.Clear();
        Widths.Clear();
        foreach (string line in lines)
        {
            Widths.Add(Raylib.MeasureTextEx(font, line, size, spacing).X);
            var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
            Encoding.UTF8.GetBytes(line, bytes);
            Lines.Add(bytes);
        }
    }

    private static float Widest(Fonts fonts, Font font, List<string> lines, float size)
    {
        float widest = 0f, spacing = fonts.Spacing(size);
        foreach (string line in lines) widest = MathF.Max(widest, Raylib.MeasureTextEx(font, line, size, spacing).X);
        return widest;
    }

    private static List<string> Wrap(Fonts fonts, Font font, string text, float size, float width)
    {
        var lines = new List<string>();
        float spacing = fonts.Spacing(size);
        foreach (string para in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            string current = "";
            foreach (string word in para.Split(' '))
            {
                string attempt = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Raylib.MeasureTextEx(font, attempt, size, spacing).X > width)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = attempt;
            }
            lines.Add(current);
        }
        return lines;
    }
}
