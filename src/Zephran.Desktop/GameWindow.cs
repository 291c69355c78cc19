using Raylib_cs;
using Zephran.Desktop.Audio;
using Zephran.Desktop.Rendering;
using Zephran.Desktop.UI;
using Zephran.Engine;
using Zephran.Engine.Replays;
using Zephran.Game.Replays;

using Zephran.Game.Flow;

namespace Zephran.Desktop;

/// <summary>
/// The real window: reads the mouse and keyboard into the game's input, steps the simulation at a fixed 60 Hz
/// (a slow frame catches up with a few extra steps, never more), draws the scene, the effects and the canvases,
/// writes the screenshots the game or the command line asked for, and waits for the next frame's turn while it
/// keeps reading the window's events (<see cref="FramePacer"/>, <see cref="WindowInput"/>).
/// With <c>--frames</c> the window runs exactly one step per drawn frame, so scripted runs come out the same every time.
/// Around that frame: watching a replay (the recording steps the game), the render benchmark (its own frames) and
/// the profile printed at exit.
/// </summary>
internal sealed class GameWindow
{
    private const int MaxCatchUpSteps = 4;

    private readonly CommandLine options;
    private readonly ISceneSource scenes;
    private readonly string firstScene;

    private readonly string contentHash;
    private readonly ReplayPlayer? replay;
    private readonly ReplayWatch watch;

    private readonly ScreenshotWriter screenshots = new();
    private readonly WindowInput input = new();
    private readonly FramePacer pacer;

    // What the frames work on, set up by Run once the window is open.
    private GameHost host = null!;
    private SceneRenderer sceneRenderer = null!;
    private UIRenderer ui = null!;
    private WindowSettings settings = null!;
    private Zephran.Game.Autoplay.Pilot? pilot;
    private Zephran.Game.Autoplay.RunWatcher? watcher;
    private bool lockstep;
    private int targetFps;
    private int frame;
    private double pending;
    private int exitCode;

    public GameWindow(CommandLine options, ISceneSource scenes, string firstScene, string contentHash, Replay? replay = null)
    {
        this.options = options;
        this.scenes = scenes;
        this.firstScene = firstScene;
        this.contentHash = contentHash;
        if (replay is not null) this.replay = new ReplayPlayer(replay);
        watch = new ReplayWatch(options.ReplaySpeed);
        pacer = new FramePacer(options.Profile);
    }

    public int Run()
    {
        // Scripted runs (--frames, --bench-render) open the same window every time and leave the player's window
        // settings alone.
        bool scripted = options.Frames is not null || options.BenchRender is not null;
        string dataFolder = options.DataDir ?? DataFolder.Default;
        settings = scripted ? new WindowSettings() : WindowSettings.Load(dataFolder, Program.LogLine);
        bool vsync = settings.Vsync && !options.NoVsync;
        (int width, int height) = options.Size ?? (replay is not null ? (replay.Replay.ScreenWidth, replay.Replay.ScreenHeight) :
            scripted ? (1280, 800) : (settings.Width, settings.Height));
        (width, height) = WindowSettings.Clamp(width, height, DisplayCheck.ScreenSize());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool msaa = Environment.GetEnvironmentVariable("ZEPHRAN_MSAA") == "1";
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0) | (!scripted && vsync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(width, height, "Zephran");
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Zephran: could not open a window (is a display available?).");
            return 1;
        }
        string? renderer = GlRenderer.Name();
        softwareRenderer = NativeHeap.IsSoftwareRenderer(renderer);
        NativeHeap.KeepFreedMemoryForSoftwareRendering(renderer, m => Program.Log(new LogEntry(LogLevel.Info, m)));
        // Escape is the game's back key; it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 320);
        if (!NativeInputEvents.TryInstall(out string why))
            Program.LogLine($"Input is polled between frames ({why}); a press and release that reach the window together may be missed.");
        lockstep = scripted;
        if (!scripted && replay is null) RestorePlace(settings);
        // The window keeps its own pace (raylib's waits would sleep through the window's events). With vsync the
        // display may hold each frame for its refresh too; without it frames are drawn as fast as they can be.
        targetFps = lockstep ? 0 : vsync ? 60 : 0;
        Raylib.SetTargetFPS(0);
        pacer.Fps = targetFps;

