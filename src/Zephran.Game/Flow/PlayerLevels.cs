using System.Runtime.CompilerServices;
using Zephran.Engine.Content;

namespace Zephran.Game.Flow;

/// <summary>One level file of the player's Levels folder, as the last scan found it.</summary>
/// <param name="FileName">The file's name in the folder ("Dunes.json"); its stars are kept under it.</param>
/// <param name="Scene">The scene it loads as (the file name without ".json"); empty for a file never loaded.</param>
/// <param name="Problems">Why it cannot be played, one line each; empty for a playable level.</param>
public sealed record PlayerLevel(string FileName, string Scene, IReadOnlyList<string> Problems)
{
    public bool IsBroken => Problems.Count > 0;

    /// <summary>The name its tile shows.</summary>
    public string Name => FileName.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? FileName[..^5] : FileName;
}

/// <summary>
/// The player's own levels: the level files in the Levels folder of the data folder (or the folder given with
/// <c>--levels</c>), checked with the same level check as the game's own and offered as the "Custom" chapter of level
/// select. The folder is only read: a file there is taken only when it is a regular file of at most
/// <see cref="MaxFileBytes"/> directly in the folder (links are not followed, so nothing there reaches outside it),
/// and one whose name is a scene of the game's own is refused, never loaded over it. A broken file is listed with its
/// problems and never loaded. The editor saves into <see cref="Folder"/> and calls <see cref="Reload"/>.
/// </summary>
public static class PlayerLevels
{
    public const string FolderName = "Levels";

    /// <summary>Far beyond any level (the campaign's largest is under 20 KB).</summary>
    public const long MaxFileBytes = 1L << 20;

    /// <summary>The most files one scan looks at; the rest are left for a tidier folder.</summary>
    public const int MaxFiles = 200;

    private sealed class State(ContentLibrary library, string folder, Action<string>? log)
    {
        public readonly ContentLibrary Library = library;
        public readonly string Folder = folder;
        public readonly Action<string>? Log = log;
        public IReadOnlyList<PlayerLevel> Levels = Array.Empty<PlayerLevel>();
    }

    private static readonly ConditionalWeakTable<ContentLibrary, State> Opened = new();

    /// <summary>The folder the player's levels are read from: the one the game was started with, else Levels in
    /// the running game's data folder.</summary>
    public static string Folder => CurrentState()?.Folder ?? System.IO.Path.Combine(Application.persistentDataPath, FolderName);

    /// <summary>Every level file of the last scan, playable and broken, in name order.</summary>
    public static IReadOnlyList<PlayerLevel> Levels => CurrentState()?.Levels ?? Array.Empty<PlayerLevel>();

    /// <summary>What the last scan of <paramref name="library"/>'s folder found (before any host runs).</summary>
    public static IReadOnlyList<PlayerLevel> LevelsOf(ContentLibrary library) =>
        Opened.TryGetValue(library, out State? s) ? s.Levels : Array.Empty<PlayerLevel>();

    /// <summary>Scans the folder again (after the editor saved a level, say) and returns what it holds now.</summary>
    public static IReadOnlyList<PlayerLevel> Reload()
    {
        State? state = CurrentState();
        if (state is null)
        {
            if (Host.Current.Scenes.Source is not ContentLibrary library) return Array.Empty<PlayerLevel>();
            return Open(library, Folder, null);
        }
        return Scan(state);
    }

    /// <summary>Whether a scene is one of the player's levels (its stars are kept apart from the campaign's).</summary>
    public static PlayerLevel? LevelOf(string scene)
    {
        foreach (PlayerLevel l in Levels)
            if (!l.IsBroken && l.Scene == scene) return l;
        return null;
    }

    /// <summary>Reads the player's folder for <paramref name="library"/> (at start-up, before the first scene) and
    /// says each problem through <paramref name="log"/> in one line.</summary>
    public static IReadOnlyList<PlayerLevel> Open(ContentLibrary library, string folder, Action<string>? log)
    {
        var state = new State(library, System.IO.Path.GetFullPath(folder), log);
        if (Opened.TryGetValue(library, out State? before))
            foreach (PlayerLevel l in before.Levels)
                if (l.Scene.Length > 0) library.RemoveOutsideScene(l.Scene);
        Opened.AddOrUpdate(library, state);
        return Scan(state);
    }

