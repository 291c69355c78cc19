/*
 * Checks the balance report: its pass or fail bars, the expert's reaction margin, the rank
 * correlation, the printed table and the parallel runner. Most tests play no game: Campaign builds
 * rows for twenty levels that meet the bars, With and Lost change chosen rows in place, and
 * BalanceReport judges the result. Several figures in Campaign sit exactly on their bar, so
 * spoiling one row is often enough to fail it. Changing a number there can therefore break cases
 * in Spoilt, whose expected texts quote the resulting figures. Only the thread test plays real
 * levels.
 */
using Zephran.Game.Autoplay;

namespace Zephran.Game.Tests.Autoplay;

/// <summary>The report's table and its bars, on made-up runs of a campaign that meets every bar until a case spoils
/// one figure.</summary>
public class BalanceReportTests
{
    /// <summary>
    /// A defeat gets no stars and no health whatever the caller passes, so rows stay consistent
    /// when only the outcome varies. The kill count stays 20 of 20 even then. The last argument is
    /// the extra reaction time, where 0 marks the ordinary run.
    /// </summary>
    private static BalanceReport.Row Run(int level, PilotKind p, Difficulty d, float health, RunOutcome outcome = RunOutcome.Victory,
        int stars = 3, float clock = 120f, float extra = 0f) =>
        new($"02 Level_{level:00}", p, d, new RunResult
        {
            Scene = $"02 Level_{level:00}",
            Outcome = outcome,
            Stars = outcome == RunOutcome.Victory ? stars : 0,
            ShipHealth = outcome == RunOutcome.Victory ? health : 0f,
            LevelClock = clock,
            EnemiesKilled = 20,
            EnemiesTotal = 20,
        }, extra);

    /// <summary>Twenty levels where everything holds: the expert wins all with a margin that shrinks through each
    /// chapter, the casual wins what it must with fewer stars late on, park and idle lose late, and each tier costs
    /// the expert more of the Ship.</summary>
    private static List<BalanceReport.Row> Campaign()
    {
        var rows = new List<BalanceReport.Row>();
        for (int n = 1; n <= 20; n++)
        {
            // Chapters are counted from 0 and cover levels 1-8, 9-14 and 15-20. With the chapter's
            // first level taken off, the level indexes the margin table: level 10 gives chapter 1,
            // first level 9, index 1, so a margin of 3 s.
            int chapter = n <= 8 ? 0 : n <= 14 ? 1 : 2;
            int first = n <= 8 ? 1 : n <= 14 ? 9 : 15;
            // The margin falls through each chapter: 4 s at its first level, down to 1 s at its last.
            float margin = new[] { new[] { 4f, 3, 3, 2, 2, 1.5f, 1.5f, 1 }, new[] { 4f, 3, 2, 2, 1.5f, 1 }, new[] { 4f, 3, 2, 1.5f, 1, 1 } }[chapter][n - first];
            // Falls from 0.98 at level 1 to 0.60 at level 20, which leaves every tier's deduction
            // below still above zero.
            float h = 1f - 0.02f * n;
            rows.Add(Run(n, PilotKind.Expert, Difficulty.NORMAL, h));
            // The first step is skipped because the row just added already stands for it. The
            // others are won up to the margin and lost beyond: level 3, with 3 s, wins at 3 and
            // loses at 4.
            foreach (float extra in BalanceReport.MarginSteps.Skip(1))
                rows.Add(Run(n, PilotKind.Expert, Difficulty.NORMAL, h, extra <= margin ? RunOutcome.Victory : RunOutcome.Defeat, extra: extra, clock: 90f));
            // Exactly what the bar asks for: all of chapter 1, levels 9-12 (4 of 6) and levels
            // 15-16 (2 of 6). One more loss in any chapter fails it.
            bool casualWins = chapter == 0 || (chapter == 1 && n <= 12) || (chapter == 2 && n <= 16);
            rows.Add(Run(n, PilotKind.Casual, Difficulty.NORMAL, h - 0.2f, casualWins ? RunOutcome.Victory : RunOutcome.Defeat, stars: chapter == 2 ? 2 : 3, clock: 100f));
            // Park may win levels 1 and 2 and idle level 1, as their bars start at level 3. Their
            // defeats at 60 and 50 seconds stay clear of the 0:45 limit for early losses.
            rows.Add(Run(n, PilotKind.Park, Difficulty.NORMAL, 0, n <= 2 ? RunOutcome.Victory : RunOutcome.Defeat, clock: 60f));
            rows.Add(Run(n, PilotKind.Idle, Difficulty.NORMAL, 0, n <= 1 ? RunOutcome.Victory : RunOutcome.Defeat, clock: 50f));
            rows.Add(Run(n, PilotKind.Expert, Difficulty.HARD, h - 0.1f));
            // Four wins in chapter 1 is the least the HARD bar accepts.
            rows.Add(Run(n, PilotKind.Casual, Difficulty.HARD, h - 0.3f, n <= 4 ? RunOutcome.Victory : RunOutcome.Defeat));
            // Fifteen wins, again the least allowed. The larger health deduction keeps INSANE
            // dearer than HARD on the levels won, and on those lost the health is zero.
            rows.Add(Run(n, PilotKind.Expert, Difficulty.INSANE, h - 0.3f, n <= 15 ? RunOutcome.Victory : RunOutcome.Defeat, stars: 2));
        }
        return rows;
    }

