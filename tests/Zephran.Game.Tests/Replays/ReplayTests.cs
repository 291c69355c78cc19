/*
 * Plays recorded sessions back in fresh headless games and compares frame counts, outcomes and
 * state hashes. A play test starts a recording game with RecordingFromTitle, drives it by taps,
 * keys or a pilot, takes the file through Saved and runs it with Replay. The file format tests
 * need no game: they start from the hand-made Sample, turn it to bytes and JSON text with Unpacked
 * and Packed, and check what ReplayFile.Parse accepts or refuses. Sample, Unpacked and Packed also
 * serve ReplayVersionTests, so a change to them reaches that class too.
 */
using System.IO.Compression;
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Replays;
using Zephran.Game.Autoplay;
using Zephran.Game.Flow;
using Zephran.Game.Replays;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Replays;

/// <summary>A run recorded as it is played comes out the same when its events are fed to a fresh game: same
/// frames, same outcome, same final state, down to the last bit of every position and value.</summary>
public class ReplayTests
{
    private const string ContentHash = "test-content";
    /// <summary>
    /// The point on the ground plane that the taps in Pilot and in the every-second test are placed
    /// around.
    /// </summary>
    private static readonly Vector3 ShipAt = new(16.5f, 0f, 9.5282f);

    /// <summary>A recording game that reaches <paramref name="scene"/> from the title screen, as a player does.</summary>
    private static HeadlessHost RecordingFromTitle(string scene, int seed = 4242)
    {
        // The seed and window size are fixed here, so two hosts made with the same seed start
        // alike; TheSameInputGivesTheSameGameEverySecond rests on that.
        var h = new HeadlessHost(GameContent.Open(), new GameHostOptions { PersistPreferences = false, Seed = seed, ScreenWidth = 1280, ScreenHeight = 800 });
        // Recording is switched on before the title loads, so the recorder is already attached
        // when the level under test begins.
        GameReplays.Record(h.Game, ContentHash);
        h.LoadScene("01a Start");
        h.Step(2);
        h.With(() => SceneManager.LoadScene(scene));
        h.Step();
        // The scene is checked only after the Step that follows the request to load it. The host's
        // errors become the failure message, so a load that went wrong shows its cause.
        Assert.True(h.ActiveScene.name == scene, string.Join("\n", h.Errors));
        return h;
    }

    /// <summary>Replays a run in a fresh game and returns it with the final state's hash.</summary>
    private static (HeadlessHost Host, string Hash) Replay(Replay r)
    {
        // Seed 1 differs from the 4242 and the 7 used for recordings, so equal hashes cannot come
        // from two hosts that were merely started alike.
        var h = new HeadlessHost(GameContent.Open(), new GameHostOptions { PersistPreferences = false, Seed = 1 });
        var player = new ReplayPlayer(r);
        player.Begin(h.Game);
        // The host is handed over still open, so the caller can look at its final state and has to
        // dispose it.
        return (h, player.RunToEnd(h.Game));
    }

    private static Replay Saved(HeadlessHost h)
    {
        // The request gives the path, and the file is read only after one more Step. That Step
        // belongs to the recording: the replay's EndFrame equals the frame count after it, not the
        // count at the request.
        string path = h.Game.Replays!.RequestSave()!;
        h.Step();
        Replay? r = ReplayFile.Read(path, out string problem);
        Assert.True(r is not null, problem);
        return r!;
    }

    private static string Outcome(HeadlessHost h)
    {
        // Answers with the same words a replay stores in its Outcome, so the two can be compared
        // directly. Each panel is looked up inside With, for the host that was passed in, and the
        // ?. lets a scene without that panel yield null.
        if (ContentScene.Showing(h, () => h.With(() => WinPanel.Instance())?.winPanelObject)) return "victory";
        if (ContentScene.Showing(h, () => h.With(() => LosePanel.Instance())?.losePanelObject)) return "defeat";
        return "running";
    }

    /// <summary>A pilot who keeps the craft out beside the Ship and taps toward the nearest enemy now and then.</summary>
    private static void Pilot(HeadlessHost h, float seconds)
    {
        // Counts 60 frames to the second and works in rounds that start 90 apart: 4 seconds make
        // 240 frames, so rounds start at f = 0, 90 and 180. The outcome is looked at only between
        // rounds, so a level decided within one still plays that round out.
        int frames = (int)(seconds * 60);
        for (int f = 0; f < frames && Outcome(h) == "running"; f += 90)
        {
            // The target depends on f alone, so the same call taps the same points again. Sine and
            // cosine run at different rates and stay within 3 units of ShipAt on each axis: f = 0
            // gives an offset of (0, 3), f = 90 about (2.35, 1.17).
            Vector3 target = ShipAt + new Vector3(MathF.Sin(f * 0.01f) * 3f, 0f, MathF.Cos(f * 0.013f) * 3f);
            h.TapWorld(target);
            // Moves the pointer without pressing, so the recording also holds plain moves. The
            // remainder keeps x from 400 to 699, inside the 1280 pixel window.
            h.MovePointer(new Vector2(400 + f % 300, 300));
            h.Step(88);
        }
    }

