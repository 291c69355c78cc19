/*
 * Checks what the debug overlay collects for a board with one obstacle and a craft on its way to a
 * beacon. The test switches on the gizmos of the grid and the craft, taps the beacon to give the
 * craft a path, then enables drawing and steps once. Grid cubes and path cubes land in the same
 * list, so they are told apart by size.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Rendering;
using Zephran.Game.Board;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Board;

public class DebugOverlayTests
{
    [Fact]
    public void WithTheOverlayOn_TheGridShowsEveryCellOfTheBoard_RedWhereBlocked_AndTheCraftItsPath()
    {
        using HeadlessHost h = CraftScene.Host(CraftScene.Craft((4, 4)), CraftScene.Beacon("Beacon", (12, 6)), BoardFixture.Obstacle(6, 6));
        h.With(() =>
        {
            h.Grid().displayGridGizmos = true;
            h.Movement().displayUnitGizmos = true;
        });
        h.RunSeconds(1f);
        h.TapObject("Beacon");
        Assert.Empty(h.Game.DebugDraw.Cubes); // nothing is collected while the overlay is off

        h.Game.DebugDraw.Enabled = true;
        h.Step();
        IReadOnlyList<DebugCube> cubes = h.Game.DebugDraw.Cubes;
        var nodes = cubes.Where(c => MathF.Abs(c.Size.X - 0.1f) < 1e-5f).ToList();
        // The hexagon of the board and its border, radius 11: not the 529 nodes of the square grid, whose two
        // far corners lie well off the board.
        Assert.Equal(1 + 3 * HexGrid.BoardRadius * (HexGrid.BoardRadius + 1), nodes.Count);
        // The outermost centres lie 11 cell widths from the middle cell; the extra half is slack.
        float reach = (HexGrid.BoardRadius + 0.5f) * StaticVariables.xOffset;
        Vector3 centre = BoardFixture.CellCentre(11, 11);
        Assert.All(nodes, c => Assert.True(Vector3.Distance(c.Center, centre) <= reach, $"{c.Center} is off the board"));
        // One blocked cell gives one cube that isn't white; the next check ties it to the
        // obstacle.
        Assert.Equal(Color.red, Assert.Single(nodes, c => c.Color != Color.white).Color);
        Assert.Equal(BoardFixture.CellCentre(6, 6), nodes.Single(c => c.Color == Color.red).Center);

        int lookPoints = h.Movement().CurrentPath!.lookPoints.Length;
        Assert.Equal(lookPoints, cubes.Count(c => c.Size == Vector3.One));
        Assert.Equal(lookPoints, h.Game.DebugDraw.Lines.Count);
    }
}
