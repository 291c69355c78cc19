using System.Numerics;
using Zephran.Game.Pathfinding;

namespace Zephran.Game.Tests.Pathfinding;

/// <summary>The spares every mover on a thread shares: a whole crowd moving from one route length to another and back
/// finds its arrays again, and what no route in use could take is let go. Each case runs on a thread of its own, as the
/// spares are the thread's.</summary>
public class RouteBuffersTests
{
    private static void OnFreshThread(Action body)
    {
        Exception? failed = null;
        var thread = new Thread(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                failed = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failed is not null) throw new InvalidOperationException("the case failed on its thread", failed);
    }

    private static RouteBuffers[] Movers(int crowd)
    {
        var movers = new RouteBuffers[crowd];
        for (int i = 0; i < crowd; i++) movers[i] = new RouteBuffers();
        return movers;
    }

    private static T[][] Take<T>(RouteBuffers[] movers, Func<RouteBuffers, T[]> take)
    {
        var held = new T[movers.Length][];
        for (int i = 0; i < movers.Length; i++) held[i] = take(movers[i]);
        return held;
    }

    [Theory]
    [InlineData(10)]
    [InlineData(RouteBuffers.LeastSparesPerLength * 2)] // more than a length keeps however few routes are in use
    public void ACrowdThatMovesToAnotherLengthAndBack_GetsItsFirstArraysBack(int crowd)
    {
        OnFreshThread(() =>
        {
            RouteBuffers[] movers = Movers(crowd);
            Vector3[][] held = Take(movers, m => m.Route(3));
            var first = new HashSet<Vector3[]>(held, ReferenceEqualityComparer.Instance);
            // Closer in: each takes a shorter route, then gives back the longer one it flew.
            for (int i = 0; i < crowd; i++)
            {
                Vector3[] shorter = movers[i].Route(2);
                movers[i].Release(held[i]);
                held[i] = shorter;
            }
            for (int i = 0; i < crowd; i++)
            {
                Vector3[] again = movers[i].Route(3);
                movers[i].Release(held[i]);
                Assert.Contains(again, first);
            }
        });
    }

    [Fact]
    public void WhatComesBackPastTheRoutesStillInUse_IsLetGo_ButALengthKeepsItsLeastShare()
    {
        OnFreshThread(() =>
        {
            const int crowd = RouteBuffers.LeastSparesPerLength * 3;
            RouteBuffers[] movers = Movers(crowd);
            Line[][] held = Take(movers, m => m.Boundaries(5));
            var given = new HashSet<Line[]>(ReferenceEqualityComparer.Instance);
            var path = new Zephran.Game.Pathfinding.Path(Array.Empty<Vector3>(), Vector3.Zero, 1f);
            for (int i = 0; i < crowd; i++)
            {
                path.turnBoundaries = held[i];
                given.Add(held[i]);
                movers[i].Release(path);
            }
            int reused = 0;
            var taker = new RouteBuffers();
            for (int i = 0; i < crowd; i++)
                if (given.Contains(taker.Boundaries(5))) reused++;
            // Kept while fewer wait than are still out; the last half came back to a length that had enough.
            Assert.InRange(reused, RouteBuffers.LeastSparesPerLength, crowd / 2);
        });
    }
}
