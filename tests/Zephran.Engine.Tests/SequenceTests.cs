/*
 * Pins down the timing and life cycle of sequences (coroutines) and delayed calls on a component.
 * The nested Seq component writes a line to its log at each stage, and the tests compare that log
 * after moving a headless host on by frames or seconds. Calls on components go through the host's
 * With. Starting a sequence runs it at once up to its first wait, so many checks come directly
 * after the start, before any frame is stepped.
 */
using System.Collections;

namespace Zephran.Engine.Tests;

public class SequenceTests
{
    /// <summary>
    /// Its log is the only record the tests read, so the order of entries is the order in which the
    /// steps ran.
    /// </summary>
    private sealed class Seq : Component
    {
        public readonly List<string> log = new();
        public bool startZeroWaitOnFirstUpdate;

        /// <summary>
        /// Logs three entries with a wait between each, so it ends after about twice the given
        /// wait. The tag tells several sequences on one component apart.
        /// </summary>
        public IEnumerator Counting(string tag, float wait)
        {
            log.Add(tag + ":0");
            yield return new WaitForSeconds(wait);
            log.Add(tag + ":1");
            yield return new WaitForSeconds(wait);
            log.Add(tag + ":2");
        }

        /// <summary>
        /// Ticks on start and then every half second without end, so it goes on until it is stopped
        /// from outside.
        /// </summary>
        public IEnumerator Ticker()
        {
            while (true)
            {
                log.Add("tick");
                yield return new WaitForSeconds(0.5f);
            }
        }

        /// <summary>
        /// Yields the inner enumerator itself rather than a started coroutine, so both run as one
        /// sequence under one handle.
        /// </summary>
        public IEnumerator Outer()
        {
            log.Add("outer:begin");
            yield return Inner();
            log.Add("outer:end");
        }

        /// <summary>
        /// Has a timed wait followed by a one-frame wait, so a test can stop it in the first and
        /// see the second as a single step.
        /// </summary>
        public IEnumerator Inner()
        {
            log.Add("inner:begin");
            yield return new WaitForSeconds(1f);
            log.Add("inner:mid");
            yield return null;
            log.Add("inner:end");
        }

        /// <summary>
        /// The entries around the inner start show whether the child runs inside that call or only
        /// later.
        /// </summary>
        public IEnumerator Starter()
        {
            log.Add("starter:before");
            StartCoroutine(Counting("child", 1f));
            log.Add("starter:after");
            yield return null;
            log.Add("starter:next-frame");
        }

        public void Later() => log.Add("later");

        public void Fails() => throw new InvalidOperationException("broken on purpose");

        /// <summary>
        /// The flag is cleared before the start, so only one sequence is begun, and it begins
        /// inside a frame's update rather than between frames.
        /// </summary>
        public override void Update()
        {
            if (!startZeroWaitOnFirstUpdate) return;
            startZeroWaitOnFirstUpdate = false;
            StartCoroutine(Counting("zero", 0f));
        }
    }

    /// <summary>
    /// Steps one frame before handing the host over, so the component's first update is already
    /// behind it when a test begins. The caller owns the host and must dispose of it.
    /// </summary>
    private static (Hosting.HeadlessHost Host, Seq Seq) Setup(Seq? seq = null)
    {
        seq ??= new Seq();
        Hosting.HeadlessHost h = TestScene.Load(TestScene.Object("A", seq));
        h.Step();
        return (h, seq);
    }

    [Fact]
    public void ScaledWaitsStandStillWhileTimeIsPaused()
    {
        (Hosting.HeadlessHost h, Seq s) = Setup();
        using (h)
        {
            h.With(() => s.StartCoroutine(s.Counting("a", 1f)));
            Assert.Equal(new[] { "a:0" }, s.log);
            // Five seconds pass while paused, five times the wait; any of it being counted would
            // bring "a:1" forward.
            h.Game.Time.timeScale = 0;
            h.RunSeconds(5);
            Assert.Equal(new[] { "a:0" }, s.log);
            h.Game.Time.timeScale = 1;
            // 0.9 s falls short of the 1 s wait and the next 0.2 s passes it, which also shows
            // that the wait began anew from nothing after the pause.
            h.RunSeconds(0.9f);
            Assert.Equal(new[] { "a:0" }, s.log);
            h.RunSeconds(0.2f);
            Assert.Equal(new[] { "a:0", "a:1" }, s.log);
        }
    }

