using Zephran.Engine.Content;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;

namespace Zephran.Game.Board;

/// <summary>
/// The pathfinding grid over the board: one <see cref="Node"/> per hex cell, with walkability and movement
/// penalty read once from the level's colliders when the grid object is created. Rows are shifted by half a cell
/// each, so every cell has the same six neighbours and no odd/even row rule is needed.
/// </summary>
public sealed class HexGrid : Component
{
    public bool displayGridGizmos;
    public LayerMask unwalkableMask;
    public TerrainType[] walkableRegions = Array.Empty<TerrainType>();
    private LayerMask walkableMask;
    private readonly Dictionary<int, int> walkableRegionsDictionary;

    private readonly float nodeRadius;
    private readonly Vector2 gridWorldSize;
    private Node[,]? grid;

    private float nodeDiameter;
    private int gridSizeX;
    private int gridSizeY;

    public HexGrid()
    {
        walkableRegionsDictionary = new Dictionary<int, int>();
        nodeRadius = 0.5f;
        gridWorldSize = new Vector2(StaticVariables.gridWidth, StaticVariables.gridHeight);
    }

    public int MaxSize => gridSizeX * gridSizeY;

    public override void Awake()
    {
        nodeDiameter = nodeRadius * 2;
        gridSizeX = Mathf.RoundToInt(gridWorldSize.X / nodeDiameter);
        gridSizeY = Mathf.RoundToInt(gridWorldSize.Y / nodeDiameter);

        foreach (TerrainType region in walkableRegions ?? Array.Empty<TerrainType>())
        {
            if (region is null) continue;
            int maskValue = region.terrainMask.value;
            // The key is the terrain's layer: for a one-layer mask that is its bit, for several it is the highest one.
            int layer = (int)Math.Log2((uint)maskValue);
            if (maskValue == 0 || walkableRegionsDictionary.ContainsKey(layer))
            {
                // A second entry for the same layer would silently change which penalty wins; keep the first and say so.
                Debug.LogError(maskValue == 0
                    ? $"HexGrid on '{name}': a walkable region has an empty terrain mask and is ignored."
                    : $"HexGrid on '{name}': layer {layer} is listed more than once in walkableRegions; only the first entry counts.");
                continue;
            }
            walkableMask = walkableMask.value | maskValue;
            walkableRegionsDictionary.Add(layer, region.terrainPenalty);
        }

        CreateGrid();
    }

    private void CreateGrid()
    {
        grid = new Node[gridSizeX, gridSizeY];
        store = new NodeStore(gridSizeX * gridSizeY);
        for (int i = 0; i < gridSizeX; i++)
        {
            for (int j = 0; j < gridSizeY; j++)
            {
                Vector3 worldPoint = new(BoardCells.CellX(i, j) * nodeDiameter, 0f, BoardCells.CellZ(j) * nodeDiameter);

                bool walkable = !Physics.CheckSphere(worldPoint, nodeRadius - 0.05f, unwalkableMask);

                int movementPenalty = 0;
                if (walkable &&
                    Physics.Raycast(new Ray(worldPoint + VectorMath.Up * 50f, -VectorMath.Up), out RaycastHit hit, 100f, walkableMask) &&
                    walkableRegionsDictionary.TryGetValue(hit.collider.gameObject.layer, out int penalty))
                {
                    movementPenalty = penalty;
                }

                grid[i, j] = new Node(store, i * gridSizeY + j, walkable, worldPoint, i, j, movementPenalty);
            }
        }
        // Every cost between two cells depends only on how far apart they are in columns and rows, so it is worked
        // out once per pair of distances, by the same expression, and the search reads it instead of taking a root.
        costTable = new float[(gridSizeX + 1) * (gridSizeY + 1)];
        for (int dx = 0; dx <= gridSizeX; dx++)
            for (int dy = 0; dy <= gridSizeY; dy++)
                costTable[dx * (gridSizeY + 1) + dy] = Cost(dx, dy);
        // The neighbours of every cell, in the order GetNeighbours lists them, one run of slots per cell in one
        // table, with the step cost to each beside it.
        neighbourStart = new int[store.nodes.Length + 1];
        var slots = new List<int>(store.nodes.Length * 6);
        var costs = new List<float>(store.nodes.Length * 6);
        foreach (Node n in store.nodes)
        {
            neighbourStart[n.slot] = slots.Count;
            foreach (Node m in GetNeighbours(n))
            {
                slots.Add(m.slot);
                costs.Add(StepCost(n, m));
            }
        }
        neighbourStart[^1] = slots.Count;
        neighbourSlots = slots.ToArray();
        neighbourCosts = costs.ToArray();
    }

    /// <summary>Step cost and heuristic alike. Not the world distance: a step along a row costs 0.5 and one across
    /// rows 1 or about 1.118, which makes routes prefer running along rows.</summary>
    internal static float StepCost(Node nodeA, Node nodeB) =>
        Cost(Math.Abs(nodeA.gridX - nodeB.gridX), Math.Abs(nodeA.gridY - nodeB.gridY));

    private static float Cost(int dstX, int dstY)
    {
        float halfX = dstX * 0.5f;
        return MathF.Sqrt(halfX * halfX + (float)dstY * dstY);
    }

    private float[] costTable = Array.Empty<float>();
    private NodeStore? store;
    private int[] neighbourStart = Array.Empty<int>();
    private int[] neighbourSlots = Array.Empty<int>();
    private float[] neighbourCosts = Array.Empty<float>();

