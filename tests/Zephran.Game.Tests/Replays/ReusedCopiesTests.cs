using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Replays;
using Zephran.Game.Autoplay;
using Zephran.Game.Combatants;
using Zephran.Game.Pathfinding;
using GamePath = Zephran.Game.Pathfinding.Path;

namespace Zephran.Game.Tests.Replays;

/// <summary>Enemies and effects that come back from the copy pool play exactly as new copies would: a level with every
/// kind of enemy (babies, casters, bosses, chasers) played by the same pilot with the pool and without it agrees on
/// the whole state every two seconds. A field the reuse left from a copy's last life, a routine not restarted or a
/// random number drawn in another order parts the two runs where it starts.</summary>
public class ReusedCopiesTests
{
    [Fact]
    public void ALevelPlayedWithReusedCopiesIsTheLevelPlayedWithNewOnes()
    {
        using HeadlessHost pooled = Level(poolOn: true);
        using HeadlessHost fresh = Level(poolOn: false);
        var a = new PilotedRun(pooled.Game, Pilot.Create(PilotKind.Expert));
        var b = new PilotedRun(fresh.Game, Pilot.Create(PilotKind.Expert));
        for (int second = 2; second <= 150 && a.Watcher.Outcome == RunOutcome.Running; second += 2)
        {
            while (a.Frames < second * 60) a.Step();
            while (b.Frames < second * 60) b.Step();
            Assert.True(HashOf(pooled) == HashOf(fresh), $"the runs part by second {second}");
        }
        Assert.True(pooled.World.Pool.Reused > 20, $"only {pooled.World.Pool.Reused} copies came back");
        Assert.Equal(0, fresh.World.Pool.Reused);
    }

    /// <summary>The craft sent after an enemy stops asking for routes to it once it is dead, and does not take up the
    /// chase again when the same object comes back from the pool as another enemy somewhere else.</summary>
    [Fact]
    public void TheCraftDoesNotChaseATappedEnemyIntoItsNextLife()
    {
        (HeadlessHost h, GameObject template, Vector3 at) = LevelWithDrainer();
        using (h)
        {
            GameObject first = h.With(() => GameObject.Instantiate(template, at, Quaternion.Identity));
            h.Step(2);
            var craft = h.Get<PlayerMovement>("Zephran");
            h.With(() => craft.SendTo(h.ScreenPointOf(first.transform.position + new Vector3(0f, 0.3f, 0f))));
            Assert.Same(first.transform, craft.target);
            h.With(() => first.GetComponent<Enemy>()!.TakeHit(1000f, first.transform.position, Vector3.UnitX));
            h.Step(CopyPool.RestFrames + 1);
            Vector3 far = h.Find("Ship").transform.position + new Vector3(-6f, 0f, 4f);
            GameObject again = h.With(() => GameObject.Instantiate(template, far, Quaternion.Identity));
            Assert.Same(first, again);
            again.GetComponent<Enemy>()!.enabled = false;
            h.RunSeconds(2.5f);

            GamePath? flown = craft.CurrentPath;
            Assert.True(flown is null || flown.lookPoints.Length == 0 || Vector3.Distance(flown.lookPoints[^1], far) > 2f,
                "the craft chases the enemy the dead one has become");
        }
    }

    private static (HeadlessHost Host, GameObject Template, Vector3 At) LevelWithDrainer()
    {
        Zephran.Engine.Content.ContentLibrary lib = GameContent.Open();
        var h = new HeadlessHost(lib, new GameHostOptions { PersistPreferences = false });
        h.LoadScene("02 Level_02");
        h.With(() => Demo.Crowd.RemoveSpawners(h.World));
        GameObject template = h.With(() => lib.GetTemplate("enemies/enemy1b"));
        foreach (Component c in template.GetComponentsInChildren<Component>(true)) ReusePlan.For(c.GetType()).CompileNow();
        foreach (Type record in new[] { typeof(StatePose.Pose), typeof(Zephran.Engine.Rendering.Animator.Transition) })
            ReusePlan.For(record).CompileNow();
        return (h, template, h.Find("Ship").transform.position + new Vector3(6f, 0f, 0f));
    }

    /// <summary>A route asked for in one life and answered in the next (a late answer, after the copy died, rested
    /// and came back as a new enemy) is not walked: a new copy would never have heard it.</summary>
    [Fact]
    public void ARouteAskedForInAnEarlierLifeIsNotWalkedByTheNextOne()
    {
        (HeadlessHost h, GameObject template, Vector3 at) = LevelWithDrainer();
        using var level = h;
        GameObject first = h.With(() => GameObject.Instantiate(template, at, Quaternion.Identity));
        h.RunSeconds(1f);
        var lateAnswer = (Action<Vector3[], bool>)typeof(Enemy)
            .GetField("pathFound", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(first.GetComponent<Enemy>())!;
        h.With(() => GameObject.Destroy(first));
        h.Step(CopyPool.RestFrames + 1);
        GameObject again = h.With(() => GameObject.Instantiate(template, at, Quaternion.Identity));
        Assert.Same(first, again);
        h.Step();

        Vector3 elsewhere = at + new Vector3(0f, 0f, -8f);
        h.With(() => lateAnswer([elsewhere], true));
        h.Step(2);

        GamePath? walked = again.GetComponent<Enemy>()!.path;
        Assert.True(walked is null || !walked.lookPoints.Contains(elsewhere), "the next life walks the last life's route");
    }

    private static HeadlessHost Level(bool poolOn)
    {
        var h = new HeadlessHost(GameContent.Open(), new GameHostOptions { PersistPreferences = false, Unattended = false, Seed = 11 });
        h.World.Pool.On = poolOn;
        h.LoadScene("02 Level_14");
        return h;
    }

    private static string HashOf(HeadlessHost h) => h.With(() => StateHash.Compute(h.Game));
}
