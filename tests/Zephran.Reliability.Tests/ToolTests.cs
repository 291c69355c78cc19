using Zephran.Engine;
using Zephran.Game;

namespace Zephran.Reliability.Tests;

/// <summary>Short runs of the three reliability tools; their long forms are in docs/DEVELOPING.md.</summary>
public sealed class ToolTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's saves.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zephran-tools-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The Encode cases never create the folder, and Delete throws when it is missing.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void KillingTheGameMidSaveLeavesTheOldOrTheNewFile()
    {
        // The seed fixes the chosen delays only; where a kill lands within a save still varies.
        KillReport r = KillMidSave.Run(folder, kills: 12, seed: 7);
        Assert.True(r.Failures.Count == 0, string.Join("\n", r.Failures));
        // Both counts start at -1, and preferences without the counter read as 0, so a stored save
        // is needed to pass.
        Assert.True(r.LastProgressCount > 0 && r.LastPreferenceCount > 0, "the child never saved");
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(5L)]
    [InlineData(123_456_789L)]
    public void TheSaveCountSurvivesTheTripThroughProgress(long count)
    {
        (int reached, int[] stars) = KillMidSave.Encode(count);
        // 123,456,789 is 21 * 5,878,894 + 15, so reached is 15 and the quotient fills stars as
        // base-4 digits, lowest first.
        Assert.InRange(reached, 0, 21);
        Assert.All(stars, s => Assert.InRange(s, 0, 3));
        Assert.Equal(count, KillMidSave.Decode(reached, stars));
    }

    [Fact]
    public void DamagedProgressAndPreferencesNeverEscapeTheirReaders()
    {
        FuzzReport r = ReaderFuzzer.Run(inputs: 4000, seed: 11, folder);
        Assert.True(r.Failures.Count == 0, string.Join("\n", r.Failures));
        // Every way a file can come out was met, so no branch of the readers went untried.
        Assert.True(r.ProgressRejected > 0 && r.ProgressSalvaged > 0 && r.ProgressRepaired > 0 && r.ProgressClean > 0, r.ToString());
        Assert.True(r.PreferencesRejected > 0 && r.PreferencesClean > 0, r.ToString());
    }

    [Fact]
    public void FuzzedPreferenceAndWindowFilesArePlayedThroughALevelToItsEnd()
    {
        PlayThroughReport r = PlayThroughFuzzer.Run(GameContent.Open(), inputs: 6, seed: 5, folder);
        Assert.True(r.Failures.Count == 0, string.Join("\n", r.Failures));
        Assert.Equal(6, r.Won + r.Lost);
    }

    [Fact]
    public void LinksFifosDevicesAClaimedFallbackAndAFullDiskNeitherHangNorEndTheGameNorGetWrittenThrough()
    {
        HostileReport r = HostileFiles.Run(folder, new[]
        {
            ("playerInfo.dat", "fifo"), ("preferences.json", "/dev/zero"), ("logs/zephran.log", "link"), ("Replays/run-00001.zreplay", "dangling link"),
        });
        Assert.True(r.Failures.Count == 0, string.Join("\n", r.Failures));
        // Cases the machine cannot stage (no root for a tmpfs, not Linux) are skipped with their reason, not passed.
        Assert.Equal(OperatingSystem.IsLinux() ? 8 : 1, r.Cases.Count + r.Skipped.Count);
    }

    [Fact]
    public void AMonkeyPlaysEverySceneOfTheListWithoutAnErrorOrAGrowingHeap()
    {
        var content = GameContent.Open();
        // A minute of each: the levels hold their first wave back until the board has been read, and the monkey
        // spends some of its time paused or restarting (Tab and Enter now reach buttons too).
        SoakReport r = MonkeySoak.Run(content, content.SceneNames, gameSecondsEach: 60, seed: 3, folder);
        Assert.True(r.Failures.Count == 0, string.Join("\n", r.Failures));
        Assert.Equal(content.SceneNames, r.Scenes.Select(s => s.Scene));
        Assert.All(r.Scenes, s => Assert.True(s.GameSeconds >= 10 && s.Taps + s.Buttons + s.Keys > 0, s.ToString()));
        Assert.All(r.Scenes.Where(s => s.Scene.StartsWith("02 ", StringComparison.Ordinal)), s => Assert.True(s.FightSeconds > 0, s.ToString()));
    }

    /// <summary>A component that fails the way a bug would: an exception, then an error line.</summary>
    private sealed class Faulty : Component
    {
        private int frames;

        public override void Update()
        {
            frames++;
            // Lies beyond the 60 warm-up frames but within the 3 seconds (180 frames) of the soak
            // itself.
            if (frames == 90) throw new InvalidOperationException("broken on purpose");
            if (frames == 30) Debug.LogError("logged on purpose");
        }
    }

    [Fact]
    public void TheSoakReportsAnExceptionAndAnErrorLine()
    {
        var scenes = new InlineSceneSource();
        scenes.Add("Faulty", () =>
        {
            var g = new GameObject("Faulty");
            g.AddComponent(new Faulty());
            return new[] { g };
        });
        SoakReport r = MonkeySoak.Run(scenes, scenes.SceneNames, gameSecondsEach: 3, seed: 1, folder);
        Assert.Contains(r.Failures, f => f.Contains("InvalidOperationException: broken on purpose", StringComparison.Ordinal));
        Assert.Contains(r.Failures, f => f.Contains("error logged: logged on purpose", StringComparison.Ordinal));
    }
}
