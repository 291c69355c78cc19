using System.Collections;
using GamePath = Zephran.Game.Pathfinding.Path;
using Zephran.Engine.Audio;
using Zephran.Engine.Content;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Audio;
using Zephran.Game.Economy;
using Zephran.Game.Flow;
using Zephran.Game.Pathfinding;

namespace Zephran.Game.Combatants;

/// <summary>
/// What every enemy shares: hits that pay credits when they kill, the health bar overhead, a short speed change
/// after the first hit, boss regeneration, and the two sequences that walk it to its target.
/// </summary>
public class Enemy : LivingEntity, ISelfChecking, IReusedCopy
{
    public enum State
    {
        Idle = 0,
        Chasing = 1,
        Attacking = 2,
    }

    public float lastDamageTime;
    [Limit(0, 50)] public float speed;
    [Limit(0, 1)] public float damagePerc = 1.0f;
    [Limit(0, 100_000)] public int destroyValue = 50;
    [Limit(0, 50)] public float attackDistanceThreshold = 2.0f;
    [Limit(0, 600)] public float timeBetweenAttacks;
    public bool isBoss;
    /// <summary>What the player calls this enemy when its template names it (a variant such as the Brute, or a boss
    /// with a name of its own); empty for the name of its kind.</summary>
    public string displayName = "";
    /// <summary>The kind as the player sees it (name, wave-panel sign) and the triggers its moves fire.</summary>
    public EnemyKind kind = new();
    [Limit(0, 3600)] public float healthRegenerateTimeGap;
    [Limit(0, 1000)] public float healthRegenerateRate;
    public bool ignoreUnwalkable;
    public bool increaseSpeed;
    [Limit(0.1, 10)] public float speedChangeFactor = 1.0f;
    [Limit(0, 600)] public float speedUpTime = 1.0f;
    [NotSelf] public GameObject? deathEffect;
    public AudioClip? enemyDieAudio;
    [NonSerialized] public Transform? target;
    public bool isBabyEnemy;
    [NonSerialized] public State currentState;
    [NonSerialized] public Player? player;
    [NonSerialized] public Ship? ship;
    [NonSerialized] public GamePath? path;
    [NonSerialized] public ModelRenderer? skinMaterial;
    [NonSerialized] public LivingEntity? targetEntity;
    [NonSerialized] public Color originalColor;
    [NonSerialized] public Animator? anim;
    [NonSerialized] public bool hasTarget;
    [NonSerialized] public bool followingPath;
    [NonSerialized] public float nextAttackTime;
    [NonSerialized] public float turnDst;
    [NonSerialized] public float sqrDstToTarget;
    [NonSerialized] public CreditManager? creditManager;
    [NonSerialized] public SoundEffectsManager? soundEffectsManager;
    public WorldBar? healthBar;
    public Color fullColor = Color.green;
    public Color lowColor = Color.red;
    public bool lerpColors;

    public override void Awake()
    {
        player = FindFirstObjectByType<Player>();
        ship = FindFirstObjectByType<Ship>();
        creditManager = CreditManager.Instance();
        soundEffectsManager = SoundEffectsManager.Instance();
        // Copies are always made from templates, which never wake, so each enemy is scaled exactly once.
        DifficultyFactors.Factors difficulty = DifficultyFactors.InEffect();
        startingHealth *= difficulty.enemyHealth;
        speed *= difficulty.enemySpeed;
        if (difficulty.killPay != 1f) destroyValue = (int)MathF.Round(destroyValue * difficulty.killPay);
    }

    /// <summary>Does nothing here: each family chooses its own target at start-up.</summary>
    public override void Start()
    {
    }

    public override void Update()
    {
    }

    /// <summary>Debug overlay: the path being walked, with its turn boundaries.</summary>
    public override void LateUpdate()
    {
        if (!displayUnitGizmos || path is null || !DebugDraw.Enabled) return;
        path.DrawWithGizmos(
            (centre, size) => DebugDraw.Cube(centre, new Vector3(size), Color.black, solid: false),
            (from, to) => DebugDraw.Line(from, to, Color.white));
    }

    public override void OnDestroy()
    {
        // The Ship outlives its attackers; drop the subscription so it does not keep dead enemies reachable.
        if (ship is not null) ship.OnDeath -= OnTargetDeath;
        // Its route's arrays are counted as in use until they come back, and that count is what bounds the spares.
        if (path is not null) routes.Release(path);
    }

