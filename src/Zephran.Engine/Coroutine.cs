using System.Collections;

namespace Zephran.Engine;

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Coroutine
{
    // A value in the handle, not a collection of its own: most sequences never nest, and every start of one would
    // otherwise make a stack and its array.
    internal NestedSequences Stack;

    internal Coroutine(Component owner, IEnumerator routine, string? name, bool recyclable)
    {
        Owner = owner;
        Routine = routine;
        Name = name;
        Recyclable = recyclable;
        Stack.Push(routine);
    }

    public Component Owner { get; private set; }
    public IEnumerator Routine { get; private set; }
    public string? Name { get; private set; }
    public bool IsRunning { get; internal set; } = true;
    /// <summary>Still counted among the scheduler's running sequences and its owner's.</summary>
    internal bool Listed { get; set; }
    /// <summary>Never given to a caller, so once swept out of the running list nothing can still refer to it and
    /// the scheduler may use the object again for another start.</summary>
    internal bool Recyclable { get; private set; }

    /// <summary>Scaled game-clock time at which a pending "wait seconds" is over.</summary>
    internal double WakeAt { get; set; }
    internal bool WaitingFrame { get; set; }
    internal int ResumeFrame { get; set; }
    internal Coroutine? WaitingFor { get; set; }
    /// <summary>Frame in which the current wait began; a wait always lasts into a later frame.</summary>
    internal int WaitFrame { get; set; }

    /// <summary>Makes a recycled handle a fresh start of <paramref name="routine"/>, as if newly made.</summary>
    internal void Reuse(Component owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Routine = routine;
        Name = name;
        IsRunning = true;
        Listed = false;
        WakeAt = 0;
        WaitingFrame = false;
        ResumeFrame = 0;
        WaitingFor = null;
        WaitFrame = 0;
        Stack.Clear();
        Stack.Push(routine);
    }

    /// <summary>Takes over the nested sequences of an earlier, stopped run of the same routine.</summary>
    internal void RestoreStack(Stack<IEnumerator> stack)
    {
        Stack.Clear();
        foreach (IEnumerator e in stack.Reverse()) Stack.Push(e);
    }
}

/// <summary>The sequences a timed sequence is running, innermost on top: the top held directly, the ones it nests in
/// only in a stack made when a sequence first nests another.</summary>
internal struct NestedSequences
{
    private IEnumerator? top;
    private Stack<IEnumerator>? below;

    public readonly int Count => top is null ? 0 : 1 + (below?.Count ?? 0);

    public readonly IEnumerator Peek() => top ?? throw new InvalidOperationException("No sequence is running.");

    public void Push(IEnumerator e)
    {
        if (top is not null) (below ??= new Stack<IEnumerator>()).Push(top);
        top = e;
    }

    public void Pop()
    {
        if (top is null) throw new InvalidOperationException("No sequence is running.");
        top = below is { Count: > 0 } ? below.Pop() : null;
    }

    public void Clear()
    {
        top = null;
        below?.Clear();
    }

    /// <summary>A stack of the same sequences in the same order, innermost on top.</summary>
    public readonly Stack<IEnumerator> Copy()
    {
        var copy = below is null ? new Stack<IEnumerator>() : new Stack<IEnumerator>(below.Reverse());
        if (top is not null) copy.Push(top);
        return copy;
    }
}
