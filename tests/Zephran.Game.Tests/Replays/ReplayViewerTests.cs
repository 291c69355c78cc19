/*
 * Drives a ReplayViewer by hand: posts key events to its queue, calls Follow once for each drawn
 * frame, and checks speed, pause, end and restart. One short run is recorded when the class is
 * first used and shared by the tests, while each viewer gets fresh games from FreshGame.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Replays;
using Zephran.Game.Autoplay;
using Zephran.Game.Replays;

namespace Zephran.Game.Tests.Replays;

/// <summary>Watching a replay: the watcher's keys are taken as events, so every quick tap counts, and the run ends
/// on its outcome with a way to watch it again from a fresh start or to leave.</summary>
public class ReplayViewerTests
{
    private static Replay Recorded()
    {
        using var h = new HeadlessHost(GameContent.Open(), new GameHostOptions { PersistPreferences = false, Unattended = false, ScreenWidth = 1280, ScreenHeight = 800 });
        ReplayRecorder recorder = GameReplays.Record(h.Game, "test-content");
        h.LoadScene("02 Level_01");
        var run = new PilotedRun(h.Game, Pilot.Create(PilotKind.Expert));
        // Stops after 240 frames, about four seconds of play, and Finish then writes the file that
        // is read back below.
        for (int f = 0; f < 240; f++) run.Step();
        h.With(recorder.Finish);
        return ReplayFile.Read(recorder.LastWritten!, out _)!;
    }

    private static readonly Replay Run = Recorded();

    /// <summary>
    /// Options come from the replay, and a new Guid gives each game its own data folder, so
    /// viewings share no files.
    /// </summary>
    private static GameHost FreshGame() => new(new ReplayPlayer(Run).HostOptions(GameContent.Open(), Path.Combine(Path.GetTempPath(), "zephran-viewer-" + Guid.NewGuid().ToString("N"))));

    private static void Taps(ReplayViewer v, params Key[] keys)
    {
        // All of them between two drawn frames, as a quick hand on a slow frame gives them.
        foreach (Key k in keys)
        {
            v.Keys.Post(InputEvent.KeyPressed(k));
            v.Keys.Post(InputEvent.KeyReleased(k));
        }
    }

    private static void Frames(ReplayViewer v, int n)
    {
        // Follow returns true while the viewer wants to go on; a false here means it closed early.
        for (int i = 0; i < n; i++) Assert.True(v.Follow(1f / 60f));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(5, 3)]
    [InlineData(6, 1)]
    public void EveryQuickTapOfFStepsTheSpeed(int taps, int speed)
    {
        var v = new ReplayViewer(Run, FreshGame(), FreshGame);
        Taps(v, Enumerable.Repeat(Key.F, taps).ToArray());
        // A tap posts two events, so this allows one frame for each and one to spare. Speeds go
        // round 1, 2, 3: five taps from 1 end on 3, six on 1.
        Frames(v, 2 * taps + 1);
        Assert.Equal(speed, v.Speed);
    }

    [Fact]
    public void APauseAndAResumeTappedTogetherBothHappen()
    {
        var v = new ReplayViewer(Run, FreshGame(), FreshGame);
        Frames(v, 10);
        Taps(v, Key.Space, Key.P);
        Frames(v, 1);
        // One frame takes in the pause but not yet the resume posted behind it.
        Assert.True(v.Paused);
        int at = v.Host.Time.frameCount;
        Frames(v, 5);
        Assert.False(v.Paused);
        Assert.True(v.Host.Time.frameCount > at, "the resumed replay did not go on");
    }

    [Fact]
    public void TheRunEndsOnItsOutcomeAndCanBeWatchedAgainOrLeft()
    {
        var v = new ReplayViewer(Run, FreshGame(), FreshGame, speed: 3);
        for (int i = 0; i < 400 && !v.Ended; i++) Assert.True(v.Follow(1f / 60f));
        Assert.True(v.Ended);
        Assert.True(v.AsRecorded);
        Assert.Contains("REPLAY ended", v.Banner);
        Assert.Contains("R watch again", v.Banner);
        GameHost first = v.Host;
        Frames(v, 30);
        // Thirty more frames after the end leave the game on its last recorded frame.
        Assert.Equal(Run.EndFrame, v.Host.Time.frameCount);

        Taps(v, Key.R);
        Frames(v, 1);
        Assert.NotSame(first, v.Host);
        Assert.Equal(2, v.Viewings);
        Assert.False(v.Ended);
        for (int i = 0; i < 400 && !v.Ended; i++) Assert.True(v.Follow(1f / 60f));
        Assert.True(v.AsRecorded, "the second viewing came out differently");

        Taps(v, Key.Escape);
        // Leaving is told by Follow returning false.
        Assert.False(v.Follow(1f / 60f));
    }
}
