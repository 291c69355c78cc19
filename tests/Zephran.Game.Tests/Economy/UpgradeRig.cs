/*
 * Builds a running arena in which upgrades can be bought as a player would buy them. The
 * constructor assembles turrets, effects, the confirmation pair, the track buttons and the
 * lightning switch, then starts the arena. Tests set Credit, call Buy (or Click and Confirm
 * separately) and read the changed components through Under or Button. Every button shares one
 * ConfirmPanel and one private copy of the tracks. The rig owns the arena, so it must be disposed.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Economy;
using Zephran.Game.Flow;
using Zephran.Game.Tests.Flow;
using Zephran.Game.Pathfinding;
using Zephran.Game.Tests.Weapons;
using Zephran.Game.Weapons;

namespace Zephran.Game.Tests.Economy;

/// <summary>The arena with everything the upgrades change: the craft's two turrets (machine gun, lightning), two
/// Ship lasers, both bolt effects, the upgrade confirmation pair, a button for each of the shipped tracks and the
/// lightning switch.</summary>
internal sealed class UpgradeRig : IDisposable
{
    /// <summary>
    /// Tracks holds the button object names and TrackIds the ids that UpgradeManager looks up. The
    /// constructor pairs them by index, so both arrays must keep the same order and length.
    /// </summary>
    public static readonly string[] Tracks = { "Lightning Bolt", "Chain Lightning", "Machine Gun", "Zephran Speed", "Ship Weapon", "Energy Charger" };
    private static readonly string[] TrackIds = { "LightningBolt", "ChainLightning", "MachineGun", "ZephranSpeed", "ShipLasers", "EnergyCharger" };
    public static readonly Color PriceColor = new(1f, 0.9f, 0.54f, 1f);

    public Arena Arena { get; }
    public ConfirmPanel Panel { get; }

    public UpgradeRig(int maxUpgrade = 10)
    {
        // The figures set on these templates and turrets are the starting points of the numbers
        // expected in UpgradeTests: 0.04 energy cost, 2 jumps, 2400 ms between laser shots, ranges
        // of 10 and 5. Changing one here changes the expected results there.
        var lightningTemplate = new GameObject("Lightning Gun");
        lightningTemplate.AddComponent(new LightningWeapon { damage = 1f, energyCostPerc = 0.04f, numberOfJumps = 2, durationOfLightning = 4 });
        var laserTemplate = new GameObject("Ship Laser") { tag = "Ship Weapon" };
        laserTemplate.AddComponent(new LaserWeapon { damage = 1f, msBetweenShots = 2400f, durationOfBeam = 4 });

        Arena = new Arena
        {
            ConfigureCraft = p => p.regenerateTimeGap = 1.5f,
        };
        Arena.Add(Disabled(WeaponTests.Turret("Primary Weapon", "Primary Weapon", Arena.ShipPosition + new Vector3(6, 0, 0), WeaponTests.Gun(1000f), ShootAttack.Target.enemyClosestToPlayer, 10f)));
        Arena.Add(Disabled(WeaponTests.Turret("Secondary Weapon", "Secondary Weapon", Arena.ShipPosition + new Vector3(6, 0, 0), lightningTemplate, ShootAttack.Target.enemyClosestToShip, 10f)));
        Arena.Add(Disabled(WeaponTests.Turret("Laser 1", "Untagged", Arena.ShipPosition + new Vector3(0.7f, 0.5f, 0.7f), laserTemplate, ShootAttack.Target.shipsTarget, 5f)));
        Arena.Add(Disabled(WeaponTests.Turret("Laser 2", "Untagged", Arena.ShipPosition + new Vector3(-0.7f, 0.5f, -0.7f), laserTemplate, ShootAttack.Target.shipsTarget, 5f)));
        Arena.Add(Effect("Lightning")).Add(Effect("Laser Beam"));

        // Both buttons sit under one parent that stays active while they start hidden, so the
        // ConfirmPanel on the parent can be found and used before an offer is open.
        var confirm = new GameObject("Upgrade Confirm");
        GameObject ok = Hidden("Confirm");
        GameObject dismiss = Hidden("Dismiss");
        ok.transform.SetParent(confirm.transform, false);
        dismiss.transform.SetParent(confirm.transform, false);
        confirm.AddComponent(new ConfirmPanel
        {
            confirmButton = ok.GetComponent<Button>()!,
            unconfirmButton = dismiss.GetComponent<Button>()!,
            confirmPanelObject = ok,
            unconfirmPanelObject = dismiss,
        });
        Arena.Add(confirm);

        // One copy serves all the buttons, so maxUpgrade applies to each track of this rig.
        UpgradeTracks tracks = ShippedTracks(maxUpgrade);
        for (int i = 0; i < Tracks.Length; i++) Arena.Add(UpgradeButton(Tracks[i], TrackIds[i], tracks, confirm.GetComponent<ConfirmPanel>()!));

        var toggle = new GameObject("Secondary Toggle");
        var mark = new GameObject("Off Mark");
        Image markImage = mark.AddComponent<Image>();
        markImage.enabled = false;
        mark.transform.SetParent(toggle.transform, false);
        var state = new GameObject("State");
        Text stateText = state.AddComponent<Text>();
        stateText.text = "ENABLED";
        state.transform.SetParent(toggle.transform, false);
        toggle.AddComponent(new DisableSecondaryWeaponButton { disabledImage = markImage, disabledText = stateText });
        Arena.Add(toggle);

        // Everything above has to be in the arena before it starts. PlayerMovement goes onto the
        // craft only afterwards, and the two steps then let frames run before a test looks at
        // anything.
        Arena.Start();
        Arena.With(() => Arena.CraftObject.AddComponent(new PlayerMovement { speed = 4f }));
        Arena.Step(2);
        Panel = confirm.GetComponent<ConfirmPanel>()!;
    }

    /// <summary>
    /// Keeps a turret from firing while a test buys upgrades. A test that needs a working turret
    /// has to clear the flag itself, as the one for the lightning switch does.
    /// </summary>
    private static GameObject Disabled(GameObject turret)
    {
        turret.GetComponent<ShootAttack>()!.weaponDisabled = true;
        return turret;
    }

    private static GameObject Effect(string tag)
    {
        var o = new GameObject(tag) { tag = tag };
        o.AddComponent<LightningBoltEffect>();
        return o;
    }

    /// <summary>
    /// PanelOpen reads activeSelf of the confirm object, so it must start inactive or an offer
    /// would seem open before any click.
    /// </summary>
    private static GameObject Hidden(string name)
    {
        var o = new GameObject(name);
        o.AddComponent<Button>();
        o.SetActive(false);
        return o;
    }

    /// <summary>The shipped tracks, copied with the rig's top level for every one of them (the shared content stays
    /// as it is).</summary>
    private static UpgradeTracks ShippedTracks(int maxUpgrade)
    {
        UpgradeTracks shipped = SharedContent.Library.GetTemplate("flow/upgrades").GetComponent<UpgradeTracks>()!;
        var copy = new UpgradeTracks { tracks = new UpgradeTrack[shipped.tracks.Length] };
        for (int i = 0; i < shipped.tracks.Length; i++)
        {
            var t = new UpgradeTrack();
            // Copies the public fields one by one, so a field added to UpgradeTrack is carried
            // over without a change here. A field that refers to an object still shares that
            // object with the template; only replacing a field on the copy, as with maxLevel
            // below, leaves the shared content alone.
            foreach (System.Reflection.FieldInfo f in typeof(UpgradeTrack).GetFields()) f.SetValue(t, f.GetValue(shipped.tracks[i]));
            t.maxLevel = maxUpgrade;
            copy.tracks[i] = t;
        }
        return copy;
    }

    private static GameObject UpgradeButton(string name, string track, UpgradeTracks tracks, ConfirmPanel panel)
    {
        var b = new GameObject(name);
        var price = new GameObject("Price");
        Text priceText = price.AddComponent<Text>();
        priceText.color = PriceColor;
        price.transform.SetParent(b.transform, false);
        var level = new GameObject("Level");
        Text levelText = level.AddComponent<Text>();
        levelText.text = "1";
        level.transform.SetParent(b.transform, false);
        var coin = new GameObject("Coin");
        coin.AddComponent<Image>();
        coin.transform.SetParent(b.transform, false);
        b.AddComponent(new Animator
        {
            defaultState = "Idle",
            transitions = new[]
            {
                new Animator.Transition { trigger = "isGlowing", to = "Glowing" },
                new Animator.Transition { trigger = "isIdling", to = "Idle" },
            },
        });
        // The manager finds its figures by the track id within the given tracks, while the
        // object's name is only what Button and the tests look it up by.
        b.AddComponent(new UpgradeManager
        {
            confirmUpgradePanel = panel,
            nextUpgradeCostText = priceText,
            currentUpgradeLevelText = levelText,
            moneyImage = coin,
            tracks = tracks,
            track = track,
        });
        return b;
    }

    public UpgradeManager Button(string track) => Arena.Host.Get<UpgradeManager>(track);

    public int Credit { get => Arena.Credits.credit; set => Arena.Credits.credit = value; }

    public bool PanelOpen => Panel.confirmPanelObject.activeSelf;

    /// <summary>Presses the pointer somewhere for <paramref name="holdSeconds"/> and then clicks the track's button
    /// (its bound offer), as a release over it would.</summary>
    public void Click(string track, float holdSeconds = 0f)
    {
        // The press comes first because the offer depends on how long the last press was held: the
        // same call to ConfirmUpgrade opens the panel after a tap and nothing after a hold of 0.25
        // seconds. The handler is called directly, so the position need not lie on the button.
        var somewhere = new Vector2(480, 320);
        if (holdSeconds > 0) Arena.Host.LongPress(somewhere, holdSeconds);
        else Arena.Host.Tap(somewhere);
        UpgradeManager m = Button(track);
        Arena.With(() =>
        {
            m.ConfirmUpgrade();
            return 0;
        });
    }

    /// <summary>
    /// Invokes the click handlers without going through the pointer, so it does not check that the
    /// button is showing. Buy asserts PanelOpen first for that reason. The step lets one frame pass
    /// before the caller reads the result.
    /// </summary>
    public void Confirm()
    {
        Arena.With(() => { Panel.confirmButton.onClick.Invoke(); return 0; });
        Arena.Step();
    }

    /// <summary>Buys one level of the track through its button and the confirmation.</summary>
    public void Buy(string track)
    {
        Click(track);
        Assert.True(PanelOpen, $"the {track} offer did not open");
        Confirm();
    }

    /// <summary>
    /// The null check is suppressed, so a path without such a component surfaces as a null in the
    /// calling test.
    /// </summary>
    public T Under<T>(string path) where T : class => Arena.Host.Find(path).GetComponentInChildren<T>()!;

    public void Dispose() => Arena.Dispose();
}
