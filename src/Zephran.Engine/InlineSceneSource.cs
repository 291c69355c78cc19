/*
 * Scene names keep the order in which they were added, and that order gives the build index, while
 * a dictionary holds each scene's builder.
 */
namespace Zephran.Engine;

/// <summary>A scene list whose scenes are built by code, for tests and tools.</summary>
public sealed class InlineSceneSource : ISceneSource
{
    private readonly List<string> names = new();
    private readonly Dictionary<string, Func<IEnumerable<GameObject>>> builders = new();

    public IReadOnlyList<string> SceneNames => names;

    public InlineSceneSource Add(string name, Func<IEnumerable<GameObject>> build)
    {
        names.Add(name);
        builders[name] = build;
        return this;
    }

    /// <summary>
    /// ToList runs a lazy builder to its end here, so its exceptions surface in this call, and each
    /// call builds again.
    /// </summary>
    public IReadOnlyList<GameObject> BuildScene(string name) =>
        builders.TryGetValue(name, out Func<IEnumerable<GameObject>>? b)
            ? b().ToList()
            : throw new ArgumentException($"Scene '{name}' is not in the scene list.", nameof(name));
}
