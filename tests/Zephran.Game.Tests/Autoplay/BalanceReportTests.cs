using Zephran.Game.Autoplay;

namespace Zephran.Game.Tests.Autoplay;

/// <summary>The report's table and its bars, on made-up runs of a four-level campaign that meets every bar until a
/// case spoils one figure.</summary>
public class BalanceReportTests
{
    private static BalanceReport.Row Auto(int level, Difficulty d, float health, int spent = 100, RunOutcome outcome = RunOutcome.Victory,
        int stars = 3, float clock = 120f) =>
        new($"02 Level_{level:00}", PilotKind.Expert, d, new RunResult
        {
            Scene = $"02 Level_{level:00}", Outcome = outcome, Stars = outcome == RunOutcome.Victory ? stars : 0, ShipHealth = health,
            LevelClock = clock, CreditsSpent = spent, EnemiesKilled = 20, EnemiesTotal = 20,
        });

    private static BalanceReport.Row Idle(int level, RunOutcome outcome) =>
        new($"02 Level_{level:00}", PilotKind.Idle, Difficulty.NORMAL, new RunResult { Scene = $"02 Level_{level:00}", Outcome = outcome });

    /// <summary>Level by level: NORMAL, HARD, INSANE, idle; health falls and spending rises across the levels.</summary>
    private static List<BalanceReport.Row> Campaign()
    {
        var rows = new List<BalanceReport.Row>();
        for (int n = 1; n <= 4; n++)
        {
            float h = 1f - 0.02f * n;
            rows.Add(Auto(n, Difficulty.NORMAL, h, spent: 100 * n));
            rows.Add(Auto(n, Difficulty.HARD, h - 0.1f));
            rows.Add(Auto(n, Difficulty.INSANE, h - 0.3f, stars: 2));
            rows.Add(Idle(n, n == 1 ? RunOutcome.Victory : RunOutcome.Defeat));
        }
        return rows;
    }

    [Fact]
    public void AFairCampaignPassesEveryBar()
    {
        List<string> checks = BalanceReport.Checks(Campaign()).ToList();
        Assert.Equal(8, checks.Count);
        Assert.All(checks, c => Assert.StartsWith("ok    ", c, StringComparison.Ordinal));
    }

    public static TheoryData<string, int, BalanceReport.Row> Spoilt() => new()
    {
        { "FAIL  the autoplayer wins every level on NORMAL: 02 Level_03", 0, Auto(3, Difficulty.NORMAL, 0f, spent: 300, outcome: RunOutcome.Defeat) },
        { "FAIL  the autoplayer earns 3 stars on levels 1-4 and at least 2 on levels 5-8: 02 Level_02 (2)", 0, Auto(2, Difficulty.NORMAL, 0.96f, spent: 200, stars: 2) },
        { "FAIL  the idle player loses every level from level 2 on: 02 Level_04", 3, Idle(4, RunOutcome.Victory) },
        { "FAIL  no level takes more than 6:00 (longest 6:01): 02 Level_04", 0, Auto(4, Difficulty.NORMAL, 0.92f, spent: 400, clock: 361f) },
        { "FAIL  the autoplayer's Ship health left trends down across each chapter: chapter 1", 0, Auto(4, Difficulty.NORMAL, 1f, spent: 400) },
        { "FAIL  the autoplayer's credits spent trend up across each chapter: chapter 1", 0, Auto(4, Difficulty.NORMAL, 0.92f, spent: 0) },
        { "FAIL  on HARD the autoplayer wins every level of chapter 1: 02 Level_01", 1, Auto(1, Difficulty.HARD, 0f, outcome: RunOutcome.Defeat) },
        { "FAIL  on INSANE the autoplayer loses more Ship health than on NORMAL in every level: 02 Level_02", 2, Auto(2, Difficulty.INSANE, 0.96f) },
    };

    /// <summary>Each spoilt figure fails its own bar, names the level or chapter, and leaves the other bars passing.</summary>
    [Theory]
    [MemberData(nameof(Spoilt))]
    public void ASpoiltFigureFailsItsBar(string failure, int slot, BalanceReport.Row spoilt)
    {
        List<BalanceReport.Row> rows = Campaign();
        int level = BalanceReport.LevelNumber(spoilt.Level);
        rows[(level - 1) * 4 + slot] = spoilt;
        List<string> checks = BalanceReport.Checks(rows).ToList();
        Assert.Contains(failure, checks);
        Assert.Single(checks, c => c.StartsWith("FAIL", StringComparison.Ordinal));
    }

