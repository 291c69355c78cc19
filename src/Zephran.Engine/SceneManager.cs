/*
 * Passes scene requests to the current host's SceneDirector, looked up anew on each use. A load
 * request only records a pending name, so the active scene is unchanged when the call returns.
 */
namespace Zephran.Engine;

/// <summary>The current host's scenes.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => Host.Current.Scenes.Active;
    public static void LoadScene(string name) => Host.Current.Scenes.Load(name);
    public static void LoadScene(int buildIndex) => Host.Current.Scenes.Load(buildIndex);
    /// <summary>
    /// Does the same as LoadScene; an unknown name is logged and leaves an earlier request pending.
    /// </summary>
    public static void LoadSceneAsync(string name) => Host.Current.Scenes.Load(name);
    public static void LoadSceneAsync(int buildIndex) => Host.Current.Scenes.Load(buildIndex);
    public static int sceneCountInBuildSettings => Host.Current.Scenes.SceneNames.Count;

    /// <summary>Raised on the current host after each scene load.</summary>
    public static event Action<Scene> sceneLoaded
    {
        add => Host.Current.Scenes.SceneLoaded += value;
        // Detaches from the host current now, so it must be the one that was current when the
        // handler was added.
        remove => Host.Current.Scenes.SceneLoaded -= value;
    }
}
