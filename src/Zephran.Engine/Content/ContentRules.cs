namespace Zephran.Engine.Content;

/// <summary>
/// The range content may give a number field (each part of a vector field). Checked with the rest of the file, so a
/// value that would make the game allocate without bound (a particle system of two billion particles) or never end
/// (a first wave in 10³⁸ seconds) is a content error naming its file and path, not a game that eats all memory or
/// waits for ever when the level starts.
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

/// <summary>A field of a record that content must fill: a record written in a file without it, or with
/// <c>null</c>, is refused (a wave without its enemy would count an enemy that never comes).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute
{
}

/// <summary>An object field that content fills with a template whose root carries a <see cref="Component"/> of the
/// given type, named by <c>{ "template": ... }</c> (a scene object or a tile where an enemy belongs would never
/// count). <see cref="Refuses"/> names a <see cref="TemplateRoleAttribute"/> role the template may not have.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplateWithAttribute(Type rootComponent, string what) : Attribute
{
    public Type RootComponent { get; } = rootComponent;

    /// <summary>What the field holds, for messages ("an enemy template").</summary>
    public string What { get; } = what;

    public string? Refuses { get; init; }
}

/// <summary>Gives every template named in this field a role, which fields marked
/// <see cref="TemplateWithAttribute.Refuses"/> then refuse (a brood mother's little ones are not wave enemies).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplateRoleAttribute(string role) : Attribute
{
    public string Role { get; } = role;
}

/// <summary>An object field of a template that may not name that template itself (a death effect that is the
/// enemy itself would bring it back every time it dies).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSelfAttribute : Attribute
{
}

/// <summary>A component whose fields must agree with each other (a camera's far plane beyond its near one); the
/// content check asks each such component of a built scene or template, and a problem names the object's file
/// and JSON path.</summary>
public interface ISelfChecking
{
    /// <summary>What is wrong with the fields as content set them, or null when they agree.</summary>
    string? ContentProblem();
}
