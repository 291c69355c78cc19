using Raylib_cs;

namespace Zephran.Desktop.Rendering;

/// <summary>Uploads <see cref="MeshData"/> to the GPU, split into pieces that fit raylib's 16-bit vertex limit.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    // Non-indexed meshes can be larger, but staying under 16 bits keeps every driver happy.
    private const int MaxVertices = 65535 / 3 * 3;

    private readonly List<Mesh> parts = new();

    public GpuMesh(MeshData data)
    {
        for (int start = 0; start < data.VertexCount; start += MaxVertices)
            parts.Add(Upload(data, start, Math.Min(MaxVertices, data.VertexCount - start)));
        VertexCount = data.VertexCount;
    }

    public int VertexCount { get; }
    public IReadOnlyList<Mesh> Parts => parts;

    private static Mesh Upload(MeshData d, int start, int count)
    {
        var mesh = new Mesh { VertexCount = count, TriangleCount = count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        uint* colors = (uint*)mesh.Colors;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = d.Positions[start + i], n = d.Normals[start + i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = d.Emission[start + i];
            mesh.TexCoords[i * 2 + 1] = 0;
            colors[i] = d.Colors[start + i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Draw(Material material, Matrix4x4 raylibTransform)
    {
        foreach (Mesh m in parts) Raylib.DrawMesh(m, material, raylibTransform);
    }

    public void Dispose()
    {
        foreach (Mesh m in parts) Raylib.UnloadMesh(m);
        parts.Clear();
    }
}
