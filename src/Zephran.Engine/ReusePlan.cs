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
/// <para>
/// The delegates are compiled on a worker thread the first time a template with the type is copied: compiling them
/// takes milliseconds (the first time in a process, tens), which a frame must not pay. Until they are ready the
/// type's copies are simply made new, which comes to the same game.
/// </para>
/// </summary>
internal sealed class ReusePlan
{
    private static readonly ConcurrentDictionary<Type, ReusePlan> Plans = new();

    private ReusePlan(Type type)
    {
        Type = type;
        if (typeof(Component).IsAssignableFrom(type)) StudyPrivate();
        else StudyRecord();
    }

    private readonly List<FieldInfo> assigned = new();
    private int preparing;
    private volatile bool ready;

    /// <summary>Whether the delegates are compiled and the type's copies can be made fresh again.</summary>
    public bool Ready => ready;

    /// <summary>Starts compiling the delegates, once, away from the frame.</summary>
    public void Prepare()
    {
        if (NotReusable is not null || Interlocked.Exchange(ref preparing, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static plan => plan.Compile(), this, preferLocal: false);
    }

    /// <summary>Compiles at once, on this thread (for tests that must know when it is done).</summary>
    internal void CompileNow()
    {
        Interlocked.Exchange(ref preparing, 1);
        if (NotReusable is null && !ready) Compile();
    }

    private void Compile()
    {
        try
        {
            BuildStored();
            if (Pristine is not null) BuildPrivate();
            ready = true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // A field the compiler cannot reach: the type's copies stay new ones.
            NotReusable = $"{Type.Name} cannot be reset: {e.Message}";
        }
    }

    public static ReusePlan For(Type type) => Plans.GetOrAdd(type, static t => new ReusePlan(t));

    public Type Type { get; }

    /// <summary>Why the type cannot be reused, or null when it can.</summary>
    public string? NotReusable { get; private set; }

    /// <summary>Sets the stored fields of the first argument from the second (the template's part), through the copy.</summary>
    public Action<object, object, CopyRefresh> CopyStored { get; private set; } = null!;

    /// <summary>Sets every other field of the first argument from the second (a freshly constructed instance).</summary>
    public Action<object, object>? ResetPrivate { get; private set; }

    /// <summary>The private collections that are emptied on reuse, in a fixed order.</summary>
    public FieldInfo[] Emptied { get; private set; } = Array.Empty<FieldInfo>();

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
    private void StudyRecord()
    {
        var stored = new HashSet<string>(SerializedFields.Of(Type).Select(f => f.Name), StringComparer.Ordinal);
        foreach (FieldInfo f in InstanceFields(Type, typeof(object)))
            if (!stored.Contains(f.Name)) NotReusable = $"{Type.Name}.{f.Name} is not stored";
    }

    private void StudyPrivate()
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
        var stored = new HashSet<string>(SerializedFields.Of(Type).Select(f => f.Name), StringComparer.Ordinal);
        var emptied = new List<FieldInfo>();
        foreach (FieldInfo f in InstanceFields(Type, typeof(Component)))
        {
            if (stored.Contains(f.Name) || f.IsDefined(typeof(KeptOnReuseAttribute), false)) continue;
            object? start = f.GetValue(pristine);
            bool plain = f.FieldType.IsValueType || start is null || start is string || start is Array { Length: 0 };
            if (plain)
            {
                if (!f.IsInitOnly) assigned.Add(f);
                continue;
            }
            if (IsEmptyCollection(start!))
            {
                emptied.Add(f);
                continue;
            }
            NotReusable = $"{f.DeclaringType!.Name}.{f.Name} starts as a {start!.GetType().Name} of its own";
            return;
        }
        Pristine = pristine;
        Emptied = emptied.ToArray();
    }

    private void BuildPrivate()
    {
        ParameterExpression dst = Expression.Parameter(typeof(object), "dst");
        ParameterExpression src = Expression.Parameter(typeof(object), "src");
        Expression d = Expression.Convert(dst, Type), s = Expression.Convert(src, Type);
        var body = new List<Expression>();
        foreach (FieldInfo f in assigned) body.Add(Expression.Assign(Expression.Field(d, f), Expression.Field(s, f)));
        body.Add(Expression.Empty());
        ResetPrivate = Expression.Lambda<Action<object, object>>(Expression.Block(body), dst, src).Compile();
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
                // A call without arguments through reflection makes nothing once the method is known.
                Clearers.GetOrAdd(collection.GetType(), static t => t.GetMethod("Clear", Type.EmptyTypes)!)
                    .Invoke(collection, BindingFlags.DoNotWrapExceptions, null, null, null);
                break;
        }
    }

    private static readonly ConcurrentDictionary<Type, MethodInfo> Clearers = new();
}
