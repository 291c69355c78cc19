using System.Diagnostics;
using System.Globalization;
using Zephran.Desktop.Rendering;
using Zephran.Desktop.UI;
using Zephran.Engine;
using Zephran.Engine.Content;
using Zephran.Game.Board;
using Zephran.Game.Demo;

namespace Zephran.Desktop;

/// <summary>Stopwatch ticks one frame spent in each pass: the step, the 3D view, the interface, and the rest up to
/// the shown frame (overlays and the buffer swap, which also waits for any rasterising still pending).</summary>
internal struct PassTimes
{
    public long Step, World, Interface, Present;
    /// <summary>Bytes the drawing of the frame allocated.</summary>
    public long DrawBytes;

    public readonly long Total => Step + World + Interface + Present;
}

/// <summary>
/// What drawing a crowd costs: the loaded level with its spawners removed is run and drawn for some seconds, then a
/// hundred enemies are added (chasing as in play) and it runs as long again; each frame is timed from the start of
/// its step to the end of its drawing, and the median and 99th percentile of both runs are printed side by side.
/// After each run, half as long again with the GPU waited for after every pass splits the frame into its passes,
/// and the interface's own time is split by the kind of thing drawn.
/// </summary>
internal static class RenderBench
{
    public const int CrowdSize = 100;
    private const int WarmFrames = 60;

    /// <summary>Frames stepped before each picture: the crowd has walked off its cells by then.</summary>
    private const int ShotFrames = 90;

