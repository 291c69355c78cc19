/*
 * Supplies the Ship-only settings for a leaping enemy. Start begins the Ship seeking,
 * AttackRoutine and Attack hand over to the inherited leap routines, and the Leap overrides
 * provide the speed, pose and impact.
 */
using System.Collections;
using Zephran.Engine.Content;
using Zephran.Engine.Rendering;

namespace Zephran.Game.Combatants;

/// <summary>Goes for the Ship alone and ends in a kamikaze leap into it. The strike raises no death
/// notification, so the enemy counts itself dead.</summary>
public class Enemy1A : Enemy
{
    [Limit(0, 100)] public float attackSpeed = 2.5f;
    [NotSelf] public GameObject? collisionEffect;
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

    public virtual IEnumerator AttackRoutine() => LeapWhenInReach();

    public override IEnumerator Attack() => KamikazeLeap();

    protected override float LeapSpeed => attackSpeed;

    protected override void LeapAnimate() => Trigger(EnemyMove.Attacking);

    protected override void LeapStrike(Vector3 dirToTarget)
    {
        if (ship != null) ship!.TakeDamage(damagePerc);
        Vector3 p = transform.position;
        // The effect sits 0.2 below the enemy, so at y 1.0 it appears at y 0.8, even if there was
        // no ship to damage.
        if (collisionEffect != null)
            Instantiate(collisionEffect!, new Vector3(p.X, p.Y - 0.2f, p.Z), VectorMath.Euler(-90f, 0f, 0f));
        // Babies stay out of the count; adding them would make numberEnemiesDead run ahead of the
        // full enemies.
        if (!isBabyEnemy && enemyCountManager != null) enemyCountManager!.numberEnemiesDead++;
    }
}
