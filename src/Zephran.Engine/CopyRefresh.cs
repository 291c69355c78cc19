using System.Collections;
using System.Reflection;

namespace Zephran.Engine;

/// <summary>
/// One pooled copy's memory of what it was made from: the template's parts and the copy's, in the copier's order,
/// the redirection of references from one to the other, and the arrays and records the copier made for it (the only
/// ones it may refill in place: an array the game has since put in a field may be someone else's).
/// </summary>
internal sealed class CopyRefresh
{
    private readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> owned = new(ReferenceEqualityComparer.Instance);

    public CopyRefresh(GameObject template, GameObject copy)
    {
        Template = template;
        Copy = copy;
        var sources = new List<GameObject>();
        var copies = new List<GameObject>();
        var from = new List<Component>();
        var to = new List<Component>();
        Pair(template, copy, sources, copies, from, to);
        SourceObjects = sources.ToArray();
        CopyObjects = copies.ToArray();
        SourceComponents = from.ToArray();
        CopyComponents = to.ToArray();
        ChildCounts = new int[CopyObjects.Length];
        ComponentCounts = new int[CopyObjects.Length];
        for (int i = 0; i < CopyObjects.Length; i++)
        {
            ChildCounts[i] = CopyObjects[i].transform.childCount;
            ComponentCounts[i] = CopyObjects[i].Components.Count;
        }
        Emptied = new object?[CopyComponents.Length][];
        Plans = new ReusePlan[CopyComponents.Length];
        for (int i = 0; i < CopyComponents.Length; i++)
        {
            Component c = CopyComponents[i];
            Plans[i] = ReusePlan.For(c.GetType());
            foreach (FieldInfo f in SerializedFields.Of(c.GetType())) Own(f.GetValue(c), f.GetValue(SourceComponents[i]));
            FieldInfo[] fields = Plans[i].Emptied;
            Emptied[i] = new object?[fields.Length];
            for (int k = 0; k < fields.Length; k++) Emptied[i][k] = fields[k].GetValue(c);
        }
    }

    public GameObject Template { get; }
    public GameObject Copy { get; }
    public GameObject[] SourceObjects { get; }
    public GameObject[] CopyObjects { get; }
    public Component[] SourceComponents { get; }
    public Component[] CopyComponents { get; }
    /// <summary>The plan of each of <see cref="CopyComponents"/>.</summary>
    public ReusePlan[] Plans { get; }
    private int[] ChildCounts { get; }
    private int[] ComponentCounts { get; }
    // Each component's private collections as its constructor made them, to be emptied (and only they).
    private object?[][] Emptied { get; }

    /// <summary>Game time and frame at which the copy died; it is not handed out again for a while after.</summary>
    public double DiedAt { get; set; }
    public int DiedInFrame { get; set; }

    // Walks template and copy as the copier made it: components in order (destroyed ones were not copied), then the
    // children in order.
    private void Pair(GameObject src, GameObject dst, List<GameObject> sources, List<GameObject> copies, List<Component> from, List<Component> to)
    {
        map[src] = dst;
        sources.Add(src);
        copies.Add(dst);
        int k = 0;
        for (int i = 0; i < src.Components.Count; i++)
        {
            Component c = src.Components[i];
            if (c.IsDestroyed) continue;
            Component nc = dst.Components[k++];
            map[c] = nc;
            from.Add(c);
            to.Add(nc);
        }
        k = 0;
        for (int i = 0; i < src.transform.childCount; i++)
        {
            GameObject child = src.transform.GetChild(i).gameObject;
            if (child.IsDestroyed) continue;
            Pair(child, dst.transform.GetChild(k++).gameObject, sources, copies, from, to);
        }
    }

