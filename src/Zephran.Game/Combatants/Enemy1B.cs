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

    /// <summary>Walks on until the target is in reach, then stands and attacks whenever the attack is ready, for as
    /// long as it has a target. Started once a life: one routine per enemy, rewound for each life (a new one only
    /// while the last is still running, or was stopped in the middle of an attack that a start would go on with).</summary>
    public virtual IEnumerator AttackRoutine()
    {
        if (chase is null || IsCoroutineHeld(chase)) chase = new ChaseAndAttack(this);
        else chase.Reset();
        return chase;
    }

    [KeptOnReuse] private ChaseAndAttack? chase;

    private sealed class ChaseAndAttack(Enemy1B enemy) : Steps(Looking)
    {
        // Looking: at the top of the loop; Stood: after the step taken in reach (an attack, or a frame's wait);
        // Closing: after the last frame once the target is gone.
        private const int Looking = 0, Stood = 1, Closing = 2, Over = 3;

        public override bool MoveNext()
        {
            Enemy1B e = enemy;
            switch (state)
            {
                case Looking:
                    if (!e.hasTarget) return Yield(null, Closing);
                    e.MeasureDistanceToTarget();
                    if (e.sqrDstToTarget <= e.attackDistanceThreshold * e.attackDistanceThreshold)
                    {
                        e.StopCoroutine("FollowPath");
                        if (Time.time >= e.nextAttackTime)
                        {
                            e.nextAttackTime = Time.time + e.timeBetweenAttacks;
                            return Yield(e.Attack(), Stood);
                        }
                        return Yield(null, Stood);
                    }
                    e.Trigger(EnemyMove.Chasing, EnemyMove.Attacking);
                    return Yield(null, Looking);
                case Stood:
                    return Yield(null, Looking);
                case Closing:
                    return End(Over);
                default:
                    return false;
            }
        }

        public override void Reset()
        {
            state = Looking;
            Current = null;
        }
    }

    public override IEnumerator Attack()
    {
        // A drainer attacks every couple of seconds for as long as it lives: its attack is one routine rewound each
        // time. One still under way (its routine was stopped part-way, and may yet be resumed) is left alone.
        if (drain is null || drain.UnderWay) drain = new DrainAttack(this);
        drain.Begin();
        return drain;
    }

    [KeptOnReuse] private DrainAttack? drain;

    /// <summary>One attack: the attack pose; at the craft, a wait for the animation, then the drain if it is still in
    /// reach; then, if the target is (or has become) the Ship, another wait and the hit with its strike effect; a
    /// last frame after. With no target it ends a frame after the pose.</summary>
    private sealed class DrainAttack(Enemy1B enemy) : Steps(Over)
    {
        private const int Posing = 0, AfterCraftWait = 1, AfterShipWait = 2, LastFrame = 3, Over = 4;
        private Vector3 dirToTarget;

        public bool UnderWay => state != Over;

        public void Begin()
        {
            state = Posing;
            Current = null;
        }

        public override bool MoveNext()
        {
            Enemy1B e = enemy;
            float reach = e.attackDistanceThreshold * e.attackDistanceThreshold;
            switch (state)
            {
                case Posing:
                    e.Trigger(EnemyMove.Attacking, EnemyMove.Chasing, EnemyMove.Spawning);
                    if (!Exists(e.target)) return Yield(null, LastFrame);
                    dirToTarget = VectorMath.NormalizedOrZero(e.target!.position - e.transform.position);
                    if (e.TargetIsCraft) return Yield(WaitForSeconds.Of(e.drainWaitTimeAnimation), AfterCraftWait);
                    return ShipPart();
                case AfterCraftWait:
                    if (e.sqrDstToTarget <= reach && !e.Gone) e.player!.EnergyDrain(e.energyDrainPerc);
                    // Retargeting during the wait above can hand the strike over to the Ship.
                    return ShipPart();
                case AfterShipWait:
                    if (e.sqrDstToTarget <= reach && !e.Gone)
                    {
                        e.ship!.TakeDamage(e.damagePerc);
                        if (e.hitShipEffect != null)
                        {
                            Vector3 t = e.target!.position;
                            GameObject fx = Instantiate(e.hitShipEffect!, new Vector3(t.X, t.Y + 0.2f, t.Z),
                                VectorMath.FromToRotation(VectorMath.Forward, dirToTarget));
                            Destroy(fx, EffectLifetime(e.hitShipEffect));
                        }
                    }
                    return Yield(null, LastFrame);
                case LastFrame:
                    return End(Over);
                default:
                    return false;
            }
        }

        private bool ShipPart() =>
            enemy.TargetIsShip ? Yield(WaitForSeconds.Of(enemy.drainWaitTimeAnimation), AfterShipWait) : Yield(null, LastFrame);

        public override void Reset() => Begin();
    }
}
