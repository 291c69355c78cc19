using Zephran.Engine.Audio;

namespace Zephran.Engine;

public sealed class GameHostOptions
{
    public ISceneSource? Scenes { get; set; }
    /// <summary>Folder for progress and preferences; null for the per-user default.</summary>
    public string? DataPath { get; set; }
    public int Seed { get; set; } = 12345;
    public int ScreenWidth { get; set; } = 960;
    public int ScreenHeight { get; set; } = 640;
    public IAudioOutput? AudioOutput { get; set; }
    public Action<LogEntry>? LogSink { get; set; }
    /// <summary>Whether preferences are read from and written to the data folder.</summary>
    public bool PersistPreferences { get; set; } = true;
    /// <summary>Make this host current on the creating thread for its lifetime (tests that build objects by hand).</summary>
    public bool MakeCurrent { get; set; }
    /// <summary>Turns on the developer's aids (shortcut keys that skip or fake play); off for players.</summary>
    public bool DeveloperMode { get; set; }
    /// <summary>No one is watching (tests, headless runs): presentation that waits for a person, such as a
    /// level's opening information panel, stays out of the way. Null lets the host decide: a headless host runs
    /// unattended, a window does not.</summary>
    public bool? Unattended { get; set; }
    /// <summary>Collect once at the end of a scene's load frame, so play never meets the load's leftovers
    /// (<see cref="LoadLeftovers"/>). Null lets the host decide: the window collects; a headless host (tests, tools,
    /// batches of runs on several threads, where no one meets the pause and each full collection would stop every
    /// thread) does not unless asked, as the benchmarks of a player's first seconds do.</summary>
    public bool? CollectAfterLoad { get; set; }
}
