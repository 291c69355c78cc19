using Zephran.Game.Board;
using Zephran.Game.Combatants;
using Zephran.Game.Economy;
using Zephran.Game.UI;

namespace Zephran.Game.Flow;

/// <summary>
/// Keeps the figures of the level for the after-level details: enemies destroyed by kind, credits earned and spent,
/// upgrades bought, pickups used, the damage the Ship's shield and hull took, and where the Ship's attackers came
/// from. It only watches (the credit count, the pickup counts, the Ship's bars, the enemies' deaths and positions)
/// and changes nothing. Figures stop when the level is won or lost, with the clock.
/// An attacker is the enemy nearest the Ship when the Ship loses shield or hull; the path it walked there (sampled
/// twice a second) takes the damage onto the heat map, so the map shows the routes that hurt.
/// </summary>
public sealed class LevelDebrief : Component
{
    public const int Side = 23;
    /// <summary>How far from the Ship an enemy may stand and still be taken for the attacker (the casters throw from afar).</summary>
    public float attackerReach = 9f;
    public float sampleEvery = 0.5f;

    [NonSerialized] public readonly Dictionary<string, int> destroyedByKind = new();
    [NonSerialized] public int creditsAtStart, creditsEarned, creditsSpent, pickupsUsed;
    /// <summary>Damage as fractions of a full bar (1 = a whole bar).</summary>
    [NonSerialized] public float shieldDamage, hullDamage;
    /// <summary>Damage carried onto each cell, by grid column × <see cref="Side"/> + row.</summary>
    [NonSerialized] public readonly float[] heat = new float[Side * Side];
    [NonSerialized] public bool finished;

    /// <summary>The most points one enemy's path keeps: a longer life thins the path to every other point and
    /// samples half as often from then on, so the shape of the route stays and the memory stays bounded.</summary>
    public const int TrailRoom = 256;

    private sealed class Tracked
    {
        public Enemy enemy = null!;
        public string kind = "";
        // Room for the whole bound at once: an enemy that lives long fills it anyway, and growing it by doubling
        // left four arrays behind each one.
        public readonly List<Vector3> trail = new(TrailRoom);
        public float sampledAt;
        public float every;
        public LevelDebrief owner = null!;
        public readonly Action died;

        public Tracked() => died = Died;

        /// <summary>Starts following <paramref name="e"/> from nothing, as a new record would.</summary>
        public void Follow(Enemy e, string kindName, float sampleEvery)
        {
            enemy = e;
            kind = kindName;
            trail.Clear();
            sampledAt = float.NegativeInfinity;
            every = sampleEvery;
        }

        public void Sample(Vector3 at, float now)
        {
            if (trail.Count == TrailRoom)
            {
                int kept = 0;
                for (int i = 0; i < trail.Count; i += 2) trail[kept++] = trail[i];
                trail.RemoveRange(kept, trail.Count - kept);
                every *= 2f;
            }
            trail.Add(at);
            sampledAt = now;
        }

        public void Died()
        {
            owner.destroyedByKind[kind] = owner.destroyedByKind.GetValueOrDefault(kind) + 1;
        }
    }

    private readonly Dictionary<Enemy, Tracked> tracked = new();
    private readonly List<GameObject> enemyBuffer = new();
    private readonly List<Enemy> goneBuffer = new();
    // A crowd that dies and is replaced all the time would make a record and a trail for each newcomer; the records
    // of enemies gone are kept and taken up again.
    private readonly Stack<Tracked> spareTracked = new();
    private CreditManager? credits;
    private PickupManager? pickups;
    private Ship? ship;
    private HexGrid? grid;
    private TimeManager? clock;
    private int lastCredit, lastPickups;
    private float lastHealth, lastShield;

    public override void Start()
    {
        credits = FindFirstObjectByType<CreditManager>();
        pickups = FindFirstObjectByType<PickupManager>();
        ship = FindFirstObjectByType<Ship>();
        grid = FindFirstObjectByType<HexGrid>();
        clock = FindFirstObjectByType<TimeManager>();
        // The level's own starting figure, not the balance now: the credit counter may not have started yet and
        // would show its setting going from nothing to the start as credits earned.
        creditsAtStart = credits != null ? credits.startingCredit : 0;
        lastCredit = creditsAtStart;
        lastPickups = PickupCount();
        (lastHealth, lastShield) = Bars();
    }

