using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Autoplay;

namespace Zephran.Game.Tests.Autoplay;

/// <summary>The pilots play as people do: they read the level-start panel before pressing Start, press no faster than
/// a hand can, act a reaction time after what they saw, and (the casual) press a little off the mark — and a run
/// still depends on its seed alone.</summary>
public class HumanPilotTests
{
    private static readonly Zephran.Engine.Content.ContentLibrary Content = GameContent.Open();

    /// <summary>Every press of a pilot over the first <paramref name="frames"/> steps of an attended level, by the
    /// step it was made on, and the step the level-start panel came down.</summary>
    private static (List<(int Frame, Vector2 At)> Presses, int Started) Presses(PilotKind kind, string scene = "02 Level_02", int frames = 40 * 60,
        float? reaction = null, int seed = 0)
    {
        using var h = new HeadlessHost(Content, new GameHostOptions { PersistPreferences = false, Unattended = false });
        h.LoadScene(scene);
        var run = new PilotedRun(h.Game, Pilot.Create(kind, reaction, seed));
        var presses = new List<(int, Vector2)>();
        int started = -1;
        for (int f = 0; f < frames; f++)
        {
            int before = run.Pilot!.Taps;
            run.Step();
            if (run.Pilot.Taps > before) presses.Add((f, h.Game.Input.PointerPosition));
            if (started < 0 && h.Game.Time.timeScale > 0f) started = f;
        }
        return (presses, started);
    }

    public static TheoryData<PilotKind, PilotStyle> Styles => new() { { PilotKind.Expert, PilotStyle.Expert }, { PilotKind.Casual, PilotStyle.Casual } };

    [Theory]
    [MemberData(nameof(Styles))]
    public void ThePanelIsReadBeforeStartAndPressesComeNoFasterThanAHandCan(PilotKind kind, PilotStyle style)
    {
        (List<(int Frame, Vector2 At)> presses, int started) = Presses(kind);
        Assert.True(presses.Count > 5, $"only {presses.Count} presses");
        // The first press is Start, after the reading and a reaction; the game runs from the step after it.
        int read = (int)MathF.Round((style.PanelRead + style.Reaction) * 60f);
        Assert.InRange(presses[0].Frame, read, read + 2);
        Assert.InRange(started, presses[0].Frame, presses[0].Frame + 2);
        int gap = (int)MathF.Round(style.PressGap * 60f);
        for (int i = 1; i < presses.Count; i++)
            Assert.True(presses[i].Frame - presses[i - 1].Frame >= gap, $"presses at {presses[i - 1].Frame} and {presses[i].Frame}");
        // Nothing is pressed within a reaction of Start: whatever comes next was seen after the game ran.
        Assert.True(presses[1].Frame - presses[0].Frame >= (int)MathF.Round(style.Reaction * 60f));
    }

    /// <summary>A slower reaction delays everything the pilot does by as much; the same reaction plays the same run.</summary>
    [Fact]
    public void AddedReactionTimeDelaysThePressesThatFollowStart()
    {
        (List<(int Frame, Vector2 At)> quick, _) = Presses(PilotKind.Expert, frames: 20 * 60);
        (List<(int Frame, Vector2 At)> slow, _) = Presses(PilotKind.Expert, frames: 20 * 60, reaction: 1.4f);
        Assert.Equal(quick[0].Frame + 60, slow[0].Frame);
        Assert.True(slow[1].Frame - slow[0].Frame >= 84, $"second press {slow[1].Frame - slow[0].Frame} steps after Start");
    }

    /// <summary>The casual presses up to a third of a cell off the mark, at random from its seed: the same seed the
    /// same presses, another seed others; the expert's aim does not scatter.</summary>
    [Fact]
    public void TheCasualsAimScattersBySeed()
    {
        List<(int Frame, Vector2 At)> a = Presses(PilotKind.Casual, seed: 1).Presses;
        List<(int Frame, Vector2 At)> again = Presses(PilotKind.Casual, seed: 1).Presses;
        List<(int Frame, Vector2 At)> other = Presses(PilotKind.Casual, seed: 2).Presses;
        Assert.Equal(a, again);
        Assert.NotEqual(a, other);
        // Both seeds aim the first flight order at the same cell (nothing is on the board yet) and land within a
        // third of a cell of its centre: a cell is about 40 pixels across at 1280 x 800.
        Assert.NotEqual(a[1].At, other[1].At);
        Assert.True(Vector2.Distance(a[1].At, other[1].At) < 2 * 40f / 3f, $"{a[1].At} against {other[1].At}");
    }

    [Fact]
    public void ParkPressesStartThenOnceBesideTheShipAndNeverAgain()
    {
        using var h = new HeadlessHost(Content, new GameHostOptions { PersistPreferences = false, Unattended = false });
        h.LoadScene("02 Level_04");
        Vector3 ship = h.FindWithTag("Ship")!.transform.position;
        var run = new PilotedRun(h.Game, Pilot.Create(PilotKind.Park));
        for (int f = 0; f < 30 * 60 && run.Watcher.Outcome == RunOutcome.Running; f++) run.Step();
        Assert.Equal(2, run.Pilot!.Taps);
        Vector3 craft = h.FindWithTag("Player")!.transform.position;
        Assert.InRange(Vector3.Distance(new Vector3(craft.X, 0, craft.Z), new Vector3(ship.X, 0, ship.Z)), 1.5f, 3.5f);
    }
}
