using Zephran.Engine.Content;
using Zephran.Game.Board;

namespace Zephran.Game;

/// <summary>Opens the game's content folder with the engine's and the game's component classes.</summary>
public static class GameContent
{
    /// <summary>Environment variable that points at a content folder, for runs outside the repository.</summary>
    public const string EnvironmentVariable = "ZEPHRAN_CONTENT";

    /// <summary>A fresh library over <paramref name="contentRoot"/>, or over the folder <see cref="FindContentRoot"/> finds.
    /// Each call gives its own library; one library may also serve many hosts, as every scene load builds its own templates.</summary>
    public static ContentLibrary Open(string? contentRoot = null) =>
        new(contentRoot ?? FindContentRoot(), DesignedBoardLayout.Instance, typeof(GameContent).Assembly);

    /// <summary>The content folder: the environment variable when set, else the first "content" folder holding
    /// scenes.json found walking up from the program's folder, then from the current directory.</summary>
    public static string FindContentRoot()
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "scenes.json"))) return candidate;
            }
        }
        throw new DirectoryNotFoundException(
            $"No content folder (content/scenes.json) above {AppContext.BaseDirectory} or {Directory.GetCurrentDirectory()}; set {EnvironmentVariable} to point at one.");
    }
}
