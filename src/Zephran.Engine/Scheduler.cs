using System.Collections;
using System.Reflection;

namespace Zephran.Engine;

/// <summary>Runs timed sequences and delayed calls for one host.</summary>
public sealed class Scheduler
{
    private readonly GameHost host;
    // In start order. A stopped sequence stays in the list, no longer running, until the next tick sweeps it out,
    // so stopping costs no search of the whole list.
    private readonly List<Coroutine> running = new();
    private int stopped;
    // The running sequences of each component, for stopping by owner without walking them all.
    private readonly Dictionary<Component, List<Coroutine>> byOwner = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<Coroutine>> spareLists = new();
    private Coroutine[] tickBatch = Array.Empty<Coroutine>();
    // Handles of finished restarts (which no caller holds), ready for the next one.
    private readonly Stack<Coroutine> spareHandles = new();
    // Ticks and advances in progress: while one is, a swept handle may still be in its hands and is not recycled.
    private int busy;
    private readonly List<DelayedCall> delayed = new();
    private readonly List<DelayedCall> due = new();
    // A routine stopped inside a nested sequence keeps that nesting, so starting it again resumes the inner one.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<IEnumerator, Stack<IEnumerator>> suspended = new();

    internal Scheduler(GameHost host) => this.host = host;

    public int RunningCount => running.Count - stopped;

    internal Coroutine Start(Component owner, IEnumerator routine, string? name) => Start(owner, routine, name, recyclable: false);

    /// <summary>Starts a sequence whose handle the caller drops, so the handle's object can serve a later start once
    /// this run has been swept out.</summary>
    internal void StartUnheld(Component owner, IEnumerator routine, string name) => Start(owner, routine, name, recyclable: true);

