namespace Zephran.Game.Weapons;

/// <summary>An enemy's spell: it flies at the Ship, or at the craft.</summary>
public class SpellProjectile : Projectile
{
    public override void Start()
    {
        if (target == Target.ship) closestObject = ship != null ? ship!.gameObject : null;
        else closestObject = player != null ? player!.gameObject : null;
    }
}
