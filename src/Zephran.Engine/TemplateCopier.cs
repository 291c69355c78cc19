using System.Reflection;

namespace Zephran.Engine;

/// <summary>Copies an object tree: structure, transforms and each component's stored fields. References that point
/// inside the copied tree are redirected to the copy; those that point outside are kept.</summary>
public static class TemplateCopier
{
    // Kept per thread for the next copy (games copy enemies and effects all the time); a copy made while another is
    // under way on the same thread gets fresh ones.
    [ThreadStatic] private static Dictionary<EngineObject, EngineObject>? keptMap;
    [ThreadStatic] private static List<(Component From, Component To)>? keptPairs;

    public static GameObject Copy(GameObject original)
    {
        Dictionary<EngineObject, EngineObject> map = keptMap ?? new Dictionary<EngineObject, EngineObject>();
        List<(Component From, Component To)> pairs = keptPairs ?? new List<(Component From, Component To)>();
        keptMap = null;
        keptPairs = null;
        try
        {
            GameObject copy = CopyStructure(original, map, pairs);
            foreach ((Component from, Component to) in pairs)
                foreach (FieldInfo f in SerializedFields.Of(from.GetType()))
                    f.SetValue(to, SerializedFields.Copy(f.GetValue(from), map));
            copy.SetActiveSilently(original.activeSelf);
            return copy;
        }
        finally
        {
            map.Clear();
            pairs.Clear();
            keptMap = map;
            keptPairs = pairs;
        }
    }

    private static GameObject CopyStructure(GameObject src, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.name) { tag = src.tag, layer = src.layer };
        map[src] = dst;
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        // By index: a foreach over the read-only views would box an enumerator for every object copied.
        IReadOnlyList<Component> components = src.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.enabled = c.enabled;
            dst.AddComponent(nc);
            map[c] = nc;
            pairs.Add((c, nc));
        }
        IReadOnlyList<Transform> children = src.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (child.gameObject.IsDestroyed) continue;
            GameObject cc = CopyStructure(child.gameObject, map, pairs);
            cc.SetActiveSilently(child.gameObject.activeSelf);
            cc.transform.SetParent(dst.transform, false);
        }
        return dst;
    }
}
