using System.Collections;
using System.Reflection;
using Zephran.Engine.UI;

namespace Zephran.Engine.Content;

/// <summary>
/// A checked field value waiting to be made. Plans are cached and reused for every build of a scene, so each
/// <see cref="Make"/> returns fresh arrays, lists and records; only immutable values are shared.
/// </summary>
internal abstract class ValuePlan
{
    public abstract object? Make(BuildContext ctx);
}

internal sealed class ConstPlan(object? value) : ValuePlan
{
    public static readonly ConstPlan Null = new(null);
    public object? Value { get; } = value;
    public override object? Make(BuildContext ctx) => Value;
}

internal sealed class ArrayPlan(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object? Make(BuildContext ctx)
    {
        var a = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) a.SetValue(items[i].Make(ctx), i);
        return a;
    }
}

internal sealed class ListPlan(Type listType, ValuePlan[] items) : ValuePlan
{
    public override object? Make(BuildContext ctx)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (ValuePlan p in items) list.Add(p.Make(ctx));
        return list;
    }
}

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

internal enum RefKind
{
    GameObject,
    Transform,
    Component,
}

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

/// <summary>A template by name (the stored template object itself, never a copy).</summary>
internal sealed class TemplateRefPlan(string name, RefKind kind, Type? componentType) : ValuePlan
{
    public string Name { get; } = name;
    public RefKind Kind { get; } = kind;
    public Type? ComponentType { get; } = componentType;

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

/// <summary>Content-bound click calls: each names a component (found when planned) and an operation.</summary>
internal sealed class EventPlan(List<CallPlan> calls) : ValuePlan
{
    public override object? Make(BuildContext ctx)
    {
        var e = new UIEvent();
        foreach (CallPlan c in calls)
            e.calls.Add(new PersistentCall { target = ctx.ObjectOf(c.Target!).Components[c.ComponentIndex], method = c.Method, argument = c.Argument });
        return e;
    }
}

internal sealed class CallPlan(string method, string? argument)
{
    public string Method { get; } = method;
    public string? Argument { get; } = argument;
    public VNode? Target { get; set; }
    public int ComponentIndex { get; set; } = -1;
}
