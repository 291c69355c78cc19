/*
 * Clones projectile at the muzzle, or at its own transform without one, and sets the clone's
 * speed; with no projectile assigned, the cooldown and sound still run.
 */
namespace Zephran.Game.Weapons;

/// <summary>An enemy's thrower: every shot is a new projectile.</summary>
public class SpellWeapon : Weapon
{
    public Transform? muzzle;
    public GameObject? projectile;

    public override void Shoot()
    {
        if (!TryStartShot()) return;
        Transform from = muzzle ?? transform;
        if (projectile != null)
        {
            GameObject shot = Instantiate(projectile!, from.position, from.rotation);
            shot.GetComponent<Projectile>()?.SetSpeed(muzzleVelocity);
        }
        PlayFireSound();
    }
}
