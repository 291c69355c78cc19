using Zephran.Engine;
using Zephran.Engine.Audio;
using Zephran.Engine.Content;
using Zephran.Game;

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
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Help);
            return 0;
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
            ScreenWidth = options.Size?.Width ?? 1280,
            ScreenHeight = options.Size?.Height ?? 800,
        });
        host.LoadFirstScene(scene);
        int frames = options.Frames ?? DefaultHeadlessFrames;
        for (int i = 0; i < frames && !host.QuitRequested; i++)
        {
            foreach (ScriptedClick c in options.Clicks)
            {
                if (i == c.Frame) host.Input.SetPointer(c.Position, true);
                if (i == c.Frame + 1) host.Input.SetPointer(c.Position, false);
            }
            host.Step(GameHost.FixedDeltaTime);
            host.AfterDraw();
        }
        return 0;
    }

    internal static void Log(LogEntry e)
    {
        if (e.Level == LogLevel.Info) Console.Out.WriteLine(e.Message);
        else Console.Error.WriteLine($"{(e.Level == LogLevel.Error ? "error" : "warning")}: {e.Message}");
    }

    internal static void LogLine(string message) => Console.Out.WriteLine(message);
}
