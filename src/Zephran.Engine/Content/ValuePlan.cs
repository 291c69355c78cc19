namespace Zephran.Engine.Content;

/// <summary>
/// A checked field value waiting to be made. Plans are cached and reused for every build of a scene, so each
/// <see cref="Make"/> returns fresh arrays, lists and records; only immutable values are shared.
/// </summary>
internal abstract class ValuePlan
{
    public abstract object? Make(BuildContext ctx);
}
