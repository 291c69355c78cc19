/*
 * Pairs a component type with its planned field values; Enabled stays null until set, distinct
 * from false.
 */
using System.Reflection;

namespace Zephran.Engine.Content;

internal sealed class ComponentDecl(Type type)
{
    public Type Type { get; } = type;
    public bool? Enabled { get; set; }
    public List<(FieldInfo Field, ValuePlan Value)> Fields { get; } = new();
}
