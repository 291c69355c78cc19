using System.Numerics;
using Zephran.Game.Board;

namespace Zephran.Bench.Pathfinding;

/// <summary>
/// The game's search with one thing changed, for comparison: its open set is a flat array of slots scanned for the
/// best entry on every step, where the game keeps a binary heap. Everything else is the game's: the grid's flat
/// tables (facts, search cells with their stamps, neighbour slots and step costs, the heuristic's cost table), the
/// same tie rule, and the same walk back from the target and simplification into waypoints. Nothing is allocated
/// per search once the buffers have grown to the grid.
/// </summary>
public sealed class ReferenceAStar
{
    private readonly HexGrid grid;
    private readonly int[] open;
    private readonly int[] path;
    private readonly Vector3[] waypoints;

    public ReferenceAStar(HexGrid grid)
    {
        this.grid = grid;
        open = new int[grid.MaxSize];
        path = new int[grid.MaxSize];
        waypoints = new Vector3[grid.MaxSize];
    }

    /// <summary>How many waypoints the last route simplified to.</summary>
    public int WaypointCount { get; private set; }

    /// <summary>The cost of the cheapest route, or −1 when there is none.</summary>
    public float FindPath(Vector3 from, Vector3 to)
    {
        Node startNode = grid.GetNodeFromWorldPoint(from);
        Node targetNode = grid.GetNodeFromWorldPoint(to);
        WaypointCount = 0;
        if (!startNode.walkable || !targetNode.walkable) return -1f;
        int start = startNode.slot, target = targetNode.slot;

        NodeStore store = grid.Store;
        NodeFacts[] facts = store.facts;
        SearchCell[] cells = store.cells;
        int[] neighbourStart = grid.NeighbourStart, neighbourSlots = grid.NeighbourSlots;
        float[] neighbourCosts = grid.NeighbourCosts, costTable = grid.CostTable;
        int stride = grid.CostStride;
        int targetX = facts[target].x, targetY = facts[target].y;

        int queued = grid.NextSearchStamp(), closed = queued + 1;
        ref SearchCell startCell = ref cells[start];
        startCell.g = 0f;
        startCell.h = costTable[Math.Abs(facts[start].x - targetX) * stride + Math.Abs(facts[start].y - targetY)];
        startCell.mark = queued;
        open[0] = start;
        int count = 1;

        while (count > 0)
        {
            int bestAt = 0;
            ref SearchCell best = ref cells[open[0]];
            for (int i = 1; i < count; i++)
            {
                ref SearchCell c = ref cells[open[i]];
                float total = c.g + c.h, bestTotal = best.g + best.h;
                if (total < bestTotal || (total == bestTotal && c.h < best.h))
                {
                    bestAt = i;
                    best = ref c;
                }
            }
            int current = open[bestAt];
            open[bestAt] = open[--count];
            ref SearchCell currentCell = ref cells[current];
            currentCell.mark = closed;
            if (current == target)
            {
                Retrace(store, start, target);
                return currentCell.g;
            }

            float currentCost = currentCell.g;
            int end = neighbourStart[current + 1];
            for (int k = neighbourStart[current]; k < end; k++)
            {
                int neighbour = neighbourSlots[k];
                ref NodeFacts fact = ref facts[neighbour];
                if (!fact.walkable) continue;
                ref SearchCell cell = ref cells[neighbour];
                int mark = cell.mark;
                if (mark == closed) continue;
                float cost = currentCost + neighbourCosts[k] + fact.penalty;
                if (mark != queued)
                {
                    cell.mark = queued;
                    cell.g = cost;
                    cell.h = costTable[Math.Abs(fact.x - targetX) * stride + Math.Abs(fact.y - targetY)];
                    cell.parent = current + 1;
                    open[count++] = neighbour;
                }
                else if (cost < cell.g)
                {
                    cell.g = cost;
                    cell.parent = current + 1;
                }
            }
        }
        return -1f;
    }

    private void Retrace(NodeStore store, int start, int end)
    {
        SearchCell[] cells = store.cells;
        NodeFacts[] facts = store.facts;
        int length = 0;
        for (int current = end; current != start; current = cells[current].parent - 1) path[length++] = current;
        path[length++] = start;
        int n = 0, oldX = 0, oldY = 0;
        for (int i = 1; i < length; i++)
        {
            ref NodeFacts later = ref facts[path[i - 1]];
            ref NodeFacts earlier = ref facts[path[i]];
            int newX = later.x - earlier.x, newY = later.y - earlier.y;
            if (newX != oldX || newY != oldY) waypoints[n++] = store.nodes[path[i - 1]].worldPosition;
            oldX = newX;
            oldY = newY;
        }
        WaypointCount = n;
    }
}
