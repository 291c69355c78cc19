/*
 * Plays whole levels in a headless host and judges them by which end panel shows. Play loads the
 * scene, runs the frame loop until a panel appears or time runs out, and returns an Outcome that
 * both theories assert on. For an active pilot the loop also buys upgrades, calls UsePickups and
 * calls Steer, each at its own frame interval; for an idle pilot it just steps the game. Input
 * goes through taps, while component values are read directly to decide when to tap and what to
 * report.
 */
using System.Numerics;
using Xunit.Abstractions;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Combatants;
using Zephran.Game.Economy;
using Zephran.Game.Flow;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Combatants;

/// <summary>The first three levels with everything the craft and the Ship carry, played through clicks at screen
/// positions only: a pilot who flies out, picks up what appears, uses it and spends credits on upgrades wins each;
/// one who never touches the craft wins only the first.</summary>
public class FullArsenalTests
{
    private static readonly Vector3 ShipAt = Cells.ShipAt;
    private static readonly Vector3 BesideShip = ShipAt + new Vector3(0.5f, 0f, -3.4f);
    private const string Hud = "Level HUD/HUD/";
    private const string UpgradeConfirm = "Level HUD/Dialogs/Upgrade Confirm/Confirm";
    private const string PickupConfirm = "Level HUD/Dialogs/Pickup Confirm/Confirm";
    private static readonly string[] PickupNames = { "Medkit", "Energy Capsule", "Lightning Blast Pickup" };

    // The order in which the pilot buys: firepower first, then reach, then the lightning.
    private static readonly string[] Upgrades = { "Machine Gun", "Ship Weapon", "Lightning Bolt", "Machine Gun", "Chain Lightning", "Energy Charger", "Zephran Speed" };

    private readonly ITestOutputHelper output;

    public FullArsenalTests(ITestOutputHelper output) => this.output = output;

    private sealed record Outcome(bool Won, bool Lost, float Seconds, float Health, int Stars, int Upgrades, int PickupsUsed, int Collected, float CraftMoved);

    private static bool Showing(HeadlessHost h, Func<GameObject?> panel) => ContentScene.Showing(h, panel);

    private static bool Open(HeadlessHost h, string path) => h.Find(path).activeSelf;

    /// <summary>Taps a HUD button and, when its confirmation opens beside it, confirms.</summary>
    private static bool TapAndConfirm(HeadlessHost h, string button, string confirm)
    {
        // The first tap opens the confirmation only if the game accepts it, so a closed dialog is
        // reported as false and callers count nothing. A true result means the confirm button was
        // tapped.
        h.TapUI(button);
        if (!Open(h, confirm)) return false;
        h.TapUI(confirm);
        return true;
    }

    /// <summary>
    /// The time limit counts simulated seconds at 60 frames each, so the default 400 allows 24000
    /// steps. Running out of time leaves both Won and Lost false, which is how a stalemate differs
    /// from a defeat.
    /// </summary>
    private Outcome Play(string scene, bool active, float maxSeconds = 400f)
    {
        using HeadlessHost h = ContentScene.LevelFromTitle(scene);
        Ship ship = h.Get<Ship>("Ship");
        Player craft = h.Get<Player>("Zephran");
        PickupManager pickups = h.With(() => PickupManager.Instance())!;
        WinPanel win = h.With(() => WinPanel.Instance())!;
        LosePanel lose = h.With(() => LosePanel.Instance())!;
        bool Over() => Showing(h, () => win.winPanelObject) || Showing(h, () => lose.losePanelObject);
        int bought = 0, used = 0, next = 0;
        Vector3 start = craft.transform.position;
        Vector3 destination = BesideShip;
        if (active) h.TapWorld(destination);
        for (int f = 0; f < maxSeconds * 60 && !Over(); f++)
        {
            if (active)
            {
                // Docked on the way (the route led through the Ship): on to where the pilot was going.
                if (craft.isInShip && f % 30 == 0) h.TapWorld(destination);
                // The position in the buying order advances only after a confirmed purchase, so
                // the pilot waits for a refused upgrade instead of skipping to the next. The
                // remainder starts the list again once its seven entries are bought.
                if (f % 60 == 0 && TapAndConfirm(h, Hud + "Upgrades/" + Upgrades[next % Upgrades.Length], UpgradeConfirm))
                {
                    bought++;
                    next++;
                }
                // Frames 15, 45, 75 and so on never coincide with the docking, buying or steering
                // taps, which fall on multiples of 30, so two kinds of tap do not compete for one
                // frame.
                if (f % 30 == 15) used += UsePickups(h, ship, craft, pickups);
                // The new destination is remembered because the docking check above taps it again.
                // A null from Steer keeps the previous one.
                if (f % 120 == 0 && Steer(h) is Vector3 to) destination = to;
            }
            if (f % 1200 == 0)
                output.WriteLine($"{scene} t={f / 60}s dead={h.With(() => EnemyCountManager.Instance()?.numberEnemiesDead)} on board={h.World.CountWithTag("Enemy")} " +
                                 $"shield={ship.shield.Value:0.00} health={ship.health.Value:0.00} energy={craft.energy.Value:0.00} credits={h.With(() => CreditManager.Instance())!.credit}");
            h.Step();
        }
        // Using a pickup takes it out of the held counts, so the used ones are added back to give
        // the total collected.
        int collected = pickups.numberOfMedkits + pickups.numberOfEnergyCapsules + pickups.numberOfLightningBlasts + used;
        var o = new Outcome(Showing(h, () => win.winPanelObject), Showing(h, () => lose.losePanelObject), h.With(() => Time.timeSinceLevelLoad),
            ship.health.Value, h.With(() => ScoreManager.Instance())!.numberStars, bought, used, collected,
            Vector3.Distance(start, craft.transform.position));
        output.WriteLine($"{scene} {(active ? "active" : "idle")}: {o}");
        return o;
    }

