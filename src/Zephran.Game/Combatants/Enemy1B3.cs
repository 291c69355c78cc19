/*
 * Runs an attack loop that measures the distance to the target on each pass and picks between
 * chasing, throwing and striking. SpellHand carries out the throw, reaching the held copy, the
 * hand and the weapon through IThrower. Awake has to find the weapon controller before the loop
 * starts, or no weapon is equipped or fired. Both targets share one spell timer and one strike
 * timer, so a change of target resets neither wait.
 */
using System.Collections;
using Zephran.Engine.Content;
using Zephran.Game.Weapons;

namespace Zephran.Game.Combatants;

/// <summary>Throws at the craft on the move while the craft is neither too far nor too close, and at the Ship
/// standing once the craft is drained; it carries the weapon that suits its target and fights like its family in
/// close range.</summary>
public class Enemy1B3 : Enemy1B, IThrower
{
    public GameObject? weaponToAttackShip;
    public GameObject? weaponToAttackPlayer;
    public GameObject? fakeProjectilePlayer;
    public GameObject? fakeProjectileShip;
    public Transform? projectileSpawnPoint;
    [Limit(0, 50)] public float startShootDistanceToShip;
    [Limit(0, 50)] public float startShootDistanceToZephran;
    /// <summary>
    /// Has to be below startShootDistanceToZephran for the craft to be thrown at: with 8 and 20 the
    /// throws come between 8 and 20 units, with 20 and 20 there are none.
    /// </summary>
    [Limit(0, 50)] public float stopShootDistanceToZephran;
    [Limit(0.1, 600)] public float timeBetweenSpells;
    [NonSerialized] public float nextSpellTime;
    [NonSerialized] public GameObject? newProjectile;
    [NonSerialized] public WeaponController? weaponController;

    // The weapon template last equipped. Equipping makes a new weapon object, so it is done when the target
    // changes rather than on every frame.
    private GameObject? equipped;

    GameObject? IThrower.HeldSpell { get => newProjectile; set => newProjectile = value; }
    Transform? IThrower.Hand => projectileSpawnPoint;
    WeaponController? IThrower.Thrower => weaponController;

    public override void Awake()
    {
        base.Awake();
        weaponController = GetComponentInChildren<WeaponController>();
    }

    /// <summary>
    /// Tests hasTarget only between passes, so a strike or throw under way plays out unless the
    /// coroutine itself is stopped.
    /// </summary>
    public override IEnumerator AttackRoutine()
    {
        yield return WaitForSeconds.Of(timeBetweenAttacks);
        while (hasTarget)
        {
            MeasureDistanceToTarget();
            // With timeBetweenAttacks at 2 this is 0.5; SpellHand.Throw waits it twice, so a throw
            // holds up the loop for about a second.
            float quarter = timeBetweenAttacks * 0.25f;
            if (TargetIsCraft)
            {
                // Passing null makes Drop destroy whatever is held, including the fresh copy Throw
                // leaves in the hand.
                SpellHand.Drop(this, null);
                Equip(weaponToAttackPlayer);
                // The distance is kept squared, so the limits are squared too: 10 units gives 100,
                // inside a limit of 20 (400) and outside one of 8 (64).
                if (sqrDstToTarget <= startShootDistanceToZephran * startShootDistanceToZephran)
                {
                    if (sqrDstToTarget <= stopShootDistanceToZephran * stopShootDistanceToZephran)
                    {
                        Trigger(EnemyMove.Chasing, EnemyMove.Attacking, EnemyMove.Throwing);
                        if (sqrDstToTarget <= attackDistanceThreshold * attackDistanceThreshold)
                        {
                            StopCoroutine("FollowPath");
                            if (Time.time >= nextAttackTime)
                            {
                                nextAttackTime = Time.time + timeBetweenAttacks;
                                yield return Attack();
                            }
                        }
                    }
                    else if (Time.time > nextSpellTime)
                    {
                        // Thrown on the move: the path is left running.
                        nextSpellTime = Time.time + timeBetweenSpells;
                        Trigger(EnemyMove.Throwing, EnemyMove.Chasing, EnemyMove.Attacking);
                        yield return SpellHand.Throw(this, fakeProjectilePlayer, quarter);
                    }
                }
                else
                {
                    Trigger(EnemyMove.Chasing, EnemyMove.Attacking, EnemyMove.Throwing);
                }
            }
            else
            {
                SpellHand.Drop(this, null);
                Equip(weaponToAttackShip);
                Trigger(EnemyMove.Chasing, EnemyMove.Attacking, EnemyMove.Throwing);
                if (sqrDstToTarget <= startShootDistanceToShip * startShootDistanceToShip)
                {
                    if (sqrDstToTarget <= attackDistanceThreshold * attackDistanceThreshold)
                    {
                        StopCoroutine("FollowPath");
                        if (Time.time >= nextAttackTime)
                        {
                            nextAttackTime = Time.time + timeBetweenAttacks;
                            yield return Attack();
                        }
                    }
                    else if (Time.time > nextSpellTime && Exists(target))
                    {
                        // Set before the wind-up, so the interval runs from the start of one throw
                        // to the start of the next.
                        nextSpellTime = Time.time + timeBetweenSpells;
                        StopCoroutine("FollowPath");
                        Trigger(EnemyMove.Throwing, EnemyMove.Chasing, EnemyMove.Attacking);
                        yield return SpellHand.Throw(this, fakeProjectileShip, quarter);
                    }
                }
            }
            // Gives up a frame on every pass; without it, a pass that neither strikes nor throws
            // would spin forever and freeze the game.
            yield return null;
        }
    }

    private void Equip(GameObject? weapon)
    {
        // A missing template or controller leaves the present weapon and equipped as they are, so
        // the next pass tries again.
        if (weapon == null || weaponController == null || ReferenceEquals(weapon, equipped)) return;
        weaponController!.EquipWeapon(weapon!);
        equipped = weapon;
    }
}
