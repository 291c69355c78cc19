namespace Zephran.Game.Pathfinding;

/// <summary>
/// The arrays one mover's routes are written into: a route and its turn boundaries need arrays of exactly the route's
/// length, and a mover that re-paths several times a second would otherwise make two new ones each time. An array
/// comes back only when the route it held has been replaced, and only arrays handed out here are taken back, so a
/// caller's own array is never written over. The arrays given back wait for the next route of their length in spares
/// that every mover on the thread shares, so a newcomer to the board (a fresh enemy, one back from the copy pool, the
/// craft in a new level) finds the lengths it needs already made by those before it.
/// A length keeps as many spares as there are routes of that kind in use on the thread (at least
/// <see cref="LeastSparesPerLength"/>): a crowd closing in on its target moves together from one length to the next,
/// and a fixed cap below the crowd's size let go of arrays at one length while making new ones at the next, over and
/// over, so the young generation kept filling with arrays that lived long enough to be copied. Bounded by the routes
/// in use, the spares of a length are never more than could all be taken at once.
/// </summary>
public sealed class RouteBuffers
{
    /// <summary>Spare arrays a length may keep however few routes are in use.</summary>
    public const int LeastSparesPerLength = 1024;

    // What this mover holds now: the arrays handed out to it and not yet given back.
    private readonly HashSet<object> lent = new(ReferenceEqualityComparer.Instance);

    /// <summary>An array of <paramref name="length"/> waypoints that no route in use holds.</summary>
    public Vector3[] Route(int length) => Take<Vector3>(length);

    /// <summary>An array of <paramref name="length"/> turn boundaries that no path in use holds.</summary>
    public Line[] Boundaries(int length) => Take<Line>(length);

    /// <summary>Takes back a route no longer in use (a result that arrived too late, say).</summary>
    public void Release(Vector3[] route) => Give(route);

    /// <summary>Takes back the arrays of a path that is no longer followed and leaves it an empty path, so whoever
    /// still holds it sees no route rather than parts of a later one.</summary>
    public void Release(Path path)
    {
        Give(path.lookPoints);
        Give(path.turnBoundaries);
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

    private T[] Take<T>(int length)
    {
        if (length == 0) return Array.Empty<T>();
        T[] array = Spares<T>.Take(length) ?? new T[length];
        lent.Add(array);
        Spares<T>.inUse++;
        return array;
    }

    private void Give<T>(T[] array)
    {
        if (array.Length == 0 || !lent.Remove(array)) return;
        Spares<T>.Give(array);
    }

    // Per thread, as every host's frame runs on one thread: plain lists that no lock guards.
    private static class Spares<T>
    {
        [ThreadStatic] private static List<List<T[]>?>? byLength;

        /// <summary>Arrays of this kind handed out on the thread and not yet given back.</summary>
        [ThreadStatic] internal static int inUse;

        public static T[]? Take(int length)
        {
            List<List<T[]>?>? all = byLength;
            if (all is null || length >= all.Count || all[length] is not { Count: > 0 } list) return null;
            T[] array = list[^1];
            list.RemoveAt(list.Count - 1);
            return array;
        }

        public static void Give(T[] array)
        {
            inUse--;
            List<List<T[]>?> all = byLength ??= new List<List<T[]>?>();
            while (all.Count <= array.Length) all.Add(null);
            List<T[]> list = all[array.Length] ??= new List<T[]>();
            if (list.Count < Math.Max(LeastSparesPerLength, inUse)) list.Add(array); // past that it is let go
        }
    }
}
