/*
 * Checks the geometry a craft uses to follow a route: each waypoint gets a boundary line across
 * the direction of travel, and crossing it means moving on. The work is done in the ground plane,
 * with world x and z as the two coordinates of a Vector2. A Line remembers which side the route
 * approaches from, and HasCrossedLine reports whether a point is on the other side.
 */
using System.Numerics;
using Zephran.Game.Pathfinding;
using GamePath = Zephran.Game.Pathfinding.Path;

namespace Zephran.Game.Tests.Pathfinding;

public class PathTests
{
    private static Vector3 V(float x, float z) => new(x, 0, z);

    [Fact]
    public void ABoundaryAcrossASegmentAlongX_IsSteep_AndOneAcrossASegmentAlongZ_IsFlat()
    {
        // The first point lies on the boundary and the second gives the direction from which it is
        // approached; the line runs at right angles to that direction.
        var alongX = new Line(new Vector2(5, 1), new Vector2(2, 1));
        Assert.Equal(Line.verticalLineGradient, alongX.gradient);
        var alongZ = new Line(new Vector2(3, 6), new Vector2(3, 2));
        Assert.Equal(0f, alongZ.gradient);
        // Zero and negative zero compare equal, so the sign needs its own check.
        Assert.True(float.IsNegative(alongZ.gradient));
        Assert.Equal(new Vector2(4, 6), alongZ.pointOnLine_2);
    }

    [Fact]
    public void WithNoTurnDistance_BoundariesPassThroughTheWaypoints()
    {
        var path = new GamePath(new[] { V(2, 0), V(2, 2) }, V(0, 0), 0f);
        Assert.Equal(1, path.finishLineIndex);

        Line first = path.turnBoundaries[0];
        Assert.Equal(new Vector2(2, 0), first.pointOnLine_1);
        Assert.Equal(Line.verticalLineGradient, first.gradient);
        // The start has x 0 and the boundary stands at x 2, so crossing means x above 2.
        Assert.False(first.approachSide);
        Assert.True(first.HasCrossedLine(new Vector2(2.1f, 0)));
        Assert.False(first.HasCrossedLine(new Vector2(1.9f, 0)));

        Line finish = path.turnBoundaries[1];
        Assert.Equal(new Vector2(2, 2), finish.pointOnLine_1);
        Assert.Equal(0f, finish.gradient);
        Assert.True(finish.approachSide);
        Assert.True(finish.HasCrossedLine(new Vector2(2, 2)));   // on the line counts as crossed from this side
        // The boundary is an endless line, not a segment, so a point far to the side still counts
        // as crossed.
        Assert.True(finish.HasCrossedLine(new Vector2(-7, 2)));
        Assert.True(finish.HasCrossedLine(new Vector2(3, 2.5f)));
        Assert.False(finish.HasCrossedLine(new Vector2(2, 1.99f)));
    }

    [Fact]
    public void ATurnDistanceMovesEachBoundaryBeforeItsWaypoint_ButNotTheFinishLine()
    {
        var path = new GamePath(new[] { V(4, 0), V(4, 4) }, V(0, 0), 1f);
        Line first = path.turnBoundaries[0];
        // The boundary lies one unit short of (4, 0), on the way from (0, 0).
        Assert.Equal(new Vector2(3, 0), first.pointOnLine_1);
        Assert.False(first.HasCrossedLine(new Vector2(2.99f, 0.5f)));
        Assert.True(first.HasCrossedLine(new Vector2(3.01f, -0.5f)));

        Line finish = path.turnBoundaries[1];
        Assert.Equal(new Vector2(4, 4), finish.pointOnLine_1);
        // The direction is taken from the previous boundary point (3, 0), not from the waypoint
        // (4, 0). Going to (4, 4) rises 4 over 1, so the line across it has gradient -1/4.
        Assert.Equal(-0.25f, finish.gradient);
        Assert.False(finish.HasCrossedLine(new Vector2(3.5f, 2)));
        Assert.True(finish.HasCrossedLine(new Vector2(4.1f, 4.1f)));
    }

    [Fact]
    public void AnEmptyRoute_HasNoBoundaries()
    {
        var waypoints = Array.Empty<Vector3>();
        var path = new GamePath(waypoints, V(1, 1), 2f);
        Assert.Same(waypoints, path.lookPoints);
        Assert.Empty(path.turnBoundaries);
        // The index is the number of waypoints minus one, so callers must handle -1 before using
        // it on the boundaries.
        Assert.Equal(-1, path.finishLineIndex);
    }

    [Fact]
    public void AWaypointOnTheStartPoint_GivesADegenerateBoundary_ThatReducesToOneSideTest()
    {
        // The height of 5 is ignored, so waypoint and start coincide and there is no direction of
        // travel. The test falls back to x greater than 1, and a point exactly on the line is not
        // crossed.
        var path = new GamePath(new[] { new Vector3(1, 5, 1) }, V(1, 1), 0f);
        Line line = path.turnBoundaries[0];
        Assert.Equal(Line.verticalLineGradient, line.gradient);
        Assert.False(line.approachSide);
        Assert.True(line.HasCrossedLine(new Vector2(1.5f, 1)));
        Assert.False(line.HasCrossedLine(new Vector2(0.5f, 1)));
        Assert.False(line.HasCrossedLine(new Vector2(1, 1)));
    }

    [Fact]
    public void ALookPointCountsAsReachedOnlyWithinAHair()
    {
        var path = new GamePath(new[] { V(4, 0) }, V(0, 0), 0f);
        // A gap of 0.000004 counts as arrived and one of 0.0001 does not. Unlike the boundaries,
        // this check includes height.
        Assert.True(path.HasReachedLookPoint(0, new Vector3(3.999996f, 0, 0)));
        Assert.False(path.HasReachedLookPoint(0, new Vector3(3.9999f, 0, 0)));
        Assert.False(path.HasReachedLookPoint(0, new Vector3(4, 0.5f, 0))); // still above it
    }
}
