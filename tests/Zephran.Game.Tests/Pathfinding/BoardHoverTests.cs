/*
 * Moves a real pointer over the first level and compares what the hover shows with what a click
 * then does. Cell searches the board for a suitable tile and leaves the pointer resting on it, so
 * each test can read the hover's state straight away and then tap the same screen point. A
 * walkable tile must preview exactly the route that is flown, and a blocked one must show a
 * refusal and leave the craft where it is.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Board;
using Zephran.Game.Pathfinding;
using Zephran.Game.Tests.Flow;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Pathfinding;

/// <summary>The board under the pointer on the shipped first level: the route a click would give, or a clear refusal.</summary>
public class BoardHoverTests
{
    /// <summary>A cell of the wanted kind that the pointer can rest on (its tile is the one the pointer finds).</summary>
    private static (Vector2 Screen, Node Node) Cell(HeadlessHost h, bool walkable)
    {
        HexGrid grid = h.Get<HexGrid>("Grid");
        BoardHover hover = h.Get<BoardHover>("Level HUD/Board Hover");
        for (int j = 3; j < 20; j++)
            for (int i = 3; i < 20; i++)
            {
                Node node = h.With(() => grid.GetNodeFromWorldPoint(BoardFixture.CellCentre(i, j)));
                // Cells within 4 units of the craft are skipped as well as those of the wrong
                // kind, so that a route has some length and the craft itself is not under the
                // pointer.
                if (node.walkable != walkable || Vector3.Distance(node.worldPosition, h.With(() => h.Find("Zephran").transform.position)) < 4f) continue;
                Vector2 screen;
                // A cell for which the host can give no screen point is passed over, not treated
                // as a failure.
                try { screen = h.ScreenPointOf(node.worldPosition); }
                catch (InvalidOperationException) { continue; }
                h.MovePointer(screen);
                h.Step();
                // The step lets the hover react to the pointer. The cell is accepted only if the
                // hover's destination leads back to the same node, since the tile found at that
                // screen point may be another one.
                if (hover.HasDestination && ReferenceEquals(h.With(() => grid.GetNodeFromWorldPoint(hover.destination)), node)) return (screen, node);
            }
        throw new InvalidOperationException($"no {(walkable ? "walkable" : "blocked")} cell found under the pointer");
    }

    [Fact]
    public void AWalkableCellPreviewsTheRouteTheClickThenFlies()
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        BoardHover hover = h.Get<BoardHover>("Level HUD/Board Hover");
        (Vector2 screen, Node node) = Cell(h, walkable: true);
        Assert.True(hover.reachable);
        // The previewed points are taken before the click, so the route flown is compared with
        // what the player saw beforehand.
        Vector3[] shown = hover.preview!.lookPoints;
        Assert.Equal(node.worldPosition, shown[^1]);

        h.Tap(screen);
        Assert.True(h.RunUntil(() => h.Get<PlayerMovement>("Zephran").CurrentPath is not null, 2f));
        Assert.Equal(shown, h.Get<PlayerMovement>("Zephran").CurrentPath!.lookPoints);
    }

    [Fact]
    public void ABlockedCellShowsTheRefusalAndAClickThereSaysSoAndLeavesTheCraft()
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        BoardHover hover = h.Get<BoardHover>("Level HUD/Board Hover");
        (Vector2 screen, _) = Cell(h, walkable: false);
        Assert.False(hover.reachable);
        Assert.Null(hover.preview);
        Assert.True(h.Find("Level HUD/Tooltips/Tip").activeSelf);
        Assert.Equal(BoardHover.CantGoThere, h.Get<Text>("Level HUD/Tooltips/Tip/Text").text);

        Vector3 before = h.With(() => h.Find("Zephran").transform.position);
        h.Tap(screen);
        // A full second gives a wrongly accepted click time to move the craft visibly.
        h.RunSeconds(1f);
        Assert.Equal(BoardHover.CantGoThere, h.Get<Text>("Level HUD/Dialogs/Message").text);
        Assert.True(Vector3.Distance(before, h.With(() => h.Find("Zephran").transform.position)) < 0.01f);
    }
}
