using Raylib_cs;

namespace Zephran.Desktop.Rendering;

/// <summary>
/// The frame's glowing discs of one cut (every particle's halo and core) in a mesh of our own, drawn with raylib's default
/// shader exactly as its batch would draw them. Through the batch each corner was two calls into raylib (colour,
/// then position), and the triangles shared none: a crowd dying against the Ship puts some 1 300 discs on screen,
/// 26 000 calls a frame. Here the corners are written straight into the mesh's memory, the sides and two more to a
/// disc (the middle and the rim, the first rim corner again at the end, as the batch had it), and the discs' triangles share them.
/// Additive blending without depth writes adds the same to every pixel in any order, so drawing the discs apart
/// from the trails and bolts among which they were listed changes nothing on screen; nor does drawing the small
/// discs, cut with fewer sides (<see cref="CutFor"/>), in meshes of their own.
/// </summary>
internal sealed unsafe class SparkMesh(int sides) : IDisposable
{
    /// <summary>The side counts discs are cut with, finest first.</summary>
    public static readonly int[] SideCounts = [8, 6, 4];

    public readonly int Sides = sides;
    private int CornersPerDisc => Sides + 2;
    private int TrianglesPerDisc => Sides;
    /// <summary>As many discs as 16-bit indices can reach; more in a frame are drawn in several goes.</summary>
    private int Capacity => 65535 / CornersPerDisc;

    /// <summary>Which of <see cref="SideCounts"/> (its index) a disc of <paramref name="radiusPixels"/> on screen is cut with: the
    /// fewest sides whose straight rim stays within <see cref="Detail.RoundedError"/> of the circle. The rim fades
    /// to nothing, so even that much does not show; a spark a few pixels across costs half the triangles of a puff
    /// of smoke, and a crowd dying against the Ship puts well over a thousand of them on screen.</summary>
    public static int CutFor(float radiusPixels)
    {
        int i = 0;
        while (i + 1 < SideCounts.Length && radiusPixels * (1f - MathF.Cos(MathF.PI / SideCounts[i + 1])) <= Detail.RoundedError) i++;
        return i;
    }

    private Mesh mesh;
    private Material material;
    private bool loaded;
    private int count;

    /// <summary>Discs added since the last draw.</summary>
    public int Count => count;

    /// <summary>Adds a disc facing the camera: <paramref name="rim"/> holds the rim's directions (the first one again
    /// at the end); the middle has <paramref name="inner"/>, the rim the same colour fully transparent.</summary>
    public void Add(Vector3 center, float radius, ReadOnlySpan<Vector3> rim, Raylib_cs.Color inner)
    {
        if (!loaded) Load();
        if (count == Capacity) Draw();
        int v = count * CornersPerDisc;
        float* p = mesh.Vertices + v * 3;
        uint* c = (uint*)mesh.Colors + v;
        uint middle = (uint)(inner.R | inner.G << 8 | inner.B << 16 | inner.A << 24);
        uint outer = middle & 0x00FFFFFF;
        Put(p, center);
        c[0] = middle;
        for (int k = 0; k <= Sides; k++)
        {
            Put(p + (k + 1) * 3, center + rim[k] * radius);
            c[k + 1] = outer;
        }
        count++;
    }

    private static void Put(float* p, Vector3 v)
    {
        p[0] = v.X;
        p[1] = v.Y;
        p[2] = v.Z;
    }

    /// <summary>Draws the discs added so far with the current blending and depth state, and starts again.</summary>
    public void Draw()
    {
        if (count == 0) return;
        int corners = count * CornersPerDisc;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, corners * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, corners * 4, 0);
        Mesh part = mesh;
        part.TriangleCount = count * TrianglesPerDisc;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        count = 0;
    }

    private void Load()
    {
        int corners = Capacity * CornersPerDisc;
        mesh = new Mesh { VertexCount = corners, TriangleCount = Capacity * TrianglesPerDisc };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(corners * 3 * sizeof(float)));
        // Zeroed: the default texture is one white texel wherever it is read.
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(corners * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(corners * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(Capacity * TrianglesPerDisc * 3 * sizeof(ushort)));
        for (int d = 0; d < Capacity; d++)
            for (int k = 0; k < Sides; k++)
            {
                ushort* t = mesh.Indices + (d * TrianglesPerDisc + k) * 3;
                int first = d * CornersPerDisc;
                t[0] = (ushort)first;
                t[1] = (ushort)(first + 1 + k);
                t[2] = (ushort)(first + 2 + k);
            }
        Raylib.UploadMesh(ref mesh, true);
        material = Raylib.LoadMaterialDefault();
        loaded = true;
    }

    public void Dispose()
    {
        if (!loaded) return;
        Raylib.UnloadMesh(mesh);
        // Leaves raylib's default shader and texture alone, frees the map list.
        Raylib.UnloadMaterial(material);
        loaded = false;
    }
}
