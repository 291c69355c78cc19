using System.Collections;
using Zephran.Engine.Content;
using Zephran.Engine.Rendering;

namespace Zephran.Game.Combatants;

/// <summary>Chases the craft while it has energy, the Ship otherwise; in reach it stands and drains the craft or
/// hits the Ship, and lives on.</summary>
public class Enemy1B : Enemy
{
    [Limit(0, 1)] public float energyDrainPerc = 0.1f;
    [Limit(0, 60)] public float drainWaitTimeAnimation = 1.2f;
    public GameObject? hitShipEffect;

    public override void Awake()
    {
        base.Awake();
        anim = GetComponentInChildren<Animator>();
    }

    public override void Start()
    {
        StartCraftAware();
    }

    public override void Update()
    {
        Retarget();
    }

    public virtual IEnumerator AttackRoutine()
    {
        while (hasTarget)
        {
            MeasureDistanceToTarget();
            if (sqrDstToTarget <= attackDistanceThreshold * attackDistanceThreshold)
            {
                StopCoroutine("FollowPath");
                if (Time.time >= nextAttackTime)
                {
                    nextAttackTime = Time.time + timeBetweenAttacks;
                    yield return Attack();
                }
                else
                {
                    yield return null;
                }
            }
            else if (anim != null)
            {
                anim!.SetTrigger("isChasing");
                anim.ResetTrigger("isAttacking");
            }
            yield return null;
        }
        yield return null;
    }

    public override IEnumerator Attack()
    {
        if (anim != null)
        {
            anim!.SetTrigger("isAttacking");
            anim.ResetTrigger("isChasing");
            anim.ResetTrigger("isSpawning");
        }
        if (!Exists(target))
        {
            yield return null;
            yield break;
        }
        Vector3 dirToTarget = VectorMath.NormalizedOrZero(target!.position - transform.position);
        if (TargetIsCraft)
        {
            yield return WaitForSeconds.Of(drainWaitTimeAnimation);
            if (sqrDstToTarget <= attackDistanceThreshold * attackDistanceThreshold && !Gone) player!.EnergyDrain(energyDrainPerc);
        }
        // Retargeting during the wait above can hand the strike over to the Ship.
        if (TargetIsShip)
        {
            yield return WaitForSeconds.Of(drainWaitTimeAnimation);
            if (sqrDstToTarget <= attackDistanceThreshold * attackDistanceThreshold && !Gone)
            {
                ship!.TakeDamage(damagePerc);
                if (hitShipEffect != null)
                {
                    Vector3 t = target.position;
                    GameObject fx = Instantiate(hitShipEffect!, new Vector3(t.X, t.Y + 0.2f, t.Z),
                        VectorMath.FromToRotation(VectorMath.Forward, dirToTarget));
                    Destroy(fx, EffectLifetime(hitShipEffect));
                }
            }
        }
        yield return null;
    }
}
