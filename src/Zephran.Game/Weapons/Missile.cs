/*
 * Replaces the target a Projectile picks in OnEnable with one found in Start within the secondary
 * turret's shootRange, measured from the missile and the Ship; with no Ship, the OnEnable target
 * stays.
 */
namespace Zephran.Game.Weapons;

/// <summary>Goes for the enemy nearest the Ship, within the secondary turret's range.</summary>
public class Missile : Projectile
{
    [NonSerialized] public GameObject? secondaryWeapon;
    /// <summary>
    /// Hides the inherited list, so the base OnEnable fills its own and Start fills this one.
    /// </summary>
    [NonSerialized] public new List<GameObject> Enemies = new();
    [NonSerialized] public float shootRange;

    public override void Start()
    {
        secondaryWeapon = GameObject.FindWithTag("Secondary Weapon");
        ShootAttack? attack = secondaryWeapon != null ? secondaryWeapon!.GetComponent<ShootAttack>() : null;
        if (attack is not null) shootRange = attack.shootRange;
        if (ship == null) return;
        GameObject.FindGameObjectsWithTag("Enemy", Enemies);
        closestObject = StaticMethods.ClosestTargetToShipWithinRange(Enemies, transform.position, ship!.transform.position, shootRange);
    }
}
