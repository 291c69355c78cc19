namespace Zephran.Game.Weapons;

/// <summary>Placeholder for the chain-lightning weapon, which arrives with the rest of the craft's arsenal.</summary>
public class LightningWeapon : Weapon
{
    public void LightningBlast()
    {
    }
}
