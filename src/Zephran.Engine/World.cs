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
    private long nextSerial;

    // The components whose type has a per-frame or late per-frame step of its own, in creation order like
    // components: the frame walks these instead of every component (FrameSteps).
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();

    // The frame runs every frame, so the snapshots it walks are kept and refilled rather than copied anew.
    private Component[] updateBatch = Array.Empty<Component>();
    private Component[] lateBatch = Array.Empty<Component>();

    // A scene was built since the last frame's steps: give the lists the frame walks room to spare (RoomForPlay).
    private bool roomDue;
    private readonly List<Component> startBatch = new();
    private readonly List<EngineObject> destroyBatch = new();
    private bool startBatchInUse, destroyBatchInUse;
    private readonly Stack<List<Component>> componentLists = new();
    private readonly Stack<List<GameObject>> objectLists = new();

    // Look-up registries: objects by tag and components by the type asked for, in creation order, kept current as
    // objects join, change tag and are compacted away. What is active is still checked at each look-up.
    private readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<Component>> byType = new();

    // Dead copies of templates, made fresh again for the next copy of the same template.
    private readonly CopyPool pool;

    internal CopyPool Pool => pool;

    internal World(GameHost host)
    {
        this.host = host;
        pool = new CopyPool(host.Time);
    }

    internal GameHost Host => host;

    /// <summary>Bumped whenever an object of this world moves, turns or changes scale or parent.</summary>
    internal int MoveStamp;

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
        o.Serial = nextSerial++;
        objects.Add(o);
        TagList(o.tag).Add(o);
        added.Add(o);
        for (int i = 0; i < o.Components.Count; i++) AddComponentRecord(o.Components[i]);
        for (int i = 0; i < o.transform.childCount; i++) Register(o.transform.GetChild(i).gameObject, added);
    }

    private void AddComponentRecord(Component c)
    {
        components.Add(c);
        FrameSteps.Kind steps = FrameSteps.Of(c);
        if ((steps & FrameSteps.Kind.Update) != 0) updaters.Add(c);
        if ((steps & FrameSteps.Kind.LateUpdate) != 0) lateUpdaters.Add(c);
        foreach ((Type type, List<Component> list) in byType)
            if (type.IsInstanceOfType(c)) list.Add(c);
    }

    private void Wake(GameObject o)
    {
        List<Component> batch = RentComponents(o);
        foreach (Component c in batch)
        {
            if (c.IsDestroyed || !o.activeInHierarchy) continue;
            WakeComponent(c);
        }
        Return(batch);
    }

    // A snapshot of an object's components, for walks during which callbacks may add or remove some.
    private List<Component> RentComponents(GameObject o)
    {
        List<Component> list = componentLists.Count > 0 ? componentLists.Pop() : new List<Component>(KeptListRoom);
        for (int i = 0; i < o.Components.Count; i++) list.Add(o.Components[i]);
        return list;
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        componentLists.Push(list);
    }

    // Kept lists start with room for a whole enemy or pickup, so that the first bigger tree placed in the middle of
    // a level does not grow one.
    private const int KeptListRoom = 32;

    private List<GameObject> RentObjects() => objectLists.Count > 0 ? objectLists.Pop() : new List<GameObject>(KeptListRoom);

    private void Return(List<GameObject> list)
    {
        list.Clear();
        objectLists.Push(list);
    }

    private void WakeComponent(Component c)
    {
        // An object that destroyed itself at creation (a duplicate of a manager that survives scene changes)
        // must not go on setting up: its remaining components neither wake nor start.
        if (IsDying(c.gameObject)) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            try
            {
                c.Awake();
            }
            catch (Exception e) when (ComponentFaults.Survivable(e))
            {
                ComponentFaults.SwitchOff(c, "Awake", e);
            }
        }
        if (c.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        if (c.enabled && !c.EnabledNotified)
        {
            c.EnabledNotified = true;
            host.Physics.OnComponentEnabled(c, true);
            try
            {
                c.OnEnable();
            }
            catch (Exception e) when (ComponentFaults.Survivable(e))
            {
                ComponentFaults.SwitchOff(c, "OnEnable", e);
            }
        }
        if (!c.Started && c.enabled) pendingStart.Add(c);
    }

    internal void OnComponentAdded(Component c)
    {
        AddComponentRecord(c);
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
        // Depth first, parents before children, earlier siblings first.
        List<GameObject> order = RentObjects();
        CollectActive(o, order);
        foreach (GameObject g in order)
        {
            if (nowActive)
            {
                if (g.activeInHierarchy) Wake(g);
            }
            else
            {
                host.Scheduler.StopAllOn(g);
                List<Component> batch = RentComponents(g);
                foreach (Component c in batch)
                {
                    if (!c.EnabledNotified) continue;
                    c.EnabledNotified = false;
                    host.Physics.OnComponentEnabled(c, false);
                    c.OnDisable();
                }
                Return(batch);
            }
        }
        Return(order);
    }

    private static void CollectActive(GameObject g, List<GameObject> order)
    {
        order.Add(g);
        for (int i = 0; i < g.transform.childCount; i++)
        {
            GameObject child = g.transform.GetChild(i).gameObject;
            if (child.activeSelf) CollectActive(child, order);
        }
    }

    internal void OnTagChanged(GameObject o, string oldTag)
    {
        if (o.IsDestroyed) return;
        if (byTag.TryGetValue(oldTag, out List<GameObject>? old)) old.Remove(o);
        List<GameObject> list = TagList(o.tag);
        int at = list.Count;
        while (at > 0 && list[at - 1].Serial > o.Serial) at--;
        list.Insert(at, o);
    }

    private List<GameObject> TagList(string tag)
    {
        if (!byTag.TryGetValue(tag, out List<GameObject>? list)) byTag[tag] = list = new List<GameObject>();
        return list;
    }

    private List<Component> TypeList(Type type)
    {
        if (byType.TryGetValue(type, out List<Component>? list)) return list;
        list = new List<Component>();
        foreach (Component c in components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) list.Add(c);
        byType[type] = list;
        return list;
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
        if (parent is not null || !original.IsTemplate) return Place(CopyOf(original), position, rotation, parent);
        GameObject? copy = pool.Take(original);
        if (copy is null)
        {
            copy = CopyOf(original);
            pool.Track(original, copy);
        }
        return Place(copy, position, rotation, null);
    }

    internal static GameObject CopyOf(GameObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy '{original.name}': it was destroyed.");
        return TemplateCopier.Copy(original);
    }

    /// <summary>Brings a copy made earlier with <see cref="GameObject.CopyAhead"/> into the scene, exactly as
    /// <see cref="Instantiate"/> would have brought a fresh one: what a spawner knows it will need can be copied at
    /// load, so the frame that places it builds nothing.</summary>
    public GameObject PlaceCopy(GameObject copy, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.world is not null || copy.IsTemplate || copy.IsDestroyed || copy.transform.parent is not null)
            throw new InvalidOperationException($"'{copy.name}' is not a loose copy waiting to be placed.");
        return Place(copy, position, rotation, parent);
    }

    private GameObject Place(GameObject copy, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (parent is not null) copy.transform.SetParent(parent, false);
        if (position.HasValue) copy.transform.position = position.Value;
        if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        List<GameObject> added = RentObjects();
        if (parent is null) roots.Add(copy);
        Register(copy, added);
        foreach (GameObject o in added)
            if (o.activeInHierarchy) Wake(o);
        Return(added);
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
            bool own = !destroyBatchInUse;
            List<EngineObject> batch = own ? destroyBatch : new List<EngineObject>();
            destroyBatchInUse = true;
            batch.AddRange(pendingDestroy);
            pendingDestroy.Clear();
            try
            {
                foreach (EngineObject o in batch) DestroyNow(o);
            }
            finally
            {
                batch.Clear();
                if (own) destroyBatchInUse = false;
            }
        }
        if (compactNeeded)
        {
            objects.RemoveAll(g => g.IsDestroyed);
            components.RemoveAll(c => c.IsDestroyed);
            updaters.RemoveAll(c => c.IsDestroyed);
            lateUpdaters.RemoveAll(c => c.IsDestroyed);
            pendingStart.RemoveAll(c => c.IsDestroyed);
            foreach (List<GameObject> list in byTag.Values) list.RemoveAll(g => g.IsDestroyed);
            foreach (List<Component> list in byType.Values) list.RemoveAll(c => c.IsDestroyed);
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
            List<GameObject> all = RentObjects();
            Collect(g, all);
            foreach (GameObject x in all)
            {
                host.Scheduler.StopAllOn(x);
                List<Component> batch = RentComponents(x);
                foreach (Component comp in batch) DestroyComponent(comp);
                Return(batch);
            }
            bool whole = g.transform.parent is null;
            g.transform.parent?.DetachChild(g.transform);
            roots.Remove(g);
            foreach (GameObject x in all) x.IsDestroyed = true;
            foreach (GameObject x in all) pool.Destroyed(x, whole && ReferenceEquals(x, g));
            if (whole) ForgetDelayedDestroy(all);
            Return(all);
        }
        compactNeeded = true;
    }

    // A destroy asked for later of something that is gone now must not reach the same object once the pool has
    // made it a fresh copy.
    private void ForgetDelayedDestroy(List<GameObject> gone)
    {
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            EngineObject t = delayedDestroy[i].Target;
            GameObject owner = t is Component c ? c.gameObject : (GameObject)t;
            if (owner.IsDestroyed && gone.Contains(owner)) delayedDestroy.RemoveAt(i);
        }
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
        for (int i = 0; i < g.transform.childCount; i++) Collect(g.transform.GetChild(i).gameObject, all);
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
        pool.Clear();
        roomDue = true;
    }

    /// <summary>The least room given to spare past a level's own count once it is built.</summary>
    internal const int PlayHeadroom = 256;

    /// <summary>
    /// Gives the lists a frame walks room for as many again as the level holds (at least <see cref="PlayHeadroom"/>),
    /// once the level and its first steps have made what they make. Left to double as things join, the first pickup
    /// or wave that tipped a list over its size copied it, and the update snapshot with it, in the middle of play.
    /// </summary>
    private void RoomForPlay()
    {
        roomDue = false;
        Reserve(objects);
        Reserve(components);
        Reserve(updaters);
        Reserve(lateUpdaters);
        Reserve(pendingStart);
        Reserve(startBatch);
        if (updateBatch.Length < updaters.Capacity) updateBatch = new Component[updaters.Capacity];
        if (lateBatch.Length < lateUpdaters.Capacity) lateBatch = new Component[lateUpdaters.Capacity];
    }

    private static void Reserve<T>(List<T> list) => list.EnsureCapacity(list.Count + Math.Max(list.Count, PlayHeadroom));

    // ---- lifecycle phases ----

    internal void RunStart()
    {
        if (pendingStart.Count == 0) return;
        bool own = !startBatchInUse;
        List<Component> batch = own ? startBatch : new List<Component>();
        startBatchInUse = true;
        batch.AddRange(pendingStart);
        pendingStart.Clear();
        try
        {
            foreach (Component c in batch)
            {
                if (c.Started || c.IsDestroyed) continue;
                if (!c.isActiveAndEnabled) continue; // it will be queued again when enabled
                if (IsDying(c.gameObject)) continue;
                c.Started = true;
                try
                {
                    c.Start();
                }
                catch (Exception e) when (ComponentFaults.Survivable(e))
                {
                    ComponentFaults.SwitchOff(c, "Start", e);
                }
            }
        }
        finally
        {
            batch.Clear();
            if (own) startBatchInUse = false;
        }
    }

    /// <summary>Per-frame and late per-frame steps of the components there were when the phase began (only those
    /// whose type has the step: the others would run an empty method).</summary>
    internal void RunUpdate()
    {
        if (roomDue) RoomForPlay();
        // A step that runs a nested frame (tests do) must not overwrite the outer frame's snapshots.
        Component[] batch = Snapshot(updaters, ref updateBatch);
        Component[] late = Snapshot(lateUpdaters, ref lateBatch);
        int n = updaters.Count, lateCount = lateUpdaters.Count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                Component c = batch[i];
                if (!c.Started || c.IsDestroyed || !c.isActiveAndEnabled) continue;
                try
                {
                    c.Update();
                }
                catch (Exception e) when (ComponentFaults.Survivable(e))
                {
                    ComponentFaults.SwitchOff(c, "Update", e);
                }
            }
            for (int i = 0; i < lateCount; i++)
            {
                Component c = late[i];
                if (!c.Started || c.IsDestroyed || !c.isActiveAndEnabled) continue;
                try
                {
                    c.LateUpdate();
                }
                catch (Exception e) when (ComponentFaults.Survivable(e))
                {
                    ComponentFaults.SwitchOff(c, "LateUpdate", e);
                }
            }
        }
        finally
        {
            Array.Clear(batch, 0, n);
            Array.Clear(late, 0, lateCount);
            if (batch.Length > updateBatch.Length) updateBatch = batch;
            if (late.Length > lateBatch.Length) lateBatch = late;
        }
    }

    /// <summary>Copies <paramref name="from"/> into the kept array (taking it, so a nested frame makes its own), grown
    /// when too small.</summary>
    private static Component[] Snapshot(List<Component> from, ref Component[] kept)
    {
        Component[] batch = kept;
        kept = Array.Empty<Component>();
        if (batch.Length < from.Count) batch = new Component[Math.Max(from.Capacity, batch.Length * 2)];
        from.CopyTo(batch);
        return batch;
    }

    // ---- look-ups ----

    public GameObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out List<GameObject>? list)) return null;
        foreach (GameObject o in list)
            if (!o.IsDestroyed && o.activeInHierarchy) return o;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        int n = CountWithTag(tag);
        if (n == 0) return Array.Empty<GameObject>();
        var found = new GameObject[n];
        int k = 0;
        foreach (GameObject o in byTag[tag])
            if (!o.IsDestroyed && o.activeInHierarchy) found[k++] = o;
        return found;
    }

    /// <summary>Adds the active objects with the tag to <paramref name="into"/>, in creation order, allocating nothing.</summary>
    public void CollectWithTag(string tag, List<GameObject> into)
    {
        if (!byTag.TryGetValue(tag, out List<GameObject>? list)) return;
        foreach (GameObject o in list)
            if (!o.IsDestroyed && o.activeInHierarchy) into.Add(o);
    }

    public int CountWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out List<GameObject>? list)) return 0;
        int n = 0;
        foreach (GameObject o in list)
            if (!o.IsDestroyed && o.activeInHierarchy) n++;
        return n;
    }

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
        foreach (Component c in TypeList(typeof(T)))
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy) return (T)(object)c;
        return null;
    }

    public T[] FindAllOfType<T>() where T : class
    {
        List<Component> list = TypeList(typeof(T));
        int n = 0;
        foreach (Component c in list)
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy) n++;
        if (n == 0) return Array.Empty<T>();
        var found = new T[n];
        int k = 0;
        foreach (Component c in list)
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy) found[k++] = (T)(object)c;
        return found;
    }

    /// <summary>Every component of the type on an active object, in creation order, as a live list kept by the world;
    /// check <see cref="EngineObject.IsDestroyed"/> and activity while walking it, and do not change the scene meanwhile.</summary>
    public IReadOnlyList<Component> OfType(Type type) => TypeList(type);
}
