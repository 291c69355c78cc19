using Zephran.Desktop.Rendering;
using Zephran.Engine.Rendering;

namespace Zephran.Desktop.Tests;

public class ShapesTests
{
    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Cone)]
    [InlineData(MeshShape.HexPrism)]
    [InlineData(MeshShape.Capsule)]
    [InlineData(MeshShape.Torus)]
    public void EveryTriangleFacesOutwardAndItsNormalsAgree(MeshShape shape)
    {
        for (int level = 0; level < Shapes.Levels; level++) CheckOutward(shape, Shapes.Get(shape, level));
    }

    [Theory]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Cone)]
    [InlineData(MeshShape.Capsule)]
    [InlineData(MeshShape.Torus)]
    public void EachLevelOfARoundShapeIsLighterAndKeepsItsSize(MeshShape shape)
    {
        for (int level = 1; level < Shapes.Levels; level++)
        {
            MeshData finer = Shapes.Get(shape, level - 1), coarser = Shapes.Get(shape, level);
            Assert.True(coarser.TriangleCount < finer.TriangleCount, $"{shape} level {level} is not lighter than {level - 1}");
            // Corners lie on the true surface, so a coarser cut keeps the height and the widest reach of the finest,
            // but for the little a ring of corners falls short of an equator it does not sample.
            MeshData fine = Shapes.Get(shape, Shapes.Fine);
            AssertNear(Extent(fine, p => p.Y), Extent(coarser, p => p.Y), shape, level);
            AssertNear(Extent(fine, p => new Vector2(p.X, p.Z).Length()), Extent(coarser, p => new Vector2(p.X, p.Z).Length()), shape, level);
        }
    }

    private static void AssertNear(float expected, float actual, MeshShape shape, int level) =>
        Assert.True(MathF.Abs(actual - expected) <= 0.03f * expected, $"{shape} level {level}: {actual} where the finest cut has {expected}");

    private static float Extent(MeshData m, Func<Vector3, float> f) => m.Positions.Max(f) - MathF.Min(0, m.Positions.Min(f));

    [Fact]
    public void ShapesWithoutCurvesHaveOneCut()
    {
        foreach (MeshShape shape in new[] { MeshShape.Box, MeshShape.HexPrism, MeshShape.Plane })
            Assert.Same(Shapes.Get(shape, Shapes.Fine), Shapes.Get(shape, Shapes.Levels - 1));
    }

    private static void CheckOutward(MeshShape shape, MeshData m)
    {
        // The renderer culls by winding, so one inward triangle would be a hole in the model.
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(0, m.VertexCount % 3);
        for (int t = 0; t < m.TriangleCount; t++)
        {
            Vector3 a = m.Positions[t * 3], b = m.Positions[t * 3 + 1], c = m.Positions[t * 3 + 2];
            Vector3 face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // pole slivers carry no area
            Vector3 centroid = (a + b + c) / 3f;
            Vector3 outward = centroid - InsidePoint(shape, centroid);
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape} triangle {t} faces inward");
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(m.Normals[t * 3 + k], face) > 0, $"{shape} triangle {t} has a normal against its face");
        }
    }

    /// <summary>A point inside the solid that the surface near <paramref name="p"/> wraps around.</summary>
    private static Vector3 InsidePoint(MeshShape shape, Vector3 p) => shape switch
    {
        MeshShape.Cylinder or MeshShape.Cone or MeshShape.HexPrism => new Vector3(0, 0.5f, 0),
        MeshShape.Capsule => new Vector3(0, Math.Clamp(p.Y, -0.5f, 0.5f), 0),
        MeshShape.Torus => new Vector3(p.X, 0, p.Z) == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(new Vector3(p.X, 0, p.Z)) * 0.4f,
        _ => Vector3.Zero,
    };

    [Fact]
    public void HexPrismIsTwentyFourTrianglesThatTileTheBoard()
    {
        MeshData hex = Shapes.HexPrism();
        Assert.Equal(24, hex.TriangleCount);
        var top = hex.Positions.Where(p => MathF.Abs(p.Y - 1) < 1e-5f && p.X * p.X + p.Z * p.Z > 0.1f).Distinct().ToList();
        Assert.Equal(6, top.Count);
        Assert.All(top, p => Assert.Equal(1f / MathF.Sqrt(3f), new Vector2(p.X, p.Z).Length(), 4));
        Assert.Contains(top, p => MathF.Abs(p.X) < 1e-5f && p.Z > 0); // pointy-top: a corner toward +z

        // Neighbours at the board's cell offsets share exactly one edge (two corners) with the centre tile.
        foreach (Vector3 offset in new[] { new Vector3(1, 0, 0), new Vector3(0.5f, 0, 0.8662f), new Vector3(-0.5f, 0, 0.8662f) })
        {
            int shared = top.Count(p => top.Any(q => Vector3.Distance(p, q + offset) < 2e-3f));
            Assert.Equal(2, shared);
        }
    }

    [Fact]
    public void PlaneShowsFromAboveAndBelow()
    {
        MeshData plane = Shapes.Build(MeshShape.Plane);
        Assert.Contains(plane.Normals, n => n.Y > 0.99f);
        Assert.Contains(plane.Normals, n => n.Y < -0.99f);
    }
}
