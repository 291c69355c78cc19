namespace Zephran.Game.Pathfinding;

/// <summary>
/// The one door through which movers ask for routes. The search runs at once, inside the request, but its result
/// is queued and handed to the mover in this manager's next per-frame step, so a mover is never called back from
/// within its own request. The queue's lock lets a search finish on another thread; today every search runs on the
/// main thread.
/// A frame searches at most <see cref="SearchesPerFrame"/> times. A crowd of thousands that sees its target move
/// asks in the same frame, and searching and handing over all of that at once made one frame take several; the
/// requests past the budget wait in line (<see cref="WaitingRequests"/>) and are searched in the following frames,
/// oldest first, while their movers walk on along the routes they have. No level reaches the budget, so what a level
/// plays out is the same as if every request were searched at once.
/// </summary>
public sealed class PathRequestManager : Component
{
    /// <summary>Searches a frame may run; the campaign's busiest frame asks for far fewer.</summary>
    public const int SearchesPerFrame = 256;

    private readonly Queue<PathResult> results = new();
    private readonly WaitingRequests waiting = new();

    [ThreadStatic] private static PathRequestManager? instance;
    private Pathfinding pathfinding;
    // Made once: a method group would make a new delegate on every request.
    private Action<PathResult> finish;
    // The frame the searches below were counted in, and how many it has run.
    [Zephran.Engine.Replays.NotPartOfRun] private int searchFrame = -1;
    [Zephran.Engine.Replays.NotPartOfRun] private int searchesThisFrame;

    public override void Awake()
    {
        instance = this;
        pathfinding = GetComponent<Pathfinding>()!;
        finish = FinishProcessingPath;
    }

    /// <summary>Requests waiting for a frame with room in its budget.</summary>
    public int Waiting => waiting.Count;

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
        // Those that waited go first; their answers are handed over next frame, as every answer is.
        while (waiting.Count > 0 && TakeSearch())
        {
            waiting.Dequeue(out PathRequest request, out bool ignoreUnwalkable);
            pathfinding.FindPathOrRepeat(request, finish, ignoreUnwalkable);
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
        manager.Ask(request, ignoreUnwalkable);
    }

    private void Ask(PathRequest request, bool ignoreUnwalkable)
    {
        // Nobody passes those already waiting.
        if (waiting.Count == 0 && TakeSearch()) pathfinding.FindPathOrRepeat(request, finish ?? FinishProcessingPath, ignoreUnwalkable);
        else waiting.Enqueue(request, ignoreUnwalkable);
    }

    private bool TakeSearch()
    {
        int frame = Time.frameCount;
        if (frame != searchFrame)
        {
            searchFrame = frame;
            searchesThisFrame = 0;
        }
        if (searchesThisFrame >= SearchesPerFrame) return false;
        searchesThisFrame++;
        return true;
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
