using System.Text.Json;

namespace Zephran.Game.Flow;

/// <summary>
/// The best stars won on the player's own levels, kept in a file of their own beside the progress file and keyed
/// by the level file's name, so a custom level can neither unlock nor overwrite anything of the campaign. Written
/// the way the progress file is (a temporary file, then a rename); a file that cannot be understood is kept aside
/// rather than written over.
/// </summary>
public static class PlayerLevelStars
{
    public const string FileName = "customLevelStars.json";

    /// <summary>Thousands of levels' worth; a bigger file is not read.</summary>
    public const long MaxFileBytes = 256 * 1024;

    public static string FilePath => System.IO.Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>The stored stars by level file name; empty when there are none or the file cannot be read (said once
    /// in the log).</summary>
    public static Dictionary<string, int> Load() => Read(FilePath, out _, out _);

    /// <summary>Keeps <paramref name="stars"/> for the level file when it beats what is stored.</summary>
    public static void Store(string levelFile, int stars)
    {
        string path = FilePath;
        Dictionary<string, int> all = Read(path, out bool damaged, out bool leaveAlone);
        if (leaveAlone) return;
        if (all.TryGetValue(levelFile, out int best) && best >= stars) return;
        all[levelFile] = Math.Clamp(stars, 0, 3);
        try
        {
            if (damaged)
            {
                string aside = path + ".unreadable";
                if (SafeFile.IsFree(aside)) File.Move(path, aside);
                else
                {
                    Debug.LogError($"Custom level stars were not saved: {path} is damaged and {aside} is taken; both are left as they are.");
                    return;
                }
            }
            var sorted = new SortedDictionary<string, int>(all, StringComparer.Ordinal);
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["stars"] = sorted }, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Custom level stars could not be saved to {path}: {e.Message}");
        }
    }

    private static Dictionary<string, int> Read(string path, out bool damaged, out bool leaveAlone)
    {
        damaged = false;
        leaveAlone = false;
        var stars = new Dictionary<string, int>(StringComparer.Ordinal);
        ReadOutcome outcome = SafeFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string why);
        if (outcome == ReadOutcome.Missing) return stars;
        if (outcome != ReadOutcome.Read)
        {
            // Not ours to replace (a link, a folder, something unreadable): saves leave it alone too.
            damaged = outcome == ReadOutcome.TooLarge;
            leaveAlone = !damaged;
            Debug.LogError($"Custom level stars could not be read from {path} ({why.TrimEnd('.')}).");
            return stars;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("stars", out JsonElement table)
                && table.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in table.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int n)) stars[p.Name] = Math.Clamp(n, 0, 3);
                return stars;
            }
        }
        catch (JsonException)
        {
        }
        damaged = true;
        Debug.LogError($"Custom level stars file {path} is damaged; it is kept aside at the next win.");
        return stars;
    }
}
