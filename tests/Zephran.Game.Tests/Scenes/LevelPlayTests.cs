/*
 * Plays shipped levels in a headless host, entering each through the title screen, steering only
 * by taps at world positions and reading the outcome from the live game objects. Two tests take
 * the first level to its end: both dock the craft first, and the result turns on whether it then
 * flies out again. The third steps three levels frame by frame for a fixed time and checks the
 * error log, the crowding of the board and the credits earned. Every test disposes the host it
 * creates, and manager singletons are fetched inside the host's With call.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Scenes;

/// <summary>The first level played through headlessly: once by a player who flies out and lets the turret work,
/// once by one who never leaves the Ship.</summary>
public class LevelPlayTests
{
    /// <summary>
    /// Equals BoardFixture.CellCentre(11, 11): x is 11 + 0.5 × 11 = 16.5 and z is 11 × 0.8662 =
    /// 9.5282.
    /// </summary>
    private static readonly Vector3 ShipAt = new(16.5f, 0f, 9.5282f);

    private static HeadlessHost Level(string scene) => ContentScene.LevelFromTitle(scene);

    private static bool Showing(HeadlessHost h, Func<GameObject?> panel) => ContentScene.Showing(h, panel);

    /// <summary>Flies the craft into the Ship by tapping it, and waits until it is docked.</summary>
    private static void Dock(HeadlessHost h, Player craft)
    {
        // The tap only starts the flight, so the docked flag is polled, and eight simulated
        // seconds without docking fail the test here rather than in a later, less telling
        // assertion.
        h.TapWorld(ShipAt);
        Assert.True(h.RunUntil(() => craft.isInShip, 8f), "the craft never reached the Ship");
    }

    [Fact]
    public void FlyingOutAndLettingTheTurretWorkWinsTheFirstLevel()
    {
        using HeadlessHost h = Level("02 Level_01");
        // Pinned to 1 so that the 2 expected after the victory can only come from winning this
        // level.
        h.With(() => GameControl.control!.levelReached = 1);
        h.Step(30);
        Player craft = h.Get<Player>("Zephran");
        Ship ship = h.Get<Ship>("Ship");
        Zephran.Game.Economy.CreditManager credits = h.With(() => Zephran.Game.Economy.CreditManager.Instance())!;
        // The first level starts with empty pockets, so its first earnings are what teach the upgrades.
        Assert.Equal(0, credits.credit);
        Dock(h, craft);
        Assert.False(craft.weaponActive);

        // This point is about 3.44 units from the Ship, further than the 3 units within which
        // Cells treats a tap as landing on the Ship.
        h.TapWorld(ShipAt + new Vector3(0.5f, 0f, -3.4f));
        Assert.True(h.RunUntil(() => !craft.isInShip, 5f));
        Assert.True(craft.weaponActive);

        Zephran.Game.Audio.MusicManager music = h.With(() => Zephran.Game.Audio.MusicManager.Instance())!;
        // Reference for the fade checked after the victory; that check needs at least 0.5 here,
        // because its upper bound is this value minus 0.5.
        float musicVolume = music.CurrentVolume;
        Assert.True(musicVolume > 0f);
        WinPanel win = h.With(() => WinPanel.Instance())!;
        // RunUntil ends as soon as the panel shows, so the assertions below describe the moment of
        // victory; 240 seconds is only the limit for giving up.
        bool won = h.RunUntil(() => Showing(h, () => win.winPanelObject), 240f);
        Assert.True(won, $"no victory: {h.With(() => EnemyCountManager.Instance()?.numberEnemiesDead)} dead, Ship health {ship.health.Value}");
        Assert.True(ship.health.Value > 0f);
        Assert.InRange(h.With(() => ScoreManager.Instance())!.numberStars, 1, 3);
        Assert.False(ship.dead);
        Assert.Empty(h.World.FindAllWithTag("Enemy"));
        Assert.Equal(2, h.With(() => GameControl.control)!.levelReached);
        Assert.Contains(h.Game.Audio.History, c => c.Clip == "sfx/victory");
        // Fading from half a second in, a fifth of the volume per second, for the rest of the four seconds.
        Assert.InRange(music.CurrentVolume, 0f, musicVolume - 0.5f);
        // The remembered volume must survive the fade to four decimals even though the current
        // volume has dropped.
        Assert.Equal(musicVolume, music.originalVolume2, 4);
        Assert.Contains(h.Game.Audio.History, c => c.Clip == "sfx/machine_gun");
        Assert.Contains(h.Game.Audio.History, c => c.Clip == "sfx/enemy_death");
        Assert.True(credits.credit > 0, $"no credits after a won level");
    }

    [Fact]
    public void StayingDockedLosesTheFirstLevel()
    {
        using HeadlessHost h = Level("02 Level_01");
        Ship ship = h.Get<Ship>("Ship");
        Dock(h, h.Get<Player>("Zephran"));
        LosePanel lose = h.With(() => LosePanel.Instance())!;
        bool lost = h.RunUntil(() => Showing(h, () => lose.losePanelObject), 240f);
        Assert.True(lost, $"no defeat: Ship health {ship.health.Value}, shield {ship.shield.Value}");
        Assert.True(h.Get<Player>("Zephran").isInShip);
        Assert.True(ship.dead);
        Assert.Equal(0f, ship.health.Value);
        Assert.Contains(h.Game.Audio.History, c => c.Clip == "sfx/defeat");
        Assert.Equal(0f, h.With(() => Zephran.Game.Audio.MusicManager.Instance())!.CurrentVolume);
        // A silent machine gun shows that the craft's weapon stayed off while docked, so the
        // defeat comes from not fighting.
        Assert.DoesNotContain(h.Game.Audio.History, c => c.Clip == "sfx/machine_gun");
        Assert.True(h.Find("Ship/Smoke").GetComponent<Zephran.Engine.Rendering.ParticleSystem>()!.isPlaying);
    }

    [Theory]
    [InlineData("02 Level_01")]
    [InlineData("02 Level_02")]
    [InlineData("02 Level_03")]
    public void EveryLevelFightsCleanlyForAMinuteAndAHalf(string scene)
    {
        using HeadlessHost h = Level(scene);
        // Cleared after loading, so only errors logged during the fight itself count.
        h.Game.Log.Clear();
        Zephran.Game.Economy.CreditManager credits = h.With(() => Zephran.Game.Economy.CreditManager.Instance())!;
        int start = credits.credit;
        // From level 2 on the craft starts docked; the fight starts when it flies out.
        if (h.Get<Player>("Zephran").isInShip) h.TapWorld(ShipAt + new Vector3(0.5f, 0f, -3.4f));
        int mostEnemies = 0;
        // Runs 90 × 60 = 5400 single frames instead of one long run, so the peak enemy count is
        // sampled after every frame and a brief crowd is not missed.
        for (int i = 0; i < 90 * 60; i++)
        {
            h.Step();
            mostEnemies = Math.Max(mostEnemies, h.World.CountWithTag("Enemy"));
        }
        Assert.Empty(h.Game.Log.Errors);
        Assert.True(mostEnemies >= 3, $"at most {mostEnemies} enemies on the board at once");
        Assert.True(credits.credit > start, "the turret never killed anything");
    }
}
