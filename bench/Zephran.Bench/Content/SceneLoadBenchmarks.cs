using BenchmarkDotNet.Attributes;
using Zephran.Engine;
using Zephran.Engine.Content;
using Zephran.Engine.Hosting;
using Zephran.Game;

namespace Zephran.Bench.Content;

/// <summary>
/// What a scene change costs: building a level's objects from the cached plan (a board of 331 designed tiles and
/// 66 border tiles, the Ship, the craft, the HUD), and the whole load with the first frame, where the board
/// generator copies its ~400 tile templates.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private ContentLibrary lib = null!;
    private HeadlessHost host = null!;

    [Params("02 Level_01", "02 Level_03", "01b Level_Select")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        lib = GameContent.Open();
        host = new HeadlessHost(lib);
        host.With(() => lib.BuildScene(Scene)); // parse, check and build templates once
        gridHost = new HeadlessHost(lib);
        gridHost.LoadScene(Scene);
        grid = gridHost.World.FindByPath("Grid")?.GetComponent<Zephran.Game.Board.HexGrid>();
        buildGrid = typeof(Zephran.Game.Board.HexGrid).GetMethod("CreateGrid", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
    }

    private HeadlessHost gridHost = null!;
    private Zephran.Game.Board.HexGrid? grid;
    private System.Reflection.MethodInfo? buildGrid;

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        gridHost.Dispose();
    }

    [Benchmark]
    public int BuildFromCachedPlan() => host.With(() => lib.BuildScene(Scene).Count);

    [Benchmark]
    public int LoadAndRunFirstFrame()
    {
        host.LoadScene(Scene);
        host.Step();
        return host.World.Objects.Count;
    }

    /// <summary>The loaded level's pathfinding grid built again over the same colliders: two physics questions per
    /// cell, which is most of a level's load. Through reflection, as the grid builds itself only when created.</summary>
    [Benchmark]
    public int BuildGrid()
    {
        if (grid is null) return 0;
        gridHost.With(() => buildGrid!.Invoke(grid, null));
        return grid.MaxSize;
    }

    [Benchmark]
    public int OpenFolderAndLoadCold()
    {
        ContentLibrary fresh = GameContent.Open();
        using var h = new HeadlessHost(fresh);
        h.LoadScene(Scene);
        h.Step();
        return h.World.Objects.Count;
    }
}
