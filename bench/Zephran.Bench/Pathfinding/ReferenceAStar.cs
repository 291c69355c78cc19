using System.Numerics;
using Zephran.Game.Board;

namespace Zephran.Bench.Pathfinding;

/// <summary>
/// A plain A* over a copy of the level's grid, for comparison: the open set is a list scanned for the best entry on
/// every step. Same neighbours, same step costs, heuristic and penalties as the game's search, same tie rule (lower
/// total, then lower heuristic), so both find routes of the same cost.
/// </summary>
public sealed class ReferenceAStar
{
    private readonly int sizeX;
    private readonly int sizeY;
    private readonly bool[] walkable;
    private readonly int[] penalty;
    private readonly int[][] neighbours;
    private readonly Vector3[] positions;

    private readonly float[] g;
    private readonly float[] h;
    private readonly int[] parent;
    private readonly bool[] closed;
    private readonly bool[] open;

    public ReferenceAStar(HexGrid grid)
    {
        sizeX = grid.GridSizeX;
        sizeY = grid.GridSizeY;
        int n = sizeX * sizeY;
        walkable = new bool[n];
        penalty = new int[n];
        positions = new Vector3[n];
        neighbours = new int[n][];
        for (int x = 0; x < sizeX; x++)
            for (int y = 0; y < sizeY; y++)
            {
                Node node = grid.NodeAt(x, y);
                int k = Index(x, y);
                walkable[k] = node.walkable;
                penalty[k] = node.movementPenalty;
                positions[k] = node.worldPosition;
                neighbours[k] = grid.GetNeighbours(node).Select(m => Index(m.gridX, m.gridY)).ToArray();
            }
        g = new float[n];
        h = new float[n];
        parent = new int[n];
        closed = new bool[n];
        open = new bool[n];
    }

    public int Index(int x, int y) => x * sizeY + y;
    public bool IsWalkable(int index) => walkable[index];

    /// <summary>The cost of the cheapest route, or −1 when there is none; <paramref name="waypoints"/> gets its turning points.</summary>
    public float FindPath(int start, int target, List<Vector3>? waypoints = null)
    {
        Array.Clear(closed);
        Array.Clear(open);
        var openList = new List<int> { start };
        open[start] = true;
        g[start] = 0;
        h[start] = Distance(start, target);
        parent[start] = -1;

        while (openList.Count > 0)
        {
            int bestAt = 0;
            for (int i = 1; i < openList.Count; i++)
            {
                int a = openList[i], b = openList[bestAt];
                float fa = g[a] + h[a], fb = g[b] + h[b];
                if (fa < fb || (fa == fb && h[a] < h[b])) bestAt = i;
            }
            int current = openList[bestAt];
            openList.RemoveAt(bestAt);
            open[current] = false;
            closed[current] = true;

            if (current == target)
            {
                if (waypoints is not null) Retrace(start, target, waypoints);
                return g[target];
            }

            foreach (int nb in neighbours[current])
            {
                if (!walkable[nb] || closed[nb]) continue;
                float cost = g[current] + Distance(current, nb) + penalty[nb];
                if (!open[nb] || cost < g[nb])
                {
                    g[nb] = cost;
                    h[nb] = Distance(nb, target);
                    parent[nb] = current;
                    if (!open[nb])
                    {
                        open[nb] = true;
                        openList.Add(nb);
                    }
                }
            }
        }
        return -1f;
    }

    private void Retrace(int start, int target, List<Vector3> waypoints)
    {
        waypoints.Clear();
        var cells = new List<int>();
        for (int c = target; c != start; c = parent[c]) cells.Add(c);
        cells.Add(start);
        Vector2 old = Vector2.Zero;
        for (int i = 1; i < cells.Count; i++)
        {
            Vector2 dir = new(cells[i - 1] / sizeY - cells[i] / sizeY, cells[i - 1] % sizeY - cells[i] % sizeY);
            if (dir != old) waypoints.Add(positions[cells[i - 1]]);
            old = dir;
        }
        waypoints.Reverse();
    }

    private float Distance(int a, int b)
    {
        int dx = Math.Abs(a / sizeY - b / sizeY), dy = Math.Abs(a % sizeY - b % sizeY);
        float hx = dx * 0.5f;
        return MathF.Sqrt(hx * hx + (float)dy * dy);
    }
}
