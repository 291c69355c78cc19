using Zephran.Desktop.Tests.Support;
using Zephran.Engine.Replays;

namespace Zephran.Desktop.Tests;

/// <summary>The window's input without the Linux hook, the path every other system takes: the window is polled
/// while it waits between frames, so taps shorter than a frame still reach the game.</summary>
public class PolledInputTests
{
    /// <summary>A window in the background draws ten frames a second; each tap is held 40 ms, so its press and release
    /// mostly fall within one frame, which with one poll a frame lost the tap (eight such taps all seen that way: well
    /// under one run in a thousand). 40 ms is far longer than any stretch the window goes unpolled, even on a loaded
    /// machine. The game's own replay of the run says what it took.</summary>
    [KeyFact]
    public void WithoutTheHookTapsShorterThanAFrameAreAllSeen()
    {
        const int taps = 8;
        using TempFolder tmp = GameProcess.NewTempFolder();
        string data = tmp.File("data");
        GameRun run;
        using (PrivateDisplay display = PrivateDisplay.Start(out string reason) ?? throw new InvalidOperationException(reason))
            run = GameProcess.Run(
                new[] { "--scene", "02 Level_01", "--size", "960x640", "--data-dir", data },
                new Dictionary<string, string> { ["ZEPHRAN_INPUT_HOOK"] = "off" }, display.Name, null, timeoutSeconds: 120,
                drive: pid =>
                {
                    try
                    {
                        // A board cell below the Ship, clear of the buttons; a pause of a few frames between taps.
                        XKeyboard.ClicksWhenWindowShows(display.Name, new Vector2(480, 470), taps, TimeSpan.FromMilliseconds(40),
                            TimeSpan.FromMilliseconds(330), TimeSpan.FromSeconds(60), focus: false);
                        Thread.Sleep(500);
                    }
                    finally
                    {
                        GameProcess.Stop(pid);
                    }
                });
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("Input is polled between frames (ZEPHRAN_INPUT_HOOK=off)", run.Output);
        string[] replays = Directory.GetFiles(Path.Combine(data, "Replays"), "*" + ReplayFile.Extension);
        Replay replay = ReplayFile.Read(Assert.Single(replays), out string problem) ?? throw new InvalidOperationException(problem);
        int downs = 0, ups = 0;
        foreach (ReplayEvent e in replay.Events)
        {
            if (e.Kind == ReplayEventKind.PointerDown) downs++;
            if (e.Kind == ReplayEventKind.PointerUp) ups++;
        }
        Assert.True(downs == taps && ups == taps, $"sent {taps} taps, the game took {downs} presses and {ups} releases");
        // The window really was in the background, drawing at its slow pace.
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Focus && e.X == 0);
    }
}
