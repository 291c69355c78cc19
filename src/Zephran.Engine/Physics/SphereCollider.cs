/*
 * Answers bounds, overlap and ray queries for a sphere, each starting from WorldSphere, which
 * applies the transform to the local centre and radius.
 */
namespace Zephran.Engine.Physics;

public sealed class SphereCollider : Collider
{
    [Content.Limit(0, Collider.MostSize)] public float radius = 0.5f;

    internal override ShapeKey ShapeStamp => new(center, Vector3.Zero, radius);

    public override (Vector3 Centre, float Radius) WorldSphere()
    {
        Vector3 s = Vector3.Abs(transform.lossyScale);
        // The largest axis scale wins, so radius 0.5 at scale (1, -3, 2) gives 1.5.
        return (transform.TransformPoint(center), radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    public override (Vector3 Min, Vector3 Max) WorldBounds()
    {
        (Vector3 c, float r) = WorldSphere();
        return (c - new Vector3(r), c + new Vector3(r));
    }

    public override bool OverlapsSphere(Vector3 worldCentre, float r)
    {
        (Vector3 c, float own) = WorldSphere();
        return Vector3.DistanceSquared(c, worldCentre) <= (own + r) * (own + r);
    }

    public override float? Raycast(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 normal)
    {
        (Vector3 c, float r) = WorldSphere();
        normal = default;
        Vector3 d = Vector3.Normalize(direction);
        Vector3 m = origin - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        // Origin outside and ray pointing away: both roots would be negative.
        if (cc > 0 && b > 0) return null;
        // Reduced discriminant of t² + 2bt + cc = 0. Head-on from 5 away at radius 1: b = -5, cc =
        // 24, disc = 1, t = 4.
        float disc = b * b - cc;
        if (disc < 0) return null;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0; // started inside
        if (t > maxDistance) return null;
        normal = VectorMath.NormalizedOrZero(origin + d * t - c);
        return t;
    }
}
