/*
 * Plays shipped levels headless with the autoplayer at the controls and checks what it buys, uses
 * and switches. Level builds a host and a run that share one game. A test then writes credits,
 * health, energy or pickup counts straight into the scene's components, so that a single choice is
 * open to the pilot. RunUntil steps the run until the expected change shows in those same
 * components, or a step limit runs out. The run's Watcher supplies the totals of credits spent,
 * upgrades bought and pickups used.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Autoplay;
using Zephran.Game.Combatants;
using Zephran.Game.Economy;
using Zephran.Game.UI;

namespace Zephran.Game.Tests.Autoplay;

/// <summary>The autoplayer spends and uses what the HUD offers, through the buttons and their confirmation pairs.</summary>
public class AutoPlayerShopTests
{
    private static readonly Zephran.Engine.Content.ContentLibrary Content = GameContent.Open();

    /// <summary>
    /// Returns with one step already played, so the pilot and the watcher have seen the scene
    /// before a test changes it. The host is handed over undisposed; the caller owns it, which is
    /// why the tests bind it to a using variable.
    /// </summary>
    private static (HeadlessHost Host, PilotedRun Run) Level(string scene)
    {
        var h = new HeadlessHost(Content);
        h.LoadScene(scene);
        var run = new PilotedRun(h.Game, new AutoPlayer());
        run.Step();
        return (h, run);
    }

    /// <summary>
    /// The condition is tested before each step and once more after the last, so a change made by
    /// the final step still counts. At most the given number of steps is played, and none if the
    /// condition already holds.
    /// </summary>
    private static bool RunUntil(PilotedRun run, Func<bool> done, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            if (done()) return true;
            run.Step();
        }
        return done();
    }

    [Fact]
    public void ItBuysTheCheapestUpgradeItCanAfford()
    {
        (HeadlessHost h, PilotedRun run) = Level("02 Level_01");
        using HeadlessHost _ = h;
        CreditManager credits = h.FindAll<CreditManager>().Single();
        UpgradeManager[] tracks = h.FindAll<UpgradeManager>();
        UpgradeManager gun = tracks.Single(u => u.gameObject.name == "Machine Gun");
        // Every track starts at the same price, so the preference decides: the machine gun first.
        Assert.All(tracks, u => Assert.Equal(gun.upgradeCost, u.upgradeCost));
        // Kept in a local because the gun's own cost may change with its level, while the later
        // checks need the price that was paid.
        int price = gun.upgradeCost;
        // Exactly one upgrade's worth, so a single purchase empties the account and a second one
        // cannot follow.
        credits.credit = price;
        run.Step();
        // Read after a step has passed, so whatever the watcher made of the direct write to the
        // credits stays out of the difference checked below.
        int spentBefore = run.Watcher.CreditsSpent;
        Assert.True(RunUntil(run, () => gun.level == 2, 120), "no machine-gun level was bought");
        Assert.Equal(0, credits.credit);
        Assert.Equal(1, run.Watcher.UpgradesBought);
        Assert.Equal(price, run.Watcher.CreditsSpent - spentBefore);
        Assert.Equal("Machine Gun: Level 2", h.FindAll<DisplayManager>().Single().displayText.text);
        Assert.All(tracks.Where(u => u != gun), u => Assert.Equal(price, u.upgradeCost));
        // The pair is closed again and nothing more is affordable.
        run.Watcher.AfterStep(h.Game);
        Assert.False(h.Find("Level HUD/Dialogs/Upgrade Confirm/Confirm").activeInHierarchy);
    }

    [Theory]
    [InlineData("medkit")]
    [InlineData("capsule")]
    [InlineData("blast")]
    public void ItUsesAPickupWhenItHelps(string kind)
    {
        (HeadlessHost h, PilotedRun run) = Level("02 Level_03");
        using HeadlessHost _ = h;
        PickupManager pickups = h.FindAll<PickupManager>().Single();
        Ship ship = h.FindWithTag("Ship")!.GetComponent<Ship>()!;
        Player craft = h.FindWithTag("Player")!.GetComponent<Player>()!;
        // Nothing to spend on upgrades, so only the pickup is on offer.
        h.FindAll<CreditManager>().Single().credit = 0;
        // Reads the live field through a closure, so the same wait below serves all three kinds of
        // pickup.
        Func<int> count;
        switch (kind)
        {
            case "medkit":
                pickups.numberOfMedkits = 1;
                ship.health.Value = 0.4f;
                count = () => pickups.numberOfMedkits;
                break;
            case "capsule":
                pickups.numberOfEnergyCapsules = 1;
                craft.energy.Value = 0.2f;
                count = () => pickups.numberOfEnergyCapsules;
                break;
            default:
                pickups.numberOfLightningBlasts = 1;
                count = () => pickups.numberOfLightningBlasts;
                // A crowd to strike: the first enemy on the board and five copies of it.
                Assert.True(RunUntil(run, () => h.World.CountWithTag("Enemy") >= 1, 60 * 60), "no enemy came");
                GameObject first = h.FindWithTag("Enemy")!;
                h.With(() =>
                {
                    // The copies stand 0.3 apart, from 0 to 1.2 units off the first enemy, so with
                    // the original there are six close together.
                    for (int i = 0; i < 5; i++) GameObject.Instantiate(first, first.transform.position + new System.Numerics.Vector3(0.3f * i, 0, 0), first.transform.rotation);
                });
                break;
        }
        // Taken after the setup, and for the blast after the wait for an enemy, so the comparisons
        // below cover only the steps in which the pickup is used.
        float health = ship.health.Value, energy = craft.energy.Value;
        Assert.True(RunUntil(run, () => count() == 0, 120), $"the {kind} was never used");
        Assert.Equal(1, run.Watcher.PickupsUsed);
        if (kind == "medkit") Assert.True(ship.health.Value > health);
        if (kind == "capsule") Assert.True(craft.energy.Value > energy);
        if (kind == "blast") Assert.True(craft.energy.Value < energy);
    }

    /// <summary>With the Ship badly hurt and too little energy for the medkit, the lightning is switched off through
    /// its button while the charge builds up, the medkit goes in, and the lightning comes back on.</summary>
    [Fact]
    public void ItSavesEnergyForAMedkitWithTheLightningSwitch()
    {
        (HeadlessHost h, PilotedRun run) = Level("02 Level_01");
        using HeadlessHost _ = h;
        PickupManager pickups = h.FindAll<PickupManager>().Single();
        Ship ship = h.FindWithTag("Ship")!.GetComponent<Ship>()!;
        Player craft = h.FindWithTag("Player")!.GetComponent<Player>()!;
        Zephran.Game.Weapons.ShootAttack lightning = h.FindWithTag("Secondary Weapon")!.GetComponent<Zephran.Game.Weapons.ShootAttack>()!;
        h.FindAll<CreditManager>().Single().credit = 0;
        pickups.numberOfMedkits = 1;
        ship.health.Value = 0.3f;
        // An empty charge keeps the medkit out of reach at first, which gives the pilot its reason
        // to save.
        craft.energy.Value = 0f;
        // Guards the setup: if the medkit cost nothing, zero energy would not hold it back and the
        // waits below would prove nothing.
        Assert.True(pickups.useMedkitEnergyCost > 0f);
        // The three waits must come in this order, since each starts from the state the one before
        // it reached: switched off within 60 steps, medkit used within 3600, switched on again
        // within 60.
        Assert.True(RunUntil(run, () => lightning.weaponDisabled, 60), "the lightning was never switched off");
        Assert.Equal("DISABLED", h.FindAll<DisableSecondaryWeaponButton>().Single().disabledText!.text);
        Assert.True(RunUntil(run, () => pickups.numberOfMedkits == 0, 60 * 60), "the medkit was never used");
        Assert.True(ship.health.Value > 0.3f);
        Assert.True(RunUntil(run, () => !lightning.weaponDisabled, 60), "the lightning was never switched on again");
    }

    [Fact]
    public void ItKeepsAMedkitWhileTheShipIsWhole()
    {
        (HeadlessHost h, PilotedRun run) = Level("02 Level_01");
        using HeadlessHost _ = h;
        PickupManager pickups = h.FindAll<PickupManager>().Single();
        pickups.numberOfMedkits = 1;
        h.FindAll<CreditManager>().Single().credit = 0;
        // The condition never holds, so this plays exactly 300 steps; the returned false is
        // expected and ignored.
        RunUntil(run, () => false, 300);
        Assert.Equal(1, pickups.numberOfMedkits);
        Assert.Equal(0, run.Watcher.PickupsUsed);
    }
}
