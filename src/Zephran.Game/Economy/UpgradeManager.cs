using System.Globalization;
using Zephran.Engine.Content;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Board;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;
using Zephran.Game.Pathfinding;
using Zephran.Game.UI;
using Zephran.Game.Weapons;

namespace Zephran.Game.Economy;

/// <summary>One upgrade button. A tap on an affordable button opens the upgrade confirmation beside it; confirming
/// spends the price, raises the track a level and changes the weapons, the craft or its recharge in place.
/// Each button carries all six counters but only ever advances its own track's.</summary>
public class UpgradeManager : Component
{
    /// <summary>The price text turns this grey at the maximum level, and the grey is what marks a finished track.</summary>
    public static readonly Color MaxedColor = new(0.5f, 0.5f, 0.5f, 1f);

    [NonSerialized] public bool upgradeable;
    [NonSerialized] public Color originalColor;
    [NonSerialized] public int numLaserGuns;
    [NonSerialized] public float startTimeOfPressingButton;
    [NonSerialized] public GameObject? playerObject;
    [NonSerialized] public GameObject? primaryWeaponObject;
    [NonSerialized] public GameObject? secondaryWeaponObject;
    [NonSerialized] public GameObject[] shipWeaponObjects = Array.Empty<GameObject>();
    [NonSerialized] public GameObject? lightningBoltObject;
    [NonSerialized] public GameObject? laserBeamObject;
    [NonSerialized] public DisplayManager? displayManager;
    [NonSerialized] public CreditManager? creditManager;
    [NonSerialized] public int upgrade1Level = 1;
    [NonSerialized] public int upgrade2Level = 1;
    [NonSerialized] public int upgrade3Level = 1;
    [NonSerialized] public int upgrade4Level = 1;
    [NonSerialized] public int upgrade5Level = 1;
    [NonSerialized] public int upgrade6Level = 1;
    [NonSerialized] public Action? myConfirmAction1;
    [NonSerialized] public Action? myConfirmAction2;
    [NonSerialized] public Action? myConfirmAction3;
    [NonSerialized] public Action? myConfirmAction4;
    [NonSerialized] public Action? myConfirmAction5;
    [NonSerialized] public Action? myConfirmAction6;
    public ConfirmPanel? confirmUpgradePanel;
    public Text? nextUpgradeCostText;
    public Text? currentUpgradeLevelText;
    public GameObject? moneyImage;
    [Limit(0, 100)] public int maxUpgrade = 10;
    [Limit(0, 100_000)] public int upgradeCost = 30;
    /// <summary>What this button upgrades, for the numbers its info window shows.</summary>
    public UpgradeTrack track;
    [NonSerialized] public Animator? anim;

    public override void Awake()
    {
        playerObject = GameObject.FindWithTag("Player");
        primaryWeaponObject = GameObject.FindWithTag("Primary Weapon");
        secondaryWeaponObject = GameObject.FindWithTag("Secondary Weapon");
        lightningBoltObject = GameObject.FindWithTag("Lightning");
        laserBeamObject = GameObject.FindWithTag("Laser Beam");
        displayManager = DisplayManager.Instance();
        creditManager = CreditManager.Instance();
        myConfirmAction1 = UpgradeLightningBolt;
        myConfirmAction2 = UpgradeChainLightning;
        myConfirmAction3 = UpgradeZephranPrimaryWeapon;
        myConfirmAction4 = UpgradeZephranSpeed;
        myConfirmAction5 = UpgradeShipWeapon;
        myConfirmAction6 = UpgradeEnergyRegeneration;
        if (nextUpgradeCostText != null) originalColor = nextUpgradeCostText!.color;
        upgradeButtonCostText(1, maxUpgrade);
    }

    public override void Start()
    {
        shipWeaponObjects = GameObject.FindGameObjectsWithTag("Ship Weapon");
        numLaserGuns = shipWeaponObjects.Length;
        anim = GetComponent<Animator>();
    }

