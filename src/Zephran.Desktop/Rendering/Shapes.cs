using Zephran.Engine.Rendering;

namespace Zephran.Desktop.Rendering;

/// <summary>
/// The unit meshes behind <see cref="MeshShape"/>. Box, sphere, capsule and torus are centred on the origin; cylinder,
/// cone and hex prism stand on y = 0 and reach y = 1; the plane lies at y = 0. Diameters are 1 (the capsule is 2 tall,
/// the torus tube is 0.2 thick). The hex prism is pointy-top (corners toward ±z) with a circumradius of 1/√3, so
/// prisms placed at the board's cell spacing close up edge to edge.
/// </summary>
internal static class Shapes
{
    public const float HexCircumradius = 0.57735027f;

    /// <summary>How many cuts of each round shape there are: <see cref="Fine"/>, one between it and
    /// <see cref="Coarse"/> for a large part that does not fill the screen (an enemy's body), <see cref="Coarse"/>,
    /// and two lighter ones for parts only a few pixels across.</summary>
    public const int Levels = 5;
    public const int Fine = 0, Coarse = 2;

    /// <summary>Corners round the outline at each level (the fine sphere has 20, the rest 24).</summary>
    public static int RoundSegments(int level) => level switch { 0 => 24, 1 => 16, 2 => 10, 3 => 8, _ => 6 };

    /// <summary>Whether the shape's levels differ at all: boxes, prisms and planes have one cut.</summary>
    public static bool IsRound(MeshShape shape) =>
        shape is MeshShape.Sphere or MeshShape.Cylinder or MeshShape.Cone or MeshShape.Capsule or MeshShape.Torus;

    private static readonly Dictionary<(MeshShape, int), MeshData> cache = new();

    /// <summary>The unit mesh; <paramref name="coarse"/> picks a lighter tessellation for small props in the
    /// board batch, where thousands of corners would otherwise be shaded every frame.</summary>
    public static MeshData Get(MeshShape shape, bool coarse = false) => Get(shape, coarse ? Coarse : Fine);

    /// <summary>The unit mesh cut at <paramref name="level"/> (0 the finest, up to <see cref="Levels"/> - 1).</summary>
    public static MeshData Get(MeshShape shape, int level)
    {
        level = IsRound(shape) ? Math.Clamp(level, 0, Levels - 1) : Fine;
        lock (cache)
        {
            if (!cache.TryGetValue((shape, level), out MeshData? m))
            {
                m = Build(shape, level);
                cache[(shape, level)] = m;
            }
            return m;
        }
    }

    public static MeshData Build(MeshShape shape, int level) => level switch
    {
        Fine => Build(shape),
        Coarse => BuildCoarse(shape),
        _ => BuildLight(shape, RoundSegments(level)),
    };

    public static MeshData BuildCoarse(MeshShape shape) => shape switch
    {
        MeshShape.Sphere => Sphere(7, 10),
        MeshShape.Cylinder => Cylinder(10, 0.5f, 0.5f),
        MeshShape.Cone => Cylinder(10, 0.5f, 0f),
        MeshShape.Capsule => Capsule(4, 10),
        MeshShape.Torus => Torus(14, 7, 0.4f, 0.1f),
        _ => Build(shape),
    };

    /// <summary>The coarse cut's proportions with fewer corners round the outline.</summary>
    private static MeshData BuildLight(MeshShape shape, int segments) => shape switch
    {
        MeshShape.Sphere => Sphere((int)MathF.Round(segments * 0.7f), segments),
        MeshShape.Cylinder => Cylinder(segments, 0.5f, 0.5f),
        MeshShape.Cone => Cylinder(segments, 0.5f, 0f),
        MeshShape.Capsule => Capsule(Math.Max(2, (int)MathF.Round(segments * 0.4f)), segments),
        // Sides in fours, so the tube keeps its top, bottom, inside and outside and the ring its thickness.
        MeshShape.Torus => Torus((int)MathF.Round(segments * 1.4f), segments >= 8 ? 8 : 4, 0.4f, 0.1f),
        _ => Build(shape),
    };

    public static MeshData Build(MeshShape shape) => shape switch
    {
        MeshShape.Box => Box(),
        MeshShape.Sphere => Sphere(12, 20),
        MeshShape.Cylinder => Cylinder(24, 0.5f, 0.5f),
        MeshShape.Cone => Cylinder(24, 0.5f, 0f),
        MeshShape.HexPrism => HexPrism(),
        MeshShape.Capsule => Capsule(8, 24),
        MeshShape.Plane => Plane(),
        MeshShape.Torus => Torus(24, 12, 0.4f, 0.1f),
        _ => Box(),
    };

    /// <summary>Six top triangles, six bottom, two per side: 24 triangles.</summary>
    public static MeshData HexPrism()
    {
        var m = new MeshData();
        var corners = new Vector3[6];
        for (int k = 0; k < 6; k++)
        {
            float a = MathF.PI / 2f + k * MathF.PI / 3f; // starts at +z: pointy-top
            corners[k] = new Vector3(MathF.Cos(a) * HexCircumradius, 0, MathF.Sin(a) * HexCircumradius);
        }
        Vector3 up = Vector3.UnitY;
        for (int k = 0; k < 6; k++)
        {
            Vector3 c0 = corners[k], c1 = corners[(k + 1) % 6];
            // The corners run counter-clockwise seen from below (+z toward -x), so the top is wound c1, c0.
            m.Triangle(up, c1 + up, c0 + up);
            m.Triangle(Vector3.Zero, c0, c1);
            m.Quad(c0, c0 + up, c1 + up, c1);
        }
        return m;
    }

