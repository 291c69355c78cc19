/*
 * Drives the shipped HUD through taps, long presses and a number key, and reads the results back
 * from the game's components. A purchase runs from the balance in CreditManager through an upgrade
 * button to one confirmation dialog that all tracks share, and ends in changed credits, labels and
 * weapon values. Two tests let the fight run and judge the weapons by energy, sound history and
 * effect counters. The last compares the button rectangles with an outline of the board at several
 * window sizes.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Combatants;
using Zephran.Game.Economy;
using Zephran.Game.Pathfinding;
using Zephran.Game.Tests.Support;
using Zephran.Game.Weapons;

namespace Zephran.Game.Tests.Scenes;

/// <summary>The first level as it ships, played through clicks at screen positions only: earn credits, buy an
/// upgrade through its confirmation, switch the lightning off and on.</summary>
public class UpgradeClickTests
{
    private const string Upgrades = "Level HUD/HUD/Upgrades";
    private const string Confirm = "Level HUD/Dialogs/Upgrade Confirm/Confirm";
    private const string Dismiss = "Level HUD/Dialogs/Upgrade Confirm/Dismiss";
    /// <summary>
    /// The middle of the board outline in the layout test. It equals BoardFixture.CellCentre(11,
    /// 11): 11 + 0.5 × 11 = 16.5 and 11 × 0.8662 = 9.5282.
    /// </summary>
    private static readonly Vector3 ShipAt = new(16.5f, 0f, 9.5282f);

    /// <summary>
    /// Asks for activity in the hierarchy, so a button whose own flag is on still counts as hidden
    /// while a dialog above it is off.
    /// </summary>
    private static bool Shown(HeadlessHost h, string path) => h.Find(path).activeInHierarchy;

    [Fact]
    public void APlayerEarnsCreditsAndBuysAMachineGunLevelThroughTheConfirmation()
    {
        using HeadlessHost h = ContentScene.LevelFromTitle("02 Level_01");
        CreditManager credits = h.With(() => CreditManager.Instance())!;
        // The level may open with credits in hand, so the wait below counts 100 earned on top of
        // this amount.
        int start = credits.credit;
        ShootAttack gunTurret = h.Get<ShootAttack>("Zephran/Primary Weapon");
        Weapon gun = h.Get<WeaponController>("Zephran/Primary Weapon").equippedWeapon!;
        // Copied as numbers now, because the purchase is expected to change these fields on the
        // same two objects, which are read again afterwards.
        float range = gunTurret.shootRange, cooldown = gun.msBetweenShots;
        float speed = h.Get<PlayerMovement>("Zephran").speed;
        UpgradeManager button = h.Get<UpgradeManager>(Upgrades + "/Machine Gun");
        Text message = h.Get<Text>("Level HUD/Dialogs/Message");

        // Earn some, then wait for a quiet moment with the board empty, so no kill pays during the purchase.
        Assert.True(h.RunUntil(() => credits.credit >= start + 100 && h.World.CountWithTag("Enemy") == 0, 150f),
            $"only {credits.credit} credits from {start}");
        // At least 100 credits cover the price of 30, and the glow is how the button shows that it
        // can be bought.
        Assert.Equal("Glowing", button.GetComponent<Animator>()!.CurrentState);

        // A long press opens nothing.
        h.LongPress(h.ScreenPointOfUI(Upgrades + "/Machine Gun"), 0.5f);
        Assert.False(Shown(h, Confirm));

        // Taken just before the tap, so the comparison after it shows that the click on the button
        // did not also reach the board and give the craft a new target. Null on both sides passes
        // too.
        Transform? flyingTo = h.Get<PlayerMovement>("Zephran").target;
        int before = credits.credit;
        h.Tap(h.ScreenPointOfUI(Upgrades + "/Machine Gun"));
        Assert.True(Shown(h, Confirm));
        Assert.True(Shown(h, Dismiss));
        Assert.Same(flyingTo, h.Get<PlayerMovement>("Zephran").target);

        h.Tap(h.ScreenPointOfUI(Confirm));
        Assert.False(Shown(h, Confirm));
        Assert.Equal(before - 30, credits.credit);
        Assert.Equal("Machine Gun: Level 2", message.text);
        Assert.True(message.color.a > 0.9f);
        // The second level multiplies the range by 1.166 and rounds to a whole number: 6 gives
        // 6.996, so 7. The expected value must use the same rounding, to even at halves.
        Assert.Equal(MathF.Round(range * 1.166f, MidpointRounding.ToEven), gunTurret.shootRange);
        // The pause between shots shrinks as the gun improves: 200 / 1.4 = 142.86, which rounds to
        // 143.
        Assert.Equal(MathF.Round(cooldown / 1.4f, MidpointRounding.ToEven), gun.msBetweenShots);
        Assert.Equal("2", h.Get<Text>(Upgrades + "/Machine Gun/Level/Value").text);
        Assert.Equal("60", h.Get<Text>(Upgrades + "/Machine Gun/Price").text);
        Assert.Contains(h.Game.Audio.History, c => c.Clip == "sfx/upgrade");

        // Tapping beside the offer dismisses it and buys nothing.
        h.Tap(h.ScreenPointOfUI(Upgrades + "/Zephran Speed"));
        Assert.True(Shown(h, Confirm));
        h.Tap(new Vector2(700, 600));
        Assert.False(Shown(h, Confirm));
        // The balance still lacks only the 30 of the first purchase, so opening and dismissing the
        // second offer cost nothing.
        Assert.Equal(before - 30, credits.credit);
        Assert.Equal(1, h.Get<UpgradeManager>(Upgrades + "/Zephran Speed").level);
        Assert.Equal(speed, h.Get<PlayerMovement>("Zephran").speed);
    }

    /// <summary>Each shipped button is wired to its own track: the message it brings up names the track it bought.</summary>
    [Theory]
    [InlineData("Lightning Bolt")]
    [InlineData("Chain Lightning")]
    [InlineData("Machine Gun")]
    [InlineData("Zephran Speed")]
    [InlineData("Ship Weapon")]
    [InlineData("Energy Charger")]
    public void EveryUpgradeButtonBuysItsOwnTrack(string track)
    {
        using HeadlessHost h = ContentScene.LevelFromTitle("02 Level_02");
        CreditManager credits = h.With(() => CreditManager.Instance())!;
        // Written straight into the manager to skip the earning; the frame after it lets the
        // buttons run once with the new balance before the tap.
        credits.credit = 5000;
        h.Step();
        h.Tap(h.ScreenPointOfUI(Upgrades + "/" + track));
        h.Tap(h.ScreenPointOfUI(Confirm));
        Assert.Equal($"{track}: Level 2", h.Get<Text>("Level HUD/Dialogs/Message").text);
        Assert.Equal("2", h.Get<Text>(Upgrades + "/" + track + "/Level/Value").text);
        // The other five labels must still read 1, which catches a button that raises a
        // neighbour's track along with its own.
        foreach (string other in new[] { "Lightning Bolt", "Chain Lightning", "Machine Gun", "Zephran Speed", "Ship Weapon", "Energy Charger" })
            if (other != track) Assert.Equal("1", h.Get<Text>(Upgrades + "/" + other + "/Level/Value").text);
    }

    /// <summary>A number key clicks its upgrade button through the same posted click, so the short-press rule
    /// and the confirmation apply to it as to the pointer.</summary>
    [Fact]
    public void ANumberKeyOffersItsUpgradeLikeATap()
    {
        using HeadlessHost h = ContentScene.LevelFromTitle("02 Level_02");
        h.With(() => CreditManager.Instance())!.credit = 5000;
        h.RunSeconds(1f);
        h.PressKey(Key.Alpha5);
        // The key posts a click instead of opening the offer itself, so frames must run before the
        // dialog is looked for.
        h.Step(2);
        Assert.True(Shown(h, Confirm), "the key opened no offer");
        h.Tap(h.ScreenPointOfUI(Confirm));
        Assert.Equal("Ship Weapon: Level 2", h.Get<Text>("Level HUD/Dialogs/Message").text);
    }

    [Fact]
    public void TheLightningSwitchTurnsTheTurretOffAndOnByClicks()
    {
        using HeadlessHost h = ContentScene.LevelFromTitle("02 Level_01");
        ShootAttack secondary = h.Get<ShootAttack>("Zephran/Secondary Weapon");
        Text state = h.Get<Text>(Upgrades + "/Secondary Toggle/State");
        Image mark = h.Get<Image>(Upgrades + "/Secondary Toggle/Off Mark");
        Vector2 at = h.ScreenPointOfUI(Upgrades + "/Secondary Toggle");

        // Tapped right after loading, because the check below searches the whole sound history: a
        // bolt fired before the switch would fail it as well.
        h.Tap(at);
        Assert.True(secondary.weaponDisabled);
        Assert.Equal("DISABLED", state.text);
        Assert.True(mark.enabled);
        // Switched off, the turret spends no energy however long the fight.
        float energy = h.Get<Player>("Zephran").energy.Value;
        h.RunSeconds(20f);
        Assert.DoesNotContain(h.Game.Audio.History, c => c.Clip == "sfx/lightning");
        Assert.True(h.Get<Player>("Zephran").energy.Value >= energy - 0.3f);

        h.Tap(at);
        Assert.False(secondary.weaponDisabled);
        Assert.Equal("ENABLED", state.text);
        Assert.False(mark.enabled);
        // The history held no lightning when checked above, so an entry found now comes from after
        // that check.
        Assert.True(h.RunUntil(() => h.Game.Audio.History.Any(c => c.Clip == "sfx/lightning"), 30f), "the lightning never fired again");
    }

    [Fact]
    public void TheArsenalFightsInTheLevelLightningChainsLasersFireAndTheyDrawOnTheirEffects()
    {
        using HeadlessHost h = ContentScene.LevelFromTitle("02 Level_01");
        LightningBoltEffect lightning = h.FindWithTag("Lightning")!.GetComponent<LightningBoltEffect>()!;
        LightningBoltEffect beam = h.FindWithTag("Laser Beam")!.GetComponent<LightningBoltEffect>()!;
        Assert.Equal(4, h.World.FindAllWithTag("Ship Weapon").Length);
        Assert.NotNull(h.FindWithTag("Lightning Blast")!.GetComponent<LightningWeapon>());
        // Long enough for enemies to come and both weapons to fire. The checks after it read
        // traces that build up, sounds and trigger counts, so no single shot has to be caught in
        // the act.
        h.RunSeconds(60f);
        Assert.Contains(h.Game.Audio.History, c => c.Clip == "sfx/lightning");
        Assert.Contains(h.Game.Audio.History, c => c.Clip == "sfx/laser");
        Assert.True(lightning.TriggerCount > 0);
        Assert.True(beam.TriggerCount > 0);
        Assert.True(h.Get<Player>("Zephran").energy.Value < 1f, "the lightning spent no energy");
    }

    /// <summary>
    /// Three different shapes of window, 3:2, 16:9 and 16:10, since the shape as well as the size
    /// decides how near the column comes to the board.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 960, 640 }, { 1920, 1080 }, { 1280, 800 } };

    /// <summary>The upgrade column stays on screen and off the board, whatever the window's size.</summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void TheUpgradeButtonsStayOnScreenAndClearOfTheBoard(int width, int height)
    {
        // Built directly because the screen size goes in through the host options, which
        // ContentScene.LevelFromTitle does not take.
        using var h = new HeadlessHost(GameContent.Open(), new GameHostOptions { PersistPreferences = false, ScreenWidth = width, ScreenHeight = height });
        h.LoadScene("02 Level_01");
        h.Step();
        var rim = new List<Vector2>();
        for (int k = 0; k < 6; k++)
        {
            // Corners lie 60 degrees apart, starting along +x: for k = 0 the side runs from (27,
            // 0, 9.5282) to the corner at 60 degrees.
            float a0 = k * MathF.PI / 3, a1 = (k + 1) * MathF.PI / 3;
            Vector3 c0 = ShipAt + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * 10.5f;
            Vector3 c1 = ShipAt + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * 10.5f;
            // Stops at 7/8 of the side, since the next side adds the shared corner as its own
            // start; six sides give 48 points without repeats.
            for (int s = 0; s < 8; s++) rim.Add(h.ScreenPointOf(Vector3.Lerp(c0, c1, s / 8f)));
        }
        foreach (Transform child in h.Find(Upgrades).transform.Children)
        {
            Rect r = h.With(() => child.gameObject.GetComponent<RectTransform>()!.ScreenRect);
            // Touching the screen's edge is allowed: at width 960 a right edge of exactly 960
            // passes.
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{child.gameObject.name} leaves the {width}×{height} screen: {r}");
            foreach (Vector2 p in rim)
                Assert.False(r.Contains(p), $"{child.gameObject.name} covers the board's edge at {p} on {width}×{height}");
        }
    }
}
