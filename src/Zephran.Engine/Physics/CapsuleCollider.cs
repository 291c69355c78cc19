/*
 * Treats a capsule as all points within a radius of a line segment. Segment() derives the
 * world-space ends and radius from the transform on each call, and the sphere test and the raycast
 * measure their distance to that segment through ClosestOnSegment, while the bounds simply pad its
 * ends by the radius.
 */
namespace Zephran.Engine.Physics;

/// <summary>A capsule along the object's local y axis: total <see cref="height"/> including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    [Content.Limit(0, MostSize)] public float radius = 0.5f;
    [Content.Limit(0, MostSize)] public float height = 2f;

    internal override ShapeKey ShapeStamp => new(center, new Vector3(radius, height, 0f), 0f);

    private (Vector3 A, Vector3 B, float R) Segment()
    {
        Vector3 s = Vector3.Abs(transform.lossyScale);
        // The cross-section stays round under uneven scale by taking the larger of x and z.
        float r = radius * MathF.Max(s.X, s.Z);
        // The caps are part of the height, so the defaults (height 2, radius 0.5) leave a half
        // segment of 0.5. When the height is no more than twice the radius this is 0 and the shape
        // is a sphere.
        float half = MathF.Max(0f, height * s.Y * 0.5f - r);
        Vector3 c = transform.TransformPoint(center);
        Vector3 up = transform.up;
        return (c - up * half, c + up * half, r);
    }

    public override (Vector3 Centre, float Radius) WorldSphere()
    {
        (Vector3 a, Vector3 b, float r) = Segment();
        return ((a + b) * 0.5f, Vector3.Distance(a, b) * 0.5f + r);
    }

    public override (Vector3 Min, Vector3 Max) WorldBounds()
    {
        (Vector3 a, Vector3 b, float r) = Segment();
        return (Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
    }

    public override bool OverlapsSphere(Vector3 worldCentre, float radius)
    {
        (Vector3 a, Vector3 b, float r) = Segment();
        Vector3 p = ClosestOnSegment(a, b, worldCentre);
        return Vector3.DistanceSquared(p, worldCentre) <= (r + radius) * (r + radius);
    }

    public override float? Raycast(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 normal)
    {
        // March the ray against the capsule's distance field; capsules are few and small, so this stays cheap.
        (Vector3 a, Vector3 b, float r) = Segment();
        Vector3 d = Vector3.Normalize(direction);
        float t = 0;
        normal = default;
        for (int i = 0; i < 64 && t <= maxDistance; i++)
        {
            Vector3 p = origin + d * t;
            Vector3 q = ClosestOnSegment(a, b, p);
            // The distance to the surface is a step that can't pass through it. A start inside
            // gives a negative value and so a hit at distance 0.
            float dist = Vector3.Distance(p, q) - r;
            if (dist < 1e-4f)
            {
                normal = VectorMath.NormalizedOrZero(p - q);
                return t;
            }
            t += dist;
        }
        // Reached once the ray runs past maxDistance or uses up its 64 steps; the normal stays
        // zero.
        return null;
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        // A capsule shrunk to a sphere has both ends at one point, and dividing by its length
        // would give NaN.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
