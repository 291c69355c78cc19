using Zephran.Engine.Rendering;

namespace Zephran.Game.Demo;

/// <summary>
/// The showcase's board: a hexagonal prism on every cell of the grid, at the board geometry every level uses
/// (cell (i, j) at (i + 0.5·j, 0, 0.8662·j)), tinted in rings around the centre so the layout reads at a glance.
/// The tiles never move, so the renderer draws them as one batch.
/// </summary>
public sealed class DemoBoard : Component
{
    public int columns = 23;
    public int rows = 23;
    /// <summary>Height of a tile; tops are level with y = 0.</summary>
    public float tileHeight = 0.35f;
    /// <summary>Across-flats width of a tile; a little under 1 leaves a thin seam between neighbours.</summary>
    public float tileWidth = 0.96f;
    public Color centreColor = new(0.36f, 0.62f, 0.38f);
    public Color outerColor = new(0.22f, 0.42f, 0.3f);
    public Color borderColor = new(0.32f, 0.34f, 0.4f);
    /// <summary>How much each tile's brightness may differ from its neighbours'.</summary>
    public float variation = 0.06f;

    /// <summary>The tiles made, in column-major order (i outer, j inner).</summary>
    public readonly List<GameObject> tiles = new();

    public static Vector3 CellCentre(int i, int j) => new(i + 0.5f * j, 0, 0.8662f * j);

    public override void Awake()
    {
        EngineRandom rnd = Host.Current.Random;
        int ci = columns / 2, cj = rows / 2;
        int maxRing = Math.Max(1, Math.Max(ci, cj));
        for (int i = 0; i < columns; i++)
        {
            for (int j = 0; j < rows; j++)
            {
                int ring = HexDistance(i - ci, j - cj);
                bool border = i == 0 || j == 0 || i == columns - 1 || j == rows - 1;
                Color c = border ? borderColor : Color.Lerp(centreColor, outerColor, ring / (float)maxRing);
                float v = 1f + rnd.Range(-variation, variation);
                c = new Color(c.r * v, c.g * v, c.b * v, 1f);
                var tile = new GameObject($"Tile {i},{j}");
                ModelRenderer r = tile.AddComponent<ModelRenderer>();
                r.shape = MeshShape.HexPrism;
                r.size = new Vector3(tileWidth, tileHeight, tileWidth);
                r.color = c;
                r.isStatic = true;
                Host.Current.World.Add(tile);
                tile.transform.SetParent(transform, false);
                tile.transform.localPosition = CellCentre(i, j) + new Vector3(0, -tileHeight, 0);
                tiles.Add(tile);
            }
        }
    }

    /// <summary>Steps between two cells on this axial layout (i along x, j along the slanted rows).</summary>
    public static int HexDistance(int di, int dj) => (Math.Abs(di) + Math.Abs(dj) + Math.Abs(di + dj)) / 2;
}
