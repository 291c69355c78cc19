/*
 * Builds valid progress and preferences data, damages it and checks how the game's readers cope,
 * turning each broken expectation into a line of text in a FuzzReport. Run alternates the two
 * kinds, calls the reader directly while counting allocations, and passes two inputs in ten on to
 * LoadProgress or LoadPreferences, which repeat the read through real files and check what is left
 * on disk. One seeded Random drives the mutations, so an input is reproduced by running again from
 * the start with the same seed. The host and the folder are shared by the whole run: the host is
 * built before the loop, and each full load empties the folder first.
 */
using System.Text;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Flow;

namespace Zephran.Reliability;

/// <summary>What a fuzz run found.</summary>
public sealed record FuzzReport(
    long Inputs, long ProgressRejected, long ProgressSalvaged, long ProgressRepaired, long ProgressClean, long PreferencesRejected, long PreferencesClean,
    long FullLoads, long LargestAllocationOverSize, IReadOnlyList<string> Failures);

/// <summary>
/// A seeded property run over the two readers of the player's files: valid progress and preferences files are
/// damaged in the ways files get damaged (bit flips, cuts, overwritten fields, huge or negative lengths, wrong
/// record types, stray bytes) and fed to the readers. For every input: no exception escapes, the reader allocates
/// no more than a small multiple of the file's size, and what it accepts is within what the game can hold. Every
/// tenth input also goes through the game's whole load from a data folder, where a rejected file must leave the
/// progress in memory as it was and be kept aside byte for byte.
/// </summary>
public static class ReaderFuzzer
{
    /// <summary>
    /// Passed to Bound and used to size the scene list in ProgressHost; the two must agree, or the
    /// game and the checks here could judge the same file by different limits.
    /// </summary>
    private const int Levels = 20;
    /// <summary>What any read may allocate besides a few times the file: the decoder's own tables and strings.</summary>
    public const long AllocationAllowance = 32 * 1024;
    /// <summary>
    /// Together with the allowance this sets the limit: an input of 200 bytes may cost 200 * 16 +
    /// 32768 = 35968 bytes.
    /// </summary>
    public const int AllocationPerByte = 16;

    /// <summary>
    /// Byte offsets into what PlayerDataFile.Write produces, as are the two arrays below. If that
    /// layout shifts, the mutations still run but land on other bytes, and no error shows it.
    /// Offset 113 is the table's count.
    /// </summary>
    private static readonly int[] ProgressFields = { 1, 5, 9, 13, 18, 39, 54, 95, 99, 104, 109, 113 };
    private static readonly int[] RecordTypeBytes = { 0, 17, 38, 103, 108 };
    private static readonly int[] LengthPrefixes = { 22, 43, 58, 71 };
    /// <summary>
    /// Values around the limits the readers have to hold, such as 20 and 21 on either side of
    /// Levels, besides negative counts and the ends of the int range.
    /// </summary>
    private static readonly int[] Extremes = { 0, -1, 1, 2, 3, 4, 20, 21, 22, 36, 37, 100_000, 100_001, 1 << 16, 1 << 24, int.MaxValue, int.MinValue, 0x7FFFFFF0, -36 };
    private static readonly string[] JsonJunk = { "{", "}", "[", "]", "\"", ":", ",", "1e999", "-1e39", "NaN", "\"NaN\"", "Infinity", "null", "true", "99999999999", "-", "0x10", "\\u0000", "\"floats\"", "\"ints\"" };

