namespace Zephran.Engine;

/// <summary>
/// The live scene of one host: every object in it, in creation order, and the lifecycle bookkeeping of their
/// components. Templates and loose objects are not part of a world until they are added or copied into it.
/// </summary>
public sealed class World
{
    private readonly GameHost host;
    private readonly List<GameObject> roots = new();
    private readonly List<GameObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<EngineObject> pendingDestroy = new();
    private readonly List<(EngineObject Target, double At)> delayedDestroy = new();
    private bool compactNeeded;

    internal World(GameHost host) => this.host = host;

    public IReadOnlyList<GameObject> Roots => roots;
    public IReadOnlyList<GameObject> Objects => objects;
    public IReadOnlyList<Component> AllComponents => components;

    internal int RootIndexOf(GameObject o) => roots.IndexOf(o);

    // ---- adding ----

    /// <summary>Adds a loose object tree to the scene and wakes its active components.</summary>
    public GameObject Add(GameObject root)
    {
        AddTree(new[] { root }, null);
        return root;
    }

    /// <summary>Adds several trees at once: all objects are registered before any component wakes, so
    /// at-creation steps can find each other (as when a scene loads).</summary>
    public void AddTrees(IEnumerable<GameObject> newRoots) => AddTree(newRoots.ToList(), null);

    private void AddTree(IReadOnlyList<GameObject> newRoots, Transform? parent)
    {
        var added = new List<GameObject>();
        foreach (GameObject r in newRoots)
        {
            if (r.world is not null) throw new InvalidOperationException($"'{r.name}' is already in the scene.");
            if (r.IsTemplate) throw new InvalidOperationException($"'{r.name}' is a template; copy it with Instantiate instead of adding it.");
            if (parent is not null) r.transform.SetParent(parent, false);
            else if (r.transform.parent is null) roots.Add(r);
            Register(r, added);
        }
        foreach (GameObject o in added)
            if (o.activeInHierarchy) Wake(o);
    }

    private void Register(GameObject o, List<GameObject> added)
    {
        o.world = this;
        o.IsTemplate = false;
        objects.Add(o);
        added.Add(o);
        foreach (Component c in o.Components) components.Add(c);
        foreach (Transform child in o.transform.Children.ToArray()) Register(child.gameObject, added);
    }

    private void Wake(GameObject o)
    {
        foreach (Component c in o.Components.ToArray())
        {
            if (c.IsDestroyed || !o.activeInHierarchy) continue;
            WakeComponent(c);
        }
    }

    private void WakeComponent(Component c)
    {
        // An object that destroyed itself at creation (a duplicate of a manager that survives scene changes)
        // must not go on setting up: its remaining components neither wake nor start.
        if (IsDying(c.gameObject)) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
        }
        if (c.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        if (c.enabled && !c.EnabledNotified)
        {
            c.EnabledNotified = true;
            host.Physics.OnComponentEnabled(c, true);
            c.OnEnable();
        }
        if (!c.Started && c.enabled) pendingStart.Add(c);
    }

    internal void OnComponentAdded(Component c)
    {
        components.Add(c);
        if (c.gameObject.activeInHierarchy) WakeComponent(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.gameObject.activeInHierarchy || !c.Awoken) return;
        if (c.enabled) WakeComponent(c);
        else if (c.EnabledNotified)
        {
            c.EnabledNotified = false;
            host.Physics.OnComponentEnabled(c, false);
            c.OnDisable();
        }
    }

    internal void OnActiveChanged(GameObject o, bool nowActive)
    {
        var stack = new Stack<GameObject>();
        stack.Push(o);
        var order = new List<GameObject>();
        while (stack.Count > 0)
        {
            GameObject g = stack.Pop();
            order.Add(g);
            for (int i = g.transform.childCount - 1; i >= 0; i--)
            {
                GameObject child = g.transform.GetChild(i).gameObject;
                if (child.activeSelf) stack.Push(child);
            }
        }
        foreach (GameObject g in order)
        {
            if (nowActive)
            {
                if (g.activeInHierarchy) Wake(g);
            }
            else
            {
                host.Scheduler.StopAllOn(g);
                foreach (Component c in g.Components.ToArray())
                {
                    if (!c.EnabledNotified) continue;
                    c.EnabledNotified = false;
                    host.Physics.OnComponentEnabled(c, false);
                    c.OnDisable();
                }
            }
        }
    }

    internal void OnHierarchyChanged(GameObject o)
    {
        if (o.world != this) return;
        bool isRoot = o.transform.parent is null;
        bool listed = roots.Contains(o);
        if (isRoot && !listed) roots.Add(o);
        else if (!isRoot && listed) roots.Remove(o);
    }

    // ---- copying templates ----

