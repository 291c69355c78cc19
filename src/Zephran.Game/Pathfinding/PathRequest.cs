namespace Zephran.Game.Pathfinding;

/// <summary>A mover's question: a route from its position to its target's, answered through <see cref="callback"/>.</summary>
public struct PathRequest
{
    public Vector3 pathStart;
    public Vector3 pathEnd;
    public Action<Vector3[], bool> callback;
    /// <summary>Where the answer's array comes from, when the mover keeps its own; otherwise a new one is made.</summary>
    public RouteBuffers? buffers;

    public PathRequest(Vector3 _start, Vector3 _end, Action<Vector3[], bool> _callback)
    {
        pathStart = _start;
        pathEnd = _end;
        callback = _callback;
        buffers = null;
    }
}
