using System.Reflection;

namespace Zephran.Engine;

/// <summary>Copies an object tree: structure, transforms and each component's stored fields. References that point
/// inside the copied tree are redirected to the copy; those that point outside are kept.</summary>
public static class TemplateCopier
{
    public static GameObject Copy(GameObject original)
    {
        var map = new Dictionary<EngineObject, EngineObject>();
        var pairs = new List<(Component From, Component To)>();
        GameObject copy = CopyStructure(original, map, pairs);
        foreach ((Component from, Component to) in pairs)
            foreach (FieldInfo f in SerializedFields.Of(from.GetType()))
                f.SetValue(to, SerializedFields.Copy(f.GetValue(from), map));
        copy.SetActiveSilently(original.activeSelf);
        return copy;
    }

    private static GameObject CopyStructure(GameObject src, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.name) { tag = src.tag, layer = src.layer };
        map[src] = dst;
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        foreach (Component c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.enabled = c.enabled;
            dst.AddComponent(nc);
            map[c] = nc;
            pairs.Add((c, nc));
        }
        foreach (Transform child in src.transform.Children)
        {
            if (child.gameObject.IsDestroyed) continue;
            GameObject cc = CopyStructure(child.gameObject, map, pairs);
            cc.SetActiveSilently(child.gameObject.activeSelf);
            cc.transform.SetParent(dst.transform, false);
        }
        return dst;
    }
}