    [Fact]
    public void AnAutoplayedWinReplaysToTheSameEnd()
    {
        using HeadlessHost rec = RecordingFromTitle("02 Level_01");
        // The full name is needed because this class has a method called Pilot, which hides the
        // type of that name.
        var run = new PilotedRun(rec.Game, Zephran.Game.Autoplay.Pilot.Create(PilotKind.Expert));
        // The limit is 12000 frames, or 200 seconds at 60 a second. A run still undecided by then
        // fails on the next line.
        run.PlayOut(200 * 60);
        Assert.Equal("victory", Outcome(rec));
        // Plays on for a second after the win, so the saved run ends later than the frame that
        // decided it.
        rec.RunSeconds(1f);
        Replay r = Saved(rec);
        Assert.Equal("victory", r.Outcome);
        // The recording game has not stepped since Saved, so its frame count and state still stand
        // where the replay ends. A Step before these two checks would make both fail.
        Assert.Equal(rec.Game.Time.frameCount, r.EndFrame);
        Assert.Equal(StateHashOf(rec), r.FinalStateHash);

        (HeadlessHost play, string hash) = Replay(r);
        using (play)
        {
            Assert.Equal(r.EndFrame, play.Game.Time.frameCount);
            Assert.Equal("victory", Outcome(play));
            Assert.Equal(r.FinalStateHash, hash);
        }
    }

    /// <summary>Pausing, speeding up, the in-level menu and restarting the level all stay inside one recording, and
    /// the replay follows them frame for frame.</summary>
    [Fact]
    public void PauseSpeedMenuAndRestartReplayExactly()
    {
        using HeadlessHost rec = RecordingFromTitle("02 Level_02");
        Pilot(rec, 4f);
        // The key presses the speed button with a tap of its own, which must not be recorded beside the key.
        rec.PressKey(Key.F);
        rec.Step(3);
        rec.PressKey(Key.F);
        rec.Step(3);
        // Two presses have taken the time scale from 1 to 3. The button pressed further down is
        // the third and brings it round to 1 again.
        Assert.Equal(3f, rec.Game.Time.timeScale);
        Pilot(rec, 4f);
        rec.TapUI("Level HUD/HUD/Top Bar/Speed Button");
        rec.Step();
        Assert.Equal(1f, rec.Game.Time.timeScale);
        rec.TapUI("Level HUD/HUD/Top Bar/Pause Button");
        // The wait becomes part of the recording, so the replay has to stay paused for as many
        // frames before the Resume tap arrives.
        rec.RunSeconds(1.5f);
        rec.TapUI("Level HUD/Dialogs/Paused/Resume Button");
        Pilot(rec, 5f);
        rec.TapUI("Level HUD/HUD/Top Bar/Menu Button");
        rec.RunSeconds(1f);
        rec.TapUI("Level HUD/Dialogs/Menu/Dialog/Panel/Restart Button");
        // Gives the restart its frames to happen before the pilot taps again, so the last ten
        // seconds are played in the restarted level.
        rec.Step(3);
        Pilot(rec, 10f);
        Replay r = Saved(rec);
        Assert.Equal("02 Level_02", r.Scene);
        // Guards against an empty comparison: a recording that lost its taps could still replay to
        // a matching end if nothing had happened in it.
        Assert.Contains(r.Events, e => e.Kind == ReplayEventKind.PointerDown);

        (HeadlessHost play, string hash) = Replay(r);
        using (play)
        {
            Assert.Equal(r.FinalStateHash, hash);
            // Compared without a tolerance, since a replay must repeat the clock to the last bit.
            Assert.Equal(rec.Game.Time.timeSinceLevelLoad, play.Game.Time.timeSinceLevelLoad);
        }
    }

