/*
 * Checks when a destroyed object goes away and how references to it behave afterwards. Killer and
 * Mourner record what they see during updates, and the tests step a headless host and read those
 * fields. Equality with null is overloaded here: a destroyed object compares as null although the
 * reference still points to it.
 */
namespace Zephran.Engine.Tests;

public class DestructionTests
{
    private sealed class Killer : Component
    {
        public GameObject victim;
        public bool sawVictimAliveAfterDestroy;

        public override void Update()
        {
            if (victim == null) return;
            Destroy(victim);
            // Read straight after Destroy in the same update, when the victim and its components
            // must still be reachable.
            sawVictimAliveAfterDestroy = victim != null && victim.GetComponent<Mourner>() != null;
            victim = null!;
        }
    }

    private sealed class Mourner : Component
    {
        public int destroyed;
        public int updates;
        public override void Update() => updates++;
        public override void OnDestroy() => destroyed++;
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrame_ThenTheObjectAndItsPartsCompareAsAbsent()
    {
        var victim = TestScene.Object("Victim", new Mourner());
        var child = TestScene.Object("Child", new Mourner());
        child.transform.SetParent(victim.transform, false);
        var killer = new Killer { victim = victim };
        using Hosting.HeadlessHost h = TestScene.Load(TestScene.Object("Killer", killer), victim);
        // Both components are fetched before the step, since the test needs the references after
        // their objects are gone.
        Mourner m = victim.GetComponent<Mourner>()!;
        Mourner childMourner = child.GetComponent<Mourner>()!;

        h.Step();

        Assert.True(killer.sawVictimAliveAfterDestroy);
        Assert.True(victim == null && m == null && child == null && childMourner == null);
        Assert.False(victim != null);
        Assert.False((bool)victim);
        Assert.True(victim!.Equals(null));
        // The references are still real, so their fields can be read: parent and child each got
        // one OnDestroy.
        Assert.Equal((1, 1), (m!.destroyed, childMourner!.destroyed));
        Assert.Null(h.World.FindByPath("Victim"));
        Assert.DoesNotContain(m, h.FindAll<Mourner>());
        h.Step(3);
        Assert.Equal(1, m.destroyed);
    }

    [Fact]
    public void ADelayedDestructionFollowsScaledTime()
    {
        var target = TestScene.Object("Target", new Mourner());
        using Hosting.HeadlessHost h = TestScene.Load(target);
        h.Step();
        h.With(() => GameObject.Destroy(target, 0.5f));
        // With time stopped, two real seconds must use up none of the half-second delay.
        h.Game.Time.timeScale = 0;
        h.RunSeconds(2);
        Assert.True(target != null);
        h.Game.Time.timeScale = 1;
        h.RunSeconds(0.4f);
        Assert.True(target != null);
        // 0.4 + 0.2 = 0.6 scaled seconds, now past the delay of 0.5.
        h.RunSeconds(0.2f);
        Assert.True(target == null);
    }

    [Fact]
    public void TwoDeadObjectsStayDistinctKeys()
    {
        GameObject a = TestScene.Object("A"), b = TestScene.Object("B");
        using Hosting.HeadlessHost h = TestScene.Load(a, b);
        var names = new Dictionary<GameObject, string> { [a] = "a", [b] = "b" };
        h.With(() =>
        {
            GameObject.Destroy(a);
            GameObject.Destroy(b);
        });
        h.Step();
        Assert.True(a == b); // both absent
        // The dictionary uses Equals and GetHashCode, not the overloaded operator, so removing a
        // must leave the entry for b although a == b holds.
        Assert.True(names.Remove(a));
        Assert.Equal("b", names[b]);
    }
}
