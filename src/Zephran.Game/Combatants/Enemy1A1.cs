using System.Collections;
using Zephran.Engine.Content;

namespace Zephran.Game.Combatants;

/// <summary>Walks to the Ship releasing bursts of babies with a pause after each, and leaps into it like its family.</summary>
public class Enemy1A1 : Enemy1A
{
    [TemplateRole("baby")] public GameObject? babyEnemy;
    [Limit(0, 100)] public int numberBabiesInWave;
    [Limit(0.1, 600)] public float timeBetweenSpawns;
    [Limit(0, 600)] public float timeBetweenBabies;

    public override IEnumerator AttackRoutine()
    {
        // Halved once: the burst waits half a gap before each baby and half a gap after it.
        timeBetweenBabies *= 0.5f;
        yield return WaitForSeconds.Of(timeBetweenSpawns);
        while (hasTarget)
        {
            MeasureDistanceToTarget();
            if (Time.time > nextAttackTime && Exists(target) && sqrDstToTarget <= attackDistanceThreshold * attackDistanceThreshold)
            {
                nextAttackTime = Time.time + timeBetweenAttacks;
                yield return Attack();
            }
            else
            {
                Trigger(EnemyMove.Spawning, EnemyMove.Chasing);
                yield return BabyBurst(babyEnemy, numberBabiesInWave, timeBetweenBabies);
                Trigger(EnemyMove.Chasing, EnemyMove.Spawning);
                yield return WaitForSeconds.Of(timeBetweenSpawns);
            }
            yield return null;
        }
    }
}
