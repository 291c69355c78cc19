namespace Zephran.Engine.Replays;

/// <summary>What one recorded event was. Pointer and key events are the player's; a resize is the window's.</summary>
public enum ReplayEventKind : byte
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
    Scroll,
    Resize,
    Focus,
}

/// <summary>
/// One recorded event and the frame that took it. Pointer positions are in the 960 × 640 reference layout
/// (x · 960 / window width), so the numbers mean the same spot whatever the window was; a resize keeps the new
/// window size in <see cref="X"/> and <see cref="Y"/>, in pixels; a focus change has 1 (focused) or 0 in <see cref="X"/>.
/// </summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind, double X = 0, double Y = 0, Key Key = Key.None, float Scroll = 0f);

/// <summary>The clocks as they stood just before the frame that loaded the recorded level.</summary>
public readonly record struct TimeSnapshot(double TimeExact, double LevelStartExact, float UnscaledTime, int FrameCount, float TimeScale);

/// <summary>
/// Everything that makes a level run repeatable: which game and content it ran on, the level, the random seed it
/// was given, the preferences in force, the clocks at its start and every input event with its frame. With the
/// simulation stepping at a fixed rate, replaying these events from the same start gives the same run.
/// </summary>
public sealed class Replay
{
    /// <summary>The file layout's version; a file of another layout is refused.</summary>
    public const int FormatVersion = 1;

    /// <summary>The longest a level can run, in frames: a replay has no longer stretch without an event (from its
    /// start to its first event, between two, from its last to its end), so no file can ask for hours of play.</summary>
    public const int LongestLevelFrames = 15 * 60 * 60;

    /// <summary>The longest run a replay may hold, restarts included (four hours), so checking one ends in minutes.</summary>
    public const int MaxRunFrames = 4 * 60 * 60 * 60;

    /// <summary>The reference layout positions are stored in.</summary>
    public const double ReferenceWidth = 960, ReferenceHeight = 640;

    public string GameVersion { get; set; } = "";
    public string ContentHash { get; set; } = "";
    public string Scene { get; set; } = "";
    public int Seed { get; set; }
    /// <summary>Whether the level was the first scene of the run, loaded before any frame (a run started at a
    /// level from the command line), rather than loaded inside a frame.</summary>
    public bool LoadedBeforeFrame { get; set; }
    public TimeSnapshot Start { get; set; }
    /// <summary>Whether the run had nobody at the controls to close the level's opening panel (a headless run).</summary>
    public bool Unattended { get; set; }
    public int ScreenWidth { get; set; } = 960;
    public int ScreenHeight { get; set; } = 640;
    public Dictionary<string, float> FloatPreferences { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> IntPreferences { get; } = new(StringComparer.Ordinal);
    public List<ReplayEvent> Events { get; } = new();

    /// <summary>The last frame the run stepped; a replay stops after it.</summary>
    public int EndFrame { get; set; }
    /// <summary>How the run stood at its end: "victory", "defeat" or "running".</summary>
    public string Outcome { get; set; } = "running";
    /// <summary><see cref="StateHash"/> of the world after <see cref="EndFrame"/>.</summary>
    public string FinalStateHash { get; set; } = "";

    /// <summary>Frames the run stepped, from the one that loaded the level to <see cref="EndFrame"/>.</summary>
    public int FrameCount => EndFrame - Start.FrameCount;
}
