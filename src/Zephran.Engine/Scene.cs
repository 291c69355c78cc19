namespace Zephran.Engine;

/// <summary>A loaded scene: its name and its position in the scene list (build index; -1 for a scene that is loaded
/// by name only, such as the demo).</summary>
public readonly record struct Scene(string name, int buildIndex)
{
    /// <summary>False only before the first scene has loaded.</summary>
    public bool IsValid => !string.IsNullOrEmpty(name);
}
