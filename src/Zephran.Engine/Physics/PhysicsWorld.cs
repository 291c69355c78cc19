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
    private readonly Dictionary<long, List<Entry>> cells = new();
    private HashSet<(Collider, Collider)> touching = new();
    private int queryStamp;

    public int ColliderCount => entries.Count;

    internal void OnComponentEnabled(Component c, bool enabled)
    {
        if (c is not Collider col) return;
        if (enabled)
        {
            if (byCollider.ContainsKey(col)) return;
            var e = new Entry(col);
            entries.Add(e);
            byCollider[col] = e;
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
        var list = new List<Collider>();
        foreach (Entry e in Candidates(centre - new Vector3(radius), centre + new Vector3(radius)))
            if (Accept(e.Collider, layerMask, includeTriggers) && e.Collider.OverlapsSphere(centre, radius)) list.Add(e.Collider);
        return list.ToArray();
    }

    private static bool Accept(Collider c, int mask, bool includeTriggers) =>
        (includeTriggers || !c.isTrigger) && (mask & (1 << c.gameObject.layer)) != 0;

    // ---- triggers ----

    /// <summary>Delivers trigger enter/leave once each to the components of both objects.</summary>
    internal void StepTriggers()
    {
        Refresh();
        var now = new HashSet<(Collider, Collider)>();
        foreach (Entry e in entries.ToArray())
        {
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
        touching = now;
    }

    private static (Collider, Collider) Key(Collider a, Collider b) => a.InstanceId < b.InstanceId ? (a, b) : (b, a);

    private static void Notify(Collider a, Collider b, bool enter)
    {
        Deliver(a.gameObject, b, enter);
        if (EngineObject.Exists(b) && EngineObject.Exists(a)) Deliver(b.gameObject, a, enter);
    }

    private static void Deliver(GameObject target, Collider other, bool enter)
    {
        foreach (Component c in target.Components.ToArray())
        {
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            if (enter) c.OnTriggerEnter(other);
            else c.OnTriggerExit(other);
        }
    }

    // ---- grid ----

    private void Refresh()
    {
        foreach (Entry e in entries)
            if (e.Version != e.Collider.transform.Version || e.Shape != e.Collider.ShapeStamp) { Unbucket(e); Insert(e); }
    }

    private void Insert(Entry e)
    {
        (Vector3 min, Vector3 max) = e.Collider.WorldBounds();
        e.Version = e.Collider.transform.Version;
        e.Shape = e.Collider.ShapeStamp;
        (int x0, int z0, int x1, int z1) = CellRange(min, max);
        e.Cells.Clear();
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerQuery)
        {
            e.Huge = true;
            return;
        }
        e.Huge = false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = CellKey(x, z);
                if (!cells.TryGetValue(k, out List<Entry>? list)) cells[k] = list = new List<Entry>();
                list.Add(e);
                e.Cells.Add(k);
            }
    }

    private void Unbucket(Entry e)
    {
        foreach (long k in e.Cells)
            if (cells.TryGetValue(k, out List<Entry>? list)) list.Remove(e);
        e.Cells.Clear();
    }

    private IEnumerable<Entry> Candidates(Vector3 min, Vector3 max)
    {
        (int x0, int z0, int x1, int z1) = CellRange(min, max);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerQuery)
        {
            foreach (Entry e in entries.ToArray()) yield return e;
            yield break;
        }
        int stamp = ++queryStamp;
        var found = new List<Entry>();
        foreach (Entry e in entries)
            if (e.Huge) { e.Stamp = stamp; found.Add(e); }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(CellKey(x, z), out List<Entry>? list)) continue;
                foreach (Entry e in list)
                    if (e.Stamp != stamp) { e.Stamp = stamp; found.Add(e); }
            }
        foreach (Entry e in found) yield return e;
    }

    private static (int, int, int, int) CellRange(Vector3 min, Vector3 max) =>
        (Cell(min.X), Cell(min.Z), Cell(max.X), Cell(max.Z));

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f) / CellSize);
    private static long CellKey(int x, int z) => ((long)x << 32) ^ (uint)z;

    private sealed class Entry(Collider collider)
    {
        public Collider Collider { get; } = collider;
        public int Version { get; set; } = -1;
        public int Shape { get; set; }
        public List<long> Cells { get; } = new();
        public bool Huge { get; set; }
        public int Stamp { get; set; }
    }
}
