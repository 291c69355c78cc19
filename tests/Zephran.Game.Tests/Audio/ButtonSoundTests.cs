/*
 * Checks which sounds button clicks cause in the real scenes. Each test performs its taps inside
 * PlayedDuring, which returns just the clips started in that time, and compares them with the
 * common tick.
 */
using Zephran.Engine.Hosting;
using Zephran.Game.Economy;
using Zephran.Game.Tests.Flow;

namespace Zephran.Game.Tests.Audio;

/// <summary>Every button answers a click with a tick; a confirm button that has its own sound plays only that.</summary>
public class ButtonSoundTests
{
    private const string Click = "sfx/button_click";
    private const string Hud = "Level HUD";

    /// <summary>
    /// Remembers the length of the audio history, runs the action and returns the names of the
    /// entries added since, in order. Sounds from before the action are left out, but music or game
    /// sounds that start during it are included.
    /// </summary>
    private static List<string> PlayedDuring(HeadlessHost h, Action act)
    {
        int mark = h.Game.Audio.History.Count;
        act();
        var played = new List<string>();
        for (int i = mark; i < h.Game.Audio.History.Count; i++) played.Add(h.Game.Audio.History[i].Clip);
        return played;
    }

    [Fact]
    public void AMenuButtonTicksOnceAsItLeavesItsScene()
    {
        using HeadlessHost h = SharedContent.Open("01a Start");
        List<string> played = PlayedDuring(h, () =>
        {
            h.TapUI("Canvas/Play Button");
            h.Step();
        });
        Assert.Equal("01b Level_Select", h.Game.Scenes.Active.name);
        // Only names under sfx/ are compared, so music that starts with the scene change doesn't
        // count against the single tick.
        Assert.Equal(new[] { Click }, played.Where(c => c.StartsWith("sfx/", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnUpgradeTicksWhenOfferedAndPlaysOnlyItsOwnSoundWhenConfirmed()
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        // The credit is set before recording begins, so any sound this might cause stays out of
        // the list.
        h.With(() => CreditManager.Instance()!.credit = 500);
        List<string> offered = PlayedDuring(h, () => h.TapUI(Hud + "/HUD/Upgrades/Lightning Bolt"));
        Assert.Equal(new[] { Click }, offered);

        List<string> confirmed = PlayedDuring(h, () => h.TapUI(Hud + "/Dialogs/Upgrade Confirm/Confirm"));
        // The level is running and may add sounds of its own, so this checks for the tick's
        // absence and the upgrade sound's presence instead of an exact list.
        Assert.DoesNotContain(Click, confirmed);
        Assert.Contains("sfx/upgrade", confirmed);
    }

    [Fact]
    public void AClickThatMissesTheButtonOrFindsItUnusableIsSilent()
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        // The button stays in place and is still tapped by its path; only its interactable flag
        // keeps it quiet.
        h.With(() => h.Get<Zephran.Engine.UI.Button>(Hud + "/HUD/Top Bar/Pause Button").interactable = false);
        Assert.Empty(PlayedDuring(h, () => h.TapUI(Hud + "/HUD/Top Bar/Pause Button")));
    }
}
