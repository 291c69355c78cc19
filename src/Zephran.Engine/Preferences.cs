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

    /// <summary>Copies every stored value out (a replay keeps the settings its run was played with).</summary>
    public void CopyTo(IDictionary<string, float> floatsOut, IDictionary<string, int> intsOut)
    {
        // The store holds no NaN or infinity (neither is read nor set), and whoever copies them, such as the replay
        // writer, must never meet one: JSON has no way to write them.
        foreach ((string k, float v) in floats)
            if (float.IsFinite(v)) floatsOut[k] = v;
        foreach ((string k, int v) in ints) intsOut[k] = v;
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log?.Error($"Preference '{key}' was not set: {value.ToString(CultureInfo.InvariantCulture)} is not a number a setting can hold.");
            return;
        }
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

    /// <summary>Far beyond any real settings file (a few hundred bytes); a bigger file is not read into memory.</summary>
    public const long MaxFileBytes = 1 << 20;

    // Set when the file on disk could not be read or moved aside: it is left as it is rather than saved over.
    private string? keptAsIs;
    // A slider saves on every frame it moves; the same failure is logged once, not sixty times a second.
    private string? lastSaveProblem;

    public void Save()
    {
        if (path is null) return;
        if (keptAsIs is not null)
        {
            ReportOnce($"Preferences were not saved: {keptAsIs}");
            return;
        }
        var doc = new PrefsFile
        {
            floats = new Dictionary<string, float>(floats),
            ints = new Dictionary<string, int>(ints),
        };
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(doc, PrefsJson.Options));
            lastSaveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportOnce($"Preferences could not be saved to {path}: {e.Message}");
        }
    }

    private void ReportOnce(string problem)
    {
        if (problem == lastSaveProblem) return;
        lastSaveProblem = problem;
        log?.Error(problem);
    }

    /// <summary>Reads the bytes of a preferences file into the two tables, or says why they are not one. Never
    /// throws for any input. A UTF-8 byte-order mark (which some editors write) is skipped. A float that is not a
    /// finite number ("NaN", "Infinity", 1e39) is left out, so the key reads as its default, as if never saved.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, IDictionary<string, float> floatsOut, IDictionary<string, int> intsOut, out string problem) =>
        TryParse(bytes, floatsOut, intsOut, out problem, out _);

    private static bool TryParse(ReadOnlySpan<byte> bytes, IDictionary<string, float> floatsOut, IDictionary<string, int> intsOut, out string problem, out int notFinite)
    {
        notFinite = 0;
        try
        {
            PrefsFile? doc = JsonSerializer.Deserialize<PrefsFile>(SafeFile.WithoutByteOrderMark(bytes), PrefsJson.Options);
            if (doc is null)
            {
                problem = "it holds null";
                return false;
            }
            if (doc.floats is not null)
                foreach (KeyValuePair<string, float> p in doc.floats)
                {
                    if (float.IsFinite(p.Value)) floatsOut[p.Key] = p.Value;
                    else notFinite++;
                }
            if (doc.ints is not null)
                foreach (KeyValuePair<string, int> p in doc.ints) intsOut[p.Key] = p.Value;
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            problem = e.Message;
            return false;
        }
    }

    private void Load()
    {
        if (path is null) return;
        switch (SafeFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string why))
        {
            case ReadOutcome.Missing:
                return;
            case ReadOutcome.TooLarge:
                SetAside("far too large to be a preferences file");
                return;
            case ReadOutcome.NotRegular:
                // Whatever stands there (a link, a FIFO, a device) is the player's or someone else's business: it
                // is neither read nor replaced.
                keptAsIs = $"{path} is not a regular file ({why}) and is left as it is.";
                log?.Error($"Preferences file {path} was not read: {why}; defaults are used and it is left as it is.");
                return;
            case ReadOutcome.Failed:
                keptAsIs = $"{path} could not be read ({why}) and is kept as it is.";
                log?.Error($"Preferences file {path} could not be read ({why}); defaults are used and the file is not saved over.");
                return;
        }
        var readFloats = new Dictionary<string, float>();
        var readInts = new Dictionary<string, int>();
        if (!TryParse(bytes, readFloats, readInts, out string problem, out int dropped))
        {
            SetAside(problem);
            return;
        }
        foreach (KeyValuePair<string, float> p in readFloats) floats[p.Key] = p.Value;
        foreach (KeyValuePair<string, int> p in readInts) ints[p.Key] = p.Value;
        if (dropped > 0) log?.Warning($"Preferences file {path} holds {dropped} value(s) that are not finite numbers; those settings are back to their defaults.");
    }

    /// <summary>Keeps an unreadable file for inspection under a name no earlier one has, and starts from defaults.</summary>
    private void SetAside(string problem)
    {
        string stamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        string? aside = null;
        string? failure = null;
        for (int n = 1; n < 1000 && aside is null && failure is null; n++)
        {
            string candidate = path + ".broken-" + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            try
            {
                if (!SafeFile.IsFree(candidate)) continue;
                File.Move(path!, candidate);
                aside = candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e.Message;
            }
        }
        if (aside is not null)
        {
            log?.Error($"Preferences file {path} could not be read ({problem}); it was kept as {aside} and defaults are used.");
            return;
        }
        keptAsIs = $"the damaged {path} could not be moved aside and is kept as it is.";
        log?.Error($"Preferences file {path} could not be read ({problem}) and could not be moved aside ({failure ?? "no free name"}); " +
                   "defaults are used and the file is left as it is.");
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
