using System.Reflection;

namespace Zephran.Engine.Content;

/// <summary>A record's named fields. Made fresh, it starts from the constructor's defaults; as a merge (an override)
/// it changes the record the copy already holds, so the template's other fields stay.</summary>
internal sealed class RecordPlan(Type type, (FieldInfo Field, ValuePlan Value)[] fields, bool merge) : ValuePlan
{
    public bool Merges { get; } = merge;

    public override object? Make(BuildContext ctx) => MergeInto(null, ctx);

    public object MergeInto(object? existing, BuildContext ctx)
    {
        object r = existing ?? Activator.CreateInstance(type)!;
        foreach ((FieldInfo f, ValuePlan v) in fields)
            f.SetValue(r, v is RecordPlan { Merges: true } nested ? nested.MergeInto(f.GetValue(r), ctx) : v.Make(ctx));
        return r;
    }
}
