/*
 * Tests how winning a level turns the ship's health into stars, unlocks the next level and saves
 * progress. Each case runs a headless host and changes the game's static state inside h.With. A
 * victory takes two calls: LevelManager.WinLevel raises levelReached where due and saves, then
 * ModalManager.RestartQuitNext rates the health bar and stores the stars in GameControl. Cases
 * that check stars in the saved file need both, in that order. The last cases follow the
 * GameControl holder across scene changes and from one host to the next.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

public class StarsAndProgressTests
{
    private static HeadlessHost Level(string name = "02 Level_01", float health = 1f)
    {
        HeadlessHost h = FlowScenes.Host();
        h.LoadScene(name);
        h.Step();
        // Set after the first frame, so that start-up work in that frame cannot overwrite it.
        h.Get<ProgressBar>("Canvas/Health").Value = health;
        return h;
    }

    /// <summary>
    /// Values just under and at each limit show that the limits are inclusive: 0.4999 gives one
    /// star and 0.5 two, 0.8999 two and 0.9 three. A win with an empty bar still gets one.
    /// </summary>
    [Theory]
    [InlineData(0.4999f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.8999f, 2)]
    [InlineData(0.9f, 3)]
    [InlineData(1.0f, 3)]
    [InlineData(0f, 1)]
    public void TheShipsHealthAtVictoryGivesTheStars(float health, int stars)
    {
        using HeadlessHost h = Level(health: health);
        h.With(() => ModalManager.Instance()!.RestartQuitNext());
        // The rating must agree in three places: the score, the dialog's star group and the stored
        // table, where level 1 is entry 0.
        Assert.Equal(stars, h.With(() => ScoreManager.Instance()!.numberStars));
        Assert.Equal(stars, h.Get<ProgressGroup>("Canvas/Win/Dialog/Stars").achieved);
        Assert.Equal(stars, h.With(() => GameControl.control!.numberStarsPerLevel[0]));
    }

    /// <summary>
    /// A stored 3 outlasts health 0.6, which is worth two stars, while a stored 2 rises to 3 at
    /// full health. An unrated entry, 0, gives way even to the lowest rating.
    /// </summary>
    [Theory]
    [InlineData(3, 0.6f, 3)]
    [InlineData(2, 1f, 3)]
    [InlineData(2, 0.6f, 2)]
    [InlineData(0, 0.1f, 1)]
    public void OnlyABetterRatingReplacesTheStoredOne(int stored, float health, int kept)
    {
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene("02 Level_02");
        h.Step();
        h.Get<ProgressBar>("Canvas/Health").Value = health;
        h.With(() =>
        {
            // Level 2 sits at build index 4, so its rating goes to entry 1.
            GameControl.control!.numberStarsPerLevel[1] = stored;
            ModalManager.Instance()!.RestartQuitNext();
            Assert.Equal(kept, GameControl.control.numberStarsPerLevel[1]);
        });
    }

    [Fact]
    public void ALevelBeyondTheStoredTableGrowsTheTable()
    {
        using HeadlessHost h = Level("02 Level_03", 0.95f);
        h.With(() =>
        {
            // One entry has no room for level 3, which is entry 2. The table must grow, keep its 3
            // and fill the skipped level 2 with 0.
            GameControl.control!.numberStarsPerLevel = new[] { 3 };
            ModalManager.Instance()!.RestartQuitNext();
            Assert.Equal(new[] { 3, 0, 3 }, GameControl.control.numberStarsPerLevel);
        });
        Assert.DoesNotContain(h.Game.Log.Errors, e => !e.StartsWith("There needs to be one active", StringComparison.Ordinal));
    }

    /// <summary>
    /// Winning level 3 with 3 reached gives 4. Winning level 2 with 3 reached is a replay, so the
    /// reached level stays and nothing is saved.
    /// </summary>
    [Theory]
    [InlineData("02 Level_03", 3, 4, true)]
    [InlineData("02 Level_02", 3, 3, false)]
    [InlineData("02 Level_01", 1, 2, true)]
    public void WinningUnlocksTheNextLevelOnlyFromTheHighestOne(string scene, int reached, int after, bool savedByWin)
    {
        using HeadlessHost h = Level(scene);
        h.With(() =>
        {
            GameControl.control!.levelReached = reached;
            // RestartQuitNext is left out because it saves too, which would hide whether WinLevel
            // wrote the file.
            LevelManager.Instance()!.WinLevel();
            Assert.Equal(after, GameControl.control.levelReached);
            Assert.Equal(savedByWin, File.Exists(GameControl.FilePath));
        });
    }

    /// <summary>A level started without the level-select screen (a scripted play-through from the command line)
    /// used to win without unlocking anything: nothing had read the stored progress, so the reached level was 0.
    /// The win reads it first, as the screen would have, and adds to it.</summary>
    [Theory]
    [InlineData("02 Level_01", 0, 2)]
    [InlineData("02 Level_01", 4, 4)]
    [InlineData("02 Level_03", 3, 4)]
    public void AWinWithoutTheLevelSelectScreenRecordsProgressAsOneFromIt(string scene, int stored, int after)
    {
        using HeadlessHost h = Level(scene);
        if (stored > 0)
        {
            var stars = new int[36];
            // Reaching level n means n - 1 levels were won: stored 4 gives entries 0 to 2 two
            // stars each.
            for (int i = 0; i < stored - 1; i++) stars[i] = 2;
            h.With(() =>
            {
                Directory.CreateDirectory(Path.GetDirectoryName(GameControl.FilePath)!);
                // Written after the scene has started and without touching GameControl, so these
                // values reach the result only if the win reads the file.
                File.WriteAllBytes(GameControl.FilePath, PlayerDataFile.Write(new PlayerData { levelReached = stored, numberStarsPerLevel = stars }));
            });
        }
        h.With(() =>
        {
            LevelManager.Instance()!.WinLevel();
            ModalManager.Instance()!.RestartQuitNext();
        });
        Assert.True(PlayerDataFile.TryRead(File.ReadAllBytes(h.With(() => GameControl.FilePath)), out PlayerData? saved, out string problem), problem);
        Assert.Equal(after, saved!.levelReached);
        // Stars already earned stay; the level just won has its own.
        int won = Zephran.Game.Autoplay.BalanceReport.LevelNumber(scene);
        for (int level = 1; level < stored; level++)
            if (level != won) Assert.Equal(2, saved.numberStarsPerLevel[level - 1]);
        Assert.InRange(saved.numberStarsPerLevel[won - 1], 1, 3);
    }

    [Fact]
    public void AFreshFirstThreeStarWinWritesTheKnownFile()
    {
        using HeadlessHost h = Level(health: 1f);
        h.With(() =>
        {
            GameControl.control!.levelReached = 1;
            // The victory sequence: unlock (and save), then the dialog with its stars (and save again).
            LevelManager.Instance()!.WinLevel();
            ModalManager.Instance()!.RestartQuitNext();
        });
        byte[] file = File.ReadAllBytes(h.With(() => GameControl.FilePath));
        var stars = new int[36];
        stars[0] = 3;
        // Comparing with the writer's own output would still pass if the format changed, so the
        // length and two byte offsets are pinned as well.
        Assert.Equal(PlayerDataFile.Write(new PlayerData { levelReached = 2, numberStarsPerLevel = stars }), file);
        Assert.Equal(263, file.Length);
        Assert.Equal(2, BitConverter.ToInt32(file, 99));
        Assert.Equal(3, BitConverter.ToInt32(file, 118));
    }

    [Fact]
    public void TheFirstHolderSurvivesSceneChangesAndLaterCopiesRemoveThemselves()
    {
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene("01a Start");
        h.Step();
        GameControl first = h.With(() => GameControl.control!);
        h.With(() =>
        {
            // These marks are set on this instance alone, so finding them later shows that the
            // data came through the scene change, not merely some holder.
            first.levelReached = 6;
            first.numberStarsPerLevel[4] = 2;
            SceneManager.LoadScene("02 Level_01");
        });
        h.Step(2);

        h.With(() =>
        {
            Assert.Same(first, GameControl.control);
            Assert.Equal(6, GameControl.control!.levelReached);
            Assert.Equal(2, GameControl.control.numberStarsPerLevel[4]);
            // A copy brought in by the new scene and not removed would count as a second holder
            // here.
            Assert.Single(Component.FindObjectsByType<GameControl>());
        });
        Assert.True(first.gameObject.activeInHierarchy);
    }

    [Fact]
    public void AHolderFromAnotherGameOnTheSameThreadIsNotMistakenForThisOnesHolder()
    {
        using (HeadlessHost earlier = FlowScenes.Host())
        {
            earlier.LoadScene("01a Start");
            earlier.Step();
        }
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene("01a Start");
        h.Step();
        h.With(() =>
        {
            Assert.NotNull(GameControl.control);
            // A reference left by the earlier host would also be non-null, so the holder's object
            // must belong to this host's world.
            Assert.Same(h.World, GameControl.control!.gameObject.world);
        });
    }
}
