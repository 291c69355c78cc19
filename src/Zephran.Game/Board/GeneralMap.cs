using Zephran.Engine.Content;

namespace Zephran.Game.Board;

/// <summary>
/// Builds a plain round board: one terrain tile on every cell within <see cref="radius"/> rings of the centre and
/// a border tile on every cell of the ring just outside.
/// </summary>
public sealed class GeneralMap : Component
{
    private const int maxRadius = 10;

    // Order of the border around an empty centre (radius 0).
    private static readonly (int Di, int Dj)[] innerRing = { (0, -1), (-1, 0), (-1, 1), (1, 0), (1, -1), (0, 1) };

    public GameObject TerrainHex;
    public GameObject BorderHex;
    private readonly int width;
    private readonly int height;
    private int iCoord;
    private int radiusSize;
    private readonly float baseHeight;
    [Limit(0, 10)] public int radius;
    private readonly List<float> xNodeList;
    private readonly List<float> yNodeList;

    public GeneralMap()
    {
        width = StaticVariables.gridWidth;
        height = StaticVariables.gridHeight;
        baseHeight = -0.45f;
        xNodeList = new List<float>();
        yNodeList = new List<float>();
    }

    public override void Awake()
    {
        GenerateMapData();
        GenerateMapVisuals();
    }

    private void GenerateMapData() => BoardCells.AddCellCentres(width, height, xNodeList, yNodeList);

    private void GenerateMapVisuals()
    {
        radiusSize = radius;
        if (radiusSize < 0 || radiusSize > maxRadius)
        {
            // Its border would leave the 23 × 23 grid, so no tile of it could be reached by the search.
            Debug.LogError($"GeneralMap on '{name}': radius {radiusSize} is outside 0 … {maxRadius}; no board is built.");
            return;
        }
        if (BorderHex == null || (radiusSize > 0 && TerrainHex == null))
        {
            Debug.LogError($"GeneralMap on '{name}': TerrainHex and BorderHex must be set; no board is built.");
            return;
        }

        int centre = xNodeList.Count / 2;

        if (radiusSize > 0)
        {
            for (int di = -radiusSize; di <= radiusSize; di++)
                for (int dj = -radiusSize; dj <= radiusSize; dj++)
                    if (HexRings.Distance(di, dj) <= radiusSize) Place(TerrainHex, centre + di * height + dj);

            // From the left corner: up-right, right, down-right, down-left and left a full side each, then up-left one
            // short so the walk ends next to where it began.
            foreach ((int di, int dj) in HexRings.Ring(radiusSize + 1, 1)) Place(BorderHex, centre + di * height + dj);
        }
        else
        {
            foreach ((int di, int dj) in innerRing) Place(BorderHex, centre + di * height + dj);
        }
    }

    private void Place(GameObject template, int index)
    {
        iCoord = index;
        Instantiate(template, new Vector3(xNodeList[iCoord], baseHeight, yNodeList[iCoord]), Quaternion.Identity, transform);
    }
}