    public override void TakeHit(float damage, Vector3 hitPoint, Vector3 hitDirection)
    {
        // Health alone decides: a second lethal hit in the frame of death pays again.
        if (damage >= currentHealth)
        {
            if (deathEffect != null) Instantiate(deathEffect!, transform.position, Quaternion.Identity);
            if (creditManager != null) creditManager!.AddCredit(destroyValue);
        }
        base.TakeHit(damage, hitPoint, hitDirection);
    }

    public override void TakeDamage(float damage)
    {
        if (currentHealth >= startingHealth && increaseSpeed) StartCoroutine(SpeedUp());
        currentHealth -= damage;
        if (healthBar != null)
        {
            healthBar!.fillAmount = Mathf.Clamp01(currentHealth / startingHealth);
            if (lerpColors) healthBar.fillColor = Color.Lerp(lowColor, fullColor, healthBar.fillAmount);
        }
        if (currentHealth <= 0 && !dead)
        {
            Die();
            OneShot.PlayFullScale(soundEffectsManager, enemyDieAudio);
        }
        lastDamageTime = Time.time;
    }

    /// <summary>Creates a baby enemy from <paramref name="babyTemplate"/> at this enemy's position. The copy is
    /// flagged, never the template: a flagged template would make every later wave enemy of that type a baby
    /// that no longer counts toward victory.</summary>
    protected Enemy? SpawnBaby(GameObject babyTemplate)
    {
        GameObject copy = Instantiate(babyTemplate, transform.position, transform.rotation);
        Enemy? baby = copy.GetComponent<Enemy>();
        if (baby is not null) baby.isBabyEnemy = true;
        return baby;
    }

    /// <summary>A burst of <paramref name="count"/> babies, each one <paramref name="halfGap"/> after the previous
    /// wait and followed by another: half a configured gap before the first baby and after the last.</summary>
    protected IEnumerator BabyBurst(GameObject? babyTemplate, int count, float halfGap)
    {
        for (int i = 0; i < count; i++)
        {
            yield return WaitForSeconds.Of(halfGap);
            if (babyTemplate != null && !Gone) SpawnBaby(babyTemplate!);
            yield return WaitForSeconds.Of(halfGap);
        }
    }

    /// <summary>Sets the trigger of one move and clears those of the others named, by the names the kind gives them.</summary>
    protected void Trigger(EnemyMove set)
    {
        if (anim == null) return;
        if (kind.triggers.Of(set) is { Length: > 0 } name) anim!.SetTrigger(name);
    }

    protected void Trigger(EnemyMove set, EnemyMove reset)
    {
        Trigger(set);
        Untrigger(reset);
    }

    protected void Trigger(EnemyMove set, EnemyMove reset1, EnemyMove reset2)
    {
        Trigger(set);
        Untrigger(reset1);
        Untrigger(reset2);
    }

    private void Untrigger(EnemyMove move)
    {
        if (anim != null && kind.triggers.Of(move) is { Length: > 0 } name) anim!.ResetTrigger(name);
    }

    public string? ContentProblem() => kind.ProblemOn(this);

    public IEnumerator SpeedUp()
    {
        speed *= speedChangeFactor;
        yield return WaitForSeconds.Of(speedUpTime);
        speed /= speedChangeFactor;
    }

    public IEnumerator RegenerateHealthOverTime()
    {
        while (true)
        {
            if (Time.time >= lastDamageTime + healthRegenerateTimeGap && currentHealth < startingHealth)
            {
                currentHealth += healthRegenerateRate;
                if (currentHealth > startingHealth) currentHealth = startingHealth;
                if (healthBar != null) healthBar!.fillAmount = Mathf.Clamp01(currentHealth / startingHealth);
                yield return WaitForSeconds.Of(1f);
            }
            else
            {
                yield return null;
            }
        }
    }

    public void OnTargetDeath()
    {
        hasTarget = false;
        currentState = State.Idle;
    }

    // Made once a life: every re-path would otherwise make a new delegate for the same method. Each life of a copy
    // that comes back from the pool answers only its own requests: a route asked for before it died, answered late,
    // goes back to the buffers instead of being walked by the next enemy it has become.
    private Action<Vector3[], bool>? pathFound;
    [KeptOnReuse, Zephran.Engine.Replays.NotPartOfRun] private int lives;
    // A chasing enemy re-paths several times a second: its routes, its path and the routine that walks it are kept
    // and refilled rather than made anew each time (and kept by a copy that comes back from the pool).
    [KeptOnReuse] private readonly RouteBuffers routes = new();
    [KeptOnReuse] private RouteFollower? follower;
    // The path before the current one, emptied, to be refilled by the next route: each new route is still a Path
    // other than the one it replaces.
    [KeptOnReuse] private GamePath? retiredPath;

