/*
 * Builds a content folder on disk for one test and opens it as a ContentLibrary, with or without a
 * board layout. The constructor writes the scene list and layers, the chainable writers add or
 * replace files, and Dispose deletes the whole folder.
 */
using Zephran.Engine.Content;

namespace Zephran.Engine.Tests.Content;

/// <summary>A throw-away content folder. JSON may be written with single quotes for readability.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent(string? sceneList = null)
    {
        // The new Guid gives each instance its own folder, so parallel tests cannot overwrite each
        // other's files.
        Root = Path.Combine(Path.GetTempPath(), "zephran-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Write("scenes.json", sceneList ?? "{ 'scenes': ['S'], 'extraScenes': ['Extra'] }");
        Write("layers.json", "{ 'Default': 0, 'Ground': 8, 'Enemy': 13 }");
    }

    public string Root { get; }

    /// <summary>
    /// Replaces every single quote, so text values in test JSON cannot contain an apostrophe.
    /// </summary>
    public static string J(string singleQuoted) => singleQuoted.Replace('\'', '"');

    public TempContent Write(string relative, string json)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, J(json));
        return this;
    }

    public TempContent Scene(string name, string json) => Write($"scenes/{name}.json", json);
    public TempContent Template(string name, string json) => Write($"templates/{name}.json", json);

    /// <summary>Files given as "templates/x.json: { ... }".</summary>
    public TempContent Files(IEnumerable<string> entries)
    {
        foreach (string e in entries)
        {
            // Splits at the first colon only, because the JSON after it has colons of its own.
            int colon = e.IndexOf(':', StringComparison.Ordinal);
            Write(e[..colon].Trim(), e[(colon + 1)..]);
        }
        return this;
    }

    public ContentLibrary Open() => new(Root, TinyBoard.Instance, typeof(Probe).Assembly);

    public ContentLibrary OpenWithoutBoard() => new(Root, typeof(Probe).Assembly);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
