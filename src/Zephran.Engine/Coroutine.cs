using System.Collections;

namespace Zephran.Engine;

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Component owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Routine = routine;
        Name = name;
        Stack.Push(routine);
    }

    public Component Owner { get; }
    public IEnumerator Routine { get; }
    public string? Name { get; }
    public bool IsRunning { get; internal set; } = true;
    /// <summary>Still counted among the scheduler's running sequences and its owner's.</summary>
    internal bool Listed { get; set; }

    /// <summary>Scaled game-clock time at which a pending "wait seconds" is over.</summary>
    internal double WakeAt { get; set; }
    internal bool WaitingFrame { get; set; }
    internal int ResumeFrame { get; set; }
    internal Coroutine? WaitingFor { get; set; }
    /// <summary>Frame in which the current wait began; a wait always lasts into a later frame.</summary>
    internal int WaitFrame { get; set; }

    /// <summary>Takes over the nested sequences of an earlier, stopped run of the same routine.</summary>
    internal void RestoreStack(Stack<IEnumerator> stack)
    {
        Stack.Clear();
        foreach (IEnumerator e in stack.Reverse()) Stack.Push(e);
    }
}
