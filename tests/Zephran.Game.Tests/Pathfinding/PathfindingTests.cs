/*
 * Pins the routes found on the hexagonal board, down to which of several equally short ones is
 * chosen. Each test builds a board with BoardFixture, runs Search between two cells and turns the
 * resulting points back into cells to compare. A route leaves out its start and lists only the
 * cells where it turns, plus the target, so a long straight run appears as one cell.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Pathfinding;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Pathfinding;

public class PathfindingTests
{
    /// <summary>
    /// Cells along a row, along a column and along the (-1, +1) diagonal are in line, so (8, 2) to
    /// (4, 6) is one entry. (1, 1) is not a neighbour of (0, 0), so the way to (3, 3) has to
    /// zigzag. A start equal to the target gives an empty route that still counts as success.
    /// </summary>
    public static TheoryData<int, int, int, int, string> Routes => new()
    {
        { 0, 0, 0, 0, "" },
        { 0, 0, 1, 0, "1,0" },
        { 0, 0, 0, 1, "0,1" },
        { 5, 5, 4, 6, "4,6" },
        { 0, 0, 4, 0, "4,0" },
        { 0, 0, 0, 4, "0,4" },
        { 8, 2, 4, 6, "4,6" },
        { 0, 0, 3, 3, "0,1 1,1 1,2 2,2 2,3 3,3" },
        { 3, 3, 0, 0, "3,2 2,2 2,1 1,1 1,0 0,0" },
        { 0, 0, 2, 4, "0,3 1,3 1,4 2,4" },
        { 10, 10, 12, 6, "11,9 11,8 12,7 12,6" },
    };

    private static string Format((int X, int Y)[] cells) => string.Join(" ", cells.Select(c => $"{c.X},{c.Y}"));

    [Theory]
    [MemberData(nameof(Routes))]
    public void OnAnOpenBoard_RoutesAndTheirTieBreaksComeOutExactly(int sx, int sy, int tx, int ty, string expected)
    {
        using HeadlessHost h = BoardFixture.Host();
        PathResult r = h.Search((sx, sy), (tx, ty));
        Assert.True(r.success);
        Assert.Equal(expected, Format(h.Cells(r.path)));
    }

    [Fact]
    public void RoutesAreTheSameOnAGridThatHasAlreadyBeenSearched()
    {
        // Node costs are left over from earlier searches; a later search must not be misled by them.
        using HeadlessHost h = BoardFixture.Host();
        // The earlier searches use the same host and so the same nodes. The final route must equal
        // the one in Routes for a fresh board.
        h.Search((20, 20), (1, 2));
        h.Search((3, 3), (0, 0));
        PathResult r = h.Search((0, 0), (3, 3));
        Assert.Equal("0,1 1,1 1,2 2,2 2,3 3,3", Format(h.Cells(r.path)));
    }

    [Fact]
    public void UnwalkableStartOrTarget_FailsWithoutASearch_UnlessUnwalkableCellsAreIgnored()
    {
        using HeadlessHost h = BoardFixture.Host(new[] { BoardFixture.Obstacle(5, 0), BoardFixture.Obstacle(0, 0) });

        // A rock at either end is enough to fail, and failure comes with an empty route rather
        // than null. Since a route to one's own cell is empty too, only the success flag tells
        // them apart.
        PathResult toRock = h.Search((1, 0), (5, 0));
        Assert.False(toRock.success);
        Assert.Empty(toRock.path);
        PathResult fromRock = h.Search((0, 0), (3, 0));
        Assert.False(fromRock.success);
        Assert.Empty(fromRock.path);

        PathResult ignoring = h.Search((1, 0), (5, 0), ignoreUnwalkable: true);
        Assert.True(ignoring.success);
        Assert.Equal("5,0", Format(h.Cells(ignoring.path)));
        Assert.True(h.Search((0, 0), (3, 0), ignoreUnwalkable: true).success);
    }

    [Fact]
    public void ObstaclesAreWalkedAround_OrStraightThroughWhenIgnored()
    {
        using HeadlessHost h = BoardFixture.Host(new[] { BoardFixture.Obstacle(3, 5) });
        PathResult around = h.Search((0, 5), (6, 5));
        Assert.True(around.success);
        Assert.DoesNotContain((3, 5), h.Cells(around.path));
        // Needed beside the previous check: a route straight through the rock would read just
        // "6,5" and never list (3, 5). More than one entry proves that it bends.
        Assert.True(h.Cells(around.path).Length > 1);

        PathResult through = h.Search((0, 5), (6, 5), ignoreUnwalkable: true);
        Assert.Equal("6,5", Format(h.Cells(through.path)));
    }

    [Fact]
    public void AWalledOffTarget_FailsAfterTheReachableRegionIsExhausted()
    {
        // A closed ring of rocks around (10, 10).
        GameObject[] ring = { BoardFixture.Obstacle(9, 10), BoardFixture.Obstacle(9, 11), BoardFixture.Obstacle(10, 9),
            BoardFixture.Obstacle(10, 11), BoardFixture.Obstacle(11, 9), BoardFixture.Obstacle(11, 10) };
        using HeadlessHost h = BoardFixture.Host(ring);
        // The six rocks are all the neighbours of (10, 10); (9, 9) and (11, 11) do not touch it,
        // so leaving them open makes no gap.
        PathResult r = h.Search((0, 0), (10, 10));
        Assert.False(r.success);
        Assert.Empty(r.path);
        Assert.True(h.Search((10, 10), (10, 10)).success); // inside the ring nothing is in the way
    }

    /// <summary>
    /// The costs compared are for getting from (1, 0) to (3, 0). With penalty 1 the straight way
    /// costs 3, less than 3.618, and is kept. With penalty 2 it costs 4, so the detour wins, and a
    /// penalty of 50 changes nothing further.
    /// </summary>
    [Theory]
    // Straight along row 0 costs 2 plus the penalty; the cheapest detour through row 1 costs 1 + 1.118 + 1.5 = 3.618.
    [InlineData(1, "4,0")]
    [InlineData(2, "1,0 1,1 2,1 3,0 4,0")]
    [InlineData(50, "1,0 1,1 2,1 3,0 4,0")]
    public void APenalisedCellOnAStraightRoute_IsAvoidedOnlyWhenADetourIsCheaper(int penalty, string expected)
    {
        using HeadlessHost h = BoardFixture.Host(new[] { BoardFixture.Terrain(2, 0, BoardFixture.MudLayer) },
            BoardFixture.Region(BoardFixture.MudLayer, penalty));
        PathResult r = h.Search((0, 0), (4, 0));
        Assert.True(r.success);
        Assert.Equal(expected, Format(h.Cells(r.path)));
    }
}
