using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Replays;
using Zephran.Game;
using Zephran.Game.Autoplay;
using Zephran.Game.Replays;

namespace Zephran.Reliability;

/// <summary>What a replay fuzz run found: how the checker answered the damaged files.</summary>
public sealed record ReplayFuzzReport(int Inputs, int Refused, int Differs, int Same, int LongestCheckFrames, IReadOnlyList<string> Failures);

/// <summary>
/// A seeded run of damaged replay files through the checker (what <c>--headless --replay</c> does): a real recorded
/// run is damaged as files get damaged or hand-edited — bit flips and cuts of the packed file, and in its JSON any
/// field replaced by a value of another kind, an extreme number, nothing at all, or removed; events reordered or
/// pushed far out. For every input: no exception escapes; a refusal is exit code 2 with one line naming the file
/// and, when the file unpacks to a replay document, the field; a file that is accepted plays no more frames than a
/// replay may ask for.
/// </summary>
public static class ReplayFuzzer
{
    private static readonly Func<Random, JsonNode?>[] Junk =
    {
        _ => JsonValue.Create("1280"), _ => null, _ => new JsonObject(), _ => new JsonArray(), _ => new JsonArray(JsonValue.Create("x"), null),
        _ => JsonValue.Create(int.MaxValue), _ => JsonValue.Create(int.MinValue), _ => JsonValue.Create(-1), _ => JsonValue.Create(0),
        _ => JsonValue.Create(1e308), _ => JsonValue.Create(-1e39), _ => JsonValue.Create(0.5), _ => JsonValue.Create(true),
        _ => JsonValue.Create("NaN"), _ => JsonValue.Create(""), _ => JsonValue.Create(new string('z', 500)), _ => JsonValue.Create("\u001b[31m\n"),
        r => JsonValue.Create(r.Next()), r => JsonValue.Create(r.Next(-100_000, 100_000)), r => JsonValue.Create(100_000_000L * r.Next(1, 30)),
    };

