using System.Diagnostics;
using Zephran.Engine;
using Zephran.Game.Flow;

namespace Zephran.Reliability;

/// <summary>What a kill-mid-save run found.</summary>
public sealed record KillReport(int Kills, int KillsWithATemporaryFileLeft, long LastProgressCount, long LastPreferenceCount, IReadOnlyList<string> Failures);

/// <summary>
/// Saves progress and preferences in a loop in a child process, through the game's own save path, and kills the
/// child with SIGKILL at random moments. After every kill both files must still be a whole, valid file holding
/// the count of one of the saves, never an older one than seen before; a temporary file left behind must be gone
/// after the game's start-up step.
/// </summary>
public static class KillMidSave
{
    public const string ChildCommand = "save-child";
    private const string CountKey = "saves";
    private const int Levels = 20;

    /// <summary>The child: counts on from the stored progress and saves both files after every step, forever.</summary>
    public static int Child(string folder)
    {
        var scenes = new InlineSceneSource();
        // A scene list as long as the campaign, so every count it writes is within what the game keeps.
        scenes.Add("01a Start", () => new[] { Holder() });
        for (int i = 1; i < LevelManager.FirstLevelBuildIndex + Levels; i++) scenes.Add("scene " + i, () => Array.Empty<GameObject>());
        using var host = new GameHost(new GameHostOptions { Scenes = scenes, DataPath = folder, PersistPreferences = true, MakeCurrent = true });
        host.LoadFirstScene("01a Start");
        GameControl control = GameControl.control ?? throw new InvalidOperationException("no progress holder");
        control.Load();
        long count = Decode(control.levelReached, control.numberStarsPerLevel);
        for (long saves = 0; ; saves++)
        {
            count++;
            (control.levelReached, control.numberStarsPerLevel) = Encode(count);
            control.Save();
            host.Preferences.SetInt(CountKey, (int)count);
            if (host.Log.Entries.Count > 0)
            {
                foreach (LogEntry e in host.Log.Entries) Console.Error.WriteLine(e.Message);
                return 1;
            }
            if (saves == 0)
            {
                // From here on both files exist, so a kill can only ever catch a replacement.
                Console.Out.WriteLine("saving");
                Console.Out.Flush();
            }
        }
    }

    private static GameObject Holder()
    {
        var g = new GameObject("Game Control");
        g.AddComponent(new GameControl());
        return g;
    }

    /// <summary>A save count as progress a game of twenty levels can hold: the reached level and base-4 ratings.</summary>
    public static (int LevelReached, int[] Stars) Encode(long count)
    {
        var stars = new int[PlayerData.DefaultLevelCount];
        long rest = count / (Levels + 1);
        // In the table's entries past the last level: ratings of real levels would prove a reached level, and a save
        // whose counter is below that is repaired at load rather than read back as written.
        for (int k = Levels; k < stars.Length && rest > 0; k++, rest /= 4) stars[k] = (int)(rest % 4);
        return ((int)(count % (Levels + 1)), stars);
    }

    public static long Decode(int levelReached, int[] stars)
    {
        long rest = 0;
        for (int k = Math.Min(stars.Length, PlayerData.DefaultLevelCount) - 1; k >= Levels; k--) rest = rest * 4 + stars[k];
        return rest * (Levels + 1) + levelReached;
    }

    /// <summary>Runs <paramref name="kills"/> rounds of start, save, kill, check in <paramref name="folder"/>.</summary>
    public static KillReport Run(string folder, int kills, int seed, Action<string>? progress = null)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var failures = new List<string>();
        long lastProgress = -1, lastPrefs = -1;
        int leftovers = 0;
        string self = typeof(KillMidSave).Assembly.Location;
        for (int round = 1; round <= kills && failures.Count < 10; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { self, ChildCommand, folder }) psi.ArgumentList.Add(a);
            using Process child = Process.Start(psi) ?? throw new InvalidOperationException("could not start the saving child");
            Task<string> errors = child.StandardError.ReadToEndAsync();
            string? first = child.StandardOutput.ReadLine();
            if (first != "saving")
            {
                child.WaitForExit();
                failures.Add($"round {round}: the child did not start saving: {errors.Result.Trim()}");
                continue;
            }
            // Anywhere from the first save to a few dozen saves in.
            Thread.Sleep(random.Next(0, 40));
            if (random.Next(3) == 0) SpinFor(random.Next(0, 2000));
            child.Kill();
            child.WaitForExit();
            if (!child.HasExited || errors.Result.Length > 0) failures.Add($"round {round}: the child reported: {errors.Result.Trim()}");

