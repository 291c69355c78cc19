/*
 * Checks the two board generators, Map for a designed layout and GeneralMap for a plain one of a
 * given radius. A generator is put on a board object, the scene is loaded, and the tiles it
 * creates are read back as the board's children, in creation order. Their positions are converted
 * to grid cells, so order, shape and spacing can be compared with hex distances from the centre
 * cell (11, 11). Faulty settings must show up in the error log.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Board;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Board;

public class MapTests
{
    private static GameObject Tile(string name) => new(name);

    /// <summary>
    /// Reverses the cell layout: z gives the row, and the half-cell shift per row is then taken off
    /// x. A tile at x = 12.5, z = 0.866 is in row 1, and 12.5 − 0.5 gives column 12. The row has to
    /// be found first because the column depends on it.
    /// </summary>
    private static (int I, int J) CellOf(Vector3 p)
    {
        int j = (int)MathF.Round(p.Z / 0.8662f);
        return ((int)MathF.Round(p.X - 0.5f * j), j);
    }

    private static HeadlessHost Load(Component generator)
    {
        var board = new GameObject("Board");
        board.AddComponent(generator);
        var h = new HeadlessHost(new InlineSceneSource().Add("level", () => new[] { board, BoardFixture.GridObject() }));
        h.LoadScene("level");
        return h;
    }

    /// <summary>
    /// The list keeps child order, which the spiral and border tests rely on when they index into
    /// it.
    /// </summary>
    private static List<(string Name, (int I, int J) Cell, Vector3 Position)> Tiles(HeadlessHost h) =>
        h.Find("Board").transform.Children.Select(t => (t.name, CellOf(t.position), t.position)).ToList();

    /// <summary>
    /// The default of 331 is the centre plus ten full rings, 1 + 3 × 10 × 11. Numbered names let a
    /// placed tile be traced back to its array entry.
    /// </summary>
    private static Map DesignedMap(int count = 331)
    {
        var map = new Map { hexagonPositions = Enumerable.Range(0, count).Select(k => Tile($"P{k}")).ToArray() };
        map.BorderHex1 = Tile("B1");
        map.BorderHex2 = Tile("B2");
        map.BorderHex3 = Tile("B3");
        map.BorderHex4 = Tile("B4");
        map.BorderHex5 = Tile("B5");
        map.BorderHex6 = Tile("B6");
        return map;
    }

    [Fact]
    public void TheDesignedBoard_FollowsTheSpiral_ThenTheBorderRing()
    {
        using HeadlessHost h = Load(DesignedMap());
        var tiles = Tiles(h);
        Assert.Equal(397, tiles.Count);
        // No two tiles may share a cell, so 397 tiles also means 397 filled cells.
        Assert.Equal(397, tiles.Select(t => t.Cell).Distinct().Count());

        (int, int)[] firstCells = { (11, 11), (11, 10), (10, 11), (10, 12), (11, 12), (12, 11), (12, 10), (11, 9), (10, 10),
            (9, 11), (9, 12), (9, 13), (10, 13), (11, 13), (12, 12), (13, 11), (13, 10), (13, 9), (12, 9) };
        for (int k = 0; k < firstCells.Length; k++)
            Assert.Equal(($"P{k}", firstCells[k]), (tiles[k].Name, tiles[k].Cell));
        Assert.Equal(("P330", (12, 1)), (tiles[330].Name, tiles[330].Cell));

        // Ring r holds positions 3r(r − 1) + 1 … 3r(r + 1): every tile of it lies at hex distance r.
        for (int k = 1; k <= 330; k++)
        {
            // Finds the smallest ring whose last index is not below k. For k = 7, ring 1 ends at
            // 6, so r becomes 2, which ends at 18.
            int r = 1;
            while (3 * r * (r + 1) < k) r++;
            (int i, int j) = tiles[k].Cell;
            Assert.Equal(r, HexRings.Distance(i - 11, j - 11));
        }

        // The first 331 tiles are the designed ones, and the 66 after them must form the ring at
        // distance 11.
        var border = tiles.Skip(331).ToList();
        Assert.All(border, t => Assert.Equal(11, HexRings.Distance(t.Cell.I - 11, t.Cell.J - 11)));
        Assert.Equal(("B1", (11, 0)), (border[0].Name, border[0].Cell));
        Assert.Equal(("B2", (12, 0)), (border[65].Name, border[65].Cell));
        // Dropping the leading B leaves the prefab number, so the pattern at the start and at the
        // end of the ring can be read as digits.
        Assert.Equal("1 6 2 5 3 4 1 3 6 4 2", string.Join(" ", border.Take(11).Select(t => t.Name[1..])));
        Assert.Equal("2 1 5 6 5 2 1 3 4 6 2", string.Join(" ", border.Skip(55).Select(t => t.Name[1..])));
    }

    [Fact]
    public void EveryTile_SitsOnItsGridNode_LoweredToTheTileHeight()
    {
        using HeadlessHost h = Load(DesignedMap());
        h.With(() =>
        {
            HexGrid grid = h.Grid();
            foreach (var t in Tiles(h))
            {
                Node n = grid.NodeAt(t.Cell.I, t.Cell.J);
                Assert.Equal(n.worldPosition + new Vector3(0, -0.45f, 0), t.Position);
            }
        });
        Assert.All(h.Find("Board").transform.Children, t => Assert.Equal(Quaternion.Identity, t.rotation));
    }

    [Fact]
    public void AShortOrHoledDesign_IsReported_AndStopsWhereTheGapIs()
    {
        // Exactly 200 tiles also means that no border is laid once the design runs out.
        using (HeadlessHost h = Load(DesignedMap(200)))
        {
            Assert.Equal(200, Tiles(h).Count);
            Assert.Contains(h.Game.Log.Errors, e => e.Contains("hexagonPositions has 200 entries", StringComparison.Ordinal));
        }

        Map holed = DesignedMap();
        // Entries 0 to 11 are placed before the hole is met, hence 12 tiles, and the valid entries
        // after it are not used.
        holed.hexagonPositions[12] = null!;
        using (HeadlessHost h = Load(holed))
        {
            Assert.Equal(12, Tiles(h).Count);
            Assert.Contains(h.Game.Log.Errors, e => e.Contains("hexagonPositions[12] is empty", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The expected counts are 1 + 3r(r + 1) for the terrain and 6(r + 1) for the border. Radius 4
    /// gives 61 and 30.
    /// </summary>
    [Theory]
    [InlineData(1, 7, 12)]
    [InlineData(4, 61, 30)]
    [InlineData(10, 331, 66)]
    public void APlainBoard_FillsItsRadius_AndRingsIt(int radius, int terrain, int borderCount)
    {
        using HeadlessHost h = Load(new GeneralMap { radius = radius, TerrainHex = Tile("T"), BorderHex = Tile("B") });
        var tiles = Tiles(h);
        Assert.Equal(terrain, tiles.Count(t => t.Name == "T"));
        Assert.Equal(borderCount, tiles.Count(t => t.Name == "B"));
        Assert.Equal(tiles.Count, tiles.Select(t => t.Cell).Distinct().Count());
        Assert.All(tiles.Where(t => t.Name == "T"), t => Assert.True(HexRings.Distance(t.Cell.I - 11, t.Cell.J - 11) <= radius));
        Assert.All(tiles.Where(t => t.Name == "B"), t => Assert.Equal(radius + 1, HexRings.Distance(t.Cell.I - 11, t.Cell.J - 11)));

        var border = tiles.Where(t => t.Name == "B").ToList();
        // For radius 4 the border starts at (6, 11), continues to (6, 12) and ends at (7, 10), so
        // the last tile touches the first.
        Assert.Equal((11 - radius - 1, 11), border[0].Cell);
        // From the left corner it sets off up-right and comes back along the up-left side.
        Assert.Equal((11 - radius - 1, 12), border[1].Cell);
        Assert.Equal((11 - radius, 10), border[^1].Cell);
        // The walk goes round: each border tile is next to the one before it.
        for (int k = 1; k < border.Count; k++)
            Assert.Equal(1, HexRings.Distance(border[k].Cell.I - border[k - 1].Cell.I, border[k].Cell.J - border[k - 1].Cell.J));
    }

    [Fact]
    public void APlainBoardOfRadiusZero_IsSixBorderTilesAroundAnEmptyCentre()
    {
        using HeadlessHost h = Load(new GeneralMap { radius = 0, TerrainHex = Tile("T"), BorderHex = Tile("B") });
        // Radius zero differs from larger boards in two ways: the centre gets no terrain tile, and
        // the order is not an unbroken walk, as (10, 12) is followed by (12, 11), two cells away.
        Assert.Equal(new[] { (11, 10), (10, 11), (10, 12), (12, 11), (12, 10), (11, 12) }, Tiles(h).Select(t => t.Cell).ToArray());
        Assert.All(Tiles(h), t => Assert.Equal("B", t.Name));
    }

    /// <summary>
    /// The border of radius 11 would lie at distance 12, which needs column −1 or 23, outside the
    /// grid's 0 to 22.
    /// </summary>
    [Fact]
    public void APlainBoardTooBigForTheGrid_IsReported_AndNotBuilt()
    {
        using HeadlessHost h = Load(new GeneralMap { radius = 11, TerrainHex = Tile("T"), BorderHex = Tile("B") });
        Assert.Empty(Tiles(h));
        Assert.Contains(h.Game.Log.Errors, e => e.Contains("radius 11", StringComparison.Ordinal));
    }
}
