using Zephran.Engine.Content;

namespace Zephran.Game.Tests.Flow;

/// <summary>One content library for the scene tests here: they change no template, and rendering the music
/// for every test would cost seconds each.</summary>
internal static class SharedContent
{
    private static readonly Lazy<ContentLibrary> library = new(() => GameContent.Open());

    public static ContentLibrary Library => library.Value;
}
