namespace Zephran.Engine.Content;

/// <summary>A reference to an object (or one of its components) of the same file, resolved when the file is planned.</summary>
internal sealed class ObjectRefPlan(RefKind kind) : ValuePlan
{
    public RefKind Kind { get; } = kind;
    public VNode? Target { get; set; }
    public int ComponentIndex { get; set; } = -1;

    public override object? Make(BuildContext ctx)
    {
        GameObject g = ctx.ObjectOf(Target!);
        return Kind switch
        {
            RefKind.GameObject => g,
            RefKind.Transform => g.transform,
            _ => g.Components[ComponentIndex],
        };
    }
}
