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
        foreach (Action a in listeners.ToArray()) a();
    }
}
