using BenchmarkDotNet.Attributes;

namespace Zephran.Bench.Frame;

/// <summary>One headless frame of the stress scene: the level with nothing in it (and so with the craft flown by taps), 300 enemies that cannot die, and
/// 300 that die and are replaced. The scene is warmed for two seconds first, so pools and buffers have grown.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private StressScene scene = null!;

    [Params("Empty level", "Empty, taps", "300 steady", "300 churn")]
    public string Variant { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        scene = Variant switch
        {
            "Empty level" => new StressScene(0, churn: false),
            "Empty, taps" => new StressScene(0, churn: false, taps: true),
            "300 steady" => new StressScene(300, churn: false),
            _ => new StressScene(300, churn: true),
        };
        for (int i = 0; i < 120; i++) scene.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public int OneFrame()
    {
        scene.Step();
        return scene.Alive;
    }
}
