/*
 * Makes a component or an event listener throw at a chosen point and checks how the host contains
 * it. Faulty throws in the step named by failIn, while Counter shows that other objects keep their
 * frames. The tests load both into a headless host, step it, and then read the log, the enabled
 * flag and the scheduler. The engine catches the exceptions, so a throw that reached the test
 * itself would fail it.
 */
using System.Collections;
using System.Numerics;
using Zephran.Engine.Hosting;
using Zephran.Engine.Physics;

namespace Zephran.Engine.Tests;

/// <summary>A component that throws inside the frame is logged once, switched off, and the frame goes on.</summary>
public class ComponentFaultTests
{
    /// <summary>
    /// One component serves all cases: failIn selects the step that throws, and the empty default
    /// matches none of them.
    /// </summary>
    private sealed class Faulty : Component
    {
        public string failIn = "";
        public int updates;

        private void FailIf(string step)
        {
            // The message starts with "broken " in each case, which the prefix check on the log
            // entry depends on.
            if (failIn == step) throw new InvalidOperationException("broken " + step);
        }

        public override void Awake() => FailIf("Awake");
        public override void OnEnable() => FailIf("OnEnable");
        public override void Start()
        {
            FailIf("Start");
            // The routine throws when it is resumed after its first yield, so this failure belongs
            // to Breaks and not to Start.
            if (failIn == "sequence") StartCoroutine("Breaks");
            // At 60 frames a second, 0.1 seconds is about six frames, well inside the 30 that the
            // test steps.
            if (failIn == "delayed") Invoke(nameof(Later), 0.1f);
        }
        public override void Update()
        {
            // Counted before the possible throw, so an Update that fails still adds one.
            updates++;
            FailIf("Update");
        }
        public override void LateUpdate() => FailIf("LateUpdate");
        public override void OnTriggerEnter(Collider other) => FailIf("OnTriggerEnter");

        public IEnumerator Breaks()
        {
            yield return null;
            throw new InvalidOperationException("broken sequence");
        }

        public void Later() => FailIf("delayed");
    }

    private sealed class Counter : Component
    {
        public int updates;
        public override void Update() => updates++;
    }

    /// <summary>
    /// The second value is the method name expected in the log. It differs from failIn for
    /// "sequence" and "delayed", where the method that fails is Breaks or Later.
    /// </summary>
    [Theory]
    [InlineData("Awake", "Awake")]
    [InlineData("OnEnable", "OnEnable")]
    [InlineData("Start", "Start")]
    [InlineData("Update", "Update")]
    [InlineData("LateUpdate", "LateUpdate")]
    [InlineData("sequence", "Breaks")]
    [InlineData("delayed", "Later")]
    [InlineData("OnTriggerEnter", "OnTriggerEnter")]
    public void AThrowingStepIsLoggedOnceWithItsObjectAndStackAndSwitchedOffWhileTheRestGoesOn(string failIn, string step)
    {
        var parent = new GameObject("Managers");
        // The trigger sphere of radius 1 at the origin overlaps Other's sphere, whose centre is
        // 0.5 away, so OnTriggerEnter is raised without moving anything.
        GameObject broken = TestScene.Object("Broken", new Faulty { failIn = failIn }, new SphereCollider { radius = 1f, isTrigger = true });
        // The parent is there for the message, which must give the full path 'Managers/Broken'.
        broken.transform.SetParent(parent.transform, false);
        GameObject other = TestScene.Object("Other", new Counter(), new SphereCollider { radius = 1f });
        other.transform.position = new Vector3(0.5f, 0, 0);
        using HeadlessHost h = TestScene.Load(parent, other);
        h.Step(30);

        var faulty = broken.GetComponent<Faulty>()!;
        // Single does the "once" part: a component still running after its fault would log again
        // during the 30 frames.
        LogEntry entry = Assert.Single(h.Game.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith($"'Managers/Broken' Faulty.{step} failed (InvalidOperationException: broken ", entry.Message, StringComparison.Ordinal);
        Assert.Contains("switched off", entry.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(Faulty), entry.Detail, StringComparison.Ordinal);
        Assert.Contains(" at ", entry.Detail, StringComparison.Ordinal);
        Assert.False(faulty.enabled);
        // No coroutine or delayed call of the faulty component may stay behind in the scheduler.
        Assert.Equal(0, h.Game.Scheduler.RunningCount);
        // The others kept their frames, and the faulty one got no more once it failed.
        Assert.Equal(30, other.GetComponent<Counter>()!.updates);
        int after = faulty.updates;
        h.Step(10);
        Assert.Equal(after, faulty.updates);
    }

    [Fact]
    public void AComponentSwitchedBackOnThatFailsAgainIsNotLoggedTwice()
    {
        var faulty = new Faulty { failIn = "Update" };
        using HeadlessHost h = TestScene.Load(TestScene.Object("Broken", faulty));
        h.Step(3);
        // Switching it back on lets Update fail a second time. It is switched off again, but the
        // log keeps its single entry.
        faulty.enabled = true;
        h.Step(3);
        Assert.Single(h.Errors);
        Assert.False(faulty.enabled);
    }

    [Fact]
    public void AClickListenerThatThrowsIsLoggedOnceAndDroppedWhileTheOthersStillRun()
    {
        var faulty = new Faulty();
        using HeadlessHost h = TestScene.Load(TestScene.Object("Broken", faulty));
        var clicked = new UI.UIEvent();
        int fine = 0;
        // This listener belongs to no component, so the log names it as a listener of the test
        // class; the next one is a method of Faulty and is reported, and switched off, as that
        // component.
        clicked.AddListener(() => throw new InvalidOperationException("broken lambda"));
        clicked.AddListener(faulty.Later);
        clicked.AddListener(() => fine++);
        // Set after the load, because a Start that saw "delayed" would also schedule Later by
        // itself.
        faulty.failIn = "delayed";
        h.With(clicked.Invoke);
        // The second click brings fine to 2 while the errors stay at 2, one for each listener that
        // threw.
        h.With(clicked.Invoke);
        Assert.Equal(2, fine);
        Assert.Equal(2, h.Errors.Count());
        Assert.Contains(h.Errors, e => e.StartsWith("The listener ComponentFaultTests.", StringComparison.Ordinal) && e.Contains("broken lambda", StringComparison.Ordinal));
        Assert.Contains(h.Errors, e => e.StartsWith("'Broken' Faulty.Later failed", StringComparison.Ordinal));
        Assert.False(faulty.enabled);
    }
}
