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
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int BuildFromCachedPlan() => host.With(() => lib.BuildScene(Scene).Count);

    [Benchmark]
    public int LoadAndRunFirstFrame()
    {
        host.LoadScene(Scene);
        host.Step();
        return host.World.Objects.Count;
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
