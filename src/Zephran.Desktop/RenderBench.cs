using System.Diagnostics;
using System.Globalization;
using Zephran.Engine;
using Zephran.Engine.Content;
using Zephran.Game.Board;
using Zephran.Game.Demo;

namespace Zephran.Desktop;

/// <summary>
/// What drawing a crowd costs: the loaded level with its spawners removed is run and drawn for some seconds, then a
/// hundred enemies are added (chasing as in play) and it runs as long again; each frame is timed from the start of
/// its step to the end of its drawing, and the median and 99th percentile of both runs are printed side by side.
/// </summary>
internal static class RenderBench
{
    public const int CrowdSize = 100;
    private const int WarmFrames = 60;

    public static int Run(GameHost host, ISceneSource scenes, float seconds, Action frame, Func<string> drawing)
    {
        if (scenes is not ContentLibrary lib)
        {
            Console.Error.WriteLine("Zephran: the render benchmark needs the game's content folder.");
            return 1;
        }
        GameObject? gridObject = host.World.FindByPath("Grid");
        HexGrid? grid = gridObject?.GetComponent<HexGrid>();
        GameObject? ship = host.World.FindByPath("Ship");
        if (grid is null || ship is null)
        {
            Console.Error.WriteLine($"Zephran: the render benchmark needs a level (scene '{host.Scenes.Active.name}' has no grid or Ship).");
            return 1;
        }
        using (Host.Use(host)) Crowd.RemoveSpawners(host.World);
        double[] empty = Measure(frame, seconds);
        Console.Out.WriteLine("render bench, empty: " + drawing());
        using (Host.Use(host))
        {
            uint seed = 2463534242;
            Crowd.Spawn(host.World, Crowd.Cells(grid, ship.transform.position), lib.GetTemplate("enemies/enemy1b"), CrowdSize, still: false, ref seed);
        }
        double[] crowded = Measure(frame, seconds);
        Console.Out.WriteLine("render bench, with the crowd: " + drawing());
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render bench ({Raylib_cs.Raylib.GetScreenWidth()} × {Raylib_cs.Raylib.GetScreenHeight()}, {seconds:0.#} s each): " +
            $"empty median {Percentile(empty, 0.5):0.00} ms, p99 {Percentile(empty, 0.99):0.00} ms ({empty.Length} frames); " +
            $"{CrowdSize} enemies median {Percentile(crowded, 0.5):0.00} ms, p99 {Percentile(crowded, 0.99):0.00} ms ({crowded.Length} frames); " +
            $"ratio {Percentile(crowded, 0.5) / Percentile(empty, 0.5):0.00}× median, {Percentile(crowded, 0.99) / Percentile(empty, 0.99):0.00}× p99"));
        return 0;
    }

    private static double[] Measure(Action frame, float seconds)
    {
        for (int i = 0; i < WarmFrames; i++) frame();
        var times = new List<double>();
        long end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < end)
        {
            long t = Stopwatch.GetTimestamp();
            frame();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        double[] sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted;
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
}
