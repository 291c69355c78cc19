/*
 * Reads a font file into memory under a size cap and follows its tables through their own offsets
 * and counts, giving back null for a font it accepts or a short clause saying what is wrong. Read
 * fetches the bytes and passes them to the span Check, which goes from the directory through the
 * required tables, then calls CheckCmap and, for TrueType outlines, CheckOutlines, which calls
 * CheckGlyph for each glyph that has data. The order matters, since later steps use numbers that
 * earlier ones have bounded, such as the glyph count. Nothing is kept between calls, and Fonts
 * puts the clause into its log line.
 */
using System.Buffers.Binary;
using Zephran.Engine;

namespace Zephran.Desktop.UI;

/// <summary>
/// Whether a file is a TrueType or OpenType font that raylib's font loader can take without reading past its
/// end. That loader trusts every offset it finds, so a truncated or damaged font takes the game down inside
/// native code; the tables it follows (directory, head, maxp, hhea, hmtx, cmap, loca and the glyph outlines, or
/// CFF) are checked here first.
/// </summary>
public static class FontFile
{
    /// <summary>
    /// Applied in Read alone; the span Check has its own floor of 12 bytes.
    /// </summary>
    public const int MinBytes = 1024;
    public const long MaxBytes = 64L << 20;

    /// <summary>Null when the file at <paramref name="path"/> is a font raylib can read; otherwise why it is not.</summary>
    public static string? Check(string path) => Read(path, out _);

    /// <summary>Reads a font file (a regular file only, within the cap) and checks it: null with its bytes when
    /// raylib can take them, otherwise why not. The bytes checked are the bytes loaded, so the file cannot be
    /// swapped between the check and the load.</summary>
    public static string? Read(string path, out byte[] bytes)
    {
        // The bytes are handed out even when the font is then refused, so a caller must look at
        // the returned reason before using them.
        switch (SafeFile.TryRead(path, MaxBytes, out bytes, out string problem))
        {
            case ReadOutcome.Missing: return "there is no such file";
            case ReadOutcome.TooLarge: return $"it has more than {MaxBytes} bytes, far more than a font";
            case ReadOutcome.Read: break;
            default: return problem;
        }
        if (bytes.Length < MinBytes) return $"it has only {bytes.Length} bytes";
        return Check(bytes);
    }

