/*
 * Steps a headless host one frame at a time and checks which components' Update and LateUpdate
 * run, and in what order. The recording components write into one shared list, which a test clears
 * just before the step it judges, because earlier steps write there too. Changes to the scene go
 * through h.With between steps. The last test uses a component that only counts, so that recording
 * adds no allocations to the ones being measured.
 */
using Zephran.Engine.Hosting;

namespace Zephran.Engine.Tests;

/// <summary>The frame calls only the steps a component's type writes, and in the order the components were made,
/// whatever mix of kinds sits between them.</summary>
public class FrameStepTests
{
    /// <summary>
    /// Made on first use in each thread, because an initialiser on a thread-static field runs for
    /// one thread only and would leave null in the others.
    /// </summary>
    private static List<string> Events => events ??= new List<string>();
    [ThreadStatic] private static List<string>? events;

    private class Stepper : Component
    {
        public string label = "";
        public GameObject? addOnUpdate;

        public override void Update()
        {
            Events.Add($"{label}:update");
            if (addOnUpdate is null) return;
            addOnUpdate.AddComponent(new Both { label = "late-comer" });
            // Cleared so that only the first update adds a late-comer; otherwise the second step
            // would add another.
            addOnUpdate = null;
        }
    }

    // Inherits the step without writing one of its own.
    private sealed class Inherits : Stepper;

    private sealed class LateOnly : Component
    {
        public string label = "";
        public override void LateUpdate() => Events.Add($"{label}:late");
    }

    private sealed class Both : Component
    {
        public string label = "";
        public override void Update() => Events.Add($"{label}:update");
        public override void LateUpdate() => Events.Add($"{label}:late");
    }

    private sealed class Neither : Component;

    [Fact]
    public void StepsRunInCreationOrder_OnlyForTypesThatHaveThem_AndAComponentAddedMidFrameWaitsForTheNext()
    {
        var holder = new GameObject("Holder");
        using HeadlessHost h = TestScene.Load(
            TestScene.Object("A", new Stepper { label = "a", addOnUpdate = holder }, new Neither()),
            TestScene.Object("B", new LateOnly { label = "b" }, new Inherits { label = "c" }),
            TestScene.Object("C", new Neither(), new Both { label = "d" }),
            holder);
        Events.Clear();
        h.Step();
        // The updates all come before the late updates, and each group keeps creation order: b has
        // no Update, so c follows a directly. The late-comer joined during a's update, yet neither
        // of its steps may show in this frame.
        Assert.Equal(new[] { "a:update", "c:update", "d:update", "b:late", "d:late" }, Events);
        Events.Clear();
        h.Step();
        Assert.Equal(new[] { "a:update", "c:update", "d:update", "late-comer:update", "b:late", "d:late", "late-comer:late" }, Events);
    }

    [Fact]
    public void DisabledAndDestroyedComponentsLeaveTheSteps_AndAReenabledOneTakesItsPlaceAgain()
    {
        var first = new Both { label = "first" };
        var second = new Both { label = "second" };
        using HeadlessHost h = TestScene.Load(TestScene.Object("A", first), TestScene.Object("B", second));
        h.Step();
        h.With(() => first.enabled = false);
        Events.Clear();
        h.Step();
        Assert.Equal(new[] { "second:update", "second:late" }, Events);
        h.With(() =>
        {
            first.enabled = true;
            GameObject.Destroy(second);
        });
        // This frame takes in the enabling and the destruction; its events are thrown away and
        // only the next frame is judged.
        h.Step();
        Events.Clear();
        h.Step();
        Assert.Equal(new[] { "first:update", "first:late" }, Events);
    }

    private sealed class Quiet : Component
    {
        public int frames;
        public override void Update() => frames++;
        public override void LateUpdate() => frames++;
    }

    [Fact]
    public void ALevelHasRoomForAsManyAgain_SoWhatJoinsInPlayCostsTheFrameNothing()
    {
        using HeadlessHost h = TestScene.Load(TestScene.Object("A", new Quiet()), TestScene.Object("B", new Quiet()));
        h.Step();
        var joined = new Quiet[World.PlayHeadroom];
        h.With(() =>
        {
            for (int i = 0; i < joined.Length; i++)
            {
                var o = new GameObject($"Pickup {i}");
                joined[i] = new Quiet();
                o.AddComponent(joined[i]);
                h.World.Add(o);
            }
        });
        // The objects and their components were made above, so the difference covers the step
        // alone, on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step();
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, spent);
        // One frame counts twice, once in Update and once in LateUpdate, which shows that the
        // newcomers really ran in the frame that was measured.
        Assert.All(joined, q => Assert.Equal(2, q.frames));
    }
}
