namespace Zephran.Engine;

/// <summary>Where scenes and templates come from: the content loader, or a test's own builders.</summary>
public interface ISceneSource
{
    /// <summary>The ordered scene list; a scene's index in it is its build index.</summary>
    IReadOnlyList<string> SceneNames { get; }

    /// <summary>Builds the root objects of a scene, fully configured but not yet in a world. Throws a clear
    /// error for broken content before anything is created.</summary>
    IReadOnlyList<GameObject> BuildScene(string name);

    /// <summary>Whether a scene of this name can be loaded: every listed scene, plus any the source offers by name
    /// only (those have no build index).</summary>
    bool HasScene(string name) => SceneNames.Contains(name);
}
