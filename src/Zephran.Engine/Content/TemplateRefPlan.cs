/*
 * Looks the template up by name in the build context's library on each Make, then returns the part
 * of it that the kind selects.
 */
namespace Zephran.Engine.Content;

/// <summary>A template by name (the stored template object itself, never a copy).</summary>
internal sealed class TemplateRefPlan(string name, RefKind kind, Type? componentType) : ValuePlan
{
    public string Name { get; } = name;
    public RefKind Kind { get; } = kind;
    public Type? ComponentType { get; } = componentType;

    public override object? Make(BuildContext ctx)
    {
        GameObject t = ctx.Library.GetTemplateForBuild(Name);
        // Component falls to the default arm, the only one that reads ComponentType, so that kind
        // needs a non-null type.
        return Kind switch
        {
            RefKind.GameObject => t,
            RefKind.Transform => t.transform,
            _ => t.GetComponent(ComponentType!),
        };
    }
}
