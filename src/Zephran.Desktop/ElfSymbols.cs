/*
 * Finds symbol values in an ELF file read whole into memory. The file header locates the section
 * headers, a symbol-table section names its string table by index, and each entry's name is then
 * compared with the names asked for. A failed format or bounds check returns what was found so
 * far, while a file that cannot be read still throws.
 */
using System.Buffers.Binary;

namespace Zephran.Desktop;

/// <summary>Reads the values of named symbols from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    /// <summary>
    /// The dynamic symbol table has a different section type (11), so a stripped file yields no
    /// symbols.
    /// </summary>
    private const uint SymbolTable = 2;

    /// <summary>The symbols found, by name; names missing from the file (or a file that is not such an ELF) are absent.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        byte[] file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> f = file;
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
            return found;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        if (entrySize < 64 || sectionsAt + (ulong)(entrySize * count) > (ulong)f.Length) return found;
        for (int s = 0; s < count; s++)
        {
            ReadOnlySpan<byte> sh = f.Slice((int)sectionsAt + s * entrySize, entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            ulong at = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            if (link >= count || at + size > (ulong)f.Length) return found;
            // The link is a section index, so the string table's header is located with the same
            // stride as the loop's.
            ReadOnlySpan<byte> strSection = f.Slice((int)sectionsAt + link * entrySize, entrySize);
            ulong strAt = BinaryPrimitives.ReadUInt64LittleEndian(strSection[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strSection[0x20..]);
            if (strAt + strSize > (ulong)f.Length) return found;
            ReadOnlySpan<byte> strings = f.Slice((int)strAt, (int)strSize);
            // A trailing partial entry is left out: a size of 60 reads entries at 0 and 24 only.
            for (ulong e = 0; e + 24 <= size; e += 24)
            {
                ReadOnlySpan<byte> sym = f.Slice((int)(at + e), 24);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                // Undefined symbols carry value 0; skipping them keeps them from claiming the name
                // before a real definition.
                if (value == 0 || nameAt >= strSize) continue;
                ReadOnlySpan<byte> rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                string name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                // The first nonzero value for a name wins; later duplicates are ignored.
                if (Array.IndexOf(names, name) >= 0) found.TryAdd(name, value);
            }
        }
        return found;
    }
}
