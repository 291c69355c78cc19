using System.Collections;
using Zephran.Engine.Content;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;

namespace Zephran.Game.Pathfinding;

/// <summary>
/// Tap-to-move for the craft: a released tap picks the object under the pointer as the target, a route to it is
/// requested, and the craft flies the smoothed path. While the target keeps moving the route is asked for again
/// every couple of seconds, so a tapped enemy gets chased. The root never turns while flying; the model child does
/// the facing (<see cref="PlayerLook"/>).
/// </summary>
public sealed class PlayerMovement : Component
{
    private const float minPathUpdateTime = 2.0f;
    private const float pathUpdateMoveThreshold = 0.5f;
    private const int ignoreRaycastLayer = 2;

    public Transform? target;
    private Camera? gameCamera;
    [NonSerialized] public bool followingPath;
    public bool displayUnitGizmos;
    [Limit(0.1, 100)] public float speed = 5f;
    // Kept at zero: the craft turns exactly on its waypoints instead of cutting corners.
    private readonly float turnDst = 0f;
    public bool ignoreUnwalkable;
    private Path? path;

    /// <summary>The path being flown, or null before the first successful route.</summary>
    public Path? CurrentPath => path;

    public override void Start()
    {
        gameCamera = Camera.main;
    }

    public override void Update()
    {
        if (!Input.GetMouseButtonUp(0) || gameCamera == null) return;
        if (StaticMethods.IsPointerOverUIObject()) return;
        // A button that closes its dialog (Cancel, Resume) is gone by the release; its click is not a flight order.
        if (Zephran.Engine.UI.EventSystem.PressBeganOverUI()) return;
        SendTo(Input.mousePosition);
    }

