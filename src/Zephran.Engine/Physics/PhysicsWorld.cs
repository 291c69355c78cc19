namespace Zephran.Engine.Physics;

/// <summary>
/// Collision queries and trigger bookkeeping for one host. Colliders are bucketed in a uniform grid over the
/// board plane; a collider whose transform moved is re-bucketed at the next query, so queries always see the
/// current positions, including colliders created earlier in the same frame.
/// </summary>
public sealed class PhysicsWorld
{
    private const float CellSize = 2f;
    private const int MaxCellsPerQuery = 256;

    private readonly List<Entry> entries = new();
    private readonly Dictionary<Collider, Entry> byCollider = new();
    private readonly Dictionary<long, Bucket> cells = new();
    private readonly Stack<Bucket.Place[]> spareChunks = new();
    private HashSet<(Collider, Collider)> touching = new();
    private HashSet<(Collider, Collider)> touchingNow = new();
    // Room the two sets above were given: as many pairs as there are colliders, grown by doubling as colliders join.
    // A crowd pressing round the craft would otherwise grow them in the middle of play, large enough at thousands
    // of enemies to land on the large-object heap.
    private int pairRoom;
    private int queryStamp;
    private int hugeCount;
    private int seenMoves = -1;
    // Filled by each query; queries never run inside one another.
    private readonly List<Entry> found = new();
    private readonly Stack<List<Component>> deliveryLists = new();

    /// <summary>The world whose moves this physics follows; without one every query checks every collider.</summary>
    internal World? Moves { get; init; }

    public int ColliderCount => entries.Count;

    internal void OnComponentEnabled(Component c, bool enabled)
    {
        if (c is not Collider col) return;
        if (enabled)
        {
            if (byCollider.ContainsKey(col)) return;
            // A collider keeps its entry for when it is switched on again, or was given one when copied ahead.
            Entry e = col.physicsEntry ??= new Entry(col);
            e.Version = -1;
            e.Stamp = 0;
            entries.Add(e);
            byCollider[col] = e;
            if (entries.Count > pairRoom)
            {
                pairRoom = Math.Max(entries.Count, pairRoom * 2);
                touching.EnsureCapacity(pairRoom);
                touchingNow.EnsureCapacity(pairRoom);
            }
            Insert(e);
        }
        else Remove(col);
    }

    internal void OnComponentDestroyed(Component c)
    {
        if (c is Collider col) Remove(col);
    }

    private void Remove(Collider col)
    {
        if (!byCollider.Remove(col, out Entry? e)) return;
        entries.Remove(e);
        Unbucket(e);
        if (e.Huge) hugeCount--;
        e.Huge = false;
    }

