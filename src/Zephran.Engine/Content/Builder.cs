namespace Zephran.Engine.Content;

/// <summary>
/// Makes the objects of a checked plan. Nothing here can fail on content: the planner has already refused
/// everything that would. Objects are made first and fields set after, so references may point anywhere in the file.
/// </summary>
internal static class Builder
{
    /// <summary>Builds the plan's top-level objects (scene roots attached with "parent" end up under their parent).
    /// <paramref name="structureReady"/> sees the first root once every object exists, before fields are set.</summary>
    public static List<GameObject> Build(ContentLibrary lib, FilePlan plan, Action<GameObject>? structureReady) =>
        Build(new BuildContext(lib), plan, structureReady);

    public static List<GameObject> Build(BuildContext ctx, FilePlan plan, Action<GameObject>? structureReady)
    {
        var roots = new List<GameObject>(plan.Roots.Count);
        foreach (VNode r in plan.Roots)
        {
            GameObject g = Create(r, ctx);
            if (r.AttachTo is not null) g.transform.SetParent(ctx.ObjectOf(r.AttachTo).transform, false);
            else roots.Add(g);
        }
        if (structureReady is not null && roots.Count > 0) structureReady(roots[0]);
        foreach (VNode r in plan.Roots) SetFields(r, ctx);
        return roots;
    }

    private static GameObject Create(VNode v, BuildContext ctx)
    {
        GameObject g;
        if (v.TemplateName is not null)
        {
            g = TemplateCopier.Copy(ctx.Library.GetTemplateForBuild(v.TemplateName));
            Map(v, g, ctx);
        }
        else
        {
            g = new GameObject(v.Name);
            ctx.Set(v, g);
        }
        ObjectDecl d = v.Decl!;
        if (d.Name is not null) g.name = d.Name;
        if (d.Tag is not null) g.tag = d.Tag;
        if (d.Layer is int layer) g.layer = layer;
        if (d.Position is Vector3 p) g.transform.localPosition = p;
        if (d.Rotation is Quaternion q) g.transform.localRotation = q;
        if (d.Scale is Vector3 s) g.transform.localScale = s;
        if (d.Active is bool active) g.SetActiveSilently(active);
        foreach (ComponentDecl cd in d.Components)
        {
            var c = (Component)Activator.CreateInstance(cd.Type)!;
            if (cd.Enabled == false) c.enabled = false;
            g.AddComponent(c);
        }
        for (int i = v.MirroredChildren; i < v.Children.Count; i++)
        {
            VNode child = v.Children[i];
            if (child.AttachTo is not null) continue;
            Create(child, ctx).transform.SetParent(g.transform, false);
        }
        return g;
    }

    /// <summary>Pairs the nodes mirrored from a template with the objects of its copy (same shape, same order).</summary>
    private static void Map(VNode v, GameObject g, BuildContext ctx)
    {
        ctx.Set(v, g);
        for (int i = 0; i < v.MirroredChildren; i++) Map(v.Children[i], g.transform.GetChild(i).gameObject, ctx);
    }

    private static void SetFields(VNode v, BuildContext ctx)
    {
        if (v.Decl is not null)
        {
            GameObject g = ctx.ObjectOf(v);
            for (int i = 0; i < v.Decl.Components.Count; i++)
            {
                Component c = g.Components[v.MirroredComponents + i];
                foreach ((System.Reflection.FieldInfo f, ValuePlan value) in v.Decl.Components[i].Fields) f.SetValue(c, value.Make(ctx));
            }
            foreach (OverrideDecl o in v.Decl.Overrides)
            {
                Component c = ctx.ObjectOf(o.Target).Components[o.ComponentIndex];
                o.Field.SetValue(c, o.Value is RecordPlan { Merges: true } merge ? merge.MergeInto(o.Field.GetValue(c), ctx) : o.Value.Make(ctx));
            }
        }
        for (int i = v.MirroredChildren; i < v.Children.Count; i++)
            if (v.Children[i].AttachTo is null) SetFields(v.Children[i], ctx);
    }

    /// <summary>The objects whose fields this file sets itself: its own objects, the roots of copies it adds
    /// components to, and the parts of copies it overrides. The rest of a copy is its template's, checked there.</summary>
    public static IEnumerable<GameObject> OwnObjects(FilePlan plan, BuildContext ctx)
    {
        var seen = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<VNode>(plan.Roots);
        while (stack.Count > 0)
        {
            VNode v = stack.Pop();
            if (v.Decl is ObjectDecl d)
            {
                if ((v.TemplateName is null || d.Components.Count > 0) && seen.Add(ctx.ObjectOf(v))) yield return ctx.ObjectOf(v);
                foreach (OverrideDecl o in d.Overrides)
                    if (seen.Add(ctx.ObjectOf(o.Target))) yield return ctx.ObjectOf(o.Target);
            }
            for (int i = v.MirroredChildren; i < v.Children.Count; i++)
                if (v.Children[i].AttachTo is null) stack.Push(v.Children[i]);
        }
    }
}
