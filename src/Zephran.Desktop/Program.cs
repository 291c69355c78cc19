using Zephran.Engine;
using Zephran.Engine.Audio;
using Zephran.Engine.Content;
using Zephran.Game;
using Zephran.Engine.Replays;
using Zephran.Game.Autoplay;
using Zephran.Game.Flow;
using Zephran.Game.Replays;

namespace Zephran.Desktop;

public static class Program
{
    /// <summary>Frames a headless run steps when --frames is not given: ten seconds of play.</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>The ending of the one content problem that does not stop the game: a level listed before its
    /// file is written cannot be opened, and says so when asked for, but every other scene plays.</summary>
    private const string UnwrittenScene = "is in the scene list but its file does not exist";

    private static LogFile? logFile;

    public static int Main(string[] args)
    {
        InertTerminal.Install();
        CommandLine? options = CommandLine.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"Zephran: {error}. {CommandLine.Usage}");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Help);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine($"Zephran {GameVersion.Text}");
            return 0;
        }
        try
        {
            return Run(options);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The last guard: one line for the player, the whole story in the log file for whoever fixes it.
            Console.Error.WriteLine($"Zephran stopped after an unexpected error: {e.Message}" +
                                    (logFile is null ? "" : $" (details in {logFile.Path})"));
            logFile?.Write(new LogEntry(LogLevel.Error, $"Zephran stopped after an unexpected error: {e.Message}", e.ToString()));
            return 1;
        }
        finally
        {
            // Closing the log never throws (a full disk is said once on the terminal), so the exit code stands.
            logFile?.Dispose();
            logFile = null;
        }
    }

    private static int Run(CommandLine options)
    {
        ContentLibrary content;
        try
        {
            content = GameContent.Open();
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException)
        {
            Console.Error.WriteLine($"Zephran: {e.Message}");
            return 1;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Zephran: broken content: {e.Message}");
            return 2;
        }
        string contentHash = GameReplays.ContentHash(content.Root);
        string checkKey = CheckedContent.Key(contentHash);
        // A start with content and code found clean before skips the check; --check-content always checks. The
        // player's own levels are not part of the verdict: they are read and checked at every start.
        bool clean = !options.CheckContent && CheckedContent.Holds(options.DataDir ?? DataFolder.Default, checkKey);
        bool checkedNow = !clean;
        if (checkedNow && !ContentIsSound(content, options.CheckContent, out clean)) return 2;
        if (options.CheckContent) return options.LevelsFolder is string folder && !PlayerLevelsAreSound(content, folder) ? 2 : 0;

        ISceneSource scenes = content;
        if (options.BalanceReport) return RunBalanceReport(options, scenes);
        // Read before the scene is looked up, so --scene can start one of the player's levels; said in the log once
        // the data folder is settled.
        var levelLines = new List<string>();
        string levelsFolder = options.LevelsFolder ?? System.IO.Path.Combine(options.DataDir ?? DataFolder.Default, PlayerLevels.FolderName);
        PlayerLevels.Open(content, levelsFolder, levelLines.Add);
        Replay? replay = null;
        if (options.Replay is string replayFile)
        {
            if (options.Headless) return ReplayCheck.CheckFile(replayFile, scenes, contentHash, Console.Out.WriteLine, m => Console.Error.WriteLine("Zephran: " + m), Log);
            replay = ReplayCheck.Open(replayFile, scenes, contentHash, out string? why);
            if (replay is null)
            {
                Console.Error.WriteLine($"Zephran: this replay cannot be played: {why}.");
                return 2;
            }
        }
        string scene = replay?.Scene ?? options.Scene ?? (content.SceneNames.Contains("01a Start") ? "01a Start" : "Demo");
        if (!scenes.HasScene(scene))
        {
            IEnumerable<string> known = content.SceneNames.Concat(content.ExtraSceneNames);
            Console.Error.WriteLine($"Zephran: there is no scene '{scene}'. Scenes: {string.Join(", ", known.Select(s => $"\"{s}\""))}.");
            return 2;
        }
        if (!options.Headless && DisplayCheck.Problem() is string noWindow)
        {
            Console.Error.WriteLine($"Zephran: could not open a window: {noWindow}. Run it under a desktop session, or use --headless.");
            return 2;
        }

        var early = new List<string>();
        options.DataDir = DataFolder.Prepare(options.DataDir, early.Add);
        logFile = new LogFile(options.DataDir);
        foreach (string w in early) Log(new LogEntry(LogLevel.Warning, w));
        SettlePlayerLevels(content, options, levelsFolder, levelLines);
        if (checkedNow && clean) CheckedContent.Remember(options.DataDir, checkKey, w => Log(new LogEntry(LogLevel.Warning, w)));

        try
        {
            return options.Headless ? RunHeadless(options, scenes, scene, contentHash) : new GameWindow(options, scenes, scene, contentHash, replay).Run();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Zephran: {e.Message}");
            return 1;
        }
    }

    /// <summary>Checks every scene of the scene list and every template and sound before anything starts, and
    /// prints each mistake as one line naming its file, JSON path and what was expected.</summary>
    /// <param name="clean">True when the check found nothing at all, not even a warning.</param>
    private static bool ContentIsSound(ContentLibrary content, bool report, out bool clean)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        IReadOnlyList<ContentException> problems = content.CheckAll();
        int broken = 0;
        foreach (ContentException p in problems)
        {
            if (p.Problem.EndsWith(UnwrittenScene, StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"warning: {p.Message}");
                continue;
            }
            Console.Error.WriteLine($"Zephran: broken content: {p.Message}");
            broken++;
        }
        if (report && broken == 0)
        {
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Console.Out.WriteLine($"Content is sound: {content.SceneNames.Count + content.ExtraSceneNames.Count} scenes with every template and sound checked in {ms:0} ms.");
        }
        clean = problems.Count == 0;
        return broken == 0;
    }

    /// <summary>Says what the player's level folder held, one log line per problem. The data folder's own Levels
    /// folder is made when missing, so the player finds where levels go, and read again if the data folder turned
    /// out to be another (the fallback).</summary>
    private static void SettlePlayerLevels(ContentLibrary content, CommandLine options, string readFrom, List<string> lines)
    {
        string folder = options.LevelsFolder ?? System.IO.Path.Combine(options.DataDir!, PlayerLevels.FolderName);
        if (options.LevelsFolder is null && SafeFile.IsFree(folder))
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lines.Add($"Custom levels: the folder {folder} could not be made ({e.Message}).");
            }
        }
        IReadOnlyList<PlayerLevel> levels = PlayerLevels.LevelsOf(content);
        if (System.IO.Path.GetFullPath(folder) != System.IO.Path.GetFullPath(readFrom))
        {
            lines.Clear();
            levels = PlayerLevels.Open(content, folder, lines.Add);
        }
        foreach (string line in lines) Log(new LogEntry(LogLevel.Warning, line));
        int good = levels.Count(l => !l.IsBroken);
        if (levels.Count > 0) Log(new LogEntry(LogLevel.Info, $"Custom levels: {good} of {levels.Count} level file(s) in {folder} can be played."));
    }

    /// <summary>--check-content --levels DIR: the player's level files through the same check, each problem on one line.</summary>
    private static bool PlayerLevelsAreSound(ContentLibrary content, string folder)
    {
        var lines = new List<string>();
        IReadOnlyList<PlayerLevel> levels = PlayerLevels.Open(content, folder, lines.Add);
        foreach (string line in lines) Console.Error.WriteLine($"Zephran: {line}");
        int good = levels.Count(l => !l.IsBroken);
        Console.Out.WriteLine($"Custom levels in {System.IO.Path.GetFullPath(folder)}: {good} of {levels.Count} can be played.");
        return good == levels.Count && lines.Count == 0;
    }

    private static int RunHeadless(CommandLine options, ISceneSource scenes, string scene, string contentHash)
    {
        using var host = new GameHost(new GameHostOptions
        {
            Scenes = scenes,
            DataPath = options.DataDir,
            DeveloperMode = options.DeveloperMode(Environment.GetEnvironmentVariable("ZEPHRAN_DEV")),
            AudioOutput = new NullAudioOutput(),
            LogSink = Log,
            // Without a pilot nobody is there to close a level's opening panel; a pilot closes it itself.
            Unattended = options.Pilot == PilotKind.Person,
            ScreenWidth = options.Size?.Width ?? 1280,
            ScreenHeight = options.Size?.Height ?? 800,
            Seed = options.Seed ?? new GameHostOptions().Seed,
        });
        ReplayRecorder recorder = GameReplays.Record(host, contentHash);
        host.LoadFirstScene(scene);
        var run = new PilotedRun(host, Pilot.Create(options.Pilot, options.Reaction, options.Seed ?? 0));
        // A pilot plays the level out (up to the cap) unless told how long to play.
        bool untilDecided = run.Pilot is not null && options.Frames is null;
        int frames = options.Frames ?? (untilDecided ? new RunSettings().MaxFrames : DefaultHeadlessFrames);
        // A polite kill ends the run between two frames, as the window's close does, so its replay is kept whole.
        using var stop = new StopSignals();
        for (int i = 0; i < frames && !host.QuitRequested && !stop.Requested; i++)
        {
            foreach (ScriptedClick c in options.Clicks)
            {
                if (i == c.Frame) host.Input.SetPointer(c.Position, true);
                if (i == c.Frame + c.Hold) host.Input.SetPointer(c.Position, false);
            }
            run.Step();
            host.AfterDraw();
            if (untilDecided && run.Watcher.Outcome != RunOutcome.Running) break;
            // Outside a level (a menu scene) there is nothing for a pilot to play out; nobody will pick a level.
            if (untilDecided && !run.Watcher.IsLevel && i + 1 >= DefaultHeadlessFrames) break;
        }
        using (Host.Use(host)) recorder.Finish();
        // The result stays the last line, for the scripts that read it.
        if (recorder.LastWritten is string kept) Console.Out.WriteLine($"replay: {kept}");
        Console.Out.WriteLine(run.Result().ResultLine());
        return 0;
    }

    private static int RunBalanceReport(CommandLine options, ISceneSource scenes)
    {
        IReadOnlyList<string> all = BalanceReport.Levels(scenes);
        var levels = new List<string>();
        foreach (string level in all)
        {
            int n = BalanceReport.LevelNumber(level);
            if (options.Levels is not (int first, int last) || (n >= first && n <= last)) levels.Add(level);
        }
        if (levels.Count == 0)
        {
            Console.Error.WriteLine($"Zephran: no level in {options.Levels}; the scene list has levels 1-{all.Count}.");
            return 2;
        }
        IReadOnlyList<Difficulty> difficulties = options.Difficulties.Count > 0 ? options.Difficulties : Enum.GetValues<Difficulty>();
        int jobs = options.Jobs ?? Environment.ProcessorCount;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        IReadOnlyList<BalanceReport.Row> rows = BalanceReport.Run(scenes, levels, difficulties, jobs,
            new RunSettings { Seed = options.Seed ?? new RunSettings().Seed });
        Console.Out.Write(BalanceReport.Format(rows));
        Console.Out.WriteLine($"{rows.Count} runs on {jobs} threads in {clock.Elapsed.TotalSeconds:0.0} s");
        // A bar that fails fails the command, so a script or CI can stop on it.
        return BalanceReport.AllHold(BalanceReport.Checks(rows)) ? ExitCodes.Done : ExitCodes.CouldNotRun;
    }

    internal static void Log(LogEntry e)
    {
        logFile?.Write(e);
        if (e.Level == LogLevel.Info) Console.Out.WriteLine(e.Message);
        else Console.Error.WriteLine($"{(e.Level == LogLevel.Error ? "error" : "warning")}: {e.Message}");
    }

    internal static void LogLine(string message) => Console.Out.WriteLine(message);
}