    /// <summary>
    /// The count pins the number of bars. Spoilt has one case for each of the 16, so a new bar
    /// needs a case there as well as a new number here.
    /// </summary>
    [Fact]
    public void AFairCampaignPassesEveryBar()
    {
        List<string> checks = BalanceReport.Checks(Campaign()).ToList();
        Assert.Equal(16, checks.Count);
        Assert.All(checks, c => Assert.StartsWith("ok    ", c, StringComparison.Ordinal));
    }

    /// <summary>
    /// Replaces the first row that matches all four keys and returns the same list, so calls can be
    /// nested. A key without a row gives index -1 and the assignment throws, so a mistyped case
    /// cannot pass unnoticed. The extra reaction is compared exactly, which works because callers
    /// pass the same literals as the report's steps.
    /// </summary>
    private static List<BalanceReport.Row> With(List<BalanceReport.Row> rows, int level, PilotKind p, Difficulty d, Func<RunResult, RunResult> change, float extra = 0f)
    {
        int i = rows.FindIndex(r => r.Level == $"02 Level_{level:00}" && r.Player == p && r.Difficulty == d && r.ExtraReaction == extra);
        rows[i] = rows[i] with { Result = change(rows[i].Result) };
        return rows;
    }

    /// <summary>
    /// Clears stars and health just as Run does for a defeat. The default of 100 seconds lies past
    /// 0:45, so a lost run does not also trip the bar on early defeats.
    /// </summary>
    private static RunResult Lost(RunResult r, float clock = 100f) => r with { Outcome = RunOutcome.Defeat, Stars = 0, ShipHealth = 0, LevelClock = clock };

