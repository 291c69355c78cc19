namespace Zephran.Game;

/// <summary>Marker for finding the game's component types when content is loaded.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
