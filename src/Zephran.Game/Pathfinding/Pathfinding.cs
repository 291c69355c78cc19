using Zephran.Game.Board;

namespace Zephran.Game.Pathfinding;

/// <summary>
/// A* over the hex grid. A search runs to its end inside <see cref="FindPath"/> and answers through the callback
/// before returning. The working costs live in the grid's search cells (what each node's costs read) and are not
/// reset between searches: a search only overwrites the cells it reaches, and costs are counted from whatever the
/// start cell last held.
/// Searches run often (every chasing enemy re-paths as its target moves), so nothing is allocated but the answer:
/// neighbours and step costs come from the grid's tables, the closed set and the open heap's membership are marks in
/// the cells, and the open heap and the retrace buffers are kept from one search to the next; a mover that keeps its
/// own route arrays gets its answer in one. The search reads only flat tables indexed by slot, small enough to stay
/// in the processor's nearest cache while a crowd re-paths.
/// </summary>
public sealed class Pathfinding : Component
{
    private HexGrid grid;
    private OpenSet? openSet;
    // The last route, simplified, from the target back to the start: waypointCount entries of waypointBuffer.
    private int[] pathBuffer = Array.Empty<int>();
    private Vector3[] waypointBuffer = Array.Empty<Vector3>();
    [Zephran.Engine.Replays.NotPartOfRun] private int waypointCount;

    public override void Awake()
    {
        grid = GetComponent<HexGrid>()!;
    }

    // What the last search was asked and whether it got there; its route stays in waypointBuffer. Like the grid's
    // search stamp, this is the search's own bookkeeping, not part of what a run shows, so a replay's fingerprint
    // leaves it out: answering a repeat from the last search must not make a run look different.
    private Node? lastStart, lastTarget;
    [Zephran.Engine.Replays.NotPartOfRun] private float lastStartCost;
    [Zephran.Engine.Replays.NotPartOfRun] private bool lastIgnoreUnwalkable, lastSuccess;
    // The grid's search stamp after the last search; another stamp means someone has searched the grid since.
    [Zephran.Engine.Replays.NotPartOfRun] private int lastStamp = -1;

    public void FindPath(PathRequest request, Action<PathResult> callback, bool ignoreUnwalkable) =>
        Search(request, callback, ignoreUnwalkable, mayRepeat: false);

    /// <summary>
    /// Answers as <see cref="FindPath"/> does, but a request that only repeats the search made just before it is
    /// answered from that search. A crowd standing on one cell asks this many times in a frame. A search's route,
    /// and everything it leaves in the nodes, follow from its start and target cells, the cost the start node holds,
    /// and whether unwalkable cells are ignored: every other node it reaches is overwritten on first reach, the start
    /// is closed before anything could change it, and the closed stamps only ever mean "closed in this search". So
    /// when these four match the last search's and no search has run on the grid since (nothing else writes the
    /// nodes' costs), searching again would find the same route and write the same values into the same nodes; the
    /// answer is copied instead.
    /// </summary>
    public void FindPathOrRepeat(PathRequest request, Action<PathResult> callback, bool ignoreUnwalkable) =>
        Search(request, callback, ignoreUnwalkable, mayRepeat: true);