    [Fact]
    public void StopByNameStopsEveryRunningInstanceOfThatNameOnTheComponentOnly()
    {
        var other = new Seq();
        var s = new Seq();
        using Hosting.HeadlessHost h = TestScene.Load(TestScene.Object("A", s), TestScene.Object("B", other));
        h.Step();
        h.With(() =>
        {
            s.StartCoroutine("Ticker");
            s.StartCoroutine("Ticker");
            // The name given with an enumerator is what counts for stopping, and it need not be
            // the name of the method that made it.
            s.StartCoroutine("Counter", s.Counting("c", 0.5f));
            other.StartCoroutine("Ticker");
        });
        h.With(() => s.StopCoroutine("Ticker"));
        // Each of the two tickers logged one tick on its start and no frame has run since, hence
        // two.
        int ticksAtStop = s.log.Count(l => l == "tick");
        h.RunSeconds(2);
        Assert.Equal(2, ticksAtStop);
        Assert.Equal(2, s.log.Count(l => l == "tick"));
        Assert.Contains("c:2", s.log); // a sequence of another name goes on
        // One tick on start and one each half second make about five in two seconds; asking for
        // four leaves room for frame rounding.
        Assert.True(other.log.Count(l => l == "tick") >= 4);
    }

    [Fact]
    public void AStoppedSequenceStartedAgainResumesWhereItStood_ContinuingAtOnceFromAWait()
    {
        (Hosting.HeadlessHost h, Seq s) = Setup();
        using (h)
        {
            // The enumerator is kept because it holds the position reached; calling Counting again
            // would begin at "a:0".
            IEnumerator e = s.Counting("a", 1f);
            h.With(() => s.StartCoroutine("Count", e));
            // Passes the first wait of 1 s and ends about 0.05 s into the second.
            h.RunSeconds(1.05f);
            Assert.Equal(new[] { "a:0", "a:1" }, s.log);
            h.With(() => s.StopCoroutine("Count")); // stopped during its second wait
            h.RunSeconds(3);
            Assert.Equal(new[] { "a:0", "a:1" }, s.log);
            // The rest of the interrupted wait is dropped: "a:2" is logged inside this call, with
            // no frame stepped.
            h.With(() => s.StartCoroutine(e));
            Assert.Equal(new[] { "a:0", "a:1", "a:2" }, s.log);
        }
    }

    [Fact]
    public void ANestedSequenceRunsToItsEndBeforeTheOuterOneGoesOn()
    {
        (Hosting.HeadlessHost h, Seq s) = Setup();
        using (h)
        {
            h.With(() => s.StartCoroutine(s.Outer()));
            Assert.Equal(new[] { "outer:begin", "inner:begin" }, s.log);
            // Stops on the very frame the timed wait ends, so the single step that follows covers
            // just the inner one-frame wait.
            Assert.True(h.RunUntil(() => s.log.Contains("inner:mid"), 1.1f));
            Assert.Equal(new[] { "outer:begin", "inner:begin", "inner:mid" }, s.log);
            h.Step();
            // Both ends come in the same frame: the return from the inner sequence to the outer
            // one costs no extra frame.
            Assert.Equal(new[] { "outer:begin", "inner:begin", "inner:mid", "inner:end", "outer:end" }, s.log);
        }
    }

