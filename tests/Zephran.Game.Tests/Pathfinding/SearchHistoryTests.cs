using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Board;
using Zephran.Game.Pathfinding;
using Zephran.Game.Tests.Support;
using AStar = Zephran.Game.Pathfinding.Pathfinding;

namespace Zephran.Game.Tests.Pathfinding;

/// <summary>
/// The search keeps its working state in the nodes and its buffers between searches, so its answers depend on the
/// searches before. These tests run the same history through the search and through a plain search that makes a
/// fresh heap, neighbour lists and closed set every time (the way the game searched first), each on its own copy of
/// the board, and require exactly the same waypoints from every search.
/// </summary>
public class SearchHistoryTests
{
    /// <summary>The first, allocating search, kept as the yardstick.</summary>
    private static PathResult PlainSearch(HexGrid grid, Vector3 from, Vector3 to, bool ignoreUnwalkable)
    {
        Node startNode = grid.GetNodeFromWorldPoint(from);
        Node targetNode = grid.GetNodeFromWorldPoint(to);
        bool ok = false;
        if (ignoreUnwalkable || (startNode.walkable && targetNode.walkable))
        {
            var open = new Heap<Node>(grid.MaxSize);
            var closed = new HashSet<Node>();
            open.Add(startNode);
            while (open.Count > 0)
            {
                Node current = open.RemoveFirst();
                closed.Add(current);
                if (current == targetNode)
                {
                    ok = true;
                    break;
                }
                foreach (Node nb in grid.GetNeighbours(current))
                {
                    if ((!ignoreUnwalkable && !nb.walkable) || closed.Contains(nb)) continue;
                    float cost = current.gCost + Distance(current, nb) + nb.movementPenalty;
                    bool inOpen = open.Contains(nb);
                    if (cost < nb.gCost || !inOpen)
                    {
                        nb.gCost = cost;
                        nb.hCost = Distance(nb, targetNode);
                        nb.parent = current;
                        if (!inOpen) open.Add(nb);
                        else open.UpdateItem(nb);
                    }
                }
            }
        }
        if (!ok) return new PathResult(Array.Empty<Vector3>(), false, (_, _) => { });
        var path = new List<Node>();
        for (Node n = targetNode; n != startNode; n = n.parent!) path.Add(n);
        path.Add(startNode);
        var waypoints = new List<Vector3>();
        Vector2 old = Vector2.Zero;
        for (int i = 1; i < path.Count; i++)
        {
            Vector2 dir = new(path[i - 1].gridX - path[i].gridX, path[i - 1].gridY - path[i].gridY);
            if (dir != old) waypoints.Add(path[i - 1].worldPosition);
            old = dir;
        }
        Vector3[] result = waypoints.ToArray();
        Array.Reverse(result);
        return new PathResult(result, true, (_, _) => { });
    }

    private static float Distance(Node a, Node b)
    {
        int dx = Math.Abs(a.gridX - b.gridX), dy = Math.Abs(a.gridY - b.gridY);
        float hx = dx * 0.5f;
        return MathF.Sqrt(hx * hx + (float)dy * dy);
    }

    private static PathResult Search(HeadlessHost h, Vector3 from, Vector3 to, bool ignoreUnwalkable)
    {
        PathResult got = default;
        h.With(() => h.Get<AStar>("Grid").FindPath(new PathRequest(from, to, (_, _) => { }), r => got = r, ignoreUnwalkable));
        return got;
    }

    private static void SameHistory(HeadlessHost game, HeadlessHost plain, IEnumerable<(Vector3 From, Vector3 To, bool Ignore)> history)
    {
        HexGrid plainGrid = plain.Get<HexGrid>("Grid");
        int k = 0;
        foreach ((Vector3 from, Vector3 to, bool ignore) in history)
        {
            PathResult expected = PlainSearch(plainGrid, from, to, ignore);
            PathResult actual = Search(game, from, to, ignore);
            Assert.True(expected.success == actual.success, $"search {k} from {from} to {to}: success {actual.success}, expected {expected.success}");
            Assert.True(expected.path.SequenceEqual(actual.path), $"search {k} from {from} to {to}: waypoints differ");
            k++;
        }
        Assert.True(k > 0);
    }