    /// <summary>
    /// Pairs the exact line a bar must print with the change that causes it. Both chapter 3 wins
    /// need 3 stars, since one of two would still be half; three levels must lose their tier cost,
    /// since 17 of 20 is the first count below 18. In the falling-margin case, levels 13 and 14
    /// rise to 4 s, so chapter 2 reads 4, 3, 2, 2, 4, 4. Its ranks are 5, 3, 1.5, 1.5, 5, 5, and
    /// against the level order they give 3 / sqrt(17.5 * 15), about 0.19.
    /// </summary>
    public static TheoryData<string, Func<List<BalanceReport.Row>, List<BalanceReport.Row>>> Spoilt() => new()
    {
        { "FAIL  NORMAL: the expert wins every level: 02 Level_03", r => With(r, 3, PilotKind.Expert, Difficulty.NORMAL, x => Lost(x)) },
        { "FAIL  NORMAL: the expert earns 3 stars on levels 1-4: 02 Level_02 (2)", r => With(r, 2, PilotKind.Expert, Difficulty.NORMAL, x => x with { Stars = 2 }) },
        { "FAIL  no level takes the expert more than 6:00 (longest 6:01): 02 Level_04", r => With(r, 4, PilotKind.Expert, Difficulty.NORMAL, x => x with { LevelClock = 361f }) },
        { "FAIL  NORMAL: the casual wins every level of chapter 1, 4 of 6 of chapter 2, 2 of 6 of chapter 3: chapter 2 (3 of 6)", r => With(r, 12, PilotKind.Casual, Difficulty.NORMAL, x => Lost(x)) },
        { "FAIL  NORMAL: the casual earns 3 stars on levels 1-4: 02 Level_04 (2)", r => With(r, 4, PilotKind.Casual, Difficulty.NORMAL, x => x with { Stars = 2 }) },
        { "FAIL  NORMAL: the casual earns at most 2 stars on at least half the chapter 3 levels it wins (0 of 2): 0 of 2", r => With(With(r, 15, PilotKind.Casual, Difficulty.NORMAL, x => x with { Stars = 3 }), 16, PilotKind.Casual, Difficulty.NORMAL, x => x with { Stars = 3 }) },
        { "FAIL  NORMAL: park loses every level from level 3 on: 02 Level_07", r => With(r, 7, PilotKind.Park, Difficulty.NORMAL, x => x with { Outcome = RunOutcome.Victory }) },
        { "FAIL  NORMAL: idle loses every level from level 3 on: 02 Level_03", r => With(r, 3, PilotKind.Idle, Difficulty.NORMAL, x => x with { Outcome = RunOutcome.Victory }) },
        { "FAIL  NORMAL: no pilot's defeat comes before 0:45: 02 Level_09 idle (0:20)", r => With(r, 9, PilotKind.Idle, Difficulty.NORMAL, x => x with { LevelClock = 20f }) },
        { "FAIL  no enemy reaches the Ship or the craft in the first 0:12, on any tier: 02 Level_11 expert INSANE (0:11)", r => With(r, 11, PilotKind.Expert, Difficulty.INSANE, x => x with { FirstContact = 11.5f }) },
        { "FAIL  NORMAL: the expert's margin is at least 1 s on every level: 08 (0.5 s)", r => With(r, 8, PilotKind.Expert, Difficulty.NORMAL, x => Lost(x), extra: 1f) },
        { "FAIL  NORMAL: the expert's margin falls through each chapter (rank correlation <= -0.5): chapter 2 (0.19)", r =>
            { foreach (int n in new[] { 13, 14 }) foreach (float e in new[] { 1.5f, 2f, 3f, 4f }) With(r, n, PilotKind.Expert, Difficulty.NORMAL, x => x with { Outcome = RunOutcome.Victory }, extra: e); return r; } },
        { "FAIL  HARD: the expert wins every level: 02 Level_20", r => With(r, 20, PilotKind.Expert, Difficulty.HARD, x => Lost(x)) },
        { "FAIL  HARD: the casual wins at least 4 levels of chapter 1: chapter 1 (3 of 8)", r => With(r, 1, PilotKind.Casual, Difficulty.HARD, x => Lost(x)) },
        { "FAIL  INSANE: the expert wins at least 15 of 20: 02 Level_15, 02 Level_16, 02 Level_17, 02 Level_18, 02 Level_19, 02 Level_20", r => With(r, 15, PilotKind.Expert, Difficulty.INSANE, x => Lost(x)) },
        { "FAIL  each tier costs the expert more Ship health than the tier below on at least 18 of 20 levels: 02 Level_01, 02 Level_02, 02 Level_03", r =>
            { foreach (int n in new[] { 1, 2, 3 }) With(r, n, PilotKind.Expert, Difficulty.HARD, x => x with { ShipHealth = 1f }); return r; } },
    };

    /// <summary>Each spoilt figure fails its own bar, names the level or chapter, and leaves the other bars passing
    /// (a level the expert loses as it is also has no margin, so that bar fails with it).</summary>
    [Theory]
    [MemberData(nameof(Spoilt))]
    public void ASpoiltFigureFailsItsBar(string failure, Func<List<BalanceReport.Row>, List<BalanceReport.Row>> spoil)
    {
        // The campaign is built anew for each case because the changes are made in place.
        List<string> checks = BalanceReport.Checks(spoil(Campaign())).ToList();
        Assert.Contains(failure, checks);
        // Whatever else failed is gathered apart, so a change that spills over into another bar is
        // caught too.
        var others = checks.Where(c => c.StartsWith("FAIL", StringComparison.Ordinal) && c != failure).ToList();
        if (failure.Contains("the expert wins every level: 02 Level_03", StringComparison.Ordinal))
            Assert.Equal(new[] { "FAIL  NORMAL: the expert's margin is at least 1 s on every level: 03 (lost)" }, others);
        else Assert.Empty(others);
        Assert.False(BalanceReport.AllHold(checks));
    }

