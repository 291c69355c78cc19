/*
 * Answers collision queries for an oriented box by working in the box's own frame. World() turns
 * the local size and offset into a world centre, half extents and rotation, and the other queries
 * start from it, so nothing is cached and a moved object is seen at once. The sphere test and the
 * raycast rotate their input by the inverse rotation, which reduces both to tests against an
 * axis-aligned box around the origin.
 */
namespace Zephran.Engine.Physics;

/// <summary>An oriented box: <see cref="size"/> in local units, rotated and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    [Content.Limit(0, MostSize)] public Vector3 size = Vector3.One;

    internal override ShapeKey ShapeStamp => new(center, size, 0f);

    private (Vector3 Centre, Vector3 Half, Quaternion Rot) World()
    {
        // A mirrored object has a negative scale; without Abs the half extents would go negative
        // and the clamp and slab tests would get swapped limits.
        Vector3 s = Vector3.Abs(transform.lossyScale);
        return (transform.TransformPoint(center), size * s * 0.5f, transform.rotation);
    }

    public override (Vector3 Centre, float Radius) WorldSphere()
    {
        (Vector3 c, Vector3 h, _) = World();
        return (c, h.Length());
    }

    public override (Vector3 Min, Vector3 Max) WorldBounds()
    {
        (Vector3 c, Vector3 h, Quaternion q) = World();
        Vector3 ax = Vector3.Abs(Vector3.Transform(new Vector3(h.X, 0, 0), q));
        Vector3 ay = Vector3.Abs(Vector3.Transform(new Vector3(0, h.Y, 0), q));
        Vector3 az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, h.Z), q));
        // Summing the absolute rotated half axes gives the tightest world box: half extents of 1
        // turned 45 degrees about y reach about 1.41 along x and z.
        Vector3 e = ax + ay + az;
        return (c - e, c + e);
    }

    public override bool OverlapsSphere(Vector3 worldCentre, float radius)
    {
        (Vector3 c, Vector3 h, Quaternion q) = World();
        Vector3 local = Vector3.Transform(worldCentre - c, Quaternion.Inverse(q));
        Vector3 closest = Vector3.Clamp(local, -h, h);
        return Vector3.DistanceSquared(closest, local) <= radius * radius;
    }

    public override float? Raycast(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 normal)
    {
        (Vector3 c, Vector3 h, Quaternion q) = World();
        Quaternion inv = Quaternion.Inverse(q);
        Vector3 o = Vector3.Transform(origin - c, inv);
        Vector3 d = Vector3.Transform(Vector3.Normalize(direction), inv);
        float tMin = 0f, tMax = maxDistance;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                // A ray parallel to this pair of faces can't cross them, so it misses unless it
                // starts between them; this also avoids dividing by nearly zero.
                if (oi < -hi || oi > hi) { normal = default; return null; }
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The latest entry over the three axes is the hit. From x = -3 towards +x with half
            // extent 1, t1 = 2 and t2 = 4, giving distance 2 and normal -x.
            if (t1 > tMin) { tMin = t1; axis = i; sign = di > 0 ? -1 : 1; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) { normal = default; return null; }
        }
        // With no axis chosen the ray started inside the box or on its surface: the distance is 0
        // and the normal faces back along the ray.
        Vector3 n = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), 2 => new Vector3(0, 0, sign), _ => -d };
        normal = Vector3.Transform(n, q);
        return tMin;
    }
}
