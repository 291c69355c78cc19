/*
 * Replaces the inherited leap loop with a ranged one. Each pass measures the distance, calls
 * SpellHand.Drop, and throws if the Ship is in reach and the spell timer has run out. SpellHand
 * reaches the held spell, hand and weapon controller through IThrower, so those members are views
 * onto this enemy's own fields.
 */
using System.Collections;
using Zephran.Engine.Content;
using Zephran.Game.Weapons;

namespace Zephran.Game.Combatants;

/// <summary>Walks toward the Ship until it is in throwing range, then stands there and throws a spell every
/// <see cref="timeBetweenSpells"/> seconds. It never leaps.</summary>
public class Enemy1A3 : Enemy1A, IThrower
{
    public GameObject? fakeProjectile;
    public Transform? projectileSpawnPoint;
    [Limit(0, 50)] public float startShootDistanceToShip;
    [Limit(0.1, 600)] public float timeBetweenSpells;
    [NonSerialized] public float nextSpellTime;
    [NonSerialized] public GameObject? newProjectile;
    [NonSerialized] public WeaponController? weaponController;

    GameObject? IThrower.HeldSpell { get => newProjectile; set => newProjectile = value; }
    Transform? IThrower.Hand => projectileSpawnPoint;
    WeaponController? IThrower.Thrower => weaponController;

    public override void Awake()
    {
        base.Awake();
        weaponController = GetComponentInChildren<WeaponController>();
    }

    public override IEnumerator AttackRoutine()
    {
        yield return WaitForSeconds.Of(timeBetweenSpells);
        while (hasTarget)
        {
            MeasureDistanceToTarget();
            SpellHand.Drop(this, fakeProjectile);
            // Squared distances are compared: with a range of 6, a Ship 5 away passes, as 25 <=
            // 36.
            if (sqrDstToTarget <= startShootDistanceToShip * startShootDistanceToShip && Time.time > nextSpellTime && Exists(target))
            {
                // Stamped before the throw, so the throw's own duration counts towards the
                // interval.
                nextSpellTime = Time.time + timeBetweenSpells;
                StopCoroutine("FollowPath");
                Trigger(EnemyMove.Throwing, EnemyMove.Chasing, EnemyMove.Attacking);
                // With 4 seconds between spells, Throw is given 1.
                yield return SpellHand.Throw(this, fakeProjectile, timeBetweenSpells * 0.25f);
            }
            yield return null;
        }
    }
}
