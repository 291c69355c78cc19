using System.Numerics;
using Zephran.Engine;

namespace Zephran.Game.Tests.Weapons;

public class TargetSearchTests
{
    private static List<GameObject> At(params Vector3[] positions) =>
        positions.Select((p, i) =>
        {
            var o = new GameObject($"E{i}");
            o.transform.position = p;
            return o;
        }).ToList();

    private static int IndexOf(List<GameObject> list, GameObject? o) => o is null ? -1 : list.IndexOf(o);

    [Fact]
    public void NearestToTheAnchorHasNoRangeAndTheFirstOfEqualsWins()
    {
        List<GameObject> list = At(new(5, 0, 0), new(0, 0, 3), new(-3, 0, 0), new(0, 0, 100));
        Assert.Equal(1, IndexOf(list, StaticMethods.ClosestTargetToPlayerWithinRange(list, Vector3.Zero)));
        Assert.Equal(3, IndexOf(list, StaticMethods.ClosestTargetToPlayerWithinRange(list, new Vector3(0, 0, 90))));
        Assert.Null(StaticMethods.ClosestTargetToPlayerWithinRange(new List<GameObject>(), Vector3.Zero));
    }

    [Fact]
    public void DistancesAreThreeDimensional()
    {
        List<GameObject> list = At(new(0, 5, 1), new(0, 0, 2));
        Assert.Equal(1, IndexOf(list, StaticMethods.ClosestTargetToPlayerWithinRange(list, Vector3.Zero)));
    }

    public static TheoryData<Vector3[], Vector3, Vector3, float, int> ShipCases => new()
    {
        // Only enemy, 1 unit from the Ship: never chosen.
        { new[] { new Vector3(1, 0, 0) }, new Vector3(5, 0, 0), Vector3.Zero, 10f, -1 },
        // Just outside the 1.1 exclusion.
        { new[] { new Vector3(1.11f, 0, 0) }, new Vector3(5, 0, 0), Vector3.Zero, 10f, 0 },
        // 1.1f squared in single precision lies just above 1.21 in double precision, so it is a candidate...
        { new[] { new Vector3(1.1f, 0, 0) }, new Vector3(5, 0, 0), Vector3.Zero, 10f, 0 },
        // ...while anything a hair nearer is not.
        { new[] { new Vector3(1.0999f, 0, 0) }, new Vector3(5, 0, 0), Vector3.Zero, 10f, -1 },
        // Nearest the Ship wins among those in the turret's range.
        { new[] { new Vector3(6, 0, 0), new Vector3(2, 0, 0), new Vector3(-2, 0, 0) }, new Vector3(5, 0, 0), Vector3.Zero, 4f, 1 },
        // Out of the turret's range: not a candidate however near the Ship.
        { new[] { new Vector3(-2, 0, 0), new Vector3(8, 0, 0) }, new Vector3(5, 0, 0), Vector3.Zero, 3f, 1 },
        // Exactly at the range counts.
        { new[] { new Vector3(2, 0, 0) }, new Vector3(5, 0, 0), Vector3.Zero, 3f, 0 },
        // Ties: the first of equally near candidates.
        { new[] { new Vector3(0, 0, 2), new Vector3(2, 0, 0) }, new Vector3(1, 0, 1), Vector3.Zero, 5f, 0 },
        // The turret's own mode: anchor and position are the turret; within 1.1 of it is ignored.
        { new[] { new Vector3(5.5f, 0, 0), new Vector3(8, 0, 0) }, new Vector3(5, 0, 0), new Vector3(5, 0, 0), 10f, 1 },
    };

    [Theory]
    [MemberData(nameof(ShipCases))]
    public void NearestToTheShipWithinRangeSkipsAnythingOnTheAnchor(Vector3[] enemies, Vector3 turret, Vector3 anchor, float range, int expected)
    {
        List<GameObject> list = At(enemies);
        Assert.Equal(expected, IndexOf(list, StaticMethods.ClosestTargetToShipWithinRange(list, turret, anchor, range)));
    }

    [Fact]
    public void DestroyedObjectsInTheListAreSkipped()
    {
        using var a = new Arena().Start();
        GameObject? near = null, far = null;
        a.With(() =>
        {
            near = new GameObject("near");
            near.transform.position = new Vector3(1, 0, 0);
            far = new GameObject("far");
            far.transform.position = new Vector3(9, 0, 0);
            Host.Current.World.Add(near);
            Host.Current.World.Add(far);
            GameObject.Destroy(near);
            return 0;
        });
        a.Step();
        var list = new List<GameObject> { near!, far! };
        Assert.Same(far, StaticMethods.ClosestTargetToPlayerWithinRange(list, Vector3.Zero));
    }
}
