/*
 * Plays a level through LevelWarmUp while the test's thread watches its frame count, and checks
 * that Stop ends it early and silently, whereas a missing folder or level ends it by itself with
 * one message.
 */
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

/// <summary>The first level played unseen behind the title: it plays, steps aside when told, and a failure is one
/// line for the log, never an exception on the player's thread.</summary>
public class LevelWarmUpTests
{
    [Fact]
    public void ItPlaysTheFirstLevelAndStopsWhenTheLevelOfThePlayerBegins()
    {
        string root = GameContent.FindContentRoot();
        string? level = LevelWarmUp.FirstLevel(SharedContent.Library.SceneNames);
        Assert.Equal("02 Level_01", level);
        var said = new List<string>();
        using var warmUp = new LevelWarmUp(root, level!, said.Add);
        warmUp.Start();
        Assert.True(SpinWait.SpinUntil(() => warmUp.Played >= 30, TimeSpan.FromSeconds(30)), "the level should be played");
        warmUp.Stop();
        Assert.True(warmUp.Wait(TimeSpan.FromSeconds(5)), "a stop should end it after the frame being played");
        // The lower bound was already seen before the stop; staying below Frames shows that the
        // stop ended the run and not its natural end.
        Assert.InRange(warmUp.Played, 30, LevelWarmUp.Frames - 1);
        Assert.Empty(said);
    }

    [Theory]
    [InlineData("no such content folder", null)]
    [InlineData(null, "No Such Level")]
    public void WhatCannotBePlayedIsSaidInOneLine(string? missingRoot, string? missingScene)
    {
        // Each row spoils one input, and null keeps the other at a value that works, so the
        // message has a single cause.
        string root = missingRoot is null ? GameContent.FindContentRoot() : Path.Combine(Path.GetTempPath(), missingRoot);
        var said = new List<string>();
        using var warmUp = new LevelWarmUp(root, missingScene ?? "02 Level_01", said.Add);
        warmUp.Start();
        Assert.True(warmUp.Wait(TimeSpan.FromSeconds(30)));
        Assert.Single(said);
        Assert.StartsWith("The level warm-up stopped", said[0], StringComparison.Ordinal);
    }
}
