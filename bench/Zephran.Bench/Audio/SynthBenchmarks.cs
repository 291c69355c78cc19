using BenchmarkDotNet.Attributes;
using Zephran.Engine.Audio;
using Zephran.Game;

namespace Zephran.Bench.Audio;

/// <summary>
/// Rendering the game's own recipes as they ship: the longest music loop (40 s) and a level loop (30 s) should
/// each take well under a second, and a short effect a millisecond or two.
/// </summary>
[MemoryDiagnoser]
public class SynthBenchmarks
{
    private string menu = null!, chapter1 = null!, laser = null!;

    [GlobalSetup]
    public void Setup()
    {
        string audio = System.IO.Path.Combine(GameContent.FindContentRoot(), "audio");
        menu = File.ReadAllText(System.IO.Path.Combine(audio, "music", "menu.json"));
        chapter1 = File.ReadAllText(System.IO.Path.Combine(audio, "music", "chapter1.json"));
        laser = File.ReadAllText(System.IO.Path.Combine(audio, "sfx", "laser.json"));
    }

    [Benchmark]
    public int MenuLoop() => Synthesizer.FromJson("music/menu", menu).Samples.Length;

    [Benchmark]
    public int Chapter1Loop() => Synthesizer.FromJson("music/chapter1", chapter1).Samples.Length;

    [Benchmark]
    public int LaserShot() => Synthesizer.FromJson("sfx/laser", laser).Samples.Length;
}
