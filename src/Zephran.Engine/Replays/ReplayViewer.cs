namespace Zephran.Engine.Replays;

/// <summary>
/// Watching a replay: the recorded input drives the game, and the person watching steers only the playback with
/// keys of their own. Those keys are taken the way the game takes its input, as events, a frame's edges at a
/// time, so every tap counts however quick: six taps of F inside one drawn frame step the speed six times over
/// the next frames, and a pause and resume that came together both happen. Speed and pause change how many
/// recorded frames are stepped per drawn frame, never the game's own clock, so what is shown is the recorded
/// run. At its end the run stands still on its outcome, which is checked against the recording, until the
/// watcher watches it again (R or Enter, in a fresh game) or leaves (Escape).
/// </summary>
public sealed class ReplayViewer
{
    public const int MaxCatchUpSteps = 4;

    private readonly Replay replay;
    private readonly Func<GameHost> freshHost;
    private readonly InputState keys = new();
    private int keyFrame;
    private double pending;

    /// <param name="host">The game the first viewing plays in (it has no scene yet).</param>
    /// <param name="freshHost">Makes the game each later viewing plays in.</param>
    public ReplayViewer(Replay replay, GameHost host, Func<GameHost> freshHost, int speed = 1)
    {
        this.replay = replay;
        this.freshHost = freshHost;
        Speed = Math.Clamp(speed, 1, 3);
        Host = host;
        Player = new ReplayPlayer(replay);
        Player.Begin(host);
    }

    public GameHost Host { get; private set; }
    public ReplayPlayer Player { get; private set; }
    public bool Paused { get; private set; }
    /// <summary>1, 2 or 3 recorded frames per frame drawn at 60 Hz.</summary>
    public int Speed { get; private set; }
    /// <summary>How many times the run has been started (1 for the first viewing).</summary>
    public int Viewings { get; private set; } = 1;
    public bool Ended => Player.Done(Host);
    /// <summary>Once ended: whether the run came to the recorded state.</summary>
    public bool? AsRecorded { get; private set; }
    public string Outcome => replay.Outcome;

    /// <summary>Where the window posts the watcher's keys, as events; the pointer is not the watcher's to give.</summary>
    public InputState Keys => keys;

    /// <summary>A key that was pressed and let go between two polls.</summary>
    public void Tap(Key key) => keys.PressKey(key);

    /// <summary>One drawn frame: takes the watcher's keys, then steps the recorded frames this frame's share of
    /// time asks for. False when the watcher leaves.</summary>
    public bool Follow(float frameTime)
    {
        keys.BeginFrame(++keyFrame);
        if (keys.GetKeyDown(Key.Escape)) return false;
        if (Ended)
        {
            pending = 0;
            if (keys.GetKeyDown(Key.R) || keys.GetKeyDown(Key.Enter)) WatchAgain();
            return true;
        }
        if (keys.GetKeyDown(Key.Space) || keys.GetKeyDown(Key.P)) Paused = !Paused;
        if (keys.GetKeyDown(Key.F)) Speed = Speed % 3 + 1;
        if (Paused)
        {
            pending = 0;
            return true;
        }
        pending += Math.Min(frameTime, 0.25f) * Speed;
        int steps = 0;
        while (pending >= GameHost.FixedDeltaTime && steps < MaxCatchUpSteps * Speed && !Ended)
        {
            Player.BeforeStep(Host);
            Host.Step(GameHost.FixedDeltaTime);
            pending -= GameHost.FixedDeltaTime;
            steps++;
        }
        if (steps == MaxCatchUpSteps * Speed) pending = 0;
        if (Ended)
        {
            using IDisposable use = Engine.Host.Use(Host);
            AsRecorded = StateHash.Compute(Host) == replay.FinalStateHash;
        }
        return true;
    }

    /// <summary>The run from its start again, in a fresh game: a replay only comes out the same from a fresh start.</summary>
    private void WatchAgain()
    {
        // The old game is let go but not disposed: the sound output it was given belongs to the window.
        Host.Audio.StopAll();
        Host = freshHost();
        Player = new ReplayPlayer(replay);
        Player.Begin(Host);
        AsRecorded = null;
        Paused = false;
        Viewings++;
    }

    /// <summary>What the replay marker says: the state, and the keys that do something now.</summary>
    public string Banner => Ended
        ? $"REPLAY ended: {(replay.Outcome == "running" ? "left before the level was decided" : replay.Outcome)}{(AsRecorded == false ? " (it came out differently from the recording)" : "")}   ·   R watch again   Esc leave"
        : $"REPLAY  {(Paused ? "paused" : $"{Speed}×")}   ·   Space pause   F speed   Esc leave";
}
