/*
 * Runs the shipped scenes from the title screen to the victory dialog, mostly by tapping the HUD
 * as a player would. Tests open a scene through SharedContent, tap or press a key, run time for
 * dialogs to slide in, and then check the active scene, the time scale and the dialogs. Scene
 * changes are read only after a step. The later tests also look at the progress file: the debug
 * key and the preview scene must leave none, while a real win writes one with a fixed layout.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

/// <summary>The level scenes from content with their HUD, driven through its buttons.</summary>
public class LevelSceneTests
{
    private const string Hud = "Level HUD";

    private static HeadlessHost Open(string scene) => SharedContent.Open(scene);

    [Fact]
    public void FromTheTitleScreenPlayLeadsToLevelSelectAndOnIntoTheFirstLevel()
    {
        using HeadlessHost h = Open("01a Start");
        h.TapUI("Canvas/Play Button");
        h.Step();
        Assert.Equal("01b Level_Select", h.ActiveScene.name);

        h.TapUI("Canvas/Chapters/Chapter 1/Level 1 Button");
        h.TapUI("Canvas/Play Button");
        h.Step();
        Assert.Equal("02 Level_01", h.ActiveScene.name);
        // The level brings its own dialog manager, so finding one shows that the scene was really
        // built and not just named.
        Assert.NotNull(h.With(() => ModalManager.Instance()));
    }

    [Fact]
    public void TheMenuButtonStopsTimeAndCancelResumesItWithCancelledShown()
    {
        using HeadlessHost h = Open("02 Level_01");
        h.RunSeconds(0.5f);
        h.TapUI(Hud + "/HUD/Top Bar/Menu Button");
        Assert.Equal(0f, h.Game.Time.timeScale);
        Assert.Equal("What would you like to do?", h.Get<Text>(Hud + "/Dialogs/Menu/Dialog/Panel/Question").text);

        // Lets the dialog finish sliding in before its button is tapped. The slide has to advance
        // even though the menu holds the time scale at 0.
        h.RunSeconds(0.6f);
        h.TapUI(Hud + "/Dialogs/Menu/Dialog/Panel/Cancel Button");
        Assert.Equal(1f, h.Game.Time.timeScale);
        Text message = h.Get<Text>(Hud + "/Dialogs/Message");
        Assert.Equal("Cancelled", message.text);
        // Full opacity right after cancelling: the message must be visible and not just have its
        // text set.
        Assert.Equal(1f, message.color.a);
        Assert.False(h.Find(Hud + "/Dialogs/Menu/Dialog").activeSelf);
    }

    [Theory]
    [InlineData("Restart Button", "02 Level_01")]
    [InlineData("Quit Button", "01b Level_Select")]
    public void LeavingThroughTheMenuOfAPausedLevelStartsTheNextSceneRunning(string button, string scene)
    {
        using HeadlessHost h = Open("02 Level_01");
        h.TapUI(Hud + "/HUD/Top Bar/Pause Button");
        // The menu is opened from the paused panel, so both have stopped time before the level is
        // left.
        h.TapUI(Hud + "/Dialogs/Paused/Menu Button");
        h.RunSeconds(0.6f);
        h.TapUI(Hud + "/Dialogs/Menu/Dialog/Panel/" + button);
        h.Step();
        Assert.Equal(scene, h.ActiveScene.name);
        Assert.Equal(1f, h.Game.Time.timeScale);
        h.RunSeconds(0.5f);
        // Half a second into the new scene, no script may have logged that a manager it looks up
        // is missing.
        Assert.DoesNotContain(h.Errors, e => e.Contains("There needs to be one active", StringComparison.Ordinal));
    }

    [Fact]
    public void PauseAndResumeThroughTheHudAndTheMenuFromThePausedPanelKeepsThePause()
    {
        using HeadlessHost h = Open("02 Level_01");
        h.TapUI(Hud + "/HUD/Top Bar/Pause Button");
        Assert.Equal(0f, h.Game.Time.timeScale);
        Assert.True(h.Find(Hud + "/Dialogs/Paused").activeSelf);

        h.TapUI(Hud + "/Dialogs/Paused/Menu Button");
        h.RunSeconds(0.6f);
        h.TapUI(Hud + "/Dialogs/Menu/Dialog/Panel/Cancel Button");
        // Cancelling returns to the paused state; only the resume button below sets time going
        // again.
        Assert.Equal(0f, h.Game.Time.timeScale);

        h.TapUI(Hud + "/Dialogs/Paused/Resume Button");
        Assert.Equal(1f, h.Game.Time.timeScale);
        Assert.False(h.Find(Hud + "/Dialogs/Paused").activeSelf);
        Assert.True(h.Find(Hud + "/HUD/Top Bar/Pause Button").activeSelf);
    }

    [Fact]
    public void TheDebugKeyDoesNothingForAPlayer()
    {
        using HeadlessHost h = Open("02 Level_01");
        h.PressKey(Key.F9);
        h.RunSeconds(0.5f);
        Assert.False(h.Find(Hud + "/Dialogs/Win/Dialog").activeSelf);
        // The key must not count as a win behind the scenes either, which a written progress file
        // would show.
        Assert.False(File.Exists(h.With(() => GameControl.FilePath)));
    }

    [Fact]
    public void InDeveloperModeTheDebugKeyShowsTheVictoryDialogWithoutSavingAnything()
    {
        // Built directly because developer mode is a host option that has to be set before the
        // scene loads.
        using var h = new HeadlessHost(SharedContent.Library,
            new GameHostOptions { PersistPreferences = false, DeveloperMode = true });
        h.LoadScene("02 Level_01");
        h.Step();
        h.PressKey(Key.F9);
        Assert.True(h.Find(Hud + "/Dialogs/Win/Dialog").activeSelf);
        Assert.Equal("VICTORY!", h.Get<Text>(Hud + "/Dialogs/Win/Dialog/Panel/Title").text);
        Assert.False(File.Exists(h.With(() => GameControl.FilePath)));
        Assert.Equal(1f, h.Game.Time.timeScale);
    }

    [Fact]
    public void ThePreviewSceneOpensTheVictoryDialogWithThreeStarsAndSavesNothing()
    {
        using HeadlessHost h = Open("Victory Preview");
        // Nothing is tapped here: the preview scene opens the dialog by itself within a second.
        h.RunSeconds(1f);
        Assert.True(h.Find(Hud + "/Dialogs/Win/Dialog").activeSelf);
        Assert.Equal(3, h.Get<ProgressGroup>(Hud + "/Dialogs/Win/Dialog/Panel/Stars").achieved);
        Assert.False(File.Exists(h.With(() => GameControl.FilePath)));
    }

    [Fact]
    public void AFirstThreeStarWinOfTheFirstLevelWritesTheKnownProgressFile()
    {
        using HeadlessHost h = Open("02 Level_01");
        // The path is taken from the running host, so the file read later is the one this game
        // writes.
        string path = h.With(() => GameControl.FilePath);
        h.With(() =>
        {
            // What the level-select screen makes of a first run: level 1 reached, nothing won yet.
            GameControl.control!.levelReached = 1;
            EnemyCountManager counter = EnemyCountManager.Instance()!;
            counter.numberEnemiesDead = counter.sumEnemies;
        });
        // The win is noticed by the running level and the dialog follows some time later, so the
        // test waits for it, up to ten seconds.
        Assert.True(h.RunUntil(() => h.Find(Hud + "/Dialogs/Win/Dialog").activeSelf, 10f));

        byte[] file = File.ReadAllBytes(path);
        // Pins the file byte by byte, so a change in length or field order fails here. The number
        // at 99 is 2, where level 1 was reached before the win, and the one at 118 is 3, like the
        // stars shown. The range 122..262 leaves out its end, so it covers 140 zero bytes, and the
        // last byte is checked on its own.
        Assert.Equal(263, file.Length);
        Assert.Equal(2, BitConverter.ToInt32(file, 99));
        Assert.Equal(3, BitConverter.ToInt32(file, 118));
        Assert.All(file[122..262], b => Assert.Equal(0, b));
        Assert.Equal(0x0B, file[262]);
        Assert.Equal(3, h.Get<ProgressGroup>(Hud + "/Dialogs/Win/Dialog/Panel/Stars").achieved);
    }
}
