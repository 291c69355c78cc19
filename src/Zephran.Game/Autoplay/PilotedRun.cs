using Zephran.Engine.Hosting;

namespace Zephran.Game.Autoplay;

/// <summary>
/// One host stepped with a pilot at the controls (or none) and a watcher keeping the tally. The headless command
/// line, the balance report and the tests all step through here, so they play the same game the window does.
/// </summary>
public sealed class PilotedRun
{
    public PilotedRun(GameHost host, Pilot? pilot)
    {
        Host = host;
        Pilot = pilot;
    }

    public GameHost Host { get; }
    public Pilot? Pilot { get; }
    public RunWatcher Watcher { get; } = new();

    /// <summary>Steps taken so far.</summary>
    public int Frames { get; private set; }

    /// <summary>One fixed step: the pilot's pointer, the frame, then the watcher's look.</summary>
    public void Step()
    {
        Pilot?.BeforeStep(Host);
        Host.Step(GameHost.FixedDeltaTime);
        Watcher.AfterStep(Host);
        Frames++;
    }

    /// <summary>Steps until the level is won or lost, the game asks to quit, or <paramref name="maxFrames"/> have run.</summary>
    public RunResult PlayOut(int maxFrames)
    {
        while (Frames < maxFrames && Watcher.Outcome == RunOutcome.Running && !Host.QuitRequested) Step();
        return Result();
    }

    public RunResult Result() => Watcher.Result(Host);

    /// <summary>The pilot's own reaction time in seconds (0 for those that do not react to anything).</summary>
    public static float ReactionOf(PilotKind pilot) => pilot switch
    {
        PilotKind.Expert => PilotStyle.Expert.Reaction,
        PilotKind.Casual => PilotStyle.Casual.Reaction,
        _ => 0f,
    };

    /// <summary>Plays one level from its start in a fresh headless host of its own (so runs on several threads keep
    /// apart), at the fixed step and as fast as the machine allows.</summary>
    public static RunResult Play(ISceneSource scenes, string scene, PilotKind pilot, RunSettings settings)
    {
        using HeadlessHost headless = HostFor(scenes, settings);
        return Begin(headless, scene, pilot, settings).PlayOut(settings.MaxFrames);
    }

    /// <summary>A fresh headless host set up for a piloted run: preferences in memory, the level-start panel left
    /// for the pilot to close, the settings' seed and screen.</summary>
    public static HeadlessHost HostFor(ISceneSource scenes, RunSettings settings) =>
        new(scenes, new GameHostOptions
        {
            PersistPreferences = false,
            // The pilots close the level-start panel themselves, as a player must.
            Unattended = false,
            CollectAfterLoad = false,
            Seed = settings.Seed,
            ScreenWidth = settings.ScreenWidth,
            ScreenHeight = settings.ScreenHeight,
        });

    /// <summary>Loads the level into <paramref name="headless"/> and seats the pilot; the caller steps the run.</summary>
    public static PilotedRun Begin(HeadlessHost headless, string scene, PilotKind pilot, RunSettings settings)
    {
        if (settings.Difficulty is float d) headless.Game.Preferences.SetFloat(Flow.PreferencesManager.DIFFICULTY_KEY, d);
        headless.LoadScene(scene);
        return new PilotedRun(headless.Game, Pilot.Create(pilot, ReactionOf(pilot) + settings.ExtraReaction, settings.Seed));
    }
}