    [Fact]
    public void OnTheOpenBoard_TheExampleRoutesComeOutAsBefore_ForwardsAndBackwardsAndRepeated()
    {
        using HeadlessHost game = BoardFixture.Host(), plain = BoardFixture.Host();
        var routes = PathfindingTests.Routes.Select(r => ((int)r[0], (int)r[1], (int)r[2], (int)r[3])).ToList();
        IEnumerable<(Vector3, Vector3, bool)> History()
        {
            for (int round = 0; round < 2; round++)
                foreach ((int sx, int sy, int tx, int ty) in routes)
                {
                    yield return (BoardFixture.CellCentre(sx, sy), BoardFixture.CellCentre(tx, ty), false);
                    yield return (BoardFixture.CellCentre(tx, ty), BoardFixture.CellCentre(sx, sy), round == 1);
                }
        }
        SameHistory(game, plain, History());
    }

    [Theory]
    [InlineData("02 Level_01")]
    [InlineData("02 Level_03")]
    public void OnAShippedLevel_CornersAndRandomPairsComeOutAsBefore(string scene)
    {
        using HeadlessHost game = ContentScene.Load(scene), plain = ContentScene.Load(scene);
        HexGrid grid = game.Get<HexGrid>("Grid");
        var cells = new List<Vector3>();
        var walkable = new List<Vector3>();
        for (int x = 0; x < grid.GridSizeX; x++)
            for (int y = 0; y < grid.GridSizeY; y++)
            {
                cells.Add(grid.NodeAt(x, y).worldPosition);
                if (grid.NodeAt(x, y).walkable && HexRings.Distance(x - 11, y - 11) <= 10) walkable.Add(grid.NodeAt(x, y).worldPosition);
            }
        uint seed = 2463534242;
        int Pick(int n)
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            return (int)(seed % (uint)n);
        }
        IEnumerable<(Vector3, Vector3, bool)> History()
        {
            // The designed board's left and right corners, both ways, then pairs of walkable cells, then any cells
            // (rocks and water too), with and without unwalkable cells ignored, and points off the board.
            Vector3 left = grid.NodeAt(1, 11).worldPosition, right = grid.NodeAt(21, 11).worldPosition;
            yield return (left, right, false);
            yield return (right, left, false);
            for (int i = 0; i < 64; i++) yield return (walkable[Pick(walkable.Count)], walkable[Pick(walkable.Count)], false);
            for (int i = 0; i < 64; i++) yield return (cells[Pick(cells.Count)], cells[Pick(cells.Count)], Pick(2) == 0);
            yield return (new Vector3(-5f, 0f, -5f), new Vector3(60f, 0f, 40f), true);
            yield return (left, right, false);
        }
        SameHistory(game, plain, History());
    }

    [Fact]
    public void CellsChangedAfterTheBoardIsBuilt_AreSearchedAsTheyNowStand()
    {
        using HeadlessHost game = BoardFixture.Host(), plain = BoardFixture.Host();
        HexGrid gameGrid = game.Grid(), plainGrid = plain.Grid();
        (int X, int Y) from = (3, 6), to = (14, 7);
        // Between searches, on both boards alike: a wall with a gap, then a costly strip along it, then the wall
        // taken down again with the strip left.
        var changes = new List<Action<HexGrid>>
        {
            _ => { },
            g => { for (int y = 2; y < 14; y++) if (y != 9) g.NodeAt(8, y).walkable = false; },
            g => { for (int y = 0; y < 16; y++) g.NodeAt(9, y).movementPenalty = 5; },
            g => { for (int y = 2; y < 14; y++) g.NodeAt(8, y).walkable = true; },
        };
        var routes = new List<Vector3[]>();
        int k = 0;
        foreach (Action<HexGrid> change in changes)
        {
            change(gameGrid);
            change(plainGrid);
            Vector3 f = BoardFixture.CellCentre(from.X, from.Y), t = BoardFixture.CellCentre(to.X, to.Y);
            PathResult expected = PlainSearch(plainGrid, f, t, false);
            PathResult actual = Search(game, f, t, false);
            Assert.True(expected.success && actual.success, $"change {k}: no route");
            Assert.True(expected.path.SequenceEqual(actual.path), $"change {k}: waypoints differ");
            Assert.True(NodeState(plainGrid) == NodeState(gameGrid), $"change {k}: the nodes differ");
            routes.Add(actual.path);
            k++;
        }
        // Each change did move the route, so the search read the cells as changed.
        for (int i = 1; i < routes.Count; i++) Assert.False(routes[i].SequenceEqual(routes[i - 1]), $"change {i} left the route as it was: {string.Join(" ", routes[i])}");
    }

    /// <summary>Every node's costs and parent, to compare two boards after the same history.</summary>
    private static string NodeState(HexGrid grid)
    {
        var b = new System.Text.StringBuilder();
        for (int x = 0; x < grid.GridSizeX; x++)
            for (int y = 0; y < grid.GridSizeY; y++)
            {
                Node n = grid.NodeAt(x, y);
                b.Append(BitConverter.SingleToUInt32Bits(n.gCost)).Append(',').Append(BitConverter.SingleToUInt32Bits(n.hCost))
                    .Append(',').Append(n.parent is null ? "-" : $"{n.parent.gridX}:{n.parent.gridY}").Append(' ');
            }
        return b.ToString();
    }

    [Fact]
    public void RequestsThatRepeatTheSearchJustMade_GetItsRoute_AndLeaveTheNodesAsSearchingAgainWould()
    {
        // A wall with a gap, so routes bend and searches reach far.
        GameObject[] Wall() => Enumerable.Range(2, 12).Where(i => i != 9).Select(i => BoardFixture.Obstacle(8, i)).ToArray();
        using HeadlessHost game = BoardFixture.Host(Wall()), plain = BoardFixture.Host(Wall());
        HexGrid gameGrid = game.Grid(), plainGrid = plain.Grid();
        (int, int) a = (3, 6), b = (4, 6), target = (14, 7), rock = (8, 5);
        // A crowd's frame: several asking from one cell in a row, a neighbour in between, the same cell again (its
        // cost now left by the neighbour's search), the same pair with unwalkable cells ignored and not, a blocked
        // target asked twice, a cell asking for itself twice, and the reverse of a pair right after it.
        var asks = new List<((int X, int Y) From, (int X, int Y) To, bool Ignore)>
        {
            (a, target, false), (a, target, false), (a, target, false),
            (b, target, false), (a, target, false), (a, target, false),
            (a, target, true), (a, target, true), (a, target, false),
            (a, rock, false), (a, rock, false), (rock, target, true), (rock, target, true),
            (target, target, false), (target, target, false),
            (b, a, false), (b, a, false), (a, b, false),
        };
        int k = 0;
        foreach (((int X, int Y) from, (int X, int Y) to, bool ignore) in asks)
        {
            Vector3 f = BoardFixture.CellCentre(from.X, from.Y), t = BoardFixture.CellCentre(to.X, to.Y);
            PathResult expected = PlainSearch(plainGrid, f, t, ignore);
            Vector3[]? got = null;
            bool ok = false;
            game.With(() => PathRequestManager.RequestPath(new PathRequest(f, t, (p, s) => (got, ok) = (p, s)), ignore));
            Assert.True(NodeState(plainGrid) == NodeState(gameGrid), $"ask {k} {from}->{to}: the nodes differ");
            game.Step();
            Assert.True(got is not null, $"ask {k}: no answer");
            Assert.True(expected.success == ok, $"ask {k} {from}->{to}: success {ok}, expected {expected.success}");
            Assert.True(expected.path.SequenceEqual(got!), $"ask {k} {from}->{to}: waypoints differ");
            k++;
        }
    }
}