    /// <summary>Whether <paramref name="scene"/> names one of the game's own scenes (a campaign level, listed or
    /// not yet written, a menu, a scene the editor holds), which a level of the player's may not be called.</summary>
    public static bool IsGameScene(ContentLibrary library, string scene) =>
        Campaign.Of(library).LevelOf(scene) is not null || (library.HasScene(scene) && !library.IsOutsideScene(scene));

    private static State? CurrentState() =>
        Host.HasCurrent && Host.Current.Scenes.Source is ContentLibrary library && Opened.TryGetValue(library, out State? s) ? s : null;

    private static IReadOnlyList<PlayerLevel> Scan(State state)
    {
        foreach (PlayerLevel l in state.Levels)
            if (l.Scene.Length > 0) state.Library.RemoveOutsideScene(l.Scene);
        var found = new List<PlayerLevel>();
        state.Levels = found;
        string folder = state.Folder;
        FileKind kind;
        try
        {
            kind = SafeFile.KindOf(folder);
        }
        catch (IOException e)
        {
            state.Log?.Invoke($"Custom levels: the folder {folder} cannot be looked at ({e.Message}); no custom levels this time.");
            return found;
        }
        if (kind == FileKind.Missing) return found;
        if (kind != FileKind.Directory)
        {
            state.Log?.Invoke($"Custom levels: {folder} is {SafeFile.Describe(kind)}, not a folder; it is not followed and no custom levels are read.");
            return found;
        }
        List<string> names;
        try
        {
            names = new List<string>();
            foreach (string entry in Directory.EnumerateFileSystemEntries(folder, "*.json", SearchOption.TopDirectoryOnly))
                names.Add(System.IO.Path.GetFileName(entry));
            names.Sort(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            state.Log?.Invoke($"Custom levels: the folder {folder} cannot be read ({e.Message}); no custom levels this time.");
            return found;
        }
        if (names.Count > MaxFiles)
        {
            state.Log?.Invoke($"Custom levels: {folder} holds {names.Count} level files; only the first {MaxFiles} by name are read.");
            names.RemoveRange(MaxFiles, names.Count - MaxFiles);
        }
        foreach (string name in names)
        {
            PlayerLevel level = Take(state, name);
            found.Add(level);
            foreach (string p in level.Problems) state.Log?.Invoke($"Custom level {System.IO.Path.Combine(folder, name)}: {p}");
        }
        return found;
    }

    private static PlayerLevel Take(State state, string fileName)
    {
        string full = System.IO.Path.Combine(state.Folder, fileName);
        string scene = fileName[..^".json".Length];
        PlayerLevel Broken(params string[] problems) => new(fileName, "", problems);
        // Only a plain name directly in the folder: nothing may lead out of it.
        if (scene.Length == 0 || fileName.Contains('/', StringComparison.Ordinal) || fileName.Contains('\\', StringComparison.Ordinal)
            || !string.Equals(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(full)), state.Folder, StringComparison.Ordinal))
            return Broken("its name does not stay inside the folder; it is not read");
        ReadOutcome outcome = SafeFile.TryRead(full, MaxFileBytes, out byte[] bytes, out string why);
        if (outcome == ReadOutcome.NotRegular) return Broken($"not read: {why} (links are not followed)");
        if (outcome == ReadOutcome.TooLarge) return Broken($"not read: {why}; a level file has at most {MaxFileBytes} bytes");
        if (outcome != ReadOutcome.Read) return Broken($"could not be read: {why}");
        if (IsGameScene(state.Library, scene))
            return Broken($"its name is the game's own scene '{scene}', which it may not replace; rename the file");
        try
        {
            state.Library.AddOutsideScene(scene, full, bytes);
        }
        catch (ContentException e)
        {
            return Broken(e.Problem);
        }
        IReadOnlyList<ContentException> problems = state.Library.CheckOutsideScene(scene);
        if (problems.Count == 0) return new PlayerLevel(fileName, scene, Array.Empty<string>());
        state.Library.RemoveOutsideScene(scene);
        var lines = new List<string>();
        foreach (ContentException p in problems) lines.Add(p.JsonPath.Length > 0 ? $"at {p.JsonPath}: {p.Problem}" : p.Problem);
        return Broken(lines.ToArray());
    }
}
