/*
 * Plays shipped levels headlessly to check that pickups can be collected and used. The two play
 * tests enter a level through the title scene, wait until a pickup stands on the board, tap it so
 * the craft flies there, then press its button and the shared confirmation. Each step relies on
 * the count, energy and dialog state the one before it left, so their order matters. The last test
 * plays nothing and only inspects the spawners of each level scene.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Combatants;
using Zephran.Game.Economy;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Scenes;

/// <summary>Pickups in a shipped level, played through clicks at screen positions only: the craft flies into a
/// pickup, and the player uses it from its button and the confirmation beside it.</summary>
public class PickupPlayTests
{
    private const string Buttons = "Level HUD/HUD/Pickups/";
    private const string Confirm = "Level HUD/Dialogs/Pickup Confirm/Confirm";

    /// <summary>
    /// Gives null until an active, undestroyed object of exactly this name exists, which lets
    /// RunUntil poll it while waiting for a spawn.
    /// </summary>
    private static GameObject? FirstOnBoard(HeadlessHost h, string name) =>
        h.With(() => h.World.Objects.FirstOrDefault(o => o.name == name && !o.IsDestroyed && o.activeInHierarchy));

    [Fact]
    public void TheCraftCollectsAMedkitByFlyingIntoItAndTheButtonAndConfirmationRepairTheShip()
    {
        using HeadlessHost h = ContentScene.LevelFromTitle("02 Level_01");
        PickupManager m = h.With(() => PickupManager.Instance())!;
        Ship ship = h.Get<Ship>("Ship");
        Player craft = h.Get<Player>("Zephran");
        Assert.True(h.RunUntil(() => FirstOnBoard(h, "Medkit") != null, 40f), "no medkit appeared");
        // The object itself is kept, so the check after the flight can tell that this very kit was
        // destroyed.
        GameObject kit = FirstOnBoard(h, "Medkit")!;
        Assert.Equal("0", m.displayMedkits!.text);

        h.TapWorld(kit.transform.position);
        // The tap only sends the craft off; the count rises once it arrives, so the test waits on
        // the count and not for a fixed time.
        Assert.True(h.RunUntil(() => m.numberOfMedkits == 1, 10f), "the craft never collected the medkit");
        Assert.True(kit.IsDestroyed);
        Assert.Equal("1", m.displayMedkits.text);
        Assert.Equal(Color.green, m.displayMedkits.color);
        Assert.Contains(h.Game.Audio.History, c => c.Clip == "sfx/pickup");

        // With the Ship unhurt the button offers nothing.
        h.With(() => ship.health.Value = 1f);
        h.TapUI(Buttons + "Medkit Button");
        Assert.False(h.Find(Confirm).activeSelf);

        // Low enough that the whole repair fits below full health: 0.6 + 0.25 = 0.85, so the later
        // range measures the repair and not a cap at 1.
        h.With(() => ship.health.Value = 0.6f);
        float energy = craft.energy.Value;
        // A long press is not a tap.
        h.LongPress(h.ScreenPointOfUI(Buttons + "Medkit Button"), 0.3f);
        Assert.False(h.Find(Confirm).activeSelf);

        h.TapUI(Buttons + "Medkit Button");
        Assert.True(h.Find(Confirm).activeSelf);
        h.TapUI(Confirm);
        Assert.False(h.Find(Confirm).activeSelf);
        Assert.InRange(ship.health.Value, 0.849f, 0.851f);
        // Using the medkit costs 0.1 energy, with 0.01 of room above for energy gained meanwhile:
        // from 0.8 the result may lie between 0.6999 and 0.7101.
        Assert.InRange(craft.energy.Value, energy - 0.1001f, energy - 0.0999f + 0.01f);
        Assert.Equal(0, m.numberOfMedkits);
        Assert.Equal("0", m.displayMedkits.text);
        Assert.Equal(Color.red, m.displayMedkits.color);
        Assert.Contains(h.Game.Audio.History, c => c.Clip == "sfx/use_medkit");
    }

    [Fact]
    public void ACollectedLightningBlastUsedFromItsButtonStrikesEveryEnemyOnTheBoard()
    {
        using HeadlessHost h = ContentScene.LevelFromTitle("02 Level_02");
        // The chain lightning stays off, so the craft keeps its energy for the blast.
        h.TapUI("Level HUD/HUD/Upgrades/Secondary Toggle");
        PickupManager m = h.With(() => PickupManager.Instance())!;
        Player craft = h.Get<Player>("Zephran");
        Assert.True(h.RunUntil(() => FirstOnBoard(h, "Lightning Blast Pickup") != null, 60f), "no lightning blast appeared");
        h.TapWorld(FirstOnBoard(h, "Lightning Blast Pickup")!.transform.position);
        Assert.True(h.RunUntil(() => m.numberOfLightningBlasts == 1, 10f), "the craft never collected the blast");
        Assert.True(h.RunUntil(() => h.World.CountWithTag("Enemy") >= 3, 30f), "too few enemies to try the blast on");

        // The array fixes who must be struck before the blast goes off, so enemies that spawn
        // during the following 1.5 seconds are not judged.
        Enemy[] before = h.FindAll<Enemy>().Where(e => !e.gameObject.IsDestroyed).ToArray();
        var health = before.ToDictionary(e => e, e => e.currentHealth);
        float energy = craft.energy.Value;
        h.TapUI(Buttons + "Lightning Blast Button");
        Assert.True(h.Find(Confirm).activeSelf);
        h.TapUI(Confirm);
        h.RunSeconds(1.5f);
        Assert.Equal(0, m.numberOfLightningBlasts);
        Assert.InRange(craft.energy.Value, energy - 0.2001f, energy - 0.19f);
        Assert.Contains(h.Game.Audio.History, c => c.Clip == "sfx/lightning_blast");
        Assert.All(before, e => Assert.True(e.gameObject.IsDestroyed || e.currentHealth < health[e],
            $"{e.gameObject.name} was not struck ({e.currentHealth} of {health[e]})"));
    }

    /// <summary>
    /// Scene names come from the content folder, so a new scene with this prefix is tested without
    /// a change here, while "01a Start" is left out.
    /// </summary>
    public static TheoryData<string> Levels() => new(GameContent.Open().SceneNames.Where(s => s.StartsWith("02 Level_", StringComparison.Ordinal)));

    /// <summary>Every level schedules pickups (where they stand is the content check's: walkable cells that reach the Ship).</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelSchedulesPickups(string scene)
    {
        using HeadlessHost h = ContentScene.LevelFromTitle(scene);
        PickupSpawner[] spawners = h.FindAll<PickupSpawner>();
        // Needed before the next check, which would pass on an empty array.
        Assert.NotEmpty(spawners);
        Assert.All(spawners, s => Assert.NotEmpty(s.pickups));
    }
}
