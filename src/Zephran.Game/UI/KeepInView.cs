namespace Zephran.Game.UI;

/// <summary>Marks a piece of the interface a tutorial bubble must not cover (the wave panel, the speed button).</summary>
public sealed class KeepInView : Component
{
    [ThreadStatic] private static List<KeepInView>? live;

    internal static List<KeepInView> Live => live ??= new List<KeepInView>();

    public override void OnEnable() => Live.Add(this);
    public override void OnDisable() => Live.Remove(this);
}
