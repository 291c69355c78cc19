using Zephran.Engine;
using Zephran.Engine.Hosting;

namespace Zephran.Game.Tests.Support;

/// <summary>Scenes exactly as they ship, straight from the content folder.</summary>
public static class ContentScene
{
    /// <summary>A host with <paramref name="scene"/> loaded and one frame run, so every object has started.</summary>
    public static HeadlessHost Load(string scene)
    {
        var h = new HeadlessHost(GameContent.Open());
        h.LoadScene(scene);
        h.Step();
        return h;
    }

    /// <summary>A level reached through the title screen, as a player comes, so the progress holder is there; from
    /// another content folder when one is given.</summary>
    public static HeadlessHost LevelFromTitle(string scene, string? contentRoot = null)
    {
        var h = new HeadlessHost(GameContent.Open(contentRoot));
        h.LoadScene("01a Start");
        h.Step(2);
        h.With(() => SceneManager.LoadScene(scene));
        h.Step();
        return h;
    }

    /// <summary>Whether the panel the function names exists and is shown.</summary>
    public static bool Showing(HeadlessHost h, Func<GameObject?> panel) => h.With(() =>
    {
        GameObject? o = panel();
        return o != null && o!.activeInHierarchy;
    });
}
