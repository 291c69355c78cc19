namespace Zephran.Engine;

/// <summary>The current host's clocks.</summary>
public static class Time
{
    /// <summary>Scaled game time in seconds since the game started.</summary>
    public static float time => Host.Current.Time.time;
    /// <summary>Scaled time since the current scene was loaded.</summary>
    public static float timeSinceLevelLoad => Host.Current.Time.timeSinceLevelLoad;
    /// <summary>Scaled duration of this frame.</summary>
    public static float deltaTime => Host.Current.Time.deltaTime;
    public static float unscaledDeltaTime => Host.Current.Time.unscaledDeltaTime;
    public static float unscaledTime => Host.Current.Time.unscaledTime;
    public static int frameCount => Host.Current.Time.frameCount;

    /// <summary>1 while the game runs, 0 while paused.</summary>
    public static float timeScale
    {
        get => Host.Current.Time.timeScale;
        set => Host.Current.Time.timeScale = value;
    }

    /// <summary>Stops the game from this frame on, this frame included: the scale drops to 0 and the rest of this
    /// frame's steps see no time pass. For a screen that must hold the game from the moment it appears, such as
    /// a panel shown as a level loads.</summary>
    public static void HoldThisFrame() => Host.Current.Time.HoldThisFrame();
}