    private void Search(PathRequest request, Action<PathResult> callback, bool ignoreUnwalkable, bool mayRepeat)
    {
        Vector3[] waypoints = Array.Empty<Vector3>();
        bool pathSuccess = false;

        Node startNode = grid.GetNodeFromWorldPoint(request.pathStart);
        Node targetNode = grid.GetNodeFromWorldPoint(request.pathEnd);

        if (mayRepeat && lastStamp == grid.LatestSearchStamp && ReferenceEquals(startNode, lastStart) && ReferenceEquals(targetNode, lastTarget)
            && ignoreUnwalkable == lastIgnoreUnwalkable
            && BitConverter.SingleToUInt32Bits(startNode.gCost) == BitConverter.SingleToUInt32Bits(lastStartCost))
        {
            if (lastSuccess) waypoints = Answer(request.buffers);
            callback(new PathResult(waypoints, lastSuccess, request.callback));
            return;
        }
        lastStart = startNode;
        lastTarget = targetNode;
        lastStartCost = startNode.gCost;
        lastIgnoreUnwalkable = ignoreUnwalkable;
        lastSuccess = false;
        waypointCount = 0;

        if (ignoreUnwalkable || (startNode.walkable && targetNode.walkable))
        {
            if (openSet is null || openSet.Capacity < grid.MaxSize) openSet = new OpenSet(grid.MaxSize);
            pathSuccess = Run(openSet, startNode.slot, targetNode.slot, ignoreUnwalkable);
        }

        if (pathSuccess) waypoints = RetracePath(startNode.slot, targetNode.slot, request.buffers);
        lastSuccess = pathSuccess;
        lastStamp = grid.LatestSearchStamp;
        callback(new PathResult(waypoints, pathSuccess, request.callback));
    }

    /// <summary>The search itself, from slot <paramref name="start"/> until <paramref name="target"/> is closed or
    /// nothing is left open; it leaves its costs and parents in the grid's cells.</summary>
    private bool Run(OpenSet open, int start, int target, bool ignoreUnwalkable)
    {
        NodeStore store = grid.Store;
        NodeFacts[] facts = store.facts;
        SearchCell[] cells = store.cells;
        int[] neighbourStart = grid.NeighbourStart, neighbourSlots = grid.NeighbourSlots;
        float[] neighbourCosts = grid.NeighbourCosts, costTable = grid.CostTable;
        int stride = grid.CostStride;
        int targetX = facts[target].x, targetY = facts[target].y;

        open.Clear();
        int queued = grid.NextSearchStamp(), closed = queued + 1;
        ref SearchCell startCell = ref cells[start];
        startCell.mark = queued;
        open.Add(start, startCell.g + startCell.h, startCell.h);

        while (open.Count > 0)
        {
            int current = open.RemoveFirst();
            ref SearchCell currentCell = ref cells[current];
            currentCell.mark = closed;
            if (current == target) return true;

            float currentCost = currentCell.g;
            int end = neighbourStart[current + 1];
            for (int k = neighbourStart[current]; k < end; k++)
            {
                int neighbour = neighbourSlots[k];
                ref NodeFacts fact = ref facts[neighbour];
                if (!ignoreUnwalkable && !fact.walkable) continue;
                ref SearchCell cell = ref cells[neighbour];
                int mark = cell.mark;
                if (mark == closed) continue;

                float newMovementCostToNeighbour = currentCost + neighbourCosts[k] + fact.penalty;
                if (mark != queued)
                {
                    cell.mark = queued;
                    cell.g = newMovementCostToNeighbour;
                    cell.h = costTable[Math.Abs(fact.x - targetX) * stride + Math.Abs(fact.y - targetY)];
                    cell.parent = current + 1;
                    open.Add(neighbour, newMovementCostToNeighbour + cell.h, cell.h);
                }
                else if (newMovementCostToNeighbour < cell.g)
                {
                    // Same target, so the same heuristic as when it was queued.
                    cell.g = newMovementCostToNeighbour;
                    cell.parent = current + 1;
                    open.Raise(neighbour, newMovementCostToNeighbour + cell.h);
                }
            }
        }
        return false;
    }

    private Vector3[] RetracePath(int start, int end, RouteBuffers? buffers)
    {
        NodeStore store = grid.Store;
        SearchCell[] cells = store.cells;
        if (pathBuffer.Length < cells.Length) pathBuffer = new int[cells.Length];
        int[] path = pathBuffer;
        int length = 0;
        for (int current = end; current != start; current = cells[current].parent - 1) path[length++] = current;
        path[length++] = start;
        SimplifyPath(store, path, length);
        return Answer(buffers);
    }

