namespace Zephran.Engine.Content;

/// <summary>
/// Rules a game adds to the content check: what its scene list and its scenes need beyond being well-formed (a level
/// that can be won and lost, say). <see cref="ContentLibrary.CheckAll"/> runs them, so the game's start-up and its
/// content check both refuse what they refuse.
/// </summary>
public interface IContentCheck
{
    /// <summary>Rules over one scene of the lists, built for the check: its objects and their template copies exist
    /// with every field as content set it, but they are in no world and nothing of them has run.</summary>
    void CheckScene(BuiltScene scene, List<ContentException> problems);
}
