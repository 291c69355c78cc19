namespace Zephran.Engine.UI;

/// <summary>The current host's UI pointer queries.</summary>
public static class EventSystem
{
    public static bool IsPointerOverUI() => Host.Current.UI.IsPointerOverUI();
    public static bool IsPointerOverUI(Vector2 screen) => Host.Current.UI.IsPointerOverUI(screen);
    /// <summary>Whether the primary pointer's current or last press went down over a UI element.</summary>
    public static bool PressBeganOverUI() => Host.Current.UI.PressBeganOverUI;
    /// <summary>The control a click at this screen point would reach (null when none, or something else covers it).</summary>
    public static Selectable? SelectableAt(Vector2 screen) => Host.Current.UI.RaycastTopmost(screen)?.gameObject.GetComponentInParent<Selectable>();
}
