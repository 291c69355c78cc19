namespace Zephran.Engine;

public enum ScreenOrientation
{
    Portrait,
    LandscapeLeft,
    LandscapeRight,
    PortraitUpsideDown,
}

/// <summary>The window (or the headless host's virtual screen) in pixels.</summary>
public sealed class ScreenState
{
    public int width { get; set; } = 960;
    public int height { get; set; } = 640;

    /// <summary>The part of the screen free of notches and rounded corners; the whole screen on a desktop.</summary>
    public Rect safeArea => new(0, 0, width, height);

    public ScreenOrientation orientation => width >= height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    /// <summary>Whether the window has the player's attention: focused and not minimised (always, headless).</summary>
    public bool hasFocus { get; set; } = true;

    /// <summary>Asked for by the game so the display does not dim during play.</summary>
    public bool keepAwake { get; set; }
}
