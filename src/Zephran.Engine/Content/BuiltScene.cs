namespace Zephran.Engine.Content;

/// <summary>A scene built for the content check, with the way back from each of its objects to where its file
/// writes it, so a rule about the built objects can still name the file and the JSON path.</summary>
public sealed class BuiltScene
{
    private readonly BuildContext context;

    internal BuiltScene(ContentLibrary library, string name, string file, int buildIndex, IReadOnlyList<GameObject> roots, BuildContext context)
    {
        Library = library;
        Name = name;
        File = file;
        BuildIndex = buildIndex;
        Roots = roots;
        this.context = context;
    }

    public ContentLibrary Library { get; }
    public string Name { get; }

    /// <summary>The file as errors name it ("content/scenes/02 Level_01.json").</summary>
    public string File { get; }

    /// <summary>Its place in the scene list, or -1 for a scene that has none.</summary>
    public int BuildIndex { get; }

    /// <summary>The top-level objects (those attached under another object with "parent" are under it).</summary>
    public IReadOnlyList<GameObject> Roots { get; }

    /// <summary>The JSON path of the file's entry that makes <paramref name="obj"/>: its own entry, or the entry of
    /// the template copy it is part of ("$.objects[4]"); "$" for an object the file does not make.</summary>
    public string PathOf(GameObject obj)
    {
        for (Transform? t = obj.transform; t is not null; t = t.parent)
            if (context.NodeOf(t.gameObject) is VNode n) return n.JsonPath;
        return "$";
    }

    /// <summary>A problem of this scene at <paramref name="obj"/>'s entry, with an optional key below it.</summary>
    public ContentException Problem(GameObject? obj, string problem, string below = "") =>
        new(File, (obj is null ? "$.objects" : PathOf(obj)) + below, problem);
}
