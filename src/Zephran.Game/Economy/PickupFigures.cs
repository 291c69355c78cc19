using System.Globalization;
using Zephran.Game.Weapons;

namespace Zephran.Game.Economy;

/// <summary>What using one pickup does, in numbers, for its button's info window: read from the level's pickup
/// manager (and the lightning blast's weapon), so a level that tunes them shows its own figures.</summary>
public sealed class PickupFigures : Component
{
    public enum Kind
    {
        Medkit,
        EnergyCapsule,
        LightningBlast,
    }

    public Kind kind;

    public string Figures()
    {
        PickupManager? m = FindFirstObjectByType<PickupManager>();
        if (m == null) return "";
        switch (kind)
        {
            case Kind.Medkit:
                return $"Repairs {Percent(m.healthAmount)} of the Ship's hull for {Percent(m.useMedkitEnergyCost)} energy";
            case Kind.EnergyCapsule:
                return $"Refills {Percent(m.useEnergyCapsuleReplenish)} of the craft's energy";
            default:
                LightningWeapon? blast = GameObject.FindWithTag("Lightning Blast")?.GetComponent<LightningWeapon>();
                string damage = blast != null ? " for " + blast.damage.ToString("0.##", CultureInfo.InvariantCulture) + " damage" : "";
                return $"Strikes every enemy on the board{damage}; costs {Percent(m.useLightningBlastEnergyCost)} energy";
        }
    }

    private static string Percent(float fraction) => (fraction * 100f).ToString("0.#", CultureInfo.InvariantCulture) + " %";
}
