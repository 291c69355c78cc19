using System.Collections;
using Zephran.Engine.Content;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;
using Zephran.Game.Combatants;

namespace Zephran.Game.Weapons;

/// <summary>A Ship turret's laser: a shot holds a beam on the enemy nearest the turret for a moment, then deals
/// its damage once. All four turrets draw on the one shared "Laser Beam" effect.</summary>
public class LaserWeapon : Weapon
{
    public Transform? muzzle;
    [Limit(0, 1000)] public float damage = 1f;
    [Limit(0, 1000)] public int durationOfBeam;
    [Limit(0.001, 60)] public float timeBetweenBeams = 0.05f;
    [NonSerialized] public LightningBoltEffect? laserBeam;
    [NonSerialized] public GameObject? closestObject;
    /// <summary>Candidates of the current shot; the beam chooses inside <see cref="Shoot"/>, so one list is
    /// refilled per shot.</summary>
    [NonSerialized] public List<GameObject> enemyList = new();
    [NonSerialized] public float shootRangeFromThisWeapon;

    public override void Awake()
    {
        base.Awake();
        laserBeam = GameObject.FindWithTag("Laser Beam")?.GetComponent<LightningBoltEffect>();
    }

    public override void Shoot()
    {
        ShootAttack? attack = GetComponentInParent<ShootAttack>();
        if (attack is not null) shootRangeFromThisWeapon = attack.shootRange;
        if (ship == null) return;
        // Asked every frame while a target is in reach: gather the candidates only for a shot that fires.
        if (!TryStartShot()) return;
        enemyList.Clear();
        GameObject.FindGameObjectsWithTag("Enemy", enemyList);
        // Without a muzzle the cooldown is spent and nothing else happens.
        if (muzzle is null || muzzle.gameObject == null) return;
        StartCoroutine(nameof(Beam), Beam());
        PlayFireSound();
    }

    /// <summary>The target field is shared by this turret's running beams: a new shot before the last beam struck
    /// moves that beam onto the new target.</summary>
    private IEnumerator Beam()
    {
        if (ship != null)
        {
            closestObject = StaticMethods.ClosestTargetToShipWithinRange(enemyList, transform.position, transform.position, shootRangeFromThisWeapon);
            if (closestObject != null) enemyList.Remove(closestObject!);
        }
        for (int i = 0; i < durationOfBeam; i++)
        {
            if (muzzle is not null && muzzle.gameObject != null && closestObject != null && laserBeam != null)
                laserBeam!.Trigger(muzzle.position, closestObject!.transform.position);
            yield return WaitForSeconds.Of(timeBetweenBeams);
        }
        if (closestObject != null)
        {
            Collider? c = closestObject!.GetComponent<Collider>();
            if (c is not null) OnLaserObject(c, closestObject.transform.position);
        }
        yield return null;
    }

    private void OnLaserObject(Collider _c, Vector3 _hitPoint)
    {
        IDamageable? damageable = _c.gameObject.GetComponent<IDamageable>();
        damageable?.TakeHit(damage, _hitPoint, transform.forward);
    }
}
