using Zephran.Game.Board;

namespace Zephran.Game.Pathfinding;

/// <summary>
/// A* over the hex grid. A search runs to its end inside <see cref="FindPath"/> and answers through the callback
/// before returning. The working costs live in the grid's nodes and are not reset between searches: a search only
/// overwrites the nodes it reaches, and costs are counted from whatever the start node last held.
/// Searches run often (every chasing enemy re-paths as its target moves), so nothing is allocated but the answer:
/// neighbours and step costs come from the grid, the closed set and the open heap's membership are stamps on the
/// nodes, and the open heap and the retrace buffers are kept from one search to the next; a mover that keeps its own
/// route arrays gets its answer in one.
/// </summary>
public sealed class Pathfinding : Component
{
    private HexGrid grid;
    private NodeHeap? openSet;
    private readonly List<Node> pathBuffer = new();
    private readonly List<Vector3> waypointBuffer = new();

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

        if (ignoreUnwalkable || (startNode.walkable && targetNode.walkable))
        {
            if (openSet is null || openSet.Capacity < grid.MaxSize) openSet = new NodeHeap(grid.MaxSize);
            NodeHeap open = openSet;
            open.Clear();
            int closed = grid.NextSearchStamp();
            startNode.openStamp = closed;
            open.Add(startNode);

            while (open.Count > 0)
            {
                Node currentNode = open.RemoveFirst();
                currentNode.closedStamp = closed;

                if (currentNode == targetNode)
                {
                    pathSuccess = true;
                    break;
                }

                Node[] neighbours = currentNode.neighbours;
                float[] stepCosts = currentNode.stepCosts;
                for (int k = 0; k < neighbours.Length; k++)
                {
                    Node neighbour = neighbours[k];
                    if ((!ignoreUnwalkable && !neighbour.walkable) || neighbour.closedStamp == closed) continue;

                    float newMovementCostToNeighbour = currentNode.gCost + stepCosts[k] + neighbour.movementPenalty;
                    if (neighbour.openStamp != closed)
                    {
                        neighbour.openStamp = closed;
                        neighbour.gCost = newMovementCostToNeighbour;
                        neighbour.hCost = grid.CostBetween(neighbour, targetNode);
                        neighbour.parent = currentNode;
                        open.Add(neighbour);
                    }
                    else if (newMovementCostToNeighbour < neighbour.gCost)
                    {
                        // Same target, so the same heuristic as when it was queued.
                        neighbour.gCost = newMovementCostToNeighbour;
                        neighbour.parent = currentNode;
                        open.UpdateItem(neighbour);
                    }
                }
            }
        }

        if (pathSuccess) waypoints = RetracePath(startNode, targetNode, request.buffers);
        lastSuccess = pathSuccess;
        lastStamp = grid.LatestSearchStamp;
        callback(new PathResult(waypoints, pathSuccess, request.callback));
    }

    private Vector3[] RetracePath(Node startNode, Node endNode, RouteBuffers? buffers)
    {
        List<Node> path = pathBuffer;
        path.Clear();
        Node currentNode = endNode;
        while (currentNode != startNode)
        {
            path.Add(currentNode);
            currentNode = currentNode.parent!;
        }
        path.Add(startNode);
        SimplifyPath(path, waypointBuffer);
        return Answer(buffers);
    }

    /// <summary>The last search's route as a new array (or one of the mover's own).</summary>
    private Vector3[] Answer(RouteBuffers? buffers)
    {
        if (waypointBuffer.Count == 0) return Array.Empty<Vector3>();
        // The simplified list runs from the target back; the answer runs from the start.
        Vector3[] waypoints = buffers?.Route(waypointBuffer.Count) ?? new Vector3[waypointBuffer.Count];
        for (int i = 0; i < waypoints.Length; i++) waypoints[i] = waypointBuffer[waypoints.Length - 1 - i];
        return waypoints;
    }

    /// <summary>Keeps only the cells where the route changes direction (walking from the target back to the start),
    /// so a straight run becomes its far end.</summary>
    private static void SimplifyPath(List<Node> path, List<Vector3> waypoints)
    {
        waypoints.Clear();
        Vector2 directionOld = Vector2.Zero;
        for (int i = 1; i < path.Count; i++)
        {
            Vector2 directionNew = new(path[i - 1].gridX - path[i].gridX, path[i - 1].gridY - path[i].gridY);
            if (directionNew != directionOld) waypoints.Add(path[i - 1].worldPosition);
            directionOld = directionNew;
        }
    }

    /// <summary>
    /// The open set: the same binary heap and the same order as <see cref="Heap{T}"/> over nodes (lower total first,
    /// then lower heuristic; equals never pass each other), written out for nodes so the search's innermost loop makes
    /// no interface calls.
    /// </summary>
    private sealed class NodeHeap(int capacity)
    {
        private readonly Node[] items = new Node[capacity];
        private int count;

        public int Capacity => items.Length;
        public int Count => count;

        public void Clear() => count = 0;

        public void Add(Node item)
        {
            item.queuedTotal = item.gCost + item.hCost;
            item.HeapIndex = count;
            items[count] = item;
            SortUp(item);
            count++;
        }

        public Node RemoveFirst()
        {
            Node first = items[0];
            count--;
            items[0] = items[count];
            items[0].HeapIndex = 0;
            SortDown(items[0]);
            return first;
        }

        public void UpdateItem(Node item)
        {
            item.queuedTotal = item.gCost + item.hCost;
            SortUp(item);
        }

        // Both sifts move the item along its path with a hole instead of swapping at each level: the same comparisons
        // and the same final arrangement as swapping, with half the writes.
        private void SortDown(Node item)
        {
            Node[] a = items;
            int n = count;
            int index = item.HeapIndex;
            float f = item.queuedTotal, h = item.hCost;
            while (true)
            {
                int left = index * 2 + 1;
                if (left >= n) break;
                int right = left + 1;
                int swapIndex = left;
                Node child = a[left];
                if (right < n)
                {
                    Node r = a[right];
                    if (r.queuedTotal != child.queuedTotal ? r.queuedTotal < child.queuedTotal : r.hCost < child.hCost)
                    {
                        swapIndex = right;
                        child = r;
                    }
                }
                if (!(child.queuedTotal != f ? child.queuedTotal < f : child.hCost < h)) break;
                a[index] = child;
                child.HeapIndex = index;
                index = swapIndex;
            }
            a[index] = item;
            item.HeapIndex = index;
        }

        private void SortUp(Node item)
        {
            Node[] a = items;
            int index = item.HeapIndex;
            float f = item.queuedTotal, h = item.hCost;
            while (index > 0)
            {
                int parentIndex = (index - 1) / 2;
                Node parent = a[parentIndex];
                if (!(f != parent.queuedTotal ? f < parent.queuedTotal : h < parent.hCost)) break;
                a[index] = parent;
                parent.HeapIndex = index;
                index = parentIndex;
            }
            a[index] = item;
            item.HeapIndex = index;
        }
    }
}