    // ---- queries ----

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/> against colliders on <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers)
    {
        hit = default;
        if (ray.direction.LengthSquared() < 1e-12f) return false;
        Refresh();
        Vector3 dir = Vector3.Normalize(ray.direction);
        float reach = float.IsFinite(maxDistance) ? maxDistance : 10000f;
        Vector3 end = ray.origin + dir * reach;
        float best = float.PositiveInfinity;
        foreach (Entry e in Candidates(Vector3.Min(ray.origin, end), Vector3.Max(ray.origin, end)))
        {
            Collider c = e.Collider;
            if (!Accept(c, layerMask, includeTriggers)) continue;
            float? t = c.Raycast(ray.origin, dir, reach, out Vector3 n);
            if (t is null || t.Value >= best) continue;
            best = t.Value;
            hit = new RaycastHit { collider = c, distance = t.Value, point = ray.origin + dir * t.Value, normal = n };
        }
        return best < float.PositiveInfinity;
    }

    /// <summary>Whether any collider on the mask touches the sphere.</summary>
    public bool CheckSphere(Vector3 centre, float radius, int layerMask, bool includeTriggers)
    {
        Refresh();
        foreach (Entry e in Candidates(centre - new Vector3(radius), centre + new Vector3(radius)))
            if (Accept(e.Collider, layerMask, includeTriggers) && e.Collider.OverlapsSphere(centre, radius)) return true;
        return false;
    }

    /// <summary>Every collider on the mask that touches the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask, bool includeTriggers)
    {
        Refresh();
        List<Entry> candidates = Candidates(centre - new Vector3(radius), centre + new Vector3(radius));
        int n = 0;
        foreach (Entry e in candidates)
            if (Accept(e.Collider, layerMask, includeTriggers) && e.Collider.OverlapsSphere(centre, radius)) n++;
        if (n == 0) return Array.Empty<Collider>();
        var hits = new Collider[n];
        int k = 0;
        foreach (Entry e in candidates)
            if (Accept(e.Collider, layerMask, includeTriggers) && e.Collider.OverlapsSphere(centre, radius)) hits[k++] = e.Collider;
        return hits;
    }

    /// <summary>The colliders <see cref="OverlapSphere"/> would give, in its order, written into <paramref name="results"/>
    /// as far as it has room; returns how many were written. For queries made every shot or attack.</summary>
    public int OverlapSphereNonAlloc(Vector3 centre, float radius, Collider[] results, int layerMask, bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        Refresh();
        List<Entry> candidates = Candidates(centre - new Vector3(radius), centre + new Vector3(radius));
        int k = 0;
        foreach (Entry e in candidates)
        {
            if (k == results.Length) break;
            if (Accept(e.Collider, layerMask, includeTriggers) && e.Collider.OverlapsSphere(centre, radius)) results[k++] = e.Collider;
        }
        return k;
    }

    private static bool Accept(Collider c, int mask, bool includeTriggers) =>
        (includeTriggers || !c.isTrigger) && (mask & (1 << c.gameObject.layer)) != 0;

    // ---- triggers ----

    /// <summary>Delivers trigger enter/leave once each to the components of both objects.</summary>
    internal void StepTriggers()
    {
        Refresh();
        HashSet<(Collider, Collider)> now = touchingNow;
        now.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            Collider t = e.Collider;
            if (!t.isTrigger) continue;
            (Vector3 min, Vector3 max) = t.WorldBounds();
            (Vector3 tc, float tr) = t.WorldSphere();
            foreach (Entry o in Candidates(min, max))
            {
                Collider other = o.Collider;
                if (ReferenceEquals(other, t) || ReferenceEquals(other.gameObject, t.gameObject)) continue;
                if (other.isTrigger && other.InstanceId < t.InstanceId) continue; // each trigger pair once
                (Vector3 oc, float orad) = other.WorldSphere();
                if (!other.OverlapsSphere(tc, tr) || !t.OverlapsSphere(oc, orad)) continue;
                now.Add(Key(t, other));
            }
        }
        foreach ((Collider a, Collider b) in now)
        {
            if (touching.Contains((a, b))) continue;
            Notify(a, b, enter: true);
        }
        foreach ((Collider a, Collider b) in touching)
        {
            if (now.Contains((a, b))) continue;
            // Objects that were switched off or destroyed leave silently.
            if (!byCollider.ContainsKey(a) || !byCollider.ContainsKey(b)) continue;
            Notify(a, b, enter: false);
        }
        // The sets trade places, so neither is made anew each frame.
        touchingNow = touching;
        touching = now;
    }

    private static (Collider, Collider) Key(Collider a, Collider b) => a.InstanceId < b.InstanceId ? (a, b) : (b, a);

    private void Notify(Collider a, Collider b, bool enter)
    {
        Deliver(a.gameObject, b, enter);
        if (EngineObject.Exists(b) && EngineObject.Exists(a)) Deliver(b.gameObject, a, enter);
    }

    private void Deliver(GameObject target, Collider other, bool enter)
    {
        List<Component> batch = deliveryLists.Count > 0 ? deliveryLists.Pop() : new List<Component>();
        for (int i = 0; i < target.Components.Count; i++) batch.Add(target.Components[i]);
        foreach (Component c in batch)
        {
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e) when (ComponentFaults.Survivable(e))
            {
                ComponentFaults.SwitchOff(c, enter ? "OnTriggerEnter" : "OnTriggerExit", e);
            }
        }
        batch.Clear();
        deliveryLists.Push(batch);
    }

    // ---- grid ----

    // Compiled fully optimised from the first call: building a level's grid asks about a thousand questions before
    // the runtime would get round to optimising this loop over every collider.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Refresh()
    {
        int moves = Moves?.MoveStamp ?? seenMoves - 1;
        bool moved = moves != seenMoves;
        seenMoves = moves;
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            Collider c = e.Collider;
            if ((moved && e.Version != c.transform.Version) || e.ShapeChanged()) { Unbucket(e); Insert(e); }
        }
    }

    private void Insert(Entry e)
    {
        (Vector3 min, Vector3 max) = e.Collider.WorldBounds();
        e.Version = e.Collider.transform.Version;
        e.Shape = e.Collider.ShapeStamp;
        (int x0, int z0, int x1, int z1) = CellRange(min, max);
        if (e.Huge) hugeCount--;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerQuery)
        {
            e.Huge = true;
            hugeCount++;
            return;
        }
        e.Huge = false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = CellKey(x, z);
                if (!cells.TryGetValue(k, out Bucket? bucket)) cells[k] = bucket = new Bucket(spareChunks);
                bucket.Add(e);
                e.Cells.Add(bucket);
            }
    }

    private static void Unbucket(Entry e)
    {
        // Its places in the buckets go stale at once; they are skipped and swept out later.
        e.Ticket++;
        foreach (Bucket b in e.Cells) b.Left();
        e.Cells.Clear();
    }

    /// <summary>The colliders whose cells meet the box, each once: those too big for the grid first, in the order
    /// they were added, then cell by cell. The list is reused by the next query.</summary>
    private List<Entry> Candidates(Vector3 min, Vector3 max)
    {
        found.Clear();
        (int x0, int z0, int x1, int z1) = CellRange(min, max);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerQuery)
        {
            found.AddRange(entries);
            return found;
        }
        int stamp = ++queryStamp;
        if (hugeCount > 0)
            foreach (Entry e in entries)
                if (e.Huge) { e.Stamp = stamp; found.Add(e); }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(CellKey(x, z), out Bucket? bucket)) continue;
                for (int c = 0, left = bucket.Count; left > 0; c++)
                {
                    Bucket.Place[] chunk = bucket.Chunk(c);
                    int n = Math.Min(left, chunk.Length);
                    for (int i = 0; i < n; i++)
                    {
                        Entry e = chunk[i].Entry;
                        if (chunk[i].Ticket == e.Ticket && e.Stamp != stamp) { e.Stamp = stamp; found.Add(e); }
                    }
                    left -= n;
                }
            }
        return found;
    }

    private static (int, int, int, int) CellRange(Vector3 min, Vector3 max) =>
        (Cell(min.X), Cell(min.Z), Cell(max.X), Cell(max.Z));

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f) / CellSize);
    private static long CellKey(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>
    /// The colliders in one grid cell, in the order they came in. A collider that moves leaves a stale place behind
    /// and takes a new one at the end, which keeps the order a removal and an append would give without searching
    /// the list on every move (a crowd shares a few cells); stale places are swept out, in order, once they are half
    /// of the list or before it would grow.
    /// </summary>
    /// <summary>
    /// The places of one cell, in chunks of a fixed size taken from and given back to the world's spares. A crowd
    /// packed into a few cells would otherwise grow a cell's list past the large-object size, and every such list
    /// made during play is only collected by a full collection; chunks are small, and reused as crowds move on.
    /// </summary>
    internal sealed class Bucket(Stack<Bucket.Place[]> spares)
    {
        public readonly record struct Place(Entry Entry, int Ticket);

        // 4 KB a chunk.
        private const int ChunkSize = 256;

        private readonly List<Place[]> chunks = new();
        private int stale;

        /// <summary>How many places there are, live and stale: the first <see cref="Count"/> of the chunks in order.</summary>
        public int Count { get; private set; }

        public Place[] Chunk(int index) => chunks[index];

        public void Add(Entry e)
        {
            // Stale places make room before another chunk is taken when they are a good part of it, so it holds little
            // more than its colliders did, and a sweep (a walk of every place) is paid for by as many leavings.
            if (stale * 4 >= Count && stale > 0 && Count == chunks.Count * ChunkSize) Sweep();
            if (Count == chunks.Count * ChunkSize) chunks.Add(spares.Count > 0 ? spares.Pop() : new Place[ChunkSize]);
            chunks[Count / ChunkSize][Count % ChunkSize] = new Place(e, e.Ticket);
            Count++;
        }

        public void Left()
        {
            if (++stale > 8 && stale * 2 >= Count) Sweep();
        }

        private void Sweep()
        {
            int kept = 0, seen = 0;
            Place[] into = chunks.Count > 0 ? chunks[0] : Array.Empty<Place>();
            for (int c = 0; seen < Count; c++)
            {
                Place[] chunk = chunks[c];
                int n = Math.Min(ChunkSize, Count - seen);
                for (int i = 0; i < n; i++)
                {
                    Place p = chunk[i];
                    if (p.Ticket != p.Entry.Ticket) continue;
                    if (kept % ChunkSize == 0) into = chunks[kept / ChunkSize];
                    into[kept % ChunkSize] = p;
                    kept++;
                }
                seen += n;
            }
            for (int i = kept; i < Count; i++) chunks[i / ChunkSize][i % ChunkSize] = default;
            Count = kept;
            stale = 0;
            // Chunks left empty go back for other cells, all but one: a cell whose crowd sits at a chunk's end would
            // otherwise hand one back and take it again, and sweep all of its places, on every arrival.
            int needed = kept / ChunkSize + 1;
            while (chunks.Count > needed)
            {
                spares.Push(chunks[^1]);
                chunks.RemoveAt(chunks.Count - 1);
            }
        }
    }

    internal sealed class Entry(Collider collider)
    {
        public Collider Collider { get; } = collider;
        public int Version { get; set; } = -1;
        public ShapeKey Shape { get; set; }
        // The shipped shapes are compared field by field without a virtual call: every query compares every collider.
        private readonly SphereCollider? sphere = collider as SphereCollider;
        private readonly BoxCollider? box = collider as BoxCollider;
        private readonly CapsuleCollider? capsule = collider as CapsuleCollider;

        /// <summary>Whether the shape's size or offset differs from when it was bucketed.</summary>
        public bool ShapeChanged()
        {
            ShapeKey k = Shape;
            if (sphere is not null) return sphere.center != k.A || sphere.radius != k.C;
            if (box is not null) return box.center != k.A || box.size != k.B;
            if (capsule is not null) return capsule.center != k.A || capsule.radius != k.B.X || capsule.height != k.B.Y;
            return !k.Same(Collider.ShapeStamp);
        }
        // Most colliders lie across a few cells; room for them is made with the entry, not on first insertion.
        public List<Bucket> Cells { get; } = new(4);
        /// <summary>Changes whenever the collider leaves its buckets: a place in a bucket with an older ticket is stale.</summary>
        public int Ticket { get; set; }
        public bool Huge { get; set; }
        public int Stamp { get; set; }
    }
}