    /// <summary>Flies the craft to whatever stands under this screen point, as a tap there would (the board
    /// cursor's Enter comes here too).</summary>
    public void SendTo(Vector2 screen)
    {
        if (gameCamera == null) return;
        Ray ray = gameCamera.ScreenPointToRay(screen);
        if (!Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, ~(1 << ignoreRaycastLayer))) return;
        target = hit.collider.transform;
        RestartCoroutine("UpdatePath");
    }

    /// <summary>Debug overlay: the look points of the current path and its turn boundaries.</summary>
    public override void LateUpdate()
    {
        if (!displayUnitGizmos || path is null || !DebugDraw.Enabled) return;
        path.DrawWithGizmos(
            (centre, size) => DebugDraw.Cube(centre, new Vector3(size), Color.black, solid: false),
            (from, to) => DebugDraw.Line(from, to, Color.white));
    }

    public void OnPathFound(Vector3[] _waypoints, bool _pathSuccessful)
    {
        if (!_pathSuccessful || gameObject == null || !gameObject.activeInHierarchy)
        {
            routes.Release(_waypoints);
            return;
        }
        // The route before is done with: its walk is restarted on the new one below.
        path = routes.HandOver(path, ref retiredPath, _waypoints, transform.position, turnDst);
        RestartCoroutine("FollowPath");
    }

    // Every tap restarts the route keeping and every route restarts the walk; both routines, their waits, the
    // callback and the route arrays are made once and reused, so flying the craft about costs nothing a frame.
    private Action<Vector3[], bool>? pathFound;
    private readonly RouteBuffers routes = new();
    private Path? retiredPath;
    private RouteKeeper? keeper;
    private RouteWalker? walker;

    private IEnumerator UpdatePath() => keeper = Rewound(keeper) ?? new RouteKeeper(this);

    private IEnumerator FollowPath() => walker = Rewound(walker) ?? new RouteWalker(this);

    // A routine still running (started elsewhere under another name) is never rewound under its own feet.
    private T? Rewound<T>(T? routine) where T : class, IEnumerator
    {
        if (routine is null || IsCoroutineRunning(routine)) return null;
        routine.Reset();
        return routine;
    }

    private void Request(Transform aim)
    {
        pathFound ??= OnPathFound;
        PathRequestManager.RequestPath(new PathRequest(transform.position, aim.position, pathFound) { buffers = routes }, ignoreUnwalkable);
    }

    /// <summary>Keeps a route to the tapped target: after the level's first half second, one at once, then every
    /// couple of seconds another while the target has moved on (a destroyed target asks for nothing more; the craft
    /// finishes the path it has).</summary>
    private sealed class RouteKeeper(PlayerMovement owner) : IEnumerator
    {
        private static readonly WaitForSeconds Settle = new(0.5f);
        private static readonly WaitForSeconds Between = new(minPathUpdateTime);
        private const int Fresh = 0, Settling = 1, Keeping = 2;
        private int state = Fresh;
        private Transform? aim;
        private Vector3 targetPosOld;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            const float sqrMoveThreshold = pathUpdateMoveThreshold * pathUpdateMoveThreshold;
            switch (state)
            {
                case Fresh:
                    // Give the level's grid and request manager a moment to settle before the first search.
                    if (Time.timeSinceLevelLoad < 0.5f)
                    {
                        state = Settling;
                        Current = Settle;
                        return true;
                    }
                    goto case Settling;
                case Settling:
                    aim = owner.target!;
                    owner.Request(aim);
                    targetPosOld = aim.position;
                    break;
                default:
                    // Let go of a target seen destroyed: the object may come back from the copy pool as another enemy,
                    // which the craft was never sent after.
                    if (aim is not null && aim.gameObject == null) aim = null;
                    if (aim is not null && (aim.position - targetPosOld).LengthSquared() > sqrMoveThreshold)
                    {
                        owner.Request(aim);
                        targetPosOld = aim.position;
                    }
                    break;
            }
            state = Keeping;
            Current = Between;
            return true;
        }

        public void Reset()
        {
            state = Fresh;
            aim = null;
            targetPosOld = default;
            Current = null;
        }
    }

    /// <summary>Flies the path from its first look point, one step a frame, until the finish line is crossed or
    /// <see cref="followingPath"/> is cleared; it ends one frame after that (with nothing to fly, one frame after
    /// starting).</summary>
    private sealed class RouteWalker(PlayerMovement owner) : IEnumerator
    {
        private const int Fresh = 0, Walking = 1, EndingNext = 2, Done = 3;
        private int state = Fresh;
        private int pathIndex;
        private Path? p;

        public object? Current => null;

        public bool MoveNext()
        {
            Transform transform = owner.transform;
            switch (state)
            {
                case Fresh:
                    owner.followingPath = true;
                    pathIndex = 0;
                    p = owner.path!;
                    if (p.lookPoints.Length == 0)
                    {
                        state = EndingNext;
                        return true;
                    }
                    transform.LookAt(p.lookPoints[0]);
                    break;
                case Walking:
                    break;
                case EndingNext:
                    state = Done;
                    return false;
                default:
                    return false;
            }
            if (!owner.followingPath)
            {
                state = EndingNext;
                return true;
            }
            const float speedPercent = 1f;
            Vector2 pos2D = new(transform.position.X, transform.position.Z);
            while (p!.turnBoundaries[pathIndex].HasCrossedLine(pos2D) || p.HasReachedLookPoint(pathIndex, transform.position))
            {
                if (pathIndex == p.finishLineIndex)
                {
                    owner.followingPath = false;
                    break;
                }
                pathIndex++;
            }
            if (owner.followingPath)
            {
                transform.rotation = Quaternion.Identity;
                Vector3 direction = VectorMath.NormalizedOrZero(p.lookPoints[pathIndex] - transform.position);
                transform.Translate(direction * Time.deltaTime * owner.speed * speedPercent, Space.Self);
            }
            state = Walking;
            return true;
        }

        public void Reset()
        {
            state = Fresh;
            pathIndex = 0;
            p = null;
        }
    }
}
