namespace Zephran.Engine.Content;

/// <summary>
/// Rules a game adds to the content check: what its scenes need beyond being well-formed (a level that can be won
/// and lost, say). A library finds every public one with a parameterless constructor in the assemblies it is opened
/// with, as it finds their components, and <see cref="ContentLibrary.CheckAll"/> runs them, so the game's start-up
/// and its content check both refuse what they refuse.
/// </summary>
public interface IContentCheck
{
    /// <summary>Rules over one scene of the lists, built for the check: its objects and their template copies exist
    /// with every field as content set it, but they are in no world and nothing of them has run.</summary>
    void CheckScene(BuiltScene scene, List<ContentException> problems);
}
