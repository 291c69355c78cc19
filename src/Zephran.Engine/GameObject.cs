namespace Zephran.Engine;

/// <summary>A node of the scene graph: name, tag, layer, active flag, transform, components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelfValue = true;
    private string nameValue;

    /// <summary>Creates a loose object; it joins the current host's scene when <see cref="World.Add"/> is called
    /// (content loading and <see cref="Instantiate(GameObject)"/> do that).</summary>
    public GameObject(string name = "GameObject")
    {
        nameValue = name;
        transform = new Transform(this);
    }

    public override string name { get => nameValue; set => nameValue = value; }
    public string tag
    {
        get => tagValue;
        set
        {
            if (tagValue == value) return;
            string old = tagValue;
            tagValue = value;
            world?.OnTagChanged(this, old);
        }
    }

    private string tagValue = "Untagged";

    /// <summary>Order of joining the world, which keeps the world's tag lists in creation order.</summary>
    internal long Serial { get; set; }
    public int layer { get; set; }
    public Transform transform { get; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>The world this object lives in, or null for templates and loose objects.</summary>
    public World? world { get; internal set; }

    /// <summary>True when the object should survive scene changes.</summary>
    public bool persistent { get; internal set; }

    /// <summary>Marks a template (a stored object tree that never runs).</summary>
    public bool IsTemplate { get; internal set; }

    internal int RootIndex => world?.RootIndexOf(this) ?? 0;

    /// <summary>Set when Destroy has been called; the object is removed at the end of the frame.</summary>
    public bool PendingDestroy { get; internal set; }

    public bool activeSelf => activeSelfValue;

    public bool activeInHierarchy => ChainActive() && !IsTemplate && !IsDestroyed;

    // Whether this object's own flag and every ancestor's are on. It is asked for every component and sequence every
    // frame, so it is kept, and forgotten (for the object and everything below it) when one of those flags is
    // switched or the object is re-parented. An object whose value is kept always has its ancestors' kept too.
    private bool chainActive;
    private bool chainKnown;

    private bool ChainActive()
    {
        if (!chainKnown)
        {
            Transform? p = transform.parent;
            chainActive = activeSelfValue && (p is null || p.gameObject.ChainActive());
            chainKnown = true;
        }
        return chainActive;
    }

    /// <summary>Drops the kept value of this object and of everything below it.</summary>
    internal void ForgetChain()
    {
        if (!chainKnown) return; // nothing below is kept either
        chainKnown = false;
        IReadOnlyList<Transform> children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.ForgetChain();
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelfValue == value) return;
        bool wasActive = activeInHierarchy;
        activeSelfValue = value;
        ForgetChain();
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) world?.OnActiveChanged(this, nowActive);
    }

    /// <summary>Sets the own active flag of an object that is not in a scene yet, without notifications.</summary>
    internal void SetActiveSilently(bool value)
    {
        if (world is not null) throw new InvalidOperationException("Only loose objects can be switched silently.");
        activeSelfValue = value;
        ForgetChain();
    }

    internal void OnParentChanged() => world?.OnHierarchyChanged(this);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already constructed component; it is awoken at once when the object is live and active.</summary>
    public Component AddComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        world?.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) is not null;

    public T[] GetComponents<T>() where T : class =>
        components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    /// <summary>Own object first, then children depth-first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy || IsTemplate)
        {
            T? own = GetComponent<T>();
            if (own is not null) return own;
        }
        for (int i = 0; i < transform.childCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>As <see cref="GetComponentInChildren{T}"/>, for a type content names.</summary>
    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (includeInactive || activeInHierarchy || IsTemplate)
        {
            Component? own = GetComponent(type);
            if (own is not null) return own;
        }
        for (int i = 0; i < transform.childCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            Component? found = child.gameObject.GetComponentInChildren(type, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>As <see cref="GetComponentInParent{T}"/>, for a type content names.</summary>
    public Component? GetComponentInParent(Type type)
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            Component? found = t.gameObject.GetComponent(type);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (Component c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Own object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            T? found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- world-level helpers, routed to the current host ----

    /// <summary>First active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Host.Current.World.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Host.Current.World.FindAllWithTag(tag);
    /// <summary>Adds the active objects with the tag to the list, in creation order: for code that looks every frame.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> into) => Host.Current.World.CollectWithTag(tag, into);

    /// <summary>First active object with this name, searched through the whole scene.</summary>
    public static GameObject? Find(string name) => Host.Current.World.FindByName(name);

    public static GameObject Instantiate(GameObject original) => Host.Current.World.Instantiate(original, null, null, null);
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        Host.Current.World.Instantiate(original, position, rotation, null);
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) =>
        Host.Current.World.Instantiate(original, position, rotation, parent);
    public static GameObject Instantiate(GameObject original, Transform parent) =>
        Host.Current.World.Instantiate(original, null, null, parent);

    /// <summary>A loose copy of a template, not yet in any scene (nothing of it runs): placed later with
    /// <see cref="PlaceCopy"/>, it behaves exactly like the copy <see cref="Instantiate(GameObject)"/> would make then.</summary>
    public static GameObject CopyAhead(GameObject original)
    {
        GameObject copy = World.CopyOf(original);
        copy.PrepareAhead();
        return copy;
    }

    private void PrepareAhead()
    {
        for (int i = 0; i < components.Count; i++) components[i].PrepareAhead();
        IReadOnlyList<Transform> children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.PrepareAhead();
    }

    public static GameObject PlaceCopy(GameObject copy, Vector3 position, Quaternion rotation) =>
        Host.Current.World.PlaceCopy(copy, position, rotation, null);

    /// <summary>Removes the object (and its children) at the end of this frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? o, float delay = 0f) => Host.Current.World.Destroy(o, delay);

    public static void DontDestroyOnLoad(GameObject o) => Host.Current.World.MarkPersistent(o);
}
