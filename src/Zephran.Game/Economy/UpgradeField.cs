using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Zephran.Game.Economy;

/// <summary>
/// A field an upgrade changes, found by name once and then read and written through small compiled accessors, so a
/// purchase or an info window costs no reflection. The path may pass through object fields
/// (<c>equippedWeapon.msBetweenShots</c>: the weapon a controller holds at the time of the purchase).
/// </summary>
internal sealed class UpgradeField
{
    private static readonly ConcurrentDictionary<(string, string, bool), (UpgradeField?, string?)> Found = new();
    private static readonly Lazy<Dictionary<string, Type?>> ComponentsByName = new(CollectComponents);

    private readonly Func<object, object?>[] hops;
    private readonly Func<object, float>? readNumber;
    private readonly Action<object, float>? writeNumber;
    private readonly Func<object, Color>? readColour;
    private readonly Action<object, Color>? writeColour;

    public Type Component { get; }

    /// <summary>A whole-number field: every result is rounded.</summary>
    public bool Whole { get; }

    private UpgradeField(Type component, Func<object, object?>[] hops, FieldInfo last)
    {
        Component = component;
        this.hops = hops;
        if (last.FieldType == typeof(Color))
        {
            readColour = (Func<object, Color>)Reader(last, typeof(Color)).CreateDelegate(typeof(Func<object, Color>));
            writeColour = (Action<object, Color>)Writer(last, typeof(Color)).CreateDelegate(typeof(Action<object, Color>));
            return;
        }
        Whole = last.FieldType == typeof(int);
        readNumber = (Func<object, float>)Reader(last, typeof(float)).CreateDelegate(typeof(Func<object, float>));
        writeNumber = (Action<object, float>)Writer(last, typeof(float)).CreateDelegate(typeof(Action<object, float>));
    }

    /// <summary>The field <paramref name="path"/> of the component class <paramref name="component"/> (a number, or a
    /// colour when <paramref name="colour"/>), or null with the reason in <paramref name="problem"/>.</summary>
    public static UpgradeField? Resolve(string component, string path, bool colour, out string? problem)
    {
        (UpgradeField? field, string? why) = Found.GetOrAdd((component, path, colour), k => Find(k.Item1, k.Item2, k.Item3));
        problem = why;
        return field;
    }

    private static (UpgradeField?, string?) Find(string component, string path, bool colour)
    {
        if (!ComponentsByName.Value.TryGetValue(component, out Type? type))
            return (null, $"component: expected a component type, found '{component}'");
        if (type is null) return (null, $"component: '{component}' is ambiguous; write its full name");
        if (string.IsNullOrEmpty(path)) return (null, "field: expected a field of the component, found none");
        string[] names = path.Split('.');
        var hops = new Func<object, object?>[names.Length - 1];
        Type at = type;
        for (int i = 0; i < names.Length; i++)
        {
            FieldInfo? f = at.GetField(names[i], BindingFlags.Public | BindingFlags.Instance);
            if (f is null) return (null, $"field: {at.Name} has no public field '{names[i]}' (in '{path}')");
            if (f.IsInitOnly) return (null, $"field: {at.Name}.{f.Name} cannot be changed (in '{path}')");
            if (i < names.Length - 1)
            {
                if (f.FieldType.IsValueType)
                    return (null, $"field: {at.Name}.{f.Name} is a value, not an object whose fields can be changed in place (in '{path}')");
                hops[i] = (Func<object, object?>)Reader(f, typeof(object)).CreateDelegate(typeof(Func<object, object?>));
                at = f.FieldType;
                continue;
            }
            if (colour && f.FieldType != typeof(Color))
                return (null, $"field: a level colour needs a colour field, {at.Name}.{f.Name} is {f.FieldType.Name}");
            if (!colour && f.FieldType != typeof(float) && f.FieldType != typeof(int))
                return (null, $"field: expected a number field (float or int), {at.Name}.{f.Name} is {f.FieldType.Name}");
            return (new UpgradeField(type, hops, f), null);
        }
        return (null, $"field: '{path}' names nothing");
    }

    /// <summary>The object that holds the last field of the path, reached from <paramref name="component"/> now;
    /// null when a field on the way is empty (a controller holding no weapon).</summary>
    private object? Holder(object component)
    {
        object? at = component;
        for (int i = 0; i < hops.Length && at is not null; i++) at = hops[i](at);
        return at;
    }

    public bool TryRead(object component, out float value)
    {
        value = 0f;
        if (readNumber is null || Holder(component) is not { } h) return false;
        value = readNumber(h);
        return true;
    }

    public void Write(object component, float value)
    {
        if (writeNumber is not null && Holder(component) is { } h) writeNumber(h, value);
    }

    public void Write(object component, Color value)
    {
        if (writeColour is not null && Holder(component) is { } h) writeColour(h, value);
    }

    // A reader object → value (an int widened to float) and a writer (object, value) (a float narrowed to int; the
    // caller has rounded it), emitted once per field.
    private static DynamicMethod Reader(FieldInfo f, Type result)
    {
        var m = new DynamicMethod("read_" + f.Name, result, new[] { typeof(object) }, typeof(UpgradeField).Module, skipVisibility: true);
        ILGenerator il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldfld, f);
        if (f.FieldType == typeof(int) && result == typeof(float)) il.Emit(OpCodes.Conv_R4);
        il.Emit(OpCodes.Ret);
        return m;
    }

    private static DynamicMethod Writer(FieldInfo f, Type value)
    {
        var m = new DynamicMethod("write_" + f.Name, null, new[] { typeof(object), value }, typeof(UpgradeField).Module, skipVisibility: true);
        ILGenerator il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        if (f.FieldType == typeof(int) && value == typeof(float)) il.Emit(OpCodes.Conv_I4);
        il.Emit(OpCodes.Stfld, f);
        il.Emit(OpCodes.Ret);
        return m;
    }

    private static Dictionary<string, Type?> CollectComponents()
    {
        var byName = new Dictionary<string, Type?>(StringComparer.Ordinal);
        foreach (Assembly a in new[] { typeof(Component).Assembly, typeof(UpgradeField).Assembly })
            foreach (Type t in a.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                string full = t.FullName!.Replace('+', '.');
                byName[full] = t;
                // A short name two classes share stays unusable rather than picking one of them.
                byName[t.Name] = byName.TryGetValue(t.Name, out Type? other) && other != t ? null : t;
            }
        return byName;
    }
}
