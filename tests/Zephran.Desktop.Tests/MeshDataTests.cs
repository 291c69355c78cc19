using Zephran.Desktop.Rendering;
using Zephran.Engine.Rendering;

namespace Zephran.Desktop.Tests;

public class MeshDataTests
{
    private static MeshData Tile()
    {
        var tile = new MeshData();
        // A tile 2.5 high, turned a little and placed on the board with a tint.
        Matrix4x4 place = Matrix4x4.CreateScale(1f, 2.5f, 1f) * Matrix4x4.CreateRotationY(0.35f) * Matrix4x4.CreateTranslation(3f, -0.5f, 2f);
        tile.Append(Shapes.Build(MeshShape.HexPrism), place, 0xFF112233, 0.5f);
        return tile;
    }

    /// <summary>What the static batch leaves out: exactly the triangles every eye sees from behind by more than the
    /// margin, the rest kept in order with their colours. Leaving out one an eye sees from the front would be a hole
    /// in the board.</summary>
    [Theory]
    [InlineData(3f, 20f, -8f, 0f, 0f, 0f)] // the game's view from above and in front: undersides and far sides go
    [InlineData(3f, -20f, 2f, 0f, 0f, 0f)] // from straight below: the top goes
    [InlineData(3f, 20f, -8f, 3f, 20f, 12f)] // two cameras: only what both see from behind
    [InlineData(3f, 0.5f, 2.8f, 0f, 0f, 0f)] // an eye inside the margin of the top's plane keeps it
    public void OnlyFacesEveryEyeSeesFromBehindAreLeftOut(float x1, float y1, float z1, float x2, float y2, float z2)
    {
        var eyes = new List<Vector3> { new(x1, y1, z1) };
        if (y2 != 0) eyes.Add(new Vector3(x2, y2, z2));
        MeshData tile = Tile();
        var expected = new List<Vector3>();
        for (int i = 0; i < tile.VertexCount; i += 3)
        {
            Vector3 a = tile.Positions[i], n = Vector3.Normalize(Vector3.Cross(tile.Positions[i + 1] - a, tile.Positions[i + 2] - a));
            if (eyes.Exists(e => Vector3.Dot(e - a, n) >= -0.5f)) expected.AddRange(new[] { a, tile.Positions[i + 1], tile.Positions[i + 2] });
        }
        int before = tile.TriangleCount;

        int removed = tile.RemoveFacesTurnedAway(eyes, 0.5f);

        Assert.InRange(removed, 1, before - 1);
        Assert.Equal(before - removed, tile.TriangleCount);
        Assert.Equal(expected, tile.Positions);
        Assert.All(tile.Colors, c => Assert.Equal(0xFF112233u, c));
        Assert.Equal(tile.VertexCount, tile.Normals.Count);
        Assert.Equal(tile.VertexCount, tile.Emission.Count);
    }

    [Fact]
    public void FromAboveTheTopStaysAndTheUndersideGoes()
    {
        MeshData tile = Tile();
        tile.RemoveFacesTurnedAway(new[] { new Vector3(3f, 20f, -8f) }, 0.5f);
        Assert.Contains(tile.Positions, p => p.Y > 1.9f);
        Assert.DoesNotContain(Enumerable.Range(0, tile.TriangleCount), t =>
            tile.Positions[t * 3].Y < -0.4f && tile.Positions[t * 3 + 1].Y < -0.4f && tile.Positions[t * 3 + 2].Y < -0.4f);
    }

    [Fact]
    public void WithoutEyesNothingIsLeftOut()
    {
        MeshData tile = Tile();
        Assert.Equal(0, tile.RemoveFacesTurnedAway(Array.Empty<Vector3>(), 0.5f));
        Assert.Equal(24, tile.TriangleCount);
    }
}
