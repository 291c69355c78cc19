using System.Text;
using Zephran.Engine.Content;

namespace Zephran.Game.Editor;

/// <summary>
/// Where the editor keeps the player's levels and how it reads and writes them: plain files named after the level in
/// the data folder's Levels folder, written through the game's safe write (a new file beside the target, renamed over
/// it, never through a link; on failure the old file stays whole) and read only when they are regular files.
/// </summary>
public static class EditorFiles
{
    public const string FolderName = Flow.PlayerLevels.FolderName;

    /// <summary>The folder the game reads the player's levels from (the data folder's Levels, or --levels), so a
    /// saved level is one the Custom chapter shows.</summary>
    public static string LevelsFolder() => Flow.PlayerLevels.Folder;

    /// <summary>A level name the editor writes: letters, digits, spaces, '_' and '-', at most 40, not starting with
    /// a dot or a space; so it can only ever name a file inside the folder.</summary>
    public static bool IsValidName(string name)
    {
        if (name.Length is 0 or > 40 || name[0] is ' ' || name[^1] is ' ') return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is ' ' or '_' or '-')) return false;
        return true;
    }

    public static string PathOf(string folder, string name) => Path.Combine(folder, name + ".json");

    /// <summary>Writes the level; null when it was written, else why not (one line, for the status line and the log).</summary>
    public static string? Save(string folder, string name, string text)
    {
        if (!IsValidName(name)) return $"'{name}' is not a level name (letters, digits, spaces, '_' and '-')";
        try
        {
            if (SafeFile.KindOf(folder) is FileKind k and not (FileKind.Directory or FileKind.Missing))
                return $"{folder} is {SafeFile.Describe(k)}, not a folder; the level was not saved";
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(PathOf(folder, name), Encoding.UTF8.GetBytes(text));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the level could not be saved to {PathOf(folder, name)}: {e.Message}";
        }
    }

    /// <summary>The level names in the folder (regular .json files only), sorted.</summary>
    public static List<string> List(string folder)
    {
        var names = new List<string>();
        try
        {
            if (SafeFile.KindOf(folder) != FileKind.Directory) return names;
            foreach (string f in Directory.EnumerateFiles(folder, "*.json"))
            {
                string name = Path.GetFileNameWithoutExtension(f);
                if (IsValidName(name) && SafeFile.KindOf(f) == FileKind.Regular) names.Add(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Current.Log.Warning($"The Levels folder {folder} could not be listed: {e.Message}");
        }
        names.Sort(StringComparer.OrdinalIgnoreCase);
        return names;
    }

    /// <summary>Reads a level file; null and why not when it is not a regular file or cannot be read.</summary>
    public static string? Read(string path, out string problem)
    {
        switch (SafeFile.TryRead(path, ContentLibrary.MaxFileBytes, out byte[] bytes, out problem))
        {
            case ReadOutcome.Read:
                return Encoding.UTF8.GetString(SafeFile.WithoutByteOrderMark(bytes));
            case ReadOutcome.TooLarge:
                problem = $"{path} is larger than a level file can be";
                return null;
            default:
                return null;
        }
    }
}
