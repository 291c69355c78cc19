/*
 * Tests the menu, victory and defeat dialogs, the pause button, the clock and the confirm panel on
 * the small scenes from FlowScenes. Each test opens its own host and either taps a control or
 * calls the manager directly, then reads the time scale, the active objects and the message text.
 * A dialog slides in, so tests let it settle before tapping it, and a scene change shows only
 * after a further step. The time scale is shared by pause and menu, which is why several tests
 * open one on top of the other.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Flow;
using Zephran.Game.UI;

namespace Zephran.Game.Tests.Flow;

public class LevelFlowTests
{
    /// <summary>
    /// Loads the scene and runs one frame, so tests begin with a scene that is already running. The
    /// caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost Level(string name = "02 Level_01")
    {
        HeadlessHost h = FlowScenes.Host();
        h.LoadScene(name);
        h.Step();
        return h;
    }

    /// <summary>Lets an opened dialog finish sliding in before it is tapped.</summary>
    private static void Settle(HeadlessHost h) => h.RunSeconds(0.6f);

    private static string Message(HeadlessHost h) => h.Get<Text>("Canvas/Message").text;

    [Fact]
    public void MenuStopsTimeAndCancelResumesItWithAMessage()
    {
        using HeadlessHost h = Level();
        h.With(() => ModalManager.Instance()!.RestartQuitCancel());
        // Read without a step in between: time stops inside the call that opens the menu.
        Assert.Equal(0f, h.Game.Time.timeScale);
        Assert.True(h.Find("Canvas/Menu/Dialog").activeSelf);
        Assert.Equal("What would you like to do?", h.Get<Text>("Canvas/Menu/Dialog/Text").text);

        Settle(h);
        h.TapUI("Canvas/Menu/Dialog/Cancel");

        Assert.Equal(1f, h.Game.Time.timeScale);
        Assert.Equal("Cancelled", Message(h));
        Assert.False(h.Find("Canvas/Menu/Dialog").activeSelf);
    }

    [Fact]
    public void AMenuOpenedWhilePausedStaysPausedOnCancel()
    {
        using HeadlessHost h = Level();
        h.TapUI("Canvas/Pause/Button");
        Assert.Equal(0f, h.Game.Time.timeScale);
        h.With(() => ModalManager.Instance()!.RestartQuitCancel());
        Settle(h);
        h.TapUI("Canvas/Menu/Dialog/Cancel");
        // The menu opened with time already at 0, and cancelling goes back to the state it found
        // instead of always setting 1.
        Assert.Equal(0f, h.Game.Time.timeScale);
        Assert.Equal("Cancelled", Message(h));
    }

    [Theory]
    [InlineData("Restart", "02 Level_01", "Restart level")]
    [InlineData("Quit", "01b Level_Select", "Quit to main menu")]
    public void LeavingFromAPausedMenuLoadsWithTimeRunning(string button, string scene, string message)
    {
        using HeadlessHost h = Level();
        h.TapUI("Canvas/Pause/Button");
        h.With(() => ModalManager.Instance()!.RestartQuitCancel());
        Settle(h);
        h.TapUI("Canvas/Menu/Dialog/" + button);
        // Time scale and message are checked before the step, while the old scene is still loaded.
        // The 0 left by pause and menu must be gone by then, or the next scene would start frozen.
        Assert.Equal(1f, h.Game.Time.timeScale);
        Assert.Equal(message, Message(h));
        h.Step();
        Assert.Equal(scene, h.ActiveScene.name);
    }

    [Fact]
    public void NextLevelFromTheVictoryDialogGoesOnAndTheLastLevelRollsTheCredits()
    {
        using HeadlessHost h = Level("02 Level_02");
        // Starts at level 2 so that one host covers both cases: Next leads to level 3, and from
        // there, the last level in these scenes, to the credits.
        h.With(() => ModalManager.Instance()!.RestartQuitNext());
        Assert.Equal("VICTORY!", h.Get<Text>("Canvas/Win/Dialog/Text").text);
        Settle(h);
        h.TapUI("Canvas/Win/Dialog/Next");
        Assert.Equal("Next Level", Message(h));
        h.Step();
        Assert.Equal("02 Level_03", h.ActiveScene.name);

        h.With(() => ModalManager.Instance()!.RestartQuitNext());
        Settle(h);
        h.TapUI("Canvas/Win/Dialog/Next");
        h.Step();
        Assert.Equal("03 Credits", h.ActiveScene.name);
    }

    [Fact]
    public void VictoryAndDefeatKeepTimeRunningAndSlideTheirDialogIn()
    {
        using HeadlessHost h = Level();
        // The resting place has to be read before opening, because opening moves the dialog away
        // by the slide's offset at once.
        Vector2 rest = h.Get<RectTransform>("Canvas/Lose/Dialog").anchoredPosition;
        h.With(() => ModalManager.Instance()!.RestartQuit());
        Assert.Equal(1f, h.Game.Time.timeScale);
        Assert.Equal("DEFEAT!", h.Get<Text>("Canvas/Lose/Dialog/Text").text);
        var rect = h.Get<RectTransform>("Canvas/Lose/Dialog");
        var slide = h.Get<PanelSlide>("Canvas/Lose/Dialog");
        Assert.Equal(rest + slide.offset, rect.anchoredPosition);
        h.Step(5);
        // After five frames the dialog must be on its way, at least one unit from both its start
        // and its resting place. A jump to either end would fail.
        Assert.InRange(rect.anchoredPosition.Y - rest.Y, 1f, slide.offset.Y - 1f);
        h.RunSeconds(1f);
        Assert.Equal(rest, rect.anchoredPosition);

        h.TapUI("Canvas/Lose/Dialog/Restart");
        Assert.False(h.Find("Canvas/Lose/Dialog").activeSelf);
        h.Step();
        h.With(() => ModalManager.Instance()!.RestartQuit());
        // The restarted level opens its dialog displaced again, so the slide starts from the
        // beginning and not from where the last one ended.
        Assert.Equal(rest + slide.offset, h.Get<RectTransform>("Canvas/Lose/Dialog").anchoredPosition);
    }

    [Fact]
    public void ReopeningADialogLeavesExactlyTheActionAndTheCloseOnEachButton()
    {
        using HeadlessHost h = Level();
        h.With(() =>
        {
            ModalManager m = ModalManager.Instance()!;
            m.RestartQuitCancel();
            m.RestartQuitCancel();
        });
        // One listener is the button's action and the other closes the dialog. If opening only
        // added listeners, the second opening would leave four and the action would run twice.
        Assert.Equal(2, h.Get<Button>("Canvas/Menu/Dialog/Cancel").onClick.ListenerCount);
        Assert.Equal(2, h.Get<Button>("Canvas/Menu/Dialog/Restart").onClick.ListenerCount);
        Settle(h);
        h.TapUI("Canvas/Menu/Dialog/Cancel");
        Assert.False(h.Find("Canvas/Menu/Dialog").activeSelf);
        // The second opening found the game already stopped by the first, so cancelling keeps it stopped.
        Assert.Equal(0f, h.Game.Time.timeScale);
    }

    [Fact]
    public void PauseTogglesTimeThePanelAndTheButton()
    {
        using HeadlessHost h = Level();
        h.TapUI("Canvas/Pause/Button");
        Assert.Equal(0f, h.Game.Time.timeScale);
        Assert.True(h.Find("Canvas/Pause/Paused").activeSelf);
        Assert.False(h.Find("Canvas/Pause/Button").activeSelf);

        // The same method pauses and resumes. It is called directly here because the pause button
        // is hidden while the game is paused.
        h.With(() => PauseButton.Instance()!.Pause());
        Assert.Equal(1f, h.Game.Time.timeScale);
        Assert.False(h.Find("Canvas/Pause/Paused").activeSelf);
        Assert.True(h.Find("Canvas/Pause/Button").activeSelf);
        Assert.True(h.Get<Button>("Canvas/Pause/Button").enabled);
    }

    [Fact]
    public void ResumingWhileThePreGamePanelIsUpKeepsTheGameStopped()
    {
        using HeadlessHost h = Level();
        h.TapUI("Canvas/Pause/Button");
        h.With(() =>
        {
            // With the pre-game panel active, resuming still closes the paused panel and brings
            // the button back, but the time scale stays at 0.
            h.Find("Canvas/PreGame").SetActive(true);
            PauseButton.Instance()!.Pause();
        });
        Assert.Equal(0f, h.Game.Time.timeScale);
        Assert.False(h.Find("Canvas/Pause/Paused").activeSelf);
        Assert.True(h.Find("Canvas/Pause/Button").activeSelf);
    }

    [Theory]
    [InlineData(59.7f, "0:59")]
    [InlineData(61f, "1:01")]
    [InlineData(0f, "0:00")]
    [InlineData(125.4f, "2:05")]
    public void TheClockShowsMinutesAndSeconds(float played, string shown)
    {
        using HeadlessHost h = Level();
        // Despite its name, timeLeft counts up. It is set one frame short so that the step lands
        // on the wanted time: 125.4 seconds show as 2:05. 59.7 shows as 0:59, so the running clock
        // drops the fraction.
        h.With(() => TimeManager.Instance()!.timeLeft = played - GameHost.FixedDeltaTime);
        h.Step();
        Assert.Equal(shown, h.Get<Text>("Canvas/Clock").text);
    }

    [Theory]
    [InlineData(0f, 2.5f, "0:02")]
    [InlineData(0f, 3.5f, "0:04")]
    [InlineData(1f, 0.5f, "1:00")]
    [InlineData(2f, 58.5f, "2:58")]
    [InlineData(0f, 59f, "0:59")]
    public void HalfSecondsOnTheClockRoundToTheEvenNeighbour(float minutes, float seconds, string shown)
    {
        // Called directly, Format receives the fraction and rounds it itself, with halves going to
        // the even number: 2.5 gives 02 and 3.5 gives 04.
        Assert.Equal(shown, TimeManager.Format(minutes, seconds));
    }

    [Fact]
    public void TheClockStandsStillWhilePaused()
    {
        using HeadlessHost h = Level();
        h.RunSeconds(1f);
        h.TapUI("Canvas/Pause/Button");
        float at = h.With(() => TimeManager.Instance()!.timeLeft);
        // Three seconds of frames at time scale 0 must add nothing to the clock.
        h.RunSeconds(3f);
        Assert.Equal(at, h.With(() => TimeManager.Instance()!.timeLeft));
    }

    [Fact]
    public void ConfirmPairRunsTheGivenActionOnceAndOnlyTheNewestOne()
    {
        using HeadlessHost h = Level();
        int first = 0, second = 0;
        ConfirmPanel panel = h.Get<ConfirmPanel>("Canvas/Confirm");
        Transform at = h.Find("Canvas/Upgrade Button").transform;
        // The panel takes the action to run, the transform to appear over, and whether the offer
        // can be used. The Yes button is centred on that transform.
        h.With(() => panel.Confirm(() => first++, at, true));
        Assert.True(h.Find("Canvas/Confirm/Yes").activeSelf);
        Assert.True(h.Find("Canvas/Confirm/No").activeSelf);
        h.With(() => Assert.Equal(h.Get<RectTransform>("Canvas/Upgrade Button").CanvasRect.center,
            h.Get<RectTransform>("Canvas/Confirm/Yes").CanvasRect.center));

        h.TapUI("Canvas/Confirm/Yes/Button");
        Assert.Equal(1, first);
        Assert.False(h.Find("Canvas/Confirm/Yes").activeSelf);
        Assert.False(h.Find("Canvas/Confirm/No").activeSelf);

        h.With(() => panel.Confirm(() => second++, at));
        h.TapUI("Canvas/Confirm/Yes/Button");
        // A first count of 2 would mean the earlier action was still attached when the second
        // offer was confirmed.
        Assert.Equal((1, 1), (first, second));

        h.With(() => panel.Confirm(() => first++, at));
        // No closes the pair and runs neither action, so both counts stay as they were.
        h.TapUI("Canvas/Confirm/No/Button");
        Assert.Equal((1, 1), (first, second));
        Assert.False(h.Find("Canvas/Confirm/Yes").activeSelf);
    }

    [Fact]
    public void AnUnusableOfferShowsNothingAndKeepsTheEarlierListeners()
    {
        using HeadlessHost h = Level();
        int earlier = 0, refused = 0;
        ConfirmPanel panel = h.Get<ConfirmPanel>("Canvas/Confirm");
        Transform at = h.Find("Canvas/Upgrade Button").transform;
        h.With(() => panel.Confirm(() => earlier++, at));
        // A refused offer returns without touching the open pair, so Yes still runs the earlier
        // action: the counts end at 1 and 0.
        h.With(() => panel.Confirm(() => refused++, at, false));
        h.TapUI("Canvas/Confirm/Yes/Button");
        Assert.Equal((1, 0), (earlier, refused));
        // Repeated with the pair closed by the tap above, to show that a refused offer does not
        // open it either.
        h.With(() => panel.Confirm(() => refused++, at, false));
        Assert.False(h.Find("Canvas/Confirm/Yes").activeSelf);
    }
}
