/*
 * Checks that hosts share no state, by stepping two of them on separate threads and by comparing
 * the random numbers of two hosts made one after the other. Counter records what a component sees
 * from inside its update.
 */
namespace Zephran.Engine.Tests;

public class HostIsolationTests
{
    private sealed class Counter : Component
    {
        public int updates;
        public int seenInWorld;
        public float lastRandom;

        public override void Update()
        {
            updates++;
            seenInWorld = FindObjectsByType<Counter>().Length;
            lastRandom = Rng.value;
        }
    }

    [Fact]
    public void TwoHostsOnTwoThreadsNeverSeeEachOther()
    {
        using var start = new Barrier(2);
        (int Updates, int Seen, int Frames, int Errors) Run(int objects, int frames)
        {
            var roots = Enumerable.Range(0, objects).Select(i => TestScene.Object("C" + i, new Counter())).ToArray();
            using Hosting.HeadlessHost h = TestScene.Load(roots);
            // Both threads wait here until each has loaded its scene, so the stepping overlaps;
            // the Yield below mixes them further.
            start.SignalAndWait();
            for (int i = 0; i < frames; i++)
            {
                h.Step();
                Thread.Yield();
            }
            Counter c = roots[0].GetComponent<Counter>()!;
            return (c.updates, c.seenInWorld, h.Game.Time.frameCount, h.Errors.Count());
        }

        (int, int, int, int) a = default, b = default;
        var ta = new Thread(() => a = Run(3, 200));
        var tb = new Thread(() => b = Run(5, 150));
        ta.Start();
        tb.Start();
        ta.Join();
        tb.Join();
        // Updates, counters seen, frames and errors: a leak between hosts would show up as 8
        // counters instead of 3 or 5.
        Assert.Equal((200, 3, 200, 0), a);
        Assert.Equal((150, 5, 150, 0), b);
        Assert.False(Host.HasCurrent);
    }

    [Fact]
    public void HostsWithTheSameSeedDrawTheSameNumbers()
    {
        float Draw()
        {
            var c = new Counter();
            using Hosting.HeadlessHost h = TestScene.Load(TestScene.Object("C", c));
            h.Step(10);
            // One number is drawn per step, so the tenth of each host is compared.
            return c.lastRandom;
        }
        Assert.Equal(Draw(), Draw());
    }
}
