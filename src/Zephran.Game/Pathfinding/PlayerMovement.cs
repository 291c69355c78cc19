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
        StopCoroutine("UpdatePath");
        StartCoroutine("UpdatePath");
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
        if (!_pathSuccessful || gameObject == null || !gameObject.activeInHierarchy) return;
        path = new Path(_waypoints, transform.position, turnDst);
        StopCoroutine("FollowPath");
        StartCoroutine("FollowPath");
    }

    private IEnumerator UpdatePath()
    {
        // Give the level's grid and request manager a moment to settle before the first search.
        if (Time.timeSinceLevelLoad < 0.5f) yield return new WaitForSeconds(0.5f);

        Transform aim = target!;
        PathRequestManager.RequestPath(new PathRequest(transform.position, aim.position, OnPathFound), ignoreUnwalkable);

        const float sqrMoveThreshold = pathUpdateMoveThreshold * pathUpdateMoveThreshold;
        Vector3 targetPosOld = aim.position;

        while (true)
        {
            yield return new WaitForSeconds(minPathUpdateTime);
            // A destroyed target asks for nothing more; the craft finishes the path it has.
            if (aim.gameObject != null && (aim.position - targetPosOld).LengthSquared() > sqrMoveThreshold)
            {
                PathRequestManager.RequestPath(new PathRequest(transform.position, aim.position, OnPathFound), ignoreUnwalkable);
                targetPosOld = aim.position;
            }
        }
    }

    private IEnumerator FollowPath()
    {
        followingPath = true;
        int pathIndex = 0;
        Path p = path!;

        if (p.lookPoints.Length > 0)
        {
            transform.LookAt(p.lookPoints[0]);
            const float speedPercent = 1f;

            while (followingPath)
            {
                Vector2 pos2D = new(transform.position.X, transform.position.Z);
                while (p.turnBoundaries[pathIndex].HasCrossedLine(pos2D) || p.HasReachedLookPoint(pathIndex, transform.position))
                {
                    if (pathIndex == p.finishLineIndex)
                    {
                        followingPath = false;
                        break;
                    }
                    pathIndex++;
                }

                if (followingPath)
                {
                    transform.rotation = Quaternion.Identity;
                    Vector3 direction = VectorMath.NormalizedOrZero(p.lookPoints[pathIndex] - transform.position);
                    transform.Translate(direction * Time.deltaTime * speed * speedPercent, Space.Self);
                }

                yield return null;
            }
        }

        yield return null;
    }
}