    [Fact]
    public void ASequenceStoppedInsideANestedOneResumesTheNestedOneWhenStartedAgain()
    {
        (Hosting.HeadlessHost h, Seq s) = Setup();
        using (h)
        {
            IEnumerator outer = s.Outer();
            Coroutine c = h.With(() => s.StartCoroutine(outer));
            // Stopped inside the inner sequence's timed wait, with the outer one standing at its
            // yield of it.
            h.With(() => s.StopCoroutine(c));
            h.RunSeconds(2);
            h.With(() => s.StartCoroutine(outer));
            // No second "outer:begin" or "inner:begin": the inner one goes on past its wait at
            // once and then stands at its one-frame wait.
            Assert.Equal(new[] { "outer:begin", "inner:begin", "inner:mid" }, s.log);
            h.Step();
            Assert.Equal(new[] { "outer:begin", "inner:begin", "inner:mid", "inner:end", "outer:end" }, s.log);
        }
    }

    [Fact]
    public void ARoutineIsHeldWhileItRunsAndWhenStoppedInsideANestedOne_NotWhenStoppedAtAPlainWait()
    {
        (Hosting.HeadlessHost h, Seq s) = Setup();
        using (h)
        {
            IEnumerator outer = s.Outer(), counting = s.Counting("c", 1f);
            Coroutine o = h.With(() => s.StartCoroutine(outer));
            Coroutine c = h.With(() => s.StartCoroutine(counting));
            // While they run, both routines are held, whether or not they are inside a nested one.
            Assert.True(h.With(() => s.IsCoroutineHeld(outer) && s.IsCoroutineHeld(counting)));
            h.With(() =>
            {
                s.StopCoroutine(o);
                s.StopCoroutine(c);
            });
            // Started again, the outer one would go on inside its inner one: a rewind of it would be taken over.
            Assert.True(h.With(() => s.IsCoroutineHeld(outer)));
            // Stopped at a plain wait, the routine has nothing nested to go back into, so it is
            // let go.
            Assert.False(h.With(() => s.IsCoroutineHeld(counting)));
            h.With(() => s.StartCoroutine(outer));
            // Long enough for the outer routine to finish, and a finished routine is no longer
            // held.
            h.RunSeconds(2);
            Assert.False(h.With(() => s.IsCoroutineHeld(outer)));
        }
    }

    [Fact]
    public void ASequenceStartedInsideAnotherRunsToItsFirstWaitAtOnce()
    {
        (Hosting.HeadlessHost h, Seq s) = Setup();
        using (h)
        {
            h.With(() => s.StartCoroutine(s.Starter()));
            Assert.Equal(new[] { "starter:before", "child:0", "starter:after" }, s.log);
            h.Step();
            Assert.Equal("starter:next-frame", s.log[^1]);
        }
    }

    [Fact]
    public void AWaitOfNoTimeStillLastsIntoTheNextFrame()
    {
        (Hosting.HeadlessHost h, Seq s) = Setup(new Seq { startZeroWaitOnFirstUpdate = true });
        using (h)
        {
            // The step in Setup ran the update that started the sequence; a zero wait that ended
            // in the same frame would already show "zero:1".
            Assert.Equal(new[] { "zero:0" }, s.log);
            h.Step();
            Assert.Equal(new[] { "zero:0", "zero:1" }, s.log);
        }
    }

