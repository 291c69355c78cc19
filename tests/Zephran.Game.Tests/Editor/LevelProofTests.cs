/*
 * Gives the new level's spawner one wave line, holds the text in a content library as a scene, and
 * plays it with LevelProof.PlayNow. The two pilots are read in opposite ways: an idle run marks
 * the level when it wins, an expert run when it loses.
 */
using Zephran.Engine.Content;
using Zephran.Game.Autoplay;
using Zephran.Game.Editor;

namespace Zephran.Game.Tests.Editor;

/// <summary>"Prove it" on small levels made from the editor's new level: one the idle player wins, one it loses.</summary>
public class LevelProofTests
{
    [Theory]
    [InlineData(1, 1.0, true)]
    [InlineData(30, 0.3, false)]
    public void TheIdlePlayersRunMarksALevelOnlyWhenItWins(int enemies, double gap, bool idleWins)
    {
        ContentLibrary lib = GameContent.Open();
        var draft = new LevelDraft("proof", NewLevel.Text("PROOF"));
        LevelPiece spawner = draft.Find(PieceKind.Spawner)!;
        Assert.True(draft.SetWaves(spawner.ObjectIndex, 2, new[] { new WaveLine("enemies/enemy1a", enemies, gap, 0) }));
        // PlayNow finds the level by this scene name, so the draft must be held, with its waves
        // already set, before the run.
        lib.HoldScene("Proof Test", "Levels/proof.json", draft.Text);

        LevelProof idle = LevelProof.PlayNow(lib, "Proof Test", PilotKind.Idle);

        Assert.Null(idle.Error);
        Assert.Equal(idleWins ? RunOutcome.Victory : RunOutcome.Defeat, idle.Result!.Outcome);
        Assert.Equal(idleWins, idle.Marks);
    }

    [Theory]
    [InlineData(3, 2.0, true)]
    [InlineData(400, 0.05, false)]
    public void TheExpertsRunMarksALevelOnlyWhenItLoses(int enemies, double gap, bool expertWins)
    {
        ContentLibrary lib = GameContent.Open();
        var draft = new LevelDraft("proof", NewLevel.Text("PROOF"));
        LevelPiece spawner = draft.Find(PieceKind.Spawner)!;
        Assert.True(draft.SetWaves(spawner.ObjectIndex, 2, new[] { new WaveLine("enemies/enemy1a", enemies, gap, 0) }));
        lib.HoldScene("Proof Test", "Levels/proof.json", draft.Text);

        LevelProof expert = LevelProof.PlayNow(lib, "Proof Test", PilotKind.Expert);

        Assert.Equal(expertWins ? RunOutcome.Victory : RunOutcome.Defeat, expert.Result!.Outcome);
        Assert.Equal(!expertWins, expert.Marks);
        // The ship's health has to agree with the outcome: above zero after a victory, and not
        // above zero after a defeat.
        Assert.Equal(expertWins, expert.Result.ShipHealth > 0);
    }
}
