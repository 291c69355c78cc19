/*
 * Covers moving between scenes by the back key and by the level manager. The tests load a scene,
 * step once so that it is running, send the input or call, step again and then compare the active
 * scene's name. Most use the small scenes built by FlowScenes, while the open-panel test needs the
 * real level-select content.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;

namespace Zephran.Game.Tests.Flow;

public class BackKeyTests
{
    [Theory]
    [InlineData("03 Credits", "01a Start")]
    [InlineData("01b Level_Select", "01a Start")]
    [InlineData("02 Level_01", "02 Level_01")]
    public void TheBackKeyLeavesTheMenusAndDoesNothingInALevel(string from, string to)
    {
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene(from);
        h.Step();
        h.PressKey(Key.Escape);
        h.Step();
        Assert.Equal(to, h.ActiveScene.name);
        // Leaving a menu must not also count as quitting, which the same key does on the title
        // screen.
        Assert.False(h.Game.QuitRequested);
    }

    [Theory]
    [InlineData("Canvas/Options Button", "Canvas/Settings/Panel")]
    [InlineData("Canvas/Accessibility/Open Button", "Canvas/Accessibility/Panel")]
    public void TheBackKeyClosesAPanelOpenOverLevelSelectBeforeItLeavesTheScreen(string open, string panel)
    {
        // It used to leave for the title screen at once, with the panel still open and its changes dropped.
        using HeadlessHost h = SharedContent.Open("01b Level_Select");
        h.TapUI(open);
        h.Step();
        Assert.True(h.Find(panel).activeInHierarchy);

        h.PressKey(Key.Escape);
        // Several frames pass here, so the test also shows that one press closes the panel without
        // going on to leave the screen.
        h.RunSeconds(0.2f);
        Assert.Equal("01b Level_Select", h.ActiveScene.name);
        Assert.False(h.Find(panel).activeInHierarchy);

        h.PressKey(Key.Escape);
        h.Step();
        Assert.Equal("01a Start", h.ActiveScene.name);
    }

    [Fact]
    public void OnTheTitleScreenTheBackKeyQuits()
    {
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene("01a Start");
        h.Step();
        h.PressKey(Key.Escape);
        Assert.True(h.Game.QuitRequested);
    }

    [Fact]
    public void HoldingTheBackKeyTakesOneStepBackAndDoesNotGoOnToQuit()
    {
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene("03 Credits");
        h.Step();
        int loads = 0;
        // Subscribed after the credits scene has loaded, so the count holds only the loads that
        // the held key causes.
        h.Game.Scenes.SceneLoaded += _ => loads++;
        h.HoldKey(Key.Escape, true);
        h.RunSeconds(1f);
        Assert.Equal("01a Start", h.ActiveScene.name);
        Assert.Equal(1, loads);
        Assert.False(h.Game.QuitRequested);

        // The key must go up before it can count as a new press. This second press is made on the
        // title screen, so it quits.
        h.HoldKey(Key.Escape, false);
        h.Step();
        h.PressKey(Key.Escape);
        Assert.True(h.Game.QuitRequested);
    }
}

/// <summary>
/// Tests scene changes that do not come from a key: the timed move to the next scene and the step
/// back to the previous one. Both follow the order of FlowScenes.Names.
/// </summary>
public class SceneStepTests
{
    [Fact]
    public void AScheduledNextLevelLoadsAfterItsDelayInGameTimeAndTheScreenStaysAwake()
    {
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene("03 Credits");
        // The delay is 2 s of game time. After 1.5 s the clock is frozen, so the next 3 s add
        // nothing, and the last 0.6 s bring the total to 2.1 s and trigger the load.
        h.Get<Zephran.Game.Flow.LevelManager>("Managers").autoLoadNextLevelAfter = 2f;
        h.Step();
        Assert.True(h.Game.Screen.keepAwake);
        h.RunSeconds(1.5f);
        h.With(() => Time.timeScale = 0f);
        h.RunSeconds(3f);
        Assert.Equal("03 Credits", h.ActiveScene.name);
        h.With(() => Time.timeScale = 1f);
        h.RunSeconds(0.6f);
        Assert.Equal("02 Level_01", h.ActiveScene.name);
    }

    [Theory]
    [InlineData("02 Level_01", "03 Credits")]
    [InlineData("01b Level_Select", "01a Start")]
    [InlineData("01a Start", "01a Start")]
    public void PreviousGoesOneSceneBackAndNowhereFromTheFirst(string from, string to)
    {
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene(from);
        h.Step();
        h.With(() => Zephran.Game.Flow.LevelManager.Instance()!.LoadPreviousLevel());
        h.Step();
        Assert.Equal(to, h.ActiveScene.name);
        // Staying on the first scene is not enough: the step back must also not have tried to load
        // a scene that does not exist.
        Assert.DoesNotContain(h.Game.Log.Errors, e => e.Contains("couldn't be loaded", StringComparison.Ordinal));
    }
}
