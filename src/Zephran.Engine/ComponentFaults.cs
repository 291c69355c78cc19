namespace Zephran.Engine;

/// <summary>
/// What happens when a component throws inside the frame (its creation, first-frame or per-frame step, a timed
/// sequence, a delayed call, a trigger, a click it was bound to): the fault is logged once, with the object's path,
/// the component and the stack, the component is switched off (its sequences and delayed calls stopped), and the
/// frame goes on with everything else. One broken part of a level costs that part, not the level: the player's
/// progress is never touched by it. Nothing here runs unless something threw, so the frame pays nothing for it.
/// </summary>
internal static class ComponentFaults
{
    /// <summary>Whether the game can carry on past the exception: running out of memory is not a component's fault.</summary>
    public static bool Survivable(Exception e) => e is not (OutOfMemoryException or InsufficientExecutionStackException);

    public static void SwitchOff(Component c, string step, Exception e)
    {
        World? world = c.gameObject?.world;
        if (!c.Faulted)
        {
            c.Faulted = true;
            string where = c.gameObject is null ? "(no object)" : PathOf(c.gameObject);
            world?.Host.Log.Error($"'{where}' {c.GetType().Name}.{step} failed ({e.GetType().Name}: {e.Message}); " +
                                  "the component is switched off and the level goes on.", e.ToString());
        }
        if (world is null || c.IsDestroyed) return;
        world.Host.Scheduler.StopAll(c);
        world.Host.Scheduler.CancelInvoke(c, null);
        try
        {
            c.enabled = false;
        }
        catch (Exception again) when (Survivable(again))
        {
            // Its switching-off step failed too; it is off all the same, and the first fault is the one logged.
        }
    }

    private static string PathOf(GameObject o)
    {
        string path = o.name;
        for (Transform? t = o.transform.parent; t is not null; t = t.parent) path = t.gameObject.name + "/" + path;
        return path;
    }
}
