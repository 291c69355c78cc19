using System.Reflection;

namespace Zephran.Engine.Content;

/// <summary>A field set inside a template copy: the node in the copy, which of its components, the field and value.</summary>
internal sealed class OverrideDecl(VNode target, int componentIndex, FieldInfo field, ValuePlan value)
{
    public VNode Target { get; } = target;
    public int ComponentIndex { get; } = componentIndex;
    public FieldInfo Field { get; } = field;
    public ValuePlan Value { get; } = value;
}
