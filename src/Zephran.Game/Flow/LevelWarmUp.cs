using Zephran.Engine;
using Zephran.Engine.Content;
using Zephran.Engine.Hosting;

namespace Zephran.Game.Flow;

/// <summary>
/// Plays the first level for some seconds, unseen, on a thread of its own while the player is still on the title
/// screen. The runtime compiles a method again into its fastest form only after it has run a while, and a level's
/// first seconds otherwise meet that work: the first spawns, paths and shots cost a frame over budget here and
/// there some five seconds in. After the warm-up those methods are in their final form before the player's level
/// starts. It changes nothing the player keeps: its own content library (so no template the player's level uses is
/// shared), a throwaway data folder, no sound, its own random numbers; it only spends a core while the title is up,
/// and steps aside once the player's level begins.
/// </summary>
public sealed class LevelWarmUp : IDisposable
{
    /// <summary>At most a minute of play: the first waves have spawned and walked by then.</summary>
    public const int Frames = 3600;

    /// <summary>How long by the clock it plays. The runtime starts counting calls for its faster form only once no
    /// new method has been compiled for a tenth of a second, so the same frames played in a burst (600 take
    /// about 0.1 s) would end before the counting began; spread over two seconds, the counted calls come after it.</summary>
    public static readonly TimeSpan WallTime = TimeSpan.FromSeconds(2);

    private readonly string contentRoot;
    private readonly string scene;
    private readonly ContentLibrary? playersContent;
    private readonly Action<string>? log;
    private readonly Thread thread;
    private readonly ManualResetEventSlim done = new(false);
    private volatile bool stop;

    /// <param name="contentRoot">The content folder the game plays from.</param>
    /// <param name="scene">The level to play.</param>
    /// <param name="log">Told, in one line, if the warm-up could not run (it is then simply skipped).</param>
    /// <param name="playersContent">The player's own library, if its levels are to be planned first: reading and
    /// checking a level's files is most of its load, and a plan is made once per library however it is asked for,
    /// so the level the player then picks is only built. Planning touches no template a running scene uses.</param>
    public LevelWarmUp(string contentRoot, string scene, Action<string>? log = null, ContentLibrary? playersContent = null)
    {
        this.contentRoot = contentRoot;
        this.scene = scene;
        this.log = log;
        this.playersContent = playersContent;
        thread = new Thread(Run) { IsBackground = true, Name = "level warm-up", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>The level a player most likely starts first: the first of the scene list's levels.</summary>
    public static string? FirstLevel(IReadOnlyList<string> sceneNames) =>
        sceneNames.Count > LevelManager.FirstLevelBuildIndex ? sceneNames[LevelManager.FirstLevelBuildIndex] : null;

    /// <summary>Frames played so far.</summary>
    public int Played { get; private set; }

    public void Start() => thread.Start();

    /// <summary>Waits until the warm-up has played its frames or stopped; false if the time ran out first.</summary>
    public bool Wait(TimeSpan timeout) => done.Wait(timeout);

    /// <summary>Asks it to stop after the frame it is playing.</summary>
    public void Stop() => stop = true;

    private void Run()
    {
        try
        {
            PlanLevels();
            ContentLibrary content = GameContent.Open(contentRoot);
            using var host = new HeadlessHost(content, new GameHostOptions { PersistPreferences = false, LogSink = static _ => { } });
            if (stop) return;
            host.LoadScene(scene);
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames && !stop && System.Diagnostics.Stopwatch.GetElapsedTime(start) < WallTime; i++)
            {
                host.Step();
                Played++;
                // A frame takes a fraction of a millisecond: the pause spreads the frames over the clock and leaves
                // the core to the title most of the time.
                Thread.Sleep(1);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log?.Invoke($"The level warm-up stopped ({e.GetType().Name}: {e.Message}); the first level's first seconds may stutter.");
        }
        finally
        {
            done.Set();
        }
    }

    private void PlanLevels()
    {
        if (playersContent is null) return;
        IReadOnlyList<string> names = playersContent.SceneNames;
        for (int i = LevelManager.FirstLevelBuildIndex; i < names.Count && !stop; i++)
        {
            try
            {
                playersContent.CheckScene(names[i]);
            }
            catch (ContentException)
            {
                // Left for the level's own load to report, where the player meets it; planning ahead only saves time.
            }
        }
    }

    public void Dispose()
    {
        Stop();
        // A frame still being played when the window closes is left to the process's end (the thread is a
        // background one); its signal then stays undisposed.
        if (thread.ThreadState != ThreadState.Unstarted && !thread.Join(TimeSpan.FromSeconds(2))) return;
        done.Dispose();
    }
}
