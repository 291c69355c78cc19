using Zephran.Desktop.Tests.Support;

namespace Zephran.Desktop.Tests;

/// <summary>Watching a replay in the real window: the watcher's keys arrive as the window's key events (the
/// playback's own logic is tested headless in ReplayViewerTests).</summary>
public class ReplayWatchWindowTests
{
    [KeyFact]
    public void EscapeLeavesAWatchedReplayThatStandsOnItsEnd()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        GameRun played = GameProcess.Run(new[] { "--headless", "--scene", "02 Level_01", "--frames", "120", "--data-dir", tmp.Path }, withDisplay: false);
        Assert.True(played.ExitCode == 0, played.Errors);
        string file = Path.Combine(tmp.Path, "Replays", "run-00001.zreplay");

        using PrivateDisplay display = PrivateDisplay.Start(out string reason) ?? throw new InvalidOperationException(reason);
        // Without --frames the window stands on the replay's end until the watcher leaves; only the key ends it.
        GameRun watched = GameProcess.Run(new[] { "--replay", file }, null, display.Name,
            () =>
            {
                Thread.Sleep(3000);
                XKeyboard.TapWhenWindowShows(display.Name, XKeyboard.Escape, TimeSpan.FromSeconds(30));
            }, timeoutSeconds: 60);
        Assert.True(watched.ExitCode == 0, watched.Errors);
        Assert.DoesNotContain("unexpected error", watched.Errors, StringComparison.Ordinal);
    }
}
