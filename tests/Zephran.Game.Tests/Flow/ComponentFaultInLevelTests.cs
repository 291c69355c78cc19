/*
 * Plays level 1 with an expert pilot while a component planted on the Ship throws partway through,
 * then checks that the run is still won, that exactly one error was logged and that the saved file
 * holds the new progress. Each test instance saves to a temporary folder of its own, which Dispose
 * deletes.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Autoplay;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

/// <summary>A component that throws in the middle of a real level costs that component, not the level or the
/// player's progress.</summary>
public sealed class ComponentFaultInLevelTests : IDisposable
{
    private static readonly Zephran.Engine.Content.ContentLibrary Content = GameContent.Open();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zephran-fault-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private sealed class BreaksAfterAWhile : Component
    {
        public int frames;
        public override void Update()
        {
            // Equality rather than a threshold means one throw at most, on the 300th Update,
            // whether or not the engine goes on calling the component.
            if (++frames == 300) throw new InvalidOperationException("a fault in the middle of the level");
        }
    }

    [Fact]
    public void ALevelWithAComponentThatThrowsIsStillPlayedToItsEndAndSaved()
    {
        using var h = new HeadlessHost(Content, new GameHostOptions { DataPath = folder, Unattended = false });
        h.LoadScene("02 Level_01");
        GameObject ship = h.World.FindByName("Ship")!;
        h.With(() =>
        {
            ship.AddComponent(new BreaksAfterAWhile());
            GameControl.control!.levelReached = 1;
        });
        RunResult r = new PilotedRun(h.Game, Pilot.Create(PilotKind.Expert)).PlayOut(new RunSettings().MaxFrames);

        Assert.Equal(RunOutcome.Victory, r.Outcome);
        // The victory dialog saves once it is shown.
        h.RunSeconds(10);
        string error = Assert.Single(h.Errors);
        Assert.StartsWith("'Ship' BreaksAfterAWhile.Update failed", error, StringComparison.Ordinal);
        Assert.True(PlayerDataFile.TryRead(File.ReadAllBytes(Path.Combine(folder, GameControl.FileName)), out PlayerData? saved, out _));
        // The level was set to 1 before the run, so 2 shows that the victory raised it and that
        // the raised value reached the disk.
        Assert.Equal(2, saved!.levelReached);
        Assert.InRange(saved.numberStarsPerLevel[0], 1, 3);
    }
}
