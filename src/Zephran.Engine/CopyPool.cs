namespace Zephran.Engine;

/// <summary>
/// Dead copies of templates, kept per template and made fresh again for the next copy of the same template: a level
/// that kills and spawns enemies all the time would otherwise build every one of them (a dozen objects, their
/// components, lists and arrays) from nothing. A copy comes back exactly as a new copy would be — every stored field
/// set again from the template, every other field to its constructor's value, names, tags, layers, active flags and
/// transforms as the template's — and then joins the scene the same way, so a run with the pool is frame for frame
/// the run without it.
/// <para>
/// A dead copy stays dead (it compares as absent) for <see cref="RestSeconds"/> of game time and at least
/// <see cref="RestFrames"/> frames before it is handed out again: whoever still holds it from its last life (a
/// weapon's last target, a route on its way, a list swept once a frame) sees it gone and lets go first. Only copies
/// placed at the top of the scene and destroyed whole, still shaped as they were made, come back; any other copy is
/// simply dropped, as without the pool.
/// </para>
/// </summary>
internal sealed class CopyPool
{
    // Longer than the slowest look any holder takes at what it holds (the craft checks its tapped target every two
    // seconds; beams and bolts hold theirs under a second; shots, routes and the debrief look every frame).
    public const double RestSeconds = 3.0;
    public const int RestFrames = 180;

    private readonly TimeState time;
    // Per template: whether its copies can be reused (every component type's state can be put back), and its dead copies.
    private readonly Dictionary<GameObject, Kind> kinds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, CopyRefresh> live = new(ReferenceEqualityComparer.Instance);

    public CopyPool(TimeState time) => this.time = time;

    /// <summary>Off: every copy is made anew (to hold a run with the pool to the run without it).</summary>
    public bool On { get; set; } = true;

    /// <summary>How many copies have come back from rest so far.</summary>
    public int Reused { get; private set; }

    private sealed class Kind(bool reusable)
    {
        public readonly bool Reusable = reusable;
        public readonly Queue<CopyRefresh> Dead = new();
    }

    /// <summary>A dead copy of <paramref name="template"/> made fresh, or null when none has rested long enough.</summary>
    public GameObject? Take(GameObject template)
    {
        if (!On) return null;
        Kind kind = KindOf(template);
        if (!kind.Reusable) return null;
        while (kind.Dead.Count > 0)
        {
            CopyRefresh r = kind.Dead.Peek();
            if (r.CannotReset())
            {
                kind.Dead.Dequeue();
                continue;
            }
            if (time.TimeExact < r.DiedAt + RestSeconds || time.frameCount < r.DiedInFrame + RestFrames || !r.Ready()) return null;
            kind.Dead.Dequeue();
            if (!r.StillAsMade()) continue;
            MakeFresh(r);
            live[r.Copy] = r;
            Reused++;
            return r.Copy;
        }
        return null;
    }

    /// <summary>Notes a new copy of a template so that it can come back when it dies.</summary>
    public void Track(GameObject template, GameObject copy)
    {
        if (On && KindOf(template).Reusable) live[copy] = new CopyRefresh(template, copy);
    }

    /// <summary>Called for every object being destroyed; a tracked copy destroyed as a whole goes to rest.</summary>
    public void Destroyed(GameObject o, bool whole)
    {
        if (live.Count == 0 || !live.Remove(o, out CopyRefresh? r)) return;
        if (!whole) return;
        r.DiedAt = time.TimeExact;
        r.DiedInFrame = time.frameCount;
        KindOf(r.Template).Dead.Enqueue(r);
    }

    /// <summary>Forgets every copy and template: the scene they belong to is gone.</summary>
    public void Clear()
    {
        kinds.Clear();
        live.Clear();
    }

    private Kind KindOf(GameObject template)
    {
        if (!kinds.TryGetValue(template, out Kind? kind)) kinds[template] = kind = new Kind(Reusable(template));
        return kind;
    }

    private static bool Reusable(GameObject o)
    {
        if (o.persistent) return false;
        for (int i = 0; i < o.Components.Count; i++)
        {
            Component c = o.Components[i];
            if (c.IsDestroyed) continue;
            ReusePlan plan = ReusePlan.For(c.GetType());
            if (plan.NotReusable is not null) return false;
            plan.Prepare();
        }
        for (int i = 0; i < o.transform.childCount; i++)
        {
            GameObject child = o.transform.GetChild(i).gameObject;
            if (!child.IsDestroyed && !Reusable(child)) return false;
        }
        return true;
    }

    private static void MakeFresh(CopyRefresh r)
    {
        Component[] copies = r.CopyComponents, sources = r.SourceComponents;
        for (int i = 0; i < copies.Length; i++)
            if (copies[i] is IReusedCopy reused) reused.BeforeReuse();
        GameObject[] objects = r.CopyObjects, templates = r.SourceObjects;
        for (int i = 0; i < objects.Length; i++)
        {
            GameObject o = objects[i], src = templates[i];
            o.world = null;
            o.IsDestroyed = false;
            o.PendingDestroy = false;
            o.IsTemplate = false;
            o.name = src.name;
            o.tag = src.tag;
            o.layer = src.layer;
            o.SetActiveSilently(src.activeSelf);
            o.transform.localPosition = src.transform.localPosition;
            o.transform.localRotation = src.transform.localRotation;
            o.transform.localScale = src.transform.localScale;
        }
        for (int i = 0; i < copies.Length; i++)
        {
            Component c = copies[i];
            ReusePlan plan = r.Plans[i];
            c.IsDestroyed = false;
            c.Awoken = false;
            c.Started = false;
            c.EnabledNotified = false;
            c.Faulted = false;
            c.enabled = sources[i].enabled;
            plan.CopyStored(c, sources[i], r);
            plan.ResetPrivate!(c, plan.Pristine!);
            r.EmptyCollections(i);
        }
    }
}
