using System.Text.Json;

namespace Zephran.Engine.Content;

/// <summary>
/// The scene list beyond scenes.json: scenes another content file lists (the game's campaign names its levels in
/// order, so they follow the menus in the build order), and scenes read from outside the content folder (a player's
/// own level files), which load by name only and are checked one at a time.
/// </summary>
public sealed partial class ContentLibrary
{
    private sealed record OutsideScene(string File, JsonElement Root);

    private readonly Dictionary<string, OutsideScene> outsideScenes = new(StringComparer.Ordinal);
    private readonly List<string> listFiles = new() { "content/scenes.json" };
    private int ownListCount = -1;

    // The scenes scenes.json itself lists: the game opens the first of them, so that list may not be empty.
    private int OwnListCount => ownListCount < 0 ? sceneNames.Count : ownListCount;

    /// <summary>Appends scenes to the build order, as another list file of the content folder gives them (named in
    /// errors by <paramref name="listFile"/> and the JSON path of each entry). A name already listed anywhere is
    /// refused: one scene has one build index.</summary>
    public void AddScenes(IReadOnlyList<(string Name, string JsonPath)> scenes, string listFile)
    {
        lock (gate)
        {
            var batch = new HashSet<string>(StringComparer.Ordinal);
            foreach ((string name, string path) in scenes)
            {
                CheckName(name, "scenes", listFile, path);
                if (HasScene(name) || !batch.Add(name)) throw new ContentException(listFile, path, $"scene '{name}' is listed twice (each level belongs to one place in the game)");
            }
            if (ownListCount < 0) ownListCount = sceneNames.Count;
            foreach ((string name, _) in scenes) sceneNames.Add(name);
            if (!listFiles.Contains(listFile)) listFiles.Add(listFile);
        }
    }

    /// <summary>Whether the scene's file is there to be built (a listed scene may be waiting for its file).</summary>
    public bool IsWritten(string name)
    {
        lock (gate)
        {
            if (outsideScenes.ContainsKey(name)) return true;
            try
            {
                return HasScene(name) && SafeFile.KindOf(FullPath("scenes", name)) == FileKind.Regular;
            }
            catch (IOException)
            {
                // A folder that cannot be looked into holds nothing that could be loaded either.
                return false;
            }
        }
    }

    /// <summary>
    /// Makes a scene loadable by <paramref name="name"/> from JSON read outside the content folder (the caller has
    /// read it safely and capped its size). It has no build index. Its templates, clips and scene names still come
    /// from the content folder only. A name the content folder already uses is refused; the same outside name given
    /// again replaces the earlier one.
    /// </summary>
    public void AddOutsideScene(string name, string file, ReadOnlySpan<byte> json)
    {
        JsonElement root;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(System.Text.Encoding.UTF8.GetString(SafeFile.WithoutByteOrderMark(json)), JsonOptions);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw NotJson(file, e);
        }
        lock (gate)
        {
            if (!outsideScenes.ContainsKey(name) && HasScene(name))
                throw new ContentException(file, "", $"'{name}' is the name of one of the game's own scenes; rename the file");
            outsideScenes[name] = new OutsideScene(file, root);
            scenePlans.Remove(name);
        }
    }

    /// <summary>Forgets a scene added by <see cref="AddOutsideScene"/>; nothing happens for any other name.</summary>
    public void RemoveOutsideScene(string name)
    {
        lock (gate)
        {
            if (outsideScenes.Remove(name)) scenePlans.Remove(name);
        }
    }

    /// <summary>Checks a scene added from outside as thoroughly as <see cref="CheckAll"/> checks a listed one, with
    /// the game's checks told it is such a scene; the problems found, none when it is sound.</summary>
    public IReadOnlyList<ContentException> CheckOutsideScene(string name)
    {
        lock (gate)
        {
            var found = new List<ContentException>();
            if (!outsideScenes.ContainsKey(name))
            {
                found.Add(new ContentException(name, "", "is not a scene added from outside the content folder"));
                return found;
            }
            Dictionary<string, GameObject> kept = templates;
            templates = new Dictionary<string, GameObject>(StringComparer.Ordinal);
            checkProblems = found;
            try
            {
                CheckScene(name);
                CheckBuiltScene(name, -1, found);
                // The roles templates give each other hold here too (a brood mother's little ones as a wave's enemy);
                // only what this file does wrong is its problem.
                string file = outsideScenes[name].File;
                CheckRoles(e =>
                {
                    if (e.File == file) found.Add(e);
                });
            }
            catch (ContentException e)
            {
                found.Add(e);
            }
            finally
            {
                checkProblems = null;
                templates = kept;
            }
            var unique = new List<ContentException>();
            foreach (ContentException e in found)
                if (!unique.Exists(p => p.Message == e.Message)) unique.Add(e);
            return unique;
        }
    }

    /// <summary>Whether <paramref name="name"/> was added from outside the content folder.</summary>
    public bool IsOutsideScene(string name)
    {
        lock (gate) return outsideScenes.ContainsKey(name);
    }

    // Scene files that no list names: a level written but never listed used to pass the check unseen.
    private List<string> UnlistedSceneFiles()
    {
        var unlisted = new List<string>();
        foreach (string name in NamesIn("scenes"))
            if (!sceneNames.Contains(name) && !extraSceneNames.Contains(name)) unlisted.Add(name);
        return unlisted;
    }

    private static ContentException NotJson(string file, JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return new ContentException(file, "", $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {message}", e);
    }

    private string ListsNamed() => string.Join(" or ", listFiles);
}
