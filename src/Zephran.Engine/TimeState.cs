namespace Zephran.Engine;

/// <summary>The clocks of one host. All game clocks are scaled; unscaled values serve the UI.</summary>
public sealed class TimeState
{
    /// <summary>The longest frame the simulation accepts; a longer stall is cut to this so game logic never skips.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float timeScaleValue = 1f;

    public double TimeExact { get; private set; }
    public double LevelStartExact { get; private set; }
    public float time => (float)TimeExact;
    public float timeSinceLevelLoad => (float)(TimeExact - LevelStartExact);
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float unscaledTime { get; private set; }
    public int frameCount { get; private set; }

    public float timeScale
    {
        get => timeScaleValue;
        set => timeScaleValue = value < 0 ? 0 : value;
    }

    internal void BeginFrame(float rawDelta)
    {
        float dt = Math.Clamp(rawDelta, 0f, MaximumDeltaTime);
        frameCount++;
        unscaledDeltaTime = dt;
        unscaledTime += dt;
        deltaTime = dt * timeScaleValue;
        TimeExact += deltaTime;
    }

    internal void HoldThisFrame()
    {
        timeScale = 0f;
        deltaTime = 0f;
    }

    internal void MarkLevelStart() => LevelStartExact = TimeExact;

    public Replays.TimeSnapshot Capture() => new(TimeExact, LevelStartExact, unscaledTime, frameCount, timeScaleValue);

    /// <summary>Sets the clocks back to a captured moment, so a replay starts its level where the recording did.</summary>
    public void Restore(Replays.TimeSnapshot s)
    {
        TimeExact = s.TimeExact;
        LevelStartExact = s.LevelStartExact;
        unscaledTime = s.UnscaledTime;
        frameCount = s.FrameCount;
        timeScale = s.TimeScale;
    }
}
