namespace Zephran.Engine.Content;

/// <summary>
/// The range content may give a number field. Checked with the rest of the file, so a value that would make the
/// game allocate without bound (a particle system of two billion particles) is a content error naming its file
/// and path, not a game that eats all memory when the level starts.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LimitAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>A string field or operation argument that names a scene: content must name one the scene list has (a
/// field may stay empty, as in a template whose copies fill it in).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Parameter)]
public sealed class SceneNameAttribute : Attribute
{
}
