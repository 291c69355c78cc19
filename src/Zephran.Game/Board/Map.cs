using Zephran.Engine.Content;

namespace Zephran.Game.Board;

/// <summary>
/// Builds a fully designed board: 331 tiles laid out ring by ring on a spiral from the centre out to hex distance
/// 10, then a ring of 66 border tiles mixed from six variants. Tiles sit on the grid's cell centres, lowered so
/// their tops are level with the board plane.
/// </summary>
public sealed class Map : Component
{
    private const int designedRings = 10;
    private const int designedTileCount = 331;

    // Which of the six border variants goes on each cell of the outer ring, in walking order. Fixed so every board
    // gets the same irregular, non-repeating edge.
    private static readonly int[] borderPattern =
    {
        1, 6, 2, 5, 3, 4, 1, 3, 6, 4, 2,
        5, 1, 2, 6, 5, 3, 4, 1, 6, 2, 5,
        3, 4, 2, 6, 1, 3, 4, 5, 2, 3, 4,
        1, 6, 5, 4, 2, 3, 1, 5, 6, 3, 1,
        2, 5, 4, 6, 2, 3, 5, 6, 1, 4, 3,
        2, 1, 5, 6, 5, 2, 1, 3, 4, 6, 2,
    };

    /// <summary>Which border variant (1 to 6) stands on the cell at <paramref name="position"/> of the outer ring's walk.</summary>
    internal static int BorderVariantAt(int position) => borderPattern[position];

    public GameObject BorderHex1;
    public GameObject BorderHex2;
    public GameObject BorderHex3;
    public GameObject BorderHex4;
    public GameObject BorderHex5;
    public GameObject BorderHex6;
    [BoardRows] public GameObject[] hexagonPositions = Array.Empty<GameObject>();

    private readonly int width;
    private readonly int height;
    private int iCoord;
    private int radiusSize;
    private readonly float baseHeight;
    private readonly List<float> xNodeList;
    private readonly List<float> yNodeList;

    public Map()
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
        int centre = xNodeList.Count / 2;
        int position = 0;
        if (!PlaceDesigned(position++, centre)) return;

        for (int r = 1; r <= designedRings; r++)
        {
            radiusSize = r;
            foreach ((int di, int dj) in HexRings.SpiralRing(r))
                if (!PlaceDesigned(position++, centre + di * height + dj)) return;
        }

        radiusSize = designedRings + 1;
        GameObject[] borders = { BorderHex1, BorderHex2, BorderHex3, BorderHex4, BorderHex5, BorderHex6 };
        int p = 0;
        foreach ((int di, int dj) in HexRings.SpiralRing(radiusSize))
        {
            GameObject border = borders[borderPattern[p] - 1];
            if (border == null)
            {
                Debug.LogError($"Map on '{name}': BorderHex{borderPattern[p]} is not set; the border stops at ring position {p}.");
                return;
            }
            Place(border, centre + di * height + dj);
            p++;
        }
    }

    private bool PlaceDesigned(int position, int index)
    {
        GameObject? tile = position < hexagonPositions.Length ? hexagonPositions[position] : null;
        if (tile == null)
        {
            // A board with a hole or a short list is a content mistake; stop here rather than guess a tile.
            Debug.LogError(position < hexagonPositions.Length
                ? $"Map on '{name}': hexagonPositions[{position}] is empty; the board stops there."
                : $"Map on '{name}': hexagonPositions has {hexagonPositions.Length} entries but the board needs {designedTileCount}; it stops at {position}.");
            return false;
        }
        Place(tile, index);
        return true;
    }

    private void Place(GameObject template, int index)
    {
        iCoord = index;
        Instantiate(template, new Vector3(xNodeList[iCoord], baseHeight, yNodeList[iCoord]), Quaternion.Identity, transform);
    }
}
