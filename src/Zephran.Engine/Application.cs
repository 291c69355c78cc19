namespace Zephran.Engine;

/// <summary>The current host's application-level operations.</summary>
public static class Application
{
    public static void Quit() => Host.Current.QuitRequested = true;
    public static string persistentDataPath => Host.Current.DataPath;
    public static bool isMobilePlatform => false;
    /// <summary>Whether the running game was started with the developer's aids on.</summary>
    public static bool isDeveloperMode => Host.Current.DeveloperMode;
}