    public override void Update()
    {
        if (nextUpgradeCostText != null && nextUpgradeCostText!.color == MaxedColor)
        {
            upgradeable = false;
            SetAnimation(idle: true);
        }
        else
        {
            upgradeable = true;
            bool affordable = creditManager != null && creditManager!.credit >= upgradeCost;
            if (nextUpgradeCostText != null) nextUpgradeCostText!.color = affordable ? originalColor : Color.red;
            SetAnimation(idle: !affordable);
        }
        if (Input.GetMouseButtonDown(0)) startTimeOfPressingButton = Time.time;
    }

    private void SetAnimation(bool idle)
    {
        if (anim == null) return;
        anim!.ResetTrigger(idle ? "isGlowing" : "isIdling");
        anim.SetTrigger(idle ? "isIdling" : "isGlowing");
    }

    // ---- offers: bound to the buttons' clicks ----

    public void ConfirmUpgradeZephranLightningBolt() => Offer(myConfirmAction1);
    public void ConfirmUpgradeZephranChainLightning() => Offer(myConfirmAction2);
    public void ConfirmUpgradeZephranPrimaryWeapon() => Offer(myConfirmAction3);
    public void ConfirmUpgradeZephranSpeed() => Offer(myConfirmAction4);
    public void ConfirmUpgradeShipWeapon() => Offer(myConfirmAction5);
    public void ConfirmUpgradeEnergyRegeneration() => Offer(myConfirmAction6);

    /// <summary>Opens the confirmation only for an affordable, unfinished track and a tap; a long press is left to
    /// the info window.</summary>
    private void Offer(Action? confirmAction)
    {
        bool tap = Time.time - startTimeOfPressingButton < StaticVariables.infoWindowFadeDelay;
        bool valid = creditManager != null && creditManager!.credit >= upgradeCost && upgradeable && tap;
        if (confirmUpgradePanel != null && confirmAction is not null) confirmUpgradePanel!.Confirm(confirmAction, transform, valid);
    }

    // ---- purchases: run when the confirmation is accepted ----

    private void UpgradeLightningBolt() => Perform(ref upgrade1Level, "Lightning Bolt: Level ", 3f, level =>
    {
        ShootAttack? attack = FindUnder<ShootAttack>(secondaryWeaponObject);
        if (attack is not null) attack.shootRange = UpgradeRules.BoltRange(attack.shootRange);
        LightningWeapon? lightning = FindUnder<LightningWeapon>(secondaryWeaponObject);
        if (lightning is not null)
        {
            lightning.damage = UpgradeRules.BoltDamage(lightning.damage);
            lightning.energyCostPerc = UpgradeRules.BoltEnergyCost(lightning.energyCostPerc);
        }
        LightningBoltEffect? effect = EffectOn(lightningBoltObject);
        if (effect is not null && EffectColor(level) is Color c) effect.glowTint = c;
    });

    private void UpgradeChainLightning() => Perform(ref upgrade2Level, "Chain Lightning: Level ", 3f, _ =>
    {
        LightningWeapon? lightning = FindUnder<LightningWeapon>(secondaryWeaponObject);
        if (lightning is null) return;
        lightning.numberOfJumps = UpgradeRules.ChainJumps(lightning.numberOfJumps);
        lightning.energyCostPerc = UpgradeRules.ChainEnergyCost(lightning.energyCostPerc);
    });

    private void UpgradeZephranPrimaryWeapon() => Perform(ref upgrade3Level, "Machine Gun: Level ", 2f, _ =>
    {
        ShootAttack? attack = FindUnder<ShootAttack>(primaryWeaponObject);
        if (attack is not null) attack.shootRange = UpgradeRules.GunRange(attack.shootRange);
        Weapon? gun = FindUnder<WeaponController>(primaryWeaponObject)?.equippedWeapon;
        if (gun != null) gun!.msBetweenShots = UpgradeRules.GunGap(gun.msBetweenShots);
    });

    private void UpgradeZephranSpeed() => Perform(ref upgrade4Level, "Zephran Speed: Level ", 2f, _ =>
    {
        PlayerMovement? movement = playerObject != null ? playerObject!.GetComponent<PlayerMovement>() : null;
        if (movement is not null) movement.speed = UpgradeRules.Speed(movement.speed);
    });

