namespace Zephran.Engine.Replays;

/// <summary>
/// Plays a recorded run into a fresh host: the same start (seed, clocks, screen, preferences), then before each
/// frame exactly the events that frame took when it was recorded. The simulation steps at a fixed rate, so the
/// run comes out the same.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly Replay replay;
    private int next;

    public ReplayPlayer(Replay replay) => this.replay = replay;

    public Replay Replay => replay;

    /// <summary>Whether every recorded frame has been stepped.</summary>
    public bool Done(GameHost host) => host.Time.frameCount >= replay.EndFrame;

    /// <summary>Options for the host that plays this replay: in memory, with a throwaway data folder, so watching or
    /// checking a run never touches the player's progress or settings.</summary>
    public GameHostOptions HostOptions(ISceneSource scenes, string dataPath) => new()
    {
        Scenes = scenes,
        DataPath = dataPath,
        PersistPreferences = false,
        Unattended = replay.Unattended,
        ScreenWidth = replay.ScreenWidth,
        ScreenHeight = replay.ScreenHeight,
    };

    /// <summary>Sets up a host that has no scene yet: its screen, preferences, clocks and seed, and the level.</summary>
    public void Begin(GameHost host)
    {
        using IDisposable use = Host.Use(host);
        host.Screen.width = replay.ScreenWidth;
        host.Screen.height = replay.ScreenHeight;
        foreach ((string k, float v) in replay.FloatPreferences) host.Preferences.SetFloat(k, v);
        foreach ((string k, int v) in replay.IntPreferences) host.Preferences.SetInt(k, v);
        host.Time.Restore(replay.Start);
        host.Random.Reseed(replay.Seed);
        // The game asks the recorder to save the run ("Save replay") and shows how that went; the replay hears the
        // same answer, or the message (and the state) would part from the recording in that very frame.
        _ = new ReplayRecorder(host, new ReplayRecorderOptions
        {
            Playback = true,
            IsLevel = (name, _) => name == replay.Scene,
            Folder = Path.Combine(host.DataPath, "Replays"),
        });
        if (replay.LoadedBeforeFrame) host.Scenes.LoadImmediately(replay.Scene);
        else host.Scenes.Load(replay.Scene);
    }

    /// <summary>Posts the events of the frame about to be stepped (and applies a recorded window resize).</summary>
    public void BeforeStep(GameHost host)
    {
        int frame = host.Time.frameCount + 1;
        List<ReplayEvent> events = replay.Events;
        while (next < events.Count && events[next].Frame < frame) next++;
        for (; next < events.Count && events[next].Frame == frame; next++)
        {
            ReplayEvent e = events[next];
            if (e.Kind == ReplayEventKind.Resize)
            {
                host.Screen.width = (int)e.X;
                host.Screen.height = (int)e.Y;
                continue;
            }
            if (e.Kind == ReplayEventKind.Focus)
            {
                host.Screen.hasFocus = e.X != 0;
                continue;
            }
            Vector2 p = new((float)(e.X * host.Screen.width / Replay.ReferenceWidth), (float)(e.Y * host.Screen.height / Replay.ReferenceHeight));
            host.Input.Post(e.Kind switch
            {
                ReplayEventKind.PointerMove => InputEvent.Move(p),
                ReplayEventKind.PointerDown => InputEvent.Down(p),
                ReplayEventKind.PointerUp => InputEvent.Up(p),
                ReplayEventKind.KeyDown => InputEvent.KeyPressed(e.Key),
                ReplayEventKind.KeyUp => InputEvent.KeyReleased(e.Key),
                _ => InputEvent.Wheel(e.Scroll),
            });
        }
    }

    /// <summary>Steps the whole run at once (the verifying replay) and returns the final state's hash.</summary>
    public string RunToEnd(GameHost host)
    {
        while (!Done(host))
        {
            BeforeStep(host);
            host.Step(GameHost.FixedDeltaTime);
            host.AfterDraw();
        }
        using IDisposable use = Host.Use(host);
        return StateHash.Compute(host);
    }
}
