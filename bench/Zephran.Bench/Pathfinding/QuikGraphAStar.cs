using System.Numerics;
using QuikGraph;
using QuikGraph.Algorithms.ShortestPath;
using Zephran.Game.Board;

namespace Zephran.Bench.Pathfinding;

/// <summary>
/// QuikGraph's A* over the same cells: one vertex per walkable cell, an edge to each walkable neighbour costing the
/// game's step cost plus the penalty of the cell entered, and the game's heuristic. The graph and the algorithm are
/// built once and reused; a search stops as soon as the target is taken from the open set.
/// </summary>
public sealed class QuikGraphAStar
{
    private readonly HexGrid grid;
    private readonly AStarShortestPathAlgorithm<Node, Edge<Node>> algorithm;
    private Node target = null!;

    public QuikGraphAStar(HexGrid grid)
    {
        this.grid = grid;
        var graph = new AdjacencyGraph<Node, Edge<Node>>();
        for (int x = 0; x < grid.GridSizeX; x++)
            for (int y = 0; y < grid.GridSizeY; y++)
                if (grid.NodeAt(x, y).walkable) graph.AddVertex(grid.NodeAt(x, y));
        foreach (Node n in graph.Vertices)
            foreach (Node nb in grid.GetNeighbours(n))
                if (nb.walkable) graph.AddEdge(new Edge<Node>(n, nb));
        algorithm = new AStarShortestPathAlgorithm<Node, Edge<Node>>(graph,
            e => Distance(e.Source, e.Target) + e.Target.movementPenalty,
            v => Distance(v, target));
        algorithm.ExamineVertex += v =>
        {
            if (ReferenceEquals(v, target)) algorithm.Abort();
        };
    }

    /// <summary>The cost of the cheapest route, or −1 when there is none.</summary>
    public float FindPath(Vector3 from, Vector3 to)
    {
        Node start = grid.GetNodeFromWorldPoint(from);
        target = grid.GetNodeFromWorldPoint(to);
        if (!start.walkable || !target.walkable) return -1f;
        algorithm.Compute(start);
        return algorithm.TryGetDistance(target, out double d) && d < double.MaxValue ? (float)d : -1f;
    }

    private static double Distance(Node a, Node b)
    {
        int dx = Math.Abs(a.gridX - b.gridX), dy = Math.Abs(a.gridY - b.gridY);
        float hx = dx * 0.5f;
        return MathF.Sqrt(hx * hx + (float)dy * dy);
    }
}
