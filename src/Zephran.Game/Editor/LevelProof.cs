using Zephran.Engine.Content;
using Zephran.Engine.Hosting;
using Zephran.Game.Autoplay;

namespace Zephran.Game.Editor;

/// <summary>
/// "Prove it": the level played headless from its start by the expert pilot and by the idle player, each on a
/// thread of its own, as fast as the machine steps it, while the window goes on drawing. A level the idle player
/// wins asks nothing of the player; one the expert loses is too hard to share.
/// </summary>
public sealed class LevelProof
{
    /// <summary>Long enough for the longest level the check lets through and its opening panel.</summary>
    public const int MaxFrames = 8 * 60 * 60;

    private volatile bool cancelled;

    private LevelProof(PilotKind pilot) => Pilot = pilot;

    public PilotKind Pilot { get; }

    /// <summary>Frames stepped so far (written by the run's thread).</summary>
    public int Frames => frames;
    private volatile int frames;

    public bool Done => done;
    private volatile bool done;

    public RunResult? Result { get; private set; }
    public string? Error { get; private set; }

    /// <summary>Seconds of play stepped so far.</summary>
    public float Seconds => frames * GameHost.FixedDeltaTime;

    public void Cancel() => cancelled = true;

    /// <summary>Starts a run of the held scene <paramref name="scene"/> on a worker thread.</summary>
    public static LevelProof Start(ContentLibrary library, string scene, PilotKind pilot, int seed = 12345)
    {
        var proof = new LevelProof(pilot);
        var thread = new Thread(() => proof.Play(library, scene, seed)) { IsBackground = true, Name = $"Prove {pilot}" };
        thread.Start();
        return proof;
    }

    /// <summary>Plays the run on the calling thread (tests, and the worker).</summary>
    public static LevelProof PlayNow(ContentLibrary library, string scene, PilotKind pilot, int seed = 12345)
    {
        var proof = new LevelProof(pilot);
        proof.Play(library, scene, seed);
        return proof;
    }

    private void Play(ContentLibrary library, string scene, int seed)
    {
        try
        {
            var settings = new RunSettings { Seed = seed, MaxFrames = MaxFrames };
            using HeadlessHost headless = PilotedRun.HostFor(library, settings);
            PilotedRun run = PilotedRun.Begin(headless, scene, Pilot, settings);
            while (!cancelled && run.Frames < MaxFrames && run.Watcher.Outcome == RunOutcome.Running && !run.Host.QuitRequested)
            {
                run.Step();
                frames = run.Frames;
            }
            Result = run.Result();
        }
        // The run is on a worker thread, where an exception let through would end the whole game: whatever goes
        // wrong is the run's outcome, shown in the proof panel.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Error = e is ContentException ? e.Message : $"{e.GetType().Name}: {e.Message}";
        }
        finally
        {
            done = true;
        }
    }

    /// <summary>Whether the run came out the way that marks the level: the idle player winning, the expert not.</summary>
    public bool Marks => Result is RunResult r && (Pilot == PilotKind.Idle ? r.Outcome == RunOutcome.Victory : r.Outcome != RunOutcome.Victory);
}
