using System.Diagnostics;
using System.Globalization;
using Zephran.Bench.Content;

namespace Zephran.Bench.Frame;

/// <summary>
/// Frame times as a player would feel them, which a benchmark's averages hide, two ways. Cold: a level's first ten
/// seconds (600 frames) as a player meets them, in a fresh process that has checked the content and shown the title,
/// timed from the first frame after the load with no untimed rehearsal and no collection forced before timing. Warm:
/// a minute of game time (3,600 frames) after a warm-up, with the same minute played once untimed first. Each row
/// gives the median, 99th percentile and slowest frame, the frames over 4 ms, the bytes the frames allocated, how
/// many frames allocated anything at all, the collections of each generation, and the machine's load when it ended.
/// </summary>
public static class FrameReport
{
    public const int Frames = 3600;
    public const int ColdFrames = 600;
    public const string ColdOption = "--cold-frames";
    public const string WarmOption = "--warm-frames";

    private static readonly (string Label, int Enemies, bool Churn, bool Taps)[] Variants =
    [
        ("Empty level", 0, false, false), ("Empty, taps", 0, false, true), ("300 steady", 300, false, false), ("300 churn", 300, true, false),
        ("1200 steady", 1200, false, false), ("2400 steady", 2400, false, false), ("4800 steady", 4800, false, false),
    ];

    /// <summary>The frame table, of every variant or of those named.</summary>
    public static void Run(TextWriter output, IReadOnlyCollection<string>? only = null)
    {
        output.WriteLine($"Frame times, {Environment.ProcessorCount} cores; cold: the first {ColdFrames} frames (10 s) after the load in a fresh process that has checked the content and shown the title (with the first level played unseen meanwhile, as the window does); warm: {Frames} frames (60 s) after a rehearsal:");
        output.WriteLine($"{"Variant",-12} {"",5} {"median ms",10} {"p99 ms",8} {"max ms",8} {">4 ms",6} {"bytes/frame",12} {"allocating",11} {"gen0",5} {"gen1",5} {"gen2",5}  machine");
        foreach ((string label, int enemies, bool churn, bool taps) in Variants)
        {
            if (only is { Count: > 0 } && !only.Contains(label)) continue;
            output.WriteLine(Cold(label));
            output.WriteLine(Warm(label, enemies, churn, taps));
        }
    }

    /// <summary>Runs in the child: the cold first frames of one variant, printed as a row.</summary>
    public static void ColdChild(string label, TextWriter output)
    {
        (string _, int enemies, bool churn, bool taps) = Variants.First(v => v.Label == label);
        // As a player arrives: the content checked at start-up, the title shown, then the level.
        Zephran.Engine.Content.ContentLibrary content = Zephran.Game.GameContent.Open();
        content.CheckAll();
        using (var title = new Zephran.Engine.Hosting.HeadlessHost(content))
        {
            title.LoadScene(FirstLoad.TitleScene);
            for (int i = 0; i < 3; i++) title.Step();
            // What the window does while the title is up: the first level played unseen on another thread.
            if (Zephran.Game.Flow.LevelWarmUp.FirstLevel(content.SceneNames) is string level)
            {
                using var warmUp = new Zephran.Game.Flow.LevelWarmUp(content.Root, level, playersContent: content);
                warmUp.Start();
                warmUp.Wait(TimeSpan.FromSeconds(30));
            }
        }
        using var scene = new StressScene(enemies, churn, taps);
        string row = Time(label, "cold", scene, ColdFrames);
        output.WriteLine(FirstCollection(scene) + row);
    }

    // The first collection during play is the one that meets what the load left behind; on a machine with a large
    // first-generation budget it can fall after the first ten seconds, so the rest of the first minute is watched for it.
    private static string FirstCollection(StressScene scene)
    {
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        for (int i = ColdFrames; i < Frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            scene.Step();
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (GC.CollectionCount(0) != g0)
                return string.Create(CultureInfo.InvariantCulture, $"first collection during play: frame #{i + 1}, {ms:0.000} ms (gen{(GC.CollectionCount(2) != g2 ? 2 : GC.CollectionCount(1) != g1 ? 1 : 0)})|");
        }
        return $"first collection during play: none in the first {Frames} frames|";
    }

    private static string Cold(string label)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(FrameReport).Assembly.Location);
        start.ArgumentList.Add(ColdOption);
        start.ArgumentList.Add(label);
        using Process p = Process.Start(start)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string[] lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length == 0) return $"{label,-12} cold  (the child process printed nothing, exit code {p.ExitCode})";
        string[] parts = lines[^1].Split('|');
        return parts.Length == 2 ? $"{parts[1]}\n{"",19}{parts[0]}" : lines[^1];
    }

    /// <summary>The warm minute of one variant, printed as a row: for trying a change on one crowd without the whole table.</summary>
    public static void WarmRow(string label, TextWriter output)
    {
        (string _, int enemies, bool churn, bool taps) = Variants.First(v => v.Label == label);
        output.WriteLine(Warm(label, enemies, churn, taps));
    }

    private static string Warm(string label, int enemies, bool churn, bool taps)
    {
        // The same minute played once untimed first, on a scene of its own. The runtime moves a method to its final,
        // fastest form only after it has run a while by the clock, and here a minute of frames can pass in two or
        // three seconds; the cold row beside this one shows what a player meets before that.
        using (var rehearsal = new StressScene(enemies, churn, taps))
            for (int i = 0; i < Frames + 300; i++) rehearsal.Step();
        using var scene = new StressScene(enemies, churn, taps);
        for (int i = 0; i < 300; i++) scene.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return Time(label, "warm", scene, Frames);
    }

    private static string Time(string label, string kind, StressScene scene, int frames)
    {
        var times = new double[frames];
        var compiled = new int[frames];
        long jit = System.Runtime.JitInfo.GetCompiledMethodCount();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            scene.Step();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            compiled[i] = (int)(System.Runtime.JitInfo.GetCompiledMethodCount() - jit);
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        g0 = GC.CollectionCount(0) - g0;
        g1 = GC.CollectionCount(1) - g1;
        g2 = GC.CollectionCount(2) - g2;
        int over = times.Count(t => t > 4.0);
        int slowestAt = Array.IndexOf(times, times.Max());
        // Methods compiled (or recompiled into a faster form) during the frames, and by the end of the slowest one.
        int compiledInSlowest = compiled[slowestAt] - (slowestAt > 0 ? compiled[slowestAt - 1] : 0);
        Array.Sort(times);
        return string.Create(CultureInfo.InvariantCulture,
            $"{label,-12} {kind,5} {times[frames / 2],10:0.000} {times[(int)(frames * 0.99)],8:0.000} {times[^1],8:0.000} {over,6} {allocated / frames,12:0} {allocating,11} {g0,5} {g1,5} {g2,5}  slowest #{slowestAt + 1} ({compiledInSlowest} methods compiled in it, {compiled[^1]} in all); {Machine.Load()}");
    }
}
