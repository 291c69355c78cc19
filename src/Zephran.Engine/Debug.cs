/*
 * Passes messages to the log of whichever host is current on the calling thread; with none
 * current, every call throws InvalidOperationException.
 */
namespace Zephran.Engine;

/// <summary>The current host's log.</summary>
public static class Debug
{
    public static void Log(string message) => Host.Current.Log.Info(message);
    public static void LogWarning(string message) => Host.Current.Log.Warning(message);
    public static void LogError(string message) => Host.Current.Log.Error(message);
}
