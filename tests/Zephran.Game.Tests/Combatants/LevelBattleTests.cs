using System.Numerics;
using Xunit.Abstractions;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Board;
using Zephran.Game.Combatants;
using Zephran.Game.Economy;
using Zephran.Game.Flow;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Combatants;

/// <summary>The later levels played through headlessly with the craft's own two turrets, no upgrades or pickups: a
/// pilot who stays near the Ship and keeps moving toward the enemy closest to it wins; one who hides in the Ship
/// loses.</summary>
public class LevelBattleTests
{
    private static readonly Vector3 ShipAt = new(16.5f, 0f, 9.5282f);
    private static readonly Vector3 BesideShip = ShipAt + new Vector3(0.5f, 0f, -3.4f);
    private readonly ITestOutputHelper output;

    public LevelBattleTests(ITestOutputHelper output) => this.output = output;

    private static HeadlessHost Level(string scene) => ContentScene.LevelFromTitle(scene);

    private static bool Showing(HeadlessHost h, Func<GameObject?> panel) => ContentScene.Showing(h, panel);

    private static Vector3 WalkableNear(HeadlessHost h, Vector3 point) => Cells.WalkableNear(h, point, BesideShip);

    /// <summary>Every <paramref name="every"/> seconds the pilot taps a cell between the Ship and the enemy closest
    /// to it, at most <paramref name="leash"/> units out, so the gun keeps covering the Ship. Should the craft end up
    /// docked (an enemy or the Ship caught the tap, or the way there led through the Ship), the pilot taps its
    /// destination again.</summary>
    private void FlyActively(HeadlessHost h, float leash, float every, Func<bool> over, float maxSeconds)
    {
        Ship ship = h.Get<Ship>("Ship");
        Player craft = h.Get<Player>("Zephran");
        int period = (int)(every * 60);
        Vector3 destination = BesideShip;
        h.TapWorld(destination);
        for (int f = 0; f < maxSeconds * 60 && !h.With(over); f++)
        {
            if (craft.isInShip && f % 30 == 0) h.TapWorld(destination);
            if (f % period == 0)
            {
                Vector3? closest = h.With(() => GameObject.FindGameObjectsWithTag("Enemy")
                    .OrderBy(e => Vector3.DistanceSquared(e.transform.position, ShipAt))
                    .Select(e => (Vector3?)e.transform.position).FirstOrDefault());
                if (closest is Vector3 c)
                {
                    Vector3 d = c - ShipAt;
                    d.Y = 0;
                    float len = d.Length();
                    if (len > 0.01f)
                    {
                        destination = WalkableNear(h, ShipAt + d / len * MathF.Min(leash, MathF.Max(2.2f, len - 3f)));
                        h.TapWorld(destination);
                    }
                }
            }
            if (f % 600 == 0)
                output.WriteLine($"t={f / 60}s dead={h.With(() => EnemyCountManager.Instance()?.numberEnemiesDead)} " +
                                 $"on board={h.World.CountWithTag("Enemy")} shield={ship.shield.Value:0.00} " +
                                 $"health={ship.health.Value:0.00} energy={craft.energy.Value:0.00}");
            h.Step();
        }
    }

    [Theory]
    [InlineData("02 Level_02", 3.5f, 2f)]
    [InlineData("02 Level_02", 4.5f, 3f)]
    [InlineData("02 Level_03", 3.5f, 2f)]
    [InlineData("02 Level_03", 4.5f, 3f)]
    public void AnActivePilotWinsWithTheCraftsOwnTurrets(string scene, float leash, float every)
    {
        using HeadlessHost h = Level(scene);
        Ship ship = h.Get<Ship>("Ship");
        WinPanel win = h.With(() => WinPanel.Instance())!;
        LosePanel lose = h.With(() => LosePanel.Instance())!;
        FlyActively(h, leash, every, () => Showing(h, () => win.winPanelObject) || Showing(h, () => lose.losePanelObject), 200f);
        Assert.True(Showing(h, () => win.winPanelObject),
            $"no victory: {h.With(() => EnemyCountManager.Instance()?.numberEnemiesDead)} dead, Ship health {ship.health.Value}");
        Assert.True(ship.health.Value > 0f);
        Assert.Empty(h.World.FindAllWithTag("Enemy"));
        // A real fight: the enemies got through to the Ship at least once.
        Assert.True(ship.shield.Value < 1f || ship.health.Value < 1f || h.Game.Audio.History.Any(c => c.Clip == "sfx/ship_hit"),
            "the Ship was never touched");
    }

    [Theory]
    [InlineData("02 Level_02")]
    [InlineData("02 Level_03")]
    public void StayingDockedLoses(string scene)
    {
        using HeadlessHost h = Level(scene);
        Ship ship = h.Get<Ship>("Ship");
        Player craft = h.Get<Player>("Zephran");
        h.TapWorld(ShipAt);
        Assert.True(h.RunUntil(() => craft.isInShip, 8f), "the craft never reached the Ship");
        LosePanel lose = h.With(() => LosePanel.Instance())!;
        bool lost = h.RunUntil(() => Showing(h, () => lose.losePanelObject), 200f);
        Assert.True(lost, $"no defeat: Ship health {ship.health.Value}, shield {ship.shield.Value}");
        Assert.True(craft.isInShip);
        Assert.True(ship.dead);
        Assert.DoesNotContain(h.Game.Audio.History, c => c.Clip == "sfx/victory");
    }

    public static TheoryData<string> Levels() => new(GameContent.Open().SceneNames.Where(s => s.StartsWith("02 Level_", StringComparison.Ordinal)));
}
