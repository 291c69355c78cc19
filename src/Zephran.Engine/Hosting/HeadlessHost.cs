using Zephran.Engine.Rendering;

namespace Zephran.Engine.Hosting;

/// <summary>
/// Runs the game without a window, for tests, benchmarks and soak runs. A typical test:
/// <code>
/// using var h = new HeadlessHost(GameContent.Open());
/// h.LoadScene("02 Level_01");          // built and woken, no frame run yet
/// h.Step();                            // first frame: first-frame steps, then per-frame steps
/// h.TapUI("Canvas/HUD/Menu Button");   // press and release over the element's centre
/// h.RunSeconds(2);                     // 120 frames at the fixed 1/60 s
/// Assert.Equal(0, h.Game.Time.timeScale);
/// </code>
/// Every frame is <see cref="GameHost.FixedDeltaTime"/> long, so a run is repeatable. Pointer and key helpers
/// step the frames they need and return once the game has seen the input. Reading game state that goes through
/// the ambient host (singletons, <c>Time</c>, <c>Camera.main</c>) needs <see cref="With{T}(Func{T})"/>.
/// The virtual screen is 960 × 640 unless the options say otherwise.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private Vector2 pointer;

    /// <param name="scenes">Where scenes come from: the content library, or an <see cref="InlineSceneSource"/>.</param>
    /// <param name="options">Host options; by default preferences stay in memory and the data folder is a fresh
    /// temporary folder, removed on dispose.</param>
    public HeadlessHost(ISceneSource scenes, GameHostOptions? options = null)
    {
        options ??= new GameHostOptions { PersistPreferences = false };
        options.Scenes = scenes;
        options.Unattended ??= true;
        options.CollectAfterLoad ??= false;
        if (options.DataPath is null)
        {
            TempData = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zephran-test-" + Guid.NewGuid().ToString("N"));
            options.DataPath = TempData;
        }
        Game = new GameHost(options);
    }

    /// <summary>The game itself: clocks, input, physics, audio, log, preferences.</summary>
    public GameHost Game { get; }

    private string? TempData { get; }

    public World World => Game.World;
    public Scene ActiveScene => Game.Scenes.Active;

    /// <summary>Every error logged so far (missing singletons, refused values, broken bindings).</summary>
    public IEnumerable<string> Errors => Game.Log.Errors;

    // ---- scenes and time ----

    /// <summary>Loads a scene at once and runs no frame yet: its objects exist and have run their at-creation step.</summary>
    public void LoadScene(string name) => Game.LoadFirstScene(name);

    /// <summary>Steps <paramref name="frames"/> frames at the fixed frame time.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Game.Step(GameHost.FixedDeltaTime);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real (unscaled) time have passed; game time
    /// stands still meanwhile when the time scale is 0.</summary>
    public void RunSeconds(float seconds) => Step(FramesFor(seconds));

    /// <summary>Steps until the condition holds (checked before each frame, with this host current) or
    /// <paramref name="maxSeconds"/> of real time have passed; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = FramesFor(maxSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (With(condition)) return true;
            Game.Step(GameHost.FixedDeltaTime);
        }
        return With(condition);
    }

    private static int FramesFor(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds / GameHost.FixedDeltaTime - 1e-4f));

    // ---- pointer ----

    /// <summary>Where the pointer is now, in screen pixels from the top-left.</summary>
    public Vector2 PointerPosition => pointer;

    /// <summary>Presses the primary pointer at a screen point and runs the frame that sees it go down.</summary>
    public void PointerDown(Vector2 screen)
    {
        pointer = screen;
        Game.Input.SetPointer(screen, true);
        Step();
    }

    /// <summary>Keeps the pointer pressed (moving it to <paramref name="screen"/>, which drags sliders) for some frames.</summary>
    public void PointerHeld(Vector2 screen, int frames = 1)
    {
        pointer = screen;
        Game.Input.SetPointer(screen, true);
        Step(frames);
    }

    /// <summary>Releases the pointer at a screen point and runs the frame that sees it go up (clicks happen here).</summary>
    public void PointerUp(Vector2 screen)
    {
        pointer = screen;
        Game.Input.SetPointer(screen, false);
        Step();
    }

    /// <summary>Moves the pointer without pressing it (hover), for the next frame.</summary>
    public void MovePointer(Vector2 screen)
    {
        pointer = screen;
        Game.Input.SetPointerPosition(screen);
    }

    /// <summary>A short tap: down for one frame, released the next (well under the long-press threshold).</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp(screen);
    }

    /// <summary>Presses, holds for <paramref name="seconds"/> of real time, then releases at the same point.</summary>
    public void LongPress(Vector2 screen, float seconds)
    {
        PointerDown(screen);
        PointerHeld(screen, Math.Max(0, FramesFor(seconds) - 1));
        PointerUp(screen);
    }

    /// <summary>Taps the screen point where a world position appears through the main camera.</summary>
    public void TapWorld(Vector3 world) => Tap(ScreenPointOf(world));

    /// <summary>Taps the centre of a UI element (by path from a scene root). The tap goes through the UI ray cast
    /// like a real one, so an element covered by another is not reached.</summary>
    public void TapUI(string path) => Tap(ScreenPointOfUI(path));

    /// <summary>The screen pixel where a world point appears through the main camera.</summary>
    public Vector2 ScreenPointOf(Vector3 world) => With(() =>
    {
        Camera cam = Camera.main ?? throw new InvalidOperationException($"Scene '{ActiveScene.name}' has no active camera.");
        Vector3 s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0) throw new InvalidOperationException($"{world} is behind the main camera.");
        var p = new Vector2(s.X, s.Y);
        if (!cam.pixelRect.Contains(p)) throw new InvalidOperationException($"{world} is outside the main camera's view (at {p}).");
        return p;
    });

    /// <summary>The screen pixel at the centre of a UI element, which must be active.</summary>
    public Vector2 ScreenPointOfUI(string path) => With(() =>
    {
        GameObject o = Find(path);
        if (!o.activeInHierarchy) throw new InvalidOperationException($"UI element '{path}' is not active.");
        UI.RectTransform rt = o.GetComponent<UI.RectTransform>() ?? throw new InvalidOperationException($"'{path}' is not a UI element (no RectTransform).");
        return rt.ScreenRect.center;
    });

    // ---- keys ----

    /// <summary>Presses and releases a key between two frames, and runs the frame that sees it.</summary>
    public void PressKey(Key key)
    {
        Game.Input.PressKey(key);
        Step();
    }

    /// <summary>Holds or releases a key from the next frame on.</summary>
    public void HoldKey(Key key, bool held) => Game.Input.SetKey(key, held);

    // ---- looking at the scene ----

    /// <summary>An object by slash path from a scene root ("Canvas/HUD/Menu Button"), active or not.</summary>
    public GameObject Find(string path) =>
        World.FindByPath(path) ?? throw new InvalidOperationException($"No object at '{path}' in scene '{ActiveScene.name}'.");

    /// <summary>The first component of a type on the object at a path.</summary>
    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}.");

    /// <summary>Every component of a type on active objects of the scene.</summary>
    public T[] FindAll<T>() where T : class => World.FindAllOfType<T>();

    /// <summary>The first active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag) => World.FindWithTag(tag);

    /// <summary>Runs code with this host current (for singletons, <c>Time</c>, <c>Camera.main</c> and other ambient reads).</summary>
    public T With<T>(Func<T> read)
    {
        using (Host.Use(Game)) return read();
    }

    public void With(Action act)
    {
        using (Host.Use(Game)) act();
    }

    public void Dispose()
    {
        Game.Dispose();
        if (TempData is not null && Directory.Exists(TempData))
        {
            try { Directory.Delete(TempData, true); } catch (IOException) { }
        }
    }
}
