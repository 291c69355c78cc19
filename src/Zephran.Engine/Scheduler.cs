using System.Collections;
using System.Reflection;

namespace Zephran.Engine;

/// <summary>Runs timed sequences and delayed calls for one host.</summary>
public sealed class Scheduler
{
    private readonly GameHost host;
    private readonly List<Coroutine> running = new();
    private readonly List<DelayedCall> delayed = new();
    // A routine stopped inside a nested sequence keeps that nesting, so starting it again resumes the inner one.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<IEnumerator, Stack<IEnumerator>> suspended = new();

    internal Scheduler(GameHost host) => this.host = host;

    public int RunningCount => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine, string? name)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine(owner, routine, name);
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
        Advance(c);
        return c;
    }

    internal void Stop(Coroutine c)
    {
        if (c.IsRunning && c.Stack.Count > 1) suspended.AddOrUpdate(c.Routine, new Stack<IEnumerator>(c.Stack.Reverse()));
        c.IsRunning = false;
        running.Remove(c);
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (Coroutine c in running.ToArray())
            if (ReferenceEquals(c.Owner, owner) && c.Name == name) Stop(c);
    }

    internal void StopRoutine(Component owner, IEnumerator routine)
    {
        foreach (Coroutine c in running.ToArray())
            if (ReferenceEquals(c.Owner, owner) && ReferenceEquals(c.Routine, routine)) Stop(c);
    }

    internal void StopAll(Component owner)
    {
        foreach (Coroutine c in running.ToArray())
            if (ReferenceEquals(c.Owner, owner)) Stop(c);
    }

    /// <summary>Stops sequences of every component on the object (it was deactivated or destroyed).</summary>
    internal void StopAllOn(GameObject o)
    {
        foreach (Coroutine c in running.ToArray())
            if (ReferenceEquals(c.Owner.gameObject, o)) Stop(c);
    }

    internal void Invoke(Component owner, string name, MethodInfo method, float delay) =>
        delayed.Add(new DelayedCall(owner, name, method, host.Time.time + Math.Max(0f, delay)));

    internal void CancelInvoke(Component owner, string? name) =>
        delayed.RemoveAll(d => ReferenceEquals(d.Owner, owner) && (name is null || d.Name == name));

    internal bool IsInvoking(Component owner, string name) =>
        delayed.Exists(d => ReferenceEquals(d.Owner, owner) && d.Name == name);

    /// <summary>Resumes every sequence whose wait is over, then runs due delayed calls.</summary>
    internal void Tick()
    {
        double now = host.Time.time;
        foreach (Coroutine c in running.ToArray())
        {
            if (!c.IsRunning) continue;
            if (c.Owner.IsDestroyed || !c.Owner.gameObject.activeInHierarchy) { Stop(c); continue; }
            if (c.WaitingFor is not null)
            {
                if (c.WaitingFor.IsRunning) continue;
                c.WaitingFor = null;
            }
            else if (c.WaitingFrame)
            {
                if (host.Time.frameCount < c.ResumeFrame) continue;
            }
            else if (now < c.WakeAt || c.WaitFrame == host.Time.frameCount) continue;
            Advance(c);
        }

        if (delayed.Count == 0) return;
        DelayedCall[] due = delayed.Where(d => d.At <= now).OrderBy(d => d.At).ToArray();
        foreach (DelayedCall d in due)
        {
            if (!delayed.Remove(d)) continue; // cancelled by an earlier call this frame
            if (d.Owner.IsDestroyed) continue;
            d.Method.Invoke(d.Owner, BindingFlags.DoNotWrapExceptions, null, null, null);
        }
    }

    private void Advance(Coroutine c)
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
            c.IsRunning = false;
            running.Remove(c);
            // Restarting the same enumerator later must resume it, so keep the outer routine available.
            if (c.Stack.Count == 0) c.Stack.Push(c.Routine);
        }
    }

    private sealed record DelayedCall(Component Owner, string Name, MethodInfo Method, double At);
}
