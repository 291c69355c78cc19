using Zephran.Engine.Content;
using Zephran.Engine.Hosting;

namespace Zephran.Game.Tests.Flow;

/// <summary>One content library for the scene tests here: building it (and checking every recipe) once saves
/// seconds per test, and each scene load still gets fresh templates.</summary>
internal static class SharedContent
{
    private static readonly Lazy<ContentLibrary> library = new(() => GameContent.Open());

    public static ContentLibrary Library => library.Value;

    /// <summary>A host with the shipped scene loaded and one frame run.</summary>
    public static HeadlessHost Open(string scene)
    {
        var h = new HeadlessHost(Library);
        h.LoadScene(scene);
        h.Step();
        return h;
    }

    /// <summary>The first level after half a second of play, its HUD started and its first prompts up.</summary>
    public static HeadlessHost FirstLevelUnderway()
    {
        HeadlessHost h = Open("02 Level_01");
        h.RunSeconds(0.5f);
        return h;
    }
}
