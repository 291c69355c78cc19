namespace Zephran.Engine;

/// <summary>
/// Marks a component's private helper (a buffer, a cached routine, a delegate bound to the component itself) that a
/// reused copy keeps instead of starting from the constructor's value: what it holds makes no difference to the run,
/// only to what a fresh one would cost. The component makes it ready for its next life itself
/// (<see cref="IReusedCopy.BeforeReuse"/>) where that needs more than its own reset.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class KeptOnReuseAttribute : Attribute
{
}
