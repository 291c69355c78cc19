/*
 * Drives a headless game with taps, key presses and direct calls to check which open dialog takes
 * the input. Every test opens its own host, brings dialogs up, and reads the outcome from
 * activeInHierarchy and from UI.TopModal, which is null once no dialog holds the input. The two
 * tests inside a level call CloseLevelStart first, so that the start panel is out of the way.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Flow;
using Zephran.Game.Tests.Flow;

namespace Zephran.Game.Tests.UI;

public class DialogStackTests
{
    [Fact]
    public void WithOptionsOpenNothingUnderItAnswersAndEscapeClosesOnlyIt()
    {
        // The accessibility button used to stay clickable over the options dialog and open a second dialog on it.
        using HeadlessHost h = SharedContent.Open("01b Level_Select");
        // Measured while no dialog is open; the later taps go to this bare screen point, so
        // whatever lies on top there receives them.
        Vector2 accessibility = h.ScreenPointOfUI("Canvas/Accessibility/Open Button");
        h.TapUI("Canvas/Options Button");
        h.Step();
        Assert.True(h.Find("Canvas/Settings").activeInHierarchy);
        // Drawn over the accessibility button too, not only taking its clicks.
        Transform canvas = h.Find("Canvas").transform;
        Assert.Same(h.Find("Canvas/Settings").transform, canvas.GetChild(canvas.childCount - 1));

        h.Tap(accessibility);
        h.Step(3);
        Assert.False(h.Find("Canvas/Accessibility/Panel").activeInHierarchy);
        Assert.True(h.With(() => h.Game.UI.IsPointerOverUI(new Vector2(2, 2))));

        h.PressKey(Key.Escape);
        h.RunSeconds(0.2f);
        Assert.False(h.Find("Canvas/Settings").activeInHierarchy);
        Assert.Equal("01b Level_Select", h.ActiveScene.name);
        Assert.Null(h.With(() => h.Game.UI.TopModal));

        // The same point now opens the panel, which proves that the earlier tap was stopped by the
        // dialog and did not simply miss the button.
        h.Tap(accessibility);
        h.Step(3);
        Assert.True(h.Find("Canvas/Accessibility/Panel").activeInHierarchy);
    }

    [Fact]
    public void TheInLevelMenuTakesThePauseKeyAndTheBoardFromUnderItAndEscapeCancelsIt()
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        CloseLevelStart(h);
        h.With(() => ModalManager.Instance()!.RestartQuitCancel());
        h.Step();
        GameObject menu = h.Find("Level HUD/Dialogs/Menu/Dialog");
        Assert.True(menu.activeInHierarchy);
        Assert.Same(menu, h.With(() => h.Game.UI.TopModal));

        // Pausing is tried by button and by key, since either could slip past the menu.
        h.TapUI("Level HUD/HUD/Top Bar/Pause Button");
        h.PressKey(Key.P);
        h.RunSeconds(0.2f);
        Assert.False(h.Find("Level HUD/Dialogs/Paused").activeInHierarchy);

        h.PressKey(Key.Escape);
        h.RunSeconds(0.5f);
        Assert.False(h.Find("Level HUD/Dialogs/Menu/Dialog").activeInHierarchy);
        Assert.Equal(1f, h.With(() => Time.timeScale));
    }

    [Fact]
    public void ADialogOpenedOverAnotherGivesTheInputBackToItWhenItCloses()
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        CloseLevelStart(h);
        GameObject paused = h.Find("Level HUD/Dialogs/Paused");
        GameObject menu = h.Find("Level HUD/Dialogs/Menu/Dialog");
        h.With(() => paused.SetActive(true));
        h.With(() => menu.SetActive(true));
        Assert.Same(menu, h.With(() => h.Game.UI.TopModal));
        // Switched off through a parent: it tells nobody, but it no longer takes the input.
        h.With(() => menu.transform.parent!.gameObject.SetActive(false));
        // The menu's own active flag is still set here, so TopModal has to respect inactive
        // parents to arrive at the paused dialog.
        Assert.Same(paused, h.With(() => h.Game.UI.TopModal));
        h.With(() => paused.SetActive(false));
        Assert.Null(h.With(() => h.Game.UI.TopModal));
    }

    /// <summary>
    /// Taps Start only if the panel is up, so a level without it showing just runs on for 0.3 s.
    /// </summary>
    internal static void CloseLevelStart(HeadlessHost h)
    {
        GameObject info = h.Find("Level Start/Canvas/Info");
        if (info.activeInHierarchy) h.TapUI("Level Start/Canvas/Info/Panel/Start Button");
        h.RunSeconds(0.3f);
        Assert.False(info.activeInHierarchy);
    }
}