    /// <summary>Runs the same level twice with the same seed and the same taps and compares the whole state every
    /// second, so a change that makes the game depend on anything but its input shows where it starts.</summary>
    [Fact]
    public void TheSameInputGivesTheSameGameEverySecond()
    {
        using HeadlessHost a = RecordingFromTitle("02 Level_03", seed: 7);
        using HeadlessHost b = RecordingFromTitle("02 Level_03", seed: 7);
        for (int second = 0; second < 40; second++)
        {
            if (second % 3 == 0)
            {
                // Taps fall on seconds 0, 3, 6 and so on, which are even and odd in turn, so the
                // target swings from one side of ShipAt to the other.
                Vector3 target = ShipAt + new Vector3(second % 2 == 0 ? 3f : -3f, 0f, 1f);
                a.TapWorld(target);
                b.TapWorld(target);
            }
            a.RunSeconds(1f);
            b.RunSeconds(1f);
            Assert.True(StateHashOf(a) == StateHashOf(b), $"the two runs part at second {second}, frame {a.Game.Time.frameCount}");
        }
    }

    /// <summary>
    /// Two hosts can be open at once here, so the hash is computed inside With of the very host it
    /// is asked about.
    /// </summary>
    private static string StateHashOf(HeadlessHost h) => h.With(() => StateHash.Compute(h.Game));

    [Fact]
    public void OtherContentOrAnotherVersionIsRefusedWithTheReason()
    {
        var content = GameContent.Open();
        var r = new Replay { GameVersion = GameReplays.Version, ContentHash = "abc", Scene = "02 Level_01" };
        // Null means the replay may be played. From here on one thing at a time is made wrong, so
        // each reason can be tied to its cause.
        Assert.Null(GameReplays.Mismatch(r, "abc", content));
        Assert.Contains("other level content", GameReplays.Mismatch(r, "def", content));
        r.GameVersion = "0.0.0-old";
        Assert.Contains("version 0.0.0-old", GameReplays.Mismatch(r, "abc", content));
        // The version is put right again before the scene is spoiled; otherwise two things would
        // be wrong and the reason could name the version.
        r.GameVersion = GameReplays.Version;
        r.Scene = "02 Level_99";
        Assert.Contains("not in this game", GameReplays.Mismatch(r, "abc", content));
    }

