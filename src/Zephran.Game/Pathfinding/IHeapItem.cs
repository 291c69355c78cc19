namespace Zephran.Game.Pathfinding;

/// <summary>An item that remembers its own slot in a <see cref="Heap{T}"/>, so membership and re-sorting need no search.</summary>
public interface IHeapItem<T> : IComparable<T>
{
    int HeapIndex { get; set; }
}
