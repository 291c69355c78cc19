using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zephran.Engine.Replays;

/// <summary>
/// A fingerprint of the running scene: the clocks, and every object of the scene with its transform and the plain
/// values (numbers, flags, texts, vectors) of its components, private state included. Two runs that agree on it
/// agree on everything that can show. Objects that outlive scenes (the progress holder, the music) are left out:
/// a replay starts at the level, where a run may have brought them along from the menus.
/// </summary>
public static class StateHash
{
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> Fields = new();

    public static string Compute(GameHost host) => Compute(host, host.Time.Capture());

    /// <summary>The fingerprint with the clocks given rather than the host's: a run that ends because a frame loads
    /// another scene ends with the frame before, whose world is still there but whose clocks have moved on.</summary>
    public static string Compute(GameHost host, TimeSnapshot clocks)
    {
        ulong h = 14695981039346656037UL;
        h = Mix(h, (ulong)clocks.FrameCount);
        h = Mix(h, (ulong)BitConverter.DoubleToInt64Bits(clocks.TimeExact));
        h = Mix(h, BitConverter.SingleToUInt32Bits(clocks.TimeScale));
        IReadOnlyList<GameObject> objects = host.World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject o = objects[i];
            if (o.IsDestroyed || o.transform.root.gameObject.persistent) continue;
            h = Mix(h, o.name);
            h = Mix(h, o.activeSelf ? 1UL : 0UL);
            h = Mix(h, o.transform.position);
            Quaternion q = o.transform.rotation;
            h = Mix(h, new Vector3(q.X, q.Y, q.Z));
            h = Mix(h, BitConverter.SingleToUInt32Bits(q.W));
            foreach (Component c in o.GetComponents<Component>())
            {
                h = Mix(h, c.GetType().Name);
                foreach (FieldInfo f in FieldsOf(c.GetType())) h = MixValue(h, f.GetValue(c));
            }
        }
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetValue(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (Type? k = t; k is not null && k != typeof(Component); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsPlain(f.FieldType) && !f.IsDefined(typeof(NotPartOfRunAttribute), false)) list.Add(f);
        }
        list.Sort(static (a, b) => string.CompareOrdinal(a.DeclaringType!.Name + "." + a.Name, b.DeclaringType!.Name + "." + b.Name));
        return list.ToArray();
    });

    private static bool IsPlain(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion) || t == typeof(Color);

    private static ulong MixValue(ulong h, object? v) => v switch
    {
        null => Mix(h, 0x9eUL),
        float f => Mix(h, BitConverter.SingleToUInt32Bits(f)),
        double d => Mix(h, (ulong)BitConverter.DoubleToInt64Bits(d)),
        bool b => Mix(h, b ? 1UL : 2UL),
        ulong u => Mix(h, u),
        string s => Mix(h, s),
        Vector3 v3 => Mix(h, v3),
        Vector2 v2 => Mix(Mix(h, BitConverter.SingleToUInt32Bits(v2.X)), BitConverter.SingleToUInt32Bits(v2.Y)),
        Quaternion q => Mix(Mix(h, new Vector3(q.X, q.Y, q.Z)), BitConverter.SingleToUInt32Bits(q.W)),
        Color c => Mix(Mix(h, new Vector3(c.r, c.g, c.b)), BitConverter.SingleToUInt32Bits(c.a)),
        IConvertible n => Mix(h, unchecked((ulong)n.ToInt64(System.Globalization.CultureInfo.InvariantCulture))),
        _ => h,
    };

    private static ulong Mix(ulong h, Vector3 v) =>
        Mix(Mix(Mix(h, BitConverter.SingleToUInt32Bits(v.X)), BitConverter.SingleToUInt32Bits(v.Y)), BitConverter.SingleToUInt32Bits(v.Z));

    private static ulong Mix(ulong h, string s)
    {
        foreach (char ch in s) h = Mix(h, ch);
        return Mix(h, 0xffUL);
    }

    private static ulong Mix(ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (v >> (i * 8)) & 0xff;
            h *= 1099511628211UL;
        }
        return h;
    }
}
