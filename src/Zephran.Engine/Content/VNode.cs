namespace Zephran.Engine.Content;

/// <summary>
/// One object of a planned scene or template, as the loader sees it before anything is created: its name, its
/// children and the types of its components (so paths and component references can be checked), plus what the
/// file declares for it. Nodes copied from a template's plan are "mirrors": they are created by copying the
/// built template, and only their position in the tree is needed to find the copied object again.
/// </summary>
internal sealed class VNode
{
    public VNode(string name, string jsonPath)
    {
        Name = name;
        JsonPath = jsonPath;
    }

    public string Name { get; set; }
    public string JsonPath { get; }
    public VNode? Parent { get; set; }
    public List<VNode> Children { get; } = new();
    public List<Type> ComponentTypes { get; } = new();

    /// <summary>Set on the root of a template copy.</summary>
    public string? TemplateName { get; set; }

    /// <summary>Leading children and components that come from the template copy.</summary>
    public int MirroredChildren { get; set; }
    public int MirroredComponents { get; set; }

    /// <summary>What the file says about this object; null for mirrored nodes.</summary>
    public ObjectDecl? Decl { get; set; }

    /// <summary>A scene root attached under another object with "parent"; created as a root, then attached.</summary>
    public VNode? AttachTo { get; set; }

    public void AddChild(VNode child)
    {
        child.Parent = this;
        Children.Add(child);
    }

    /// <summary>The child of this name (the first, when several share it), or null.</summary>
    public VNode? Child(string name)
    {
        foreach (VNode c in Children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>A structural copy for a template instance: same names, children and component types.</summary>
    public VNode Mirror(string jsonPath)
    {
        var m = new VNode(Name, jsonPath) { MirroredChildren = Children.Count, MirroredComponents = ComponentTypes.Count };
        m.ComponentTypes.AddRange(ComponentTypes);
        foreach (VNode c in Children) m.AddChild(c.Mirror(jsonPath));
        return m;
    }

    public string PathFromRoot()
    {
        var parts = new List<string>();
        for (VNode? n = this; n is not null; n = n.Parent) parts.Add(n.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
