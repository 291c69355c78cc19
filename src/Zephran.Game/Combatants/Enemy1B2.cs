/*
 * Keeps the inherited targeting but swaps the stand-and-drain routines for the leap ones.
 * LeapStrike then settles the impact by the target held at that moment: energy drain for the
 * craft, damage and an effect for the Ship.
 */
using System.Collections;
using Zephran.Engine.Content;

namespace Zephran.Game.Combatants;

/// <summary>A craft-aware kamikaze: it chases like its family, then leaps into whichever it is after and is gone.</summary>
public class Enemy1B2 : Enemy1B
{
    [Limit(0, 100)] public float attackSpeed = 2.5f;
    [NonSerialized] public EnemyCountManager? enemyCountManager;

    public override void Awake()
    {
        base.Awake();
        enemyCountManager = EnemyCountManager.Instance();
    }

    public override IEnumerator AttackRoutine() => LeapWhenInReach();

    public override IEnumerator Attack() => KamikazeLeap();

    protected override float LeapSpeed => attackSpeed;

    protected override void LeapAnimate() => Trigger(EnemyMove.Attacking, EnemyMove.Chasing);

    protected override void LeapStrike(Vector3 dirToTarget)
    {
        if (TargetIsCraft)
        {
            player!.EnergyDrain(energyDrainPerc);
            // Both branches count exactly once per strike, because the leap ends this enemy
            // without a death notification.
            CountSelfDead();
        }
        else
        {
            if (ship != null) ship!.TakeDamage(damagePerc);
            CountSelfDead();
            if (hitShipEffect != null)
            {
                // Placed at the enemy's own position and turned from forward to the strike
                // direction, then destroyed after the effect's lifetime.
                GameObject fx = Instantiate(hitShipEffect!, transform.position,
                    VectorMath.FromToRotation(VectorMath.Forward, dirToTarget));
                Destroy(fx, EffectLifetime(hitShipEffect));
            }
        }
    }

    private void CountSelfDead()
    {
        // Babies are skipped, as is a scene where no manager was found in Awake.
        if (!isBabyEnemy && enemyCountManager != null) enemyCountManager!.numberEnemiesDead++;
    }
}
