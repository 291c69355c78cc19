using Zephran.Engine.UI;

namespace Zephran.Engine.Content;

/// <summary>Content-bound click calls: each names a component (found when planned) and an operation.</summary>
internal sealed class EventPlan(List<CallPlan> calls) : ValuePlan
{
    public override object? Make(BuildContext ctx)
    {
        var e = new UIEvent();
        foreach (CallPlan c in calls)
            e.calls.Add(new PersistentCall { target = ctx.ObjectOf(c.Target!).Components[c.ComponentIndex], method = c.Method, argument = c.Argument });
        return e;
    }
}
