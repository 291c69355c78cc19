using System.Buffers.Binary;

namespace Zephran.Game.Tests.Support;

/// <summary>
/// How wide the window draws each character of the DejaVu Sans the game ships, read from the font file itself, so the
/// layout tests judge text against the letters the player sees rather than a guess. The window's font loader bakes
/// every glyph at 64 pixels, sizes a pixel to the face's ascent plus descent (not to its em) and keeps each advance
/// as whole pixels at that size, then scales; the same sums are done here, and they came out as raylib's own measure
/// of the same lines to the hundredth of a pixel, regular and bold. Null when the file cannot be read.
/// </summary>
public sealed class FontAdvances
{
    private const int BakeSize = 64;
    private readonly Dictionary<char, int> advances = new();
    private readonly int fallback;

    private FontAdvances(ReadOnlySpan<byte> f)
    {
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        int count = U16(f, 4);
        for (int i = 0; i < count; i++)
            tables[System.Text.Encoding.ASCII.GetString(f.Slice(12 + 16 * i, 4))] = (int)U32(f, 12 + 16 * i + 8);
        int hhea = tables["hhea"], hmtx = tables["hmtx"];
        float scale = BakeSize / (float)((short)U16(f, hhea + 4) - (short)U16(f, hhea + 6));
        int metrics = U16(f, hhea + 34);
        int cmap = tables["cmap"], map = -1;
        for (int i = 0; i < U16(f, cmap + 2); i++)
        {
            int r = cmap + 4 + 8 * i;
            if (U16(f, r) == 3 && U16(f, r + 2) == 1) map = cmap + (int)U32(f, r + 4);
        }
        if (map < 0 || U16(f, map) != 4) throw new InvalidDataException("no Unicode map of format 4");
        int segments = U16(f, map + 6) / 2;
        int ends = map + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s), delta = U16(f, deltas + 2 * s), range = U16(f, ranges + 2 * s);
            for (int c = start; c <= Math.Min(end, 0x2FFF); c++)
            {
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(f, ranges + 2 * s + range + 2 * (c - start));
                if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) advances[(char)c] = (int)(U16(f, hmtx + 4 * Math.Min(glyph, metrics - 1)) * scale);
            }
        }
        // A character the font lacks is drawn as its '?'.
        fallback = advances.GetValueOrDefault('?', BakeSize / 2);
    }

    public static FontAdvances? Regular { get; } = Load("DejaVuSans.ttf");
    public static FontAdvances? Bold { get; } = Load("DejaVuSans-Bold.ttf");

    /// <summary>The width of one line at a size in pixels, as the window measures it.</summary>
    public float Width(string line, float size)
    {
        int sum = 0;
        foreach (char c in line) sum += advances.TryGetValue(c, out int a) ? a : fallback;
        return sum * size / BakeSize;
    }

    private static FontAdvances? Load(string file)
    {
        try
        {
            string root = Path.GetDirectoryName(Path.GetFullPath(GameContent.FindContentRoot()))!;
            return new FontAdvances(File.ReadAllBytes(Path.Combine(root, "src", "Zephran.Desktop", "Fonts", file)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or KeyNotFoundException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
