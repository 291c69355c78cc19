/*
 * Flies the craft through a headless game and checks how taps, moving targets and search results
 * change its route. Each test builds a small board, runs the game for a while, taps an object or
 * hands over a result, then reads target, CurrentPath and followingPath. A new search result shows
 * as a different CurrentPath object, so the tests compare routes by reference and not by content.
 * Tests that need an answer within a step first run a full second, because a tap early in the
 * level is searched half a second late.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Rendering;
using Zephran.Game.Pathfinding;
using Zephran.Game.Tests.Support;
using GamePath = Zephran.Game.Pathfinding.Path;

namespace Zephran.Game.Tests.Pathfinding;

public class PlayerMovementTests
{
    /// <summary>
    /// Leaves height out, so a craft hovering over a cell centre counts as being on it: from (1, 5,
    /// 2) to (4, 0, 6) the legs are 3 and 4, and the result is 5.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>A slow craft at (4, 4) a second into the level, just sent after the beacon at (12, 4) among
    /// <paramref name="more"/>; <paramref name="first"/> is the route it was given.</summary>
    private static HeadlessHost ChasingTheBeacon(out GamePath first, params GameObject[] more)
    {
        // At speed 1 the craft is still under way after the several seconds the callers wait,
        // which lets them check that followingPath stays set.
        HeadlessHost h = CraftScene.Host([CraftScene.Craft((4, 4), speed: 1f), CraftScene.Beacon("Beacon", (12, 4)), .. more]);
        h.RunSeconds(1f);
        h.TapObject("Beacon");
        h.Step();
        first = h.Movement().CurrentPath!;
        return h;
    }

    [Fact]
    public void ATappedObjectBecomesTheTarget_AndTheCraftFliesTheRouteToItsCell()
    {
        using HeadlessHost h = CraftScene.Host(CraftScene.Craft((8, 8)), CraftScene.Beacon("Beacon", (14, 12)),
            BoardFixture.Obstacle(10, 9), BoardFixture.Obstacle(11, 9), BoardFixture.Obstacle(11, 10));
        h.RunSeconds(1f);
        h.TapObject("Beacon");
        Assert.Same(h.Find("Beacon").transform, h.Movement().target);

        Vector3 goal = BoardFixture.CellCentre(14, 12);
        float closest = float.PositiveInfinity;
        // followingPath is also false before the route arrives, so the condition needs a non-null
        // CurrentPath as well; without it the wait could end before take-off.
        bool arrived = h.RunUntil(() =>
        {
            // Sampled each time the condition is checked, so the whole flight counts towards the
            // distance from the rock and not just its end.
            closest = MathF.Min(closest, Flat(h.CraftPosition(), BoardFixture.CellCentre(11, 9)));
            return !h.Movement().followingPath && h.Movement().CurrentPath != null;
        }, 10f);
        Assert.True(arrived, $"{h.CraftPosition()} {h.Movement().CurrentPath?.lookPoints.Length} {h.Movement().followingPath} {string.Join(";", h.Movement().CurrentPath?.lookPoints ?? [])}");
        // The craft may stop up to one fixed step short at speed 4, with a thousandth of a unit
        // added for rounding.
        Assert.True(Flat(h.CraftPosition(), goal) < 4f * GameHost.FixedDeltaTime + 1e-3f);
        Assert.True(closest > 0.5f, "the craft flew over the rocks");
        Assert.Equal(Quaternion.Identity, h.Find("Zephran").transform.rotation);

        h.RunSeconds(1f);
        Assert.True(Flat(h.CraftPosition(), goal) < 0.1f); // and it stays there
    }

    [Fact]
    public void InTheFirstHalfSecond_ATapIsSearchedHalfASecondLater_LaterTapsAtOnce()
    {
        using HeadlessHost h = CraftScene.Host(CraftScene.Craft((8, 8)), CraftScene.Beacon("Near", (10, 8)), CraftScene.Beacon("Far", (4, 8)));
        h.TapObject("Near");
        float tappedAt = h.With(() => Time.timeSinceLevelLoad);
        Assert.True(h.RunUntil(() => h.Movement().CurrentPath != null, 2f));
        float deliveredAt = h.With(() => Time.timeSinceLevelLoad);
        // Delivery is noticed on a step, not at the exact moment, hence three steps of slack: at
        // 60 steps a second the window is 0.5 to 0.55 seconds.
        Assert.InRange(deliveredAt - tappedAt, 0.5f, 0.5f + 3 * GameHost.FixedDeltaTime);

        h.RunSeconds(1f);
        GamePath before = h.Movement().CurrentPath!;
        h.TapObject("Far");
        h.Step();
        Assert.NotSame(before, h.Movement().CurrentPath);
    }

    [Fact]
    public void EveryTwoSeconds_AMovedTargetIsChased_OnlyWhenItMovedMoreThanHalfAUnit()
    {
        using HeadlessHost h = ChasingTheBeacon(out GamePath first);
        Assert.NotNull(first);

        Transform beacon = h.Find("Beacon").transform;
        Vector3 start = beacon.position;
        beacon.position = start + new Vector3(0, 0, 0.4f);
        // Longer than the two-second interval, so at least one check sees the beacon 0.4 away,
        // which is under the half unit that calls for a new search.
        h.RunSeconds(2.2f);
        Assert.Same(first, h.Movement().CurrentPath);

        beacon.position = start + new Vector3(0, 0, 0.6f);
        h.RunSeconds(2f);
        Assert.NotSame(first, h.Movement().CurrentPath);
        GamePath second = h.Movement().CurrentPath!;

        // Measured from where it stood at the last request, not from where it first was.
        beacon.position = start + new Vector3(0, 0, 0.3f);
        h.RunSeconds(2f);
        Assert.Same(second, h.Movement().CurrentPath);
    }

    [Fact]
    public void ADestroyedTarget_IsNotChasedAnyMore()
    {
        using HeadlessHost h = ChasingTheBeacon(out GamePath first);
        Transform beacon = h.Find("Beacon").transform;
        h.With(() => GameObject.Destroy(beacon.gameObject));
        // Moves the destroyed object's transform about 4.2 units, far over the half-unit
        // threshold, so a craft still watching it would ask for a new route within the 4.5 seconds
        // that follow.
        beacon.position += new Vector3(3, 0, 3);
        h.RunSeconds(4.5f);
        Assert.Same(first, h.Movement().CurrentPath);
        Assert.True(h.Movement().followingPath);
    }

    [Fact]
    public void TappingTheCellTheCraftStandsIn_KeepsItStill_WithFollowingPathSet()
    {
        using HeadlessHost h = CraftScene.Host(CraftScene.Craft((8, 8)), CraftScene.Beacon("Here", (8, 8)));
        h.RunSeconds(1f);
        Vector3 before = h.CraftPosition();
        h.TapObject("Here");
        h.RunSeconds(1f);
        Assert.NotNull(h.Movement().CurrentPath);
        // The search succeeds with nothing to fly: start and target are the same cell, so there is
        // no change of direction to make a waypoint from. The route exists but is empty.
        Assert.Empty(h.Movement().CurrentPath!.lookPoints);
        Assert.True(h.Movement().followingPath);
        Assert.Equal(before, h.CraftPosition());
        Assert.Equal("isNormal", h.Get<Animator>("Zephran/Model").FiredTriggers[^1]);
    }

    [Fact]
    public void TapsOnTheUI_OrOnNothing_AreIgnored()
    {
        // The panel covers the left half of the screen, where the beacon on the left edge of the board appears.
        using HeadlessHost h = CraftScene.Host(CraftScene.Craft((8, 8)), CraftScene.Beacon("Under Panel", (0, 8)),
            CraftScene.Beacon("Open", (20, 8)), CraftScene.Panel(new Rect(0, 0, 480, 640)));
        h.RunSeconds(1f);
        h.TapObject("Under Panel");
        Assert.Null(h.Movement().target);
        h.Tap(new Vector2(480, 5)); // the sky
        Assert.Null(h.Movement().target);
        // Shows that taps do reach beacons in this scene, so the null targets above come from the
        // panel and the empty sky.
        h.TapObject("Open");
        Assert.Same(h.Find("Open").transform, h.Movement().target);
    }

    [Fact]
    public void AFailedSearch_LeavesTheCurrentPathInPlace()
    {
        using HeadlessHost h = ChasingTheBeacon(out GamePath first, CraftScene.Beacon("On Rock", (6, 10)), BoardFixture.Obstacle(6, 10));
        h.TapObject("On Rock");
        h.RunSeconds(0.5f);
        // The beacon stands on an unwalkable cell, so its search fails; the same route object and
        // a set followingPath show that the failure neither replaced nor stopped the flight.
        Assert.Same(first, h.Movement().CurrentPath);
        Assert.True(h.Movement().followingPath);
    }

    [Fact]
    public void ALegWhoseStepsEndAHairShortOfTheLookPoint_StillCompletes()
    {
        // Sixty steps of speed 4 at 60 frames a second end 4e-6 before a look point 4 units away.
        using HeadlessHost h = CraftScene.Host(CraftScene.Craft((8, 8)));
        h.RunSeconds(1f);
        Vector3 start = h.CraftPosition();
        Vector3[] waypoints = { start + new Vector3(4, 0, 0), start + new Vector3(4, 0, 3) };
        // Handing the waypoints over directly skips the search and fixes the first leg at exactly
        // 4 units. Both legs take about 1.75 seconds, so a craft stuck at the first point runs
        // into the five-second limit.
        h.With(() => h.Movement().OnPathFound(waypoints, true));
        Assert.True(h.RunUntil(() => !h.Movement().followingPath, 5f));
        Assert.True(Flat(h.CraftPosition(), waypoints[1]) < 0.1f);
    }

    [Fact]
    public void AResultArrivingAfterTheCraftIsGone_IsDropped()
    {
        using HeadlessHost h = CraftScene.Host(CraftScene.Craft((8, 8)), CraftScene.Beacon("Beacon", (12, 8)));
        h.RunSeconds(1f);
        // Kept from before the destruction, because the request below still names this craft's
        // OnPathFound as its callback.
        PlayerMovement craft = h.Movement();
        Vector3 from = h.CraftPosition(), to = h.Find("Beacon").transform.position;
        h.With(() => GameObject.Destroy(craft.gameObject));
        h.Step();
        h.With(() => PathRequestManager.RequestPath(new PathRequest(from, to, craft.OnPathFound), false));
        h.Step(3);
        Assert.Null(craft.CurrentPath);
        // A callback that touched the destroyed craft and threw would show up here, even though
        // CurrentPath stayed null.
        Assert.Empty(h.Game.Log.Errors);
    }
}
