namespace Zephran.Engine.Physics;

/// <summary>A solid body or, with <see cref="isTrigger"/>, a trigger volume. Its layer is its object's layer.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>The largest size or offset content may give a shape: ten boards across. A bigger one is a slip
    /// that would cover the whole board (every cell blocked, every enemy hit).</summary>
    public const double MostSize = 250;

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    [Content.Limit(-MostSize, MostSize)] public Vector3 center;

    /// <summary>The collider's world-space bounding box.</summary>
    public abstract (Vector3 Min, Vector3 Max) WorldBounds();

    /// <summary>Nearest hit distance along the ray, or null.</summary>
    public abstract float? Raycast(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 normal);

    /// <summary>Whether a world-space sphere touches the shape.</summary>
    public abstract bool OverlapsSphere(Vector3 worldCentre, float radius);

    /// <summary>A bounding sphere in world space, for trigger tests between shapes.</summary>
    public abstract (Vector3 Centre, float Radius) WorldSphere();

    /// <summary>The shape's own size and offset, so the spatial grid notices a collider that grew without moving.
    /// Compared on every query, so it is the raw numbers rather than a hash of them.</summary>
    internal abstract ShapeKey ShapeStamp { get; }

    /// <summary>Where the physics world keeps this collider; made once and kept while the collider lives.</summary>
    internal PhysicsWorld.Entry? physicsEntry;

    internal override void PrepareAhead() => physicsEntry ??= new PhysicsWorld.Entry(this);
}

/// <summary>Up to seven numbers that fix a collider's shape.</summary>
internal readonly record struct ShapeKey(Vector3 A, Vector3 B, float C)
{
    public bool Same(in ShapeKey o) => A.X == o.A.X && A.Y == o.A.Y && A.Z == o.A.Z && B.X == o.B.X && B.Y == o.B.Y && B.Z == o.B.Z && C == o.C;
}