    /// <summary>Runs played side by side on several threads, some after others on a reused thread, come out exactly
    /// as each does alone: no host's state leaks into another's.</summary>
    [Fact]
    public void RunsOnManyThreadsComeOutAsAlone()
    {
        var content = GameContent.Open();
        // Three runs on two threads: one thread plays two levels in turn.
        IReadOnlyList<BalanceReport.Row> rows = BalanceReport.Run(content, new[] { "02 Level_01" },
            new[] { Difficulty.NORMAL, Difficulty.INSANE }, parallelRuns: 2);
        Assert.Equal(new[] { PilotKind.Expert, PilotKind.Expert, PilotKind.Idle }, rows.Select(r => r.Player));
        Assert.Equal(new[] { Difficulty.NORMAL, Difficulty.INSANE, Difficulty.NORMAL }, rows.Select(r => r.Difficulty));
        foreach (BalanceReport.Row row in rows)
        {
            RunResult alone = PilotedRun.Play(content, row.Level, row.Player, new RunSettings { Difficulty = row.Difficulty.PreferenceValue() });
            Assert.Equal(alone, row.Result);
        }
    }

    /// <summary>A chapter that ends every level at full health has not got harder, however well it is won.</summary>
    [Fact]
    public void AFlatChapterDoesNotTrendDown()
    {
        List<BalanceReport.Row> rows = Campaign().Select(r => r.Player == PilotKind.Expert && r.Difficulty == Difficulty.NORMAL
            ? r with { Result = r.Result with { ShipHealth = 1f } } : r).ToList();
        Assert.Contains("FAIL  the autoplayer's Ship health left trends down across each chapter: chapter 1", BalanceReport.Checks(rows));
    }

    [Fact]
    public void BarsNeedingRunsThatWereNotMadeAreLeftOut()
    {
        List<BalanceReport.Row> rows = Campaign().Where(r => r.Difficulty == Difficulty.NORMAL && r.Level == "02 Level_01").ToList();
        List<string> checks = BalanceReport.Checks(rows).ToList();
        Assert.DoesNotContain(checks, c => c.Contains("HARD", StringComparison.Ordinal) || c.Contains("INSANE", StringComparison.Ordinal));
        Assert.All(checks, c => Assert.StartsWith("ok    ", c, StringComparison.Ordinal));
    }

    [Fact]
    public void TheTableHasALinePerRunAndADashWhereALevelHasNoButtons()
    {
        var rows = new List<BalanceReport.Row>
        {
            Auto(1, Difficulty.NORMAL, 1f) with { Result = Auto(1, Difficulty.NORMAL, 1f).Result with { UpgradesBought = 4, PickupsUsed = 0, LowestShield = 0.35f } },
            Idle(1, RunOutcome.Defeat),
        };
        string[] lines = BalanceReport.Format(rows).Split('\n');
        Assert.StartsWith("level", lines[0], StringComparison.Ordinal);
        Assert.Matches(@"^02 Level_01\s+autoplay NORMAL\s+victory\s+3\s+100%\s+35%\s+2:00\s+20/20\s+0\s+100\s+4\s+0$", lines[1]);
        Assert.Matches(@"^\s+idle\s+defeat\s+0\s+0%\s+100%\s+0:00\s+0/0\s+0\s+0\s+—\s+—$", lines[2]);
    }

    /// <summary>The report stores each difficulty the way the options screen does, so the level reads it back as
    /// the same name.</summary>
    [Theory]
    [InlineData(Difficulty.NORMAL)]
    [InlineData(Difficulty.HARD)]
    [InlineData(Difficulty.INSANE)]
    public void EachDifficultyIsStoredAsTheOptionsScreenNamesIt(Difficulty d) =>
        Assert.Equal(d.ToString(), Zephran.Game.Flow.OptionsController.DifficultyName(d.PreferenceValue()));

    [Theory]
    [InlineData("02 Level_01", 1)]
    [InlineData("02 Level_20", 20)]
    [InlineData("01a Start", 0)]
    [InlineData("Demo", 0)]
    public void LevelNumbersComeFromTheSceneName(string scene, int n) => Assert.Equal(n, BalanceReport.LevelNumber(scene));
}
