/*
 * Turns a flat triangle list into raylib meshes that stay on the GPU until disposal. The
 * constructor walks the corners in order, numbers each distinct one on first sight, and hands a
 * finished piece to Upload, which copies it into native buffers and sends it off. Draw then issues
 * one call per piece, all with the same material and transform. Building, drawing and disposal all
 * need raylib's graphics context to be alive.
 */
using Raylib_cs;

namespace Zephran.Desktop.Rendering;

/// <summary>
/// Uploads <see cref="MeshData"/> to the GPU as indexed meshes: corners that agree in position, normal, colour and
/// emission are stored once, which matters on a software rasteriser where every vertex is shaded on the CPU
/// (a smooth sphere shares each corner among six triangles). Pieces stay under raylib's 16-bit index limit.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxVertices = 65535;

    private readonly List<Mesh> parts = new();

    public GpuMesh(MeshData data)
    {
        var map = new Dictionary<(Vector3, Vector3, uint, float), ushort>();
        var unique = new List<int>();
        var indices = new List<ushort>();
        for (int t = 0; t < data.TriangleCount; t++)
        {
            // Checked before each whole triangle, so none straddles two pieces: at 65532 corners
            // three more still fit, giving 65535 with highest index 65534.
            if (unique.Count > MaxVertices - 3)
            {
                parts.Add(Upload(data, unique, indices));
                // Indices count from zero in each piece, so a corner used on both sides of a split
                // is stored again.
                map.Clear();
                unique.Clear();
                indices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = t * 3 + k;
                // Matching is exact: a quad's corners a, b, c, a, c, d with equal attributes
                // become four vertices and indices 0, 1, 2, 0, 2, 3, while differing face normals
                // keep corners apart.
                var key = (data.Positions[v], data.Normals[v], data.Colors[v], data.Emission[v]);
                if (!map.TryGetValue(key, out ushort index))
                {
                    index = (ushort)unique.Count;
                    map[key] = index;
                    unique.Add(v);
                }
                indices.Add(index);
            }
        }
        if (indices.Count > 0) parts.Add(Upload(data, unique, indices));
        VertexCount = data.VertexCount;
    }

    /// <summary>Corners before sharing (three per triangle).</summary>
    public int VertexCount { get; }
    public IReadOnlyList<Mesh> Parts => parts;

    private static Mesh Upload(MeshData d, List<int> unique, List<ushort> indices)
    {
        int count = unique.Count;
        var mesh = new Mesh { VertexCount = count, TriangleCount = indices.Count / 3 };
        // Raylib's own allocator is required, because UnloadMesh frees these arrays.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort)));
        uint* colors = (uint*)mesh.Colors;
        for (int i = 0; i < count; i++)
        {
            int s = unique[i];
            Vector3 p = d.Positions[s], n = d.Normals[s];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            // The lit shaders read emission from this coordinate.
            mesh.TexCoords[i * 2] = d.Emission[s];
            mesh.TexCoords[i * 2 + 1] = 0;
            colors[i] = d.Colors[s];
        }
        for (int i = 0; i < indices.Count; i++) mesh.Indices[i] = indices[i];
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
        // Emptying the list keeps a second Dispose from unloading the same buffers again.
        parts.Clear();
    }
}
