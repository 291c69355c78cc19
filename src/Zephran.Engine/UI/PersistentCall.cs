/*
 * Calls a component method chosen by name at run time. Invoke turns the target into a list of
 * components, asks Resolve for a match on each in order, converts the stored text to the
 * parameter's type and calls the first match. Later components are not tried, even when that call
 * throws; the error is logged only when none matches.
 */
using System.Reflection;

namespace Zephran.Engine.UI;

/// <summary>A content-bound call: an operation of a component (or of an object's first component that has it).</summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? target;
    public string method = "";
    /// <summary>Optional single argument (string, number or bool) for operations that take one.</summary>
    public string? argument;

    public void Invoke()
    {
        if (!EngineObject.Exists(target)) return;
        IEnumerable<Component> candidates = target switch
        {
            Component c => new[] { c },
            GameObject g => g.Components,
            _ => Array.Empty<Component>(),
        };
        foreach (Component c in candidates)
        {
            MethodInfo? m = Resolve(c.GetType(), method, argument is not null);
            if (m is null) continue;
            object?[]? args = null;
            if (argument is not null)
            {
                // Index 0 is there because Resolve, asked for an argument, returns only
                // one-parameter methods.
                Type pt = m.GetParameters()[0].ParameterType;
                args = new[] { ConvertArgument(argument, pt) };
            }
            // A fault inside the operation surfaces as itself, not wrapped in a reflection exception.
            try
            {
                // Unwrapped, the exception reaches the filter below with its own type; those it
                // rejects propagate to the caller.
                m.Invoke(c, BindingFlags.DoNotWrapExceptions, null, args, null);
            }
            catch (Exception e) when (ComponentFaults.Survivable(e))
            {
                ComponentFaults.SwitchOff(c, method, e);
            }
            return;
        }
        Host.Current.Log.Error($"Click binding: '{target}' has no operation '{method}'.");
    }

    /// <summary>
    /// Matches exact name and parameter count, not parameter type.
    /// </summary>
    public static MethodInfo? Resolve(Type type, string name, bool withArgument)
    {
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            int n = m.GetParameters().Length;
            if (withArgument ? n == 1 : n == 0) return m;
        }
        return null;
    }

    /// <summary>
    /// Invariant culture makes "0.5" parse alike under a decimal-comma locale. Unparsable text
    /// throws out of Invoke, since conversion runs before its try block.
    /// </summary>
    private static object ConvertArgument(string text, Type type)
    {
        if (type == typeof(string)) return text;
        if (type == typeof(int)) return int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        if (type == typeof(float)) return float.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        if (type == typeof(bool)) return bool.Parse(text);
        throw new InvalidOperationException($"Unsupported argument type {type.Name}");
    }
}