    private void UpgradeShipWeapon() => Perform(ref upgrade5Level, "Ship Weapon: Level ", 6f, level =>
    {
        for (int i = 0; i < numLaserGuns && i < shipWeaponObjects.Length; i++)
        {
            GameObject laserObject = shipWeaponObjects[i];
            if (laserObject == null) continue;
            ShootAttack? attack = laserObject.GetComponentInParent<ShootAttack>();
            if (attack is not null) attack.shootRange = UpgradeRules.LaserRange(attack.shootRange);
            LaserWeapon? laser = laserObject.GetComponent<LaserWeapon>();
            if (laser is not null) laser.damage = UpgradeRules.LaserDamage(laser.damage);
            Weapon? equipped = laserObject.GetComponentInParent<WeaponController>()?.equippedWeapon;
            if (equipped != null) equipped!.msBetweenShots = UpgradeRules.LaserGap(equipped.msBetweenShots);
        }
        LightningBoltEffect? effect = EffectOn(laserBeamObject);
        if (effect is null) return;
        // Past the last colour of the table the beam stays red.
        Color c = EffectColor(level) ?? Color.red;
        effect.glowTint = c;
        effect.boltTint = c;
    });

    private void UpgradeEnergyRegeneration() => Perform(ref upgrade6Level, "Energy Charger: Level ", 3f, _ =>
    {
        Player? craft = playerObject != null ? playerObject!.GetComponent<Player>() : null;
        if (craft is not null) craft.regenerateTimeGap = UpgradeRules.ChargeGap(craft.regenerateTimeGap);
    });

    /// <summary>The steps every purchase shares around its own effect. The price is checked again here: the
    /// balance may have changed since the confirmation opened, and a purchase the balance cannot cover must not be
    /// handed out for nothing (spending refuses amounts above the balance).</summary>
    private void Perform(ref int level, string messagePrefix, float priceFactor, Action<int> effect)
    {
        if (level >= maxUpgrade || creditManager == null || creditManager!.credit < upgradeCost)
        {
            upgradeButtonCostText(level, maxUpgrade);
            return;
        }
        level++;
        displayManager?.DisplayMessage(messagePrefix + level.ToString(CultureInfo.InvariantCulture));
        effect(level);
        creditManager.SubtractCredit(upgradeCost);
        upgradeCost = (int)Math.Round(upgradeCost * (double)priceFactor, MidpointRounding.ToEven);
        upgradeButtonCostText(level, maxUpgrade);
        if (currentUpgradeLevelText != null) currentUpgradeLevelText!.text = level.ToString(CultureInfo.InvariantCulture);
    }

    private void upgradeButtonCostText(int _upgradeLevel, int _maxUpgrade)
    {
        if (nextUpgradeCostText == null) return;
        if (_upgradeLevel != _maxUpgrade)
        {
            nextUpgradeCostText!.text = upgradeCost.ToString(CultureInfo.InvariantCulture);
            return;
        }
        nextUpgradeCostText!.text = "MAX";
        nextUpgradeCostText.alignment = TextAlignment.Center;
        nextUpgradeCostText.color = MaxedColor;
        if (moneyImage != null) moneyImage!.SetActive(false);
    }

    /// <summary>Colour of an upgraded effect by the track's new level; none from level 7 on.</summary>
    public static Color? EffectColor(int level) => level switch
    {
        2 => new Color(1f, 0.92f, 0.016f, 1f),
        3 => new Color(0f, 1f, 0f, 1f),
        4 => new Color(0f, 0f, 1f, 1f),
        5 => new Color(1f, 0f, 1f, 1f),
        6 => new Color(1f, 0f, 0f, 1f),
        _ => null,
    };

