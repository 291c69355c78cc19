namespace Zephran.Game.Board;

/// <summary>
/// Board-wide values shared by the grid, the tile generators and the buttons. They never change while the game
/// runs; they are fields rather than constants only because the rest of the code reads them as such.
/// </summary>
public static class StaticVariables
{
    /// <summary>Distance between neighbouring cell centres of one row, in node diameters.</summary>
    public static readonly float xOffset = 1.0f;

    /// <summary>Distance between two rows, in node diameters. Slightly above the exact hexagon ratio
    /// (0.8660254) on purpose: every board position in the levels was laid out with this value.</summary>
    public static readonly float yOffset = 0.8662f;

    public static readonly int gridWidth = 23;
    public static readonly int gridHeight = 23;

    /// <summary>Seconds a button must be held before the press counts as a long press (info window) instead of a tap.</summary>
    public static readonly float infoWindowFadeDelay = 0.2f;
}