    public static FuzzReport Run(int inputs, int seed, string folder, Action<string>? progress = null)
    {
        // Valid files, mutations and the values LoadProgress plants all draw from this one
        // sequence, so adding or removing a draw anywhere changes the inputs that a given seed
        // leads to.
        var random = new Random(seed);
        var failures = new List<string>();
        long pRejected = 0, pSalvaged = 0, pRepaired = 0, pClean = 0, qRejected = 0, qClean = 0, fullLoads = 0, worstOver = 0;
        Directory.CreateDirectory(folder);
        using var host = ProgressHost(folder);
        // The first read of each kind builds the serializers' caches once per process; that is not the input's doing.
        Preferences.TryParse(ValidPreferences(random), new Dictionary<string, float>(), new Dictionary<string, int>(), out _);
        // This warm-up has to come before the loop, or the first input would be charged for the
        // caches and could exceed the allowance.
        PlayerDataFile.TryRead(ValidProgress(random), out _, out _);

        for (int i = 0; i < inputs && failures.Count < 20; i++)
        {
            bool prefs = i % 2 == 1;
            byte[] input = prefs ? MutatePreferences(random) : MutateProgress(random);
            string where = $"input {i} (seed {seed}, {(prefs ? "preferences" : "progress")}, {input.Length} bytes)";
            try
            {
                // Counts this thread only, so work the reader handed to another thread would not
                // show up in the measurement.
                long before = GC.GetAllocatedBytesForCurrentThread();
                if (prefs)
                {
                    bool ok = Preferences.TryParse(input, new Dictionary<string, float>(), new Dictionary<string, int>(), out _);
                    if (ok) qClean++;
                    else qRejected++;
                }
                else
                {
                    if (PlayerDataFile.TryRead(input, out PlayerData? data, out _) && data is not null)
                    {
                        // Bound returns null when nothing needed repair and otherwise corrects the
                        // data in place, so Sane below examines the values as they stand after the
                        // repair, not as they were read.
                        if (PlayerDataFile.Bound(data, Levels) is null) pClean++;
                        else pRepaired++;
                        string? sane = Sane(data);
                        if (sane is not null) failures.Add($"{where}: accepted {sane}");
                    }
                    else if (PlayerDataFile.TrySalvage(input, out PlayerData? salvaged, out _) && salvaged is not null)
                    {
                        pSalvaged++;
                        PlayerDataFile.Bound(salvaged, Levels);
                        string? sane = Sane(salvaged);
                        if (sane is not null) failures.Add($"{where}: salvaged {sane}");
                    }
                    else pRejected++;
                }
                // Taken before the debug output and the full load so that neither is charged to
                // the reader. The dictionaries, Bound and Sane are included. The result is
                // negative for a cheap read, and the cast keeps the product from overflowing an
                // int.
                long over = GC.GetAllocatedBytesForCurrentThread() - before - (long)AllocationPerByte * input.Length;
                if (over > worstOver && Environment.GetEnvironmentVariable("ZEPHRAN_FUZZ_DEBUG") == "1")
                    Console.Error.WriteLine($"{where}: {over} over: {Convert.ToHexString(input.AsSpan(0, Math.Min(input.Length, 160)))}");
                worstOver = Math.Max(worstOver, over);
                if (over > AllocationAllowance) failures.Add($"{where}: the reader allocated {over + (long)AllocationPerByte * input.Length} bytes");

                // Inputs 0 and 1, 10 and 11, and so on: the even one is progress and the odd one
                // preferences, so both kinds get a full load in each ten.
                if (i % 10 < 2)
                {
                    fullLoads++;
                    string? bad = prefs ? LoadPreferences(folder, input) : LoadProgress(host, folder, input, random);
                    if (bad is not null) failures.Add($"{where}: {bad}");
                }
            }
            catch (Exception e)
            {
                // An exception from the reader or from the full load becomes a failure of this
                // input, and the run goes on with the next one.
                failures.Add($"{where}: {e.GetType().Name}: {e.Message}");
            }
            if ((i + 1) % 20_000 == 0) progress?.Invoke($"{i + 1} inputs, {failures.Count} failures");
        }
        return new FuzzReport(inputs, pRejected, pSalvaged, pRepaired, pClean, qRejected, qClean, fullLoads, worstOver, failures);
    }

