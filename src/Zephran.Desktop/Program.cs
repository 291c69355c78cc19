using Zephran.Engine;
using Zephran.Engine.Audio;
using Zephran.Engine.Content;
using Zephran.Game;
using Zephran.Game.Autoplay;

namespace Zephran.Desktop;

public static class Program
{
    /// <summary>Frames a headless run steps when --frames is not given: ten seconds of play.</summary>
    public const int DefaultHeadlessFrames = 600;

    public static int Main(string[] args)
    {
        CommandLine? options = CommandLine.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"Zephran: {error}. {CommandLine.Usage}");
            return 2;
        }

        ContentLibrary content;
        try
        {
            content = GameContent.Open();
        }
        catch (Exception e) when (e is DirectoryNotFoundException or ContentException or IOException)
        {
            Console.Error.WriteLine($"Zephran: {e.Message}");
            return 1;
        }
        ISceneSource scenes = content;
        if (options.BalanceReport) return RunBalanceReport(options, scenes);
        string scene = options.Scene ?? (content.SceneNames.Contains("01a Start") ? "01a Start" : "Demo");
        if (!scenes.HasScene(scene))
        {
            IEnumerable<string> known = content.SceneNames.Concat(content.ExtraSceneNames);
            Console.Error.WriteLine($"Zephran: there is no scene '{scene}'. Scenes: {string.Join(", ", known.Select(s => $"\"{s}\""))}.");
            return 2;
        }

        try
        {
            return options.Headless ? RunHeadless(options, scenes, scene) : new GameWindow(options, scenes, scene).Run();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Zephran: {e.Message}");
            return 1;
        }
    }

    private static int RunHeadless(CommandLine options, ISceneSource scenes, string scene)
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
        host.LoadFirstScene(scene);
        var run = new PilotedRun(host, Pilot.Create(options.Pilot));
        // A pilot plays the level out (up to the cap) unless told how long to play.
        bool untilDecided = run.Pilot is not null && options.Frames is null;
        int frames = options.Frames ?? (untilDecided ? new RunSettings().MaxFrames : DefaultHeadlessFrames);
        for (int i = 0; i < frames && !host.QuitRequested; i++)
        {
            foreach (ScriptedClick c in options.Clicks)
            {
                if (i == c.Frame) host.Input.SetPointer(c.Position, true);
                if (i == c.Frame + c.Hold) host.Input.SetPointer(c.Position, false);
            }
            run.Step();
            host.AfterDraw();
            if (untilDecided && run.Watcher.Outcome != RunOutcome.Running) break;
        }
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
        return 0;
    }

    internal static void Log(LogEntry e)
    {
        if (e.Level == LogLevel.Info) Console.Out.WriteLine(e.Message);
        else Console.Error.WriteLine($"{(e.Level == LogLevel.Error ? "error" : "warning")}: {e.Message}");
    }

    internal static void LogLine(string message) => Console.Out.WriteLine(message);
}
