using Zephran.Engine.Hosting;

namespace Zephran.Engine.Tests;

/// <summary>A headless host running one scene built by code.</summary>
internal static class TestScene
{
    public static HeadlessHost Load(Func<IEnumerable<GameObject>> build, GameHostOptions? options = null)
    {
        var h = new HeadlessHost(new InlineSceneSource().Add("test", build), options);
        h.LoadScene("test");
        return h;
    }

    public static HeadlessHost Load(params GameObject[] roots) => Load(() => roots);

    /// <summary>A loose object with components, for building scenes by code.</summary>
    public static GameObject Object(string name, params Component[] components)
    {
        var o = new GameObject(name);
        foreach (Component c in components) o.AddComponent(c);
        return o;
    }
}
