namespace Zephran.Game.Pathfinding;

/// <summary>
/// A turn boundary on the board plane (x, z as a 2D point): a line across the route that the mover crosses to move
/// on to its next waypoint. It remembers the side the mover approaches from; being on the other side means crossed.
/// </summary>
public struct Line
{
    /// <summary>Slope stored for a boundary parallel to the z axis, in place of an infinite one.</summary>
    public const float verticalLineGradient = 1e5f;

    public float gradient;
    public Vector2 pointOnLine_1;
    public Vector2 pointOnLine_2;
    public bool approachSide;

    public Line(Vector2 pointOnLine, Vector2 pointPerpendicularToLine)
    {
        float dy = pointOnLine.Y - pointPerpendicularToLine.Y;
        float gradientPerpendicular = -(pointOnLine.X - pointPerpendicularToLine.X);

        gradient = dy == 0 ? verticalLineGradient : gradientPerpendicular / dy;

        pointOnLine_1 = pointOnLine;
        pointOnLine_2 = pointOnLine + new Vector2(1, gradient);
        approachSide = false;
        approachSide = GetSide(pointPerpendicularToLine);
    }

    private readonly bool GetSide(Vector2 p) =>
        (p.X - pointOnLine_1.X) * (pointOnLine_2.Y - pointOnLine_1.Y) > (p.Y - pointOnLine_1.Y) * (pointOnLine_2.X - pointOnLine_1.X);

    public readonly bool HasCrossedLine(Vector2 p) => GetSide(p) != approachSide;

    /// <summary>The boundary as a world segment one unit above the board, centred on its point, for debug drawing.</summary>
    public readonly (Vector3 From, Vector3 To) DrawWithGizmos(float length = 10f)
    {
        Vector3 lineDir = Vector3.Normalize(new Vector3(1, 0, gradient));
        Vector3 lineCentre = new Vector3(pointOnLine_1.X, 0, pointOnLine_1.Y) + VectorMath.Up;
        return (lineCentre - lineDir * length / 2f, lineCentre + lineDir * length / 2f);
    }
}
