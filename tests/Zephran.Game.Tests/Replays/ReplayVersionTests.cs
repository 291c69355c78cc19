/*
 * Checks the version text on its way through a replay: written from the build's version, read
 * back, and judged by GameReplays.Mismatch. Both tests start from ReplayTests.Sample, whose own
 * version is 1.2.3.
 */
using Zephran.Engine.Replays;
using Zephran.Game.Replays;

namespace Zephran.Game.Tests.Replays;

/// <summary>A replay names the version of the game that recorded it: the build's one version, the same the title
/// and --version show.</summary>
public class ReplayVersionTests
{
    [Fact]
    public void AReplayIsWrittenWithTheBuildsVersion()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Text);
        Assert.Equal(GameVersion.Text, GameReplays.Version);
        Replay r = ReplayTests.Sample();
        r.GameVersion = GameReplays.Version;
        Assert.Contains($"\"game\":\"{GameVersion.Text}\"", ReplayTests.Unpacked(ReplayFile.ToBytes(r)), StringComparison.Ordinal);
    }

    [Fact]
    public void AFileWithoutTheVersionStillReadsAndIsRefusedForPlaybackWithTheReason()
    {
        string json = ReplayTests.Unpacked(ReplayFile.ToBytes(ReplayTests.Sample()));
        string without = json.Replace("\"game\":\"1.2.3\",", "", StringComparison.Ordinal);
        // Proves that the Replace found the field; otherwise the test would go on with an
        // unchanged file.
        Assert.NotEqual(json, without);
        Replay? r = ReplayFile.Parse(ReplayTests.Packed(without), out string problem);
        Assert.True(r is not null, problem);
        Assert.Equal("", r!.GameVersion);
        // The replay's own content hash is passed as the expected one, so only the missing version
        // is left to object to.
        Assert.Contains("does not say which version", GameReplays.Mismatch(r, r.ContentHash, GameContent.Open()), StringComparison.Ordinal);
    }
}
