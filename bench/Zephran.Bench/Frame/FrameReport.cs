using System.Diagnostics;

namespace Zephran.Bench.Frame;

/// <summary>
/// Frame times as a player would feel them, which a benchmark's averages hide: a minute of game time (3,600 frames)
/// of each stress variant after a warm-up, timed frame by frame, with the bytes the frames allocated, how many frames
/// allocated anything at all, and the collections of each generation during the minute.
/// </summary>
public static class FrameReport
{
    public const int Frames = 3600;

    public static void Run(TextWriter output)
    {
        output.WriteLine($"Frame times over {Frames} frames (60 s of game time), {Environment.ProcessorCount} cores:");
        output.WriteLine($"{"Variant",-14} {"median ms",10} {"p99 ms",8} {"max ms",8} {"bytes/frame",12} {"frames allocating",18} {"gen0",5} {"gen1",5} {"gen2",5}");
        Measure(output, "Empty level", 0, false);
        Measure(output, "300 steady", 300, false);
        Measure(output, "300 churn", 300, true);
    }

    private static void Measure(TextWriter output, string label, int enemies, bool churn)
    {
        // The same minute played once untimed first, on a scene of its own. The runtime moves a method to its final,
        // fastest form only after it has run a while by the clock, and here a minute of frames passes in two or three
        // seconds: measured cold, the minute's first frames and the first waves of each kind of work run on code still
        // being compiled, several times slower, and they alone decide the 99th percentile. A player's minute, at
        // 60 frames a second, meets that only in its first seconds.
        using (var warm = new StressScene(enemies, churn))
            for (int i = 0; i < Frames + 300; i++) warm.Step();
        using var scene = new StressScene(enemies, churn);
        for (int i = 0; i < 300; i++) scene.Step();
        var times = new double[Frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int allocating = 0;
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            scene.Step();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        g0 = GC.CollectionCount(0) - g0;
        g1 = GC.CollectionCount(1) - g1;
        g2 = GC.CollectionCount(2) - g2;
        Array.Sort(times);
        output.WriteLine($"{label,-14} {times[Frames / 2],10:0.000} {times[(int)(Frames * 0.99)],8:0.000} {times[^1],8:0.000} {allocated / Frames,12:0} {allocating,18} {g0,5} {g1,5} {g2,5}");
    }
}
