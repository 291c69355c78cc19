using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>
/// The level's one info window, shared by every button that explains itself. A button's
/// <see cref="ExtraInfoManager"/> left without a window of its own uses this one, so the shared button templates
/// need no reference into each level.
/// </summary>
public sealed class InfoWindow : Component
{
    public Text? headingText;
    public Text? bodyText;

    [ThreadStatic] private static InfoWindow? current;

    /// <summary>The scene's info window, or none (a button without one shows nothing).</summary>
    public static InfoWindow? Find()
    {
        // Each host keeps its own: a window of a finished test or an unloaded level is not this one.
        if (current != null && current.gameObject.world == Host.Current.World) return current;
        current = FindFirstObjectByType<InfoWindow>();
        return current;
    }
}
