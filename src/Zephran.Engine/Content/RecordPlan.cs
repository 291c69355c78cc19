using System.Reflection;

namespace Zephran.Engine.Content;

internal sealed class RecordPlan(Type type, (FieldInfo Field, ValuePlan Value)[] fields) : ValuePlan
{
    public override object? Make(BuildContext ctx)
    {
        // Records start from their constructor's defaults; only the fields the file names are set.
        object r = Activator.CreateInstance(type)!;
        foreach ((FieldInfo f, ValuePlan v) in fields) f.SetValue(r, v.Make(ctx));
        return r;
    }
}
