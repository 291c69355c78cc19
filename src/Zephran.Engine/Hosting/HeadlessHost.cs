using Zephran.Engine.Rendering;

namespace Zephran.Engine.Hosting;

/// <summary>
/// Runs the game without a window, for tests, benchmarks and soak runs: load a scene, step frames at the fixed
/// frame time, press the pointer at screen points, press keys, and look at objects.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(ISceneSource scenes, GameHostOptions? options = null)
    {
        options ??= new GameHostOptions { PersistPreferences = false };
        options.Scenes = scenes;
        if (options.DataPath is null)
        {
            TempData = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zephran-test-" + Guid.NewGuid().ToString("N"));
            options.DataPath = TempData;
        }
        Game = new GameHost(options);
    }

    public GameHost Game { get; }
    private string? TempData { get; }

    public World World => Game.World;
    public Scene ActiveScene => Game.Scenes.Active;

    /// <summary>Loads a scene at once and runs no frame yet.</summary>
    public void LoadScene(string name) => Game.LoadFirstScene(name);

    /// <summary>Steps <paramref name="frames"/> frames at the fixed frame time.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Game.Step(GameHost.FixedDeltaTime);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / GameHost.FixedDeltaTime));

    /// <summary>Steps until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / GameHost.FixedDeltaTime);
        for (int i = 0; i < frames; i++)
        {
            using (Host.Use(Game))
                if (condition()) return true;
            Game.Step(GameHost.FixedDeltaTime);
        }
        using (Host.Use(Game)) return condition();
    }

    public void PointerDown(Vector2 screen)
    {
        Game.Input.SetPointer(screen, true);
        Step();
    }

    public void PointerUp(Vector2 screen)
    {
        Game.Input.SetPointer(screen, false);
        Step();
    }

    /// <summary>A short tap: pointer down for one frame, released the next.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp(screen);
    }

    /// <summary>Taps the screen point where a world position appears through the main camera.</summary>
    public void TapWorld(Vector3 world)
    {
        Vector2 p;
        using (Host.Use(Game))
        {
            Camera cam = Camera.main ?? throw new InvalidOperationException("The scene has no camera.");
            Vector3 s = cam.WorldToScreenPoint(world);
            p = new Vector2(s.X, s.Y);
        }
        Tap(p);
    }

    /// <summary>Taps the centre of a UI element.</summary>
    public void TapUI(string path)
    {
        Vector2 p;
        using (Host.Use(Game))
        {
            GameObject o = Find(path);
            UI.RectTransform rt = o.GetComponent<UI.RectTransform>() ?? throw new InvalidOperationException($"'{path}' is not a UI element.");
            p = rt.ScreenRect.center;
        }
        Tap(p);
    }

    public void PressKey(Key key)
    {
        Game.Input.PressKey(key);
        Step();
    }

    public void HoldKey(Key key, bool held) => Game.Input.SetKey(key, held);

    /// <summary>An object by slash path from a scene root, active or not.</summary>
    public GameObject Find(string path) =>
        World.FindByPath(path) ?? throw new InvalidOperationException($"No object at '{path}' in scene '{ActiveScene.name}'.");

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}.");

    /// <summary>Runs code with this host current (for reading singletons and statics).</summary>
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
