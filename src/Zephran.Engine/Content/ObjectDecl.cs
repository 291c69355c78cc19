using System.Reflection;

namespace Zephran.Engine.Content;

/// <summary>The settings a content file gives one object (all optional for template copies).</summary>
internal sealed class ObjectDecl
{
    public string? Name { get; set; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Quaternion? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public List<ComponentDecl> Components { get; } = new();
    public List<OverrideDecl> Overrides { get; } = new();
}

internal sealed class ComponentDecl(Type type)
{
    public Type Type { get; } = type;
    public bool? Enabled { get; set; }
    public List<(FieldInfo Field, ValuePlan Value)> Fields { get; } = new();
}

/// <summary>A field set inside a template copy: the node in the copy, which of its components, the field and value.</summary>
internal sealed class OverrideDecl(VNode target, int componentIndex, FieldInfo field, ValuePlan value)
{
    public VNode Target { get; } = target;
    public int ComponentIndex { get; } = componentIndex;
    public FieldInfo Field { get; } = field;
    public ValuePlan Value { get; } = value;
}
