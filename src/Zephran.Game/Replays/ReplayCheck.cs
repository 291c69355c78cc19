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
    /// <summary>Exit codes of a check: the run came out as recorded, it came out differently, or the file was refused.</summary>
    public const int Same = 0, Differs = 1, Refused = 2;

    /// <summary>
    /// The whole check of a file, as <c>--headless --replay</c> makes it: read (every field checked), matched
    /// against this game's version and content, played, compared. <paramref name="lines"/> receives the comparison
    /// and the result line, <paramref name="refusal"/> the one line of a refused file (naming it and what is wrong).
    /// </summary>
    public static int CheckFile(string path, ISceneSource scenes, string contentHash, Action<string> lines, Action<string> refusal, Action<LogEntry>? log = null)
    {
        Replay? replay = Open(path, scenes, contentHash, out string? why);
        if (replay is null)
        {
            refusal($"this replay cannot be played: {why}.");
            return Refused;
        }
        ReplayCheckResult check = Run(replay!, scenes, log);
        lines($"replay: \"{replay!.Scene}\" {check.Outcome}, {replay.FrameCount} frames, state {check.StateHash} " +
              (check.Same ? "(the same as recorded)" : $"(recorded: {replay.Outcome}, state {replay.FinalStateHash}: the run came out differently)"));
        // Like every headless run, it ends with the result line scripts read.
        lines(check.ResultLine);
        return check.Same ? Same : Differs;
    }

    /// <summary>Reads a replay this game can play faithfully, or says why not (naming the file and, for a malformed
    /// one, the field); watching and checking open files the same way.</summary>
    public static Replay? Open(string path, ISceneSource scenes, string contentHash, out string? why)
    {
        Replay? replay = ReplayFile.Read(path, out string problem);
        why = replay is null ? problem : GameReplays.Mismatch(replay, contentHash, scenes) is string m ? $"{path}: {m}" : null;
        return why is null ? replay : null;
    }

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
