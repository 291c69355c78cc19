namespace Zephran.Engine.Physics;

/// <summary>A solid body or, with <see cref="isTrigger"/>, a trigger volume. Its layer is its object's layer.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>The collider's world-space bounding box.</summary>
    public abstract (Vector3 Min, Vector3 Max) WorldBounds();

    /// <summary>Nearest hit distance along the ray, or null.</summary>
    public abstract float? Raycast(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 normal);

    /// <summary>Whether a world-space sphere touches the shape.</summary>
    public abstract bool OverlapsSphere(Vector3 worldCentre, float radius);

    /// <summary>A bounding sphere in world space, for trigger tests between shapes.</summary>
    public abstract (Vector3 Centre, float Radius) WorldSphere();

    /// <summary>Changes whenever the shape's own size or offset changes, so the spatial grid notices a collider
    /// that grew without moving.</summary>
    internal abstract int ShapeStamp { get; }
}
