/*
 * Pins the order and bookkeeping of the heap that ranks path nodes. Nodes made by N are added,
 * removed or re-ranked, and the tests read both the order they come out in and the HeapIndex the
 * heap writes into each node. That index says which slot a node occupies, so it must follow every
 * move.
 */
using System.Numerics;
using Zephran.Game.Board;
using Zephran.Game.Pathfinding;

namespace Zephran.Game.Tests.Pathfinding;

public class HeapTests
{
    /// <summary>
    /// Takes the total and the heuristic and derives gCost as their difference, so N(5, 2) has
    /// gCost 3 and hCost 2. The id only tells otherwise equal nodes apart.
    /// </summary>
    private static Node N(float f, float h, int id = 0) => new(true, Vector3.Zero, id, 0, 0) { gCost = f - h, hCost = h };

    [Fact]
    public void TheLowestTotalComesFirst_AndOnEqualTotalsTheOneNearerTheTarget()
    {
        var heap = new Heap<Node>(8);
        // b and c tie on a total of 4, so c with heuristic 1 leaves before b with 3; a, with total
        // 5, is last.
        Node a = N(5, 2), b = N(4, 3), c = N(4, 1);
        heap.Add(a);
        heap.Add(b);
        heap.Add(c);
        Assert.Equal(3, heap.Count);
        Assert.Same(c, heap.RemoveFirst());
        Assert.Same(b, heap.RemoveFirst());
        Assert.Same(a, heap.RemoveFirst());
        Assert.Equal(0, heap.Count);
    }

    [Fact]
    public void NodesCompareByTotalThenByHeuristic_ExactlyAndWithUnitResults()
    {
        // A positive result means a better rank, hence a lower cost, which is the reverse of a
        // plain numeric comparison.
        Assert.Equal(1, N(4, 3).CompareTo(N(5, 0)));
        Assert.Equal(-1, N(5, 0).CompareTo(N(4, 3)));
        Assert.Equal(1, N(4, 1).CompareTo(N(4, 3)));
        Assert.Equal(0, N(4, 1).CompareTo(N(4, 1)));
        // 4.0000005f is the next float above 4, so even the smallest difference in total outranks
        // the heuristic; no tolerance is applied.
        Assert.Equal(-1, N(4.0000005f, 1).CompareTo(N(4, 1)));
    }

    [Fact]
    public void EqualItemsKeepTheirOrder_NeitherPassingTheOther()
    {
        var heap = new Heap<Node>(8);
        Node first = N(3, 1, 1), second = N(3, 1, 2), third = N(3, 1, 3);
        heap.Add(first);
        heap.Add(second);
        heap.Add(third);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { first.HeapIndex, second.HeapIndex, third.HeapIndex });
        // Removing the top moves the last item up; it stays put instead of swapping with its equal child.
        Assert.Same(first, heap.RemoveFirst());
        Assert.Equal(0, third.HeapIndex);
        Assert.Equal(1, second.HeapIndex);
        Assert.Same(third, heap.RemoveFirst());
    }

    [Fact]
    public void UpdateItem_MovesAnItemUpPastEveryAncestorThatNowRanksLower_AndNoFurther()
    {
        var heap = new Heap<Node>(16);
        // Added in ascending order, the nodes need no swaps and each one's slot equals its array
        // index.
        Node[] nodes = { N(1, 0), N(2, 0), N(3, 0), N(4, 0), N(5, 0), N(6, 0), N(7, 0), N(8, 0) };
        foreach (Node n in nodes) heap.Add(n);
        Node leaf = nodes[7]; // slot 7, under slot 3 (f 4), under slot 1 (f 2), under the top (f 1)
        Assert.Equal(7, leaf.HeapIndex);
        // The heap does not see a cost change by itself, so UpdateItem must follow. At 1.5 the
        // leaf passes 4 and 2 but stops below 1, moving from slot 7 through 3 to 1, and each
        // passed node drops into the slot the leaf left.
        leaf.gCost = 1.5f;
        heap.UpdateItem(leaf);
        Assert.Equal(1, leaf.HeapIndex);
        Assert.Equal(3, nodes[1].HeapIndex);
        Assert.Equal(7, nodes[3].HeapIndex);
        Assert.Same(nodes[0], heap.RemoveFirst());
        Assert.Same(leaf, heap.RemoveFirst());
    }

    [Fact]
    public void Contains_TellsMembershipByIdentity()
    {
        var heap = new Heap<Node>(8);
        Node a = N(1, 0), b = N(2, 0), c = N(3, 0), twin = N(1, 0);
        heap.Add(a);
        heap.Add(b);
        heap.Add(c);
        Assert.True(heap.Contains(a) && heap.Contains(b) && heap.Contains(c));
        Assert.False(heap.Contains(twin)); // same costs, same slot index 0, different node

        heap.RemoveFirst();
        Assert.False(heap.Contains(a)); // its slot went to another item
        Assert.True(heap.Contains(b) && heap.Contains(c));

        heap.RemoveFirst();
        heap.RemoveFirst();
        // Contains therefore has to respect the count as well as compare the slot's content.
        Assert.False(heap.Contains(c)); // the last one out leaves a stale reference in its slot
    }
}
