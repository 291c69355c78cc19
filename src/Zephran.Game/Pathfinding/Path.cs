namespace Zephran.Game.Pathfinding;

/// <summary>
/// A route ready to be flown: the look points of a search result plus one turn boundary per point. With a positive
/// turn distance each boundary sits that far before its point, so movers cut corners; the last one, the finish
/// line, always passes through the final point.
/// </summary>
public sealed class Path
{
    public Vector3[] lookPoints;
    public Line[] turnBoundaries;
    public int finishLineIndex;

    public Path(Vector3[] waypoints, Vector3 startPos, float turnDst)
        : this(waypoints, startPos, turnDst, null)
    {
    }

    /// <summary>A path whose boundary array comes from a mover's own <paramref name="buffers"/>.</summary>
    public Path(Vector3[] waypoints, Vector3 startPos, float turnDst, RouteBuffers? buffers)
    {
        lookPoints = waypoints;
        turnBoundaries = buffers?.Boundaries(waypoints.Length) ?? new Line[waypoints.Length];
        Build(startPos, turnDst);
    }

    /// <summary>Makes this path the route <paramref name="waypoints"/> from <paramref name="startPos"/>, as a new path
    /// would be, for a mover that keeps one path object and re-paths often. Nothing of the previous route is left:
    /// the boundary array is one of exactly the new length. The previous arrays are the caller's to give back first
    /// (<see cref="RouteBuffers.Release(Path)"/>).</summary>
    public void Rebuild(Vector3[] waypoints, Vector3 startPos, float turnDst, RouteBuffers buffers)
    {
        lookPoints = waypoints;
        turnBoundaries = buffers.Boundaries(waypoints.Length);
        Build(startPos, turnDst);
    }

    private void Build(Vector3 startPos, float turnDst)
    {
        finishLineIndex = turnBoundaries.Length - 1;
        Vector2 previousPoint = V3ToV2(startPos);
        for (int i = 0; i < lookPoints.Length; i++)
        {
            Vector2 currentPoint = V3ToV2(lookPoints[i]);
            Vector2 dirToCurrentPoint = VectorMath.NormalizedOrZero(currentPoint - previousPoint);
            Vector2 turnBoundaryPoint = i == finishLineIndex ? currentPoint : currentPoint - dirToCurrentPoint * turnDst;
            turnBoundaries[i] = new Line(turnBoundaryPoint, previousPoint - dirToCurrentPoint * turnDst);
            previousPoint = turnBoundaryPoint;
        }
    }

    /// <summary>Whether a mover at <paramref name="position"/> sits on look point <paramref name="index"/> (within 1e-5).
    /// There it has no direction left to steer in, and a step that ended there exactly would leave it hovering short of
    /// the boundary for good; followers treat it as crossed.</summary>
    public bool HasReachedLookPoint(int index, Vector3 position) => (lookPoints[index] - position).Length() <= 1e-5f;

    private static Vector2 V3ToV2(Vector3 v3) => new(v3.X, v3.Z);

    /// <summary>Debug shapes of the path: a unit cube one unit above each look point and each boundary as a segment.</summary>
    public void DrawWithGizmos(Action<Vector3, float> drawCube, Action<Vector3, Vector3> drawLine)
    {
        foreach (Vector3 p in lookPoints) drawCube(p + VectorMath.Up, 1f);
        foreach (Line l in turnBoundaries)
        {
            (Vector3 from, Vector3 to) = l.DrawWithGizmos(10f);
            drawLine(from, to);
        }
    }
}
