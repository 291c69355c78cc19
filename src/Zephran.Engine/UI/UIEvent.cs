namespace Zephran.Engine.UI;

/// <summary>
/// A click (or value) listener list. Calls bound by content (an object and an operation name) are stored and
/// travel with template copies; listeners added by code live only at run time.
/// </summary>
[Serializable]
public sealed class UIEvent
{
    public List<PersistentCall> calls = new();

    [NonSerialized] private List<Action> listeners = new();

    public int ListenerCount => calls.Count + (listeners?.Count ?? 0);

    public void AddListener(Action a) => (listeners ??= new List<Action>()).Add(a);
    public void RemoveListener(Action a) => listeners?.Remove(a);

    /// <summary>Removes the listeners added by code; content-bound calls stay, as they are part of the scene.</summary>
    public void RemoveAllListeners() => listeners?.Clear();

    /// <summary>Removes content-bound calls too.</summary>
    public void RemoveAllCalls()
    {
        calls.Clear();
        listeners?.Clear();
    }

    public void Invoke()
    {
        foreach (PersistentCall c in calls.ToArray()) c.Invoke();
        if (listeners is null) return;
        foreach (Action a in listeners.ToArray())
        {
            try
            {
                a();
            }
            catch (Exception e) when (ComponentFaults.Survivable(e))
            {
                // A component's own operation switches that component off; a lambda has no component to blame,
                // so it alone is dropped. Either way the click costs only what failed.
                if (a.Target is Component c) ComponentFaults.SwitchOff(c, a.Method.Name, e);
                else
                {
                    listeners.Remove(a);
                    Host.Current.Log.Error($"The listener {ListenerName(a)} failed ({e.GetType().Name}: {e.Message}); it is removed and the game goes on.", e.ToString());
                }
            }
        }
    }

    // A lambda's method lives in a class the compiler made inside the class that wrote it; name that one.
    private static string ListenerName(Action a)
    {
        Type? t = a.Method.DeclaringType;
        while (t is not null && t.Name.StartsWith('<') && t.DeclaringType is not null) t = t.DeclaringType;
        return $"{t?.Name ?? "?"}.{a.Method.Name}";
    }
}
