namespace Zephran.Engine;

/// <summary>Scene list, the active scene and asynchronous loading for one host.</summary>
public sealed class SceneDirector
{
    private readonly GameHost host;
    private string? pendingName;

    internal SceneDirector(GameHost host) => this.host = host;

    public ISceneSource? Source { get; set; }
    public Scene Active { get; private set; } = new("", -1);
    public bool LoadPending => pendingName is not null;

    /// <summary>Raised just before a scene is built, with its name, build index and whether the load happens before
    /// any frame (the first scene) rather than inside one.</summary>
    public event Action<string, int, bool>? SceneLoading;

    /// <summary>Raised after a scene has been built and its objects woken, with the loaded scene.</summary>
    public event Action<Scene>? SceneLoaded;

    public IReadOnlyList<string> SceneNames => Source?.SceneNames ?? Array.Empty<string>();

    /// <summary>Whether the scene can be loaded by name (listed, or offered by name only).</summary>
    public bool HasScene(string name) => Source?.HasScene(name) ?? false;

    public int IndexOf(string name)
    {
        IReadOnlyList<string> list = SceneNames;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == name) return i;
        return -1;
    }

    /// <summary>Asks for a scene by name; it is loaded at the start of the next frame. A repeated request before then
    /// replaces the earlier one.</summary>
    public void Load(string name)
    {
        if (!HasScene(name))
        {
            host.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene list.");
            return;
        }
        pendingName = name;
    }

    public void Load(int buildIndex)
    {
        IReadOnlyList<string> list = SceneNames;
        if (buildIndex < 0 || buildIndex >= list.Count)
        {
            host.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the scene list.");
            return;
        }
        pendingName = list[buildIndex];
    }

    /// <summary>Loads a scene now, outside the frame loop (hosts use this for the first scene).</summary>
    public void LoadImmediately(string name)
    {
        if (!HasScene(name)) throw new ArgumentException($"Scene '{name}' is not in the scene list.", nameof(name));
        pendingName = name;
        FinishPendingLoad(throwOnBrokenContent: true);
    }

    internal void FinishPendingLoad(bool throwOnBrokenContent = false)
    {
        if (pendingName is null) return;
        string name = pendingName;
        pendingName = null;
        ISceneSource source = Source ?? throw new InvalidOperationException("The host has no scene source.");
        SceneLoading?.Invoke(name, IndexOf(name), throwOnBrokenContent);
        // Build first: a broken scene throws here, before the running scene is torn down.
        IReadOnlyList<GameObject> roots;
        try
        {
            roots = source.BuildScene(name);
        }
        catch (Content.ContentException e) when (!throwOnBrokenContent)
        {
            // Mid-game, a broken scene file must not take the running game down with it: the player stays
            // where they are and the log says which file and field is wrong.
            host.Log.Error($"Scene '{name}' could not be loaded: {e.Message}");
            return;
        }
        host.World.UnloadScene();
        Active = new Scene(name, IndexOf(name));
        host.Time.MarkLevelStart();
        host.World.AddTrees(roots);
        SceneLoaded?.Invoke(Active);
    }
}
