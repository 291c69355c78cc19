using Zephran.Game.Board;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;
using Zephran.Game.Weapons;

namespace Zephran.Game.Autoplay;

/// <summary>
/// What a pilot looks at in a level: the Ship, the craft, the board's cells, the enemies and the dialogs. Found
/// again whenever the scene changes or restarts. Looking costs no allocation, as it happens every few steps.
/// </summary>
internal sealed class LevelView
{
    private const int GroundLayer = 8;
    private const int MudLayer = 10;
    private const int PickupLayer = 14;
    private const float TileTop = 0.45f;
    /// <summary>Cells this close to the Ship are inside its collider: a tap there would dock the craft.</summary>
    private const float ShipKeepOut = 2.0f;

    private Scene scene;
    private Vector3[] cells = Array.Empty<Vector3>();
    private bool[] slow = Array.Empty<bool>();
    private int cellCount;
    private readonly int[] rejected = new int[16];

    public Ship? Ship { get; private set; }
    public Player? Craft { get; private set; }
    public WinPanel? Win { get; private set; }
    public LosePanel? Lose { get; private set; }
    public ConfirmPanel[] ConfirmPanels { get; private set; } = Array.Empty<ConfirmPanel>();
    public Shop Shop { get; } = new();
    /// <summary>The craft's lightning turret, whose switch the disable button flips.</summary>
    public ShootAttack? SecondaryTurret { get; private set; }

    /// <summary>Whether this is a level with a Ship and a craft to fly.</summary>
    public bool IsLevel => Ship != null && Craft != null;

    /// <summary>Looks again at the scene when it changed (or was restarted) since the last look.</summary>
    public void Refresh(GameHost host)
    {
        if (host.Scenes.Active == scene && (Ship is null || EngineObject.Exists(Ship))) return;
        scene = host.Scenes.Active;
        World w = host.World;
        Ship = w.FindWithTag("Ship")?.GetComponent<Ship>();
        Craft = w.FindWithTag("Player")?.GetComponent<Player>();
        Win = w.FindFirstOfType<WinPanel>();
        Lose = w.FindFirstOfType<LosePanel>();
        ConfirmPanels = w.FindAllOfType<ConfirmPanel>();
        Shop.Refresh(w);
        SecondaryTurret = w.FindWithTag("Secondary Weapon")?.GetComponent<ShootAttack>();
        ReadCells(w.FindFirstOfType<HexGrid>());
    }

    private void ReadCells(HexGrid? grid)
    {
        cellCount = 0;
        if (grid is null || Ship is null) return;
        Vector3 ship = Ship.transform.position;
        int n = grid.GridSizeX * grid.GridSizeY;
        if (cells.Length < n)
        {
            cells = new Vector3[n];
            slow = new bool[n];
        }
        for (int x = 0; x < grid.GridSizeX; x++)
            for (int y = 0; y < grid.GridSizeY; y++)
            {
                Node node = grid.NodeAt(x, y);
                if (!node.walkable || Flat(node.worldPosition - ship).Length() < ShipKeepOut) continue;
                cells[cellCount] = node.worldPosition;
                slow[cellCount] = node.movementPenalty > 0;
                cellCount++;
            }
    }

    /// <summary>Whether the level's end has come: the victory or defeat dialog is up, or the Ship is gone.</summary>
    public bool Over =>
        Ship == null || Ship!.dead || (Win != null && TapTargets.Showing(Win!.winPanelObject)) ||
        (Lose != null && TapTargets.Showing(Lose!.losePanelObject));

