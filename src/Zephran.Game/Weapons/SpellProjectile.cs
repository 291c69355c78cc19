namespace Zephran.Game.Weapons;

/// <summary>An enemy's spell: it flies at the Ship, or at the craft.</summary>
public class SpellProjectile : Projectile
{
    public override void Start()
    {
        if (target == Target.ship) closestObject = ship != null ? ship!.gameObject : null;
        else closestObject = player != null ? player!.gameObject : null;
    }

    public override void OnDisable()
    {
        base.OnDisable();
        // Every throw makes a new spell and a spent one is never reused: let it go instead of keeping a
        // growing heap of hidden spells for the rest of the level.
        if (!gameObject.activeSelf) Destroy(gameObject);
    }
}
