/*
 * Drives the level editor scene in a headless host by taps, drags and keys, then reads the result
 * from the LevelEditor's draft, report, status and saved path. Each test starts with Open, which
 * hands out a host and the scene's one editor. The level check and the proof runs finish in their
 * own time, so tests that need them alternate short sleeps with steps until the editor reports
 * them done. A test that leaves the scene and comes back must look the editor up again, because
 * the old object went with the old scene.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Editor;

namespace Zephran.Game.Tests.Editor;

/// <summary>The editor screen driven as a player drives it: taps on its buttons and on the board's cells.</summary>
public class LevelEditorSceneTests
{
    private const string Panel = "Canvas/Level Editor/Side Panel/";
    private const string Bar = "Canvas/Level Editor/";

    private static HeadlessHost Open(out LevelEditor editor, string? data = null)
    {
        // The kept level is static state, so it outlives a host. Without this call a draft left by
        // an earlier test could be what the editor opens with.
        LevelEditor.ForgetKeptLevel();
        var h = new HeadlessHost(GameContent.Open(), new GameHostOptions { PersistPreferences = false, DataPath = data, ScreenWidth = 1280, ScreenHeight = 800 });
        h.LoadScene(OpenLevelEditor.EditorScene);
        // The editor is looked up only after two frames have run. Single then throws if the scene
        // holds no editor or more than one.
        h.Step(2);
        editor = h.FindAll<LevelEditor>().Single();
        return h;
    }

    /// <summary>Steps the screen until the worker's check of the text as it stands has come back.</summary>
    private static void AwaitCheck(HeadlessHost h, LevelEditor editor)
    {
        // Up to 1000 rounds of 5 ms give the worker at least five seconds. The sleep lets its
        // thread run and the step lets the screen take the answer in; if Checked is already true
        // the loop is skipped.
        for (int i = 0; i < 1000 && !editor.Checked; i++)
        {
            Thread.Sleep(5);
            h.Step();
        }
        Assert.True(editor.Checked, "the level check did not come back");
        // One more frame lets the screen act on the result before a test reads it or taps a
        // button.
        h.Step();
    }

    /// <summary>
    /// The editor itself turns the cell into a screen point at the moment of the tap, so tests
    /// speak in q and r and hold no pixel positions.
    /// </summary>
    private static void TapCell(HeadlessHost h, LevelEditor editor, int q, int r) => h.Tap(h.With(() => editor.ScreenPointOfCell(q, r)));

    [Fact]
    public void ASpawnerPlacedByTappingGetsARouteAndUndoTakesItAway()
    {
        using HeadlessHost h = Open(out LevelEditor editor);
        AwaitCheck(h, editor);
        // Counted before the edit, so the undo at the end is compared with what the new level
        // really holds and not with a fixed number.
        int spawners = editor.draft.Current.Pieces.Count(p => p.Kind == PieceKind.Spawner);

        h.TapUI(Panel + "Spawner Button");
        TapCell(h, editor, 8, -8);
        AwaitCheck(h, editor);

        // A new piece goes to the end of the list, so the last spawner is the one just placed; the
        // cell comparison below confirms it.
        LevelPiece placed = editor.draft.Current.Pieces.Last(p => p.Kind == PieceKind.Spawner);
        Assert.Equal((8, -8), (placed.Q, placed.R));
        // Routes are tied to spawners by ObjectIndex. Looking for the placed one matters, since
        // the level's other spawners could have routes that reach.
        Assert.Contains(editor.Report!.Routes, r => r.SpawnerEntry == placed.ObjectIndex && r.Reaches);
        Assert.Empty(editor.Report.Problems);

        h.TapUI(Bar + "Undo Button");
        Assert.Equal(spawners, editor.draft.Current.Pieces.Count(p => p.Kind == PieceKind.Spawner));
    }

    [Fact]
    public void PaintingRockOverTheShipShowsTheProblemOnItsCellAndRefusesToPlay()
    {
        using HeadlessHost h = Open(out LevelEditor editor);
        // Tile buttons are named by terrain character and case counts: this is 'R', while
        // PaintAndTestPlay uses 'r'.
        h.TapUI(Panel + "Tile R");
        TapCell(h, editor, 0, 0);
        AwaitCheck(h, editor);

        // HasCell is asked first because a problem need not belong to a cell, and then its q and r
        // say nothing.
        Assert.Contains(editor.Report!.Problems, p => p.HasCell && (p.Q, p.R) == (0, 0));
        h.TapUI(Bar + "Test play Button");
        // PaintAndTestPlay sees the play scene after the same two steps, so a play that started in
        // spite of the problem would show here.
        h.Step(2);
        Assert.Equal(OpenLevelEditor.EditorScene, h.ActiveScene.name);
        Assert.Contains("problems", editor.status, StringComparison.Ordinal);
    }

    [Fact]
    public void SavingWritesTheLevelIntoTheLevelsFolderAndOpeningItBringsItBack()
    {
        using HeadlessHost h = Open(out LevelEditor editor);
        h.TapUI(Panel + "Tile w");
        TapCell(h, editor, 3, 3);
        // Taken before saving, so both the file and the reopened draft are held against the text
        // as it was painted.
        string text = editor.draft.Text;
        h.TapUI(Bar + "Save Button");
        Assert.Equal(text, File.ReadAllText(editor.SavedPath));

        h.TapUI(Bar + "New Button");
        // If New left the text as it was, the comparison after reopening would pass without
        // anything having been opened.
        Assert.NotEqual(text, editor.draft.Text);
        h.TapUI(Bar + "Open Button");
        // Row 0 has to be the level just saved; if another level headed the list, the text
        // comparison below would fail.
        h.TapUI(Bar + "Open Panel/Open Row 0");
        Assert.Equal(text, editor.draft.Text);
        Assert.Equal('w', editor.draft.Current.TerrainAt(3, 3));
    }

    [Fact]
    public void ProveItRunsBothPilotsWhileTheScreenKeepsStepping()
    {
        using HeadlessHost h = Open(out LevelEditor editor);
        AwaitCheck(h, editor);
        h.TapUI(Bar + "Prove it Button");
        // Expert and Idle may be null until their runs exist, and comparing with true counts null
        // as not done. The loop ends when both are done or after 3000 rounds, at least 15 seconds
        // of sleeping.
        for (int i = 0; i < 3000 && !(editor.Proof.Expert?.Done == true && editor.Proof.Idle?.Done == true); i++)
        {
            Thread.Sleep(5);
            h.Step();
        }
        h.Step();
        // Only the expert has to win. For the idle pilot it is enough that its run ended,
        // whichever way it went.
        Assert.Equal(Zephran.Game.Autoplay.RunOutcome.Victory, editor.Proof.Expert!.Result!.Outcome);
        Assert.True(editor.Proof.Idle!.Done);
        Assert.Contains("Proof done", editor.status, StringComparison.Ordinal);
    }

    [Fact]
    public void ADragPaintsEveryCellItCrossesAsOneUndoAndCtrlYBringsItBack()
    {
        using HeadlessHost h = Open(out LevelEditor editor);
        string before = editor.draft.Text;
        h.TapUI(Panel + "Tile m");
        (int Q, int R)[] path = { (-3, -3), (-2, -3), (-1, -3), (0, -3) };
        h.PointerDown(h.With(() => editor.ScreenPointOfCell(path[0].Q, path[0].R)));
        // The first cell is held again after the press on it, then each neighbour in turn, q going
        // from -3 to 0, so the stroke skips no cell.
        foreach ((int q, int r) in path) h.PointerHeld(h.With(() => editor.ScreenPointOfCell(q, r)));
        h.PointerUp(h.With(() => editor.ScreenPointOfCell(0, -3)));
        Assert.All(path, c => Assert.Equal('m', editor.draft.Current.TerrainAt(c.Q, c.R)));
        string painted = editor.draft.Text;

        // Control stays down for both Z and Y. A single Z must restore the whole text: with one
        // undo step per cell, three of the four cells would still be painted.
        h.HoldKey(Key.LeftControl, true);
        h.PressKey(Key.Z);
        Assert.Equal(before, editor.draft.Text);
        h.PressKey(Key.Y);
        h.HoldKey(Key.LeftControl, false);
        Assert.Equal(painted, editor.draft.Text);
    }

    [Fact]
    public void DraggingTheShipWithTheMoveToolMovesIt()
    {
        using HeadlessHost h = Open(out LevelEditor editor);
        h.TapUI(Panel + "Move Button");
        // The ship of the new level stands on (0, 0), so the drag has to start there to pick it
        // up.
        h.PointerDown(h.With(() => editor.ScreenPointOfCell(0, 0)));
        h.PointerHeld(h.With(() => editor.ScreenPointOfCell(2, 2)));
        h.PointerUp(h.With(() => editor.ScreenPointOfCell(2, 2)));
        LevelPiece ship = editor.draft.Find(PieceKind.Ship)!;
        Assert.Equal((2, 2), (ship.Q, ship.R));
    }

    /// <summary>Paints a cell, waits for the check and test-plays the level; returns the painted text.</summary>
    private static string PaintAndTestPlay(HeadlessHost h, LevelEditor editor)
    {
        h.TapUI(Panel + "Tile r");
        TapCell(h, editor, 4, 4);
        string text = editor.draft.Text;
        // The check must be back and free of problems before the tap, because a level with
        // problems is refused and the scene would not change.
        AwaitCheck(h, editor);
        h.TapUI(Bar + "Test play Button");
        h.Step(2);
        Assert.Equal(LevelEditor.PlayScene, h.ActiveScene.name);
        return text;
    }

    [Fact]
    public void TestPlayLoadsTheLevelAndTheEditorComesBackToItAfterwards()
    {
        using HeadlessHost h = Open(out LevelEditor editor);
        string text = PaintAndTestPlay(h, editor);
        Assert.NotNull(h.FindWithTag("Ship"));

        // Leaves the play scene by loading the editor directly, without winning or quitting, so
        // the draft must already have been kept when play began.
        h.With(() => SceneManager.LoadSceneAsync(OpenLevelEditor.EditorScene));
        h.Step(2);
        Assert.Equal(text, h.FindAll<LevelEditor>().Single().draft.Text);
    }

    [Theory]
    [InlineData("won, then Next")]
    [InlineData("left from the menu")]
    public void ATestPlayEndsBackInTheEditorWithTheDraftAndItsUndo_AndTheCampaignsProgressIsNotWritten(string how)
    {
        // A fresh folder per case means a progress file found in it at the end can only have been
        // written by this run.
        string data = Path.Combine(Path.GetTempPath(), "zephran-tp-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using HeadlessHost h = Open(out LevelEditor editor, data);
            string before = editor.draft.Text;
            string painted = PaintAndTestPlay(h, editor);
            if (how == "won, then Next")
            {
                h.With(() =>
                {
                    Zephran.Game.Combatants.EnemyCountManager counter = Zephran.Game.Combatants.EnemyCountManager.Instance()!;
                    // Setting the dead count equal to the total brings about the victory without a
                    // fight; the game then notices it in its own steps, which RunUntil waits for.
                    counter.numberEnemiesDead = counter.sumEnemies;
                });
                Assert.True(h.RunUntil(() => h.Find("Level HUD/Dialogs/Win/Dialog").activeSelf, 10f), "no victory");
                h.RunSeconds(1f);
                h.TapUI("Level HUD/Dialogs/Win/Dialog/Panel/Next Level Button");
            }
            else
            {
                h.TapUI("Level HUD/HUD/Top Bar/Menu Button");
                h.RunSeconds(1f);
                h.TapUI("Level HUD/Dialogs/Menu/Dialog/Panel/Quit Button");
            }
            h.Step(3);

            Assert.Equal(OpenLevelEditor.EditorScene, h.ActiveScene.name);
            // The variable editor still refers to the object from before the test play, so the one
            // now in the scene is fetched.
            LevelEditor back = h.FindAll<LevelEditor>().Single();
            Assert.Equal(painted, back.draft.Text);
            // Painting one cell was the only edit, so one undo must lead back to the starting
            // text. This shows that the history came back along with the draft.
            h.TapUI(Bar + "Undo Button");
            Assert.Equal(before, back.draft.Text);
            // A test play is no campaign level: nothing of the campaign's progress is written for it.
            Assert.False(File.Exists(Path.Combine(data, Zephran.Game.Flow.GameControl.FileName)));
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before this runs and no
            // longer uses the folder being deleted.
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData("Demo")]
    [InlineData("Level Editor")]
    [InlineData("Level Editor Test")]
    public void ALevelIsNotSavedUnderTheNameOfOneOfTheGamesOwnScenes(string name)
    {
        using HeadlessHost h = Open(out LevelEditor editor);
        editor.draft.Name = name;
        h.TapUI(Bar + "Save Button");
        Assert.False(File.Exists(editor.SavedPath));
        Assert.Contains("the level was not saved", editor.status, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("enemies/enemy1a1_boss", "Brood Rammer")]
    [InlineData("enemies/ch1_brood_queen", "Brood Queen")]
    [InlineData("enemies/enemy1a3_far", "Ship Caster")]
    public void TheWaveListNamesEachEnemyAsTheWavePanelDoes(string template, string name)
    {
        using HeadlessHost h = Open(out LevelEditor editor);
        string shown = editor.EnemyName(template);
        // Only the start is compared, so the list may add more after the name.
        Assert.StartsWith(name, shown, StringComparison.Ordinal);
        Assert.DoesNotContain("Boss", shown, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLevelIsRenamedByTypingAndItsOpeningPanelTakesTheName()
    {
        using HeadlessHost h = Open(out LevelEditor editor);
        // Before any rename the panel already greets the player with the level's own name.
        Assert.Equal(editor.draft.Name.ToUpperInvariant(), editor.draft.Title);
        h.TapUI(Bar + "Name Button");
        // A key tapped again needs a frame up in between, as a real one does.
        void Tap(Key k)
        {
            h.PressKey(k);
            h.Step();
        }
        // Ten presses must empty the old name, or its first letters would stay in front of the
        // typed one. A default name longer than ten characters would need more.
        for (int i = 0; i < 10; i++) Tap(Key.Backspace);
        // Shift is down for R alone, which gives "Ridge k2" with one capital; the title then shows
        // the same name in upper case.
        h.HoldKey(Key.LeftShift, true);
        Tap(Key.R);
        h.HoldKey(Key.LeftShift, false);
        foreach (Key k in new[] { Key.I, Key.D, Key.G, Key.E, Key.Space, Key.K, Key.Alpha2 }) Tap(k);
        // Assert.All passes on an empty collection, so this makes sure there is a capture
        // component to be found disabled while typing.
        Assert.NotEmpty(h.FindAll<Zephran.Game.UI.ScreenCapture>());
        Assert.All(h.FindAll<Zephran.Game.UI.ScreenCapture>(), c => Assert.False(c.enabled));
        Tap(Key.Enter);

        Assert.All(h.FindAll<Zephran.Game.UI.ScreenCapture>(), c => Assert.True(c.enabled));
        Assert.Equal("Ridge k2", editor.draft.Name);
        Assert.Equal("RIDGE K2", editor.draft.Title);
        h.TapUI(Bar + "Save Button");
        Assert.EndsWith("Ridge k2.json", editor.SavedPath, StringComparison.Ordinal);
        Assert.True(File.Exists(editor.SavedPath));
    }

    [Fact]
    public void ASpawnerIsPlacedGivenAWaveAndRemovedByKeyboardAlone()
    {
        using HeadlessHost h = Open(out LevelEditor editor);
        int pieces = editor.draft.Current.Pieces.Count;
        // Paint, Move, Ship, Craft, then Spawner.
        for (int i = 0; i < 4; i++)
        {
            h.PressKey(Key.Tab);
            h.Step();
        }
        Assert.Equal(LevelEditor.Tool.Spawner, editor.tool);
        // Right and Down bring the keyboard cursor to (1, -1), where Space places the spawner. The
        // three keys differ, so no frame is needed between them.
        h.PressKey(Key.Right);
        h.PressKey(Key.Down);
        h.PressKey(Key.Space);

        LevelPiece placed = editor.draft.Current.Pieces.Last();
        Assert.Equal((PieceKind.Spawner, 1, -1), (placed.Kind, placed.Q, placed.R));
        int waves = placed.Waves.Count;
        h.PressKey(Key.W);
        // The piece is looked up again by its entry, so the count comes from the draft as it
        // stands after the key.
        Assert.Equal(waves + 1, editor.draft.ByEntry(placed.ObjectIndex)!.Waves.Count);
        h.PressKey(Key.Backspace);
        Assert.Equal(pieces, editor.draft.Current.Pieces.Count);
    }

    [Fact]
    public void HoveringTheBoardAllocatesNothingOnceWarm()
    {
        using HeadlessHost h = Open(out LevelEditor editor);
        AwaitCheck(h, editor);
        Vector2 a = h.With(() => editor.ScreenPointOfCell(-6, 2)), b = h.With(() => editor.ScreenPointOfCell(6, -2));
        // The first pass covers the same line of cells as the measured one, so one-time
        // allocations happen before counting starts.
        for (int i = 0; i < 60; i++)
        {
            h.MovePointer(Vector2.Lerp(a, b, i / 60f));
            h.Step();
        }
        // This counter covers the calling thread only, so work on other threads does not disturb
        // it. A single object allocated in the 120 steps fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            h.MovePointer(Vector2.Lerp(b, a, i / 120f));
            h.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
