namespace Zephran.Reliability.Tests;

/// <summary>Runs on its own: the monkey soak beside it measures the process's heap, which these runs would fill.</summary>
[CollectionDefinition(nameof(ProgressAndReplayToolTests), DisableParallelization = true)]
public sealed class AloneCollection;

/// <summary>Short runs of the bit-flip and replay-fuzz tools; their long forms are in docs/DEVELOPING.md.</summary>
[Collection(nameof(ProgressAndReplayToolTests))]
public sealed class ProgressAndReplayToolTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zephran-tools-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void NoFlippedBitOfARealSaveCostsProgressAndEachRepairIsOneLine()
    {
        // Spread over the whole file: header, names, the level counter and every rating.
        BitFlipReport r = BitFlipRun.Run(folder, flips: 96);
        Assert.True(r.Failures.Count == 0, string.Join("\n", r.Failures));
        Assert.Equal(0, r.Lost);
        Assert.Equal(96, r.Same + r.Repaired);
    }

    [Fact]
    public void DamagedReplaysAreRefusedByFieldAndNeverEscapeTheChecker()
    {
        ReplayFuzzReport r = ReplayFuzzer.Run(inputs: 400, seed: 5, folder);
        Assert.True(r.Failures.Count == 0, string.Join("\n", r.Failures));
        Assert.True(r.Refused > 0 && r.Differs + r.Same > 0, r.ToString());
    }
}