    /// <summary>The last search's route as a new array (or one of the mover's own).</summary>
    private Vector3[] Answer(RouteBuffers? buffers)
    {
        int count = waypointCount;
        if (count == 0) return Array.Empty<Vector3>();
        // The simplified list runs from the target back; the answer runs from the start.
        Vector3[] waypoints = buffers?.Route(count) ?? new Vector3[count];
        for (int i = 0; i < waypoints.Length; i++) waypoints[i] = waypointBuffer[count - 1 - i];
        return waypoints;
    }

    /// <summary>Keeps only the cells where the route changes direction (walking from the target back to the start),
    /// so a straight run becomes its far end.</summary>
    private void SimplifyPath(NodeStore store, int[] path, int length)
    {
        if (waypointBuffer.Length < length) waypointBuffer = new Vector3[Math.Max(length, store.cells.Length)];
        NodeFacts[] facts = store.facts;
        int count = 0;
        int oldX = 0, oldY = 0;
        for (int i = 1; i < length; i++)
        {
            ref NodeFacts later = ref facts[path[i - 1]];
            ref NodeFacts earlier = ref facts[path[i]];
            int newX = later.x - earlier.x, newY = later.y - earlier.y;
            if (newX != oldX || newY != oldY) waypointBuffer[count++] = store.nodes[path[i - 1]].worldPosition;
            oldX = newX;
            oldY = newY;
        }
        waypointCount = count;
    }

    /// <summary>
    /// The open set: the same binary heap and the same order as <see cref="Heap{T}"/> over nodes (lower total first,
    /// then lower heuristic; equals never pass each other), over slots, each entry carrying the total and heuristic it
    /// is ordered by, so sifting reads nothing outside its own array.
    /// </summary>
    private sealed class OpenSet(int capacity)
    {
        private struct Entry
        {
            public float total;
            public float h;
            public int slot;
        }

        private readonly Entry[] items = new Entry[capacity];
        // Where each slot sits in items while it is queued.
        private readonly int[] index = new int[capacity];
        private int count;

        public int Capacity => items.Length;
        public int Count => count;

        public void Clear() => count = 0;

        public void Add(int slot, float total, float h)
        {
            SortUp(new Entry { total = total, h = h, slot = slot }, count);
            count++;
        }

        public int RemoveFirst()
        {
            int first = items[0].slot;
            count--;
            if (count > 0) SortDown(items[count]);
            return first;
        }

        /// <summary>A queued slot's total fell (its heuristic is unchanged); it only ever moves up.</summary>
        public void Raise(int slot, float total)
        {
            int at = index[slot];
            Entry e = items[at];
            e.total = total;
            SortUp(e, at);
        }

        /// <summary>Whether <paramref name="a"/> is searched before <paramref name="b"/>: lower total, then lower
        /// heuristic; equals are not, so neither passes the other.</summary>
        private static bool Before(in Entry a, in Entry b) => a.total != b.total ? a.total < b.total : a.h < b.h;

        // Both sifts move the entry along its path with a hole instead of swapping at each level: the same comparisons
        // and the same final arrangement as swapping, with half the writes. SortDown starts from the top.
        private void SortDown(Entry item)
        {
            Entry[] a = items;
            int n = count;
            int at = 0;
            while (true)
            {
                int left = at * 2 + 1;
                if (left >= n) break;
                int right = left + 1;
                int swapIndex = left;
                Entry child = a[left];
                if (right < n)
                {
                    Entry r = a[right];
                    if (Before(r, child))
                    {
                        swapIndex = right;
                        child = r;
                    }
                }
                if (!Before(child, item)) break;
                a[at] = child;
                index[child.slot] = at;
                at = swapIndex;
            }
            a[at] = item;
            index[item.slot] = at;
        }

        private void SortUp(Entry item, int at)
        {
            Entry[] a = items;
            while (at > 0)
            {
                int parentIndex = (at - 1) / 2;
                Entry parent = a[parentIndex];
                if (!Before(item, parent)) break;
                a[at] = parent;
                index[parent.slot] = at;
                at = parentIndex;
            }
            a[at] = item;
            index[item.slot] = at;
        }
    }
}
