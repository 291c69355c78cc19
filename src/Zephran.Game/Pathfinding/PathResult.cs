namespace Zephran.Game.Pathfinding;

/// <summary>A finished search waiting for delivery: the waypoints, whether the target was reached, and who asked.</summary>
public struct PathResult
{
    public Vector3[] path;
    public bool success;
    public Action<Vector3[], bool> callback;

    public PathResult(Vector3[] _path, bool _success, Action<Vector3[], bool> _callback)
    {
        path = _path;
        success = _success;
        callback = _callback;
    }
}
