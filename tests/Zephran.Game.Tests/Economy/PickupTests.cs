/*
 * Exercises the pickup manager, spawner and collectables inside a simulated arena, with every
 * object built in code. Manager assembles the object tree the inventory tests need, and Inventory
 * starts an arena around it and offers Tap and Confirm as the two halves of using a pickup. Most
 * inventory tests collect an item, set health or energy, tap, and then look at the panel,
 * counters, energy and sounds. State shown by the manager is refreshed by frames, so tests that
 * change energy and read a cost colour must step the arena in between. The schedule, lifetime and
 * collision tests build their arena directly.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Physics;
using Zephran.Engine.UI;
using Zephran.Game.Economy;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Economy;

/// <summary>The pickup schedule, the collectables on the board and the inventory's arithmetic.</summary>
public class PickupTests
{
    /// <summary>
    /// The lifetime is set in the initializer, before the component is attached. The object is only
    /// built here; a test must add it to an arena or hand it to a spawner.
    /// </summary>
    private static GameObject Pickup<T>(string name, float lifetime) where T : Collectable, new()
    {
        var o = new GameObject(name) { layer = 15 };
        o.AddComponent(new SphereCollider { radius = 0.5f, isTrigger = true });
        o.AddComponent(new T { timeTillDestroy = lifetime });
        return o;
    }

    /// <summary>
    /// The pale default colour is neither red nor green, so a test that finds one of those knows
    /// that the manager set it.
    /// </summary>
    private static Text Label(GameObject parent, string name, string text = "")
    {
        var o = new GameObject(name);
        o.transform.SetParent(parent.transform, false);
        return (Text)o.AddComponent(new Text { text = text, color = new Color(0.9f, 0.9f, 1f) });
    }

    private static Button ButtonObject(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.transform.SetParent(parent.transform, false);
        return (Button)o.AddComponent(new Button());
    }

    /// <summary>The manager with its buttons, counters, percentage texts and confirmation pair.</summary>
    private static GameObject Manager(float health = 0.25f, float medkitCost = 0.1f, float refill = 0.25f, float blastCost = 0.2f)
    {
        var root = new GameObject("Pickups");
        // The names here and below matter: PanelOpen and the medkit test find the button by the
        // path "Pickups/Pickup Confirm/Confirm".
        var pair = new GameObject("Pickup Confirm");
        pair.transform.SetParent(root.transform, false);
        Button confirm = ButtonObject(pair, "Confirm");
        Button dismiss = ButtonObject(pair, "Dismiss");
        // Both buttons start inactive, because an active Confirm button is what the tests take as
        // an open panel.
        confirm.gameObject.SetActive(false);
        dismiss.gameObject.SetActive(false);
        var panel = (ConfirmPanel)pair.AddComponent(new ConfirmPanel
        {
            confirmButton = confirm,
            unconfirmButton = dismiss,
            confirmPanelObject = confirm.gameObject,
            unconfirmPanelObject = dismiss.gameObject,
        });
        // Amounts are fractions of a full bar, so 0.25 is displayed as 25. The clip names are the
        // ones tests pass to CountSound, so renaming one here breaks those counts.
        root.AddComponent(new PickupManager
        {
            healthAmount = health,
            useMedkitEnergyCost = medkitCost,
            useEnergyCapsuleReplenish = refill,
            useLightningBlastEnergyCost = blastCost,
            useMedkitButton = ButtonObject(root, "Medkit Button"),
            useEnergyCapsuleButton = ButtonObject(root, "Capsule Button"),
            useLightningBlastButton = ButtonObject(root, "Blast Button"),
            displayMedkits = Label(root, "Medkits"),
            displayEnergyCapsules = Label(root, "Capsules"),
            displayLightningBlasts = Label(root, "Blasts"),
            displayMedkitEnergyCost = Label(root, "Medkit Cost"),
            displayUseEnergyCapsuleReplenish = Label(root, "Capsule Refill"),
            displayUseMedkitReplenish = Label(root, "Medkit Repair"),
            displayLightningBlastEnergyCost = Label(root, "Blast Cost"),
            confirmPickupUsePanel = panel,
            useMedkitAudio = Arena.Clip("use-medkit"),
            useEnergyCapsuleAudio = Arena.Clip("use-capsule"),
            useLightningBlastAudio = Arena.Clip("use-blast"),
            collectPickupAudio = Arena.Clip("collect"),
        });
        return root;
    }

    /// <summary>
    /// Owns the arena built around one manager, and disposes it with itself, hence the using in
    /// each test.
    /// </summary>
    private sealed class Inventory : IDisposable
    {
        public readonly Arena A;
        public readonly PickupManager M;

        /// <summary>
        /// The manager goes in before any further objects. Start and one step run before a test
        /// gets control, so it sees the labels and colours after the manager's first frame.
        /// </summary>
        public Inventory(GameObject manager, params GameObject[] more)
        {
            A = new Arena().Add(manager);
            foreach (GameObject o in more) A.Add(o);
            A.Start();
            A.Step();
            M = manager.GetComponent<PickupManager>()!;
        }

        public bool PanelOpen => A.Host.Find("Pickups/Pickup Confirm/Confirm").activeSelf;

        /// <summary>A tap on a pickup button: the pointer went down this instant.</summary>
        public void Tap(Action<PickupManager> confirmOp) => A.With(() =>
        {
            // The start time and the call share one With block, so no frame passes between them
            // and the press counts as having lasted no time.
            M.startTimeOfPressingButton = Time.time;
            confirmOp(M);
        });

        /// <summary>The confirm click of the pair, whatever the panel shows.</summary>
        public void Confirm(Action? use) => A.With(() => use!());

        public void Dispose() => A.Dispose();
    }

    /// <summary>
    /// The last case fixes the precision at six significant digits, and 0.1 must come out as 10
    /// without float noise.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "25")]
    [InlineData(0.125f, "12.5")]
    [InlineData(0.1f, "10")]
    [InlineData(1f, "100")]
    [InlineData(0.3f, "30")]
    [InlineData(0.0333333f, "3.33333")]
    public void PercentagesShowAsPlainNumbersWithoutTrailingZeros(float fraction, string shown)
    {
        Assert.Equal(shown, PickupManager.Percent(fraction));
    }

    /// <summary>
    /// The four amounts all differ, so two labels wired the wrong way round would fail.
    /// </summary>
    [Fact]
    public void TheButtonsShowTheAmountsAndStartWithRedEmptyCounters()
    {
        using var inv = new Inventory(Manager(health: 0.25f, medkitCost: 0.125f, refill: 0.3f, blastCost: 0.2f));
        Assert.Equal("25", inv.M.displayUseMedkitReplenish!.text);
        Assert.Equal("12.5", inv.M.displayMedkitEnergyCost!.text);
        Assert.Equal("30", inv.M.displayUseEnergyCapsuleReplenish!.text);
        Assert.Equal("20", inv.M.displayLightningBlastEnergyCost!.text);
        foreach (Text t in new[] { inv.M.displayMedkits!, inv.M.displayEnergyCapsules!, inv.M.displayLightningBlasts! })
        {
            Assert.Equal("0", t.text);
            Assert.Equal(Color.red, t.color);
        }
    }

    [Fact]
    public void CollectingWithTheCounterAtZeroTurnsItGreenAndShowsOne()
    {
        using var inv = new Inventory(Manager());
        inv.A.With(() => inv.M.CollectEnergyCapsule());
        Assert.Equal("1", inv.M.displayEnergyCapsules!.text);
        Assert.Equal(Color.green, inv.M.displayEnergyCapsules.color);
        Assert.Equal(1, inv.A.CountSound("collect"));
    }

    /// <summary>
    /// Health is left at its full starting value. The action is then invoked directly with the
    /// panel closed, which shows that it checks health itself and does not rely on the panel having
    /// refused.
    /// </summary>
    [Fact]
    public void AMedkitAtFullHealthOpensNothingAndAConfirmArrivingAnywayUsesNothing()
    {
        using var inv = new Inventory(Manager());
        inv.A.With(() => inv.M.CollectMedkit());
        inv.Tap(m => m.ConfirmUseMedkit());
        Assert.False(inv.PanelOpen);
        inv.Confirm(inv.M.myConfirmAction1);
        Assert.Equal(1, inv.M.numberOfMedkits);
        Assert.Equal(1f, inv.A.Energy);
        Assert.Equal(0, inv.A.CountSound("use-medkit"));
    }

    /// <summary>
    /// 0.9 + 0.25 would be 1.15, so health stops at 1, while energy still drops by the full 0.1 to
    /// 0.9. This test clicks the real Confirm button and not the action, so it also covers the
    /// panel's wiring and its closing.
    /// </summary>
    [Fact]
    public void AMedkitPastFullHealthStopsAtFullAndStillCostsItsWholeEnergy()
    {
        using var inv = new Inventory(Manager(health: 0.25f, medkitCost: 0.1f));
        inv.A.With(() => inv.M.CollectMedkit());
        inv.A.ShipHealth = 0.9f;
        inv.Tap(m => m.ConfirmUseMedkit());
        Assert.True(inv.PanelOpen);
        inv.A.With(() => inv.A.Host.Find("Pickups/Pickup Confirm/Confirm").GetComponent<Button>()!.onClick.Invoke());
        Assert.False(inv.PanelOpen);
        Assert.Equal(1f, inv.A.ShipHealth);
        Assert.Equal(0.9f, inv.A.Energy, 5);
        Assert.Equal(0, inv.M.numberOfMedkits);
        Assert.Equal(Color.red, inv.M.displayMedkits!.color);
        Assert.Equal(1, inv.A.CountSound("use-medkit"));
    }

    /// <summary>
    /// Health is 0.5 so that a full craft cannot be what blocks the use. Energy 0.2 is below the
    /// cost of 0.3 and turns the label red; at exactly 0.3 the colour returns, so the limit is
    /// inclusive. Each change of energy needs a step before the colour is read.
    /// </summary>
    [Fact]
    public void AMedkitOpensBelowItsEnergyCostShowingTheCostRedButConfirmingUsesNothing()
    {
        using var inv = new Inventory(Manager(medkitCost: 0.3f));
        Color normal = inv.M.displayMedkitEnergyCost!.color;
        inv.A.With(() => inv.M.CollectMedkit());
        inv.A.ShipHealth = 0.5f;
        inv.A.Energy = 0.2f;
        inv.A.Step();
        Assert.Equal(Color.red, inv.M.displayMedkitEnergyCost.color);
        inv.Tap(m => m.ConfirmUseMedkit());
        Assert.True(inv.PanelOpen);
        inv.Confirm(inv.M.myConfirmAction1);
        Assert.Equal(0.5f, inv.A.ShipHealth);
        Assert.Equal(1, inv.M.numberOfMedkits);
        inv.A.Energy = 0.3f;
        inv.A.Step();
        Assert.Equal(normal, inv.M.displayMedkitEnergyCost.color);
    }

    /// <summary>
    /// Columns are energy before, refill, and energy after. 0.9 + 0.25 is capped at 1, and the row
    /// starting at 0 shows that a capsule can be used with no energy left.
    /// </summary>
    public static TheoryData<float, float, float> CapsuleCases => new()
    {
        { 0.9f, 0.25f, 1f },
        { 0.5f, 0.25f, 0.75f },
        { 0f, 0.25f, 0.25f },
    };

    /// <summary>
    /// Energy is set after collecting and before the tap, because a craft at full energy would not
    /// open the panel.
    /// </summary>
    [Theory]
    [MemberData(nameof(CapsuleCases))]
    public void ACapsuleRefillsTheCraftNeverPastFull(float before, float refill, float after)
    {
        using var inv = new Inventory(Manager(refill: refill));
        inv.A.With(() => inv.M.CollectEnergyCapsule());
        inv.A.Energy = before;
        inv.Tap(m => m.ConfirmUseEnergyCapsule());
        Assert.True(inv.PanelOpen);
        inv.Confirm(inv.M.myConfirmAction2);
        Assert.Equal(after, inv.A.Energy, 5);
        Assert.Equal(0, inv.M.numberOfEnergyCapsules);
        Assert.Equal("0", inv.M.displayEnergyCapsules!.text);
    }

    /// <summary>
    /// Energy is not touched, so it is still at its starting value of 1, where a refill would be
    /// wasted.
    /// </summary>
    [Fact]
    public void ACapsuleWithTheCraftFullOpensNothing()
    {
        using var inv = new Inventory(Manager());
        inv.A.With(() => inv.M.CollectEnergyCapsule());
        inv.Tap(m => m.ConfirmUseEnergyCapsule());
        Assert.False(inv.PanelOpen);
    }

    /// <summary>
    /// The tagged weapon a blast needs in the arena; a test that leaves it out gets an error and
    /// keeps its blast. Its damage of 2 is what the enemy's remaining health is checked against.
    /// </summary>
    private static GameObject StrikeAll()
    {
        var o = new GameObject("Strike All") { tag = "Lightning Blast" };
        o.AddComponent(new Zephran.Game.Weapons.LightningWeapon { damage = 2f });
        return o;
    }

    /// <summary>
    /// 0.2 equals the cost and must open, leaving 0 after use; 0.19 falls just short, shows the
    /// cost in red and opens nothing. The closed case ends early because there is nothing to
    /// confirm.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.19f, false)]
    public void ALightningBlastOpensOnlyWithItsEnergyCostAndSpendsItExactly(float energy, bool opens)
    {
        // Speed 0 keeps the enemy where it was placed, 8 units from the ship's position, so only
        // the strike matters to the result.
        GameObject enemy = Combatants.EnemyKit.Make<Zephran.Game.Combatants.Enemy1A>(Arena.ShipPosition + new Vector3(-8f, 0, 0), e => e.speed = 0f);
        using var inv = new Inventory(Manager(blastCost: 0.2f), StrikeAll(), enemy);
        inv.A.With(() => inv.M.CollectLightningBlast());
        inv.A.Energy = energy;
        inv.A.Step();
        Assert.Equal(opens ? inv.M.originalLightningBlastEnergyCostColor : Color.red,
            inv.M.displayLightningBlastEnergyCost!.color);
        inv.Tap(m => m.ConfirmUseLightningBlast());
        Assert.Equal(opens, inv.PanelOpen);
        if (!opens) return;
        inv.Confirm(inv.M.myConfirmAction3);
        Assert.Equal(0f, inv.A.Energy, 5);
        Assert.Equal(0, inv.M.numberOfLightningBlasts);
        Assert.Equal(1, inv.A.CountSound("use-blast"));
        Assert.Equal(Color.red, inv.M.displayLightningBlasts!.color);
        // The strike is given 0.2 s to take effect before the enemy's health is read.
        inv.A.RunSeconds(0.2f);
        Assert.Equal(3f, enemy.GetComponent<Zephran.Game.Combatants.Enemy>()!.currentHealth);
    }

    /// <summary>
    /// No weapon object is added. Energy is full, so the cost cannot be the reason for the refusal;
    /// the confirm must leave both blast and energy alone and log an error that mentions "Lightning
    /// Blast".
    /// </summary>
    [Fact]
    public void ABlastWithNothingToFireItKeepsTheBlastAndSaysWhy()
    {
        using var inv = new Inventory(Manager());
        inv.A.With(() => inv.M.CollectLightningBlast());
        inv.Tap(m => m.ConfirmUseLightningBlast());
        inv.Confirm(inv.M.myConfirmAction3);
        Assert.Equal(1, inv.M.numberOfLightningBlasts);
        Assert.Equal(1f, inv.A.Energy);
        Assert.Contains(inv.A.Host.Errors, e => e.Contains("Lightning Blast", StringComparison.Ordinal));
    }

    /// <summary>
    /// A press of 0.25 s is refused and one of 0.15 s accepted, so the limit lies between them. The
    /// start time is set by hand because Tap would reset it at the moment of release. Energy is 0.5
    /// so that a full craft is not what keeps the panel closed.
    /// </summary>
    [Fact]
    public void APressHeldPastTheShortPressLimitOpensNoPanel()
    {
        using var inv = new Inventory(Manager());
        inv.A.With(() => inv.M.CollectEnergyCapsule());
        inv.A.Energy = 0.5f;
        inv.A.With(() => inv.M.startTimeOfPressingButton = Time.time);
        inv.A.RunSeconds(0.25f);
        inv.A.With(() => inv.M.ConfirmUseEnergyCapsule());
        Assert.False(inv.PanelOpen);
        inv.A.With(() => inv.M.startTimeOfPressingButton = Time.time);
        inv.A.RunSeconds(0.15f);
        inv.A.With(() => inv.M.ConfirmUseEnergyCapsule());
        Assert.True(inv.PanelOpen);
    }

    /// <summary>
    /// Columns are the gap of each entry, the start delay, the names expected in spawn order, and
    /// their times in seconds after the start. In the third row P1 is current from 10 to 20 s and
    /// spawns every 2 s, which gives five spawns, at 10, 12, 14, 16 and 18.
    /// </summary>
    public static TheoryData<float[], float, string[], float[]> Schedules => new()
    {
        // Each entry once: three 30/30/60 entries after a 1 s delay.
        { new[] { 30f, 30f, 60f }, 1f, new[] { "P0", "P1", "P2" }, new[] { 1f, 31f, 61f } },
        // An entry stays current for the time of the one before it; the last is cut short.
        { new[] { 5f, 20f }, 1f, new[] { "P0", "P1" }, new[] { 1f, 6f } },
        // A short entry after a long one repeats for the long one's time.
        { new[] { 10f, 2f }, 0f, new[] { "P0", "P1", "P1", "P1", "P1", "P1" }, new[] { 0f, 10f, 12f, 14f, 16f, 18f } },
        { new[] { 4f }, 0.5f, new[] { "P0" }, new[] { 0.5f } },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void TheScheduleSpawnsEachEntryInTurnThenStops(float[] gaps, float delay, string[] names, float[] times)
    {
        var spawner = new GameObject("Pickup Spawner");
        // The spawner sits 5 units to one side of the ship along z and the craft starts 8 units to
        // the other, so the craft does not collect what appears.
        spawner.transform.position = Arena.ShipPosition + new Vector3(0, 0, -5f);
        // Each entry's pickup gets a lifetime of 1000 s, far longer than the schedule. None may
        // vanish during the run, because new spawns are recognised by the growing count.
        var entries = new PickupSpawner.Pickup[gaps.Length];
        for (int i = 0; i < gaps.Length; i++)
            entries[i] = new PickupSpawner.Pickup { pickup = Pickup<Medkit>("P" + i, 1000f), timeToNextPickup = gaps[i] };
        spawner.AddComponent(new PickupSpawner { startPickupTime = delay, pickups = entries });
        using Arena a = new Arena { CraftStart = Arena.ShipPosition + new Vector3(0, 0, 8f) }.Add(Manager()).Add(spawner).Start();
        // Expected times are relative to this moment, so whatever the clock reads after Start is
        // subtracted.
        float start = a.With(() => Time.time);
        var seen = new List<(string, float)>();
        int count = 0;
        // The loop does not stop at the last expected spawn, so one too many lengthens the list
        // and fails the comparison of names.
        for (int f = 0; f < 150 * 60; f++)
        {
            a.Step();
            // Two-character names starting with P pick out P0, P1 and so on, and leave out
            // "Pickups" and "Pickup Spawner". This holds for at most ten entries, since P10 has
            // three characters. Objects beyond the previous count are taken as the new ones.
            List<GameObject> made = a.Host.World.Objects.Where(o => o.name.StartsWith('P') && o.name.Length == 2).ToList();
            for (int i = count; i < made.Count; i++) seen.Add((made[i].name, a.With(() => Time.time) - start));
            count = made.Count;
        }
        Assert.Equal(names, seen.Select(s => s.Item1));
        // Spawns land on frames, so a time may be up to 0.12 s late but hardly early. The names
        // were compared first, so seen has an entry for each expected time.
        for (int i = 0; i < times.Length; i++) Assert.InRange(seen[i].Item2, times[i] - 0.02f, times[i] + 0.12f);
        Assert.All(a.Host.World.Objects.Where(o => o.name.StartsWith('P') && o.name.Length == 2),
            o => Assert.Equal(spawner.transform.position, o.transform.position));
    }

    /// <summary>
    /// The kit lives 2 s. It has used 1 s when the pause begins and gets 1.2 s more afterwards, 2.2
    /// s in all. If the 5 paused seconds counted, it would already be gone at the first check.
    /// </summary>
    [Fact]
    public void APickupLeftAloneVanishesAfterItsLifetimeButNotWhilePaused()
    {
        GameObject kit = Pickup<Medkit>("Kit", 2f);
        kit.transform.position = Arena.ShipPosition + new Vector3(0, 0, -5f);
        using Arena a = new Arena().Add(Manager()).Add(kit).Start();
        a.RunSeconds(1f);
        a.With(() => Time.timeScale = 0f);
        a.RunSeconds(5f);
        Assert.False(kit.IsDestroyed);
        a.With(() => Time.timeScale = 1f);
        a.RunSeconds(1.2f);
        Assert.True(kit.IsDestroyed);
    }

    /// <summary>
    /// The craft starts 3 units away and is then placed right on the blast, while the kit lies 4
    /// units further along z and must remain. Three steps follow with the craft still in place, so
    /// a pickup counted once per frame of contact would give more than 1.
    /// </summary>
    [Fact]
    public void TheCraftFlyingIntoAPickupCollectsItOnce()
    {
        Vector3 at = Arena.ShipPosition + new Vector3(6f, 0, 0);
        GameObject blast = Pickup<LightningBlast>("Blast", 30f);
        blast.transform.position = at;
        GameObject other = Pickup<Medkit>("Kit", 30f);
        other.transform.position = at + new Vector3(0, 0, 4f);
        GameObject manager = Manager();
        using Arena a = new Arena { CraftStart = at + new Vector3(-3f, 0, 0) }.Add(manager).Add(blast).Add(other).Start();
        a.Step();
        PickupManager m = manager.GetComponent<PickupManager>()!;
        a.With(() => a.CraftObject.transform.position = at);
        a.Step(3);
        Assert.True(blast.IsDestroyed);
        Assert.False(other.IsDestroyed);
        Assert.Equal(1, m.numberOfLightningBlasts);
        Assert.Equal(0, m.numberOfMedkits);
        Assert.Equal("1", m.displayLightningBlasts!.text);
    }
}