    /// <param name="shot">With a file, the bench takes pictures instead of timing: the level empty, then with the crowd,
    /// each after the same number of frames, and a close-up of the crowd, so two builds can be compared pixel by pixel.</param>
    /// <param name="frame">Steps and draws one frame; with true, waits for the GPU after each pass; with a file, also
    /// writes the frame there. Null when that picture could not be written.</param>
    public static int Run(GameHost host, ISceneSource scenes, float seconds, string? shot, Func<bool, string?, PassTimes?> frame, SceneRenderer world, UIRenderer ui)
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
        if (shot is not null) return Pictures(host, grid, ship, lib, shot, frame);
        (long copied0, long partly0, long wholly0) = ui.CacheUse;
        InterfaceCost cost = MeasureInterface(frame, ui, seconds);
        (long copied, long partly, long wholly) = ui.CacheUse;
        float share = ui.CoveredShare;
        Phase empty = Measure(frame, world, ui, seconds);
        SpawnCrowd(host, grid, ship, lib);
        Phase crowded = Measure(frame, world, ui, seconds);
        TextWriter o = Console.Out;
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render bench ({Raylib_cs.Raylib.GetScreenWidth()} × {Raylib_cs.Raylib.GetScreenHeight()}, {seconds:0.#} s each): " +
            $"empty median {Percentile(empty.Frames, 0.5):0.00} ms, p99 {Percentile(empty.Frames, 0.99):0.00} ms ({empty.Frames.Length} frames); " +
            $"{CrowdSize} enemies median {Percentile(crowded.Frames, 0.5):0.00} ms, p99 {Percentile(crowded.Frames, 0.99):0.00} ms ({crowded.Frames.Length} frames); " +
            $"ratio {Percentile(crowded.Frames, 0.5) / Percentile(empty.Frames, 0.5):0.00}× median, {Percentile(crowded.Frames, 0.99) / Percentile(empty.Frames, 0.99):0.00}× p99"));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render bench interface cost (the empty level with it and without it, taking turns every {InterfaceRound} frames): " +
            $"median {cost.With.Median:0.00} vs {cost.Without.Median:0.00} ms, {cost.With.Median / cost.Without.Median:0.00}×; " +
            $"p99 {cost.With.P99:0.00} vs {cost.Without.P99:0.00} ms; GPU waited for, median {cost.WithWaited.Median:0.00} vs {cost.WithoutWaited.Median:0.00} ms, {cost.WithWaited.Median / cost.WithoutWaited.Median:0.00}×; " +
            $"processor time {cost.WithCpu:0.00} vs {cost.WithoutCpu:0.00} ms a frame, {cost.WithCpu / cost.WithoutCpu:0.00}×; " +
            $"interface frames {(ui.Cached ? $"copied {copied - copied0} ({share:P0} of the window's tiles), partly redrawn {partly - partly0}, wholly redrawn {wholly - wholly0}" : "all drawn straight (no picture kept)")}"));
        o.WriteLine(GpuFence.Available
            ? "render bench passes, the GPU waited for after each (median ms):  step     3D     UI   rest  frame"
            : "render bench passes (no glFinish found: rasterising falls into 'rest'; median ms):  step     3D     UI   rest  frame");
        o.WriteLine(empty.PassLine("empty"));
        o.WriteLine(crowded.PassLine($"{CrowdSize} enemies"));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render bench 3D by kind of work (CPU, ms per frame, unwaited runs): empty board {empty.Board:0.00}, models {empty.Models:0.00} ({empty.MovingModels} moving), effects {empty.Effects:0.00}; " +
            $"{CrowdSize} enemies board {crowded.Board:0.00}, models {crowded.Models:0.00} ({crowded.MovingModels} moving), effects {crowded.Effects:0.00}"));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render bench moving models hand over {empty.ModelVertices:0} corners and {empty.ModelTriangles:0} triangles a frame empty, {crowded.ModelVertices:0} and {crowded.ModelTriangles:0} with the crowd"));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render bench interface: {empty.DrawCalls:0.#} draw calls and {empty.Vertices:0} vertices a frame empty, {crowded.DrawCalls:0.#} and {crowded.Vertices:0} with the crowd; by kind of work (CPU, ms per frame, unwaited runs):"));
        o.WriteLine(empty.PartLine("empty"));
        o.WriteLine(crowded.PartLine($"{CrowdSize} enemies"));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render bench drawing allocates {empty.DrawBytes:0} bytes a frame empty, {crowded.DrawBytes:0} with the crowd; text layouts made {empty.Layouts:0.00} and {crowded.Layouts:0.00} a frame"));
        return 0;
    }

    /// <summary>Frames in a row with the interface shown, then as many without it, over and over: the machine is
    /// shared, and a load that comes and goes during the run then weighs on both sides alike.</summary>
    private const int InterfaceRound = 30;

    private readonly record struct Spread(double Median, double P99);

    private sealed record InterfaceCost(Spread With, Spread Without, Spread WithWaited, Spread WithoutWaited, double WithCpu, double WithoutCpu);

    private static InterfaceCost MeasureInterface(Func<bool, string?, PassTimes?> frame, UIRenderer ui, float seconds)
    {
        for (int i = 0; i < WarmFrames; i++) frame(false, null);
        var times = new[] { new List<double>(2048), new List<double>(2048), new List<double>(1024), new List<double>(1024) };
        var cpu = new double[2];
        var counted = new int[2];
        long end = Stopwatch.GetTimestamp() + (long)(seconds * 1.5 * Stopwatch.Frequency);
        bool hidden = false;
        for (int round = 0; Stopwatch.GetTimestamp() < end || round % 4 != 0; round++)
        {
            // Rounds go: shown, hidden, shown waited for, hidden waited for.
            hidden = round % 2 == 1;
            bool fenced = round % 4 >= 2;
            ui.Hidden = hidden;
            int side = hidden ? 1 : 0;
            frame(fenced, null);
            TimeSpan cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            for (int i = 0; i < InterfaceRound; i++)
            {
                PassTimes p = frame(fenced, null) ?? default;
                times[side + (fenced ? 2 : 0)].Add(Ms(p.Total));
            }
            if (!fenced)
            {
                cpu[side] += (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
                counted[side] += InterfaceRound;
            }
        }
        ui.Hidden = false;
        Spread Of(List<double> l)
        {
            double[] sorted = Sorted(l);
            return new Spread(Percentile(sorted, 0.5), Percentile(sorted, 0.99));
        }
        return new InterfaceCost(Of(times[0]), Of(times[1]), Of(times[2]), Of(times[3]), cpu[0] / Math.Max(1, counted[0]), cpu[1] / Math.Max(1, counted[1]));
    }

    private static void SpawnCrowd(GameHost host, HexGrid grid, GameObject ship, ContentLibrary lib)
    {
        using (Host.Use(host))
        {
            uint seed = 2463534242;
            Crowd.Spawn(host.World, Crowd.Cells(grid, ship.transform.position), lib.GetTemplate("enemies/enemy1b"), CrowdSize, still: false, ref seed);
        }
    }

    private static int Pictures(GameHost host, HexGrid grid, GameObject ship, ContentLibrary lib, string shot, Func<bool, string?, PassTimes?> frame)
    {
        string stem = Path.Combine(Path.GetDirectoryName(shot) ?? "", Path.GetFileNameWithoutExtension(shot));
        string emptyShot = stem + "-empty.png", closeUp = stem + "-closeup.png";
        for (int i = 1; i < ShotFrames; i++) frame(false, null);
        if (frame(false, emptyShot) is null) return Unwritten(emptyShot);
        SpawnCrowd(host, grid, ship, lib);
        for (int i = 1; i < ShotFrames; i++) frame(false, null);
        if (frame(false, shot) is null) return Unwritten(shot);
        // The middle of the window's upper half, four times as large: the crowd's nearest ring, pixel by pixel.
        Raylib_cs.Image img = Raylib_cs.Raylib.LoadImage(shot);
        int w = img.Width / 4, h = img.Height / 4;
        Raylib_cs.Raylib.ImageCrop(ref img, new Raylib_cs.Rectangle((img.Width - w) / 2f, img.Height / 4f - h / 2f, w, h));
        Raylib_cs.Raylib.ImageResizeNN(ref img, w * 4, h * 4);
        string? problem = ScreenshotWriter.Write(img, closeUp);
        Raylib_cs.Raylib.UnloadImage(img);
        if (problem is not null) return Unwritten(closeUp);
        Console.Out.WriteLine($"render bench pictures (after {ShotFrames} frames each): {emptyShot}, {shot}, {closeUp}");
        return 0;
    }

    private static int Unwritten(string path)
    {
        Console.Error.WriteLine($"Zephran: could not write the screenshot '{path}'.");
        return 1;
    }

    private sealed class Phase
    {
        public double[] Frames = [];
        public double[][] Passes = [];
        public double[] Parts = new double[UIDrawParts.Count];
        public double DrawCalls, Vertices, Layouts, DrawBytes, Board, Models, Effects, ModelVertices, ModelTriangles;

        public int MovingModels;

        public string PassLine(string name)
        {
            var s = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture, $"  {name,-12}"));
            foreach (double[] p in Passes) s.Append(string.Create(CultureInfo.InvariantCulture, $" {Percentile(p, 0.5),6:0.00}"));
            return s.ToString();
        }

        public string PartLine(string name)
        {
            var s = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture, $"  {name,-12}"));
            for (int i = 0; i < Parts.Length; i++)
                s.Append(string.Create(CultureInfo.InvariantCulture, $" {PartName((UIPart)i)} {Parts[i]:0.00}"));
            s.Append(string.Create(CultureInfo.InvariantCulture, $"; all {Parts.Sum():0.00}"));
            return s.ToString();
        }
    }

    private static string PartName(UIPart p) => p switch
    {
        UIPart.Layout => "layout",
        UIPart.TextLayout => "text layout",
        UIPart.Text => "text",
        UIPart.Boxes => "boxes",
        UIPart.Shadows => "shadows",
        UIPart.Shapes => "shapes",
        _ => "submit",
    };

    private static Phase Measure(Func<bool, string?, PassTimes?> frame, SceneRenderer world, UIRenderer ui, float seconds)
    {
        var run = new Phase();
        for (int i = 0; i < WarmFrames; i++) frame(false, null);
        ui.Parts.Reset();
        (long draws0, long vertices0, long layouts0) = (ui.DrawCalls, ui.Vertices, ui.LayoutsBuilt);
        (long board0, long models0, long effects0) = (world.StaticTicks, world.DynamicTicks, world.EffectTicks);
        (long corners0, long triangles0) = (world.ModelVertices, world.ModelTriangles);
        var times = new List<double>(4096);
        long bytes = 0;
        long end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < end)
        {
            PassTimes p = frame(false, null) ?? default;
            times.Add(Ms(p.Total));
            bytes += p.DrawBytes;
        }
        run.Frames = Sorted(times);
        for (int i = 0; i < UIDrawParts.Count; i++) run.Parts[i] = Ms(ui.Parts[(UIPart)i]) / Math.Max(1, times.Count);
        run.DrawCalls = (ui.DrawCalls - draws0) / (double)Math.Max(1, times.Count);
        run.Vertices = (ui.Vertices - vertices0) / (double)Math.Max(1, times.Count);
        run.Layouts = (ui.LayoutsBuilt - layouts0) / (double)Math.Max(1, times.Count);
        run.Board = Ms(world.StaticTicks - board0) / Math.Max(1, times.Count);
        run.Models = Ms(world.DynamicTicks - models0) / Math.Max(1, times.Count);
        run.Effects = Ms(world.EffectTicks - effects0) / Math.Max(1, times.Count);
        run.MovingModels = world.DynamicCount;
        run.ModelVertices = (world.ModelVertices - corners0) / (double)Math.Max(1, times.Count);
        run.ModelTriangles = (world.ModelTriangles - triangles0) / (double)Math.Max(1, times.Count);
        run.DrawBytes = bytes / (double)Math.Max(1, times.Count);

        var passes = new List<double>[5];
        for (int i = 0; i < passes.Length; i++) passes[i] = new List<double>();
        end = Stopwatch.GetTimestamp() + (long)(seconds / 2 * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < end)
        {
            PassTimes p = frame(true, null) ?? default;
            passes[0].Add(Ms(p.Step));
            passes[1].Add(Ms(p.World));
            passes[2].Add(Ms(p.Interface));
            passes[3].Add(Ms(p.Present));
            passes[4].Add(Ms(p.Total));
        }
        run.Passes = Array.ConvertAll(passes, Sorted);
        return run;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double[] Sorted(List<double> values)
    {
        double[] sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted;
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
}