    private static MeshData Box()
    {
        var m = new MeshData();
        const float h = 0.5f;
        Vector3 P(float x, float y, float z) => new(x * h, y * h, z * h);
        m.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // top
        m.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)); // bottom
        m.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));     // +z
        m.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // -z
        m.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));     // +x
        m.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1)); // -x
        return m;
    }

    private static Vector3 SpherePoint(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

    private static MeshData Sphere(int rings, int segments)
    {
        var m = new MeshData();
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                float p0 = 2 * MathF.PI * s / segments, p1 = 2 * MathF.PI * (s + 1) / segments;
                Vector3 a = SpherePoint(t0, p0), b = SpherePoint(t0, p1), c = SpherePoint(t1, p1), d = SpherePoint(t1, p0);
                if (r > 0) m.SmoothTriangle(a * 0.5f, a, b * 0.5f, b, c * 0.5f, c);
                if (r < rings - 1) m.SmoothTriangle(a * 0.5f, a, c * 0.5f, c, d * 0.5f, d);
            }
        }
        return m;
    }

    private static MeshData Capsule(int capRings, int segments)
    {
        var m = new MeshData();
        const float radius = 0.5f, half = 0.5f;
        int rings = capRings * 2;
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            float y0 = r < capRings ? half : -half, y1 = r + 1 <= capRings ? half : -half;
            for (int s = 0; s < segments; s++)
            {
                float p0 = 2 * MathF.PI * s / segments, p1 = 2 * MathF.PI * (s + 1) / segments;
                Vector3 a = SpherePoint(t0, p0), b = SpherePoint(t0, p1), c = SpherePoint(t1, p1), d = SpherePoint(t1, p0);
                Vector3 o0 = new(0, y0, 0), o1 = new(0, y1, 0);
                if (r > 0) m.SmoothTriangle(a * radius + o0, a, b * radius + o0, b, c * radius + o1, c);
                if (r < rings - 1) m.SmoothTriangle(a * radius + o0, a, c * radius + o1, c, d * radius + o1, d);
            }
        }
        // The straight middle band.
        for (int s = 0; s < segments; s++)
        {
            float p0 = 2 * MathF.PI * s / segments, p1 = 2 * MathF.PI * (s + 1) / segments;
            Vector3 n0 = new(MathF.Cos(p0), 0, MathF.Sin(p0)), n1 = new(MathF.Cos(p1), 0, MathF.Sin(p1));
            Vector3 top = new(0, half, 0);
            m.SmoothTriangle(n0 * radius + top, n0, n1 * radius + top, n1, n1 * radius - top, n1);
            m.SmoothTriangle(n0 * radius + top, n0, n1 * radius - top, n1, n0 * radius - top, n0);
        }
        return m;
    }

    /// <summary>A cylinder (or a cone when the top radius is 0) standing on y = 0.</summary>
    private static MeshData Cylinder(int segments, float bottomRadius, float topRadius)
    {
        var m = new MeshData();
        Vector3 up = Vector3.UnitY;
        float slope = bottomRadius - topRadius;
        for (int s = 0; s < segments; s++)
        {
            float p0 = 2 * MathF.PI * s / segments, p1 = 2 * MathF.PI * (s + 1) / segments;
            Vector3 d0 = new(MathF.Cos(p0), 0, MathF.Sin(p0)), d1 = new(MathF.Cos(p1), 0, MathF.Sin(p1));
            Vector3 n0 = Vector3.Normalize(d0 + up * slope), n1 = Vector3.Normalize(d1 + up * slope);
            Vector3 b0 = d0 * bottomRadius, b1 = d1 * bottomRadius, t0 = d0 * topRadius + up, t1 = d1 * topRadius + up;
            m.SmoothTriangle(b0, n0, t0, n0, t1, n1);
            if (topRadius > 0) m.SmoothTriangle(b0, n0, t1, n1, b1, n1);
            else m.SmoothTriangle(b0, n0, t1, Vector3.Normalize(n0 + n1), b1, n1);
            m.Triangle(Vector3.Zero, b0, b1);
            if (topRadius > 0) m.Triangle(up, t1, t0);
        }
        return m;
    }

    private static MeshData Plane()
    {
        var m = new MeshData();
        Vector3 a = new(-0.5f, 0, -0.5f), b = new(-0.5f, 0, 0.5f), c = new(0.5f, 0, 0.5f), d = new(0.5f, 0, -0.5f);
        m.Quad(a, b, c, d); // facing up
        m.Quad(a, d, c, b); // and down, so it shows from both sides
        return m;
    }

    private static MeshData Torus(int segments, int sides, float major, float minor)
    {
        var m = new MeshData();
        Vector3 Point(int s, int k, out Vector3 n)
        {
            float u = 2 * MathF.PI * s / segments, v = 2 * MathF.PI * k / sides;
            Vector3 dir = new(MathF.Cos(u), 0, MathF.Sin(u));
            n = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
            return dir * major + n * minor;
        }
        for (int s = 0; s < segments; s++)
        {
            for (int k = 0; k < sides; k++)
            {
                Vector3 a = Point(s, k, out Vector3 na), b = Point(s + 1, k, out Vector3 nb);
                Vector3 c = Point(s + 1, k + 1, out Vector3 nc), d = Point(s, k + 1, out Vector3 nd);
                m.SmoothTriangle(a, na, c, nc, b, nb);
                m.SmoothTriangle(a, na, d, nd, c, nc);
            }
        }
        return m;
    }
}
