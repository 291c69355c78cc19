namespace Zephran.Game.Combatants;

/// <summary>Anything a shot, a beam or a strike can hurt.</summary>
public interface IDamageable
{
    /// <summary>A hit by a projectile or beam, with the contact point and the shot's direction.</summary>
    void TakeHit(float damage, Vector3 hitPoint, Vector3 hitDirection);

    void TakeDamage(float damage);
}
