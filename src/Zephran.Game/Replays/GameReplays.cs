using System.Security.Cryptography;
using Zephran.Engine.Replays;
using Zephran.Game.Flow;

namespace Zephran.Game.Replays;

/// <summary>Ties the engine's replay recorder to this game: which scenes are levels, where replays go, and what
/// a replay must match (the game's version and the content it ran on) to be played back.</summary>
public static class GameReplays
{
    public const string FolderName = "Replays";

    /// <summary>This build's version, as replays record it.</summary>
    public static string Version => GameVersion.Text;

    /// <summary>Starts recording every level run of <paramref name="host"/>.</summary>
    public static ReplayRecorder Record(GameHost host, string contentHash) =>
        new(host, new ReplayRecorderOptions
        {
            GameVersion = Version,
            ContentHash = contentHash,
            IsLevel = static (_, index) => index >= LevelManager.FirstLevelBuildIndex,
            Folder = Path.Combine(host.DataPath, FolderName),
        });

    /// <summary>Why this game cannot play <paramref name="replay"/> faithfully, or null when it can.</summary>
    public static string? Mismatch(Replay replay, string contentHash, ISceneSource scenes)
    {
        if (replay.GameVersion.Length == 0)
            return $"it does not say which version of the game recorded it, and this version ({Version}) plays back only its own";
        if (replay.GameVersion != Version)
            return $"it was recorded with version {replay.GameVersion} of the game, this is version {Version}";
        if (replay.ContentHash != contentHash)
            return "it was recorded with other level content than this game has (the levels, tuning or sounds differ)";
        if (!scenes.HasScene(replay.Scene))
            return $"its level \"{replay.Scene}\" is not in this game";
        // Only levels are recorded; a file naming a menu is not a run of this game.
        if (IndexOf(scenes, replay.Scene) < LevelManager.FirstLevelBuildIndex)
            return $"\"{replay.Scene}\" is not a level";
        return null;
    }

    private static int IndexOf(ISceneSource scenes, string name)
    {
        for (int i = 0; i < scenes.SceneNames.Count; i++)
            if (scenes.SceneNames[i] == name) return i;
        return -1;
    }

    /// <summary>A fingerprint of every file under the content folder, names and bytes, in a fixed order.</summary>
    public static string ContentHash(string contentRoot)
    {
        string root = Path.GetFullPath(contentRoot);
        var files = new List<string>(Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories));
        for (int i = 0; i < files.Count; i++) files[i] = Path.GetRelativePath(root, files[i]).Replace('\\', '/');
        files.Sort(StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string f in files)
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(f + "\n"));
            // The content check has already refused a FIFO or a device among the level files; anything else that
            // is not a plain file counts by its name alone, never read.
            if (SafeFile.TryRead(Path.Combine(root, f), Engine.Content.ContentLibrary.MaxFileBytes, out byte[] bytes, out _) == ReadOutcome.Read)
                sha.AppendData(bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