    /// <summary>Null when the bytes are a font raylib can read; otherwise why they are not.</summary>
    public static string? Check(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return "it is too short for a font's table directory";
        uint version = U32(f, 0);
        if (version == 0x74746366) return "it is a font collection, which the UI cannot load";
        // Signatures are compared as big-endian numbers, so 0x4F54544F is the letters OTTO, which
        // mark a font with CFF outlines.
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) return "it does not start with a TrueType or OpenType signature";
        int numTables = U16(f, 4);
        if (numTables is < 4 or > 256) return $"its table directory claims {numTables} tables";
        // A 12-byte header and 16 bytes for each record: 10 tables end the directory at byte 172,
        // and no table may start before that.
        int dirEnd = 12 + 16 * numTables;
        if (dirEnd > f.Length) return "its table directory runs past the end of the file";
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < numTables; i++)
        {
            int r = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(f.Slice(r, 4));
            // Two 32-bit values can add up to more than 32 bits hold, so the sum is made in long.
            // Once it is within the file, the casts to int lose nothing.
            long offset = U32(f, r + 8), length = U32(f, r + 12);
            if (offset < dirEnd || offset + length > f.Length) return $"its '{tag}' table lies outside the file";
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (string need in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!tables.ContainsKey(need)) return $"it has no '{need}' table";

        (int head, int headLength) = tables["head"];
        if (headLength < 54 || U32(f, head + 12) != 0x5F0F3CF5) return "its 'head' table is damaged";
        int unitsPerEm = U16(f, head + 18);
        if (unitsPerEm is < 16 or > 16384) return $"its 'head' table gives {unitsPerEm} units per em";
        // This picks the width of a 'loca' entry: 0 for two bytes, 1 for four.
        int locFormat = (short)U16(f, head + 50);
        if (locFormat is not (0 or 1)) return "its 'head' table names an unknown glyph index format";

        (int maxp, int maxpLength) = tables["maxp"];
        if (maxpLength < 6) return "its 'maxp' table is damaged";
        // The bound for the steps below: the metrics, the length of 'loca' and the glyphs that
        // components name are all held against it.
        int glyphs = U16(f, maxp + 4);
        if (glyphs < 1) return "it has no glyphs";

        (int hhea, int hheaLength) = tables["hhea"];
        if (hheaLength < 36) return "its 'hhea' table is damaged";
        int metrics = U16(f, hhea + 34);
        // A full metric takes 4 bytes, so 200 of them need an 'hmtx' table of at least 800.
        if (metrics < 1 || metrics > glyphs || tables["hmtx"].Length < 4 * metrics) return "its horizontal metrics do not match its glyphs";

        string? cmap = CheckCmap(f, tables["cmap"]);
        if (cmap is not null) return cmap;

        // Tags have four characters, hence the space in 'CFF '. A font with both kinds of outline
        // goes on to the TrueType check.
        if (tables.ContainsKey("CFF ") && !tables.ContainsKey("glyf")) return tables["CFF "].Length < 4 ? "its 'CFF ' table is damaged" : null;
        if (!tables.TryGetValue("loca", out (int Offset, int Length) loca) || !tables.TryGetValue("glyf", out (int Offset, int Length) glyf))
            return "it has neither TrueType outlines ('loca' and 'glyf') nor CFF ones";
        return CheckOutlines(f, loca, glyf, glyphs, locFormat == 1);
    }

    private static string? CheckCmap(ReadOnlySpan<byte> f, (int Offset, int Length) cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is damaged";
        // Encoding offsets count from the start of the table, so the slice makes them plain
        // indexes and its length their limit.
        ReadOnlySpan<byte> c = f.Slice(cmap.Offset, cmap.Length);
        int count = U16(c, 2);
        if (count < 1 || 4 + 8 * count > c.Length) return "its 'cmap' table lists more encodings than it holds";
        bool usable = false;
        for (int i = 0; i < count; i++)
        {
            int r = 4 + 8 * i;
            int platform = U16(c, r), encoding = U16(c, r + 2);
            long offset = U32(c, r + 4);
            // The eight bytes cover the format and the length field wherever the switch below
            // finds it.
            if (offset + 8 > c.Length) return "a 'cmap' encoding lies outside its table";
            int format = U16(c, (int)offset);
            // Older formats hold a 16-bit length and later ones a 32-bit length, at a place that
            // depends on the format. Real lengths are unsigned, which leaves -1 free to mean
            // unknown.
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(c, (int)offset + 2),
                8 or 10 or 12 or 13 => U32(c, (int)offset + 4),
                14 => U32(c, (int)offset + 2),
                _ => -1,
            };
            if (length < 0) return $"a 'cmap' encoding has the unknown format {format}";
            if (offset + length > c.Length) return "a 'cmap' encoding runs past its table";
            if (format == 4 && length >= 14)
            {
                // The field holds twice the segment count, which is the byte size of each of four
                // parallel arrays. Three segments give 6, so 16 + 4 * 6 = 40 bytes are needed.
                int segX2 = U16(c, (int)offset + 6);
                if (segX2 % 2 != 0 || 16 + 4L * segX2 > length) return "a 'cmap' segment list runs past its encoding";
            }
            if (format == 12 && length >= 16 && 16 + 12L * U32(c, (int)offset + 12) > length) return "a 'cmap' group list runs past its encoding";
            // The encodings raylib's loader can map Unicode through.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) usable = true;
        }
        return usable ? null : "it has no Unicode character map";
    }

    private static string? CheckOutlines(ReadOnlySpan<byte> f, (int Offset, int Length) loca, (int Offset, int Length) glyf, int glyphs, bool longOffsets)
    {
        int entry = longOffsets ? 4 : 2;
        // There is one entry more than there are glyphs, because a glyph ends where the next
        // begins: 3 glyphs with short entries need 8 bytes.
        if ((long)(glyphs + 1) * entry > loca.Length) return "its glyph index ('loca') is shorter than its glyph count";
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            // Short entries store half the offset, so a stored 50 means byte 100.
            long at = longOffsets ? U32(f, loca.Offset + 4 * g) : 2L * U16(f, loca.Offset + 2 * g);
            if (at < previous || at > glyf.Length) return $"glyph {g} lies outside the outlines ('glyf')";
            // Entry g closes glyph g - 1. Two equal offsets mean a glyph with no outline, such as
            // a space, and there is nothing to check.
            if (g > 0 && at > previous)
            {
                string? bad = CheckGlyph(f.Slice(glyf.Offset + (int)previous, (int)(at - previous)), glyphs);
                if (bad is not null) return $"glyph {g - 1} is damaged ({bad})";
            }
            previous = at;
        }
        return null;
    }

    private static string? CheckGlyph(ReadOnlySpan<byte> g, int glyphs)
    {
        if (g.Length < 10) return "too short";
        // The count is signed: a negative one marks a glyph composed of other glyphs.
        int contours = (short)U16(g, 0);
        if (contours >= 0)
        {
            int p = 10 + 2 * contours;
            if (p + 2 > g.Length) return "its contour list is cut off";
            // The last contour's end point is the highest point index. Ends of 3 and 7 give p =
            // 14, the 7 read at byte 12, and 8 points.
            int points = contours == 0 ? 0 : U16(g, p - 2) + 1;
            for (int i = 1; i < contours; i++)
                if (U16(g, 10 + 2 * i) < U16(g, 10 + 2 * (i - 1))) return "its contours are out of order";
            // Skips the instructions. This can carry p past the end, which the flag loop or the
            // final sum then catches.
            p += 2 + U16(g, p);
            int xBytes = 0, yBytes = 0;
            for (int n = 0; n < points;)
            {
                if (p >= g.Length) return "its point flags are cut off";
                byte flag = g[p++];
                int repeat = 1;
                if ((flag & 8) != 0)
                {
                    if (p >= g.Length) return "its point flags are cut off";
                    repeat += g[p++];
                }
                // A coordinate takes one byte when short, none when it repeats the previous one,
                // otherwise two. Flag 8 with a repeat byte of 3 stands for four points and adds 8
                // bytes to each axis.
                xBytes += repeat * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
                yBytes += repeat * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
                n += repeat;
            }
            return p + xBytes + yBytes > g.Length ? "its coordinates are cut off" : null;
        }
        // Each pass moves p on by at least 6 bytes, so the loop ends even when the flags keep
        // announcing another component.
        for (int p = 10; ;)
        {
            if (p + 4 > g.Length) return "a component is cut off";
            int flags = U16(g, p);
            if (U16(g, p + 2) >= glyphs) return "a component names a glyph that does not exist";
            // Arguments are two words or two bytes, then comes an optional transform of one, two
            // or four 2-byte numbers. Flags 0x29 make a record of 4 + 4 + 2 = 10 bytes with
            // another after it.
            p += 4 + ((flags & 1) != 0 ? 4 : 2);
            p += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (p > g.Length) return "a component is cut off";
            if ((flags & 0x20) == 0) return null;
        }
    }

    /// <summary>
    /// Font files are big-endian on every platform. Slice throws when the range does not fit, so
    /// callers compare lengths first.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
