using System.Collections;
using Zephran.Engine.Rendering;

namespace Zephran.Game.Combatants;

/// <summary>Goes for the Ship alone and ends in a kamikaze leap into it. The strike raises no death
/// notification, so the enemy counts itself dead.</summary>
public class Enemy1A : Enemy
{
    public float attackSpeed = 2.5f;
    public GameObject? collisionEffect;
    [NonSerialized] public EnemyCountManager? enemyCountManager;

    public override void Awake()
    {
        base.Awake();
        anim = GetComponentInChildren<Animator>();
        enemyCountManager = EnemyCountManager.Instance();
    }

    public override void Start()
    {
        StartShipSeeking();
    }

    public virtual IEnumerator AttackRoutine()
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
            if (anim != null) anim!.SetTrigger("isAttacking");
            yield return null;
            if (percent > 1) yield break;
            if (percent >= 0.5f && !hasAppliedDamage)
            {
                hasAppliedDamage = true;
                if (Exists(target) && !Gone)
                {
                    if (ship != null) ship!.TakeDamage(damagePerc);
                    Vector3 p = transform.position;
                    if (collisionEffect != null)
                        Instantiate(collisionEffect!, new Vector3(p.X, p.Y - 0.2f, p.Z), VectorMath.Euler(-90f, 0f, 0f));
                    if (!isBabyEnemy && enemyCountManager != null) enemyCountManager!.numberEnemiesDead++;
                    Destroy(gameObject);
                }
            }
        }
    }
}
