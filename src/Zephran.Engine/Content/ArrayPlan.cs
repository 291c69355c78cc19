/*
 * Makes a new array of the element type on each call, filling it from the item plans in order.
 */
namespace Zephran.Engine.Content;

internal sealed class ArrayPlan(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object? Make(BuildContext ctx)
    {
        var a = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) a.SetValue(items[i].Make(ctx), i);
        return a;
    }
}
