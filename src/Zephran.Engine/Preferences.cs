using System.Globalization;
using System.Text.Json;

namespace Zephran.Engine;

/// <summary>
/// Key-value store of floats and integers, kept in "preferences.json" in the data folder. Absent keys read as 0.
/// Every change is written at once (atomically), so settings survive a crash.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, int> ints = new();
    private readonly string? path;
    private readonly Log? log;

    /// <summary>An in-memory store that never touches disk.</summary>
    public Preferences() { }

    public Preferences(string filePath, Log? log = null)
    {
        path = filePath;
        this.log = log;
        Load();
    }

    public string? FilePath => path;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out float v) ? v : defaultValue;
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out int v) ? v : defaultValue;
    public bool HasKey(string key) => floats.ContainsKey(key) || ints.ContainsKey(key);

    public void SetFloat(string key, float value)
    {
        floats[key] = value;
        Save();
    }

    public void SetInt(string key, int value)
    {
        ints[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (floats.Remove(key) | ints.Remove(key)) Save();
    }

    public void Save()
    {
        if (path is null) return;
        var doc = new PrefsFile
        {
            floats = floats.ToDictionary(p => p.Key, p => p.Value),
            ints = ints.ToDictionary(p => p.Key, p => p.Value),
        };
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(doc, PrefsJson.Options));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Preferences could not be saved to {path}: {e.Message}");
        }
    }

    private void Load()
    {
        if (path is null || !File.Exists(path)) return;
        try
        {
            PrefsFile? doc = JsonSerializer.Deserialize<PrefsFile>(File.ReadAllText(path), PrefsJson.Options);
            if (doc?.floats is not null)
                foreach (KeyValuePair<string, float> p in doc.floats) floats[p.Key] = p.Value;
            if (doc?.ints is not null)
                foreach (KeyValuePair<string, int> p in doc.ints) ints[p.Key] = p.Value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for inspection and start from defaults.
            string aside = path + ".broken-" + DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
            log?.Error($"Preferences file {path} could not be read ({e.Message}); it was kept as {aside} and defaults are used.");
        }
    }

    private sealed class PrefsFile
    {
        public Dictionary<string, float>? floats { get; set; }
        public Dictionary<string, int>? ints { get; set; }
    }

    private static class PrefsJson
    {
        // A NaN or infinity set by mistake must not make every later save throw.
        public static readonly JsonSerializerOptions Options = new()
        {
            WriteIndented = true,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
    }
}
