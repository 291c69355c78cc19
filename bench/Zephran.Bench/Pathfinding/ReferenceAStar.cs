using System.Numerics;
using Zephran.Game.Board;

namespace Zephran.Bench.Pathfinding;

/// <summary>
/// A plain A* for comparison: the open set is a list scanned for the best entry on every step. Everything else is
/// what the game's search uses (the grid's nodes and neighbour lists, a hash set for the closed set, the same step
/// costs, heuristic, penalties and tie rule), so the two differ only in how they keep the open set.
/// </summary>
public sealed class ReferenceAStar
{
    private readonly HexGrid grid;

    public ReferenceAStar(HexGrid grid) => this.grid = grid;

    /// <summary>The cost of the cheapest route, or −1 when there is none.</summary>
    public float FindPath(Vector3 from, Vector3 to)
    {
        Node start = grid.GetNodeFromWorldPoint(from);
        Node target = grid.GetNodeFromWorldPoint(to);
        if (!start.walkable || !target.walkable) return -1f;

        var open = new List<Node> { start };
        var closed = new HashSet<Node>();
        start.gCost = 0;
        start.hCost = Distance(start, target);

        while (open.Count > 0)
        {
            int bestAt = 0;
            for (int i = 1; i < open.Count; i++)
            {
                Node a = open[i], b = open[bestAt];
                if (a.fCost < b.fCost || (a.fCost == b.fCost && a.hCost < b.hCost)) bestAt = i;
            }
            Node current = open[bestAt];
            open.RemoveAt(bestAt);
            closed.Add(current);
            if (current == target) return target.gCost;

            foreach (Node nb in grid.GetNeighbours(current))
            {
                if (!nb.walkable || closed.Contains(nb)) continue;
                float cost = current.gCost + Distance(current, nb) + nb.movementPenalty;
                bool inOpen = open.Contains(nb);
                if (cost < nb.gCost || !inOpen)
                {
                    nb.gCost = cost;
                    nb.hCost = Distance(nb, target);
                    nb.parent = current;
                    if (!inOpen) open.Add(nb);
                }
            }
        }
        return -1f;
    }

    private static float Distance(Node a, Node b)
    {
        int dx = Math.Abs(a.gridX - b.gridX), dy = Math.Abs(a.gridY - b.gridY);
        float hx = dx * 0.5f;
        return MathF.Sqrt(hx * hx + (float)dy * dy);
    }
}