    /// <summary>
    /// Returns null for acceptable data, otherwise a description of the first value out of range.
    /// Callers run Bound first.
    /// </summary>
    private static string? Sane(PlayerData d)
    {
        // With 20 levels the accepted range is 0 to 21: one past the last level is allowed.
        if (d.levelReached < 0 || d.levelReached > Levels + 1) return $"levelReached {d.levelReached}";
        if (d.numberStarsPerLevel.Length > PlayerDataFile.MaxTableLength(Levels)) return $"a table of {d.numberStarsPerLevel.Length}";
        foreach (int s in d.numberStarsPerLevel)
            if (s is < 0 or > 3) return $"a rating of {s}";
        return null;
    }

    // ---- the whole load, through a data folder ----

    private static HeadlessHost ProgressHost(string folder)
    {
        var scenes = new InlineSceneSource();
        scenes.Add("01a Start", () =>
        {
            var g = new GameObject("Game Control");
            g.AddComponent(new GameControl());
            return new[] { g };
        });
        // With the start scene this makes FirstLevelBuildIndex + Levels scenes. They can be empty,
        // since only the start scene is loaded.
        for (int i = 1; i < LevelManager.FirstLevelBuildIndex + Levels; i++) scenes.Add("scene " + i, () => Array.Empty<GameObject>());
        var h = new HeadlessHost(scenes, new GameHostOptions { DataPath = folder, PersistPreferences = false });
        // Loading the scene brings the GameControl to life; LoadProgress relies on
        // GameControl.control being set from here on.
        h.LoadScene("01a Start");
        return h;
    }

    /// <summary>
    /// Deletes whatever lies directly in the folder, regardless of name, so Run must be given a
    /// folder with nothing worth keeping. Subfolders stay.
    /// </summary>
    private static void Empty(string folder)
    {
        foreach (string f in Directory.GetFiles(folder)) File.Delete(f);
    }

    /// <summary>
    /// Loads the input through the game and returns null when memory and disk both end up as
    /// expected, otherwise the first mismatch. What to expect comes from reading the same bytes
    /// again with PlayerDataFile, so this tests how Load handles an outcome, not whether the
    /// reader's verdict is right.
    /// </summary>
    private static string? LoadProgress(HeadlessHost h, string folder, byte[] input, Random random)
    {
        // Without this, an .unreadable copy left by an earlier input could be mistaken for one
        // made by this load.
        Empty(folder);
        string path = Path.Combine(folder, GameControl.FileName);
        File.WriteAllBytes(path, input);
        GameControl c = h.With(() => GameControl.control)!;
        (int reached, int[] stars) = (1 + random.Next(Levels), new int[PlayerData.DefaultLevelCount]);
        // A rating of 1 to 3 differs from an empty table's zeros, so progress that was reset
        // instead of kept is noticed.
        stars[0] = 1 + random.Next(3);
        c.levelReached = reached;
        // The control gets its own copy; if Load wrote into the array in place, stars would still
        // hold the planted values to compare with.
        c.numberStarsPerLevel = (int[])stars.Clone();
        h.Game.Log.Clear();
        h.With(() => c.Load());
        bool decoded = PlayerDataFile.TryRead(input, out PlayerData? data, out _) && data is not null;
        string aside = path + ".unreadable";
        if (!decoded && PlayerDataFile.TrySalvage(input, out PlayerData? salvaged, out _) && salvaged is not null)
        {
            // Load is expected to bound what it salvages, so the expected values must be bounded
            // too before they are compared.
            PlayerDataFile.Bound(salvaged, Levels);
            if (c.levelReached != salvaged.levelReached || !c.numberStarsPerLevel.AsSpan().SequenceEqual(salvaged.numberStarsPerLevel))
                return "a salvaged file's values did not reach the progress in memory";
            if (!File.Exists(aside) || !File.ReadAllBytes(aside).AsSpan().SequenceEqual(input)) return "a salvaged file was not kept aside whole";
            return PlayerDataFile.TryRead(File.ReadAllBytes(path), out PlayerData? fixedUp, out _) && fixedUp is not null && PlayerDataFile.Bound(fixedUp, Levels) is null
                ? null
                : "the salvaged file was not rewritten sound";
        }
        // Neither read nor salvaged: the planted progress must survive, and the file must have
        // moved from its path to the .unreadable name with its bytes intact.
        if (!decoded)
        {
            if (c.levelReached != reached || !c.numberStarsPerLevel.AsSpan().SequenceEqual(stars)) return "a rejected file changed the progress in memory";
            if (File.Exists(path)) return "a rejected file was left in place";
            if (!File.Exists(aside) || !File.ReadAllBytes(aside).AsSpan().SequenceEqual(input)) return "a rejected file was not kept aside whole";
            return null;
        }
        // Must run before the comparison, because it repairs data in place to the values Load
        // should have put in memory. Its result then tells a sound file, which must stay
        // untouched, from a damaged one, which must be kept aside and rewritten.
        string? damage = PlayerDataFile.Bound(data!, Levels);
        if (c.levelReached != data!.levelReached || !c.numberStarsPerLevel.AsSpan().SequenceEqual(data.numberStarsPerLevel)) return "the progress in memory is not what the file holds";
        if (damage is null)
        {
            if (File.Exists(aside) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(input)) return "a sound file was touched";
            return null;
        }
        if (!File.Exists(aside) || !File.ReadAllBytes(aside).AsSpan().SequenceEqual(input)) return "a damaged file was not kept aside whole";
        if (!PlayerDataFile.TryRead(File.ReadAllBytes(path), out PlayerData? repaired, out _) || repaired is null || PlayerDataFile.Bound(repaired, Levels) is not null)
            return "the repaired file is not a sound one";
        return null;
    }

