using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Zephran.Engine.Content;
using Zephran.Engine.Hosting;
using Zephran.Game;

namespace Zephran.Bench.Content;

/// <summary>
/// A scene's first load in a fresh process, as a player meets it: opening the content folder, building the scene,
/// waking it and running its first frame, with everything still cold (files, parsing, JIT). Each sample is its own
/// process, started from this one. Two ways in: straight from process start, with nothing read beforehand; and the
/// way a player arrives, where the game has checked all of its content at start-up (as the desktop build does before
/// it opens a window) and shown the title screen, so that only what building the level itself needs is still cold.
/// </summary>
public static class FirstLoad
{
    public const string Option = "--first-load";
    public const string TitleScene = "01a Start";

    /// <summary>The third way in: a later start, where the window finds the content check's verdict kept (it hashes
    /// the content instead of checking it) and plays the first level unseen behind the title.</summary>
    public const string LaterStart = "later-start";

    /// <summary>Runs in the child: measures one load and prints the milliseconds on the last line.</summary>
    public static void Child(string scene, string? way, TextWriter output)
    {
        bool afterTitle = way is not null;
        bool later = way == LaterStart;
        long t = Stopwatch.GetTimestamp();
        ContentLibrary content = GameContent.Open();
        if (later) Zephran.Game.Replays.GameReplays.ContentHash(content.Root);
        else if (afterTitle) content.CheckAll();
        using var host = new HeadlessHost(content, new Zephran.Engine.GameHostOptions { PersistPreferences = false, CollectAfterLoad = true });
        double open = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        if (afterTitle)
        {
            host.LoadScene(TitleScene);
            for (int i = 0; i < 3; i++) host.Step();
            if (later && Zephran.Game.Flow.LevelWarmUp.FirstLevel(content.SceneNames) is string level)
            {
                using var warmUp = new Zephran.Game.Flow.LevelWarmUp(content.Root, level, playersContent: content);
                warmUp.Start();
                warmUp.Wait(TimeSpan.FromSeconds(30));
            }
        }
        TimeSpan cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        long jitted0 = JitInfo.GetCompiledMethodCount();
        TimeSpan jit0 = JitInfo.GetCompilationTime();
        int gcs0 = GC.CollectionCount(0);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.LoadScene(scene);
        double load = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        host.Step();
        double frame = Stopwatch.GetElapsedTime(t0).TotalMilliseconds - load;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int gcs = GC.CollectionCount(0) - gcs0;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
        double total = afterTitle ? load + frame : Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        // Processor time as well as the clock's: on a busy machine the clock also counts the waits for a core.
        output.WriteLine(FormattableString.Invariant(
            $"{(later ? "start-up with the content hashed" : afterTitle ? "start-up with the content check" : "open")} {open:0.0}, load {load:0.0}, first frame {frame:0.0}; load and frame: processor time {cpu:0.0} ms, {JitInfo.GetCompiledMethodCount() - jitted0} methods compiled in {(JitInfo.GetCompilationTime() - jit0).TotalMilliseconds:0.0} ms, {bytes / 1e6:0.0} MB allocated, {gcs} collections"));
        output.WriteLine(total.ToString("0.0", CultureInfo.InvariantCulture));
    }

    public static void Report(string scene, int samples, TextWriter output)
    {
        Report(scene, samples, null, output);
        Report(scene, samples, "after-title", output);
        Report(scene, samples, LaterStart, output);
    }

    private static void Report(string scene, int samples, string? way, TextWriter output)
    {
        bool afterTitle = way is not null;
        var times = new List<double>();
        string detail = "";
        for (int i = 0; i < samples; i++)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under "dotnet Zephran.Bench.dll" the process is dotnet itself and needs the assembly first.
            if (System.IO.Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(FirstLoad).Assembly.Location);
            start.ArgumentList.Add(Option);
            start.ArgumentList.Add(scene);
            if (way is not null) start.ArgumentList.Add(way);
            using Process p = Process.Start(start)!;
            string text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            string[] lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (lines.Length >= 2 && double.TryParse(lines[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
            {
                times.Add(ms);
                detail = lines[^2];
            }
        }
        times.Sort();
        string median = times.Count == 0 ? "n/a" : $"{times[times.Count / 2]:0.0} ms";
        string how = way == LaterStart ? $"as a player meets it on a later start (the check's verdict kept, the content hashed; \"{TitleScene}\" with the first level played unseen behind it)"
            : afterTitle ? $"as a player meets it (content checked at start-up, then \"{TitleScene}\")" : "from process start, nothing read before";
        output.WriteLine($"First load of \"{scene}\" in a fresh process, {how}, median of {times.Count}: {median} (samples: {string.Join(", ", times.Select(x => x.ToString("0.0", CultureInfo.InvariantCulture)))}; {Machine.Load()})");
        if (detail.Length > 0) output.WriteLine($"  last sample: {detail}");
    }
}
