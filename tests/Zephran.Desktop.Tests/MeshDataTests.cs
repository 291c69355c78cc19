using Zephran.Desktop.Rendering;
using Zephran.Engine.Rendering;

namespace Zephran.Desktop.Tests;

public class MeshDataTests
{
    /// <summary>The board batch leaves out what faces straight down and nothing else: a tile placed and tinted on the
    /// board keeps its top and sides (in order, with their colours), and the height returned is where the
    /// undersides were, which decides when a camera could see them.</summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.35f, 2.5f)]
    public void OnlyTheUndersidesOfATileAreLeftOut(float rotation, float height)
    {
        var tile = new MeshData();
        Matrix4x4 place = Matrix4x4.CreateScale(1f, height, 1f) * Matrix4x4.CreateRotationY(rotation) * Matrix4x4.CreateTranslation(3f, -0.5f, 2f);
        tile.Append(Shapes.Build(MeshShape.HexPrism), place, 0xFF112233, 0.5f);
        var expected = new List<Vector3>();
        for (int i = 0; i < tile.VertexCount; i += 3)
            if (Vector3.Cross(tile.Positions[i + 1] - tile.Positions[i], tile.Positions[i + 2] - tile.Positions[i]).Y >= -1e-4f)
                expected.AddRange(new[] { tile.Positions[i], tile.Positions[i + 1], tile.Positions[i + 2] });

        float top = tile.RemoveDownwardFaces();

        Assert.Equal(-0.5f, top, 4);
        // Six top triangles and twelve on the sides stay, the six underneath go.
        Assert.Equal(18 * 3, tile.VertexCount);
        Assert.Equal(expected, tile.Positions);
        Assert.All(tile.Colors, c => Assert.Equal(0xFF112233u, c));
        Assert.Equal(tile.VertexCount, tile.Normals.Count);
        Assert.Equal(tile.VertexCount, tile.Emission.Count);
    }

    [Fact]
    public void AFaceTiltedAwayFromStraightDownStays()
    {
        var m = new MeshData();
        // Facing down but leaning a little: seen from the side of the lean it is a front face.
        m.Triangle(new Vector3(0, 0, 0), new Vector3(1, 0.05f, 0), new Vector3(0, 0, 1));
        Assert.True(Vector3.Cross(m.Positions[1] - m.Positions[0], m.Positions[2] - m.Positions[0]).Y < 0);
        Assert.Equal(float.NegativeInfinity, m.RemoveDownwardFaces());
        Assert.Equal(3, m.VertexCount);
    }
}