    private static string? LoadPreferences(string folder, byte[] input)
    {
        Empty(folder);
        string path = Path.Combine(folder, "preferences.json");
        File.WriteAllBytes(path, input);
        var log = new Log();
        // The constructor does the reading and any moving aside, so the object itself is not
        // needed afterwards.
        _ = new Preferences(path, log);
        bool ok = Preferences.TryParse(input, new Dictionary<string, float>(), new Dictionary<string, int>(), out _);
        // The kept file's name ends in a varying part, hence the pattern. The folder was emptied
        // first, so a damaged input must yield exactly one match.
        string[] kept = Directory.GetFiles(folder, "preferences.json.broken-*");
        if (ok) return kept.Length == 0 && File.Exists(path) ? null : "a sound preferences file was moved";
        if (File.Exists(path) || kept.Length != 1) return "a damaged preferences file was not moved aside";
        return File.ReadAllBytes(kept[0]).AsSpan().SequenceEqual(input) ? null : "the kept preferences file differs";
    }

    // ---- inputs ----

    private static byte[] ValidProgress(Random r)
    {
        // Includes an empty table and lengths on both sides of Levels. Ratings of 0 to 3 and a
        // levelReached of 0 to 21 stay within what Sane accepts.
        int[] lengths = { 0, 1, 20, 21, 36, 37, 100 };
        var stars = new int[lengths[r.Next(lengths.Length)]];
        for (int k = 0; k < stars.Length; k++) stars[k] = r.Next(4);
        return PlayerDataFile.Write(new PlayerData { levelReached = r.Next(Levels + 2), numberStarsPerLevel = stars });
    }

    private static byte[] MutateProgress(Random r)
    {
        byte[] b = ValidProgress(r);
        // Three times in four there is one round; otherwise one to four, so 13 inputs in 16 are
        // damaged once and the rest are damaged repeatedly.
        int rounds = r.Next(4) == 0 ? 1 + r.Next(4) : 1;
        for (int n = 0; n < rounds; n++) b = MutateProgressOnce(b, r);
        return b;
    }