    /// <summary><see cref="StepCost"/> for every distance in columns dx and rows dy, at dx * <see cref="CostStride"/> + dy:
    /// the search's heuristic, read instead of taking a root.</summary>
    internal float[] CostTable => costTable;
    internal int CostStride => gridSizeY + 1;

    /// <summary>The nodes as flat tables, by slot.</summary>
    internal NodeStore Store => store ?? throw new InvalidOperationException($"The grid on '{name}' has not been built yet.");

    /// <summary>The neighbours of the node in slot s are <see cref="NeighbourSlots"/>[NeighbourStart[s] ..
    /// NeighbourStart[s + 1]], in <see cref="GetNeighbours"/>' order, with the step cost to each at the same index of
    /// <see cref="NeighbourCosts"/>.</summary>
    internal int[] NeighbourStart => neighbourStart;
    internal int[] NeighbourSlots => neighbourSlots;
    internal float[] NeighbourCosts => neighbourCosts;

    // How many searches ran says nothing about the run (a repeated request may be answered without one), so a
    // replay's fingerprint leaves it out.
    [Zephran.Engine.Replays.NotPartOfRun] private int searchStamp;

    /// <summary>The stamp of the latest search on this grid, from whichever search component made it.</summary>
    internal int LatestSearchStamp => searchStamp;

    /// <summary>A stamp s such that no cell is marked s or s + 1 yet, for a new search's open and closed marks.</summary>
    internal int NextSearchStamp()
    {
        if (searchStamp >= int.MaxValue - 2)
        {
            SearchCell[] cells = Store.cells;
            for (int i = 0; i < cells.Length; i++) cells[i].mark = 0;
            searchStamp = 0;
        }
        searchStamp += 2;
        return searchStamp;
    }

    /// <summary>Cells the board covers: its designed rings and the border ring round them. The square index grid
    /// reaches far past the hexagon in two corners, where no tile stands.</summary>
    public const int BoardRadius = 11;

    public bool IsOnBoard(Node n) => HexRings.Distance(n.gridX - gridSizeX / 2, n.gridY - gridSizeY / 2) <= BoardRadius;

    /// <summary>Debug overlay: a small cube on every cell of the board, white where the craft can go and red where it
    /// cannot.</summary>
    public override void Update()
    {
        if (!displayGridGizmos || grid is null || !DebugDraw.Enabled) return;
        Vector3 size = new(nodeDiameter - 0.9f);
        foreach (Node n in grid)
            if (IsOnBoard(n)) DebugDraw.Cube(n.worldPosition, size, n.walkable ? Color.white : Color.red);
    }

    /// <summary>The existing neighbours of <paramref name="node"/>, always in the same order; the search relies on
    /// that order to settle ties between equally cheap routes.</summary>
    public List<Node> GetNeighbours(Node node)
    {
        var neighbours = new List<Node>(6);
        Node[,] g = Grid;
        for (int x = -1; x <= 1; x++)
        {
            for (int y = -1; y <= 1; y++)
            {
                if (x == 0 && y == 0) continue;
                if (x == y) continue; // (-1,-1) and (+1,+1) are not neighbours in this layout
                int checkX = node.gridX + x;
                int checkY = node.gridY + y;
                if (checkX >= 0 && checkX < gridSizeX && checkY >= 0 && checkY < gridSizeY)
                    neighbours.Add(g[checkX, checkY]);
            }
        }
        return neighbours;
    }

    /// <summary>The node whose cell holds the point; points off the board land on the nearest edge cell. The row is
    /// chosen first and the column within that row second.</summary>
    public Node GetNodeFromWorldPoint(Vector3 worldPosition)
    {
        Node[,] g = Grid;
        float cols = Mathf.RoundToInt(gridWorldSize.X / nodeDiameter);
        float rows = Mathf.RoundToInt(gridWorldSize.Y / nodeDiameter);

        float percentX = Mathf.Clamp01(worldPosition.X / (cols * StaticVariables.xOffset));
        float percentY = Mathf.Clamp01(worldPosition.Z / (rows * StaticVariables.yOffset));

        int x = Mathf.RoundToInt(percentX * gridSizeX);
        int y = Mathf.RoundToInt(percentY * gridSizeY);

        if (y > 0)
        {
            percentX = Mathf.Clamp01((worldPosition.X + y * (StaticVariables.xOffset * -0.5f)) / (cols * StaticVariables.xOffset));
            x = Mathf.RoundToInt(percentX * gridSizeX);
        }

        if (x >= gridWorldSize.X) x = (int)(gridWorldSize.X - 1);
        if (y >= gridWorldSize.Y) y = (int)(gridWorldSize.Y - 1);

        return g[x, y];
    }

    /// <summary>The node of cell (x, y); for tests, tools and the debug overlay.</summary>
    internal Node NodeAt(int x, int y) => Grid[x, y];

    internal int GridSizeX => gridSizeX;
    internal int GridSizeY => gridSizeY;

    private Node[,] Grid => grid ?? throw new InvalidOperationException($"The grid on '{name}' has not been built yet.");

    /// <summary>A terrain layer and the extra cost of entering a cell that lies on it.</summary>
    [Serializable]
    public sealed class TerrainType
    {
        public LayerMask terrainMask;
        [Limit(0, 10_000)] public int terrainPenalty;
    }
}
