using Zephran.Engine.UI;
using Zephran.Game.Economy;
using Zephran.Game.Flow;

namespace Zephran.Game.Autoplay;

/// <summary>
/// The HUD's upgrade and pickup buttons as a pilot sees them: which exist, what each costs or holds, and where to tap.
/// Levels without them (or a build without them) simply show none, and the pilot buys and uses nothing.
/// </summary>
internal sealed class Shop
{
    private UpgradeManager[] upgrades = Array.Empty<UpgradeManager>();
    private Button?[] upgradeButtons = Array.Empty<Button?>();

    public PickupManager? Pickups { get; private set; }
    public DisableSecondaryWeaponButton? Disable { get; private set; }
    public CreditManager? Credits { get; private set; }

    public void Refresh(World world)
    {
        upgrades = world.FindAllOfType<UpgradeManager>();
        upgradeButtons = new Button?[upgrades.Length];
        for (int i = 0; i < upgrades.Length; i++) upgradeButtons[i] = upgrades[i].gameObject.GetComponent<Button>();
        Pickups = world.FindFirstOfType<PickupManager>();
        Disable = world.FindFirstOfType<DisableSecondaryWeaponButton>();
        Credits = world.FindFirstOfType<CreditManager>();
    }

    /// <summary>The cheapest upgrade the balance covers (ties by the tracks' shop order: the guns that guard the Ship
    /// first, then the lightning, then the craft itself) whose button a tap can reach, with its
    /// confirmation pair; or, not <paramref name="cheapestFirst"/>, the first such from the top of the column, as a
    /// player who reads down the list buys; null when none.</summary>
    public (Vector2 Tap, ConfirmPanel Panel)? AffordableUpgrade(bool cheapestFirst = true)
    {
        if (Credits == null) return null;
        int credit = Credits!.credit;
        int best = -1;
        for (int i = 0; i < upgrades.Length; i++)
        {
            UpgradeManager u = upgrades[i];
            if (!u.upgradeable || u.record is null || u.upgradeCost > credit || u.confirmUpgradePanel == null) continue;
            if (best >= 0 && !cheapestFirst) break;
            if (best >= 0 && (u.upgradeCost > upgrades[best].upgradeCost ||
                              (u.upgradeCost == upgrades[best].upgradeCost && u.record.shopOrder > upgrades[best].record!.shopOrder))) continue;
            if (TapTargets.Button(upgradeButtons[i]) is null) continue;
            best = i;
        }
        if (best < 0) return null;
        return (TapTargets.Button(upgradeButtons[best])!.Value, upgrades[best].confirmUpgradePanel!);
    }

    /// <summary>Upgrades bought so far in this level: each button's track from level 1.</summary>
    public int? UpgradesBought()
    {
        if (upgrades.Length == 0) return null;
        int n = 0;
        foreach (UpgradeManager u in upgrades)
            n += u.level - 1;
        return n;
    }

    /// <summary>Pickups held now; null when the level has no pickup buttons.</summary>
    public int? PickupsHeld() => Pickups == null ? null
        : Pickups!.numberOfMedkits + Pickups.numberOfEnergyCapsules + Pickups.numberOfLightningBlasts;
}