    /// <summary>
    /// Some cases change b in place and others return a new array, so only the returned value may
    /// be used. Damage can cancel out or write the value already there, which is why an input may
    /// still read as clean.
    /// </summary>
    private static byte[] MutateProgressOnce(byte[] b, Random r)
    {
        // An earlier round may have cut everything away, and the cases below index into b.
        if (b.Length == 0) return new[] { (byte)r.Next(256) };
        switch (r.Next(12))
        {
            case 0:
                b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8));
                return b;
            case 1:
                for (int k = 2 + r.Next(7); k > 0; k--) b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8));
                return b;
            case 2:
                return b[..r.Next(b.Length)];
            case 3:
                b[r.Next(b.Length)] = (byte)r.Next(256);
                return b;
            case 4:
                {
                    int at = r.Next(2) == 0 ? ProgressFields[r.Next(ProgressFields.Length)] : r.Next(b.Length);
                    // Aims at a table entry instead. Entries start at 118 and one byte follows
                    // them: a file with 20 entries has 118 + 80 + 1 = 199 bytes, (199 - 119) / 4
                    // gives 20, and the offsets run from 118 to 194.
                    if (r.Next(3) == 0 && b.Length > 122) at = 118 + 4 * r.Next((b.Length - 119) / 4);
                    int value = r.Next(3) == 0 ? r.Next(int.MinValue, int.MaxValue) : Extremes[r.Next(Extremes.Length)];
                    // Nothing is written when fewer than four bytes are left, as can happen near
                    // the end or after a cut.
                    if (at + 4 <= b.Length) BitConverter.GetBytes(value).CopyTo(b, at);
                    return b;
                }
            case 5:
                {
                    int at = r.Next(2) == 0 ? RecordTypeBytes[r.Next(RecordTypeBytes.Length)] : b.Length - 1;
                    if (at < b.Length) b[at] = (byte)r.Next(0x17);
                    return b;
                }
            case 6:
                {
                    int at = LengthPrefixes[r.Next(LengthPrefixes.Length)];
                    if (at < b.Length) b[at] = (byte)(r.Next(2) == 0 ? r.Next(256) : 0x80 | r.Next(128));
                    return b;
                }
            case 7:
                {
                    // The upper bound is one more than the last index, so the stray bytes can also
                    // land after the end.
                    int at = r.Next(b.Length + 1);
                    var extra = new byte[1 + r.Next(64)];
                    r.NextBytes(extra);
                    return [.. b[..at], .. extra, .. b[at..]];
                }
            case 8:
                {
                    // At most 64 bytes, never past the end; since at is a valid index, at least
                    // one byte is removed.
                    int at = r.Next(b.Length), len = 1 + r.Next(Math.Min(64, b.Length - at));
                    return [.. b[..at], .. b[(at + len)..]];
                }
            case 9:
                {
                    int at = r.Next(b.Length), len = 1 + r.Next(Math.Min(64, b.Length - at));
                    int to = r.Next(b.Length + 1);
                    return [.. b[..to], .. b.AsSpan(at, len).ToArray(), .. b[to..]];
                }
            case 10:
                {
                    var noise = new byte[r.Next(600)];
                    r.NextBytes(noise);
                    // Half of the longer noise keeps the valid first 17 bytes, so the damage
                    // begins only after the opening.
                    if (noise.Length > 17 && b.Length >= 17 && r.Next(2) == 0) b.AsSpan(0, 17).CopyTo(noise);
                    return noise;
                }
            default:
                {
                    // A table count that the rest of the file does not back, or does.
                    if (b.Length < 118) return b;
                    int count = r.Next(2) == 0 ? r.Next(1, 200_000) : Extremes[r.Next(Extremes.Length)];
                    BitConverter.GetBytes(count).CopyTo(b, 113);
                    // Half of the counts in this range get a body to match, zero-filled and closed
                    // with 0x0B: a count of 3 gives 118 + 12 + 1 = 131 bytes. The others claim
                    // entries that the data does not hold.
                    if (count is > 0 and < 200_000 && r.Next(2) == 0)
                    {
                        var body = new byte[118 + 4L * count + 1 > 1 << 20 ? 0 : 4 * count];
                        return [.. b[..118], .. body, 0x0B];
                    }
                    return b;
                }
        }
    }

    private static byte[] ValidPreferences(Random r)
    {
        var p = new StringBuilder("{\n  \"floats\": {");
        string[] keys = { "master_volume", "difficulty_level", "music_on_off", "x", "" };
        // A name can come up twice in this table, while the ints below add k to theirs and stay
        // distinct. The invariant culture keeps a decimal comma from breaking the JSON.
        for (int k = r.Next(4); k > 0; k--) p.Append($" \"{keys[r.Next(keys.Length)]}\": {r.NextDouble().ToString(System.Globalization.CultureInfo.InvariantCulture)},");
        // Drops the comma after the last entry; with no entries the text ends in a brace and stays
        // as it is.
        if (p[^1] == ',') p.Length--;
        p.Append(" },\n  \"ints\": {");
        for (int k = r.Next(4); k > 0; k--) p.Append($" \"{keys[r.Next(keys.Length)]}{k}\": {r.Next(-5, 5)},");
        if (p[^1] == ',') p.Length--;
        p.Append(" }\n}");
        return Encoding.UTF8.GetBytes(p.ToString());
    }

    private static byte[] MutatePreferences(Random r) => MutateJson(ValidPreferences(r), r);

    /// <summary>Damages a JSON file the ways the preferences reader meets: flips, cuts, junk, numbers that do not
    /// fit, deep nesting, a byte-order mark, bad UTF-8, one table's name for the other's.</summary>
    internal static byte[] MutateJson(byte[] b, Random r)
    {
        int rounds = r.Next(4) == 0 ? 1 + r.Next(4) : 1;
        for (int n = 0; n < rounds; n++)
        {
            // A cut in an earlier round can leave nothing, and the cases need a byte to index. A
            // cut in the last round is not refilled, so an empty result is possible.
            if (b.Length == 0) b = new[] { (byte)'{' };
            switch (r.Next(9))
            {
                case 0: b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8)); break;
                case 1: b = b[..r.Next(b.Length)]; break;
                case 2: b[r.Next(b.Length)] = (byte)r.Next(256); break;
                case 3:
                    {
                        int at = r.Next(b.Length + 1);
                        b = [.. b[..at], .. Encoding.UTF8.GetBytes(JsonJunk[r.Next(JsonJunk.Length)]), .. b[at..]];
                        break;
                    }
                case 4:
                    {
                        // A number swapped for one that does not fit, or for something that is no number.
                        string text = Encoding.UTF8.GetString(b);
                        // Looks from a random position onwards; past the last colon nothing is
                        // found, and the text is only decoded and encoded again, which turns
                        // invalid UTF-8 into replacement characters.
                        int colon = text.IndexOf(':', r.Next(text.Length));
                        // The junk goes right after the colon and the old value stays behind it: a
                        // value written as ": 0.5" can become ":NaN 0.5".
                        if (colon >= 0) text = text[..(colon + 1)] + JsonJunk[r.Next(JsonJunk.Length)] + text[(colon + 1)..];
                        b = Encoding.UTF8.GetBytes(text);
                        break;
                    }
                case 5:
                    {
                        int depth = 1 + r.Next(2000);
                        // Up to 2000 brackets are opened in front of the document and none is
                        // closed.
                        b = [.. Encoding.UTF8.GetBytes(new string('[', depth)), .. b];
                        break;
                    }
                case 6: b = [0xEF, 0xBB, 0xBF, .. b]; break;
                case 7:
                    {
                        int at = r.Next(b.Length + 1);
                        // The byte 0xFF cannot occur in valid UTF-8, so this is malformed wherever
                        // it lands.
                        b = [.. b[..at], (byte)(0x80 + r.Next(0x80)), 0xFF, .. b[at..]];
                        break;
                    }
                default:
                    {
                        string text = Encoding.UTF8.GetString(b);
                        // Leaves two tables of the same name, the second holding whole numbers.
                        b = Encoding.UTF8.GetBytes(text.Replace("\"ints\"", "\"floats\"", StringComparison.Ordinal));
                        break;
                    }
            }
        }
        return b;
    }
}
