namespace Zephran.Game.Pathfinding;

/// <summary>
/// Route requests waiting for a frame with room to search them, oldest first, at most one per mover (told apart by
/// the callback each mover keeps): a mover that asks again while waiting keeps its place in line, and its newer
/// question replaces the old one, since an answer to where it stood a few frames ago is no use to it. A ring kept
/// from frame to frame, so waiting costs nothing once the line has been as long as the crowd.
/// </summary>
public sealed class WaitingRequests
{
    private PathRequest[] requests = new PathRequest[64];
    private bool[] ignoreUnwalkable = new bool[64];
    private int head, count;
    // Where each waiting mover's request was put, counted since the line was made: the ring's slot is that less
    // how many have left, past the head.
    private readonly Dictionary<Action<Vector3[], bool>, long> placed = new(ReferenceEqualityComparer.Instance);
    private long left;

    public int Count => count;

    public void Enqueue(PathRequest request, bool ignore)
    {
        if (placed.TryGetValue(request.callback, out long ticket))
        {
            int at = Slot(ticket);
            requests[at] = request;
            ignoreUnwalkable[at] = ignore;
            return;
        }
        if (count == requests.Length) Grow();
        int slot = (head + count) % requests.Length;
        requests[slot] = request;
        ignoreUnwalkable[slot] = ignore;
        placed[request.callback] = left + count;
        count++;
    }

    public void Dequeue(out PathRequest request, out bool ignore)
    {
        if (count == 0) throw new InvalidOperationException("No request is waiting.");
        request = requests[head];
        ignore = ignoreUnwalkable[head];
        // The ring lets go of the mover's callback and buffers once its request is out.
        requests[head] = default;
        placed.Remove(request.callback);
        head = (head + 1) % requests.Length;
        count--;
        left++;
    }

    private int Slot(long ticket) => (int)((head + (ticket - left)) % requests.Length);

    private void Grow()
    {
        var more = new PathRequest[requests.Length * 2];
        var moreIgnore = new bool[more.Length];
        for (int i = 0; i < count; i++)
        {
            more[i] = requests[(head + i) % requests.Length];
            moreIgnore[i] = ignoreUnwalkable[(head + i) % requests.Length];
        }
        requests = more;
        ignoreUnwalkable = moreIgnore;
        head = 0;
    }
}
