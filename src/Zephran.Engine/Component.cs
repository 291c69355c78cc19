using Zephran.Engine.Physics;
using System.Collections;
using System.Reflection;

namespace Zephran.Engine;

/// <summary>
/// Base of all behaviour. Level content fills the public fields; the engine then calls, in this order,
/// <see cref="Awake"/> when the object is created, <see cref="Start"/> once before its first frame and
/// <see cref="Update"/> every frame while the component is enabled and its object active.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabledValue = true;

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledNotified { get; set; }
    /// <summary>Threw inside the frame and was switched off; a later fault of it is not logged again.</summary>
    internal bool Faulted { get; set; }

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            gameObject?.world?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => enabledValue && gameObject is not null && gameObject.activeInHierarchy;

    internal void Attach(GameObject owner)
    {
        if (gameObject is not null && !ReferenceEquals(gameObject, owner))
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{gameObject.name}'.");
        gameObject = owner;
    }

    // ---- lifecycle; override what you need ----
    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>Sizes what the component will need when it wakes, for a copy made ahead of the frame that places it.</summary>
    internal virtual void PrepareAhead() { }

    // ---- look-ups ----
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>First active, enabled-or-not component of the type in the scene (templates are never found).</summary>
    public static T? FindFirstObjectByType<T>() where T : class => Host.Current.World.FindFirstOfType<T>();
    public static T[] FindObjectsByType<T>() where T : class => Host.Current.World.FindAllOfType<T>();

    protected static GameObject Instantiate(GameObject original) => GameObject.Instantiate(original);
    protected static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        GameObject.Instantiate(original, position, rotation);
    protected static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) =>
        GameObject.Instantiate(original, position, rotation, parent);
    protected static void Destroy(EngineObject? o, float delay = 0f) => GameObject.Destroy(o, delay);
    protected static void DontDestroyOnLoad(GameObject o) => GameObject.DontDestroyOnLoad(o);

    // ---- timed sequences ----

    /// <summary>Starts a sequence: it runs at once up to its first wait. Starting an enumerator that was stopped
    /// part-way resumes it where it stood.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Host.Current.Scheduler.Start(this, routine, null);

    /// <summary>Starts the parameterless sequence method of this name, so it can later be stopped by name.</summary>
    public Coroutine StartCoroutine(string methodName) => Host.Current.Scheduler.Start(this, SequenceOf(methodName), methodName);

    /// <summary>Stops every running sequence of this name on this component, then starts the method of that name
    /// from its beginning, exactly as <see cref="StopCoroutine(string)"/> and <see cref="StartCoroutine(string)"/> in a
    /// row would. No handle is given out, so the engine reuses the handle's object once the run is over: for
    /// sequences restarted many times a second.</summary>
    public void RestartCoroutine(string methodName)
    {
        Scheduler scheduler = Host.Current.Scheduler;
        scheduler.StopByName(this, methodName);
        scheduler.StartUnheld(this, SequenceOf(methodName), methodName);
    }

    /// <summary>Whether <paramref name="routine"/> is running as one of this component's sequences.</summary>
    public bool IsCoroutineRunning(IEnumerator routine) => Host.Current.Scheduler.IsRunning(this, routine);

    /// <summary>Whether <paramref name="routine"/> is running, or was stopped inside a sequence it runs to its end
    /// (started again, it would go on inside that one): a routine kept to be rewound is safe to rewind only when not.</summary>
    public bool IsCoroutineHeld(IEnumerator routine) => Host.Current.Scheduler.IsRunning(this, routine) || Host.Current.Scheduler.IsSuspended(routine);

    private IEnumerator SequenceOf(string methodName)
    {
        MethodInfo m = FindMethod(methodName) ?? throw new MissingMethodException(GetType().Name, methodName);
        if (m.Invoke(this, BindingFlags.DoNotWrapExceptions, null, null, null) is not IEnumerator e)
            throw new InvalidOperationException($"{GetType().Name}.{methodName} does not return a sequence.");
        return e;
    }

    /// <summary>Starts a sequence under a name, for sequences that take arguments.</summary>
    public Coroutine StartCoroutine(string name, IEnumerator routine) => Host.Current.Scheduler.Start(this, routine, name);

    /// <summary>Stops every running sequence of this name on this component.</summary>
    public void StopCoroutine(string methodName) => Host.Current.Scheduler.StopByName(this, methodName);
    public void StopCoroutine(Coroutine? c) { if (c is not null) Host.Current.Scheduler.Stop(c); }
    public void StopCoroutine(IEnumerator? routine) { if (routine is not null) Host.Current.Scheduler.StopRoutine(this, routine); }
    public void StopAllCoroutines() => Host.Current.Scheduler.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        MethodInfo m = FindMethod(methodName) ?? throw new MissingMethodException(GetType().Name, methodName);
        Host.Current.Scheduler.Invoke(this, methodName, m, delay);
    }

    public void CancelInvoke(string methodName) => Host.Current.Scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => Host.Current.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => Host.Current.Scheduler.IsInvoking(this, methodName);

    // Sequences and delayed calls are started by name many times a second; the reflection is done once per name.
    // Keyed by reference types only, so the tables need no code compiled for them at start-up.
    private static readonly Dictionary<Type, Dictionary<string, MethodInfo?>> methods = new();

    internal MethodInfo? FindMethod(string methodName)
    {
        Type type = GetType();
        lock (methods)
        {
            if (!methods.TryGetValue(type, out Dictionary<string, MethodInfo?>? byName))
                methods[type] = byName = new Dictionary<string, MethodInfo?>(StringComparer.Ordinal);
            if (byName.TryGetValue(methodName, out MethodInfo? known)) return known;
            MethodInfo? found = null;
            for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                found = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
                if (found is not null) break;
            }
            byName[methodName] = found;
            return found;
        }
    }
}
