using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Physics;
using Zephran.Game.Board;
using Zephran.Game.Pathfinding;
using AStar = Zephran.Game.Pathfinding.Pathfinding;

namespace Zephran.Game.Tests.Support;

/// <summary>Builds small level scenes in code: obstacles and terrain first, then the grid object, as a level does.</summary>
public static class BoardFixture
{
    public const int UnwalkableLayer = 9;
    public const int GroundLayer = 8;
    public const int MudLayer = 10;

    public static Vector3 CellCentre(int i, int j) => new(i + 0.5f * j, 0f, j * 0.8662f);

    /// <summary>A small solid ball on the obstacle layer that blocks exactly one cell.</summary>
    public static GameObject Obstacle(int i, int j)
    {
        var o = new GameObject($"Rock {i},{j}") { layer = UnwalkableLayer };
        o.transform.position = CellCentre(i, j);
        o.AddComponent(new SphereCollider { radius = 0.3f });
        return o;
    }

    /// <summary>A thin slab below the board plane on a terrain layer, as a tile's collider would be.</summary>
    public static GameObject Terrain(int i, int j, int layer)
    {
        var o = new GameObject($"Tile {i},{j}") { layer = layer };
        o.transform.position = CellCentre(i, j) + new Vector3(0, -0.45f, 0);
        o.AddComponent(new BoxCollider { size = new Vector3(0.8f, 0.1f, 0.8f) });
        return o;
    }

    public static GameObject GridObject(params HexGrid.TerrainType[] regions)
    {
        var g = new GameObject("Grid");
        g.AddComponent(new HexGrid { unwalkableMask = LayerMask.FromLayers(UnwalkableLayer), walkableRegions = regions });
        g.AddComponent(new AStar());
        g.AddComponent(new PathRequestManager());
        return g;
    }

    public static HexGrid.TerrainType Region(int layer, int penalty) =>
        new() { terrainMask = LayerMask.FromLayers(layer), terrainPenalty = penalty };

    /// <summary>A loaded scene with the given objects followed by a grid object (no frame has run yet).</summary>
    public static HeadlessHost Host(IEnumerable<GameObject> board, params HexGrid.TerrainType[] regions)
    {
        var h = new HeadlessHost(new InlineSceneSource().Add("level", () => board.Append(GridObject(regions)).ToList()));
        h.LoadScene("level");
        return h;
    }

    public static HeadlessHost Host() => Host(Array.Empty<GameObject>());

    public static HexGrid Grid(this HeadlessHost h) => h.Get<HexGrid>("Grid");

    public static (int X, int Y) Cell(this HexGrid grid, Vector3 p)
    {
        Node n = grid.GetNodeFromWorldPoint(p);
        return (n.gridX, n.gridY);
    }

    /// <summary>Runs one search directly and returns what its callback got.</summary>
    public static PathResult Search(this HeadlessHost h, (int X, int Y) from, (int X, int Y) to, bool ignoreUnwalkable = false)
    {
        PathResult? got = null;
        int calls = 0;
        h.With(() =>
        {
            var request = new PathRequest(CellCentre(from.X, from.Y), CellCentre(to.X, to.Y), (_, _) => { });
            h.Get<AStar>("Grid").FindPath(request, r => { got = r; calls++; }, ignoreUnwalkable);
        });
        Assert.Equal(1, calls);
        return got!.Value;
    }

    public static (int X, int Y)[] Cells(this HeadlessHost h, Vector3[] waypoints) =>
        h.With(() => waypoints.Select(w => h.Grid().Cell(w)).ToArray());
}
