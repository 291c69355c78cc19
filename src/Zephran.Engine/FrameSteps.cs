using System.Reflection;

namespace Zephran.Engine;

/// <summary>
/// Which of the per-frame steps a component type writes for itself. Most components of a crowd (renderers, colliders,
/// bars) have none, and walking them every frame only to call an empty method cost more than the steps that do
/// something once thousands of enemies were on the board; the world lists a component for a step only when its type
/// overrides it. Worked out once per type, when its first component joins a world.
/// </summary>
internal static class FrameSteps
{
    [Flags]
    internal enum Kind : byte
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }

    // Hosts on several threads (the balance report, the tests) share it; keyed by reference types only.
    private static readonly Dictionary<Type, object> known = new();

    internal static Kind Of(Component c)
    {
        Type type = c.GetType();
        lock (known)
        {
            if (known.TryGetValue(type, out object? kind)) return (Kind)kind;
            Kind found = (Overrides(type, nameof(Component.Update)) ? Kind.Update : Kind.None)
                         | (Overrides(type, nameof(Component.LateUpdate)) ? Kind.LateUpdate : Kind.None);
            known[type] = found;
            return found;
        }
    }

    private static bool Overrides(Type type, string step) =>
        type.GetMethod(step, BindingFlags.Instance | BindingFlags.Public, null, Type.EmptyTypes, null)?.DeclaringType != typeof(Component);
}