    public override void Update()
    {
        if (finished) return;
        if (clock != null && clock.stopped) finished = true;
        WatchEnemies();
        if (credits != null)
        {
            int delta = credits.credit - lastCredit;
            if (delta > 0) creditsEarned += delta;
            else creditsSpent -= delta;
            lastCredit = credits.credit;
        }
        int count = PickupCount();
        if (count < lastPickups) pickupsUsed += lastPickups - count;
        lastPickups = count;

        (float health, float shield) = Bars();
        float hullLost = MathF.Max(0f, lastHealth - health), shieldLost = MathF.Max(0f, lastShield - shield);
        hullDamage += hullLost;
        shieldDamage += shieldLost;
        (lastHealth, lastShield) = (health, shield);
        if (hullLost + shieldLost > 0f) Blame(hullLost + shieldLost);
    }

    /// <summary>Upgrades bought on each track, by the track's name, read from the upgrade buttons.</summary>
    public List<(string Track, int Bought)> UpgradesBought()
    {
        var list = new List<(string, int)>();
        foreach (UpgradeManager u in FindObjectsByType<UpgradeManager>())
        {
            int bought = u.level - 1;
            if (bought <= 0) continue;
            string name = u.record is { name.Length: > 0 } t ? t.name : u.gameObject.name;
            list.Add((name, bought));
        }
        return list;
    }

    public int Destroyed
    {
        get
        {
            int n = 0;
            foreach (int c in destroyedByKind.Values) n += c;
            return n;
        }
    }

    private void WatchEnemies()
    {
        enemyBuffer.Clear();
        Host.Current.World.CollectWithTag("Enemy", enemyBuffer);
        float now = Time.time;
        foreach (GameObject o in enemyBuffer)
        {
            Enemy? e = o.GetComponent<Enemy>();
            if (e == null) continue;
            if (!tracked.TryGetValue(e, out Tracked? t))
            {
                t = spareTracked.Count > 0 ? spareTracked.Pop() : new Tracked { owner = this };
                t.Follow(e, EnemyNames.Kind(e), sampleEvery);
                e.OnDeath += t.died;
                tracked.Add(e, t);
            }
            if (now - t.sampledAt >= t.every) t.Sample(e.transform.position, now);
        }
        // Enemies that are gone (dead, or spent in a leap at the Ship) are kept no longer.
        goneBuffer.Clear();
        foreach (Enemy e in tracked.Keys)
            if (!EngineObject.Exists(e)) goneBuffer.Add(e);
        foreach (Enemy e in goneBuffer)
            if (tracked.Remove(e, out Tracked? t)) spareTracked.Push(t);
    }

    private void Blame(float damage)
    {
        if (ship == null || grid == null) return;
        Vector3 at = ship.transform.position;
        Tracked? nearest = null;
        float best = attackerReach * attackerReach;
        foreach (Tracked t in tracked.Values)
        {
            if (!EngineObject.Exists(t.enemy)) continue;
            float d = Vector3.DistanceSquared(t.enemy.transform.position, at);
            if (d <= best)
            {
                best = d;
                nearest = t;
            }
        }
        if (nearest == null || nearest.trail.Count == 0) return;
        float share = damage / nearest.trail.Count;
        foreach (Vector3 p in nearest.trail)
        {
            Node n = grid.GetNodeFromWorldPoint(p);
            if (n.gridX >= 0 && n.gridX < Side && n.gridY >= 0 && n.gridY < Side) heat[n.gridX * Side + n.gridY] += share;
        }
    }

    /// <summary>How many points of an enemy's path are kept (for checks of the bound).</summary>
    internal int TrailLength(Enemy e) => tracked.TryGetValue(e, out Tracked? t) ? t.trail.Count : 0;

    private int PickupCount() => pickups == null ? 0 : pickups.numberOfMedkits + pickups.numberOfEnergyCapsules + pickups.numberOfLightningBlasts;

    private (float Health, float Shield) Bars() =>
        ship == null || ship.health == null || ship.shield == null ? (0f, 0f) : (ship.health.Value, ship.shield.Value);
}
