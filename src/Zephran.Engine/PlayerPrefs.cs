/*
 * Forwards to the store of whichever host is current at the moment of each call, and keeps no
 * state of its own.
 */
namespace Zephran.Engine;

/// <summary>The current host's preferences store.</summary>
public static class PlayerPrefs
{
    public static float GetFloat(string key, float defaultValue = 0f) => Host.Current.Preferences.GetFloat(key, defaultValue);
    /// <summary>
    /// Ints and floats live in separate tables, so a key written only by SetInt reads as the
    /// default through GetFloat.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => Host.Current.Preferences.GetInt(key, defaultValue);
    public static void SetFloat(string key, float value) => Host.Current.Preferences.SetFloat(key, value);
    public static void SetInt(string key, int value) => Host.Current.Preferences.SetInt(key, value);
    public static bool HasKey(string key) => Host.Current.Preferences.HasKey(key);
    public static void Save() => Host.Current.Preferences.Save();
}
