/*
 * Picks a reliability run from the first command-line word, carries it out, prints a summary and
 * turns the failures it found into the process exit code. Main reads the options after that word
 * into locals that the commands share, settles the working folder and calls the chosen run. The
 * run's failure list then goes to Finish, which prints it and decides whether the folder stays. A
 * run ends with 0 when nothing failed and 1 otherwise, while a command line that can't be
 * understood gives 2.
 */
using System.Globalization;
using Zephran.Game;

namespace Zephran.Reliability;

/// <summary>The reliability tools: kill-mid-save, the reader fuzzer and the monkey soak (see docs/DEVELOPING.md).</summary>
public static class Program
{
    private const string Usage =
        "usage: Zephran.Reliability kill-mid-save [--kills N] | fuzz [--inputs N] [--plays N] | hostile-files | soak [--minutes M] [--scene NAME]... | bitflip [--flips N] | replay-fuzz [--inputs N] ; each takes [--seed S] [--dir DIR]";

    public static int Main(string[] args)
    {
        // KillMidSave.Run starts this same assembly as its child, with the folder as a bare second
        // argument that the option loop below would reject. The parent also expects "saving" as
        // the child's first output line, so nothing may be printed before this point.
        if (args.Length >= 2 && args[0] == KillMidSave.ChildCommand) return KillMidSave.Child(args[1]);
        if (args.Length == 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // A count of -1 means that none was given. The options accept only counts above zero, so
        // it can't be confused with a user's value, and each command can put in its own default.
        int seed = 1, count = -1, plays = 200;
        double minutes = 30;
        string? dir = null;
        var scenes = new List<string>();
        // Options come in name and value pairs: for "fuzz --inputs 500 --seed 7" the loop stops at
        // indexes 1 and 3.
        for (int i = 1; i < args.Count(); i++)
        {
            // A name at the very end has no value and gets null, which every arm below turns into
            // false, so it is reported as a bad option.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            // Each arm stores its value as well as checking it. The three count options share one
            // variable, so the last one given wins. The invariant culture makes "1.5" minutes read
            // the same on every machine.
            bool ok = args[i] switch
            {
                "--seed" => int.TryParse(value, CultureInfo.InvariantCulture, out seed),
                "--kills" or "--inputs" or "--flips" => int.TryParse(value, CultureInfo.InvariantCulture, out count) && count > 0,
                "--plays" => int.TryParse(value, CultureInfo.InvariantCulture, out plays) && plays >= 0,
                "--minutes" => double.TryParse(value, CultureInfo.InvariantCulture, out minutes) && minutes > 0,
                "--dir" => (dir = value) is not null,
                "--scene" => value is not null && Add(scenes, value),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"Zephran.Reliability: bad option '{args[i]}'. {Usage}");
                return 2;
            }
            i++;
        }
        string folder = dir ?? Path.Combine(Path.GetTempPath(), "zephran-" + args[0] + "-" + Guid.NewGuid().ToString("N"));
        switch (args[0])
        {
            case "kill-mid-save":
                {
                    KillReport r = KillMidSave.Run(folder, count < 0 ? 1000 : count, seed, Console.Out.WriteLine);
                    Console.Out.WriteLine($"kill-mid-save: {r.Kills} kills, {r.KillsWithATemporaryFileLeft} left a temporary file (cleared at start-up), " +
                                          $"progress at save {r.LastProgressCount}, preferences at save {r.LastPreferenceCount}, {r.Failures.Count} failures");
                    return Finish(r.Failures, folder, dir);
                }
            case "fuzz":
                {
                    FuzzReport r = ReaderFuzzer.Run(count < 0 ? 100_000 : count, seed, folder, Console.Out.WriteLine);
                    Console.Out.WriteLine($"fuzz: {r.Inputs} inputs (progress: {r.ProgressRejected} rejected, {r.ProgressSalvaged} salvaged from their fixed places, {r.ProgressRepaired} bounded, {r.ProgressClean} sound; " +
                                          $"preferences: {r.PreferencesRejected} rejected, {r.PreferencesClean} sound), {r.FullLoads} whole loads from a data folder, " +
                                          $"largest allocation beyond {ReaderFuzzer.AllocationPerByte}x the input {r.LargestAllocationOverSize} bytes, {r.Failures.Count} failures");
                    // Runs in the same folder after the reader fuzzer, whatever that found;
                    // --plays 0 leaves its loop without a single run. Failures from both are
                    // joined below, so either can fail the command.
                    PlayThroughReport p = PlayThroughFuzzer.Run(GameContent.Open(), plays, seed, folder, Console.Out.WriteLine);
                    Console.Out.WriteLine($"fuzz through a level: {p.Runs} runs of level 1 to its end with fuzzed preferences and window files ({p.PreferencesKept} preference " +
                                          $"and {p.WindowsKept} window files read without complaint), {p.Won} won, {p.Lost} lost, {p.Failures.Count} failures");
                    return Finish([.. r.Failures, .. p.Failures], folder, dir);
                }
            case "hostile-files":
                {
                    HostileReport r = HostileFiles.Run(folder, progress: Console.Out.WriteLine);
                    foreach (string s in r.Skipped) Console.Out.WriteLine("skipped " + s);
                    Console.Out.WriteLine($"hostile-files: {r.Cases.Count} cases, {r.Skipped.Count} skipped, {r.Failures.Count} failures");
                    return Finish(r.Failures, folder, dir);
                }
            case "soak":
                {
                    var content = GameContent.Open();
                    // Order matters with --scene: the soak loads the first name before both of its
                    // heap measurements.
                    IReadOnlyList<string> names = scenes.Count > 0 ? scenes : content.SceneNames;
                    // The minutes apply to each scene, so the default asks for 30 * 60 = 1800 game
                    // seconds per scene.
                    SoakReport r = MonkeySoak.Run(content, names, minutes * 60, seed, folder, Console.Out.WriteLine);
                    Console.Out.WriteLine($"soak: {r.Scenes.Count} scenes, {r.GameHours:0.00} hours of game time in {r.WallSeconds:0} s, heap start {r.MemoryStart >> 20} MB, " +
                                          $"peak {r.MemoryPeak >> 20} MB, end {r.MemoryEnd >> 20} MB, {r.Failures.Count} failures");
                    return Finish(r.Failures, folder, dir);
                }
            case "bitflip":
                {
                    BitFlipReport r = BitFlipRun.Run(folder, count < 0 ? null : count, Console.Out.WriteLine);
                    Console.Out.WriteLine($"bitflip: {r.Flips} single-bit flips of a real save through the level select, a win and the next launch: {r.Same} same, {r.Repaired} repaired, {r.Lost} lost, {r.Failures.Count} failures");
                    return Finish(r.Failures, folder, dir);
                }
            case "replay-fuzz":
                {
                    ReplayFuzzReport r = ReplayFuzzer.Run(count < 0 ? 5000 : count, seed, folder, Console.Out.WriteLine);
                    Console.Out.WriteLine($"replay-fuzz: {r.Inputs} damaged replays through the checker: {r.Refused} refused (exit 2), {r.Differs} came out differently (exit 1), " +
                                          $"{r.Same} the same (exit 0), longest run played {r.LongestCheckFrames} frames, {r.Failures.Count} failures");
                    return Finish(r.Failures, folder, dir);
                }
            default:
                // Reached only once the options have parsed, so an unknown command with a bad
                // option gets the bad option message instead.
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>
    /// Returns true so that adding can stand as a condition in the option switch. Repeated names
    /// are kept, in order.
    /// </summary>
    private static bool Add(List<string> list, string value)
    {
        list.Add(value);
        return true;
    }

    /// <summary>
    /// Takes the raw --dir value besides the folder, because only null there shows that the folder
    /// was made up by Main.
    /// </summary>
    private static int Finish(IReadOnlyList<string> failures, string folder, string? asked)
    {
        foreach (string f in failures) Console.Out.WriteLine("FAIL " + f);
        // A folder the user named is never deleted, and a temporary one stays after a failure so
        // its files can be examined. The existence check is needed because deleting a missing
        // directory throws.
        if (asked is null && failures.Count == 0 && Directory.Exists(folder)) Directory.Delete(folder, true);
        return failures.Count == 0 ? 0 : 1;
    }
}
