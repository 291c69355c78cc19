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
            else
            {
                Trigger(EnemyMove.Chasing, EnemyMove.Attacking);
            }
            yield return null;
        }
        yield return null;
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
    private sealed class DrainAttack(Enemy1B enemy) : IEnumerator
    {
        private const int Posing = 0, AfterCraftWait = 1, AfterShipWait = 2, LastFrame = 3, Over = 4;
        private int state = Over;
        private Vector3 dirToTarget;

        public object? Current { get; private set; }

        public bool UnderWay => state != Over;

        public void Begin()
        {
            state = Posing;
            Current = null;
        }

        public bool MoveNext()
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
                    state = Over;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        private bool ShipPart() =>
            enemy.TargetIsShip ? Yield(WaitForSeconds.Of(enemy.drainWaitTimeAnimation), AfterShipWait) : Yield(null, LastFrame);

        private bool Yield(object? wait, int next)
        {
            Current = wait;
            state = next;
            return true;
        }

        public void Reset() => Begin();
    }
}
