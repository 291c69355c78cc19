using System.Text;
using Zephran.Desktop;
using Zephran.Engine;
using Zephran.Engine.Content;
using Zephran.Engine.Hosting;
using Zephran.Engine.Replays;
using Zephran.Game.Autoplay;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;
using Zephran.Game.Replays;

namespace Zephran.Reliability;

/// <summary>What a play-through fuzz run found.</summary>
public sealed record PlayThroughReport(int Runs, int Won, int Lost, int PreferencesKept, int WindowsKept, IReadOnlyList<string> Failures);

/// <summary>
/// Fuzzed preference and window files played through a level to its end, not only through their readers: a value
/// a reader lets through can still break whatever uses it (a NaN difficulty once crashed the replay writer at the
/// level's end). Each run puts a damaged preferences.json and window.json in a fresh data folder, reads the
/// window the way the window does (clamped to a 1920 × 1080 display) and uses its size as the screen, plays
/// level 1 with the autoplayer for a few seconds, brings the level to its end, and writes its replay. No exception
/// may escape, no error may be logged but the preferences file's own line, every setting the game uses must be in
/// its range, and the replay must read back.
/// </summary>
public static class PlayThroughFuzzer
{
    private const string Level = "02 Level_01";
    private static readonly (int, int) Display = (1920, 1080);
    private static readonly string[] Keys =
    {
        PreferencesManager.MASTER_VOLUME_KEY, PreferencesManager.DIFFICULTY_KEY, PreferencesManager.MUSIC_ON_OFF,
        AccessibilitySettings.COLOUR_BLIND_PALETTE_KEY, AccessibilitySettings.REDUCE_FLASHING_KEY, AccessibilitySettings.INTERFACE_SCALE_KEY,
    };
    private static readonly string[] Numbers = { "NaN", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "1e39", "-1e39", "3.4e38", "-1", "2", "0.5", "1", "0", "1e-45", "100", "-0" };

    public static PlayThroughReport Run(ContentLibrary content, int inputs, int seed, string folder, Action<string>? progress = null)
    {
        var random = new Random(seed);
        var failures = new List<string>();
        int won = 0, lost = 0, prefsKept = 0, windowsKept = 0;
        for (int i = 0; i < inputs && failures.Count < 20; i++)
        {
            string data = Path.Combine(folder, "run-" + i);
            Directory.CreateDirectory(data);
            byte[] prefs = Preferences(random);
            byte[] window = Window(random);
            File.WriteAllBytes(Path.Combine(data, "preferences.json"), prefs);
            File.WriteAllBytes(Path.Combine(data, WindowSettings.FileName), window);
            string where = $"input {i} (seed {seed}): preferences {Quote(prefs)}, window {Quote(window)}";
            try
            {
                string? failure = PlayOne(content, data, ref won, ref lost, ref prefsKept, ref windowsKept);
                if (failure is not null) failures.Add($"{where}: {failure}");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failures.Add($"{where}: {e.GetType().Name}: {e.Message}");
            }
            Directory.Delete(data, true);
            if (progress is not null && (i + 1) % 50 == 0) progress($"{i + 1} runs, {failures.Count} failures");
        }
        return new PlayThroughReport(inputs, won, lost, prefsKept, windowsKept, failures);
    }

    private static string? PlayOne(ContentLibrary content, string data, ref int won, ref int lost, ref int prefsKept, ref int windowsKept)
    {
        var windowLines = new List<string>();
        WindowSettings settings = WindowSettings.Load(data, windowLines.Add);
        if (windowLines.Count == 0) windowsKept++;
        (int width, int height) = WindowSettings.Clamp(settings.Width, settings.Height, Display);
        using var h = new HeadlessHost(content, new GameHostOptions
        {
            DataPath = data,
            PersistPreferences = true,
            Unattended = false,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        if (!h.Errors.Any()) prefsKept++;
        ReplayRecorder recorder = GameReplays.Record(h.Game, "fuzz");
        h.LoadScene(Level);
        string? range = h.With(() =>
        {
            float volume = PreferencesManager.GetMasterVolume(), difficulty = PreferencesManager.GetDifficulty();
            if (!(volume >= 0f && volume <= 1f)) return $"master volume {volume} in use";
            if (!(difficulty >= 0f && difficulty <= 1f)) return $"difficulty {difficulty} in use";
            int scale = AccessibilitySettings.InterfaceScalePercent;
            return scale < AccessibilitySettings.MinInterfaceScale || scale > AccessibilitySettings.MaxInterfaceScale ? $"interface scale {scale} in use" : null;
        });
        if (range is not null) return range;
        var run = new PilotedRun(h.Game, Pilot.Create(PilotKind.Expert));
        for (int f = 0; f < 240; f++) run.Step();
        // The end of the level, without waiting minutes for it: the Ship falls.
        h.With(() =>
        {
            Ship? ship = h.World.FindFirstOfType<Ship>();
            for (int hit = 0; hit < 3 && ship is not null; hit++) ship.TakeDamage(1e9f);
        });
        for (int f = 0; f < 600 && run.Watcher.Outcome == RunOutcome.Running; f++) run.Step();
        for (int f = 0; f < 60; f++) run.Step();
        if (run.Watcher.Outcome == RunOutcome.Running) return "the level did not end";
        if (run.Watcher.Outcome == RunOutcome.Victory) won++;
        else lost++;
        h.With(recorder.Finish);
        string? written = recorder.LastWritten;
        if (written is null) return "no replay was written at the level's end";
        if (ReplayFile.Read(written, out string why) is null) return $"its replay does not read back: {why}";
        foreach (string e in h.Errors)
            if (!e.StartsWith("Preferences file ", StringComparison.Ordinal)) return $"error logged: {e}";
        return null;
    }

    private static byte[] Preferences(Random r)
    {
        var p = new StringBuilder("{ \"floats\": {");
        for (int k = 1 + r.Next(4); k > 0; k--) p.Append($" \"{Keys[r.Next(Keys.Length)]}\": {Numbers[r.Next(Numbers.Length)]},");
        p.Length--;
        p.Append(" }, \"ints\": {");
        for (int k = 1 + r.Next(3); k > 0; k--) p.Append($" \"{Keys[r.Next(Keys.Length)]}\": {r.Next(-3, 500)},");
        p.Length--;
        p.Append(" } }");
        byte[] b = Encoding.UTF8.GetBytes(p.ToString());
        // Half are damaged further, the ways files get damaged; the rest reach the game whole.
        return r.Next(2) == 0 ? ReaderFuzzer.MutateJson(b, r) : r.Next(4) == 0 ? [0xEF, 0xBB, 0xBF, .. b] : b;
    }

    private static byte[] Window(Random r)
    {
        int[] sizes = { 0, -1, 64, 199, 200, 320, 640, 1280, 1920, 4096, 16384, 16385, 100_000, int.MaxValue };
        string text = $"{{ \"x\": {r.Next(-5000, 5000)}, \"y\": {r.Next(-5000, 5000)}, \"width\": {sizes[r.Next(sizes.Length)]}, " +
                      $"\"height\": {sizes[r.Next(sizes.Length)]}, \"fullscreen\": {(r.Next(2) == 0 ? "true" : "false")}, \"vsync\": true }}";
        byte[] b = Encoding.UTF8.GetBytes(text);
        return r.Next(3) == 0 ? ReaderFuzzer.MutateJson(b, r) : b;
    }

    private static string Quote(byte[] b) => LogText.Inert(Encoding.UTF8.GetString(b.AsSpan(0, Math.Min(b.Length, 200))));
}