    private Coroutine Start(Component owner, IEnumerator routine, string? name, bool recyclable)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Coroutine c;
        if (recyclable && spareHandles.Count > 0)
        {
            c = spareHandles.Pop();
            c.Reuse(owner, routine, name);
        }
        else
        {
            c = new Coroutine(owner, routine, name, recyclable);
        }
        if (suspended.TryGetValue(routine, out Stack<IEnumerator>? nested))
        {
            suspended.Remove(routine);
            c.RestoreStack(nested);
        }
        if (!owner.gameObject.activeInHierarchy)
        {
            host.Log.Error($"Sequence '{name ?? routine.GetType().Name}' could not start because '{owner.name}' is inactive.");
            c.IsRunning = false;
            return c;
        }
        running.Add(c);
        c.Listed = true;
        if (!byOwner.TryGetValue(owner, out List<Coroutine>? mine))
            byOwner[owner] = mine = spareLists.Count > 0 ? spareLists.Pop() : new List<Coroutine>();
        mine.Add(c);
        Advance(c);
        return c;
    }

    internal void Stop(Coroutine c)
    {
        if (c.IsRunning && c.Stack.Count > 1) suspended.AddOrUpdate(c.Routine, c.Stack.Copy());
        Finish(c);
    }

    /// <summary>Takes a sequence off the running ones (it stays in the list until the next sweep).</summary>
    private void Finish(Coroutine c)
    {
        if (!c.Listed) return;
        c.Listed = false;
        c.IsRunning = false;
        stopped++;
        if (byOwner.TryGetValue(c.Owner, out List<Coroutine>? mine))
        {
            mine.Remove(c);
            if (mine.Count == 0)
            {
                byOwner.Remove(c.Owner);
                spareLists.Push(mine);
            }
        }
    }

    internal void StopByName(Component owner, string name)
    {
        if (!byOwner.TryGetValue(owner, out List<Coroutine>? mine)) return;
        for (int i = mine.Count - 1; i >= 0; i--)
            if (i < mine.Count && mine[i].Name == name) Stop(mine[i]);
    }

    internal void StopRoutine(Component owner, IEnumerator routine)
    {
        if (!byOwner.TryGetValue(owner, out List<Coroutine>? mine)) return;
        for (int i = mine.Count - 1; i >= 0; i--)
            if (i < mine.Count && ReferenceEquals(mine[i].Routine, routine)) Stop(mine[i]);
    }

    /// <summary>Stopped while inside a sequence of its own, which a new start of it takes up again.</summary>
    internal bool IsSuspended(IEnumerator routine) => suspended.TryGetValue(routine, out _);

    internal bool IsRunning(Component owner, IEnumerator routine)
    {
        if (!byOwner.TryGetValue(owner, out List<Coroutine>? mine)) return false;
        foreach (Coroutine c in mine)
            if (c.IsRunning && ReferenceEquals(c.Routine, routine)) return true;
        return false;
    }

    internal void StopAll(Component owner)
    {
        if (!byOwner.TryGetValue(owner, out List<Coroutine>? mine)) return;
        for (int i = mine.Count - 1; i >= 0; i--)
            if (i < mine.Count) Stop(mine[i]);
    }

    /// <summary>Stops sequences of every component on the object (it was deactivated or destroyed).</summary>
    internal void StopAllOn(GameObject o)
    {
        if (byOwner.Count == 0) return;
        // Components taken off the object keep no sequences (they are stopped when removed).
        for (int k = 0; k < o.Components.Count; k++) StopAll(o.Components[k]);
    }

    internal void Invoke(Component owner, string name, MethodInfo method, float delay) =>
        delayed.Add(new DelayedCall(owner, name, method, host.Time.time + Math.Max(0f, delay)));

    internal void CancelInvoke(Component owner, string? name)
    {
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            DelayedCall d = delayed[i];
            if (ReferenceEquals(d.Owner, owner) && (name is null || d.Name == name)) delayed.RemoveAt(i);
        }
    }

    internal bool IsInvoking(Component owner, string name)
    {
        foreach (DelayedCall d in delayed)
            if (ReferenceEquals(d.Owner, owner) && d.Name == name) return true;
        return false;
    }

    /// <summary>Resumes every sequence whose wait is over, then runs due delayed calls.</summary>
    internal void Tick()
    {
        double now = host.Time.time;
        if (stopped > 0)
        {
            Sweep();
            stopped = 0;
        }
        // The sequences running now, in start order; those started during the tick wait for the next one.
        int n = running.Count;
        Coroutine[] batch = tickBatch;
        tickBatch = Array.Empty<Coroutine>();
        if (batch.Length < n) batch = new Coroutine[Math.Max(n, batch.Length * 2)];
        running.CopyTo(batch);
        busy++;
        try
        {
            for (int i = 0; i < n; i++) Resume(batch[i], now);
        }
        finally
        {
            busy--;
            Array.Clear(batch, 0, n);
            if (batch.Length > tickBatch.Length) tickBatch = batch;
        }

        if (delayed.Count == 0) return;
        // Due calls in the order of their times, calls due at the same time in the order they were made.
        due.Clear();
        foreach (DelayedCall d in delayed)
            if (d.At <= now) due.Add(d);
        for (int i = 1; i < due.Count; i++)
        {
            DelayedCall d = due[i];
            int j = i - 1;
            while (j >= 0 && due[j].At > d.At)
            {
                due[j + 1] = due[j];
                j--;
            }
            due[j + 1] = d;
        }
        for (int i = 0; i < due.Count; i++)
        {
            DelayedCall d = due[i];
            if (!delayed.Remove(d)) continue; // cancelled by an earlier call this frame
            if (d.Owner.IsDestroyed) continue;
            try
            {
                d.Method.Invoke(d.Owner, BindingFlags.DoNotWrapExceptions, null, null, null);
            }
            catch (Exception e) when (ComponentFaults.Survivable(e))
            {
                ComponentFaults.SwitchOff(d.Owner, d.Name, e);
            }
        }
        due.Clear();
    }

    /// <summary>Drops the stopped sequences from the running list, keeping the order of the others; the handles of
    /// unheld ones are kept for reuse unless a tick or an advance further up the stack may still hold them.</summary>
    private void Sweep()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            Coroutine c = running[i];
            if (c.Listed) running[kept++] = c;
            else if (c.Recyclable && busy == 0) spareHandles.Push(c);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    private void Resume(Coroutine c, double now)
    {
        {
            if (!c.IsRunning) return;
            if (c.Owner.IsDestroyed || !c.Owner.gameObject.activeInHierarchy) { Stop(c); return; }
            if (c.WaitingFor is not null)
            {
                if (c.WaitingFor.IsRunning) return;
                c.WaitingFor = null;
            }
            else if (c.WaitingFrame)
            {
                if (host.Time.frameCount < c.ResumeFrame) return;
            }
            else if (now < c.WakeAt || c.WaitFrame == host.Time.frameCount) return;
            Advance(c);
        }
    }

    private void Advance(Coroutine c)
    {
        busy++;
        try
        {
            Step(c);
        }
        catch (Exception e) when (ComponentFaults.Survivable(e))
        {
            Finish(c);
            ComponentFaults.SwitchOff(c.Owner, c.Name ?? c.Routine.GetType().Name, e);
        }
        finally
        {
            busy--;
        }
    }

    private void Step(Coroutine c)
    {
        c.WaitingFrame = false;
        while (c.IsRunning && c.Stack.Count > 0)
        {
            IEnumerator top = c.Stack.Peek();
            if (!top.MoveNext())
            {
                c.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    c.WaitingFrame = true;
                    c.ResumeFrame = host.Time.frameCount + 1;
                    return;
                case WaitForSeconds w:
                    c.WakeAt = host.Time.time + w.Seconds;
                    c.WaitFrame = host.Time.frameCount;
                    return;
                case IEnumerator nested:
                    // A nested sequence runs at once up to its own first wait, and the outer one waits for its end.
                    c.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (!other.IsRunning) continue;
                    c.WaitingFor = other;
                    return;
                default:
                    c.WaitingFrame = true;
                    c.ResumeFrame = host.Time.frameCount + 1;
                    return;
            }
        }
        if (c.Stack.Count == 0 || !c.IsRunning)
        {
            Finish(c);
            // Restarting the same enumerator later must resume it, so keep the outer routine available.
            if (c.Stack.Count == 0) c.Stack.Push(c.Routine);
        }
    }

    private sealed record DelayedCall(Component Owner, string Name, MethodInfo Method, double At);
}
