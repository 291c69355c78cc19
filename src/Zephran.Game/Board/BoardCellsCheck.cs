using System.Runtime.CompilerServices;
using Zephran.Engine.Physics;

namespace Zephran.Game.Board;

/// <summary>
/// Which cells of a level built for the content check will be walkable, worked out the way the grid will when the
/// level wakes (a sphere of the node's radius at each cell centre against every solid collider on the grid's
/// unwalkable layers), but from the board's tile templates instead of the 397 tiles the board lays out then.
/// </summary>
internal sealed class BoardCellsCheck
{
    public const int Size = 23;
    public const int Centre = Size / 2;

    // The grid's own probe: a node of radius 0.5 tested with a sphere 0.05 smaller.
    private const float ProbeRadius = 0.45f;
    private const float TileHeight = -0.45f;

    // The cells a tile blocks, as offsets from its own cell; the same for every copy, so worked out once per template
    // (and per unwalkable mask: levels may block different layers).
    private static readonly ConditionalWeakTable<GameObject, Dictionary<int, List<(int, int)>>> Footprints = new();

    private readonly bool[,] blocked = new bool[Size, Size];
    private readonly int mask;

    public BoardCellsCheck(int unwalkableMask) => mask = unwalkableMask;

    public bool Blocked(int i, int j) => blocked[i, j];

    /// <summary>Marks what a tile of <paramref name="template"/> on cell (i, j) blocks.</summary>
    public void AddTile(GameObject template, int i, int j)
    {
        foreach ((int di, int dj) in Footprint(template))
        {
            int x = i + di, y = j + dj;
            if (x is >= 0 and < Size && y is >= 0 and < Size) blocked[x, y] = true;
        }
    }

    /// <summary>Marks what the solid colliders of an object of the scene itself block, where it stands.</summary>
    public void AddObject(GameObject obj)
    {
        foreach (Collider c in obj.GetComponents<Collider>())
        {
            if (!Blocks(c)) continue;
            (int i0, int i1, int j0, int j1) = CellsNear(c, 0, Size - 1);
            for (int i = i0; i <= i1; i++)
                for (int j = j0; j <= j1; j++)
                    if (!blocked[i, j] && c.OverlapsSphere(CellCentre(i, j), ProbeRadius)) blocked[i, j] = true;
        }
    }

    /// <summary>The cells reachable from (i, j) over walkable cells, by the grid's six neighbours.</summary>
    public bool[,] ReachableFrom(int i, int j)
    {
        var reached = new bool[Size, Size];
        if (blocked[i, j]) return reached;
        var queue = new Queue<(int, int)>();
        reached[i, j] = true;
        queue.Enqueue((i, j));
        while (queue.Count > 0)
        {
            (int x, int y) = queue.Dequeue();
            foreach ((int dx, int dy) in HexRings.ClockwiseSteps)
            {
                int nx = x + dx, ny = y + dy;
                if (nx is < 0 or >= Size || ny is < 0 or >= Size || reached[nx, ny] || blocked[nx, ny]) continue;
                reached[nx, ny] = true;
                queue.Enqueue((nx, ny));
            }
        }
        return reached;
    }

    public static Vector3 CellCentre(int i, int j) => new(BoardCells.CellX(i, j), 0f, BoardCells.CellZ(j));

    /// <summary>The grid cell under a point, chosen as the grid chooses it (row first, then the column in that row),
    /// but not pulled onto the board when it lies outside.</summary>
    public static (int I, int J) CellOf(Vector3 p)
    {
        // Far off the board is off the board; the numbers must not overflow on the way.
        p = Vector3.Clamp(p, new Vector3(-1000f), new Vector3(1000f));
        int j = (int)MathF.Round(p.Z / StaticVariables.yOffset);
        int i = (int)MathF.Round((p.X - j * StaticVariables.xOffset * 0.5f) / StaticVariables.xOffset);
        return (i, j);
    }

    /// <summary>The range of cells (within <paramref name="lo"/> … <paramref name="hi"/> on both axes) whose probe can
    /// touch the collider's bounding box: the only ones worth testing.</summary>
    private static (int I0, int I1, int J0, int J1) CellsNear(Collider c, int lo, int hi)
    {
        (Vector3 min, Vector3 max) = c.WorldBounds();
        float reach = ProbeRadius + 1f;
        int j0 = Clamp(MathF.Floor((min.Z - reach) / StaticVariables.yOffset), lo, hi);
        int j1 = Clamp(MathF.Ceiling((max.Z + reach) / StaticVariables.yOffset), lo, hi);
        // A row shifts its cells by half a cell per row, so the columns follow the rows' extremes.
        int i0 = Clamp(MathF.Floor(min.X - reach - 0.5f * Math.Max(j0, j1)), lo, hi);
        int i1 = Clamp(MathF.Ceiling(max.X + reach - 0.5f * Math.Min(j0, j1)), lo, hi);
        return (i0, i1, j0, j1);
    }

    private static int Clamp(float v, int lo, int hi) => float.IsNaN(v) ? lo : (int)Math.Clamp(v, lo, hi);

    private bool Blocks(Collider c)
    {
        if (c.isTrigger || !c.enabled || (mask & (1 << c.gameObject.layer)) == 0) return false;
        for (Transform? t = c.transform; t is not null; t = t.parent)
            if (!t.gameObject.activeSelf) return false;
        return true;
    }

    private List<(int Di, int Dj)> Footprint(GameObject template)
    {
        Dictionary<int, List<(int, int)>> byMask = Footprints.GetOrCreateValue(template);
        if (byMask.TryGetValue(mask, out List<(int, int)>? known)) return known;
        // A copy stands where a tile on cell (0, 0) would; every other cell is the same offsets further on.
        GameObject copy = TemplateCopier.Copy(template);
        copy.transform.localPosition = new Vector3(0f, TileHeight, 0f);
        var cells = new List<(int, int)>();
        foreach (Collider c in copy.GetComponentsInChildren<Collider>(true))
        {
            if (!Blocks(c)) continue;
            (int i0, int i1, int j0, int j1) = CellsNear(c, -(Size - 1), Size - 1);
            for (int di = i0; di <= i1; di++)
                for (int dj = j0; dj <= j1; dj++)
                    if (!cells.Contains((di, dj)) && c.OverlapsSphere(CellCentre(di, dj), ProbeRadius)) cells.Add((di, dj));
        }
        byMask[mask] = cells;
        return cells;
    }
}
