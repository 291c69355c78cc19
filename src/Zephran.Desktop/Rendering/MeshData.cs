using Zephran.Engine;

namespace Zephran.Desktop.Rendering;

/// <summary>Flat, non-indexed triangle geometry on the CPU: position, normal, colour and emission per vertex.</summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<uint> Colors = new();      // RGBA packed as bytes r, g, b, a in memory order
    public readonly List<float> Emission = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Positions.Count / 3;

    public void Add(Vector3 p, Vector3 n, uint color = 0xFFFFFFFF, float emission = 0f)
    {
        Positions.Add(p);
        Normals.Add(n);
        Colors.Add(color);
        Emission.Add(emission);
    }

    /// <summary>A triangle with one face normal; the corners go counter-clockwise seen from the side the normal points to.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = VectorMath.NormalizedOrZero(Vector3.Cross(b - a, c - a));
        Add(a, n);
        Add(b, n);
        Add(c, n);
    }

    public void SmoothTriangle(Vector3 a, Vector3 na, Vector3 b, Vector3 nb, Vector3 c, Vector3 nc)
    {
        Add(a, na);
        Add(b, nb);
        Add(c, nc);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Appends <paramref name="source"/> moved by a row-vector matrix, tinted and glowing as given.</summary>
    public void Append(MeshData source, in Matrix4x4 world, uint color, float emission)
    {
        Matrix4x4 normalMatrix = Matrix4x4.Invert(world, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : world;
        for (int i = 0; i < source.Positions.Count; i++)
        {
            Positions.Add(Vector3.Transform(source.Positions[i], world));
            Normals.Add(VectorMath.NormalizedOrZero(Vector3.TransformNormal(source.Normals[i], normalMatrix)));
            Colors.Add(color);
            Emission.Add(emission);
        }
    }

    /// <summary>Takes out the triangles every one of <paramref name="eyes"/> sees from behind, by more than
    /// <paramref name="margin"/> (the distance from the eye to the triangle's plane, on its back side), and returns
    /// how many went. Culling would drop them in every frame seen from there anyway; kept, they cost their corners'
    /// shading and their setup. An eye moved by less than the margin still sees each of them from behind.</summary>
    public int RemoveFacesTurnedAway(IReadOnlyList<Vector3> eyes, float margin)
    {
        if (eyes.Count == 0) return 0;
        int kept = 0;
        for (int i = 0; i + 2 < Positions.Count; i += 3)
        {
            Vector3 a = Positions[i], b = Positions[i + 1], c = Positions[i + 2];
            Vector3 n = VectorMath.NormalizedOrZero(Vector3.Cross(b - a, c - a));
            bool away = n != Vector3.Zero;
            for (int e = 0; away && e < eyes.Count; e++) away = Vector3.Dot(eyes[e] - a, n) < -margin;
            if (away) continue;
            for (int k = 0; k < 3; k++)
            {
                Positions[kept] = Positions[i + k];
                Normals[kept] = Normals[i + k];
                Colors[kept] = Colors[i + k];
                Emission[kept] = Emission[i + k];
                kept++;
            }
        }
        int removed = Positions.Count - kept;
        Positions.RemoveRange(kept, removed);
        Normals.RemoveRange(kept, removed);
        Colors.RemoveRange(kept, removed);
        Emission.RemoveRange(kept, removed);
        return removed / 3;
    }

    public static uint Pack(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.r) | (B(c.g) << 8) | (B(c.b) << 16) | (B(c.a) << 24);
    }
}
