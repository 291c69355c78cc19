namespace Zephran.Game.Pathfinding;

/// <summary>
/// The one door through which movers ask for routes. The search runs at once, inside the request, but its result
/// is queued and handed to the mover in this manager's next per-frame step, so a mover is never called back from
/// within its own request. The queue's lock lets a search finish on another thread; today every search runs on the
/// main thread.
/// </summary>
public sealed class PathRequestManager : Component
{
    private readonly Queue<PathResult> results = new();

    [ThreadStatic] private static PathRequestManager? instance;
    private Pathfinding pathfinding;
    // Made once: a method group would make a new delegate on every request.
    private Action<PathResult> finish;

    public override void Awake()
    {
        instance = this;
        pathfinding = GetComponent<Pathfinding>()!;
        finish = FinishProcessingPath;
    }

    public override void Update()
    {
        if (results.Count > 0)
        {
            // Only what was queued before this pass: a request made by a receiver below waits for the next frame.
            int itemsInQueue = results.Count;
            lock (results)
            {
                for (int i = 0; i < itemsInQueue; i++)
                {
                    PathResult result = results.Dequeue();
                    result.callback(result.path, result.success);
                }
            }
        }
    }

    public static void RequestPath(PathRequest request, bool ignoreUnwalkable)
    {
        PathRequestManager? manager = Current();
        if (manager is null)
        {
            Debug.LogError("There needs to be one active PathRequestManager script on a GameObject in your scene.");
            return;
        }
        manager.pathfinding.FindPathOrRepeat(request, manager.finish ?? manager.FinishProcessingPath, ignoreUnwalkable);
    }

    public void FinishProcessingPath(PathResult result)
    {
        lock (results)
        {
            results.Enqueue(result);
        }
    }

    // The cached manager may belong to a scene that has since been unloaded, or to another host on this thread.
    private static PathRequestManager? Current()
    {
        if (instance != null && instance.gameObject.world == Host.Current.World) return instance;
        instance = FindFirstObjectByType<PathRequestManager>();
        return instance;
    }
}
