using Zephran.Engine.Hosting;
using Zephran.Engine.Replays;

namespace Zephran.Engine.Tests;

/// <summary>The recorder and the reader agree on the frames a replay may ask for: a run left alone past the longest
/// a level can run ends its recording there, and the file it leaves is one the reader accepts.</summary>
public class ReplayBoundTests
{
    [Fact]
    public void ARunLeftAloneEndsItsRecordingWhereTheReaderStillAcceptsIt()
    {
        var scenes = new InlineSceneSource().Add("Level", () => new[] { TestScene.Object("Board") });
        using var h = new HeadlessHost(scenes);
        var recorder = new ReplayRecorder(h.Game, new ReplayRecorderOptions
        {
            IsLevel = static (_, _) => true,
            Folder = Path.Combine(h.Game.DataPath, "Replays"),
        });
        h.LoadScene("Level");
        h.Step(30);
        h.Tap(new System.Numerics.Vector2(100, 100));
        h.Step(2 + Replay.LongestLevelFrames + 500);

        Assert.Null(recorder.Current);
        Replay? r = ReplayFile.Read(recorder.LastWritten!, out string problem);
        Assert.True(r is not null, problem);
        int lastEvent = r!.Events[^1].Frame;
        Assert.Equal(lastEvent + Replay.LongestLevelFrames, r.EndFrame);
        Assert.Contains(h.Game.Log.Entries, e => e.Message.Contains("nothing was done for longer than a level lasts", StringComparison.Ordinal));
    }
}
