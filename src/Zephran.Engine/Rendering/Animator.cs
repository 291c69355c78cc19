namespace Zephran.Engine.Rendering;

/// <summary>
/// A small state machine driven by named triggers and bools. Content lists transitions ("on trigger X go to
/// state Y"); without a matching transition a trigger simply stays set until reset or consumed. The front end
/// reads <see cref="CurrentState"/> and <see cref="StateTime"/> to pose models.
/// </summary>
public sealed class Animator : Component
{
    public string defaultState = "Idle";
    public Transition[] transitions = Array.Empty<Transition>();

    private readonly HashSet<string> triggers = new();
    private readonly Dictionary<string, bool> bools = new();
    private readonly List<string> fired = new();

    public string CurrentState { get; private set; } = "";
    public float StateTime { get; private set; }
    /// <summary>Every trigger ever set, in order (tests and the debug overlay read it).</summary>
    public IReadOnlyList<string> FiredTriggers => fired;

    public override void Awake()
    {
        if (CurrentState.Length == 0) CurrentState = defaultState;
    }

    private const int KeptTriggers = 256;

    public void SetTrigger(string name)
    {
        triggers.Add(name);
        // Room for the whole kept history at the first trigger: chasing enemies set one every frame, and growing the
        // list by doubling up to the cap would leave a trail of arrays behind each of them.
        if (fired.Capacity == 0) fired.Capacity = KeptTriggers + 1;
        fired.Add(name);
        if (fired.Count > KeptTriggers) fired.RemoveRange(0, KeptTriggers / 2);
        Evaluate();
    }

    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public void SetBool(string name, bool value)
    {
        bools[name] = value;
        Evaluate();
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    public void Play(string state)
    {
        CurrentState = state;
        StateTime = 0;
    }

    public override void Update() => StateTime += Time.deltaTime;

    private void Evaluate()
    {
        foreach (Transition t in transitions)
        {
            if (!string.IsNullOrEmpty(t.from) && t.from != CurrentState && t.from != "Any") continue;
            bool ok = !string.IsNullOrEmpty(t.trigger) ? triggers.Contains(t.trigger)
                : !string.IsNullOrEmpty(t.boolName) && GetBool(t.boolName) == t.boolValue;
            if (!ok || t.to == CurrentState) continue;
            if (!string.IsNullOrEmpty(t.trigger)) triggers.Remove(t.trigger);
            Play(t.to);
            return;
        }
    }

    [Serializable]
    public sealed class Transition
    {
        public string from = "";
        public string trigger = "";
        public string boolName = "";
        public bool boolValue = true;
        public string to = "";
    }
}
