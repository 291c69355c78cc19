namespace Zephran.Game.Pathfinding;

/// <summary>
/// The arrays one mover's routes are written into, kept by that mover: a route and its turn boundaries need arrays
/// of exactly the route's length, and a mover that re-paths several times a second would otherwise make two new ones
/// each time. Two spares are kept per length (a route in use and one on its way need no more); an array comes back
/// only when the route it held has been replaced, and only arrays made here are ever handed out again, so a caller's
/// own array is never written over.
/// </summary>
public sealed class RouteBuffers
{
    private readonly List<Vector3[]?> spareRoutes = new();
    private readonly List<Line[]?> spareBoundaries = new();
    private readonly HashSet<object> made = new(ReferenceEqualityComparer.Instance);

    /// <summary>An array of <paramref name="length"/> waypoints that no route in use holds.</summary>
    public Vector3[] Route(int length) => Take(spareRoutes, length);

    /// <summary>An array of <paramref name="length"/> turn boundaries that no path in use holds.</summary>
    public Line[] Boundaries(int length) => Take(spareBoundaries, length);

    /// <summary>Takes back a route no longer in use (a result that arrived too late, say).</summary>
    public void Release(Vector3[] route) => Give(spareRoutes, route);

    /// <summary>Takes back the arrays of a path that is no longer followed and leaves it an empty path, so whoever
    /// still holds it sees no route rather than parts of a later one.</summary>
    public void Release(Path path)
    {
        Give(spareRoutes, path.lookPoints);
        Give(spareBoundaries, path.turnBoundaries);
        path.lookPoints = Array.Empty<Vector3>();
        path.turnBoundaries = Array.Empty<Line>();
        path.finishLineIndex = -1;
    }

    /// <summary>Hands a mover over to its new route: the arrays of the route it flew come back here, and the new
    /// route goes into the path object before that one (<paramref name="retired"/>, which then holds the old path),
    /// so each route is still a Path other than the one it replaces and no path object is made after the second.</summary>
    public Path HandOver(Path? current, ref Path? retired, Vector3[] waypoints, Vector3 startPos, float turnDst)
    {
        Path? next = retired;
        if (current is not null) Release(current);
        retired = current;
        if (next is null) return new Path(waypoints, startPos, turnDst, this);
        next.Rebuild(waypoints, startPos, turnDst, this);
        return next;
    }

    private T[] Take<T>(List<T[]?> spares, int length)
    {
        if (length == 0) return Array.Empty<T>();
        int slot = 2 * length;
        if (slot + 1 < spares.Count)
        {
            if (spares[slot + 1] is T[] second)
            {
                spares[slot + 1] = null;
                return second;
            }
            if (spares[slot] is T[] first)
            {
                spares[slot] = null;
                return first;
            }
        }
        var fresh = new T[length];
        made.Add(fresh);
        return fresh;
    }

    private void Give<T>(List<T[]?> spares, T[] array)
    {
        if (array.Length == 0 || !made.Contains(array)) return;
        int slot = 2 * array.Length;
        while (spares.Count <= slot + 1) spares.Add(null);
        if (ReferenceEquals(spares[slot], array) || ReferenceEquals(spares[slot + 1], array)) return;
        if (spares[slot] is null) spares[slot] = array;
        else if (spares[slot + 1] is null) spares[slot + 1] = array;
        else made.Remove(array); // a third of a length is let go

    }
}