        var audio = new RaylibAudioOutput(Program.LogLine);
        // A replay plays in a throwaway data folder: watching a won run must not unlock levels or change settings.
        string? scratch = replay is null ? null : Directory.CreateTempSubdirectory("zephran-replay-").FullName;
        GameHostOptions hostOptions = replay?.HostOptions(scenes, scratch!) ?? new GameHostOptions
        {
            Scenes = scenes,
            DataPath = options.DataDir,
            DeveloperMode = options.DeveloperMode(Environment.GetEnvironmentVariable("ZEPHRAN_DEV")),
            AudioOutput = audio,
            LogSink = Program.Log,
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
            Seed = options.Seed ?? new GameHostOptions().Seed,
            // The render benchmark draws the level as it is played, without the opening panel that pauses it.
            Unattended = options.BenchRender is not null ? true : null,
        };
        hostOptions.AudioOutput = audio;
        hostOptions.LogSink = Program.Log;
        host = new GameHost(hostOptions);
        ReplayRecorder? recorder = replay is null ? GameReplays.Record(host, contentHash) : null;
        // A pilot at the controls takes the pointer; the keys stay with the person watching.
        pilot = Zephran.Game.Autoplay.Pilot.Create(options.Pilot, options.Reaction, options.Seed ?? 0);
        // With a pilot the window also says at exit how the run stands, as a headless run does.
        watcher = pilot is null ? null : new Zephran.Game.Autoplay.RunWatcher();
        var batch = new DrawBatch();
        sceneRenderer = new SceneRenderer();
        // ZEPHRAN_UI_CACHE=0 draws the interface straight every frame, to compare pictures with and without its cache.
        ui = new UIRenderer(Program.LogLine, batch, cached: !msaa && Environment.GetEnvironmentVariable("ZEPHRAN_UI_CACHE") != "0");
        try
        {
            if (replay is null)
            {
                UpdateScreen(host);
                host.LoadFirstScene(firstScene);
            }
            else watch.Begin(host, replay.Replay, () => new GameHost(hostOptions));
            if (options.BenchRender is float benchSeconds) return RenderBench.Run(host, scenes, benchSeconds, options.Screenshot, BenchFrame, sceneRenderer, ui);
            if (replay is null) StartWarmUp();
            if (options.AudioCheck) AudioCheck.Start(host);
            host.DebugDraw.Enabled = options.DebugOverlay;
            // Ctrl+C or a polite kill closes the game the same way the window's close button does.
            bool interrupted = false;
            void Interrupt(System.Runtime.InteropServices.PosixSignalContext ctx)
            {
                ctx.Cancel = true;
                interrupted = true;
            }
            using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Interrupt);
            using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Interrupt);
            while (!Raylib.WindowShouldClose() && !host.QuitRequested && !interrupted)
                if (!(replay is null ? Frame() : WatchFrame())) break;
        }
        finally
        {
            if (watcher is not null) Console.Out.WriteLine(watcher.Result(host).ResultLine());
            if (options.Profile) PrintProfile();
            if (options.AudioCheck)
                Console.Out.WriteLine($"audio: {(audio.IsAvailable ? "device ready" : "silent")}, {audio.PlayedCount} voices played, {host.Audio.History.Count} started");
            if (recorder is not null)
                using (Host.Use(host)) recorder.Finish();
            if (!scripted && replay is null) settings.Save(dataFolder, Program.LogLine);
            warmUp?.Dispose();
            // GPU resources and the audio device go before the window that owns the context.
            ui.Dispose();
            sceneRenderer.Dispose();
            host.Dispose();
            batch.Dispose();
            Raylib.CloseWindow();
            if (scratch is not null) ReplayWatch.RemoveScratch(scratch);
        }
        return exitCode;
    }

    private LevelWarmUp? warmUp;

    /// <summary>From the title, the level select or the credits, the first level is played unseen on another core
    /// (see <see cref="LevelWarmUp"/>) so the level the player starts meets its code already compiled.</summary>
    private void StartWarmUp()
    {
        if (scenes is not Zephran.Engine.Content.ContentLibrary content || host.Scenes.Active.buildIndex is < 0 or >= LevelManager.FirstLevelBuildIndex) return;
        if (LevelWarmUp.FirstLevel(content.SceneNames) is not string level) return;
        warmUp = new LevelWarmUp(content.Root, level, Program.LogLine, content);
        warmUp.Start();
    }

    /// <summary>One frame of play: the window's events, the game's steps, the drawing, then the wait for the next
    /// frame's turn. False once the last frame asked for is drawn.</summary>
    private bool Frame()
    {
        float elapsed = Raylib.GetFrameTime();
        // Events: what the window took since the last frame, and what the command line scripts.
        IReadOnlyList<InputEvent> events = input.TakeFrame();
        UpdateScreen(host);
        if (!lockstep) FollowAttention(host, targetFps, settings);
        ReadInput(events, pointerFree: pilot is null || !pilot.HasPointer);
        foreach ((string path, int shotFrame, int scale) in options.GameShots)
            if (shotFrame == frame) host.RequestScreenshot(path, scale);
        // Steps, then the drawing.
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Step(elapsed);
        // The player's level has begun: the warm-up has had its chance and must not take a core from it.
        if (warmUp is not null && host.Scenes.Active.buildIndex >= LevelManager.FirstLevelBuildIndex) warmUp.Stop();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        frame++;
        bool last = options.Frames is int n && frame >= n;
        if (!DrawFrame(host, sceneRenderer, ui, lockstep ? GameHost.FixedDeltaTime : elapsed, last ? options.Screenshot : null))
            exitCode = 1;
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (frame > 10)
        {
            stepTicks += t1 - t0;
            drawTicks += t2 - t1;
            measured++;
        }
        if (last) return false;
        // The pace: wait for the next frame's turn, reading the window all the while.
        pacer.Wait(input);
        return true;
    }

    /// <summary>One frame of a replay being watched: the recording steps the game, the window's keys only steer the
    /// playback. False when the watcher leaves or the last frame asked for is drawn.</summary>
    private bool WatchFrame()
    {
        float elapsed = Raylib.GetFrameTime();
        IReadOnlyList<InputEvent> keys = input.TakeFrame();
        if (!watch.Follow(ref host, lockstep ? GameHost.FixedDeltaTime : elapsed, keys)) return false;
        frame++;
        bool end = options.Frames is int m && frame >= m;
        if (!DrawFrame(host, sceneRenderer, ui, elapsed, end ? options.Screenshot : null)) exitCode = 1;
        if (end) return false;
        pacer.Wait(input);
        return true;
    }

    /// <summary>The game's steps for one drawn frame: exactly one in lockstep, else as many fixed steps as the time
    /// that passed holds.</summary>
    private void Step(float elapsed)
    {
        if (lockstep)
        {
            StepOnce();
            return;
        }
        pending += Math.Min(elapsed, 0.25f);
        int steps = 0;
        while (pending >= GameHost.FixedDeltaTime && steps < MaxCatchUpSteps)
        {
            StepOnce();
            pending -= GameHost.FixedDeltaTime;
            steps++;
        }
        // Too far behind: drop the rest rather than spiral.
        if (steps == MaxCatchUpSteps) pending = 0;
    }

    private void StepOnce()
    {
        pilot?.BeforeStep(host);
        host.Step(GameHost.FixedDeltaTime);
        watcher?.AfterStep(host);
        WindowKeys(host);
    }

    /// <summary>The render benchmark's frame: one step and one drawing, timed by pass.</summary>
    private PassTimes? BenchFrame(bool fenced, string? shot)
    {
        benching = true;
        UpdateScreen(host);
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        host.Step(GameHost.FixedDeltaTime);
        long step = System.Diagnostics.Stopwatch.GetTimestamp() - t;
        fencePasses = fenced;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (!DrawFrame(host, sceneRenderer, ui, GameHost.FixedDeltaTime, shot)) return null;
        PassTimes p = lastPasses;
        p.Step = step;
        p.DrawBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return p;
    }

    private void PrintProfile()
    {
        if (measured > 0)
        {
            double f = 1000.0 / System.Diagnostics.Stopwatch.Frequency / measured;
            Console.Out.WriteLine($"profile: {measured} frames, step {stepTicks * f:0.00} ms, draw {drawTicks * f:0.00} ms " +
                $"(3D {sceneRenderer.DrawTicks * f:0.00}: board {sceneRenderer.StaticTicks * f:0.00}, models {sceneRenderer.DynamicTicks * f:0.00}, effects {sceneRenderer.EffectTicks * f:0.00}; UI {ui.DrawTicks * f:0.00}), static batch rebuilt {sceneRenderer.StaticBatchRebuilds} times ({sceneRenderer.StaticVertices} vertices, {sceneRenderer.StaticTrianglesLeftOut} triangles its cameras see from behind left out), " +
                $"{sceneRenderer.StaticCount} static and {sceneRenderer.DynamicCount} moving models");
        }
        if (pacer.ProfileLine() is string pacing) Console.Out.WriteLine(pacing);
        (long copied, long partly, long wholly) = ui.CacheUse;
        Console.Out.WriteLine($"interface: {copied} frames copied from its picture, {partly} redrew part of it, {wholly} all of it; the last {ui.LastFrame}");
    }

    private static void UpdateScreen(GameHost host)
    {
        host.Screen.width = Math.Max(1, Raylib.GetScreenWidth());
        host.Screen.height = Math.Max(1, Raylib.GetScreenHeight());
    }

    private long stepTicks, drawTicks;
    private int measured;

    /// <summary>Puts the window's events of this frame into the game's input, with the command line's scripted
    /// clicks, resting pointer and keys.</summary>
    /// <param name="pointerFree">False while a pilot has the pointer: the mouse is not read, the keys still are.</param>
    private void ReadInput(IReadOnlyList<InputEvent> events, bool pointerFree)
    {
        InputState state = host.Input;
        ScriptedClick? scripted = null;
        foreach (ScriptedClick c in options.Clicks)
            if (c.Covers(frame)) scripted = c;
        Vector2? resting = null;
        int restFrame = -1;
        foreach (ScriptedClick r in options.Rests)
            if (frame >= r.Frame && r.Frame > restFrame) (resting, restFrame) = (r.Position, r.Frame);
        bool mouse = pointerFree && scripted is null;
        for (int i = 0; i < events.Count; i++)
        {
            InputEvent e = events[i];
            bool pointerEvent = e.Kind is InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.PointerMove;
            // A resting pointer stays put; the button still counts.
            if (pointerEvent && (!mouse || (resting is not null && e.Kind == InputEventKind.PointerMove))) continue;
            state.Post(e);
        }
        if (scripted is ScriptedClick click) state.SetPointer(click.Position, click.IsDownAt(frame));
        else if (pointerFree && resting is Vector2 rest) state.SetPointerPosition(rest);
        GamepadInput.Poll(state);
        foreach ((Key key, int keyFrame) in options.Keys)
            if (keyFrame == frame) state.PressKey(key);
    }

    private bool muted;
    private bool attentive = true;

    /// <summary>The window's own keys, seen in the frame that took them.</summary>
    private void WindowKeys(GameHost host)
    {
        InputState input = host.Input;
        if (input.GetKeyDown(Key.F3)) host.DebugDraw.Enabled = !host.DebugDraw.Enabled;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter))) Raylib.ToggleBorderlessWindowed();
        if (input.GetKeyDown(Key.M))
        {
            muted = !muted;
            if (Raylib.IsAudioDeviceReady()) ApplyVolume();
        }
    }

    private void ApplyVolume() => Raylib.SetMasterVolume(muted || !attentive ? 0f : 1f);

    /// <summary>Focus lost or minimised: the game is told (a level pauses itself), the sound goes quiet and the
    /// frame rate drops so a window in the background costs next to nothing; all of it comes back with the focus.
    /// Also notes where the window stands, to open there next time.</summary>
    private void FollowAttention(GameHost host, int targetFps, WindowSettings settings)
    {
        bool minimised = Raylib.IsWindowMinimized();
        bool now = Raylib.IsWindowFocused() && !minimised;
        host.Screen.hasFocus = now;
        if (now != attentive)
        {
            attentive = now;
            if (Raylib.IsAudioDeviceReady()) ApplyVolume();
            pacer.Fps = now ? targetFps : 10;
        }
        settings.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!settings.Fullscreen && !minimised && !Raylib.IsWindowMaximized())
        {
            Vector2 at = Raylib.GetWindowPosition();
            (settings.X, settings.Y) = ((int)at.X, (int)at.Y);
            (settings.Width, settings.Height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>Puts the window where it was last time, if that place is still on a monitor, and back in
    /// fullscreen if it was.</summary>
    private static void RestorePlace(WindowSettings settings)
    {
        if (settings.X is int x && settings.Y is int y)
        {
            var monitors = new List<(int, int, int, int)>();
            for (int m = 0; m < Raylib.GetMonitorCount(); m++)
            {
                Vector2 p = Raylib.GetMonitorPosition(m);
                monitors.Add(((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)));
            }
            if (WindowSettings.IsOnAMonitor(x, y, settings.Width, monitors)) Raylib.SetWindowPosition(x, y);
        }
        if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    private const string MutedNote = "sound off (M)";

    // The render benchmark's split of the last frame, and whether to wait for the GPU between passes.
    private PassTimes lastPasses;
    private bool fencePasses;
    // The benchmark times the passes alone and reads no input.
    private bool benching;
    private bool softwareRenderer;

    /// <summary>Draws one frame; false when a screenshot asked for by the command line could not be written.</summary>
    private bool DrawFrame(GameHost host, SceneRenderer scene, UIRenderer ui, float frameTime, string? finalShot)
    {
        bool ok = true;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        long t1, t2;
        using (Host.Use(host))
        {
            scene.Draw(host, new Raylib_cs.Color(12, 14, 20, 255));
            if (fencePasses) GpuFence.Wait();
            if (!benching) input.PollBetweenPasses();
            t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            ui.Draw(host, frameTime);
            if (fencePasses) GpuFence.Wait();
            t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        if (muted)
        {
            // Bottom centre: the corners hold the pickup buttons and the version line, and the debug overlay's line
            // takes the bottom left.
            float w = Raylib.MeasureTextEx(ui.Fonts.Regular, MutedNote, 16, 0).X;
            Raylib.DrawTextEx(ui.Fonts.Regular, MutedNote, new Vector2((Raylib.GetScreenWidth() - w) / 2, Raylib.GetScreenHeight() - 22), 16, 0, new Raylib_cs.Color(255, 255, 255, 190));
        }
        if (replay is not null) watch.DrawBanner(ui.Fonts.Bold);
        if (host.DebugDraw.Enabled)
            Raylib.DrawTextEx(ui.Fonts.Regular, $"debug overlay (F3)  {Raylib.GetFPS()} fps", new Vector2(8, Raylib.GetScreenHeight() - 22), 16, 0, new Raylib_cs.Color(255, 255, 255, 200));
        screenshots.WriteRequested(host);
        screenshots.DrawNotice(ui.Fonts.Regular);
        if (finalShot is not null && ScreenshotWriter.Capture(finalShot, 1) is string failed)
        {
            Console.Error.WriteLine($"Zephran: could not write the screenshot '{finalShot}' ({failed}).");
            ok = false;
        }
        if (!benching)
        {
            input.PollBetweenPasses();
            // On a software rasteriser the swap would wait for the picture without a poll; wait for it here instead.
            if (softwareRenderer) RasterFence.WaitPolling(input);
        }
        Raylib.EndDrawing();
        host.AfterDraw();
        lastPasses = new PassTimes { World = t1 - t0, Interface = t2 - t1, Present = System.Diagnostics.Stopwatch.GetTimestamp() - t2 };
        return ok;
    }
}
