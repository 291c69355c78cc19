/*
 * Returns the same stored value from every Make, so builds share one instance of a reference type.
 */
namespace Zephran.Engine.Content;

internal sealed class ConstPlan(object? value) : ValuePlan
{
    public static readonly ConstPlan Null = new(null);
    public object? Value { get; } = value;
    public override object? Make(BuildContext ctx) => Value;
}
