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
}
