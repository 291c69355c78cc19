namespace Zephran.Game.Autoplay;

/// <summary>How a level run is set up: the seed, the difficulty (null leaves the stored default), the screen and
/// how long it may take at most.</summary>
public sealed record RunSettings
{
    public int Seed { get; init; } = 12345;
    public float? Difficulty { get; init; }
    /// <summary>Seconds added to the pilot's own reaction time (the report's margin runs); 0 as the pilot is.</summary>
    public float ExtraReaction { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 800;
    /// <summary>Steps before a run is given up as still running: fifteen minutes at 60 per second, well past the
    /// longest level, counting the time the level-start panel holds the game.</summary>
    public int MaxFrames { get; init; } = 15 * 60 * 60;
}
