/*
 * Builds a fresh list on every Make, running its item plans in order and adding each result.
 */
using System.Collections;

namespace Zephran.Engine.Content;

internal sealed class ListPlan(Type listType, ValuePlan[] items) : ValuePlan
{
    public override object? Make(BuildContext ctx)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (ValuePlan p in items) list.Add(p.Make(ctx));
        return list;
    }
}
