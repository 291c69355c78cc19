namespace Zephran.Engine;

/// <summary>
/// Clears away what a scene's load leaves behind before play meets it. Building a level allocates megabytes, most of
/// it the level itself and so still alive: left in the youngest generation, the first collection during play has to
/// copy all of it, a pause of several milliseconds some seconds into the level. One full collection at the end of the
/// load's own frame, which is long anyway (a level then opens behind its start panel), moves the level to the oldest
/// generation and frees the previous level and the load's scratch, so the collections during play see only what play
/// makes.
/// </summary>
internal sealed class LoadLeftovers
{
    private bool due;

    /// <summary>The collection itself; tests put a counter here.</summary>
    internal Action Collect { get; set; } = () => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    /// <summary>A scene was built: collect once the frame it was built in is done.</summary>
    public void SceneBuilt(Scene _) => due = true;

    /// <summary>At the end of a frame: collects if a scene was built since the last one.</summary>
    public void EndOfStep()
    {
        if (!due) return;
        due = false;
        Collect();
    }
}
