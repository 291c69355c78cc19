using Zephran.Game.Pathfinding;

namespace Zephran.Game.Board;

/// <summary>
/// One cell of the hex grid. The grid owns it. What a search reads and writes for it (walkability, penalty, the
/// working costs and parent) lives in the grid's flat tables at this node's <see cref="slot"/>, where the search runs
/// through it without leaving the tables; the properties here read and write the same entries.
/// </summary>
public sealed class Node : IHeapItem<Node>
{
    private readonly NodeStore store;
    /// <summary>This node's index in its grid's tables.</summary>
    internal readonly int slot;

    public Vector3 worldPosition;
    public readonly int gridX;
    public readonly int gridY;
    private int penalty;
    private int heapIndex;

    /// <summary>A node of its own, outside any grid (its tables hold it alone).</summary>
    public Node(bool _walkable, Vector3 _worldPos, int _gridX, int _gridY, int _penalty)
        : this(new NodeStore(1), 0, _walkable, _worldPos, _gridX, _gridY, _penalty)
    {
    }

    internal Node(NodeStore store, int slot, bool walkable, Vector3 worldPos, int gridX, int gridY, int penalty)
    {
        this.store = store;
        this.slot = slot;
        store.nodes[slot] = this;
        worldPosition = worldPos;
        this.gridX = gridX;
        this.gridY = gridY;
        store.facts[slot].x = gridX;
        store.facts[slot].y = gridY;
        this.walkable = walkable;
        movementPenalty = penalty;
    }

    public bool walkable
    {
        get => store.facts[slot].walkable;
        set => store.facts[slot].walkable = value;
    }

    public int movementPenalty
    {
        get => penalty;
        set
        {
            penalty = value;
            // The search adds it to a float cost, which converts it exactly so; done once here instead.
            store.facts[slot].penalty = value;
        }
    }

    public float gCost
    {
        get => store.cells[slot].g;
        set => store.cells[slot].g = value;
    }

    public float hCost
    {
        get => store.cells[slot].h;
        set => store.cells[slot].h = value;
    }

    /// <summary>The node a search reached this one from; only a node of the same grid can be it.</summary>
    public Node? parent
    {
        get
        {
            int p = store.cells[slot].parent;
            return p == 0 ? null : store.nodes[p - 1];
        }
        set
        {
            if (value is not null && !ReferenceEquals(value.store, store))
                throw new ArgumentException($"{value} belongs to another grid than {this}.", nameof(value));
            store.cells[slot].parent = value is null ? 0 : value.slot + 1;
        }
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

/// <summary>
/// A grid's nodes as flat tables indexed by slot: what never changes during a search beside what every search
/// writes, each entry small and next to its neighbours' in memory.
/// </summary>
internal sealed class NodeStore(int count)
{
    public readonly Node[] nodes = new Node[count];
    public readonly NodeFacts[] facts = new NodeFacts[count];
    public readonly SearchCell[] cells = new SearchCell[count];
}

/// <summary>What a search reads about a cell: where it is and what entering it costs.</summary>
internal struct NodeFacts
{
    public int x;
    public int y;
    public float penalty;
    public bool walkable;
}

/// <summary>What searches leave in a cell: its costs, the slot it was reached from (plus one, so 0 is none), and
/// the mark of the last search that queued or closed it.</summary>
internal struct SearchCell
{
    public float g;
    public float h;
    public int parent;
    /// <summary>A search with stamp s marks a cell it queues with s and one it closes with s + 1; any other value
    /// means the current search has not reached it.</summary>
    public int mark;
}
