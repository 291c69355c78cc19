/*
 * Checks when the level clock must stand still, using the shipped first level in a headless host.
 * The first test takes window focus away and gives it back, watching the time scale, the paused
 * panel and the clock. The second ends the level by win or loss and lets time run on. Both act
 * first, run frames so the game can react, and only then read the results.
 */
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

/// <summary>The level pauses while the window is out of the player's attention, and the clock stops at the end.</summary>
public class FocusAndClockTests
{
    private const string Hud = "Level HUD";

    [Theory]
    [InlineData(false, 2f)] // running at 2×: paused while away, back at 2× on return
    [InlineData(true, 0f)]  // paused by the player before: stays paused on return
    public void LosingFocusPausesAndRegainingResumesOnlyItsOwnPause(bool pausedBefore, float afterReturn)
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        // One tap raises the speed from 1 to 2, so a resume that merely reset the scale to 1 would
        // fail the first case.
        h.TapUI(Hud + "/HUD/Top Bar/Speed Button");
        if (pausedBefore) h.TapUI(Hud + "/HUD/Top Bar/Pause Button");

        h.Game.Screen.hasFocus = false;
        h.RunSeconds(1f);
        Assert.Equal(0f, h.Game.Time.timeScale);
        Assert.True(h.Find(Hud + "/Dialogs/Paused").activeSelf);
        // Read after a full second away, then compared after another, so a clock that still crept
        // on would show.
        float clock = h.Get<TimeManager>("Level HUD/Managers").timeLeft;
        h.RunSeconds(1f);
        Assert.Equal(clock, h.Get<TimeManager>("Level HUD/Managers").timeLeft);

        h.Game.Screen.hasFocus = true;
        h.Step(2);
        Assert.Equal(afterReturn, h.Game.Time.timeScale);
        Assert.Equal(afterReturn == 0f, h.Find(Hud + "/Dialogs/Paused").activeSelf);
    }

    [Theory]
    [InlineData("lost")]
    [InlineData("won")]
    public void TheClockStopsAtTheFinishingTimeWhileTheDialogsLetTimeRun(string end)
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        h.RunSeconds(2f);
        h.With(() =>
        {
            EnemyCountManager counts = h.Get<EnemyCountManager>("Enemy Count Manager");
            // Making the dead count equal the level's total is what counts as a win, so no enemy
            // has to be fought.
            if (end == "won") counts.numberEnemiesDead = counts.sumEnemies;
            // Far beyond shield and hull together.
            else for (int i = 0; i < 50; i++) h.Get<Ship>("Ship").TakeDamage(1f);
        });
        h.Step();
        TimeManager clock = h.Get<TimeManager>(Hud + "/Managers");
        string shown = h.Get<Text>(Hud + "/HUD/Top Bar/Clock").text;
        float at = clock.timeLeft;
        // Time keeps running at scale 1 here, so an unchanged clock comes from the clock itself
        // and not from a pause.
        h.RunSeconds(6f);
        Assert.Equal(1f, h.Game.Time.timeScale);
        Assert.Equal(at, clock.timeLeft);
        Assert.Equal(shown, h.Get<Text>(Hud + "/HUD/Top Bar/Clock").text);
        Assert.True(clock.stopped);
    }
}
