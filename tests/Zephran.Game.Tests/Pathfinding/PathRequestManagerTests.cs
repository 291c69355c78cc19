/*
 * Tests when and in what order PathRequestManager answers route requests. A request is searched at
 * once while the frame's budget lasts and otherwise waits in line; its receiver is called in the
 * frame after its search, never inside RequestPath. Receivers write to a log, often with
 * Time.frameCount, and the cases compare that log after each h.Step. Boards come from
 * BoardFixture, whose object named Grid carries the manager.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Pathfinding;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Pathfinding;

public class PathRequestManagerTests
{
    /// <summary>
    /// Takes cells rather than world points; the flag passed beside the request says whether
    /// unwalkable cells are ignored.
    /// </summary>
    private static PathRequest Request((int X, int Y) from, (int X, int Y) to, Action<Vector3[], bool> receiver) =>
        new(BoardFixture.CellCentre(from.X, from.Y), BoardFixture.CellCentre(to.X, to.Y), receiver);

    [Fact]
    public void ResultsArriveInTheNextFrame_InRequestOrder_AndNeverInsideTheRequest()
    {
        using HeadlessHost h = BoardFixture.Host(new[] { BoardFixture.Obstacle(9, 9) });
        var log = new List<string>();
        h.With(() =>
        {
            PathRequestManager.RequestPath(Request((0, 0), (4, 0), (p, ok) => log.Add($"first {ok} {p.Length}")), false);
            log.Add("first returned");
            PathRequestManager.RequestPath(Request((0, 0), (9, 9), (p, ok) => log.Add($"blocked {ok} {p.Length}")), false);
            PathRequestManager.RequestPath(Request((0, 0), (3, 3), (p, ok) => log.Add($"third {ok} {p.Length}")), false);
            log.Add("all returned");
        });
        Assert.Equal(new[] { "first returned", "all returned" }, log);

        h.Step();
        // A straight run shrinks to one waypoint, while the bending way to (3, 3) keeps six. The
        // blocked target still gets its answer, a failure with an empty path, in its own place in
        // the order.
        Assert.Equal(new[] { "first returned", "all returned", "first True 1", "blocked False 0", "third True 6" }, log);
        h.Step(3);
        Assert.Equal(5, log.Count); // each result is delivered once
    }

    [Fact]
    public void ARequestMadeByAReceiver_IsDeliveredInTheFollowingFrame()
    {
        using HeadlessHost h = BoardFixture.Host();
        var log = new List<string>();
        void Second(Vector3[] p, bool ok) => log.Add($"second at {Time.frameCount}");
        void First(Vector3[] p, bool ok)
        {
            log.Add($"first at {Time.frameCount}");
            // Asked while results are being handed out, so it must not join the batch under way:
            // "first returned" is logged before the second answer, which comes a frame later.
            PathRequestManager.RequestPath(Request((2, 2), (5, 5), Second), false);
            log.Add("first returned");
        }

        // Brings the frame count to 1, so the two answers fall in frames 2 and 3.
        h.Step();
        h.With(() => PathRequestManager.RequestPath(Request((0, 0), (1, 1), First), false));
        h.Step();
        Assert.Equal(new[] { "first at 2", "first returned" }, log);
        h.Step();
        Assert.Equal(new[] { "first at 2", "first returned", "second at 3" }, log);
    }

    [Fact]
    public void WithoutAManagerInTheScene_ARequestIsLoggedAndDropped_NotSentToTheLastLevelsGrid()
    {
        // Only the first scene has a manager, so a static reference kept past the scene change
        // would show up as an answer from the old grid.
        var source = new InlineSceneSource()
            .Add("level", () => new[] { BoardFixture.GridObject() })
            .Add("menu", () => new[] { new GameObject("Title") });
        using var h = new HeadlessHost(source);
        h.LoadScene("level");
        h.Step();
        h.With(() => SceneManager.LoadScene("menu"));
        h.Step();
        bool called = false;
        h.With(() => PathRequestManager.RequestPath(Request((0, 0), (4, 0), (_, _) => called = true), false));
        // Two frames, one more than an answer normally needs, so the receiver's silence is not
        // just a matter of checking too early.
        h.Step(2);
        Assert.False(called);
        Assert.Contains(h.Game.Log.Errors, e => e.StartsWith("There needs to be one active PathRequestManager", StringComparison.Ordinal));
    }

    [Fact]
    public void PastAFramesBudget_RequestsWaitInLineForTheNextFrames_AndOneAskedAgainKeepsItsPlaceWithItsNewerQuestion()
    {
        using HeadlessHost h = BoardFixture.Host();
        int budget = PathRequestManager.SearchesPerFrame;
        var log = new List<string>();
        Action<Vector3[], bool> Receiver(string name) => (p, ok) => log.Add($"{name} {p.Length} at {Time.frameCount}");
        // Two more than one frame can search. Keeping the delegates lets a mover ask again with
        // the very same receiver.
        var movers = new Action<Vector3[], bool>[budget + 2];
        for (int i = 0; i < movers.Length; i++) movers[i] = Receiver($"m{i}");
        h.Step();
        h.With(() =>
        {
            foreach (Action<Vector3[], bool> m in movers) PathRequestManager.RequestPath(Request((0, 0), (4, 0), m), false);
            // The first to wait asks again, for somewhere else; a newcomer joins the line behind both.
            PathRequestManager.RequestPath(Request((0, 0), (3, 3), movers[budget]), false);
            PathRequestManager.RequestPath(Request((0, 0), (3, 3), Receiver("newcomer")), false);
        });
        PathRequestManager manager = h.Get<PathRequestManager>("Grid");
        // Waiting are m{budget}, m{budget + 1} and the newcomer. A repeat that took a place of its
        // own would make four.
        Assert.Equal(3, manager.Waiting);

        h.Step();
        Assert.Equal(budget, log.Count);
        Assert.Equal(Enumerable.Range(0, budget).Select(i => $"m{i} 1 at 2"), log);
        // The step delivers the first batch and also searches the three that waited, so the line
        // is empty although their answers come a frame later.
        Assert.Equal(0, manager.Waiting);
        log.Clear();
        h.Step();
        // Six waypoints for m{budget} show that its newer target, (3, 3), replaced (4, 0), and
        // coming first shows that it kept its place.
        Assert.Equal(new[] { $"m{budget} 6 at 3", $"m{budget + 1} 1 at 3", "newcomer 6 at 3" }, log);
    }
}
