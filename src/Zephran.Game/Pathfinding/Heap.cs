namespace Zephran.Game.Pathfinding;

/// <summary>
/// Fixed-capacity binary max-heap ("greatest" by the items' own comparison sits on top). Items carry their slot,
/// which keeps <see cref="Contains"/> constant-time and lets <see cref="UpdateItem"/> move an item without finding it.
/// </summary>
public sealed class Heap<T> where T : class, IHeapItem<T>
{
    private readonly T[] items;
    private int currentItemCount;

    public Heap(int maxHeapSize)
    {
        items = new T[maxHeapSize];
    }

    public int Count => currentItemCount;

    public void Add(T item)
    {
        item.HeapIndex = currentItemCount;
        items[currentItemCount] = item;
        SortUp(item);
        currentItemCount++;
    }

    public T RemoveFirst()
    {
        T firstItem = items[0];
        currentItemCount--;
        items[0] = items[currentItemCount];
        items[0].HeapIndex = 0;
        SortDown(items[0]);
        return firstItem;
    }

    /// <summary>Call after an item's priority rose (its cost fell); it only ever moves up.</summary>
    public void UpdateItem(T item) => SortUp(item);

    /// <summary>Whether this very item sits in the heap. Slots past the count still hold stale references after a
    /// removal, so they never count as membership.</summary>
    public bool Contains(T item)
    {
        int index = item.HeapIndex;
        return index >= 0 && index < currentItemCount && ReferenceEquals(items[index], item);
    }

    private void SortDown(T item)
    {
        while (true)
        {
            int childIndexLeft = item.HeapIndex * 2 + 1;
            int childIndexRight = item.HeapIndex * 2 + 2;
            if (childIndexLeft >= currentItemCount) return;

            int swapIndex = childIndexLeft;
            if (childIndexRight < currentItemCount && items[childIndexLeft].CompareTo(items[childIndexRight]) < 0)
                swapIndex = childIndexRight;

            if (item.CompareTo(items[swapIndex]) < 0) Swap(item, items[swapIndex]);
            else return;
        }
    }

    private void SortUp(T item)
    {
        int parentIndex = (item.HeapIndex - 1) / 2;
        while (true)
        {
            T parentItem = items[parentIndex];
            if (item.CompareTo(parentItem) > 0) Swap(item, parentItem);
            else break;
            parentIndex = (item.HeapIndex - 1) / 2;
        }
    }

    private void Swap(T itemA, T itemB)
    {
        items[itemA.HeapIndex] = itemB;
        items[itemB.HeapIndex] = itemA;
        (itemA.HeapIndex, itemB.HeapIndex) = (itemB.HeapIndex, itemA.HeapIndex);
    }
}