            string progressFile = Path.Combine(folder, GameControl.FileName);
            string prefsFile = Path.Combine(folder, "preferences.json");
            if (Directory.EnumerateFiles(folder, "*" + AtomicFile.TemporarySuffix).Any()) leftovers++;
            long p = ReadProgressCount(progressFile, out string? pProblem);
            long q = ReadPreferenceCount(prefsFile, out string? qProblem);
            if (pProblem is not null) failures.Add($"round {round}: progress: {pProblem}");
            else if (p < lastProgress) failures.Add($"round {round}: progress went back from save {lastProgress} to {p}");
            else lastProgress = p;
            if (qProblem is not null) failures.Add($"round {round}: preferences: {qProblem}");
            else if (q < lastPrefs) failures.Add($"round {round}: preferences went back from save {lastPrefs} to {q}");
            else lastPrefs = q;

            // The game's start-up step clears what the kill left.
            DataFolder.Prepare(folder, w => failures.Add($"round {round}: start-up warned: {w}"));
            string checkName = GameControl.FileName + ProgressCheck.Suffix;
            string[] stray = Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => n is not (GameControl.FileName or "preferences.json") && n != checkName).ToArray()!;
            // A kill between the check file's write and the progress file's leaves the old progress file, which the
            // new check file still vouches for; any other pair would be "repaired" back at the next start.
            ProgressCheck? check = ProgressCheck.Read(Path.Combine(folder, checkName), out string? checkProblem);
            if (File.Exists(progressFile) && check is not null)
            {
                if (!check.Vouches(File.ReadAllBytes(progressFile))) failures.Add($"round {round}: the check file does not vouch for the progress file");
            }
            else if (File.Exists(progressFile) && lastProgress > 0) failures.Add($"round {round}: no whole check file beside the progress file ({checkProblem ?? "missing"})");
            if (stray.Length > 0) failures.Add($"round {round}: files left after start-up: {string.Join(", ", stray)}");
            if (round % 50 == 0) progress?.Invoke($"{round} kills, progress at save {lastProgress}, preferences at save {lastPrefs}, {leftovers} temporary files cleared");
        }
        return new KillReport(kills, leftovers, lastProgress, lastPrefs, failures);
    }

    private static void SpinFor(int microseconds)
    {
        long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * microseconds / 1_000_000;
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }

    private static long ReadProgressCount(string file, out string? problem)
    {
        problem = null;
        if (!File.Exists(file))
        {
            problem = "the file is missing";
            return -1;
        }
        if (!PlayerDataFile.TryRead(File.ReadAllBytes(file), out PlayerData? data, out string why) || data is null)
        {
            problem = "the file is not a whole progress file: " + why;
            return -1;
        }
        if (PlayerDataFile.Bound(data, Levels) is string damage)
        {
            problem = "the file holds damage: " + damage;
            return -1;
        }
        return Decode(data.levelReached, data.numberStarsPerLevel);
    }

    private static long ReadPreferenceCount(string file, out string? problem)
    {
        problem = null;
        if (!File.Exists(file))
        {
            problem = "the file is missing";
            return -1;
        }
        var floats = new Dictionary<string, float>();
        var ints = new Dictionary<string, int>();
        if (!Preferences.TryParse(File.ReadAllBytes(file), floats, ints, out string why))
        {
            problem = "the file is not whole: " + why;
            return -1;
        }
        return ints.TryGetValue(CountKey, out int n) ? n : 0;
    }
}
