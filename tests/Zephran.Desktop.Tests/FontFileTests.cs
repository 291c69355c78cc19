/*
 * Exercises FontFile.Check, which answers null for a usable font and a reason in words for a bad
 * one, given either a path or the bytes. Damages supplies labels, and Damage turns each label into
 * a broken copy of a real font, so a new label needs its own case there. Pure noise and a missing
 * file are tested without any real font.
 */
using System.Buffers.Binary;
using Zephran.Desktop.UI;

namespace Zephran.Desktop.Tests;

/// <summary>The check that keeps damaged fonts away from raylib's loader, over real fonts and damaged copies.</summary>
public class FontFileTests
{
    // The faces the game ships with.
    private static readonly string[] SystemFonts = { FontLocator.Candidates(false).First(), FontLocator.Candidates(true).First() };

    /// <summary>
    /// Faces that are not on this machine are skipped rather than failed.
    /// </summary>
    [Fact]
    public void TheSystemFontsPass()
    {
        foreach (string path in SystemFonts.Where(File.Exists))
            Assert.Null(FontFile.Check(path));
    }

    /// <summary>Ways a font file is found damaged: cut short, overwritten, or with one field pointing elsewhere.</summary>
    public static TheoryData<string> Damages() => new()
    {
        "cut to 12 bytes", "cut after the directory", "cut in half", "cut one byte short",
        "zeroed signature", "a table moved past the end", "the head magic wrong", "a glyph index past the outlines",
        "the outlines overwritten with noise", "a character map past its table", "all noise",
    };

    /// <summary>
    /// Works on a clone, so the caller's bytes stay intact. The table directory starts at byte 12
    /// with 16 bytes per entry, so entry 2 is at 44. Table finds an entry by its four-letter tag
    /// and throws if there is none; OffsetOf then reads the entry's offset field, 8 bytes in, to
    /// reach the table's data.
    /// </summary>
    private static byte[] Damage(byte[] font, string how)
    {
        byte[] f = (byte[])font.Clone();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        int Table(string tag)
        {
            for (int i = 0; i < tables; i++)
                if (System.Text.Encoding.ASCII.GetString(f, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
            throw new InvalidOperationException(tag);
        }
        int OffsetOf(string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(Table(tag) + 8));
        // The fixed seed makes the noise the same on every run, so a failure can be repeated.
        var noise = new Random(5);
        switch (how)
        {
            case "cut to 12 bytes": return f[..12];
            // Keeps the whole directory and 8 bytes more: with 10 tables that is 12 + 160 + 8 =
            // 180 bytes, so the entries can be read but point at data that is gone.
            case "cut after the directory": return f[..(12 + 16 * tables + 8)];
            case "cut in half": return f[..(f.Length / 2)];
            case "cut one byte short": return f[..^1];
            case "zeroed signature": f.AsSpan(0, 4).Clear(); return f;
            // The table now starts 2 bytes before the end of the file, so its unchanged length
            // runs past it.
            case "a table moved past the end": BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(Table("hmtx") + 8), (uint)f.Length - 2); return f;
            // Flipping all the bits of one byte guarantees a change, whatever value it had.
            case "the head magic wrong": f[OffsetOf("head") + 12] ^= 0xFF; return f;
            // The loca table holds 16-bit or 32-bit entries depending on the font, so both widths
            // are spoiled: byte 20 is entry 10 in the short form and byte 40 is entry 10 in the
            // long form.
            case "a glyph index past the outlines":
                BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(OffsetOf("loca") + 20), 0xFFFF);
                BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(OffsetOf("loca") + 40), 0xFFFFFFF0);
                return f;
            case "the outlines overwritten with noise":
                int glyf = OffsetOf("glyf");
                for (int i = glyf; i < Math.Min(f.Length, glyf + 20000); i++) f[i] = (byte)noise.Next(256);
                return f;
            // Byte 8 of cmap is the offset field of its first encoding record; the new value
            // points about 16 million bytes on.
            case "a character map past its table": BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(OffsetOf("cmap") + 8), 0x00FFFFFF); return f;
            // Serves "all noise", and also any label without a case of its own.
            default: noise.NextBytes(f); return f;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedCopyOfARealFontIsRefusedWithAReason(string how)
    {
        string? path = SystemFonts.FirstOrDefault(File.Exists);
        if (path is null) return; // Nothing to damage on a system without the font; the bytes-only cases below still run.
        byte[] font = File.ReadAllBytes(path);
        // The untouched font must pass first, so that the refusal below can only come from the
        // damage.
        Assert.Null(FontFile.Check(font));
        string? problem = FontFile.Check(Damage(font, how));
        Assert.False(string.IsNullOrWhiteSpace(problem), how);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(4096)]
    public void NoiseAndEmptyFilesAreRefused(int length)
    {
        // The length doubles as the seed, which keeps each row repeatable. 11 bytes is one short
        // of the 12-byte font header.
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        Assert.NotNull(FontFile.Check(bytes));
        // The random name keeps runs side by side from sharing a file. The last check relies on
        // the finally block having deleted it.
        string file = Path.Combine(Path.GetTempPath(), "zephran-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(file, bytes);
        try
        {
            Assert.NotNull(FontFile.Check(file));
        }
        finally
        {
            File.Delete(file);
        }
        Assert.Equal("there is no such file", FontFile.Check(file));
    }
}
