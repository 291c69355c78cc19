using Zephran.Game.Pathfinding;

namespace Zephran.Game.Board;

/// <summary>One cell of the hex grid. The grid owns it; searches write their working costs straight into it.</summary>
public sealed class Node : IHeapItem<Node>
{
    public bool walkable;
    public Vector3 worldPosition;
    public int gridX;
    public int gridY;
    public int movementPenalty;

    public float gCost;
    public float hCost;
    public Node? parent;
    private int heapIndex;

    /// <summary>The existing neighbours in the grid's fixed order, with the step cost to each; set once when the grid
    /// is built, so a search never lists them again.</summary>
    internal Node[] neighbours = Array.Empty<Node>();
    internal float[] stepCosts = Array.Empty<float>();

    /// <summary>The search that last closed this node: a node is closed in the current search exactly when this
    /// equals that search's stamp, so no search needs a set of its own.</summary>
    internal int closedStamp;

    /// <summary>The search that last queued this node. A node queued in the current search and not yet closed is in
    /// the open heap (it leaves it only by being closed), so this answers "in the open set?" without touching the heap.</summary>
    internal int openStamp;

    /// <summary>gCost + hCost as they were when the search last queued or re-queued this node; the open heap orders by
    /// it, so each comparison is one read instead of two reads and a sum (the same sum, so the same order).</summary>
    internal float queuedTotal;

    public Node(bool _walkable, Vector3 _worldPos, int _gridX, int _gridY, int _penalty)
    {
        walkable = _walkable;
        worldPosition = _worldPos;
        gridX = _gridX;
        gridY = _gridY;
        movementPenalty = _penalty;
    }

    public float fCost => gCost + hCost;

    public int HeapIndex
    {
        get => heapIndex;
        set => heapIndex = value;
    }

    /// <summary>Positive when this node should be searched before <paramref name="nodeToCompare"/>: lower total cost
    /// first, and on equal totals the one believed nearer the target.</summary>
    public int CompareTo(Node? nodeToCompare)
    {
        if (nodeToCompare is null) return 1;
        int compare = fCost.CompareTo(nodeToCompare.fCost);
        if (compare == 0) compare = hCost.CompareTo(nodeToCompare.hCost);
        return -Math.Sign(compare);
    }

    public override string ToString() => $"Node({gridX}, {gridY})";
}
