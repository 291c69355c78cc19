using Zephran.Engine.Content;
using Zephran.Game.Board;

namespace Zephran.Game;

/// <summary>Opens the game's content folder with the engine's and the game's component classes.</summary>
public static class GameContent
{
    /// <summary>Environment variable that points at a content folder, for runs outside the repository.</summary>
    public const string EnvironmentVariable = "ZEPHRAN_CONTENT";

    /// <summary>Set in a release build's runtime configuration: its content is the folder beside the program and
    /// nowhere else, so a copy of the game never plays a source tree's levels it happens to sit in.</summary>
    public const string BesideProgramOnlySwitch = "Zephran.ContentBesideProgramOnly";

    /// <summary>A fresh library over <paramref name="contentRoot"/>, or over the folder <see cref="FindContentRoot"/> finds.
    /// Each call gives its own library; one library may also serve many hosts, as every scene load builds its own templates.</summary>
    public static ContentLibrary Open(string? contentRoot = null)
    {
        var library = new ContentLibrary(contentRoot ?? FindContentRoot(), DesignedBoardLayout.Instance, typeof(GameContent).Assembly);
        // The campaign lists the levels, in order, after the menus of the scene list.
        Flow.Campaign.Attach(library);
        return library;
    }

    /// <summary>The content folder: the environment variable when set; in a release, the one beside the program;
    /// else the first "content" folder holding scenes.json found walking up from the program's folder, then from the
    /// current directory.</summary>
    public static string FindContentRoot()
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        if (AppContext.TryGetSwitch(BesideProgramOnlySwitch, out bool besideOnly) && besideOnly)
        {
            string beside = Path.Combine(AppContext.BaseDirectory, "content");
            if (File.Exists(Path.Combine(beside, "scenes.json"))) return beside;
            throw new DirectoryNotFoundException(
                $"No content folder (content/scenes.json) beside the program in {AppContext.BaseDirectory}; unpack the whole archive, or set {EnvironmentVariable} to point at one.");
        }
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
