using System.Collections;
using System.Numerics;
using Zephran.Engine;
using Zephran.Game.Combatants;
using Zephran.Game.Pathfinding;
using GamePath = Zephran.Game.Pathfinding.Path;

namespace Zephran.Game.Tests.Combatants;

/// <summary>Enemies keep their route arrays, their path and their following routine from one re-path to the next;
/// none of that may change where they walk.</summary>
public class RePathTests
{
    /// <summary>The plain way to take a route: a fresh path each time, the follower stopped and started anew.</summary>
    private sealed class PlainChaser : Enemy1B
    {
        public override void OnPathFound(Vector3[] waypoints, bool pathSuccessful)
        {
            if (!pathSuccessful || gameObject == null || !gameObject.activeInHierarchy) return;
            path = new GamePath((Vector3[])waypoints.Clone(), transform.position, turnDst);
            StopCoroutine("FollowPath");
            StartCoroutine("FollowPath");
        }

        public override IEnumerator FollowPath()
        {
            followingPath = true;
            int pathIndex = 0;
            if (path is null || path.lookPoints.Length == 0)
            {
                yield return null;
                yield break;
            }
            transform.LookAt(path.lookPoints[0]);
            while (followingPath)
            {
                Vector2 pos2D = new(transform.position.X, transform.position.Z);
                while (path.turnBoundaries[pathIndex].HasCrossedLine(pos2D) || path.HasReachedLookPoint(pathIndex, transform.position))
                {
                    if (pathIndex == path.finishLineIndex)
                    {
                        followingPath = false;
                        break;
                    }
                    pathIndex++;
                }
                if (followingPath)
                {
                    transform.rotation = Quaternion.Identity;
                    Vector3 dir = VectorMath.NormalizedOrZero(path.lookPoints[pathIndex] - transform.position);
                    transform.Translate(dir * Time.deltaTime * speed, Space.Self);
                }
                yield return null;
            }
            yield return null;
        }
    }

    private static readonly Vector3[] Starts =
    {
        Arena.ShipPosition + new Vector3(-7f, 0f, 3f),
        Arena.ShipPosition + new Vector3(6f, 0f, -5f),
        Arena.ShipPosition + new Vector3(-2f, 0f, -7f),
        Arena.ShipPosition + new Vector3(8f, 0f, 6f),
    };

    private static (Arena Arena, Enemy[] Chasers) Crowd<T>() where T : Enemy1B, new()
    {
        var arena = new Arena { WithGrid = true, WithCountManager = true };
        var made = new GameObject[Starts.Length];
        for (int i = 0; i < Starts.Length; i++)
        {
            // Quick, with a turn distance (so boundaries sit off the waypoints) and a reach short enough that they
            // mostly chase, now and then stopping to drain the craft.
            made[i] = EnemyKit.Make<T>(Starts[i], e => { e.speed = 3f; e.turnDst = 0.6f; e.attackDistanceThreshold = 0.8f; e.startingHealth = 1e6f; });
            arena.Add(made[i]);
        }
        arena.Start();
        return (arena, made.Select(o => (Enemy)o.GetComponent<T>()!).ToArray());
    }

    [Fact]
    public void EnemiesRePathedAgainAndAgainWalkExactlyAsWithAFreshPathEachTime()
    {
        (Arena kept, Enemy[] keeping) = Crowd<Enemy1B>();
        (Arena plain, Enemy[] reference) = Crowd<PlainChaser>();
        using (kept)
        using (plain)
        {
            int rePaths = 0;
            var last = new GamePath?[reference.Length];
            for (int frame = 0; frame < 900; frame++)
            {
                // The craft flies figures round the Ship, near and far, so routes grow, shrink and turn.
                float t = frame / 60f;
                float radius = 3f + 4f * MathF.Abs(MathF.Sin(t * 0.7f));
                Vector3 at = Arena.ShipPosition + new Vector3(MathF.Cos(t * 1.3f) * radius, 0f, MathF.Sin(t * 1.3f) * radius);
                foreach (Arena a in new[] { kept, plain })
                {
                    a.CraftObject.transform.position = at;
                    a.Energy = 1f;
                    a.Step();
                }
                for (int i = 0; i < reference.Length; i++)
                {
                    Enemy k = keeping[i], r = reference[i];
                    Assert.True(r.transform.position == k.transform.position && r.transform.rotation == k.transform.rotation,
                        $"frame {frame}, enemy {i}: at {k.transform.position} facing {k.transform.rotation}, expected {r.transform.position} facing {r.transform.rotation}");
                    Assert.Equal(r.followingPath, k.followingPath);
                    if (r.path is null) continue;
                    if (!ReferenceEquals(last[i], r.path)) rePaths++;
                    last[i] = r.path;
                    Assert.Equal(r.path.lookPoints, k.path!.lookPoints);
                    Assert.Equal(r.path.turnBoundaries, k.path.turnBoundaries);
                    Assert.Equal(r.path.finishLineIndex, k.path.finishLineIndex);
                }
            }
            // The comparison means something only if the buffers went round many times.
            Assert.True(rePaths > 40 * reference.Length, $"only {rePaths} re-paths");
        }
    }

    // Route lengths given one after the other: shorter after longer, longer after shorter, the same length again,
    // none at all.
    [Theory]
    [InlineData(new[] { 6, 2, 6, 6, 1 })]
    [InlineData(new[] { 1, 4, 3, 4, 7, 2 })]
    [InlineData(new[] { 5, 0, 5, 3 })]
    public void ANewRouteReplacesTheOldOneCompletely(int[] lengths)
    {
        Vector3 start = Support.BoardFixture.CellCentre(8, 8);
        var arena = new Arena { WithCountManager = true }.Add(EnemyKit.Make<Enemy>(start, e => { e.speed = 0f; e.turnDst = 0.5f; }));
        using Arena a = arena.Start();
        Enemy e = a.Host.Find("Enemy").GetComponent<Enemy>()!;
        GamePath? previous = null;
        for (int k = 0; k < lengths.Length; k++)
        {
            Vector3[] waypoints = Enumerable.Range(1, lengths[k])
                .Select(i => start + new Vector3(i * (k + 1) * 0.5f, 0f, (i % 2) * (k + 2) * 0.3f)).ToArray();
            a.With(() => e.OnPathFound(waypoints, true));
            var fresh = new GamePath(waypoints, start, 0.5f);
            Assert.Equal(waypoints, e.path!.lookPoints);
            Assert.Equal(fresh.turnBoundaries, e.path.turnBoundaries);
            Assert.Equal(fresh.finishLineIndex, e.path.finishLineIndex);
            Assert.NotSame(previous, e.path);
            // Whoever kept the replaced path sees no route rather than pieces of the new one.
            if (previous is not null)
            {
                Assert.Empty(previous.lookPoints);
                Assert.Empty(previous.turnBoundaries);
            }
            previous = e.path;
            a.Step();
        }
    }
}