    /// <summary>Copies a template (or a live object) into the scene, at a position and rotation or at its own.</summary>
    public GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy '{original.name}': it was destroyed.");
        GameObject copy = TemplateCopier.Copy(original);
        if (parent is not null) copy.transform.SetParent(parent, false);
        if (position.HasValue) copy.transform.position = position.Value;
        if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        var added = new List<GameObject>();
        if (parent is null) roots.Add(copy);
        Register(copy, added);
        foreach (GameObject o in added)
            if (o.activeInHierarchy) Wake(o);
        return copy;
    }

    // ---- destruction ----

    public void Destroy(EngineObject? o, float delay)
    {
        if (!EngineObject.Exists(o)) return;
        if (delay > 0f)
        {
            delayedDestroy.Add((o!, host.Time.TimeExact + delay));
            return;
        }
        if (o is GameObject g)
        {
            if (g.PendingDestroy) return;
            g.PendingDestroy = true;
        }
        pendingDestroy.Add(o!);
    }

    /// <summary>Runs at the end of the frame: removes what was destroyed this frame and what a delayed destroy made due.</summary>
    internal void FlushDestroyed()
    {
        if (delayedDestroy.Count > 0)
        {
            double now = host.Time.TimeExact;
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (delayedDestroy[i].At > now) continue;
                EngineObject target = delayedDestroy[i].Target;
                delayedDestroy.RemoveAt(i);
                Destroy(target, 0f);
            }
        }
        while (pendingDestroy.Count > 0)
        {
            EngineObject[] batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (EngineObject o in batch) DestroyNow(o);
        }
        if (compactNeeded)
        {
            objects.RemoveAll(g => g.IsDestroyed);
            components.RemoveAll(c => c.IsDestroyed);
            pendingStart.RemoveAll(c => c.IsDestroyed);
            compactNeeded = false;
        }
    }

    /// <summary>Removes an object at once, with its destroy notifications.</summary>
    public void DestroyNow(EngineObject o)
    {
        if (o.IsDestroyed) return;
        if (o is Component c)
        {
            DestroyComponent(c);
            c.gameObject.RemoveComponentInternal(c);
        }
        else if (o is GameObject g)
        {
            var all = new List<GameObject>();
            Collect(g, all);
            foreach (GameObject x in all)
            {
                host.Scheduler.StopAllOn(x);
                foreach (Component comp in x.Components.ToArray()) DestroyComponent(comp);
            }
            g.transform.parent?.DetachChild(g.transform);
            roots.Remove(g);
            foreach (GameObject x in all) x.IsDestroyed = true;
        }
        compactNeeded = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        host.Scheduler.StopAll(c);
        host.Scheduler.CancelInvoke(c, null);
        if (c.EnabledNotified)
        {
            c.EnabledNotified = false;
            host.Physics.OnComponentEnabled(c, false);
            c.OnDisable();
        }
        if (c.Awoken) c.OnDestroy();
        host.Physics.OnComponentDestroyed(c);
        c.IsDestroyed = true;
        compactNeeded = true;
    }

    /// <summary>True when the object or one of its parents awaits end-of-frame destruction.</summary>
    private static bool IsDying(GameObject o)
    {
        for (Transform? t = o.transform; t is not null; t = t.parent)
            if (t.gameObject.PendingDestroy) return true;
        return false;
    }

    private static void Collect(GameObject g, List<GameObject> all)
    {
        all.Add(g);
        foreach (Transform t in g.transform.Children) Collect(t.gameObject, all);
    }

    internal void MarkPersistent(GameObject o)
    {
        Transform root = o.transform.root;
        root.gameObject.persistent = true;
    }

    /// <summary>Destroys everything that does not survive scene changes, at once.</summary>
    internal void UnloadScene()
    {
        foreach (GameObject r in roots.ToArray())
            if (!r.persistent) DestroyNow(r);
        pendingDestroy.RemoveAll(o => o.IsDestroyed);
        delayedDestroy.RemoveAll(d => d.Target.IsDestroyed);
        FlushDestroyed();
    }

    // ---- lifecycle phases ----

    internal void RunStart()
    {
        if (pendingStart.Count == 0) return;
        Component[] batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (Component c in batch)
        {
            if (c.Started || c.IsDestroyed) continue;
            if (!c.isActiveAndEnabled) continue; // it will be queued again when enabled
            if (IsDying(c.gameObject)) continue;
            c.Started = true;
            c.Start();
        }
    }

    internal void RunUpdate()
    {
        Component[] batch = components.ToArray();
        foreach (Component c in batch)
            if (c.Started && !c.IsDestroyed && c.isActiveAndEnabled) c.Update();
        foreach (Component c in batch)
            if (c.Started && !c.IsDestroyed && c.isActiveAndEnabled) c.LateUpdate();
    }

    // ---- look-ups ----

    public GameObject? FindWithTag(string tag)
    {
        foreach (GameObject o in objects)
            if (!o.IsDestroyed && o.tag == tag && o.activeInHierarchy) return o;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag) =>
        objects.Where(o => !o.IsDestroyed && o.tag == tag && o.activeInHierarchy).ToArray();

    public int CountWithTag(string tag) => objects.Count(o => !o.IsDestroyed && o.tag == tag && o.activeInHierarchy);

    public GameObject? FindByName(string name)
    {
        foreach (GameObject o in objects)
            if (!o.IsDestroyed && o.name == name && o.activeInHierarchy) return o;
        return null;
    }

    /// <summary>Finds an object by a slash path from a root ("Canvas/HUD/Menu Button"), active or not.</summary>
    public GameObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string head = slash < 0 ? path : path[..slash];
        foreach (GameObject r in roots)
        {
            if (r.IsDestroyed || r.name != head) continue;
            if (slash < 0) return r;
            Transform? t = r.transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.gameObject;
        }
        return null;
    }

    public T? FindFirstOfType<T>() where T : class
    {
        foreach (Component c in components)
            if (c is T t && !c.IsDestroyed && c.gameObject.activeInHierarchy) return t;
        return null;
    }

    public T[] FindAllOfType<T>() where T : class =>
        components.Where(c => c is T && !c.IsDestroyed && c.gameObject.activeInHierarchy).Cast<T>().ToArray();
}
