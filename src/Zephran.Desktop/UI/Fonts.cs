using Raylib_cs;

namespace Zephran.Desktop.UI;

/// <summary>The UI's regular and bold faces: the DejaVu Sans shipped with the game, else one found in the system's
/// font folders (<see cref="FontLocator"/>), raylib's own font only when none loads.
/// Both faces' glyphs share one texture with a white square beside them, which the interface's shapes are drawn
/// from too (<see cref="ShapesTexture"/>): text and shapes then go to the GPU as one draw call instead of one per
/// change of texture, the cost a software rasteriser feels most.</summary>
internal sealed class Fonts : IDisposable
{
    // Glyphs are rendered once at this size and scaled; large enough that titles stay crisp.
    private const int BakeSize = 64;
    // The white square is this many texels across, so that its smaller copies in the mipmaps stay white where
    // shapes sample them, however thin a sliver of a rounded corner is.
    private const int WhiteSize = 128;

    private readonly bool ownsRegular, ownsBold;
    private readonly Texture2D shared;

    public Fonts(Action<string> log)
    {
        int[] codepoints = Codepoints();
        Font regular, bold;
        (regular, ownsRegular) = LoadFirst(FontLocator.Candidates(false), codepoints, log);
        (bold, ownsBold) = LoadFirst(FontLocator.Candidates(true), codepoints, log);
        if (!ownsRegular) log("UI: no usable font file was found (the game's own Fonts folder is missing); using raylib's built-in font.");
        if (ownsRegular && ShareTexture(ref regular, ref bold, ownsBold, out shared, out Rectangle white))
            ShapesTexture = (shared, white);
        else
        {
            // No face of ours, or an atlas in another format than raylib makes: each face keeps its own texture.
            if (ownsRegular) Smooth(ref regular.Texture);
            if (ownsBold) Smooth(ref bold.Texture);
        }
        if (!ownsBold && ownsRegular) bold = regular;
        Regular = regular;
        Bold = bold;
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public bool IsSystemFont => ownsRegular;

    /// <summary>The texture and the white texel the interface draws its shapes from (raylib's own when no font
    /// file loaded).</summary>
    public (Texture2D Texture, Rectangle White)? ShapesTexture { get; }

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Spacing between letters for a font drawn at a size.</summary>
    public float Spacing(float size) => IsSystemFont ? 0f : size / 10f;

    private static (Font, bool) LoadFirst(IEnumerable<string> paths, int[] codepoints, Action<string> log)
    {
        foreach (string path in paths)
        {
            if (!File.Exists(path)) continue;
            // raylib's loader reads wherever a damaged font's offsets point; such a font must never reach it.
            string? problem = FontFile.Check(path);
            if (problem is not null)
            {
                log($"UI: the font {path} cannot be used ({problem}).");
                continue;
            }
            Font f = Raylib.LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(f)) return (f, true);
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

    /// <summary>
    /// Puts the regular atlas, the bold one below it and the white square below both into one texture (each face's
    /// glyph rectangles moved with it), then makes its mipmaps and sets the filter as each face had them alone.
    /// Every part starts on a multiple of its own power-of-two size and the whole stays a power of two, so each
    /// face's mipmaps and texture coordinates come out exactly as in its own texture.
    /// </summary>
    private static unsafe bool ShareTexture(ref Font regular, ref Font bold, bool separateBold, out Texture2D texture, out Rectangle white)
    {
        texture = default;
        white = default;
        Image a = Raylib.LoadImageFromTexture(regular.Texture);
        Image b = separateBold ? Raylib.LoadImageFromTexture(bold.Texture) : default;
        // A driver that cannot read a texture back (GLES) gives no pixels: each face then keeps its own.
        if (a.Data is null || a.Format != PixelFormat.UncompressedGrayAlpha ||
            (separateBold && (b.Data is null || b.Format != PixelFormat.UncompressedGrayAlpha)))
        {
            Raylib.UnloadImage(a);
            if (separateBold) Raylib.UnloadImage(b);
            return false;
        }
        int width = Math.Max(Math.Max(a.Width, separateBold ? b.Width : 0), WhiteSize);
        // The square starts on a multiple of its size, so each of its mipmaps is whole texels of white.
        int whiteY = (a.Height + (separateBold ? b.Height : 0) + WhiteSize - 1) / WhiteSize * WhiteSize;
        int height = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(whiteY + WhiteSize));
        width = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)width);
        // Grey-and-alpha texels; empty ones are white with no cover, as raylib makes its atlases.
        int bytes = width * height * 2;
        byte* data = (byte*)Raylib.MemAlloc((uint)bytes);
        if (data is null)
        {
            Raylib.UnloadImage(a);
            if (separateBold) Raylib.UnloadImage(b);
            return false;
        }
        for (int i = 0; i < bytes; i += 2)
        {
            data[i] = 255;
            data[i + 1] = 0;
        }
        Copy(a, data, width, 0);
        if (separateBold) Copy(b, data, width, a.Height);
        for (int y = whiteY; y < whiteY + WhiteSize; y++)
            for (int x = 0; x < WhiteSize; x++) data[(y * width + x) * 2 + 1] = 255;
        var combined = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        texture = Raylib.LoadTextureFromImage(combined);
        Raylib.UnloadImage(combined);
        if (texture.Id == 0)
        {
            Raylib.UnloadImage(a);
            if (separateBold) Raylib.UnloadImage(b);
            return false;
        }
        Smooth(ref texture);

        Raylib.UnloadTexture(regular.Texture);
        regular.Texture = texture;
        if (separateBold)
        {
            Raylib.UnloadTexture(bold.Texture);
            for (int i = 0; i < bold.GlyphCount; i++) bold.Recs[i].Y += a.Height;
            bold.Texture = texture;
            Raylib.UnloadImage(b);
        }
        Raylib.UnloadImage(a);
        // One texel in the middle of the square.
        white = new Rectangle(WhiteSize / 2 - 1, whiteY + WhiteSize / 2 - 1, 1, 1);
        return true;
    }

    /// <summary>Mipmaps and trilinear filtering, so small text stays smooth.</summary>
    private static void Smooth(ref Texture2D texture)
    {
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
    }

    private static unsafe void Copy(Image from, byte* to, int width, int top)
    {
        byte* src = (byte*)from.Data;
        for (int y = 0; y < from.Height; y++)
            Buffer.MemoryCopy(src + y * from.Width * 2, to + ((top + y) * width) * 2, from.Width * 2, from.Width * 2);
    }

    public unsafe void Dispose()
    {
        if (ShapesTexture is null)
        {
            if (ownsRegular) Raylib.UnloadFont(Regular);
            if (ownsBold) Raylib.UnloadFont(Bold);
            return;
        }
        // The faces share one texture: their glyph data go one by one, the texture once.
        Raylib.UnloadFontData(Regular.Glyphs, Regular.GlyphCount);
        Raylib.MemFree(Regular.Recs);
        if (ownsBold)
        {
            Raylib.UnloadFontData(Bold.Glyphs, Bold.GlyphCount);
            Raylib.MemFree(Bold.Recs);
        }
        Raylib.UnloadTexture(shared);
    }
}