    /// <summary>Whether the copy is still shaped as it was made: no part added, taken away or moved elsewhere,
    /// and every private collection the one its constructor made.</summary>
    public bool StillAsMade()
    {
        for (int i = 0; i < CopyObjects.Length; i++)
        {
            GameObject o = CopyObjects[i];
            if (o.transform.childCount != ChildCounts[i] || o.Components.Count != ComponentCounts[i] || o.persistent) return false;
            if (i > 0 && !ContainsChild(o.transform.parent, o.transform)) return false;
        }
        int next = 0;
        for (int i = 0; i < CopyObjects.Length; i++)
        {
            IReadOnlyList<Component> list = CopyObjects[i].Components;
            for (int k = 0; k < list.Count; k++)
                if (!ReferenceEquals(list[k], CopyComponents[next++])) return false;
        }
        for (int i = 0; i < CopyComponents.Length; i++)
        {
            FieldInfo[] fields = Plans[i].Emptied;
            for (int k = 0; k < fields.Length; k++)
                if (!ReferenceEquals(fields[k].GetValue(CopyComponents[i]), Emptied[i][k])) return false;
        }
        return true;
    }

    /// <summary>Whether a component's reset turned out impossible to compile.</summary>
    public bool CannotReset()
    {
        for (int i = 0; i < Plans.Length; i++)
            if (Plans[i].NotReusable is not null) return true;
        return false;
    }

    /// <summary>Whether every component's reset is compiled.</summary>
    public bool Ready()
    {
        for (int i = 0; i < Plans.Length; i++)
            if (!Plans[i].Ready) return false;
        return true;
    }

    private static bool ContainsChild(Transform? parent, Transform child)
    {
        if (parent is null) return false;
        IReadOnlyList<Transform> children = parent.Children;
        for (int i = 0; i < children.Count; i++)
            if (ReferenceEquals(children[i], child)) return true;
        return false;
    }

    /// <summary>Empties the private collections of component <paramref name="index"/>.</summary>
    public void EmptyCollections(int index)
    {
        object?[] list = Emptied[index];
        for (int k = 0; k < list.Length; k++)
            if (list[k] is { } c) ReusePlan.Empty(c);
    }

    /// <summary>The value a stored field of the copy gets from the template's <paramref name="value"/>: references into
    /// the template go to the copy's parts; arrays and records the copier made for this copy are refilled in place when
    /// they still fit, anything else is copied anew exactly as the copier would.</summary>
    public object? Into(object? existing, object? value)
    {
        if (SerializedFields.Shared(value, map, out object? same)) return same;
        switch (value)
        {
            case Array arr:
                if (existing is Array ex && ex.GetType() == arr.GetType() && ex.Length == arr.Length && owned.Contains(ex))
                {
                    Type et = arr.GetType().GetElementType()!;
                    if (et.IsValueType || et == typeof(string)) Array.Copy(arr, ex, arr.Length);
                    else
                        for (int i = 0; i < arr.Length; i++) ex.SetValue(Into(ex.GetValue(i), arr.GetValue(i)), i);
                    return ex;
                }
                return Fresh(value);
            case IList:
                return Fresh(value);
        }
        Type type = value.GetType();
        if (type.IsValueType || !SerializedFields.IsRecord(type)) return value;
        ReusePlan plan = ReusePlan.For(type);
        if (existing is not null && existing.GetType() == type && owned.Contains(existing) && plan.Ready)
        {
            plan.CopyStored(existing, value, this);
            return existing;
        }
        return Fresh(value);
    }

    private object? Fresh(object value)
    {
        object? copy = SerializedFields.Copy(value, map);
        Own(copy, value);
        return copy;
    }

    // Remembers the arrays and records the copier made (those that are not the template's own).
    private void Own(object? made, object? original)
    {
        if (made is null || made is string || made is EngineObject || made is Transform || ReferenceEquals(made, original)) return;
        Type type = made.GetType();
        if (made is Array arr)
        {
            owned.Add(arr);
            var src = original as Array;
            if (!type.GetElementType()!.IsValueType)
                for (int i = 0; i < arr.Length; i++) Own(arr.GetValue(i), src is not null && i < src.Length ? src.GetValue(i) : null);
            return;
        }
        if (made is IList list)
        {
            owned.Add(list);
            return;
        }
        if (type.IsValueType || !SerializedFields.IsRecord(type)) return;
        owned.Add(made);
        ReusePlan.For(type).Prepare();
        foreach (FieldInfo f in SerializedFields.Of(type)) Own(f.GetValue(made), original is not null ? f.GetValue(original) : null);
    }
}
