using Raylib_cs;
using Zephran.Engine;

namespace Zephran.Desktop.UI;

/// <summary>The UI's regular and bold faces: the DejaVu Sans shipped with the game, else one found in the system's
/// font folders (<see cref="FontLocator"/>), raylib's own font only when none loads.</summary>
internal sealed class Fonts : IDisposable
{
    // Glyphs are rendered once at this size and scaled; large enough that titles stay crisp.
    private const int BakeSize = 64;

    private readonly bool ownsRegular, ownsBold;

    public Fonts(Action<string> log)
    {
        int[] codepoints = Codepoints();
        (Regular, ownsRegular) = LoadFirst(FontLocator.Candidates(false), codepoints, log);
        (Bold, ownsBold) = LoadFirst(FontLocator.Candidates(true), codepoints, log);
        if (!ownsBold && ownsRegular) Bold = Regular;
        if (!ownsRegular) log("UI: no usable font file was found (the game's own Fonts folder is missing); using raylib's built-in font.");
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public bool IsSystemFont => ownsRegular;

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Spacing between letters for a font drawn at a size.</summary>
    public float Spacing(float size) => IsSystemFont ? 0f : size / 10f;

    private static (Font, bool) LoadFirst(IEnumerable<string> paths, int[] codepoints, Action<string> log)
    {
        foreach (string path in paths)
        {
            if (SafeFile.IsFree(path)) continue;
            // raylib's loader reads wherever a damaged font's offsets point; such a font must never reach it. It is
            // handed the very bytes checked, not the path, so nothing can be swapped in between.
            string? problem = FontFile.Read(path, out byte[] bytes);
            if (problem is not null)
            {
                log($"UI: the font {path} cannot be used ({problem}).");
                continue;
            }
            Font f = Raylib.LoadFontFromMemory(Path.GetExtension(path).ToLowerInvariant(), bytes, BakeSize, codepoints, codepoints.Length);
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
