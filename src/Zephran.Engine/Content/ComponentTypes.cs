using System.Reflection;

namespace Zephran.Engine.Content;

/// <summary>Component classes content may name: by class name ("Ship"), or by full name where two share one.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (Assembly a in assemblies.Distinct())
        {
            Type?[] types;
            try
            {
                types = a.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (Type? t in types)
            {
                if (t is null || !typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition) continue;
                Add(t.Name, t);
                Add(t.FullName!.Replace('+', '.'), t);
            }
        }
    }

    public IEnumerable<string> Names => byName.Keys;

    private void Add(string name, Type t)
    {
        if (!byName.TryGetValue(name, out List<Type>? list)) byName[name] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }

    /// <summary>The component class of that name, or a <see cref="ContentException"/> saying why not.</summary>
    public Type Resolve(string name, string file, string jsonPath)
    {
        if (!byName.TryGetValue(name, out List<Type>? list))
        {
            string hint = Planner.Suggest(name, byName.Keys.Where(k => !k.Contains('.', StringComparison.Ordinal)));
            throw new ContentException(file, jsonPath, $"unknown component type '{name}'{hint}");
        }
        if (list.Count > 1)
            throw new ContentException(file, jsonPath,
                $"component type '{name}' is ambiguous; write one of {string.Join(", ", list.Select(t => t.FullName!.Replace('+', '.')))}");
        Type type = list[0];
        if (type.IsAbstract) throw new ContentException(file, jsonPath, $"'{name}' is an abstract component type; name a concrete one");
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw new ContentException(file, jsonPath, $"component type '{name}' has no parameterless constructor");
        return type;
    }

    /// <summary>The one class of that name, abstract or not, or null when there is none or the name is shared.</summary>
    internal Type? Find(string name) => byName.TryGetValue(name, out List<Type>? list) && list.Count == 1 ? list[0] : null;

    /// <summary>Like <see cref="Resolve"/>, but abstract types are fine (references and overrides may name a base class).</summary>
    internal Type ResolveAny(string name, string file, string jsonPath)
    {
        if (byName.TryGetValue(name, out List<Type>? list) && list.Count == 1) return list[0];
        return Resolve(name, file, jsonPath);
    }
}
