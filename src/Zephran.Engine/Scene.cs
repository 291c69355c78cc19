namespace Zephran.Engine;

/// <summary>A loaded scene: its name and its position in the scene list (build index).</summary>
public readonly record struct Scene(string name, int buildIndex)
{
    public bool IsValid => buildIndex >= 0;
}
