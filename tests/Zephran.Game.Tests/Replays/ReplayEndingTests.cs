using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Replays;
using Zephran.Game.Autoplay;
using Zephran.Game.Flow;
using Zephran.Game.Replays;

namespace Zephran.Game.Tests.Replays;

/// <summary>However a level run ends, the replay it leaves checks out: played again in a fresh game it comes to the
/// same outcome and the same final state. A run left through Next or the menu's Quit used to end half a frame into
/// the next scene, and a run that pressed "Save replay" used to show another message when replayed.</summary>
public class ReplayEndingTests
{
    private const string WinPanel = "Level HUD/Dialogs/Win/Dialog/Panel/";
    private const string MenuPanel = "Level HUD/Dialogs/Menu/Dialog/Panel/";

    public static TheoryData<string, string> Endings() => new()
    {
        { "won", "victory" },
        { "lost", "defeat" },
        { "Next", "victory" },
        { "Menu", "running" },
        { "Restart", "running" },
        { "Save replay", "victory" },
        { "Details", "victory" },
        { "D", "victory" },
        { "Escape", "running" },
        { "closed", "running" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EveryEndingLeavesAReplayThatChecksOut(string ending, string outcome)
    {
        string level = ending == "lost" ? "02 Level_02" : "02 Level_01";
        using HeadlessHost h = Recording(level);
        string folder = Path.Combine(h.Game.DataPath, GameReplays.FolderName);
        string run = Path.Combine(folder, "run-00001" + ReplayFile.Extension);
        var files = new List<string> { run };
        switch (ending)
        {
            case "won":
            case "lost":
                PlayOut(h, ending == "won" ? PilotKind.Expert : PilotKind.Idle);
                // Kept the moment the level is decided, before anything else happens.
                Assert.True(File.Exists(run), "no replay was written when the level was decided");
                break;
            case "Next":
                PlayOut(h, PilotKind.Expert);
                h.RunSeconds(1.5f);
                h.TapUI(WinPanel + "Next Level Button");
                h.Step(3);
                Assert.Equal("02 Level_02", h.ActiveScene.name);
                break;
            case "Menu":
            case "Restart":
                h.RunSeconds(6f);
                h.TapUI("Level HUD/HUD/Top Bar/Menu Button");
                h.RunSeconds(1f);
                h.TapUI(MenuPanel + (ending == "Menu" ? "Quit Button" : "Restart Button"));
                h.Step(3);
                if (ending == "Menu") Assert.Equal("01b Level_Select", h.ActiveScene.name);
                else
                {
                    h.RunSeconds(4f);
                    Close(h);
                }
                break;
            case "Save replay":
                PlayOut(h, PilotKind.Expert);
                h.RunSeconds(1.5f);
                h.TapUI(WinPanel + "Save Replay Button");
                h.Step(2);
                files.Add(Path.Combine(folder, "Saved", "02_Level_01-victory" + ReplayFile.Extension));
                // The run goes on past the save (its message shows) and ends later: both replays must check out.
                h.RunSeconds(1f);
                Close(h);
                break;
            case "Details":
                PlayOut(h, PilotKind.Expert);
                h.RunSeconds(1.5f);
                h.TapUI(WinPanel + "Details Button");
                h.RunSeconds(1f);
                Close(h);
                break;
            case "D":
                // The Details button's key presses the button with a tap of its own, which is not recorded.
                PlayOut(h, PilotKind.Expert);
                h.RunSeconds(1.5f);
                h.PressKey(Key.D);
                h.RunSeconds(1f);
                Close(h);
                break;
            case "Escape":
                h.RunSeconds(5f);
                h.PressKey(Key.Escape);
                h.RunSeconds(1f);
                Close(h);
                break;
            case "closed":
                // The window's close button, SIGTERM and the end of --frames all end the run between two frames.
                h.RunSeconds(8f);
                Close(h);
                break;
        }
        Assert.True(!h.Errors.Any(), string.Join("\n", h.Errors));
        foreach (string file in files)
        {
            Replay? r = ReplayFile.Read(file, out string problem);
            Assert.True(r is not null, problem);
            Assert.Equal(outcome, r!.Outcome);
            ReplayCheckResult check = ReplayCheck.Run(r, GameContent.Open());
            Assert.True(check.Same, $"{ending}: {Path.GetFileName(file)} replays as {check.Outcome} {check.StateHash}, recorded {r.Outcome} {r.FinalStateHash}");
        }
    }

    /// <summary>A run that leaves for another level hands the next level's run the input its first frame took and
    /// the pointer where it was, so the next level's replay checks out too.</summary>
    [Fact]
    public void TheRunAfterNextChecksOutToo()
    {
        using HeadlessHost h = Recording("02 Level_01");
        PlayOut(h, PilotKind.Expert);
        h.RunSeconds(1.5f);
        h.TapUI(WinPanel + "Next Level Button");
        h.Step(3);
        var run = new PilotedRun(h.Game, Pilot.Create(PilotKind.Expert));
        run.PlayOut(10 * 60);
        Close(h);
        Replay? r = ReplayFile.Read(Path.Combine(h.Game.DataPath, GameReplays.FolderName, "run-00002" + ReplayFile.Extension), out string problem);
        Assert.True(r is not null, problem);
        Assert.Equal("02 Level_02", r!.Scene);
        Assert.Contains(r.Events, e => e.Kind == ReplayEventKind.PointerMove && e.Frame == r.Start.FrameCount + 1);
        Assert.True(ReplayCheck.Run(r, GameContent.Open()).Same);
    }

    /// <summary>A recording game on a data folder of its own, in the level, reached through the title screen.</summary>
    private static HeadlessHost Recording(string level)
    {
        var h = new HeadlessHost(GameContent.Open(), new GameHostOptions
        {
            PersistPreferences = false,
            Seed = 99,
            ScreenWidth = 1280,
            ScreenHeight = 800,
            Unattended = true,
        });
        GameReplays.Record(h.Game, "test-content");
        h.LoadScene("01a Start");
        h.Step(2);
        h.With(() => SceneManager.LoadScene(level));
        h.Step();
        Assert.Equal(level, h.ActiveScene.name);
        return h;
    }

    private static void PlayOut(HeadlessHost h, PilotKind pilot)
    {
        var run = new PilotedRun(h.Game, Pilot.Create(pilot));
        RunResult result = run.PlayOut(6 * 60 * 60);
        Assert.NotEqual(RunOutcome.Running, result.Outcome);
    }

    private static void Close(HeadlessHost h) => h.With(() => h.Game.Replays!.Finish());
}
