using Zephran.Engine.Audio;
using Zephran.Engine.Replays;
using Zephran.Game.Autoplay;

namespace Zephran.Game.Replays;

/// <summary>How a checked replay came out: its outcome and final state as played now, whether both are the ones it
/// recorded, and the result line a headless run ends with.</summary>
public sealed record ReplayCheckResult(string Outcome, string StateHash, bool Same, string ResultLine);

/// <summary>
/// Checks a replay: plays it in a fresh game at the fastest step, in a scratch data folder (a replayed victory
/// unlocks nothing), and compares the outcome and the final state with the recorded ones. The command line's
/// <c>--headless --replay</c>, the tests and the reliability tools share it, so they check the same thing.
/// </summary>
public static class ReplayCheck
{
    public static ReplayCheckResult Run(Replay replay, ISceneSource scenes, Action<LogEntry>? log = null)
    {
        string scratch = Directory.CreateTempSubdirectory("zephran-replay-").FullName;
        try
        {
            var player = new ReplayPlayer(replay);
            GameHostOptions o = player.HostOptions(scenes, scratch);
            o.AudioOutput = new NullAudioOutput();
            // What the game says of itself while it replays ("Replay saved to …" a scratch folder) would only mislead;
            // warnings and errors still count.
            o.LogSink = log is null ? null : e => { if (e.Level != LogLevel.Info) log(e); };
            using var host = new GameHost(o);
            var watcher = new RunWatcher();
            player.Begin(host);
            while (!player.Done(host))
            {
                player.BeforeStep(host);
                host.Step(GameHost.FixedDeltaTime);
                host.AfterDraw();
                watcher.AfterStep(host);
            }
            string hash;
            using (Host.Use(host)) hash = StateHash.Compute(host);
            string outcome = watcher.Outcome.ToString().ToLowerInvariant();
            return new ReplayCheckResult(outcome, hash, hash == replay.FinalStateHash && outcome == replay.Outcome, watcher.Result(host).ResultLine());
        }
        finally
        {
            RemoveScratch(scratch);
        }
    }

    /// <summary>Removes a scratch folder a replay played in; one left behind in the temporary folder harms nothing.</summary>
    public static void RemoveScratch(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the system's clean-up of the temporary folder.
        }
    }
}
