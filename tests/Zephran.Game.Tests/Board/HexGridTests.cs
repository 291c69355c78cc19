/*
 * Pins down the 23 by 23 grid under the board: the order of neighbours, the mapping from world
 * points to nodes, and the walkability and penalties read from colliders. The tests build a small
 * host through BoardFixture with the colliders and terrain regions a case needs, then query the
 * grid inside With. Colliders have to be handed over with the host, because the grid reads them
 * once, when it is built.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Board;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Board;

public class HexGridTests
{
    /// <summary>
    /// Keeps the order GetNeighbours returns, since the callers compare whole arrays and a
    /// reordering has to fail.
    /// </summary>
    private static (int, int)[] NeighbourCells(HexGrid grid, int x, int y) =>
        grid.GetNeighbours(grid.NodeAt(x, y)).Select(n => (n.gridX, n.gridY)).ToArray();

    [Fact]
    public void Neighbours_ComeInTheFixedOrder_AndStopAtTheEdges()
    {
        using HeadlessHost h = BoardFixture.Host();
        h.With(() =>
        {
            HexGrid grid = h.Grid();
            Assert.Equal(529, grid.MaxSize);
            // An inner cell has six neighbours: the offsets (-1, -1) and (1, 1) don't count, which
            // is why (4, 4) and (6, 6) are missing around (5, 5). At (0, 0) just two of the six
            // stay on the grid.
            Assert.Equal(new[] { (0, 1), (1, 0) }, NeighbourCells(grid, 0, 0));
            Assert.Equal(new[] { (21, 22), (22, 21) }, NeighbourCells(grid, 22, 22));
            Assert.Equal(new[] { (4, 5), (4, 6), (5, 4), (5, 6), (6, 4), (6, 5) }, NeighbourCells(grid, 5, 5));
            // The other two corners keep three neighbours each, in the same relative order.
            Assert.Equal(new[] { (21, 0), (21, 1), (22, 1) }, NeighbourCells(grid, 22, 0));
            Assert.Equal(new[] { (0, 21), (1, 21), (1, 22) }, NeighbourCells(grid, 0, 22));
        });
    }

    /// <summary>
    /// Each row is shifted half a cell along x, so x 5.3 in row 2 is 4.3 cells along and falls in
    /// column 4. Points off the grid are clamped: (-3, 10) lies in row 12 at about column -9 and
    /// gives column 0. Halves go to the even column, so 0.5 gives 0 while 1.5 and 2.5 both give 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(-4f, -2f, 0, 0)]
    [InlineData(-0.01f, -100f, 0, 0)]
    [InlineData(0.5f, 0f, 0, 0)]
    [InlineData(-3f, 10f, 0, 12)]
    [InlineData(1.5f, 0f, 2, 0)]
    [InlineData(2.5f, 0f, 2, 0)]
    [InlineData(5.3f, 2.0f, 4, 2)]
    [InlineData(11f, 19f, 0, 22)]
    [InlineData(100f, 100f, 22, 22)]
    [InlineData(33f, 19.0564f, 22, 22)]
    [InlineData(23f, 0f, 22, 0)]
    public void WorldPoints_MapToTheirNode(float x, float z, int gx, int gy)
    {
        using HeadlessHost h = BoardFixture.Host();
        // The height of 7 must not influence which cell is found.
        Assert.Equal((gx, gy), h.With(() => h.Grid().Cell(new Vector3(x, 7f, z))));
    }

    [Fact]
    public void EveryNodeSitsOnItsCellCentre_AndMapsBackToItself()
    {
        using HeadlessHost h = BoardFixture.Host();
        h.With(() =>
        {
            HexGrid grid = h.Grid();
            for (int i = 0; i < 23; i++)
                for (int j = 0; j < 23; j++)
                {
                    Node n = grid.NodeAt(i, j);
                    Assert.Equal((i, j), (n.gridX, n.gridY));
                    Assert.Equal(BoardFixture.CellCentre(i, j), n.worldPosition);
                    // The round trip has to return the very same Node object, not one with equal
                    // coordinates.
                    Assert.Same(n, grid.GetNodeFromWorldPoint(n.worldPosition));
                }
        });
    }

    [Fact]
    public void WalkabilityAndPenalties_ComeFromTheCollidersPresentWhenTheGridIsBuilt()
    {
        GameObject[] board =
        {
            BoardFixture.Obstacle(4, 4),
            BoardFixture.Terrain(4, 4, BoardFixture.MudLayer),   // blocked cells never carry a penalty
            BoardFixture.Terrain(6, 6, BoardFixture.MudLayer),
            BoardFixture.Terrain(7, 7, BoardFixture.GroundLayer), // a layer the regions do not list
            BoardFixture.Terrain(8, 8, 3),                        // a layer outside the walkable mask
        };
        using HeadlessHost h = BoardFixture.Host(board,
            BoardFixture.Region(BoardFixture.MudLayer, 7), BoardFixture.Region(BoardFixture.GroundLayer + 20, 3));
        h.With(() =>
        {
            HexGrid grid = h.Grid();
            Assert.False(grid.NodeAt(4, 4).walkable);
            Assert.Equal(0, grid.NodeAt(4, 4).movementPenalty);
            Assert.True(grid.NodeAt(6, 6).walkable);
            Assert.Equal(7, grid.NodeAt(6, 6).movementPenalty);
            Assert.Equal(0, grid.NodeAt(7, 7).movementPenalty);
            Assert.Equal(0, grid.NodeAt(8, 8).movementPenalty);
            Assert.Equal(0, grid.NodeAt(9, 9).movementPenalty);
            // The obstacle's ball touches only its own cell.
            foreach (Node n in grid.GetNeighbours(grid.NodeAt(4, 4))) Assert.True(n.walkable);

            // The grid does not follow later changes: moving the rock away leaves the cell blocked.
            h.Find("Rock 4,4").transform.position = new Vector3(-50, 0, -50);
            Assert.False(grid.NodeAt(4, 4).walkable);
        });
    }

    [Fact]
    public void ARegionMaskOfSeveralLayers_CountsForItsHighestLayer()
    {
        // One region covers two layers here, yet the penalty of 5 goes to the mud tile alone; the
        // ground tile, on the lower layer, stays at 0.
        var both = new HexGrid.TerrainType
        {
            terrainMask = LayerMask.FromLayers(BoardFixture.GroundLayer, BoardFixture.MudLayer),
            terrainPenalty = 5,
        };
        GameObject[] board = { BoardFixture.Terrain(2, 2, BoardFixture.GroundLayer), BoardFixture.Terrain(3, 3, BoardFixture.MudLayer) };
        using HeadlessHost h = BoardFixture.Host(board, both);
        h.With(() =>
        {
            Assert.Equal(0, h.Grid().NodeAt(2, 2).movementPenalty);
            Assert.Equal(5, h.Grid().NodeAt(3, 3).movementPenalty);
        });
    }

    /// <summary>
    /// Layer 0 is a valid index with mask 1 and must not pass for "no layer"; layer 31 uses the
    /// sign bit of the mask.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)] // its mask is a negative int, which must still name layer 31
    public void ARegionOnTheLowestOrHighestLayer_StillCarriesItsPenalty(int layer)
    {
        GameObject[] board = { BoardFixture.Terrain(5, 5, layer) };
        using HeadlessHost h = BoardFixture.Host(board, BoardFixture.Region(layer, 6));
        Assert.Empty(h.Game.Log.Errors);
        Assert.Equal(6, h.With(() => h.Grid().NodeAt(5, 5).movementPenalty));
    }

    [Fact]
    public void ALayerListedTwice_IsReported_AndTheFirstPenaltyStands()
    {
        GameObject[] board = { BoardFixture.Terrain(3, 3, BoardFixture.MudLayer) };
        using HeadlessHost h = BoardFixture.Host(board,
            BoardFixture.Region(BoardFixture.MudLayer, 4), BoardFixture.Region(BoardFixture.MudLayer, 9));
        // The repeat is logged rather than thrown. A penalty of 4, not 9 or 13, shows that the
        // later entry neither replaces the first nor adds to it.
        Assert.Contains(h.Game.Log.Errors, e => e.Contains("layer 10 is listed more than once", StringComparison.Ordinal));
        Assert.Equal(4, h.With(() => h.Grid().NodeAt(3, 3).movementPenalty));
    }
}