    /// <summary>The figures this button's next level changes, as they are now and as they would be:
    /// "Range 6 → 12 · damage 10 → 20", or the figures alone once the track is at its top level.</summary>
    public string Figures()
    {
        bool top = CurrentLevel >= maxUpgrade;
        var f = new System.Text.StringBuilder();
        switch (track)
        {
            case UpgradeTrack.LightningBolt:
                if (FindUnder<ShootAttack>(secondaryWeaponObject) is ShootAttack boltReach) Figure(f, "range", boltReach.shootRange, UpgradeRules.BoltRange(boltReach.shootRange), top);
                if (FindUnder<LightningWeapon>(secondaryWeaponObject) is LightningWeapon bolt) Figure(f, "damage", bolt.damage, UpgradeRules.BoltDamage(bolt.damage), top);
                break;
            case UpgradeTrack.ChainLightning:
                if (FindUnder<LightningWeapon>(secondaryWeaponObject) is LightningWeapon chain) Figure(f, "jumps", chain.numberOfJumps, UpgradeRules.ChainJumps(chain.numberOfJumps), top);
                break;
            case UpgradeTrack.MachineGun:
                if (FindUnder<ShootAttack>(primaryWeaponObject) is ShootAttack gunReach) Figure(f, "range", gunReach.shootRange, UpgradeRules.GunRange(gunReach.shootRange), top);
                if (FindUnder<WeaponController>(primaryWeaponObject)?.equippedWeapon is Weapon gun) Figure(f, "cooldown", gun.msBetweenShots, UpgradeRules.GunGap(gun.msBetweenShots), top, " ms");
                break;
            case UpgradeTrack.ZephranSpeed:
                if (playerObject != null && playerObject!.GetComponent<PlayerMovement>() is PlayerMovement movement) Figure(f, "speed", movement.speed, UpgradeRules.Speed(movement.speed), top);
                break;
            case UpgradeTrack.ShipLasers:
                GameObject? laserObject = shipWeaponObjects.Length > 0 ? shipWeaponObjects[0] : null;
                if (laserObject == null) break;
                if (laserObject.GetComponentInParent<ShootAttack>() is ShootAttack laserReach) Figure(f, "range", laserReach.shootRange, UpgradeRules.LaserRange(laserReach.shootRange), top);
                if (laserObject.GetComponent<LaserWeapon>() is LaserWeapon laser) Figure(f, "damage", laser.damage, UpgradeRules.LaserDamage(laser.damage), top);
                if (laserObject.GetComponentInParent<WeaponController>()?.equippedWeapon is Weapon beam) Figure(f, "cooldown", beam.msBetweenShots, UpgradeRules.LaserGap(beam.msBetweenShots), top, " ms");
                break;
            case UpgradeTrack.EnergyCharger:
                if (playerObject != null && playerObject!.GetComponent<Player>() is Player craft) Figure(f, "charge time", craft.regenerateTimeGap, UpgradeRules.ChargeGap(craft.regenerateTimeGap), top, " s");
                break;
        }
        if (f.Length == 0) return "";
        return (top ? "At the top level: " : "Level " + CurrentLevel.ToString(CultureInfo.InvariantCulture) + " → " + (CurrentLevel + 1).ToString(CultureInfo.InvariantCulture) + ": ") + f;
    }

    /// <summary>The level this button's track stands at.</summary>
    public int CurrentLevel => track switch
    {
        UpgradeTrack.LightningBolt => upgrade1Level,
        UpgradeTrack.ChainLightning => upgrade2Level,
        UpgradeTrack.MachineGun => upgrade3Level,
        UpgradeTrack.ZephranSpeed => upgrade4Level,
        UpgradeTrack.ShipLasers => upgrade5Level,
        UpgradeTrack.EnergyCharger => upgrade6Level,
        _ => 1,
    };

    private static void Figure(System.Text.StringBuilder f, string name, float now, float next, bool top, string unit = "")
    {
        if (f.Length > 0) f.Append(", ");
        f.Append(name).Append(' ').Append(Number(now)).Append(unit);
        if (!top) f.Append(" → ").Append(Number(next)).Append(unit);
    }

    private static string Number(float v) => v.ToString(MathF.Abs(v - MathF.Round(v)) < 0.005f ? "0" : "0.##", CultureInfo.InvariantCulture);

    /// <summary>Ranges and cooldowns move in whole steps: the nearest integer, exact halves to the even one.</summary>
    public static float Nearest(float value) => MathF.Round(value, MidpointRounding.ToEven);

    private static T? FindUnder<T>(GameObject? root) where T : class =>
        root != null ? root!.GetComponentInChildren<T>() : null;

    private static LightningBoltEffect? EffectOn(GameObject? o) => o != null ? o!.GetComponent<LightningBoltEffect>() : null;
}
