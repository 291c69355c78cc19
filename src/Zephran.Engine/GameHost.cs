using Zephran.Engine.Audio;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;

namespace Zephran.Engine;

/// <summary>
/// One running game: its clocks, scene, input, physics, audio, UI, preferences and random numbers.
/// The desktop front end and the headless host both drive it through <see cref="Step"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>The simulation rate both hosts use, so a run behaves the same in a window and in a test.</summary>
    public const float FixedDeltaTime = 1f / 60f;

    private readonly List<Action> afterRender = new();
    private readonly IDisposable? scope;

    public GameHost(GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        DataPath = options.DataPath ?? DataFolder.Default;
        DeveloperMode = options.DeveloperMode;
        Unattended = options.Unattended ?? false;
        Random = new EngineRandom(options.Seed);
        Time = new TimeState();
        Log = new Log { Sink = options.LogSink };
        World = new World(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneDirector(this) { Source = options.Scenes };
        if (options.CollectAfterLoad ?? true) Scenes.SceneLoaded += LoadLeftovers.SceneBuilt;
        Input = new InputState();
        Screen = new ScreenState { width = options.ScreenWidth, height = options.ScreenHeight };
        Physics = new PhysicsWorld { Moves = World };
        UI = new UISystem(this);
        Audio = new AudioSystem(options.AudioOutput ?? new NullAudioOutput());
        Preferences = options.PersistPreferences
            ? new Preferences(Path.Combine(DataPath, "preferences.json"), Log)
            : new Preferences();
        if (options.MakeCurrent) scope = Engine.Host.Use(this);
    }

    public string DataPath { get; }
    public EngineRandom Random { get; }
    public TimeState Time { get; }
    public Log Log { get; }
    public World World { get; }
    public Scheduler Scheduler { get; }
    public SceneDirector Scenes { get; }
    internal LoadLeftovers LoadLeftovers { get; } = new();
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public PhysicsWorld Physics { get; }
    public UISystem UI { get; }
    public AudioSystem Audio { get; }
    public Preferences Preferences { get; }
    public bool QuitRequested { get; set; }

    /// <summary>Records level runs for replays, when the front end turned it on.</summary>
    public Replays.ReplayRecorder? Replays { get; set; }

    /// <summary>The clocks as they stood before the frame now stepping began (a recording starts from them).</summary>
    public Replays.TimeSnapshot StepStart { get; private set; }

    /// <summary>Whether a frame is stepping now.</summary>
    public bool Stepping { get; private set; }
    /// <summary>Whether the developer's aids are on (see <see cref="GameHostOptions.DeveloperMode"/>).</summary>
    public bool DeveloperMode { get; }
    /// <summary>Whether no person is there to answer the game (see <see cref="GameHostOptions.Unattended"/>).</summary>
    public bool Unattended { get; }

    /// <summary>Shapes for the front end's debug overlay; emptied at the start of every frame step.</summary>
    public DebugDrawList DebugDraw { get; } = new();

    /// <summary>How the front end should draw what the game leaves to it.</summary>
    public DisplayOptions Display { get; } = new();

    /// <summary>Marks on the board for the player; emptied at the start of every frame step.</summary>
    public WorldMarkList Marks { get; } = new();

    /// <summary>Screenshots the game asked for; the front end writes them after drawing the frame.</summary>
    public Queue<ScreenshotRequest> ScreenshotRequests { get; } = new();

    /// <summary>Called by the front end after it has drawn a frame.</summary>
    public event Action? Drawn;

    /// <summary>Runs once after the next frame has been drawn.</summary>
    public void CallAfterRender(Action action) => afterRender.Add(action);

    public void RequestScreenshot(string path, int scale = 1) => ScreenshotRequests.Enqueue(new ScreenshotRequest(path, scale));

    /// <summary>
    /// One frame. The order is fixed and everything in the game relies on it:
    /// 1. input edges for this frame are taken from the posted events, in order (see <see cref="InputState"/>);
    /// 2. a pending scene load finishes (old scene removed, new objects woken, scene-loaded raised);
    /// 3. UI pointer handling (button clicks, sliders) runs, then the keyboard focus (Tab, arrows, Enter);
    /// 4. first-frame steps of components that have not started yet;
    /// 5. per-frame steps, then late per-frame steps;
    /// 6. timed sequences and delayed calls whose wait is over resume;
    /// 7. trigger enter/leave notifications;
    /// 8. end-of-frame destruction;
    /// 9. audio bookkeeping (delayed plays start);
    /// 10. replay bookkeeping (a replay asked for this frame is written, with the state the frame left);
    /// then the front end draws and calls <see cref="AfterDraw"/>.
    /// Frame time is clamped to <see cref="TimeState.MaximumDeltaTime"/>. A component that throws in steps 2–7 is
    /// logged once and switched off, and the frame goes on (<see cref="ComponentFaults"/>).
    /// </summary>
    public void Step(float deltaTime = FixedDeltaTime)
    {
        using Engine.Host.HostScope use = Engine.Host.Use(this);
        StepStart = Time.Capture();
        Stepping = true;
        Time.BeginFrame(deltaTime);
        DebugDraw.Clear();
        Marks.Clear();
        Input.BeginFrame(Time.frameCount);
        Scenes.FinishPendingLoad();
        UI.ProcessPointer();
        UI.Focus.ProcessKeys();
        World.RunStart();
        World.RunUpdate();
        Scheduler.Tick();
        Physics.StepTriggers();
        World.FlushDestroyed();
        Audio.Tick(Time.unscaledDeltaTime);
        Stepping = false;
        Replays?.EndOfStep();
        LoadLeftovers.EndOfStep();
    }

    /// <summary>Called by a front end once the frame is on screen: runs the after-render callbacks.</summary>
    public void AfterDraw()
    {
        using Engine.Host.HostScope use = Engine.Host.Use(this);
        Drawn?.Invoke();
        if (afterRender.Count == 0) return;
        Action[] due = afterRender.ToArray();
        afterRender.Clear();
        foreach (Action a in due) a();
    }

    /// <summary>Loads the first scene outside the frame loop.</summary>
    public void LoadFirstScene(string name)
    {
        using Engine.Host.HostScope use = Engine.Host.Use(this);
        Scenes.LoadImmediately(name);
    }

    public void Dispose()
    {
        Audio.Dispose();
        scope?.Dispose();
    }
}
