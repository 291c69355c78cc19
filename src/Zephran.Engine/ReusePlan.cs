using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Zephran.Engine;

/// <summary>
/// How a dead copy of a component (or a stored record) type is made what a fresh copy would be, without reflection
/// per field and without boxing: its stored fields are set again from the template's, and every other field from a
/// newly constructed instance of the type (its constructor's values), both through delegates compiled once per type.
/// Private collections that start empty are emptied instead of replaced. A type whose private state cannot be put
/// back this way (a helper object made by its constructor, a delegate made there) is not reusable, and its copies
/// are always made fresh.
/// </summary>
internal sealed class ReusePlan
{
    private static readonly ConcurrentDictionary<Type, ReusePlan> Plans = new();

    private ReusePlan(Type type)
    {
        Type = type;
        BuildStored();
        if (typeof(Component).IsAssignableFrom(type)) BuildPrivate();
        else BuildRecord();
    }

    public static ReusePlan For(Type type) => Plans.GetOrAdd(type, static t => new ReusePlan(t));

    public Type Type { get; }

    /// <summary>Why the type cannot be reused, or null when it can.</summary>
    public string? NotReusable { get; private set; }

    /// <summary>Sets the stored fields of the first argument from the second (the template's part), through the copy.</summary>
    public Action<object, object, CopyRefresh> CopyStored { get; private set; } = null!;

    /// <summary>Sets every other field of the first argument from the second (a freshly constructed instance).</summary>
    public Action<object, object>? ResetPrivate { get; private set; }

    /// <summary>Reads the private collections that are emptied on reuse, in a fixed order.</summary>
    public Func<object, object?>[] Emptied { get; private set; } = Array.Empty<Func<object, object?>>();

    /// <summary>A constructed instance whose field values a fresh copy starts with.</summary>
    public object? Pristine { get; private set; }

    private void BuildStored()
    {
        ParameterExpression dst = Expression.Parameter(typeof(object), "dst");
        ParameterExpression src = Expression.Parameter(typeof(object), "src");
        ParameterExpression ctx = Expression.Parameter(typeof(CopyRefresh), "ctx");
        Expression d = Expression.Convert(dst, Type), s = Expression.Convert(src, Type);
        MethodInfo into = typeof(CopyRefresh).GetMethod(nameof(CopyRefresh.Into))!;
        var body = new List<Expression>();
        foreach (FieldInfo f in SerializedFields.Of(Type))
        {
            Expression to = Expression.Field(d, f), from = Expression.Field(s, f);
            if (f.FieldType.IsValueType || f.FieldType == typeof(string)) body.Add(Expression.Assign(to, from));
            else
                body.Add(Expression.Assign(to, Expression.Convert(
                    Expression.Call(ctx, into, Expression.Convert(to, typeof(object)), Expression.Convert(from, typeof(object))), f.FieldType)));
        }
        body.Add(Expression.Empty());
        CopyStored = Expression.Lambda<Action<object, object, CopyRefresh>>(Expression.Block(body), dst, src, ctx).Compile();
    }

    // A record is refilled in place only when everything in it is stored (so nothing of its last use can remain).
    private void BuildRecord()
    {
        var stored = new HashSet<string>(SerializedFields.Of(Type).Select(f => f.Name), StringComparer.Ordinal);
        foreach (FieldInfo f in InstanceFields(Type, typeof(object)))
            if (!stored.Contains(f.Name)) NotReusable = $"{Type.Name}.{f.Name} is not stored";
    }

    private void BuildPrivate()
    {
        object pristine;
        try
        {
            pristine = Activator.CreateInstance(Type)!;
        }
        catch (Exception e) when (e is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            NotReusable = $"{Type.Name} cannot be constructed apart: {e.GetBaseException().Message}";
            return;
        }
        Pristine = pristine;
        var stored = new HashSet<string>(SerializedFields.Of(Type).Select(f => f.Name), StringComparer.Ordinal);
        ParameterExpression dst = Expression.Parameter(typeof(object), "dst");
        ParameterExpression src = Expression.Parameter(typeof(object), "src");
        Expression d = Expression.Convert(dst, Type), s = Expression.Convert(src, Type);
        var body = new List<Expression>();
        var emptied = new List<Func<object, object?>>();
        foreach (FieldInfo f in InstanceFields(Type, typeof(Component)))
        {
            if (stored.Contains(f.Name) || f.IsDefined(typeof(KeptOnReuseAttribute), false)) continue;
            object? start = f.GetValue(pristine);
            bool plain = f.FieldType.IsValueType || start is null || start is string || start is Array { Length: 0 };
            if (plain)
            {
                if (!f.IsInitOnly) body.Add(Expression.Assign(Expression.Field(d, f), Expression.Field(s, f)));
                continue;
            }
            if (IsEmptyCollection(start!))
            {
                ParameterExpression o = Expression.Parameter(typeof(object), "o");
                emptied.Add(Expression.Lambda<Func<object, object?>>(
                    Expression.Convert(Expression.Field(Expression.Convert(o, Type), f), typeof(object)), o).Compile());
                continue;
            }
            NotReusable = $"{f.DeclaringType!.Name}.{f.Name} starts as a {start!.GetType().Name} of its own";
            return;
        }
        body.Add(Expression.Empty());
        ResetPrivate = Expression.Lambda<Action<object, object>>(Expression.Block(body), dst, src).Compile();
        Emptied = emptied.ToArray();
    }

    private static IEnumerable<FieldInfo> InstanceFields(Type type, Type stop)
    {
        for (Type? k = type; k is not null && k != stop && k != typeof(object); k = k.BaseType)
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    // The collections a constructor may make empty and that can be emptied again without making anything.
    private static bool IsEmptyCollection(object o)
    {
        Type t = o.GetType();
        if (!t.IsGenericType) return false;
        Type g = t.GetGenericTypeDefinition();
        bool known = g == typeof(List<>) || g == typeof(Dictionary<,>) || g == typeof(HashSet<>) || g == typeof(Queue<>) || g == typeof(Stack<>);
        return known && t.GetProperty("Count")?.GetValue(o) is 0;
    }

    /// <summary>Empties a collection <see cref="IsEmptyCollection"/> accepted.</summary>
    public static void Empty(object collection)
    {
        switch (collection)
        {
            case IList list:
                list.Clear();
                break;
            case IDictionary dictionary:
                dictionary.Clear();
                break;
            default:
                Clearers.GetOrAdd(collection.GetType(), static t =>
                {
                    ParameterExpression o = Expression.Parameter(typeof(object), "o");
                    return Expression.Lambda<Action<object>>(Expression.Call(Expression.Convert(o, t), t.GetMethod("Clear", Type.EmptyTypes)!), o).Compile();
                })(collection);
                break;
        }
    }

    private static readonly ConcurrentDictionary<Type, Action<object>> Clearers = new();
}