    /// <summary>Repairs can bring two tiers back to the same bar at the end; the tier that took more hull on the way
    /// still cost more.</summary>
    [Fact]
    public void ATierThatWasRepairedStillCountsTheHullItTook()
    {
        List<BalanceReport.Row> rows = Campaign();
        // Three levels are needed for the test to bite, since the bar forgives two of twenty. All
        // three tiers end these levels at full health, so only the hull lost on the way, 0.2 on
        // HARD and 0.5 on INSANE, can tell them apart.
        foreach (int n in new[] { 1, 2, 3 })
        {
            With(rows, n, PilotKind.Expert, Difficulty.HARD, x => x with { ShipHealth = 1f, HullLost = 0.2f });
            With(rows, n, PilotKind.Expert, Difficulty.NORMAL, x => x with { ShipHealth = 1f });
            With(rows, n, PilotKind.Expert, Difficulty.INSANE, x => x with { ShipHealth = 1f, HullLost = 0.5f });
        }
        Assert.True(BalanceReport.AllHold(BalanceReport.Checks(rows)), string.Join("\n", BalanceReport.Checks(rows)));
    }

    /// <summary>The margin is the largest step won with every smaller step won too: a lucky win past a loss does not
    /// count, and a level lost as the expert is has no margin at all.</summary>
    [Fact]
    public void TheMarginStopsAtTheFirstLoss()
    {
        List<BalanceReport.Row> rows = Campaign();
        // Level 1 is still won at 2, 3 and 4 s, yet the loss at 1.5 s holds the margin at 1.
        With(rows, 1, PilotKind.Expert, Difficulty.NORMAL, x => Lost(x), extra: 1.5f);
        Assert.Equal(1f, BalanceReport.Margin(rows, "02 Level_01"));
        With(rows, 1, PilotKind.Expert, Difficulty.NORMAL, x => Lost(x));
        Assert.Equal(-1f, BalanceReport.Margin(rows, "02 Level_01"));
        // With no extra-reaction rows left the margin is unknown, not lost: the result is null
        // even though the ordinary run in these rows is still the defeat set above.
        Assert.Null(BalanceReport.Margin(rows.Where(r => r.ExtraReaction == 0f).ToList(), "02 Level_01"));
    }

    /// <summary>
    /// In the last case the values 4, 4, 1, 1 take ranks 3.5, 3.5, 1.5, 1.5, which gives -4 /
    /// sqrt(5 * 4), or -0.894. The case of equal values has no spread to divide by, and 0 is
    /// expected there. Results are compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1, 2, 3, 4 }, new float[] { 4, 3, 2, 1 }, -1f)]
    [InlineData(new float[] { 1, 2, 3, 4 }, new float[] { 1, 2, 3, 4 }, 1f)]
    [InlineData(new float[] { 1, 2, 3 }, new float[] { 2, 2, 2 }, 0f)]
    [InlineData(new float[] { 1, 2, 3, 4 }, new float[] { 4, 4, 1, 1 }, -0.894f)]
    public void RankCorrelationGivesTiesTheirMeanRank(float[] xs, float[] ys, float expected) =>
        Assert.Equal(expected, BalanceReport.RankCorrelation(xs, ys), 3);

    /// <summary>Runs played side by side on several threads, some after others on a reused thread, come out exactly
    /// as each does alone: no host's state leaks into another's.</summary>
    [Fact]
    public void RunsOnManyThreadsComeOutAsAlone()
    {
        var content = GameContent.Open();
        // Two tiers and two pilots make four runs for two parallel places. With margins off no
        // extra-reaction runs are added, so four rows are all there should be.
        IReadOnlyList<BalanceReport.Row> rows = BalanceReport.Run(content, new[] { "02 Level_01" },
            new[] { Difficulty.NORMAL, Difficulty.INSANE }, parallelRuns: 2, pilots: new[] { PilotKind.Expert, PilotKind.Casual }, margins: false);
        // Rows must come back by difficulty and then by pilot, in the order asked for, whichever
        // run finishes first.
        Assert.Equal(new[] { PilotKind.Expert, PilotKind.Casual, PilotKind.Expert, PilotKind.Casual }, rows.Select(r => r.Player));
        Assert.Equal(new[] { Difficulty.NORMAL, Difficulty.NORMAL, Difficulty.INSANE, Difficulty.INSANE }, rows.Select(r => r.Difficulty));
        foreach (BalanceReport.Row row in rows)
        {
            // Only the difficulty is set here, so the results can agree only if the report leaves
            // the other settings equal to their defaults. The content is the same object the
            // parallel runs used.
            RunResult alone = PilotedRun.Play(content, row.Level, row.Player, new RunSettings { Difficulty = row.Difficulty.PreferenceValue() });
            Assert.Equal(alone, row.Result);
        }
    }

