using System.Collections;

namespace Zephran.Game.Combatants;

/// <summary>A craft-aware kamikaze: it chases like its family, then leaps into whichever it is after and is gone.</summary>
public class Enemy1B2 : Enemy1B
{
    public float attackSpeed = 2.5f;
    [NonSerialized] public EnemyCountManager? enemyCountManager;

    public override void Awake()
    {
        base.Awake();
        enemyCountManager = EnemyCountManager.Instance();
    }

    public override IEnumerator AttackRoutine()
    {
        while (hasTarget)
        {
            MeasureDistanceToTarget();
            if (Time.time > nextAttackTime && Exists(target) && sqrDstToTarget <= attackDistanceThreshold * attackDistanceThreshold)
            {
                nextAttackTime = Time.time + timeBetweenAttacks;
                yield return Attack();
            }
            yield return null;
        }
    }

    public override IEnumerator Attack()
    {
        StopCoroutine("FollowPath");
        Vector3 originalPosition = transform.position;
        Vector3 dirToTarget = VectorMath.NormalizedOrZero(target!.position - transform.position);
        Vector3 attackPosition = target.position - dirToTarget * 0.1f;
        float percent = 0;
        bool hasAppliedDamage = false;
        while (true)
        {
            percent += Time.deltaTime * attackSpeed;
            transform.position = Vector3.Lerp(originalPosition, attackPosition, Mathf.Clamp01(percent));
            if (anim != null)
            {
                anim!.SetTrigger("isAttacking");
                anim.ResetTrigger("isChasing");
            }
            yield return null;
            if (percent > 1) yield break;
            if (percent >= 0.5f && !hasAppliedDamage)
            {
                hasAppliedDamage = true;
                if (Exists(target) && !Gone)
                {
                    if (TargetIsCraft)
                    {
                        player!.EnergyDrain(energyDrainPerc);
                        CountSelfDead();
                    }
                    else
                    {
                        if (ship != null) ship!.TakeDamage(damagePerc);
                        CountSelfDead();
                        if (hitShipEffect != null)
                        {
                            GameObject fx = Instantiate(hitShipEffect!, transform.position,
                                VectorMath.FromToRotation(VectorMath.Forward, dirToTarget));
                            Destroy(fx, EffectLifetime(hitShipEffect));
                        }
                    }
                    Destroy(gameObject);
                }
            }
        }
    }

    private void CountSelfDead()
    {
        if (!isBabyEnemy && enemyCountManager != null) enemyCountManager!.numberEnemiesDead++;
    }
}
