using System.Numerics;
using QuikGraph;
using QuikGraph.Algorithms.ShortestPath;
using Zephran.Game.Board;

namespace Zephran.Bench.Pathfinding;

/// <summary>
/// QuikGraph's A* over the same cells, set up as its users would for a grid: integer vertices (the cell's slot), an
/// edge to each walkable neighbour, the edge's cost (the game's step cost plus the penalty of the cell entered) and
/// the game's heuristic read from flat arrays by slot. The graph and the algorithm are built once and reused; a search
/// stops as soon as the target is taken from the open set.
/// </summary>
public sealed class QuikGraphAStar
{
    private readonly HexGrid grid;
    private readonly AStarShortestPathAlgorithm<int, Edge<int>> algorithm;
    private readonly int[] xs, ys;
    private readonly float[] penalties;
    private int target;

    public QuikGraphAStar(HexGrid grid)
    {
        this.grid = grid;
        int n = grid.MaxSize;
        xs = new int[n];
        ys = new int[n];
        penalties = new float[n];
        var graph = new AdjacencyGraph<int, Edge<int>>();
        for (int x = 0; x < grid.GridSizeX; x++)
            for (int y = 0; y < grid.GridSizeY; y++)
            {
                Node node = grid.NodeAt(x, y);
                xs[node.slot] = x;
                ys[node.slot] = y;
                penalties[node.slot] = node.movementPenalty;
                if (node.walkable) graph.AddVertex(node.slot);
            }
        for (int x = 0; x < grid.GridSizeX; x++)
            for (int y = 0; y < grid.GridSizeY; y++)
            {
                Node node = grid.NodeAt(x, y);
                if (!node.walkable) continue;
                foreach (Node nb in grid.GetNeighbours(node))
                    if (nb.walkable) graph.AddEdge(new Edge<int>(node.slot, nb.slot));
            }
        algorithm = new AStarShortestPathAlgorithm<int, Edge<int>>(graph,
            e => Distance(e.Source, e.Target) + penalties[e.Target],
            v => Distance(v, target));
        algorithm.ExamineVertex += v =>
        {
            if (v == target) algorithm.Abort();
        };
    }

    /// <summary>The cost of the cheapest route, or −1 when there is none.</summary>
    public float FindPath(Vector3 from, Vector3 to)
    {
        Node start = grid.GetNodeFromWorldPoint(from);
        Node goal = grid.GetNodeFromWorldPoint(to);
        if (!start.walkable || !goal.walkable) return -1f;
        target = goal.slot;
        algorithm.Compute(start.slot);
        return algorithm.TryGetDistance(target, out double d) && d < double.MaxValue ? (float)d : -1f;
    }

    private double Distance(int a, int b)
    {
        int dx = Math.Abs(xs[a] - xs[b]), dy = Math.Abs(ys[a] - ys[b]);
        float hx = dx * 0.5f;
        return MathF.Sqrt(hx * hx + (float)dy * dy);
    }
}
