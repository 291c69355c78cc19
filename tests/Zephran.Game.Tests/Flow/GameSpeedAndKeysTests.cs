using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

/// <summary>The speed toggle and the keys of the level's buttons, on the shipped first level.</summary>
public class GameSpeedAndKeysTests
{
    private const string Hud = "Level HUD";
    private const string Speed = Hud + "/HUD/Top Bar/Speed Button";

    /// <summary>One player action: a key, or a tap on a control by its short name.</summary>
    private static void Act(HeadlessHost h, string action)
    {
        switch (action)
        {
            case "speed": h.TapUI(Speed); break;
            case "pause": h.TapUI(Hud + "/HUD/Top Bar/Pause Button"); break;
            case "resume": h.TapUI(Hud + "/Dialogs/Paused/Resume Button"); break;
            case "menu": h.TapUI(Hud + "/HUD/Top Bar/Menu Button"); break;
            case "paused-menu": h.TapUI(Hud + "/Dialogs/Paused/Menu Button"); break;
            case "cancel": h.TapUI(Hud + "/Dialogs/Menu/Dialog/Panel/Cancel Button"); break;
            case "restart": h.TapUI(Hud + "/Dialogs/Menu/Dialog/Panel/Restart Button"); break;
            default: h.PressKey(Enum.Parse<Key>(action)); break;
        }
        // Let a key's click land and an opened dialog finish sliding in.
        h.RunSeconds(0.6f);
    }

    // Each step: an action, then the time scale it leaves.
    [Theory]
    [InlineData("speed:2 speed:3 speed:1 F:2 F:3")]
    [InlineData("speed:2 pause:0 resume:2")]                 // resuming goes back to the chosen speed
    [InlineData("speed:2 P:0 Space:2 F:3 Space:0 F:0 P:3")]  // the paused panel covers the toggle: F waits
    [InlineData("F:2 menu:0 cancel:2")]                      // the menu's cancel brings the speed back
    [InlineData("F:2 Escape:0 Escape:2")]                    // Escape opens the menu, then cancels it
    [InlineData("F:2 F:3 pause:0 paused-menu:0 cancel:0 resume:3")] // a menu opened while paused leaves it paused
    [InlineData("F:2 P:0 Escape:2")]                         // Escape on the paused panel resumes
    [InlineData("F:2 menu:0 P:0 F:0 cancel:2")]              // pause and speed keys do nothing under the open menu
    public void SpeedFollowsTheToggleThroughPauseAndTheMenu(string steps)
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        foreach (string step in steps.Split(' '))
        {
            string[] parts = step.Split(':');
            Act(h, parts[0]);
            Assert.True(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) == h.Game.Time.timeScale,
                $"after '{step}' in '{steps}' the time scale is {h.Game.Time.timeScale}");
        }
    }

    [Fact]
    public void LeavingTheLevelAtSpeedStartsTheNextSceneAtOneTimes()
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        Act(h, "F");
        Act(h, "F");
        Assert.Equal(3f, h.Game.Time.timeScale);
        Act(h, "menu");
        Act(h, "restart");
        Assert.Equal("02 Level_01", h.ActiveScene.name);
        Assert.Equal(1f, h.Game.Time.timeScale);
        Assert.Equal("1×", h.Get<Text>(Speed + "/Label").text);
    }

    [Fact]
    public void AKeyUnderACoveredButtonDoesNothingAndTheTopmostOneTakesIt()
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        // The paused panel covers the top bar: F cannot reach the speed button, but the speed still shows 1×.
        Act(h, "P");
        Act(h, "F");
        Assert.Equal("1×", h.Get<Text>(Speed + "/Label").text);
        Assert.Equal(0f, h.Game.Time.timeScale);
        // Escape reaches the paused panel's resume, not the covered menu button.
        Act(h, "Escape");
        Assert.Equal(1f, h.Game.Time.timeScale);
        Assert.False(h.Find(Hud + "/Dialogs/Menu/Dialog").activeInHierarchy);
    }
}