    [Fact]
    public void TheContentHashFollowsEveryByteAndName()
    {
        string dir = Directory.CreateTempSubdirectory("zephran-hash-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.json"), "{}");
            string first = GameReplays.ContentHash(dir);
            Assert.Equal(first, GameReplays.ContentHash(dir));
            // One added space leaves the JSON's meaning as it was, so a changed hash shows that
            // the bytes count and not the parsed content.
            File.WriteAllText(Path.Combine(dir, "a.json"), "{ }");
            Assert.NotEqual(first, GameReplays.ContentHash(dir));
            File.Move(Path.Combine(dir, "a.json"), Path.Combine(dir, "b.json"));
            Assert.NotEqual(first, GameReplays.ContentHash(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Damaged edits this replay as literal JSON text and names events by their index, so a value
    /// or an event changed here must be changed there too. A Replace that finds nothing leaves the
    /// file whole, and the case then fails because the file is accepted.
    /// </summary>
    internal static Replay Sample()
    {
        var r = new Replay
        {
            GameVersion = "1.2.3",
            ContentHash = "c0ffee",
            Scene = "02 Level_01",
            Seed = -17,
            Start = new TimeSnapshot(12.345678901234, 10.5, 13.25f, 700, 1f),
            ScreenWidth = 1280,
            ScreenHeight = 800,
            EndFrame = 900,
            Outcome = "defeat",
            FinalStateHash = "0123456789abcdef",
        };
        r.FloatPreferences["master_volume"] = 0.3f;
        r.IntPreferences["music_on_off"] = 0;
        // Window pixels are turned into reference units: 480 of 1280 becomes 360 of 960, and 123
        // of 800 becomes 98.4 of 640. The Damaged case on a bad position looks for that 360 in the
        // text. Move and press share frame 701, as events may fall on the same frame.
        r.Events.Add(new ReplayEvent(701, ReplayEventKind.PointerMove, 480.0 * 960 / 1280, 123.0 * 640 / 800));
        r.Events.Add(new ReplayEvent(701, ReplayEventKind.PointerDown, 480.0 * 960 / 1280, 123.0 * 640 / 800));
        r.Events.Add(new ReplayEvent(702, ReplayEventKind.PointerUp, 480.0 * 960 / 1280, 123.0 * 640 / 800));
        r.Events.Add(new ReplayEvent(750, ReplayEventKind.KeyDown, Key: Key.Space));
        r.Events.Add(new ReplayEvent(750, ReplayEventKind.KeyUp, Key: Key.Space));
        r.Events.Add(new ReplayEvent(800, ReplayEventKind.Scroll, Scroll: -1.5f));
        // A resize carries the new width and height in the places where pointer events carry a
        // position, and they are not scaled to reference units.
        r.Events.Add(new ReplayEvent(850, ReplayEventKind.Resize, 1024, 768));
        return r;
    }

    [Fact]
    public void AFileReadsBackAsItWasWritten()
    {
        Replay r = Sample();
        Replay? back = ReplayFile.Parse(ReplayFile.ToBytes(r), out string problem);
        Assert.True(back is not null, problem);
        Assert.Equal(r.Start, back!.Start);
        Assert.Equal(r.Events, back.Events);
        Assert.Equal((r.Scene, r.Seed, r.EndFrame, r.Outcome, r.FinalStateHash, r.GameVersion, r.ContentHash),
            (back.Scene, back.Seed, back.EndFrame, back.Outcome, back.FinalStateHash, back.GameVersion, back.ContentHash));
        Assert.Equal(r.FloatPreferences, back.FloatPreferences);
        Assert.Equal(r.IntPreferences, back.IntPreferences);
        // Reference positions turn back into the very same window pixels.
        Assert.Equal(480f, (float)(back.Events[0].X * 1280 / Zephran.Engine.Replays.Replay.ReferenceWidth));
        Assert.True(ReplayFile.ToBytes(r).Length < 600, "a short replay should be a few hundred bytes");
    }

    public static TheoryData<string, byte[], string> Damaged()
    {
        byte[] good = ReplayFile.ToBytes(Sample());
        string json = Unpacked(good);
        // Each row holds a label, the bytes and a piece of the expected reason. Event indexes
        // count from 0, so events[3] is the Space press on frame 750; moved to 600 it falls before
        // the 702 of its predecessor. In the last row the resize at 60000 comes 59200 frames after
        // the scroll at 800, over the 54000 allowed, and endFrame moves to 60100 so that only the
        // gap between events is at fault.
        return new TheoryData<string, byte[], string>
        {
            { "empty", Array.Empty<byte>(), "not a gzip file" },
            { "random bytes", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, "not a gzip file" },
            { "cut short", good[..(good.Length / 2)], "damaged" },
            { "not JSON", Packed("hello"), "damaged JSON" },
            { "another program's JSON", Packed("{\"format\":\"something-else\"}"), "not a Zephran replay" },
            { "newer layout", Packed(json.Replace("\"version\":1", "\"version\":9")), "layout version 9" },
            { "events out of order", Packed(json.Replace("[750,\"kd\"", "[600,\"kd\"")), "field \"events[3]\" is not a frame from 702" },
            { "unknown key", Packed(json.Replace("\"Space\"", "\"Warp\"")), "not a key" },
            { "a key by number", Packed(json.Replace("\"Space\"", "\"5\"")), "field \"events[3]\": not a key" },
            { "unknown kind", Packed(json.Replace("\"s\",-1.5", "\"zz\",-1.5")), "unknown kind" },
            { "absurd window", Packed(json.Replace("[850,\"r\",1024,768]", "[850,\"r\",1e9,768]")), "position" },
            { "end before start", Packed(json.Replace("\"endFrame\":900", "\"endFrame\":3")), "field \"endFrame\"" },
            { "a position that is no number", Packed(json.Replace("[702,\"u\",360,", "[702,\"u\",\"x\",")), "not a position" },
            { "a screen width as text", Packed(json.Replace("\"screen\":[1280,800]", "\"screen\":[\"1280\",800]")), "field \"screen\"" },
            { "a screen of null", Packed(json.Replace("\"screen\":[1280,800]", "\"screen\":null")), "field \"screen\"" },
            { "a screen of {}", Packed(json.Replace("\"screen\":[1280,800]", "\"screen\":{}")), "field \"screen\"" },
            { "a screen of one number", Packed(json.Replace("\"screen\":[1280,800]", "\"screen\":[1280]")), "field \"screen\"" },
            { "a screen of nulls", Packed(json.Replace("\"screen\":[1280,800]", "\"screen\":[null,null]")), "field \"screen\"" },
            { "a start frame as text", Packed(json.Replace("\"frame\":700", "\"frame\":\"700\"")), "field \"start.frame\"" },
            { "no start", Packed(json.Replace("\"start\":", "\"begin\":")), "field \"start\"" },
            { "a time scale out of range", Packed(json.Replace("\"timeScale\":1", "\"timeScale\":-1")), "field \"start.timeScale\"" },
            { "a seed as text", Packed(json.Replace("\"seed\":-17", "\"seed\":\"-17\"")), "field \"seed\"" },
            { "a scene as a number", Packed(json.Replace("\"scene\":\"02 Level_01\"", "\"scene\":5")), "field \"scene\"" },
            { "an unknown outcome", Packed(json.Replace("\"outcome\":\"defeat\"", "\"outcome\":\"won\"")), "field \"outcome\"" },
            { "a state hash as a number", Packed(json.Replace("\"stateHash\":\"0123456789abcdef\"", "\"stateHash\":7")), "field \"stateHash\"" },
            { "a game version of null", Packed(json.Replace("\"game\":\"1.2.3\"", "\"game\":null")), "field \"game\"" },
            { "a flag as text", Packed(json.Replace("\"loadedBeforeFrame\":false", "\"loadedBeforeFrame\":\"no\"")), "field \"loadedBeforeFrame\"" },
            { "a preference as text", Packed(json.Replace("\"f:master_volume\":0.3", "\"f:master_volume\":\"loud\"")), "field \"preferences.f:master_volume\"" },
            { "preferences as a list", Packed(json.Replace("\"preferences\":{", "\"preferences\":[{").Replace("},\"events\"", "}],\"events\"")), "field \"preferences\"" },
            { "events as an object", Packed(json.Replace("\"events\":[", "\"events\":{},\"x\":[")), "field \"events\"" },
            // The frames a file may ask for: no longer after its last event than a level can run, nor hours in all.
            { "an end frame of 2^31-1", Packed(json.Replace("\"endFrame\":900", "\"endFrame\":2147483647")), "field \"endFrame\" is not at most 54000 frames after the last event" },
            { "an end frame of 10^8", Packed(json.Replace("\"endFrame\":900", "\"endFrame\":100000000")), "field \"endFrame\"" },
            { "an event long after the one before", Packed(json.Replace("[850,\"r\"", "[60000,\"r\"").Replace("\"endFrame\":900", "\"endFrame\":60100")), "field \"events[6]\" is not at most 54000 frames after" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileIsRefusedWithAReason(string what, byte[] bytes, string reason)
    {
        Replay? r = ReplayFile.Parse(bytes, out string problem);
        // The label is the failure message, so a damaged file that gets accepted is named.
        Assert.True(r is null, what);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void AFileThatUnpacksHugeIsRefused()
    {
        using var packed = new MemoryStream();
        using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Seventy blocks of 1 MiB make 70 MiB of spaces, which pack into a small file. If the
            // parser's limit is ever raised past that, the block count has to grow with it.
            byte[] spaces = new byte[1 << 20];
            Array.Fill(spaces, (byte)' ');
            for (int i = 0; i < 70; i++) gz.Write(spaces);
        }
        Assert.Null(ReplayFile.Parse(packed.ToArray(), out string problem));
        Assert.Contains("unpacks to more than", problem);
    }

    [Fact]
    public void OnlyTheNewestFiveRunsAreKept()
    {
        using HeadlessHost h = RecordingFromTitle("02 Level_01");
        string folder = Path.Combine(h.Game.DataPath, GameReplays.FolderName);
        // Each round ends one run through Quit and loads the level again for the next. After seven
        // rounds an eighth run has begun but not ended, so it has no file among those kept.
        for (int run = 0; run < 7; run++)
        {
            h.RunSeconds(1.5f);
            h.TapUI("Level HUD/HUD/Top Bar/Menu Button");
            h.Step();
            h.RunSeconds(1f);
            h.TapUI("Level HUD/Dialogs/Menu/Dialog/Panel/Quit Button");
            h.Step(3);
            Assert.Equal("01b Level_Select", h.ActiveScene.name);
            h.With(() => SceneManager.LoadScene("02 Level_01"));
            h.Step();
        }
        // The directory listing promises no order, hence the sort. The numbers are padded to five
        // digits, so sorting them as text also sorts them by age.
        string[] kept = Directory.GetFiles(folder, "run-*.zreplay").Select(Path.GetFileName).Order().ToArray()!;
        Assert.Equal(new[] { "run-00003.zreplay", "run-00004.zreplay", "run-00005.zreplay", "run-00006.zreplay", "run-00007.zreplay" }, kept);
        Assert.All(kept, f => Assert.NotNull(ReplayFile.Read(Path.Combine(folder, f), out _)));
    }

    internal static string Unpacked(byte[] packed)
    {
        using var gz = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var reader = new StreamReader(gz);
        return reader.ReadToEnd();
    }

    internal static byte[] Packed(string text)
    {
        using var packed = new MemoryStream();
        // The inner block closes the gzip stream before the bytes are taken. Closing writes out
        // its last data, and without it the result would be cut short.
        using (var gz = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            gz.Write(System.Text.Encoding.UTF8.GetBytes(text));
        return packed.ToArray();
    }
}
