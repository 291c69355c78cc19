namespace Zephran.Engine.UI;

/// <summary>The current host's UI pointer queries.</summary>
public static class EventSystem
{
    public static bool IsPointerOverUI() => Host.Current.UI.IsPointerOverUI();
    public static bool IsPointerOverUI(Vector2 screen) => Host.Current.UI.IsPointerOverUI(screen);
}
