using Raylib_cs;

namespace Zephran.Desktop.UI;

/// <summary>The UI's regular and bold faces: DejaVu Sans when the system has it, raylib's own font otherwise.</summary>
internal sealed class Fonts : IDisposable
{
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    // Glyphs are rendered once at this size and scaled; large enough that titles stay crisp.
    private const int BakeSize = 64;

    private readonly bool ownsRegular, ownsBold;

    public Fonts(Action<string> log)
    {
        int[] codepoints = Codepoints();
        (Regular, ownsRegular) = Load(RegularPath, codepoints, log);
        (Bold, ownsBold) = Load(BoldPath, codepoints, log);
        if (!ownsBold && ownsRegular) Bold = Regular;
        if (!ownsRegular) log("UI: DejaVu Sans not found; using raylib's built-in font.");
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public bool IsSystemFont => ownsRegular;

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Spacing between letters for a font drawn at a size.</summary>
    public float Spacing(float size) => IsSystemFont ? 0f : size / 10f;

    private static (Font, bool) Load(string path, int[] codepoints, Action<string> log)
    {
        if (File.Exists(path))
        {
            // raylib's loader reads wherever a damaged font's offsets point; such a font must never reach it.
            string? problem = FontFile.Check(path);
            if (problem is not null)
            {
                log($"UI: the font {path} cannot be used ({problem}).");
                return (Raylib.GetFontDefault(), false);
            }
            Font f = Raylib.LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(f))
            {
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                return (f, true);
            }
        }
        return (Raylib.GetFontDefault(), false);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2606, 0x00D7, 0x2713, 0x266A });
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        if (ownsRegular) Raylib.UnloadFont(Regular);
        if (ownsBold) Raylib.UnloadFont(Bold);
    }
}
