namespace Zephran.Engine.Replays;

/// <summary>Marks a field that depends on where the game runs (a folder path, say) rather than on how the run
/// went, so the replay check does not count it: a replay is checked in a scratch folder of its own.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotPartOfRunAttribute : Attribute
{
}
