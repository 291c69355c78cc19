using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zephran.Engine;

/// <summary>
/// The fields that content fills and that template copies carry: public instance fields that are neither
/// read-only nor [NonSerialized], and non-public ones marked [SerializeField], when their type is one that can be
/// stored (see <see cref="IsStorable"/>). Everything else keeps the value the constructor gave it, so each copy
/// starts with fresh private state and never shares a run-time collection or helper object with its original.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        var seen = new HashSet<string>();
        for (Type? k = t; k is not null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false) || f.Name.Contains('<', StringComparison.Ordinal)) continue;
                bool ok = (f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() is not null) && IsStorable(f.FieldType);
                if (ok && seen.Add(f.Name)) list.Add(f);
            }
        }
        return list.ToArray();
    });

    public static FieldInfo? Find(Type type, string name) => Array.Find(Of(type), f => f.Name == name);

    /// <summary>
    /// Types a stored field may have: values (numbers, vectors, colours, enums, structs), strings, scene objects
    /// and components, transforms, clips, [Serializable] records, and one-dimensional arrays and lists of those.
    /// A dictionary, a queue or a plain helper class is run-time state: a copy must not share it.
    /// </summary>
    public static bool IsStorable(Type t)
    {
        if (t.IsValueType || t == typeof(string) || t == typeof(Transform) || t == typeof(Audio.AudioClip)) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsStorable(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsStorable(t.GetGenericArguments()[0]);
        return IsRecord(t);
    }

    /// <summary>A plain data record that is copied field by field (marked [Serializable], not an engine object).</summary>
    public static bool IsRecord(Type t) =>
        t.IsClass && !typeof(EngineObject).IsAssignableFrom(t) && t.IsDefined(typeof(SerializableAttribute), false) &&
        t.GetConstructor(Type.EmptyTypes) is not null && t != typeof(string);

    /// <summary>Values a copy takes as they are, or redirected into the copied tree: nothing, texts, scene objects and
    /// transforms (a reference to a part of the tree becomes the copy's part).</summary>
    internal static bool Shared([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] object? value, IReadOnlyDictionary<EngineObject, EngineObject> map, out object? result)
    {
        switch (value)
        {
            case null or string:
                result = value;
                return true;
            case EngineObject eo:
                result = map.TryGetValue(eo, out EngineObject? mapped) ? mapped : eo;
                return true;
            case Transform tr:
                result = map.TryGetValue(tr.gameObject, out EngineObject? mo) ? ((GameObject)mo).transform : tr;
                return true;
        }
        result = null;
        return false;
    }

    /// <summary>Deep-copies a field value for a template copy; references into the copied tree are redirected by <paramref name="map"/>.</summary>
    public static object? Copy(object? value, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        if (Shared(value, map, out object? same)) return same;
        switch (value)
        {
            case Array arr:
                {
                    Type et = arr.GetType().GetElementType()!;
                    if (et.IsPrimitive || et.IsEnum) return arr.Clone();
                    var copy = Array.CreateInstance(et, arr.Length);
                    for (int i = 0; i < arr.Length; i++) copy.SetValue(Copy(arr.GetValue(i), map), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (object? item in list) copy.Add(Copy(item, map));
                    return copy;
                }
        }
        Type type = value.GetType();
        if (type.IsValueType) return value;
        if (IsRecord(type))
        {
            object copy = Activator.CreateInstance(type)!;
            foreach (FieldInfo f in Of(type)) f.SetValue(copy, Copy(f.GetValue(value), map));
            return copy;
        }
        return value; // shared assets (clips, meshes) and anything else stay shared
    }
}
