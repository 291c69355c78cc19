namespace Zephran.Game.Board;

/// <summary>Where the grid's cells sit, in node diameters. The search grid and both tile generators read the same
/// formula so a tile always lands on the node the search believes is under it.</summary>
internal static class BoardCells
{
    /// <summary>Each row is shifted half a cell further right than the one below it, which makes the square index
    /// grid a hexagonal layout.</summary>
    internal static float CellX(int i, int j)
    {
        float x = i * StaticVariables.xOffset;
        if (j != 0) x += j * (StaticVariables.xOffset * 0.5f);
        return x;
    }

    internal static float CellZ(int j) => j * StaticVariables.yOffset;

    /// <summary>Appends the centre of every cell column by column, so cell (i, j) ends up at index i·height + j.</summary>
    internal static void AddCellCentres(int width, int height, List<float> xs, List<float> zs)
    {
        for (int i = 0; i < width; i++)
        {
            for (int j = 0; j < height; j++)
            {
                xs.Add(CellX(i, j));
                zs.Add(CellZ(j));
            }
        }
    }
}
