/*
 * Tests enemies inside an arena that also holds the ship, the craft and the credits. Most tests go
 * through Start, which makes one enemy, starts the arena and steps it once, and then they deal
 * damage or move time on and inspect the enemy. Enemy1A serves for ship seekers and Enemy1B for
 * enemies that prefer the craft, while the plain Enemy is handed its path directly. Tests about
 * finding a path need the arena's grid switched on.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.UI;
using Zephran.Game.Combatants;

namespace Zephran.Game.Tests.Combatants;

public class EnemyTests
{
    /// <summary>
    /// Eight units from the ship, the default place for an enemy that no test asks to start
    /// elsewhere.
    /// </summary>
    private static readonly Vector3 Far = Arena.ShipPosition + new Vector3(-8f, 0f, 0f);

    /// <summary>
    /// The enemy is configured before the arena starts, and one step has already run when this
    /// returns. The caller owns the arena and has to dispose it, which is why the tests wrap it in
    /// a using block.
    /// </summary>
    private static (Arena A, T E) Start<T>(Action<T>? configure = null, bool grid = false, Vector3? at = null) where T : Enemy, new()
    {
        GameObject o = EnemyKit.Make(at ?? Far, configure);
        Arena a = new Arena { WithGrid = grid, WithCountManager = true }.Add(o).Start();
        a.Step();
        return (a, o.GetComponent<T>()!);
    }

    /// <summary>
    /// Starting health is 5, so a hit of exactly 5 kills and one of 4.9 leaves 0.1. That pins the
    /// limit at zero health, inclusive.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(4.9f, false)]
    public void OnlyAHitThatTakesTheLastHealthPaysAndLeavesAnEffect(float hit, bool kills)
    {
        (Arena a, Enemy1A e) = Start<Enemy1A>();
        using (a)
        {
            int before = a.Credits.credit;
            a.With(() => { e.TakeHit(hit, Vector3.Zero, Vector3.UnitZ); return 0; });
            // The checks on the destroyed object and on the effects in the world come after a
            // step, not straight after the hit.
            a.Step();
            Assert.Equal(kills ? before + 50 : before, a.Credits.credit);
            Assert.Equal(kills ? 1 : 0, a.Host.World.Objects.Count(o => o.name == "Death Effect"));
            Assert.Equal(kills, e.gameObject.IsDestroyed);
            Assert.Equal(kills ? 1 : 0, a.CountSound("enemy-die"));
            if (!kills) Assert.Equal(0.1f, e.currentHealth, 4);
        }
    }

    [Fact]
    public void ASecondLethalHitInTheFrameOfDeathPaysAgainButDoesNotKillTwice()
    {
        (Arena a, Enemy1A e) = Start<Enemy1A>();
        using (a)
        {
            int deaths = 0;
            int before = a.Credits.credit;
            // Both hits land before the next step, while the enemy still exists. The reward of 50
            // and the death effect belong to the hit and so occur twice, whereas the death event
            // and its sound belong to dying and occur once.
            a.With(() =>
            {
                e.OnDeath += () => deaths++;
                e.TakeHit(5f, Vector3.Zero, Vector3.UnitZ);
                e.TakeHit(5f, Vector3.Zero, Vector3.UnitZ);
                return 0;
            });
            a.Step();
            Assert.Equal(before + 100, a.Credits.credit);
            Assert.Equal(2, a.Host.World.Objects.Count(o => o.name == "Death Effect"));
            Assert.Equal(1, deaths);
            Assert.Equal(1, a.CountSound("enemy-die"));
        }
    }

    [Fact]
    public void PlainDamageKillsWithoutPaying()
    {
        (Arena a, Enemy1A e) = Start<Enemy1A>();
        using (a)
        {
            int before = a.Credits.credit;
            // TakeDamage lowers health without the reward that TakeHit gives, so the death leaves
            // the credits unchanged.
            a.With(() => { e.TakeDamage(10f); return 0; });
            a.Step();
            Assert.True(e.gameObject.IsDestroyed);
            Assert.Equal(before, a.Credits.credit);
        }
    }

    [Fact]
    public void TheDeathSoundIgnoresTheEffectsVolume()
    {
        (Arena a, Enemy1A e) = Start<Enemy1A>();
        using (a)
        {
            a.With(() => { e.TakeDamage(10f); return 0; });
            // The ship's hit sound plays at 0.64, which is 0.8 × 0.8, while the death sound plays
            // at 0.8 and so lacks the second factor.
            Assert.Contains(a.Host.Game.Audio.History, h => h.Clip == "enemy-die" && Math.Abs(h.Volume - 0.8f) < 1e-5f);
            a.With(() => { a.Ship.TakeDamage(0.01f); return 0; });
            Assert.Contains(a.Host.Game.Audio.History, h => h.Clip == "ship-hit" && Math.Abs(h.Volume - 0.64f) < 1e-5f);
        }
    }

    /// <summary>
    /// Speed goes from 2 to 2 × 2 = 4 for one second. The second hit comes at 0.5 s, and had it
    /// restarted the timer the speed would still be 4 at 1.1 s. The third hit finds the boost used
    /// up and changes nothing.
    /// </summary>
    [Fact]
    public void TheFirstHitSpeedsUpForAWhileAndLaterHitsDoNotRestartIt()
    {
        (Arena a, Enemy1A e) = Start<Enemy1A>(x => { x.increaseSpeed = true; x.speedChangeFactor = 2f; x.speedUpTime = 1f; x.startingHealth = 10f; });
        using (a)
        {
            a.With(() => { e.TakeDamage(1f); return 0; });
            Assert.Equal(4f, e.speed, 4);
            a.RunSeconds(0.5f);
            a.With(() => { e.TakeDamage(1f); return 0; });
            Assert.Equal(4f, e.speed, 4);
            a.RunSeconds(0.6f);
            Assert.Equal(2f, e.speed, 4);
            a.With(() => { e.TakeDamage(1f); return 0; });
            Assert.Equal(2f, e.speed, 4);
        }
    }

    [Fact]
    public void TheHealthBarFollowsHealthAndShadesBetweenItsColours()
    {
        (Arena a, Enemy1A e) = Start<Enemy1A>(x => { x.startingHealth = 10f; x.lerpColors = true; x.lowColor = Color.red; x.fullColor = Color.green; });
        using (a)
        {
            // Health of 5 out of 10 fills half the bar, and halfway from red (1, 0, 0) to green
            // (0, 1, 0) is (0.5, 0.5, 0).
            a.With(() => { e.TakeDamage(5f); return 0; });
            WorldBar bar = e.healthBar!;
            Assert.Equal(0.5f, bar.fillAmount, 4);
            Assert.Equal(new Color(0.5f, 0.5f, 0f), bar.fillColor);
        }
    }

    /// <summary>
    /// The hit leaves 6 health. After the 3 s gap a step of 1.5 gives 7.5, one second later 9, and
    /// the step after that would give 10.5 but stops at the maximum of 10.
    /// </summary>
    [Fact]
    public void ABossRegeneratesAfterTheGapOneStepASecondUpToFull()
    {
        (Arena a, Enemy1A e) = Start<Enemy1A>(x =>
        {
            x.startingHealth = 10f; x.isBoss = true; x.healthRegenerateTimeGap = 3f; x.healthRegenerateRate = 1.5f;
        });
        using (a)
        {
            a.RunSeconds(1f);
            a.With(() => { e.TakeDamage(4f); return 0; });
            float hitAt = a.With(() => Time.time);
            // Any limit between 6 and 7.5 would catch the first regeneration step. The range below
            // allows for whole frames on either side of the 3 s.
            a.Host.RunUntil(() => e.currentHealth > 6.5f, 6f);
            Assert.InRange(a.With(() => Time.time) - hitAt, 2.98f, 3.05f);
            Assert.Equal(7.5f, e.currentHealth, 4);
            Assert.Equal(0.75f, e.healthBar!.fillAmount, 4);
            // These two waits bracket the second step: nothing has changed after 0.95 s, and the
            // next 0.1 s carries the clock past a full second.
            a.RunSeconds(0.95f);
            Assert.Equal(7.5f, e.currentHealth, 4);
            a.RunSeconds(0.1f);
            Assert.Equal(9f, e.currentHealth, 4);
            a.RunSeconds(1f);
            Assert.Equal(10f, e.currentHealth, 4);
            a.RunSeconds(2f);
            Assert.Equal(10f, e.currentHealth, 4);
        }
    }

    /// <summary>
    /// Health drops to 8, and after the 1 s gap a step of 5 is capped at 10. By then the 0.5 s
    /// boost has run out and the speed is 2 again. Unlike an enemy that stays wounded, one restored
    /// to full health treats the next hit as a first hit, giving 2 × 3 = 6.
    /// </summary>
    [Fact]
    public void ABossBackAtFullHealthSpeedsUpAgainOnItsNextHit()
    {
        (Arena a, Enemy1A e) = Start<Enemy1A>(x =>
        {
            x.startingHealth = 10f; x.isBoss = true; x.healthRegenerateTimeGap = 1f; x.healthRegenerateRate = 5f;
            x.increaseSpeed = true; x.speedChangeFactor = 3f; x.speedUpTime = 0.5f;
        });
        using (a)
        {
            a.With(() => { e.TakeDamage(2f); return 0; });
            a.RunSeconds(2f);
            Assert.Equal(10f, e.currentHealth, 4);
            Assert.Equal(2f, e.speed, 4);
            a.With(() => { e.TakeDamage(2f); return 0; });
            Assert.Equal(6f, e.speed, 4);
        }
    }

    [Fact]
    public void TheFirstPathIsAskedForOnlyAfterTheStartDelay()
    {
        (Arena a, Enemy1A e) = Start<Enemy1A>(grid: true);
        using (a)
        {
            // The wait ends on the first frame with a path, so the level time read next shows when
            // it arrived: not before 0.3 s, with a few frames allowed for the answer.
            a.Host.RunUntil(() => e.path is not null, 2f);
            Assert.InRange(a.With(() => Time.timeSinceLevelLoad), 0.3f, 0.36f);
        }
    }

    /// <summary>
    /// The two distances lie either side of the 0.5 limit, and the craft moves along one axis only,
    /// so the value is the full distance moved.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, true)]
    public void ATargetThatMovesMoreThanHalfAUnitGetsANewPath(float move, bool newPath)
    {
        (Arena a, Enemy1B e) = Start<Enemy1B>(grid: true, at: Arena.ShipPosition + new Vector3(-6f, 0f, 3f));
        using (a)
        {
            // One second is enough to get past the start delay and have a first path to compare
            // with.
            a.RunSeconds(1f);
            Assert.NotNull(e.path);
            object before = e.path!;
            a.CraftObject.transform.position += new Vector3(0f, 0f, move);
            a.Step(2);
            // Compares the path objects themselves, because a recalculated path could hold the
            // same points.
            Assert.Equal(newPath, !ReferenceEquals(before, e.path));
        }
    }

    [Fact]
    public void EnemiesWalkTheirPathToTheTarget()
    {
        (Arena a, Enemy1B e) = Start<Enemy1B>(x => { x.attackDistanceThreshold = 1f; x.speed = 3f; }, grid: true,
            at: Arena.ShipPosition + new Vector3(-6f, 0f, 3f));
        using (a)
        {
            float start = Vector3.Distance(e.transform.position, a.CraftObject.transform.position);
            a.RunSeconds(6f);
            float now = Vector3.Distance(e.transform.position, a.CraftObject.transform.position);
            // The enemy may stop once it is within its attack distance of 1, so the limit of 1.2
            // leaves a small margin.
            Assert.True(now < 1.2f, $"enemy still {now} from the craft (started {start})");
            // Walking moves the root without turning it. Only the body child faces the target.
            Assert.Equal(Quaternion.Identity, e.transform.rotation);
        }
    }

    [Fact]
    public void ACraftAwareEnemySwitchesToTheShipWhenTheCraftIsDrainedAndBack()
    {
        (Arena a, Enemy1B e) = Start<Enemy1B>(grid: true);
        using (a)
        {
            Assert.Same(a.CraftObject.transform, e.target);
            Assert.Equal(Enemy.State.Chasing, e.currentState);
            // Energy of zero makes the craft worthless as a target, and as little as 0.2 brings
            // the enemy back to it. One step is enough for either switch.
            a.Energy = 0f;
            a.Step();
            Assert.Same(a.ShipObject.transform, e.target);
            a.Energy = 0.2f;
            a.Step();
            Assert.Same(a.CraftObject.transform, e.target);
        }
    }

    [Fact]
    public void ACraftAwareEnemyStartingWithAnEmptyCraftGoesForTheShipAndLosesItWhenTheShipDies()
    {
        // The arena is built by hand because the helper would already have stepped it. Here the
        // energy must be emptied between starting the arena and the first step, so that the enemy
        // never sees a charged craft.
        GameObject o = EnemyKit.Make<Enemy1B>(Far);
        using Arena a = new Arena { WithCountManager = true, ConfigureCraft = c => c.startingEnergy = 1f }.Add(o).Start();
        a.With(() => { a.Craft.energy.Value = 0f; return 0; });
        a.Step();
        Enemy1B e = o.GetComponent<Enemy1B>()!;
        Assert.Same(a.ShipObject.transform, e.target);
        // With the shields at zero, the damage of 2 reaches the ship itself and destroys it. The
        // craft is still empty, so no target is left and the enemy goes idle.
        a.ShieldStart = 0f;
        a.ShipShield = 0f;
        a.With(() => { a.Ship.TakeDamage(2f); return 0; });
        Assert.False(e.hasTarget);
        Assert.Equal(Enemy.State.Idle, e.currentState);
    }

    [Fact]
    public void ShipSeekersGoIdleWhenTheShipDies()
    {
        (Arena a, Enemy1A e) = Start<Enemy1A>();
        using (a)
        {
            Assert.True(e.hasTarget);
            // The shield has to be removed first, or it could take the damage in place of the
            // ship.
            a.ShipShield = 0f;
            a.With(() => { a.Ship.TakeDamage(2f); return 0; });
            Assert.False(e.hasTarget);
            Assert.Equal(Enemy.State.Idle, e.currentState);
        }
    }

    [Fact]
    public void EnemyLookTurnsTheBodyTowardTheTarget()
    {
        (Arena a, Enemy1A e) = Start<Enemy1A>();
        using (a)
        {
            a.RunSeconds(2f);
            Transform body = e.transform.Find("Body")!;
            // The direction is measured from the body, not the root, because the body is what
            // turns. A dot product above 0.99 means within about 8 degrees.
            Vector3 toShip = Vector3.Normalize(Arena.ShipPosition - body.position);
            Assert.True(Vector3.Dot(body.forward, toShip) > 0.99f);
        }
    }

    [Fact]
    public void TheDebugOverlayShowsThePathOfAnEnemyThatAsksForIt()
    {
        Vector3 start = Support.BoardFixture.CellCentre(8, 8);
        (Arena a, Enemy e) = Start<Enemy>(x => { x.speed = 0f; x.displayUnitGizmos = true; }, at: start);
        using (a)
        {
            a.Host.Game.DebugDraw.Enabled = true;
            Vector3[] waypoints = { start + new Vector3(4, 0, 0), start + new Vector3(4, 0, 3) };
            // Handing over the waypoints directly avoids the need for a grid, and the exact shape
            // of the path is known.
            a.With(() => { e.OnPathFound(waypoints, true); return 0; });
            a.Step();
            Assert.Equal(e.path!.lookPoints.Length, a.Host.Game.DebugDraw.Cubes.Count);
            Assert.Equal(e.path.turnBoundaries.Length, a.Host.Game.DebugDraw.Lines.Count);
            // The shapes are gathered anew as the game steps, so clearing the flag empties the
            // list on the next step.
            e.displayUnitGizmos = false;
            a.Step();
            Assert.Empty(a.Host.Game.DebugDraw.Cubes);
        }
    }

    [Fact]
    public void ALegWhoseStepsEndAHairShortOfTheLookPoint_StillCompletes()
    {
        // Sixty steps of speed 4 at 60 frames a second end a few millionths before a look point 4 units away; the
        // enemy must not hover there for good.
        Vector3 start = Support.BoardFixture.CellCentre(8, 8);
        (Arena a, Enemy e) = Start<Enemy>(x => x.speed = 4f, at: start);
        using (a)
        {
            // The path has two legs, 4 units along x and then 3 along z, so the enemy has to
            // complete the first before it can turn into the second.
            Vector3[] waypoints = { start + new Vector3(4, 0, 0), start + new Vector3(4, 0, 3) };
            a.With(() => { e.OnPathFound(waypoints, true); return 0; });
            Assert.True(a.Host.RunUntil(() => !e.followingPath, 5f), $"enemy stuck at {e.transform.position}");
            Vector3 end = e.transform.position;
            // Not following a path would also be true of an enemy that never set off, so the end
            // position confirms that it travelled both legs.
            Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(waypoints[1].X, waypoints[1].Z)) < 0.1f);
        }
    }
}
