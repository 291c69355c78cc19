using Zephran.Desktop.Tests.Support;

namespace Zephran.Desktop.Tests;

/// <summary>Replays through the real program: a headless run keeps its replay, checking it comes out the same, and
/// a damaged file is refused with a reason rather than a crash.</summary>
public class ReplayProcessTests
{
    [Fact]
    public void ARecordedRunChecksOutTheSame()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        GameRun played = GameProcess.Run(new[] { "--headless", "--scene", "02 Level_01", "--autoplay", "--frames", "1500", "--data-dir", tmp.Path }, withDisplay: false);
        Assert.True(played.ExitCode == 0, played.Errors);
        string file = Path.Combine(tmp.Path, "Replays", "run-00001.zreplay");
        Assert.Contains("replay: " + file, played.Output, StringComparison.Ordinal);

        GameRun check = GameProcess.Run(new[] { "--headless", "--replay", file }, withDisplay: false);
        Assert.True(check.ExitCode == 0, check.Output + check.Errors);
        Assert.Matches(@"replay: ""02 Level_01"" running, 1500 frames, state [0-9a-f]{16} \(the same as recorded\)", check.Output);
        // The replayed run ends on the same result line as the run that was recorded.
        Assert.Equal(LastLine(played.Output), LastLine(check.Output));
    }

    private static string LastLine(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];

    [Fact]
    public void ADamagedReplayIsRefusedWithItsReason()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        string file = Path.Combine(tmp.Path, "broken.zreplay");
        File.WriteAllBytes(file, new byte[] { 0x1f, 0x8b, 8, 0, 1, 2, 3 });
        GameRun check = GameProcess.Run(new[] { "--headless", "--replay", file }, withDisplay: false);
        Assert.Equal(2, check.ExitCode);
        Assert.Contains("this replay cannot be played", check.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", check.Errors, StringComparison.Ordinal);
    }
}