    /// <summary>The last life's route goes back to the buffers, and its path object waits to be refilled.</summary>
    public void BeforeReuse()
    {
        lives++;
        if (path is null) return;
        routes.Release(path);
        retiredPath ??= path;
    }

    /// <summary>Asks for a route to the target (after the level's first 0.3 s), then again whenever the target has
    /// moved half a cell, once a frame while the enemy has a target. One routine per enemy, rewound for each life.</summary>
    public IEnumerator UpdatePath()
    {
        if (asker is null || IsCoroutineRunning(asker)) return asker = new RouteAsker(this);
        asker.Reset();
        return asker;
    }

    [KeptOnReuse] private RouteAsker? asker;

    private void AskForRoute()
    {
        // Counted before asking: an answer may come back at once.
        answer!.pending++;
        PathRequestManager.RequestPath(new PathRequest(transform.position, target!.position, pathFound!) { buffers = routes }, ignoreUnwalkable);
    }

    private sealed class RouteAsker(Enemy enemy) : IEnumerator
    {
        private const int Fresh = 0, Settling = 1, Watching = 2, Over = 3;
        private int state = Fresh;
        private Vector3 targetPosOld;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            Enemy e = enemy;
            switch (state)
            {
                case Fresh:
                    e.pathFound ??= e.AnswerForThisLife();
                    if (Time.timeSinceLevelLoad < 0.3f)
                    {
                        state = Settling;
                        Current = WaitForSeconds.Of(0.3f);
                        return true;
                    }
                    goto case Settling;
                case Settling:
                    targetPosOld = Vector3.Zero;
                    if (Exists(e.target))
                    {
                        e.AskForRoute();
                        targetPosOld = e.target!.position;
                    }
                    break;
                case Watching:
                    break;
                default:
                    return false;
            }
            if (!e.hasTarget)
            {
                state = Over;
                Current = null;
                return false;
            }
            if (Exists(e.target) && (e.target!.position - targetPosOld).LengthSquared() > 0.25f)
            {
                e.AskForRoute();
                targetPosOld = e.target.position;
            }
            state = Watching;
            Current = null;
            return true;
        }

