using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Replays;
using Zephran.Game.Autoplay;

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

    private static HeadlessHost Level(bool poolOn)
    {
        var h = new HeadlessHost(GameContent.Open(), new GameHostOptions { PersistPreferences = false, Unattended = false, Seed = 11 });
        h.World.Pool.On = poolOn;
        h.LoadScene("02 Level_14");
        return h;
    }

    private static string HashOf(HeadlessHost h) => h.With(() => StateHash.Compute(h.Game));
}
