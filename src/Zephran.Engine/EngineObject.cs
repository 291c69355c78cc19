namespace Zephran.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null, so game code can keep a
/// reference to something that may have died and test it with <c>== null</c> (not <c>is null</c>).
/// </summary>
public abstract class EngineObject
{
    private static long nextId;

    public readonly long InstanceId = Interlocked.Increment(ref nextId);

    /// <summary>Set once end-of-frame destruction has removed the object.</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string name { get; set; }

    /// <summary>True while the object has not been destroyed.</summary>
    public static bool Exists(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aLive = Exists(a), bLive = Exists(b);
        if (!aLive || !bLive) return aLive == bLive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => Exists(o);

    // Two different destroyed objects are both "absent" to ==, but as dictionary keys they must stay distinct,
    // or removing one dead key could remove another.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && IsDestroyed);
    public override int GetHashCode() => InstanceId.GetHashCode();
    public override string ToString() => $"{name} ({GetType().Name})";
}