    /// <summary>The live enemy closest to <paramref name="point"/> on the board, and how many enemies there are.</summary>
    public GameObject? NearestEnemy(Vector3 point, out float distance, out int count)
    {
        GameObject? best = null;
        distance = float.MaxValue;
        count = 0;
        IReadOnlyList<GameObject> all = Host.Current.World.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            GameObject o = all[i];
            if (o.IsDestroyed || o.PendingDestroy || o.tag != "Enemy" || !o.activeInHierarchy) continue;
            count++;
            float d = Flat(o.transform.position - point).Length();
            if (d < distance)
            {
                distance = d;
                best = o;
            }
        }
        return best;
    }

    /// <summary>How many live enemies are within <paramref name="radius"/> of <paramref name="point"/> on the board.</summary>
    public static int EnemiesWithin(Vector3 point, float radius)
    {
        int n = 0;
        IReadOnlyList<GameObject> all = Host.Current.World.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            GameObject o = all[i];
            if (o.IsDestroyed || o.PendingDestroy || o.tag != "Enemy" || !o.activeInHierarchy) continue;
            if (Flat(o.transform.position - point).Length() <= radius) n++;
        }
        return n;
    }

    /// <summary>The credit bundle or pickup lying nearest the Ship within <paramref name="within"/> units of it.</summary>
    public Vector3? NearestPickup(Vector3 ship, float within)
    {
        Vector3? best = null;
        float bestD = within;
        IReadOnlyList<GameObject> all = Host.Current.World.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            GameObject o = all[i];
            if (o.layer != PickupLayer || o.IsDestroyed || o.PendingDestroy || !o.activeInHierarchy) continue;
            float d = Flat(o.transform.position - ship).Length();
            if (d < bestD)
            {
                bestD = d;
                best = o.transform.position;
            }
        }
        return best;
    }

    /// <summary>A screen point whose tap sends the craft to a walkable cell as close to <paramref name="wanted"/>
    /// as can be reached by a tap (mud counts as a little further), and that cell; null when none can be tapped.</summary>
    public Vector2? TapForCell(Vector3 wanted, out Vector3 cell)
    {
        cell = default;
        int tried = 0;
        while (tried < rejected.Length)
        {
            int best = -1;
            float bestScore = float.MaxValue;
            for (int i = 0; i < cellCount; i++)
            {
                if (Rejected(i, tried)) continue;
                float score = Flat(cells[i] - wanted).LengthSquared() + (slow[i] ? 1.5f : 0f);
                if (score < bestScore)
                {
                    bestScore = score;
                    best = i;
                }
            }
            if (best < 0) return null;
            Vector3 at = cells[best];
            if (TapTargets.World(at + new Vector3(0, TileTop, 0)) is Vector2 p && LandsOnCell(p, at))
            {
                cell = at;
                return p;
            }
            rejected[tried++] = best;
        }
        return null;
    }

    private bool Rejected(int index, int tried)
    {
        for (int k = 0; k < tried; k++)
            if (rejected[k] == index) return true;
        return false;
    }

    /// <summary>The tap would hit that cell's own tile, not an enemy, a rock or the craft in front of it.</summary>
    private static bool LandsOnCell(Vector2 screen, Vector3 cell)
    {
        GameObject? hit = TapTargets.HitAt(screen);
        if (hit is null || (hit.layer != GroundLayer && hit.layer != MudLayer)) return false;
        return Flat(hit.transform.position - cell).Length() < 0.6f;
    }

    /// <summary>A screen point whose tap lands on the Ship (which docks the craft), or null.</summary>
    public Vector2? TapForShip()
    {
        if (Ship == null) return null;
        Vector3 c = Ship!.transform.position;
        for (int i = 0; i < ShipAim.Length; i++)
        {
            if (TapTargets.World(c + ShipAim[i]) is not Vector2 p) continue;
            GameObject? hit = TapTargets.HitAt(p);
            if (hit is not null && (hit == Ship.gameObject || hit.transform.IsChildOf(Ship.transform))) return p;
        }
        return null;
    }

    private static readonly Vector3[] ShipAim =
    {
        new(0, 0.6f, 0), new(0.7f, 0.6f, 0), new(-0.7f, 0.6f, 0), new(0, 0.6f, 0.7f), new(0, 0.6f, -0.7f),
    };

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
