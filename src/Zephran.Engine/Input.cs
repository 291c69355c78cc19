namespace Zephran.Engine;

/// <summary>The current host's input. Button 0 is the primary pointer (left mouse button or a touch).</summary>
public static class Input
{
    public static Vector2 mousePosition => Host.Current.Input.PointerPosition;
    public static bool GetMouseButtonDown(int button) => button == 0 && Host.Current.Input.PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && Host.Current.Input.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && Host.Current.Input.PointerUp;
    public static bool GetKey(Key key) => Host.Current.Input.GetKey(key);
    public static bool GetKeyDown(Key key) => Host.Current.Input.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => Host.Current.Input.GetKeyUp(key);
    public static float scrollDelta => Host.Current.Input.ScrollDelta;
    /// <summary>A tap at a screen point, seen by the next frame as if the player had clicked there.</summary>
    public static void PostTap(Vector2 screen) => Host.Current.Input.PostTap(screen);
}