    // Frames at which the "Ticker" sequence is restarted; some restarts come in consecutive frames, so a handle
    // swept out at one tick is ready for the next restart.
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(new[] { 2, 9, 10, 31, 32, 33, 60 })]
    [InlineData(new[] { 0, 0, 5, 5, 40 })]
    public void ARestartIsAStopAndAStartInARow(int[] restartAt)
    {
        // Two components run side by side, one restarted and the other stopped and started at the
        // same moments, so any difference in timing shows as a different tick count.
        var restarted = new Seq();
        var stoppedAndStarted = new Seq();
        using Hosting.HeadlessHost h = TestScene.Load(TestScene.Object("A", restarted), TestScene.Object("B", stoppedAndStarted));
        h.Step();
        h.With(() =>
        {
            restarted.StartCoroutine("Ticker");
            stoppedAndStarted.StartCoroutine("Ticker");
        });
        // Runs 20 frames past the latest restart at frame 60, so ticks that follow the last
        // restart are compared as well.
        for (int frame = 0; frame <= 80; frame++)
        {
            foreach (int at in restartAt)
            {
                // Each match acts on its own, so a frame listed twice, such as 0 or 5 in the last
                // case, restarts twice before the step.
                if (at != frame) continue;
                h.With(() =>
                {
                    restarted.RestartCoroutine("Ticker");
                    stoppedAndStarted.StopCoroutine("Ticker");
                    stoppedAndStarted.StartCoroutine("Ticker");
                });
            }
            h.Step();
            Assert.Equal(stoppedAndStarted.log.Count, restarted.log.Count);
        }
        // One ticker is left per component; a larger count would mean that a replaced run is still
        // counted.
        Assert.Equal(2, h.Game.Scheduler.RunningCount);
    }

    [Fact]
    public void AHandleAGameKeptIsNeverReusedForARestart()
    {
        (Hosting.HeadlessHost h, Seq s) = Setup();
        using (h)
        {
            Coroutine kept = h.With(() => s.StartCoroutine("Ticker"));
            // Restarted often enough that the scheduler has handles of finished restarts to reuse.
            for (int i = 0; i < 5; i++)
            {
                h.With(() => s.RestartCoroutine("Ticker"));
                h.Step();
            }
            // The first restart already ended the run this handle stands for, and later runs must
            // not bring it back to life.
            Assert.False(kept.IsRunning);
            h.With(() => s.StartCoroutine(s.Counting("c", 0.5f)));
            // Stopping the old handle must not stop the sequence running now, whatever object it runs in.
            h.With(() => s.StopCoroutine(kept));
            // Counted after the stale stop, so the ticks required below can only come from a
            // sequence that outlived it.
            int ticks = s.log.Count(l => l == "tick");
            h.RunSeconds(1.1f);
            // 1.1 s covers two half-second periods, so at least two more ticks are due.
            Assert.True(s.log.Count(l => l == "tick") >= ticks + 2);
            Assert.Contains("c:2", s.log);
        }
    }

    [Fact]
    public void DelayedCallsRunOnceOnScaledTime_AndCanBeCancelled()
    {
        (Hosting.HeadlessHost h, Seq s) = Setup();
        using (h)
        {
            h.With(() => s.Invoke("Later", 1f));
            Assert.True(h.With(() => s.IsInvoking("Later")));
            h.RunSeconds(0.9f);
            Assert.Empty(s.log);
            h.RunSeconds(0.2f);
            Assert.Equal(new[] { "later" }, s.log);
            Assert.False(h.With(() => s.IsInvoking("Later")));
            // A call that repeated itself would log again within these two seconds.
            h.RunSeconds(2);
            Assert.Single(s.log);

            h.With(() => s.Invoke("Later", 0.5f));
            // The delay is 0.5 s, yet two real seconds while paused must not use it up. The call
            // is therefore still pending when it is cancelled below.
            h.Game.Time.timeScale = 0;
            h.RunSeconds(2);
            Assert.Single(s.log);
            h.Game.Time.timeScale = 1;
            h.With(() => s.CancelInvoke("Later"));
            h.RunSeconds(2);
            Assert.Single(s.log);
            // An unknown name fails in the call to Invoke itself, not a second later when the
            // delay is over.
            Assert.Throws<MissingMethodException>(() => h.With(() => s.Invoke("NoSuchOperation", 1f)));
        }
    }

    [Fact]
    public void AFaultInADelayedCallIsLoggedAsItselfNotAsAReflectionWrapper()
    {
        (Hosting.HeadlessHost h, Seq s) = Setup();
        using (h)
        {
            h.With(() => s.Invoke("Fails", 0.1f));
            h.RunSeconds(0.5f);
            // Exactly one error is logged, and it names the exception the method threw, not the
            // TargetInvocationException that a call by reflection would wrap around it.
            Assert.Contains("(InvalidOperationException: broken on purpose)", Assert.Single(h.Errors), StringComparison.Ordinal);
        }
    }
}
