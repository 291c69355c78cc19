/*
 * Reads the current host's screen state on each access and stores nothing; only keepAwake can be
 * written from here.
 */
namespace Zephran.Engine;

/// <summary>The current host's screen.</summary>
public static class Screen
{
    public static int width => Host.Current.Screen.width;
    public static int height => Host.Current.Screen.height;
    public static Rect safeArea => Host.Current.Screen.safeArea;
    /// <summary>
    /// Derived from the size; equal width and height count as LandscapeLeft.
    /// </summary>
    public static ScreenOrientation orientation => Host.Current.Screen.orientation;
    public static bool hasFocus => Host.Current.Screen.hasFocus;

    public static bool keepAwake
    {
        get => Host.Current.Screen.keepAwake;
        set => Host.Current.Screen.keepAwake = value;
    }
}
