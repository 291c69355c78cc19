/*
 * Runs one loop that picks between three distance bands on each pass: beyond
 * stopSpawnDistanceToZephran it releases bursts, inside it only walks, and within
 * attackDistanceThreshold it halts and runs the inherited Attack. Spawning and attacking keep
 * separate timers, nextSpawnTime and nextAttackTime.
 */
using System.Collections;
using Zephran.Engine.Content;

namespace Zephran.Game.Combatants;

/// <summary>Chases the craft (or the Ship once the craft is drained) releasing bursts of babies while its target
/// is still far off; close by it stops spawning and fights like its family.</summary>
public class Enemy1B1 : Enemy1B
{
    [TemplateRole("baby")] public GameObject? babyEnemy;
    [Limit(0, 100)] public int numberBabiesInWave;
    [Limit(0.1, 600)] public float timeBetweenSpawns;
    [Limit(0, 600)] public float timeBetweenBabies;
    [Limit(0, 50)] public float stopSpawnDistanceToZephran;
    [NonSerialized] public float nextSpawnTime;

    public override IEnumerator AttackRoutine()
    {
        // A gap of 1 second reaches BabyBurst as 0.5, since the burst waits on both sides of a
        // baby.
        timeBetweenBabies *= 0.5f;
        yield return WaitForSeconds.Of(timeBetweenSpawns);
        while (hasTarget)
        {
            MeasureDistanceToTarget();
            if (sqrDstToTarget <= stopSpawnDistanceToZephran * stopSpawnDistanceToZephran)
            {
                Trigger(EnemyMove.Chasing, EnemyMove.Spawning, EnemyMove.Attacking);
                // Tested only inside the outer band, so the attack distance takes effect no
                // further out than the stop-spawn distance. With 6 and 2, it spawns at 8, walks at
                // 4 and attacks at 1.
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
            else if (Time.time >= nextSpawnTime)
            {
                // Set before the burst, so a 3-second burst begun at 10 with a 5-second interval
                // leaves 2 seconds of waiting.
                nextSpawnTime = Time.time + timeBetweenSpawns;
                Trigger(EnemyMove.Spawning, EnemyMove.Chasing, EnemyMove.Attacking);
                yield return BabyBurst(babyEnemy, numberBabiesInWave, timeBetweenBabies);
            }
            else
            {
                Trigger(EnemyMove.Chasing, EnemyMove.Spawning, EnemyMove.Attacking);
            }
            yield return null;
        }
        yield return null;
    }
}