    public static ReplayFuzzReport Run(int inputs, int seed, string folder, Action<string>? progress = null)
    {
        var content = GameContent.Open();
        string contentHash = GameReplays.ContentHash(content.Root);
        Directory.CreateDirectory(folder);
        byte[] real = RealReplay(content, contentHash);
        string json = Unpack(real);
        var random = new Random(seed);
        var failures = new List<string>();
        int refused = 0, differs = 0, same = 0, longest = 0;
        string file = Path.Combine(folder, "fuzzed" + ReplayFile.Extension);
        for (int i = 0; i < inputs && failures.Count < 20; i++)
        {
            (byte[] bytes, bool document, string how) = Mutate(random, real, json);
            File.WriteAllBytes(file, bytes);
            string where = $"input {i} (seed {seed}, {how})";
            var refusals = new List<string>();
            var errors = new List<string>();
            try
            {
                Replay? parsed = ReplayFile.Read(file, out _);
                int code = ReplayCheck.CheckFile(file, content, contentHash, _ => { }, refusals.Add,
                    e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); });
                switch (code)
                {
                    case ReplayCheck.Refused:
                        refused++;
                        if (refusals.Count != 1 || !refusals[0].Contains(file, StringComparison.Ordinal))
                            failures.Add($"{where}: a refusal must be one line naming the file: {string.Join(" | ", refusals)}");
                        else if (document && parsed is null && !refusals[0].Contains("field \"", StringComparison.Ordinal))
                            failures.Add($"{where}: a malformed field must be named: {refusals[0]}");
                        break;
                    case ReplayCheck.Differs: differs++; break;
                    default: same++; break;
                }
                if (code != ReplayCheck.Refused && parsed is not null)
                {
                    int frames = parsed.FrameCount;
                    longest = Math.Max(longest, frames);
                    if (frames > Replay.MaxRunFrames) failures.Add($"{where}: {frames} frames were played");
                }
            }
            catch (Exception e)
            {
                failures.Add($"{where}: {e.GetType().Name} escaped: {e.Message}");
            }
            if (progress is not null && (i + 1) % 500 == 0) progress($"replay-fuzz: {i + 1}/{inputs}");
        }
        return new ReplayFuzzReport(Math.Min(inputs, refused + differs + same + failures.Count), refused, differs, same, longest, failures);
    }

    /// <summary>A short real run: level 1 from its start with the autoplayer, recorded by the game's own recorder.</summary>
    private static byte[] RealReplay(ISceneSource content, string contentHash)
    {
        using var h = new HeadlessHost(content, new GameHostOptions { PersistPreferences = false, Unattended = false, ScreenWidth = 1280, ScreenHeight = 800 });
        ReplayRecorder recorder = GameReplays.Record(h.Game, contentHash);
        h.LoadScene("02 Level_01");
        var run = new PilotedRun(h.Game, Pilot.Create(PilotKind.Expert));
        for (int f = 0; f < 360; f++) run.Step();
        h.With(recorder.Finish);
        return File.ReadAllBytes(recorder.LastWritten!);
    }

    /// <summary>One damaged copy: its bytes, whether it still unpacks to a replay document (so a refusal must name a
    /// field), and what was done.</summary>
    private static (byte[], bool, string) Mutate(Random r, byte[] real, string json)
    {
        switch (r.Next(10))
        {
            case 0:
                {
                    byte[] b = (byte[])real.Clone();
                    int bit = r.Next(b.Length * 8);
                    b[bit / 8] ^= (byte)(1 << (bit % 8));
                    return (b, false, $"packed bit {bit} flipped");
                }
            case 1:
                {
                    int cut = r.Next(real.Length);
                    return (real[..cut], false, $"packed file cut to {cut} bytes");
                }
            default:
                {
                    JsonObject doc = JsonNode.Parse(json)!.AsObject();
                    string how = MutateDocument(r, doc);
                    return (Pack(doc.ToJsonString()), how.StartsWith("field", StringComparison.Ordinal), how);
                }
        }
    }

    private static string MutateDocument(Random r, JsonObject doc)
    {
        var paths = new List<(JsonNode Parent, string? Key, int Index, string Name)>();
        foreach ((string key, JsonNode? value) in doc)
        {
            if (key is "format" or "version") continue;
            paths.Add((doc, key, -1, key));
            if (value is JsonObject o)
                foreach ((string k, _) in o) paths.Add((o, k, -1, key + "." + k));
            if (value is JsonArray a)
            {
                for (int i = 0; i < a.Count; i++)
                {
                    paths.Add((a, null, i, $"{key}[{i}]"));
                    if (a[i] is JsonArray inner)
                        for (int j = 0; j < inner.Count; j++) paths.Add((inner, null, j, $"{key}[{i}][{j}]"));
                }
            }
        }
        (JsonNode parent, string? name, int index, string path) = paths[r.Next(paths.Count)];
        int what = r.Next(8);
        if (what == 0 && name is not null)
        {
            parent.AsObject().Remove(name);
            return $"field {path} removed";
        }
        if (what == 1 && doc["events"] is JsonArray events && events.Count > 1)
        {
            // An event pushed far out, or the run's end: the frames a file may ask for are bounded.
            JsonArray e = events[r.Next(events.Count)]!.AsArray();
            e[0] = JsonValue.Create(e[0]!.GetValue<int>() + r.Next(1, 3) * 60_000);
            return "field events: an event pushed far out";
        }
        if (what == 2)
        {
            doc["endFrame"] = JsonValue.Create(r.Next(2) == 0 ? int.MaxValue : 100_000_000);
            return "field endFrame far out";
        }
        JsonNode? junk = Junk[r.Next(Junk.Length)](r);
        if (name is not null) parent.AsObject()[name] = junk;
        else parent.AsArray()[index] = junk;
        return $"field {path} replaced by {junk?.ToJsonString() ?? "null"}";
    }

    private static string Unpack(byte[] packed)
    {
        using var gz = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var reader = new StreamReader(gz, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private static byte[] Pack(string text)
    {
        using var packed = new MemoryStream();
        using (var gz = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            gz.Write(Encoding.UTF8.GetBytes(text));
        return packed.ToArray();
    }
}