    [Fact]
    public void BarsNeedingRunsThatWereNotMadeAreLeftOut()
    {
        // One ordinary expert run on NORMAL is all that remains, so bars about other tiers, the
        // casual or the margin have nothing to judge and must be missing instead of failing.
        List<BalanceReport.Row> rows = Campaign().Where(r => r.Difficulty == Difficulty.NORMAL && r.Level == "02 Level_01" && r.Player == PilotKind.Expert && r.ExtraReaction == 0f).ToList();
        List<string> checks = BalanceReport.Checks(rows).ToList();
        Assert.DoesNotContain(checks, c => c.Contains("HARD", StringComparison.Ordinal) || c.Contains("INSANE", StringComparison.Ordinal) ||
                                           c.Contains("casual", StringComparison.Ordinal) || c.Contains("margin", StringComparison.Ordinal));
        Assert.All(checks, c => Assert.StartsWith("ok    ", c, StringComparison.Ordinal));
    }

    [Fact]
    public void TheTableHasALinePerRunWithTheMarginOnTheExpertsLineAndADashWhereALevelHasNoButtons()
    {
        List<BalanceReport.Row> rows = Campaign().Where(r => r.Level == "02 Level_01" && r.Difficulty == Difficulty.NORMAL).ToList();
        int i = rows.FindIndex(r => r.Player == PilotKind.Expert && r.ExtraReaction == 0f);
        // Sets the figures that Campaign leaves unset. Zero pickups used is a real count and must
        // print as 0, unlike a value never set, which prints as a dash on the casual's line.
        rows[i] = rows[i] with { Result = rows[i].Result with { UpgradesBought = 4, PickupsUsed = 0, LowestShield = 0.35f, FirstContact = 14.5f } };
        string[] lines = BalanceReport.Format(rows).Split('\n');
        Assert.StartsWith("level", lines[0], StringComparison.Ordinal);
        // Times drop the fraction, so 14.5 s shows as 0:14. The closing 4.0 s is the margin, drawn
        // from the extra-reaction rows.
        Assert.Matches(@"^02 Level_01\s+expert NORMAL\s+victory\s+3\s+98%\s+0%\s+35%\s+0:14\s+2:00\s+20/20\s+0\s+0\s+4\s+0\s+4\.0 s$", lines[1]);
        // The scene name is printed only on the level's first line, so this one starts with
        // blanks. Contact, upgrades and pickups were never set and show dashes, while the unset
        // lowest shield reads 100%.
        Assert.Matches(@"^\s+casual NORMAL\s+victory\s+3\s+78%\s+0%\s+100%\s+—\s+1:40\s+20/20\s+0\s+0\s+—\s+—\s*$", lines[2]);
        // Four lines for expert, casual, park and idle: the extra-reaction runs are in the input
        // but get no line of their own.
        Assert.Equal(4, lines.Count(l => l.Contains(" NORMAL ", StringComparison.Ordinal)));
    }

    /// <summary>The report stores each difficulty the way the options screen does, so the level reads it back as
    /// the same name.</summary>
    [Theory]
    [InlineData(Difficulty.NORMAL)]
    [InlineData(Difficulty.HARD)]
    [InlineData(Difficulty.INSANE)]
    public void EachDifficultyIsStoredAsTheOptionsScreenNamesIt(Difficulty d) =>
        Assert.Equal(d.ToString(), Zephran.Game.Flow.OptionsController.DifficultyName(d.PreferenceValue()));

    /// <summary>
    /// A scene that is not a numbered level gives 0, even when its name begins with digits, as the
    /// start scene's does.
    /// </summary>
    [Theory]
    [InlineData("02 Level_01", 1)]
    [InlineData("02 Level_20", 20)]
    [InlineData("01a Start", 0)]
    [InlineData("Demo", 0)]
    public void LevelNumbersComeFromTheSceneName(string scene, int n) => Assert.Equal(n, BalanceReport.LevelNumber(scene));
}
