using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zephran.Game.Flow;

/// <summary>
/// The progress file's check file (<c>playerInfo.dat.check</c>): the values of the last save and of the one
/// before, each with a checksum of the progress file's bytes that holds them. The progress file keeps its layout
/// byte for byte (other readers rely on it), so what it needs to notice and undo a damaged value lives beside it.
/// Each copy vouches for itself: its checksum is the checksum of the bytes its values are written as, so a damaged
/// check file is noticed too and never trusted.
/// </summary>
internal sealed class ProgressCheck
{
    public const string Suffix = ".check";
    private const string Header = "zephran-progress-check 1";
    /// <summary>The check file of a sane save is a few hundred bytes.</summary>
    private const int MaxBytes = 64 * 1024;

    /// <summary>One save's values and the checksum of the progress file written from them.</summary>
    public sealed record Copy(string Sum, int LevelReached, int[] Stars)
    {
        public static Copy Of(PlayerData data) =>
            new(SumOf(PlayerDataFile.Write(data)), data.levelReached, (int[])(data.numberStarsPerLevel ?? Array.Empty<int>()).Clone());

        public PlayerData ToData() => new() { levelReached = LevelReached, numberStarsPerLevel = (int[])Stars.Clone() };

        public bool IsWhole => Sum == SumOf(PlayerDataFile.Write(ToData()));
    }

    public Copy? Current { get; init; }
    public Copy? Previous { get; init; }

    public static string PathFor(string progressPath) => progressPath + Suffix;

    public static string SumOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];

    /// <summary>Whether <paramref name="progress"/> is the file of the last save, or of the one before (a save cut
    /// off after its check file was written and before the progress file was).</summary>
    public bool Vouches(ReadOnlySpan<byte> progress)
    {
        string sum = SumOf(progress);
        return sum == Current?.Sum || sum == Previous?.Sum;
    }

    /// <summary>The copy to repair from: the last save's.</summary>
    public Copy? Best => Current ?? Previous;

    /// <summary>The check file of a save of <paramref name="data"/>, after the save this check file vouched for.</summary>
    public static ProgressCheck After(ProgressCheck? before, PlayerData data) => new() { Current = Copy.Of(data), Previous = before?.Current };

    public byte[] ToBytes()
    {
        var b = new StringBuilder();
        b.Append(Header).Append('\n');
        Line(b, "current", Current);
        Line(b, "previous", Previous);
        return Encoding.ASCII.GetBytes(b.ToString());
    }

    private static void Line(StringBuilder b, string name, Copy? c)
    {
        if (c is null) return;
        b.Append(name).Append(' ').Append(c.Sum).Append(' ').Append(c.LevelReached.ToString(CultureInfo.InvariantCulture)).Append(' ');
        for (int i = 0; i < c.Stars.Length; i++)
        {
            if (i > 0) b.Append(',');
            b.Append(c.Stars[i].ToString(CultureInfo.InvariantCulture));
        }
        b.Append('\n');
    }

    /// <summary>Reads a check file; null when there is none (<paramref name="problem"/> null) or when it is
    /// damaged or unreadable (<paramref name="problem"/> says how). Copies that do not vouch for themselves are
    /// left out.</summary>
    public static ProgressCheck? Read(string path, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxBytes) { problem = "it is far too large"; return null; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        string[] lines = Encoding.ASCII.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0 || lines[0] != Header) { problem = "it does not start with its header"; return null; }
        Copy? current = null, previous = null;
        for (int i = 1; i < lines.Length; i++)
        {
            Copy? c = Parse(lines[i], out string name);
            if (c is null || !c.IsWhole) { problem = $"line {i + 1} is damaged"; continue; }
            if (name == "current") current = c;
            else if (name == "previous") previous = c;
        }
        if (current is null && previous is null) { problem ??= "it holds no copy"; return null; }
        return new ProgressCheck { Current = current, Previous = previous };
    }

    private static Copy? Parse(string line, out string name)
    {
        string[] parts = line.Split(' ');
        name = parts[0];
        if (parts.Length != 4 || parts[1].Length != 16) return null;
        if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int reached)) return null;
        string[] cells = parts[3].Split(',');
        if (cells.Length > PlayerDataFile.MaxLevels) return null;
        var stars = new int[parts[3].Length == 0 ? 0 : cells.Length];
        for (int i = 0; i < stars.Length; i++)
            if (!int.TryParse(cells[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out stars[i])) return null;
        return new Copy(parts[1], reached, stars);
    }

    /// <summary>
    /// What to go on with when the progress file is not the one the check file vouches for. A file that cannot be
    /// read, or that differs from the copy in a single value, is damage: the copy's values come back. A file that
    /// differs in several values was written by something else (another copy of the game): each value keeps the
    /// higher of the two, so neither can lower the progress. <paramref name="what"/> says which it was.
    /// </summary>
    public static PlayerData Restore(Copy copy, PlayerData? onDisk, out string what)
    {
        if (onDisk is null)
        {
            what = "it was repaired from its check file";
            return copy.ToData();
        }
        int[] disk = onDisk.numberStarsPerLevel ?? Array.Empty<int>();
        var differ = new List<string>();
        if (onDisk.levelReached != copy.LevelReached) differ.Add($"{PlayerDataFile.LevelReachedMember} {copy.LevelReached} → {onDisk.levelReached}");
        int length = Math.Max(disk.Length, copy.Stars.Length);
        for (int i = 0; i < length; i++)
        {
            int a = i < copy.Stars.Length ? copy.Stars[i] : 0, b = i < disk.Length ? disk[i] : 0;
            if (a != b || (i >= copy.Stars.Length) != (i >= disk.Length)) differ.Add($"level {i + 1}'s rating {a} → {b}");
        }
        if (differ.Count <= 1)
        {
            what = (differ.Count == 0 ? "its layout differs from the saved one" : differ[0]) + "; it was repaired from its check file";
            return copy.ToData();
        }
        var merged = new int[length];
        for (int i = 0; i < length; i++)
            merged[i] = Math.Max(i < copy.Stars.Length ? copy.Stars[i] : 0, i < disk.Length ? disk[i] : 0);
        what = $"it differs from its check file in {differ.Count} values, as if another program wrote it; the higher of each is kept";
        return new PlayerData { levelReached = Math.Max(copy.LevelReached, onDisk.levelReached), numberStarsPerLevel = merged };
    }
}
