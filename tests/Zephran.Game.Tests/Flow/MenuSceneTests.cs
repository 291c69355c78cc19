/*
 * Loads scenes from the shared content, taps a button or presses Escape, and checks which scene is
 * active or whether the game was asked to quit. Scene changes are read after one further step, the
 * quit request directly after the input.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;

namespace Zephran.Game.Tests.Flow;

/// <summary>The menu scenes from content, driven through their buttons.</summary>
public class MenuSceneTests
{
    private static HeadlessHost Open(string scene) => SharedContent.Open(scene);

    [Fact]
    public void PlayOnTheTitleScreenLeadsToLevelSelect()
    {
        using HeadlessHost h = Open("01a Start");
        h.TapUI("Canvas/Play Button");
        h.Step();
        Assert.Equal("01b Level_Select", h.ActiveScene.name);
    }

    [Theory]
    [InlineData("01a Start", "Canvas/Credits Button", "03 Credits")]
    [InlineData("03 Credits", "Canvas/Back Button", "01a Start")]
    [InlineData("01b Level_Select", "Canvas/Back Button", "01a Start")]
    public void MenuButtonsGoWhereTheySay(string from, string button, string to)
    {
        using HeadlessHost h = Open(from);
        h.TapUI(button);
        h.Step();
        Assert.Equal(to, h.ActiveScene.name);
    }

    [Fact]
    public void QuitOnTheTitleScreenQuits()
    {
        using HeadlessHost h = Open("01a Start");
        h.TapUI("Canvas/Quit Button");
        Assert.True(h.Game.QuitRequested);
    }

    /// <summary>
    /// The level case expects the same scene before and after: Escape there must neither leave the
    /// level nor quit. The quit check applies to all three cases.
    /// </summary>
    [Theory]
    [InlineData("03 Credits", "01a Start")]
    [InlineData("01b Level_Select", "01a Start")]
    [InlineData("02 Level_01", "02 Level_01")]
    public void TheBackKeyInEachSceneFromContent(string from, string to)
    {
        using HeadlessHost h = Open(from);
        h.PressKey(Key.Escape);
        h.Step();
        Assert.Equal(to, h.ActiveScene.name);
        Assert.False(h.Game.QuitRequested);
    }

    /// <summary>
    /// The title screen is the exception to the cases above: Escape ends the game here instead of
    /// changing scene.
    /// </summary>
    [Fact]
    public void TheBackKeyOnTheTitleScreenFromContentQuits()
    {
        using HeadlessHost h = Open("01a Start");
        h.PressKey(Key.Escape);
        Assert.True(h.Game.QuitRequested);
    }
}