    private static int UsePickups(HeadlessHost h, Ship ship, Player craft, PickupManager m)
    {
        // Each pickup is held until it is worth spending: a medkit below 0.8 Ship health, a
        // capsule below 0.5 craft energy, a blast with at least four enemies on the board.
        int used = 0;
        if (m.numberOfMedkits > 0 && ship.health.Value < 0.8f && TapAndConfirm(h, Hud + "Pickups/Medkit Button", PickupConfirm)) used++;
        if (m.numberOfEnergyCapsules > 0 && craft.energy.Value < 0.5f && TapAndConfirm(h, Hud + "Pickups/Energy Capsule Button", PickupConfirm)) used++;
        if (m.numberOfLightningBlasts > 0 && h.World.CountWithTag("Enemy") >= 4 && TapAndConfirm(h, Hud + "Pickups/Lightning Blast Button", PickupConfirm)) used++;
        return used;
    }

    /// <summary>To a pickup lying on the board when there is one, else toward the enemy nearest the Ship, keeping
    /// within a few units of it.</summary>
    private static Vector3? Steer(HeadlessHost h)
    {
        // Projecting to a nullable vector makes an empty result null; a plain vector would yield
        // the origin, which looks like a real position.
        Vector3? pickup = h.With(() => h.World.Objects
            .Where(o => !o.IsDestroyed && o.activeInHierarchy && Array.IndexOf(PickupNames, o.name) >= 0)
            .Select(o => (Vector3?)o.transform.position).FirstOrDefault());
        Vector3 to;
        if (pickup is Vector3 p)
        {
            to = Cells.WalkableNear(h, p, BesideShip);
            h.TapWorld(to);
            return to;
        }
        Vector3? closest = h.With(() => GameObject.FindGameObjectsWithTag("Enemy")
            .OrderBy(e => Vector3.DistanceSquared(e.transform.position, ShipAt))
            .Select(e => (Vector3?)e.transform.position).FirstOrDefault());
        if (closest is not Vector3 c) return null;
        Vector3 d = c - ShipAt;
        // Height is dropped so that the distance and direction lie in the board plane.
        d.Y = 0;
        float len = d.Length();
        // An enemy practically on top of the Ship gives no direction, and dividing by its length
        // would spoil the vector.
        if (len <= 0.01f) return null;
        // The pilot aims 3 units short of the enemy, held between 2.2 and 4.5 units from the Ship.
        // An enemy 10 away gives 4.5, one 6 away gives 3, and one 4 away gives 2.2.
        to = Cells.WalkableNear(h, ShipAt + d / len * MathF.Min(4.5f, MathF.Max(2.2f, len - 3f)), BesideShip);
        h.TapWorld(to);
        return to;
    }

    [Theory]
    [InlineData("02 Level_01")]
    [InlineData("02 Level_02")]
    [InlineData("02 Level_03")]
    public void AnActivePilotWithUpgradesAndPickupsWins(string scene)
    {
        Outcome o = Play(scene, active: true);
        Assert.True(o.Won, $"no victory: {o}");
        Assert.True(o.Upgrades > 0, "the pilot never bought an upgrade");
        Assert.True(o.Collected > 0, "the pilot never collected a pickup");
    }

    [Theory]
    [InlineData("02 Level_01", true)]
    [InlineData("02 Level_02", false)]
    [InlineData("02 Level_03", false)]
    public void APilotWhoNeverTouchesTheCraftWinsOnlyTheFirstLevel(string scene, bool wins)
    {
        Outcome o = Play(scene, active: false, maxSeconds: 500f);
        Assert.Equal(wins, o.Won);
        // Not winning could also mean the time ran out, so a real defeat is demanded here.
        if (!wins) Assert.True(o.Lost, $"neither won nor lost: {o}");
        Assert.True(o.CraftMoved < 0.5f, $"the craft moved on its own: {o}");
    }
}
