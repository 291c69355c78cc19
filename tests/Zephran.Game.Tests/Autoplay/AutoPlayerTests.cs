using System.Numerics;
using Xunit.Abstractions;
using Zephran.Game.Autoplay;

namespace Zephran.Game.Tests.Autoplay;

/// <summary>The two pilots play shipped levels headless, acting only through taps at screen pixels.</summary>
public class AutoPlayerTests
{
    private static readonly Zephran.Engine.Content.ContentLibrary Content = GameContent.Open();
    private readonly ITestOutputHelper output;

    public AutoPlayerTests(ITestOutputHelper output) => this.output = output;

    private RunResult Play(string scene, PilotKind pilot, int seed = 12345, int width = 1280, int height = 800)
    {
        RunResult r = PilotedRun.Play(Content, scene, pilot, new RunSettings { Seed = seed, ScreenWidth = width, ScreenHeight = height });
        output.WriteLine($"{r.ResultLine()} health={r.ShipHealth:0.00} enemies={r.EnemiesKilled}/{r.EnemiesTotal} " +
                         $"earned={r.CreditsEarned} spent={r.CreditsSpent}");
        return r;
    }

    /// <summary>Also on the smallest window the game supports, where the HUD covers more of the board and more of the
    /// pilot's taps have to be moved off it.</summary>
    [Theory]
    [InlineData("02 Level_01", 1280, 800)]
    [InlineData("02 Level_02", 1280, 800)]
    [InlineData("02 Level_02", 960, 640)]
    public void TheAutoplayerWins(string scene, int width, int height)
    {
        RunResult r = Play(scene, PilotKind.Expert, width: width, height: height);
        Assert.Equal(RunOutcome.Victory, r.Outcome);
        Assert.InRange(r.Stars, 2, 3);
        Assert.True(r.ShipHealth > 0f);
        Assert.Equal(r.EnemiesTotal, r.EnemiesKilled);
        Assert.True(r.CreditsEarned > 0);
    }

    [Fact]
    public void TheIdlePlayerLosesLevelTwo()
    {
        RunResult r = Play("02 Level_02", PilotKind.Idle);
        Assert.Equal(RunOutcome.Defeat, r.Outcome);
        Assert.Equal(0, r.Stars);
        Assert.Equal(0f, r.ShipHealth);
        Assert.True(r.EnemiesKilled < r.EnemiesTotal);
    }

    [Fact]
    public void TheSameSeedPlaysTheSameRun()
    {
        RunResult first = Play("02 Level_02", PilotKind.Expert, seed: 7);
        RunResult second = Play("02 Level_02", PilotKind.Expert, seed: 7);
        Assert.Equal(first, second);
    }

    /// <summary>Outside a level the pointer stays the person's: in menus a pilot posts nothing, and once a level is
    /// decided it lets go, so the person at the window can pick the next one.</summary>
    [Theory]
    [InlineData(PilotKind.Expert)]
    [InlineData(PilotKind.Idle)]
    public void OutsideALevelThePointerIsThePersons(PilotKind kind)
    {
        using var h = new Zephran.Engine.Hosting.HeadlessHost(Content);
        h.LoadScene("01a Start");
        Pilot pilot = Pilot.Create(kind)!;
        var run = new PilotedRun(h.Game, pilot);
        for (int f = 0; f < 120; f++) run.Step();
        Assert.False(pilot.HasPointer);
        Assert.Equal(0, pilot.Taps);
        Assert.Equal(0, h.Game.Input.PendingCount);

        h.With(() => Zephran.Engine.SceneManager.LoadScene("02 Level_01"));
        run.Step();
        run.Step();
        Assert.True(pilot.HasPointer);
        h.With(() => h.FindWithTag("Ship")!.GetComponent<Zephran.Game.Combatants.Ship>()!.TakeDamage(5f));
        h.With(() => h.FindWithTag("Ship")!.GetComponent<Zephran.Game.Combatants.Ship>()!.TakeDamage(5f));
        for (int f = 0; f < 10; f++) run.Step();
        Assert.Equal(RunOutcome.Defeat, run.Watcher.Outcome);
        Assert.False(pilot.HasPointer);
    }

    /// <summary>Both pilots find the level-start panel's close button and tap it, and the level clock runs again.</summary>
    [Theory]
    [InlineData(PilotKind.Expert)]
    [InlineData(PilotKind.Idle)]
    public void BothPilotsCloseTheLevelStartPanel(PilotKind kind)
    {
        using var h = new Zephran.Engine.Hosting.HeadlessHost(Content, new Zephran.Engine.GameHostOptions { PersistPreferences = false, Unattended = false });
        h.LoadScene("02 Level_02");
        var run = new PilotedRun(h.Game, Pilot.Create(kind));
        Zephran.Game.UI.PreGameInfo info = h.FindAll<Zephran.Game.UI.PreGameInfo>().Single();
        bool shown = false;
        for (int f = 0; f < 10 * 60 && !(shown && !info.toSetActiveTrue!.activeInHierarchy); f++)
        {
            run.Step();
            shown |= info.toSetActiveTrue!.activeInHierarchy;
        }
        Assert.True(shown, "the panel never came up");
        Assert.False(info.toSetActiveTrue!.activeInHierarchy, "the panel was never closed");
        Assert.Equal(1f, h.Game.Time.timeScale);
        float clock = h.Game.Time.timeSinceLevelLoad;
        for (int f = 0; f < 60; f++) run.Step();
        Assert.True(h.Game.Time.timeSinceLevelLoad > clock + 0.9f);
        // The idle player's one touch is the close button.
        if (kind == PilotKind.Idle) Assert.Equal(1, run.Pilot!.Taps);
    }

    /// <summary>The pilot works the game through its pointer alone: stepping a level with it steers the craft off
    /// its starting cell, and every tap is a press on one step and the release on the next.</summary>
    [Fact]
    public void TheAutoplayerFliesThroughTapsAlone()
    {
        using var h = new Zephran.Engine.Hosting.HeadlessHost(Content);
        h.LoadScene("02 Level_01");
        Vector3 start = h.FindWithTag("Player")!.transform.position;
        var run = new PilotedRun(h.Game, new AutoPlayer());
        int presses = 0, releases = 0;
        float furthest = 0;
        for (int f = 0; f < 20 * 60; f++)
        {
            run.Step();
            furthest = MathF.Max(furthest, Vector3.Distance(start, h.FindWithTag("Player")!.transform.position));
            if (h.Game.Input.PointerDown) presses++;
            if (h.Game.Input.PointerUp) releases++;
            Assert.False(h.Game.Input.PointerDown && h.Game.Input.PointerUp, "a press and its release came in one step");
        }
        Assert.Equal(run.Pilot!.Taps, presses);
        Assert.InRange(releases, presses - 1, presses);
        Assert.True(presses > 0);
        Assert.True(furthest > 2f, "the craft never left its cell");
    }
}
