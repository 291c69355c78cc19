namespace Zephran.Engine.Content;

/// <summary>A template by name (the stored template object itself, never a copy).</summary>
internal sealed class TemplateRefPlan(string name, RefKind kind, Type? componentType) : ValuePlan
{
    public string Name { get; } = name;
    public RefKind Kind { get; } = kind;
    public Type? ComponentType { get; } = componentType;

    /// <summary>What the field holding it requires of the template's root, if anything.</summary>
    public TemplateWithAttribute? Needs { get; set; }

    /// <summary>The role the field gives the template it names, if any.</summary>
    public string? Role { get; set; }

    public override object? Make(BuildContext ctx)
    {
        GameObject t = ctx.Library.GetTemplateForBuild(Name);
        return Kind switch
        {
            RefKind.GameObject => t,
            RefKind.Transform => t.transform,
            _ => t.GetComponent(ComponentType!),
        };
    }
}
