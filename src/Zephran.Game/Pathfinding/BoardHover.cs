using System.Globalization;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Board;
using Zephran.Game.Combatants;
using Zephran.Game.UI;

namespace Zephran.Game.Pathfinding;

/// <summary>
/// What the pointer means over the board, before the click: the route the craft would fly there (the smoothed path
/// it would follow) with a ring at its end, or a red cross where no route leads (an unwalkable cell or one cut
/// off), and, over an enemy, its name and health. A click on such a cell says "Can't go there" instead of doing
/// nothing without a word. The search is the craft's own, run again only when the pointer's cell or the craft's
/// cell changes, so the preview shows exactly the route a click would give.
/// </summary>
public sealed class BoardHover : Component
{
    public const string CantGoThere = "Can't go there";
    private const int ignoreRaycastLayer = 2;
    private const float MarkHeight = 0.32f;

    public Color routeColor = new(0.55f, 0.9f, 1f, 0.8f);
    public Color blockedColor = new(1f, 0.3f, 0.25f, 0.95f);
    public float routeWidth = 0.12f;
    /// <summary>Seconds the cross stays up after a click where no route leads.</summary>
    public float refusedMarkTime = 1.2f;

    /// <summary>Whether the pointer's cell has a route (meaningless while <see cref="HasDestination"/> is false).</summary>
    [NonSerialized] public bool reachable;
    [NonSerialized] public bool HasDestination;
    [NonSerialized] public Vector3 destination;
    [NonSerialized] public Path? preview;
    /// <summary>Name and health of the enemy under the pointer, or null.</summary>
    [NonSerialized] public string? enemyText;

    private Camera? gameCamera;
    private PlayerMovement? craft;
    private Pathfinding? search;
    private HexGrid? grid;
    private DisplayManager? displayManager;
    private BoardCursor? keys;
    private Node? lastTarget, lastStart;
    private Vector3[] foundWaypoints = Array.Empty<Vector3>();
    private bool foundPath;
    private Action<PathResult>? onSearched;
    private Enemy? shownEnemy;
    private float shownHealth = float.NaN;
    private Vector3 refusedAt;
    private float refusedUntil = -1f;

    public override void Awake() => onSearched = OnSearched;

    public override void Start()
    {
        gameCamera = Camera.main;
        craft = FindFirstObjectByType<PlayerMovement>();
        search = FindFirstObjectByType<Pathfinding>();
        grid = FindFirstObjectByType<HexGrid>();
        displayManager = FindFirstObjectByType<DisplayManager>();
        keys = GetComponent<BoardCursor>();
    }

    public override void Update()
    {
        HasDestination = false;
        Look();
        if (HasDestination) Mark();
        if (refusedUntil >= Time.unscaledTime) WorldMarks.Cross(refusedAt, 0.38f, blockedColor, routeWidth * 1.3f);
    }

    private void Look()
    {
        enemyText = null;
        if (gameCamera == null || craft == null || search == null || grid == null) return;
        // The keyboard's cursor looks where it stands; the pointer over the interface looks at nothing.
        bool byKeys = keys != null && keys.Active && keys.Cell != null;
        if (byKeys ? Host.Current.UI.TopModal is not null : EventSystem.IsPointerOverUI()) return;
        Vector2 aim = byKeys ? keys!.ScreenPoint : Input.mousePosition;
        Ray ray = gameCamera.ScreenPointToRay(aim);
        if (!Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, ~(1 << ignoreRaycastLayer))) return;

        Enemy? enemy = hit.collider.GetComponentInParent<Enemy>();
        if (enemy != null) enemyText = EnemyText(enemy);

        Vector3 target = hit.collider.transform.position;
        Node targetNode = grid.GetNodeFromWorldPoint(target);
        Node startNode = grid.GetNodeFromWorldPoint(craft.transform.position);
        if (!ReferenceEquals(targetNode, lastTarget) || !ReferenceEquals(startNode, lastStart))
        {
            lastTarget = targetNode;
            lastStart = startNode;
            search.FindPath(new PathRequest(craft.transform.position, target, NoCallback) { buffers = previewRoutes }, onSearched!, craft.ignoreUnwalkable);
            ShowPreview(craft.transform.position);
        }
        reachable = foundPath;
        HasDestination = true;
        destination = foundPath && foundWaypoints.Length > 0 ? foundWaypoints[^1] : targetNode.worldPosition;

        // Enter is the keyboard's click, unless the focus ring or an open confirm pair has it.
        bool order = byKeys
            ? Input.GetKeyDown(Key.Enter) && !Host.Current.UI.Focus.TookEnter && !KeyShortcut.Claims(Key.Enter)
            : Input.GetMouseButtonUp(0) && !EventSystem.PressBeganOverUI();
        if (byKeys && order && reachable) craft.SendTo(aim);
        // The click the craft ignores gets a word and a mark.
        if (!reachable && order)
        {
            displayManager?.DisplayMessage(CantGoThere);
            refusedAt = OnBoard(destination);
            refusedUntil = Time.unscaledTime + refusedMarkTime;
        }
    }

    private void Mark()
    {
        Vector3 end = OnBoard(destination);
        if (!reachable)
        {
            WorldMarks.Cross(end, 0.36f, blockedColor, routeWidth * 1.4f);
            WorldMarks.Ring(end, 0.5f, blockedColor.WithAlpha(blockedColor.a * 0.7f), routeWidth);
            return;
        }
        if (craft == null) return;
        Vector3 from = OnBoard(craft.transform.position);
        if (preview != null)
            foreach (Vector3 p in preview.lookPoints)
            {
                Vector3 to = OnBoard(p);
                WorldMarks.Line(from, to, routeColor, routeWidth);
                from = to;
            }
        WorldMarks.Ring(end, 0.34f, routeColor, routeWidth);
    }

    // The craft crosses a cell every few frames while it flies, and each cell is a new preview: its arrays and its
    // path object come from the hover's own buffers, the last preview's going back there.
    private readonly RouteBuffers previewRoutes = new();
    private Path? retiredPreview;

    private void ShowPreview(Vector3 from)
    {
        if (foundPath)
        {
            preview = previewRoutes.HandOver(preview, ref retiredPreview, foundWaypoints, from, 0f);
            return;
        }
        if (preview is not null)
        {
            previewRoutes.Release(preview);
            retiredPreview = preview;
        }
        preview = null;
    }

    private static Vector3 OnBoard(Vector3 p) => new(p.X, MarkHeight, p.Z);

    private void OnSearched(PathResult result)
    {
        foundPath = result.success;
        foundWaypoints = result.path;
    }

    private static void NoCallback(Vector3[] waypoints, bool success)
    {
    }

    // Rebuilt only when the enemy or its health changes, so resting on an enemy costs nothing per frame.
    private string EnemyText(Enemy enemy)
    {
        if (ReferenceEquals(enemy, shownEnemy) && enemy.currentHealth == shownHealth && cachedEnemyText is not null) return cachedEnemyText;
        shownEnemy = enemy;
        shownHealth = enemy.currentHealth;
        cachedEnemyText = string.Format(CultureInfo.InvariantCulture, "{0}  ·  {1:0}/{2:0} health",
            EnemyNames.Of(enemy), MathF.Max(0f, enemy.currentHealth), enemy.startingHealth);
        return cachedEnemyText;
    }

    private string? cachedEnemyText;
}