        public void Reset()
        {
            state = Fresh;
            targetPosOld = default;
            Current = null;
        }
    }

    /// <summary>The route answer for this life: an answer to a request made in an earlier life is dropped. Two answer
    /// objects take turns, so the last life's keeps its old number for one life whatever reaches it; one is given a
    /// new life's number only when no request made through it is still out (else a new one is made). A life costs
    /// no new delegate.</summary>
    private Action<Vector3[], bool> AnswerForThisLife()
    {
        (answer, spareAnswer) = (spareAnswer, answer);
        if (answer is null || answer.pending > 0) answer = new PathAnswer(this);
        answer.life = lives;
        return answer.take;
    }

    [KeptOnReuse] private PathAnswer? answer, spareAnswer;

    private sealed class PathAnswer
    {
        private readonly Enemy enemy;
        public readonly Action<Vector3[], bool> take;
        public int life;
        public int pending;

        public PathAnswer(Enemy enemy)
        {
            this.enemy = enemy;
            take = Take;
        }

        private void Take(Vector3[] waypoints, bool found)
        {
            pending--;
            if (life == enemy.lives) enemy.OnPathFound(waypoints, found);
            else enemy.routes.Release(waypoints);
        }
    }

    public virtual void OnPathFound(Vector3[] waypoints, bool pathSuccessful)
    {
        if (!pathSuccessful || gameObject == null || !gameObject.activeInHierarchy)
        {
            routes.Release(waypoints);
            return;
        }
        // The old route is done with: the follower is restarted on the new one below.
        path = routes.HandOver(path, ref retiredPath, waypoints, transform.position, turnDst);
        RestartCoroutine("FollowPath");
    }

    /// <summary>Walks <see cref="path"/> from its first look point. Each call rewinds the enemy's one follower unless
    /// that follower is running (then a new one is made), so a restart costs no new routine.</summary>
    public virtual IEnumerator FollowPath()
    {
        if (follower is null || IsCoroutineRunning(follower)) return follower = new RouteFollower(this);
        follower.Rewind();
        return follower;
    }

    /// <summary>The walk along the enemy's path, one step a frame: on start it faces the first look point; each frame
    /// it moves on past every boundary crossed (or look point sat on) and steps toward the current look point, until
    /// the finish line is crossed or <see cref="followingPath"/> is cleared; it ends one frame after that. With no
    /// route to walk it ends one frame after starting.</summary>
    private sealed class RouteFollower(Enemy enemy) : IEnumerator
    {
        private const int Fresh = 0, EndingNext = 1, Walking = 2;
        private int state = Fresh;
        private int pathIndex;

        public object? Current => null;

        public void Rewind()
        {
            state = Fresh;
            pathIndex = 0;
        }

        public bool MoveNext()
        {
            Transform transform = enemy.transform;
            switch (state)
            {
                case Fresh:
                    enemy.followingPath = true;
                    pathIndex = 0;
                    if (enemy.path is null || enemy.path.lookPoints.Length == 0)
                    {
                        state = EndingNext;
                        return true;
                    }
                    transform.LookAt(enemy.path.lookPoints[0]);
                    break;
                case Walking:
                    break;
                default:
                    state = -1;
                    return false;
            }
            if (!enemy.followingPath)
            {
                state = EndingNext;
                return true;
            }
            GamePath path = enemy.path!;
            Vector2 pos2D = new(transform.position.X, transform.position.Z);
            // Sitting on the look point leaves no direction to walk in, so it counts as crossed.
            while (path.turnBoundaries[pathIndex].HasCrossedLine(pos2D) || path.HasReachedLookPoint(pathIndex, transform.position))
            {
                if (pathIndex == path.finishLineIndex)
                {
                    enemy.followingPath = false;
                    break;
                }
                pathIndex++;
            }
            if (enemy.followingPath)
            {
                // Already so on every step but the first; setting it again would only tell every part of the body
                // that it moved, which the step below does anyway.
                if (transform.parent is not null || !IsIdentity(transform.localRotation)) transform.rotation = Quaternion.Identity;
                Vector3 dir = VectorMath.NormalizedOrZero(path.lookPoints[pathIndex] - transform.position);
                transform.Translate(dir * Time.deltaTime * enemy.speed, Space.Self);
            }
            state = Walking;
            return true;
        }

        public void Reset() => Rewind();

        private static bool IsIdentity(Quaternion q) =>
            BitConverter.SingleToUInt32Bits(q.X) == 0 && BitConverter.SingleToUInt32Bits(q.Y) == 0
            && BitConverter.SingleToUInt32Bits(q.Z) == 0 && BitConverter.SingleToUInt32Bits(q.W) == BitConverter.SingleToUInt32Bits(1f);
    }

    /// <summary>One attack; the types replace it.</summary>
    public virtual IEnumerator Attack()
    {
        yield return null;
    }

    /// <summary>The kamikaze types' attack sequence: walk on, and leap the moment the target is in reach and the
    /// attack is ready. Started once a life: one routine per enemy, rewound for each life unless the last is still
    /// held (running, or stopped in the middle of a leap that a start would go on with).</summary>
    protected IEnumerator LeapWhenInReach()
    {
        if (leaper is null || IsCoroutineHeld(leaper)) leaper = new LeapAttack(this);
        else leaper.Reset();
        return leaper;
    }

    [KeptOnReuse] private LeapAttack? leaper;

    private sealed class LeapAttack(Enemy enemy) : Steps(Looking)
    {
        // Looking: at the top of the loop; Leapt: after the leap, for the loop's frame; Over: no target left.
        private const int Looking = 0, Leapt = 1, Over = 2;

        public override bool MoveNext()
        {
            Enemy e = enemy;
            switch (state)
            {
                case Looking:
                    if (!e.hasTarget) return End(Over);
                    e.MeasureDistanceToTarget();
                    if (Time.time > e.nextAttackTime && Exists(e.target) && e.sqrDstToTarget <= e.attackDistanceThreshold * e.attackDistanceThreshold)
                    {
                        e.nextAttackTime = Time.time + e.timeBetweenAttacks;
                        return Yield(e.Attack(), Leapt);
                    }
                    return Yield(null, Looking);
                case Leapt:
                    return Yield(null, Looking);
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

    /// <summary>A kamikaze leap to just short of the target. Half way there <see cref="LeapStrike"/> runs (given the
    /// leap's direction) and the enemy is destroyed, unless the target is gone or the enemy already died. The
    /// speed is read every frame, like the rest of the enemy's tunables. One routine per enemy, rewound for each
    /// leap unless the last one is still under way (it may sit stopped inside a sequence that a start resumes).</summary>
    protected IEnumerator KamikazeLeap()
    {
        if (leap is null || leap.UnderWay) leap = new Leap(this);
        leap.Begin();
        return leap;
    }

    /// <summary>How fast a leap goes (progress a second).</summary>
    protected virtual float LeapSpeed => 0f;

    /// <summary>Runs on every frame of a leap.</summary>
    protected virtual void LeapAnimate()
    {
    }

    /// <summary>The leap's hit, given its direction.</summary>
    protected virtual void LeapStrike(Vector3 dirToTarget)
    {
    }

    [KeptOnReuse] private Leap? leap;

    /// <summary>One go at the target from where the enemy stands, run to its end and rewound for the next: it is
    /// under way from its start until it ends.</summary>
    private abstract class Move() : Steps(-1)
    {
        protected const int Fresh = 0, Over = -1;
        protected Vector3 originalPosition, attackPosition, dirToTarget;
        protected float percent;
        protected bool hasAppliedDamage;

        public bool UnderWay => state != Over;

        public void Begin()
        {
            state = Fresh;
            Current = null;
        }

        public override void Reset() => Begin();
    }

    private sealed class Leap(Enemy enemy) : Move
    {
        private const int Landed = 1;

        public override bool MoveNext()
        {
            Enemy e = enemy;
            switch (state)
            {
                case Fresh:
                    e.StopCoroutine("FollowPath");
                    originalPosition = e.transform.position;
                    dirToTarget = VectorMath.NormalizedOrZero(e.target!.position - e.transform.position);
                    attackPosition = e.target.position - dirToTarget * 0.1f;
                    percent = 0;
                    hasAppliedDamage = false;
                    return Fly();
                case Landed:
                    if (percent > 1) return End(Over);
                    if (percent >= 0.5f && !hasAppliedDamage)
                    {
                        hasAppliedDamage = true;
                        if (Exists(e.target) && !e.Gone)
                        {
                            e.LeapStrike(dirToTarget);
                            // The strike counts this enemy as spent; a shot landing later in the same frame, before
                            // the object is gone, must not kill it a second time (that counted it twice and ended a
                            // level one enemy early, with one still on its way).
                            e.dead = true;
                            Destroy(e.gameObject);
                        }
                    }
                    return Fly();
                default:
                    return false;
            }
        }

        private bool Fly()
        {
            Enemy e = enemy;
            percent += Time.deltaTime * e.LeapSpeed;
            e.transform.position = Vector3.Lerp(originalPosition, attackPosition, Mathf.Clamp01(percent));
            e.LeapAnimate();
            return Yield(null, Landed);
        }
    }

    /// <summary>A lunge at the target and back, with the body tinted blue meanwhile. Half way through
    /// <see cref="LungeStrike"/> runs once (given the lunge's direction); <see cref="LungeCurve"/> turns the progress
    /// (0 … just past 1) into how far along the way to the strike point the body is. One routine per enemy, rewound
    /// for each lunge unless the last one is still under way.</summary>
    protected IEnumerator Lunge(float attackSpeed)
    {
        if (lunge is null || lunge.UnderWay) lunge = new LungeAttack(this);
        lunge.Begin(attackSpeed);
        return lunge;
    }

    protected virtual float LungeCurve(float percent) => ThereAndBack(percent);

    protected virtual void LungeStrike(Vector3 dirToTarget)
    {
    }

    [KeptOnReuse] private LungeAttack? lunge;

    private sealed class LungeAttack(Enemy enemy) : Move
    {
        private const int Moving = 1;
        private float attackSpeed;

        public void Begin(float speed)
        {
            attackSpeed = speed;
            Begin();
        }

        public override bool MoveNext()
        {
            Enemy e = enemy;
            switch (state)
            {
                case Fresh:
                    e.currentState = State.Attacking;
                    e.StopCoroutine("FollowPath");
                    if (!Exists(e.target))
                    {
                        e.currentState = State.Chasing;
                        return End(Over);
                    }
                    originalPosition = e.transform.position;
                    dirToTarget = VectorMath.NormalizedOrZero(e.target!.position - e.transform.position);
                    attackPosition = e.target.position - dirToTarget * 1f;
                    percent = 0;
                    hasAppliedDamage = false;
                    if (e.skinMaterial != null) e.skinMaterial!.SetColor(Color.blue);
                    goto case Moving;
                case Moving:
                    if (percent > 1)
                    {
                        if (e.skinMaterial != null) e.skinMaterial!.SetColor(e.originalColor);
                        e.currentState = State.Chasing;
                        return End(Over);
                    }
                    if (percent >= 0.5f && !hasAppliedDamage)
                    {
                        hasAppliedDamage = true;
                        e.LungeStrike(dirToTarget);
                    }
                    percent += Time.deltaTime * attackSpeed;
                    // Held within the two points: the last step overshoots percent 1, which would carry the body past
                    // the strike point or behind its start (far behind after a long frame).
                    e.transform.position = Vector3.Lerp(originalPosition, attackPosition, Mathf.Clamp01(e.LungeCurve(percent)));
                    return Yield(null, Moving);
                default:
                    return false;
            }
        }
    }

    /// <summary>Out to the strike point at progress 0.5 and back at 1.</summary>
    protected static float ThereAndBack(float percent) => 4 * (percent - percent * percent);

    /// <summary>Start-up of the types that go for the Ship alone.</summary>
    protected void StartShipSeeking()
    {
        currentHealth = startingHealth;
        FindSkin();
        if (ship == null) return;
        hasTarget = true;
        target = ship!.transform;
        targetEntity = ship.GetComponent<LivingEntity>();
        ship.OnDeath += OnTargetDeath;
        StartSequences(withAttack: true);
    }

    /// <summary>Start-up of the types that chase the craft while it has energy and the Ship otherwise.</summary>
    protected void StartCraftAware(bool withAttack = true)
    {
        currentHealth = startingHealth;
        if (player == null) return;
        ChooseCraftOrShip();
        StartSequences(withAttack);
    }

    protected void ChooseCraftOrShip()
    {
        currentState = State.Chasing;
        hasTarget = true;
        if (player!.energy.Value > 0)
        {
            target = player.transform;
        }
        else if (ship != null)
        {
            target = ship!.transform;
            ship.OnDeath += OnTargetDeath;
        }
    }

    /// <summary>The body's renderer and its own colour, which a lunge tints and then restores.</summary>
    protected void FindSkin()
    {
        skinMaterial = GetComponentInChildren<ModelRenderer>();
        if (skinMaterial is not null) originalColor = skinMaterial.color;
    }

    private void StartSequences(bool withAttack)
    {
        // Restarts rather than starts: nothing of these names runs yet, and a restart gives out no handle, so the
        // scheduler can serve a later enemy's start with this one's handle once it is over.
        RestartCoroutine("UpdatePath");
        if (!withAttack) return;
        RestartCoroutine("AttackRoutine");
        if (isBoss) RestartCoroutine("RegenerateHealthOverTime");
    }

    /// <summary>Each frame: the craft while it has energy, else the Ship.</summary>
    protected void Retarget()
    {
        if (player == null) return;
        if (player!.energy.Value > 0) target = player.transform;
        else if (ship != null) target = ship!.transform;
    }

    protected void MeasureDistanceToTarget()
    {
        if (Exists(target)) sqrDstToTarget = (target!.position - transform.position).LengthSquared();
    }

    protected bool TargetIsCraft => player != null && Exists(target) && ReferenceEquals(target, player!.transform);

    protected bool TargetIsShip => ship != null && Exists(target) && ReferenceEquals(target, ship!.transform);

    protected static bool Exists(Transform? t) => t is not null && t.gameObject != null;

    /// <summary>True once this enemy has died of a hit or been cleared away this frame. Its sequences still run until
    /// the frame ends, and a strike from it then would hurt the Ship from beyond the grave and, for a kamikaze,
    /// count the same enemy dead twice.</summary>
    protected bool Gone => dead || gameObject.PendingDestroy;

    /// <summary>Lifetime of an effect template's particles, which is how long its copies are kept.</summary>
    protected static float EffectLifetime(GameObject? effect)
    {
        if (effect == null) return 0f;
        ParticleSystem? ps = effect!.GetComponentInChildren<ParticleSystem>(true);
        return ps?.startLifetime ?? 0f;
    }

    /// <summary>A routine written as numbered steps, so one object can be rewound and run again: each step says what
    /// it waits on and which step comes next.</summary>
    protected abstract class Steps(int first) : IEnumerator
    {
        protected int state = first;

        public object? Current { get; protected set; }

        public abstract bool MoveNext();

        public abstract void Reset();

        protected bool Yield(object? wait, int next)
        {
            Current = wait;
            state = next;
            return true;
        }

        protected bool End(int over)
        {
            state = over;
            Current = null;
            return false;
        }
    }
}
