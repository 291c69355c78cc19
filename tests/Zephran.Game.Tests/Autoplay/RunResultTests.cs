/*
 * Pins the two text forms of a run result, the one-line summary and the minutes-and-seconds clock,
 * by building results directly without playing a level.
 */
using Zephran.Game.Autoplay;

namespace Zephran.Game.Tests.Autoplay;

public class RunResultTests
{
    /// <summary>
    /// The clock is written with two decimals, so 151.349 rounds to 151.35 and 83.1 is padded to
    /// 83.10.
    /// </summary>
    [Theory]
    [InlineData("02 Level_02", RunOutcome.Victory, 151.349f, 2, "result scene=\"02 Level_02\" outcome=victory clock=151.35 stars=2")]
    [InlineData("02 Level_03", RunOutcome.Defeat, 83.1f, 0, "result scene=\"02 Level_03\" outcome=defeat clock=83.10 stars=0")]
    [InlineData("01a Start", RunOutcome.Running, 0f, 0, "result scene=\"01a Start\" outcome=running clock=0.00 stars=0")]
    public void TheEndOfRunLineNamesSceneOutcomeClockAndStars(string scene, RunOutcome outcome, float clock, int stars, string line) =>
        Assert.Equal(line, new RunResult { Scene = scene, Outcome = outcome, LevelClock = clock, Stars = stars }.ResultLine());

    /// <summary>
    /// Fractions of a second are dropped, not rounded: 59.99 stays 0:59, and 361.5 is six minutes
    /// with 1.5 left, giving 6:01.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.99f, "0:59")]
    [InlineData(60f, "1:00")]
    [InlineData(361.5f, "6:01")]
    public void TheReportShowsTheClockAsMinutesAndSeconds(float clock, string text) =>
        Assert.Equal(text, new RunResult { Scene = "", LevelClock = clock }.ClockText);
}
