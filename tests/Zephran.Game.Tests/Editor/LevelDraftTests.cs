/*
 * Exercises LevelDraft, which holds a level as its file text and offers the parsed level as
 * Current. Edits such as Paint, Place, Move, SetWaves and SetTitle change that text, and Undo and
 * Redo step through its states. Most tests therefore compare both sides: the exact text, so that
 * nothing else in the file moved, and the pieces or cells read back from it. The last three pass a
 * draft to DraftCheck and look at the problems and routes it reports.
 */
using Zephran.Engine.Content;
using Zephran.Game.Editor;

namespace Zephran.Game.Tests.Editor;

/// <summary>The editor's model of a level file: what it changes in the text, what it leaves alone, and undo.</summary>
public class LevelDraftTests
{
    private static string LevelFile(string scene) => File.ReadAllText(Path.Combine(GameContent.Open().Root, "scenes", scene + ".json"));

    /// <summary>
    /// Takes the scenes from the first level's build index to the end of the list, so a level added
    /// to the content is tested without a change here.
    /// </summary>
    public static TheoryData<string> CampaignLevels()
    {
        var data = new TheoryData<string>();
        ContentLibrary lib = GameContent.Open();
        for (int i = Zephran.Game.Flow.LevelManager.FirstLevelBuildIndex; i < lib.SceneNames.Count; i++) data.Add(lib.SceneNames[i]);
        return data;
    }

    /// <summary>Differences of two texts of the same length, as (index, before, after).</summary>
    private static List<(int At, char Was, char Is)> Changes(string a, string b)
    {
        // Painting swaps one letter for another, so a differing length already means that more
        // than the cells was changed, and the index comparison below would make no sense.
        Assert.Equal(a.Length, b.Length);
        var d = new List<(int, char, char)>();
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) d.Add((i, a[i], b[i]));
        return d;
    }

    [Theory]
    [MemberData(nameof(CampaignLevels))]
    public void ACampaignLevelOpenedAndSavedIsTheSameFileAndAnUndoneEditBringsItBack(string scene)
    {
        string text = LevelFile(scene);
        var draft = new LevelDraft(scene, text);
        // Opening alone must not reformat the text, or saving an untouched level would change its
        // file.
        Assert.Equal(text, draft.Text);
        Assert.Contains(draft.Current.Pieces, p => p.Kind == PieceKind.Ship);
        Assert.Contains(draft.Current.Pieces, p => p.Kind == PieceKind.Spawner && p.Waves.Count > 0);

        LevelPiece spawner = draft.Current.Pieces.First(p => p.Kind == PieceKind.Spawner);
        // Only the start time differs, by one second; the waves are passed back as they were and
        // must be read back equal.
        Assert.True(draft.SetWaves(spawner.ObjectIndex, spawner.StartWaveTime + 1, spawner.Waves));
        Assert.NotEqual(text, draft.Text);
        Assert.Equal(spawner.Waves, draft.ByEntry(spawner.ObjectIndex)!.Waves);
        Assert.True(draft.Undo());
        Assert.Equal(text, draft.Text);
        Assert.True(draft.Redo());
        Assert.Equal(spawner.StartWaveTime + 1, draft.ByEntry(spawner.ObjectIndex)!.StartWaveTime);
    }

    [Fact]
    public void PaintingChangesOnlyTheLettersOfThePaintedCellsAndAStrokeIsOneUndo()
    {
        string text = LevelFile("02 Level_01");
        var draft = new LevelDraft("l", text);
        Assert.Equal('.', draft.Current.TerrainAt(0, 5));

        // The paints between BeginStroke and EndStroke form a single undo step, which is why one
        // Undo below restores the file and leaves nothing more to undo.
        draft.BeginStroke();
        Assert.True(draft.Paint(0, 5, 'r'));
        Assert.True(draft.Paint(1, 5, 'r'));
        // The cell is already 'r', so painting it again reports no change.
        Assert.False(draft.Paint(1, 5, 'r'));
        draft.EndStroke();

        List<(int At, char Was, char Is)> changes = Changes(text, draft.Text);
        Assert.Equal(2, changes.Count);
        Assert.All(changes, c => Assert.Equal('r', c.Is));
        Assert.Equal('r', draft.Current.TerrainAt(0, 5));
        Assert.Equal('r', draft.Current.TerrainAt(1, 5));

        Assert.True(draft.Undo());
        Assert.Equal(text, draft.Text);
        Assert.False(draft.CanUndo);
    }

    [Fact]
    public void PaintingUnderAMarkKeepsTheMarkAndChangesTheTileTheMarksGiveIt()
    {
        var draft = new LevelDraft("l", LevelFile("02 Level_01"));
        LevelPiece ship = draft.Find(PieceKind.Ship)!;
        Assert.Equal('S', ship.Mark);

        // The cell's letter in the drawing is the mark 'S', so the new tile cannot be written
        // there. It goes into the entry that says which tile lies under that mark, which is why
        // DrawnAt and TerrainAt differ afterwards.
        Assert.True(draft.Paint(ship.Q, ship.R, 'm'));

        Assert.Equal('S', draft.Current.DrawnAt(ship.Q, ship.R));
        Assert.Equal('m', draft.Current.TerrainAt(ship.Q, ship.R));
        Assert.Contains("\"S\": \"m\"", draft.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// 'S' is in use on this board as the ship's mark, but a mark is not a tile kind and is refused
    /// like an unknown letter. A refused paint must not leave an undo step either.
    /// </summary>
    [Theory]
    [InlineData('x', "not a tile kind")]
    [InlineData('S', "not a tile kind")]
    public void PaintingRefusesWhatIsNotATileKindAndLeavesTheTextAlone(char code, string why)
    {
        string text = LevelFile("02 Level_01");
        var draft = new LevelDraft("l", text);
        Assert.False(draft.Paint(0, 3, code));
        Assert.Contains(why, draft.Refusal, StringComparison.Ordinal);
        Assert.Equal(text, draft.Text);
        Assert.False(draft.CanUndo);
    }

    [Fact]
    public void AGeneratedBoardOpensButIsNotPainted()
    {
        // This level's board has no drawn rows, so there is no letter for Paint to change and it
        // refuses even a valid tile code. The pieces can still be read.
        var draft = new LevelDraft("l", LevelFile("02 Level_12"));
        Assert.False(draft.Current.HasDrawnBoard);
        Assert.False(draft.Paint(0, 3, '.'));
        Assert.Contains("generated", draft.Refusal, StringComparison.Ordinal);
        Assert.Contains(draft.Current.Pieces, p => p.Kind == PieceKind.Ship);
    }

    [Fact]
    public void APlacedSpawnerIsDrawnWithTheNextFreeDigitAndMovesAndGoesWithItsMark()
    {
        string text = LevelFile("02 Level_01");
        var draft = new LevelDraft("l", text);

        // The tile is noted before placing, because the mark replaces its letter in the drawing;
        // TerrainAt must still give the same tile afterwards.
        char first = draft.Current.TerrainAt(3, 7);
        int entry = draft.Place(PieceKind.Spawner, 3, 7);
        LevelPiece placed = draft.ByEntry(entry)!;
        // The digit is the mark on the board and does not follow the name: the piece drawn as 4 is
        // called Spawner 1.
        Assert.Equal(('4', 3, 7), (placed.Mark, placed.Q, placed.R));
        Assert.Equal("Spawner 1", placed.Name);
        Assert.Equal(first, draft.Current.TerrainAt(3, 7));
        Assert.Single(placed.Waves);

        char under = draft.Current.TerrainAt(-2, 8);
        Assert.True(draft.Move(entry, -2, 8));
        Assert.Equal('4', draft.Current.DrawnAt(-2, 8));
        Assert.Equal(under, draft.Current.TerrainAt(-2, 8));
        // Once the mark has moved away, the cell it left must be drawn with its own tile again.
        Assert.Equal(first, draft.Current.DrawnAt(3, 7));

        Assert.True(draft.Remove(entry));
        Assert.Null(draft.ByEntry(entry));
        Assert.Equal(under, draft.Current.DrawnAt(-2, 8));
        Assert.DoesNotContain("\"4\":", draft.Text, StringComparison.Ordinal);

        // Runs back through the removal, the move and the placing until Undo returns false, which
        // must end at the text the draft was opened with.
        while (draft.Undo()) { }
        Assert.Equal(text, draft.Text);
    }

    [Fact]
    public void TheShipIsMovedNotAddedAndOntoAnotherMarkItIsPlacedByCell()
    {
        var draft = new LevelDraft("l", LevelFile("02 Level_01"));
        LevelPiece spawner = draft.Current.Pieces.First(p => p.Kind == PieceKind.Spawner);
        int ships = draft.Current.Pieces.Count(p => p.Kind == PieceKind.Ship);

        // Placing a ship where one exists moves it and returns its entry, so the number of ships
        // stays the same.
        int entry = draft.Place(PieceKind.Ship, 2, 1);
        Assert.Equal(ships, draft.Current.Pieces.Count(p => p.Kind == PieceKind.Ship));
        Assert.Equal('S', draft.Current.DrawnAt(2, 1));

        // A cell can show only one letter and the spawner's is already there. The ship therefore
        // gives up its mark, which reads as '\0', and its entry records the position as a "cell"
        // pair; the entry for 'S' disappears from the text.
        Assert.True(draft.Move(entry, spawner.Q, spawner.R));
        LevelPiece ship = draft.ByEntry(entry)!;
        Assert.Equal(('\0', spawner.Q, spawner.R), (ship.Mark, ship.Q, ship.R));
        Assert.Equal(spawner.Mark, draft.Current.DrawnAt(spawner.Q, spawner.R));
        Assert.DoesNotContain("\"S\":", draft.Text, StringComparison.Ordinal);
        Assert.Contains($"\"cell\": [{spawner.Q}, {spawner.R}]", draft.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void WavesAreWrittenOverTheirCommonGapsAndReadBackAsWritten()
    {
        var draft = new LevelDraft("l", NewLevel.Text("T"));
        LevelPiece spawner = draft.Find(PieceKind.Spawner)!;
        // The values are chosen so that each gap has a common one: 1.5 occurs twice between spawns
        // and 8 twice before the next wave. Those become the defaults, and the third wave writes
        // only its own 3, leaving out the 8.
        WaveLine[] waves =
        {
            new("enemies/enemy1a", 4, 1.5, 8),
            new("enemies/enemy1b", 2, 1.5, 12.25),
            new("enemies/enemy1a3", 1, 3, 8),
        };
        Assert.True(draft.SetWaves(spawner.ObjectIndex, 7, waves));

        Assert.Equal(waves, draft.ByEntry(spawner.ObjectIndex)!.Waves);
        Assert.Equal(7, draft.ByEntry(spawner.ObjectIndex)!.StartWaveTime);
        Assert.Contains("\"defaults\": {\"timeBetweenSpawns\": 1.5, \"timeToNextWave\": 8}", draft.Text, StringComparison.Ordinal);
        Assert.Contains("{\"enemy\": {\"template\": \"enemies/enemy1a3\"}, \"enemyCount\": 1, \"timeBetweenSpawns\": 3}", draft.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheOpeningPanelsTitleIsSetInPlaceAndALevelWithoutOneIsLeftAlone()
    {
        var draft = new LevelDraft("l", LevelFile("02 Level_05"));
        Assert.Equal("LEVEL 5 · TWIN RIDGES", draft.Title);
        // The quotes have to be escaped in the file and come back unescaped when the title is
        // read.
        Assert.True(draft.SetTitle("RIDGE \"RUN\""));
        Assert.Equal("RIDGE \"RUN\"", draft.Title);
        Assert.True(draft.Undo());
        Assert.Equal(LevelFile("02 Level_05"), draft.Text);

        // A level without objects can still be opened; it has no title to change, so SetTitle
        // returns false.
        var bare = new LevelDraft("b", "{ \"objects\": [] }");
        Assert.Null(bare.Title);
        Assert.False(bare.SetTitle("X"));
    }

    [Fact]
    public void ANewLevelPassesTheLevelCheckAndItsSpawnerHasARouteToTheShip()
    {
        ContentLibrary lib = GameContent.Open();
        var draft = new LevelDraft("new", NewLevel.Text("NEW"));
        // The check works on the draft in memory; the path passed in is only a name here, as no
        // such file is written.
        DraftReport report = DraftCheck.Run(lib, "Editor Test", "Levels/new.json", draft.Current, draft.Version);
        Assert.Empty(report.Problems);
        DraftRoute route = Assert.Single(report.Routes);
        Assert.True(route.Reaches);
        Assert.Equal(draft.Find(PieceKind.Spawner)!.ObjectIndex, route.SpawnerEntry);
        Assert.True(route.Points.Count >= 2);
    }

    [Fact]
    public void ALevelErrorIsShownOnTheCellItConcernsAndABlockedRouteReachesNothing()
    {
        ContentLibrary lib = GameContent.Open();
        var draft = new LevelDraft("new", NewLevel.Text("NEW"));
        LevelPiece spawner = draft.Find(PieceKind.Spawner)!;
        // A spawner standing on rock: its cell is blocked, so the check names that cell and no route leaves it.
        Assert.True(draft.Paint(spawner.Q, spawner.R, 'r'));

        // The blocked spawner still gets its route entry in the report, but one whose Reaches is
        // false, so a caller must look at that flag and not at the number of routes.
        DraftReport report = DraftCheck.Run(lib, "Editor Test", "Levels/new.json", draft.Current, draft.Version);

        DraftProblem problem = Assert.Single(report.Problems);
        Assert.True(problem.HasCell);
        Assert.Equal((spawner.Q, spawner.R), (problem.Q, problem.R));
        Assert.Contains("blocked", problem.Problem, StringComparison.Ordinal);
        Assert.False(Assert.Single(report.Routes).Reaches);
    }

    [Fact]
    public void AProblemAboutAnEntryWithoutACellIsPlacedOnThatEntrysPiece()
    {
        var draft = new LevelDraft("new", NewLevel.Text("NEW"));
        LevelPiece spawner = draft.Find(PieceKind.Spawner)!;
        // The problem names only an index in the objects list, so Place has to look up the piece
        // with that ObjectIndex to find a cell. A path to the whole list belongs to no piece and
        // gets none.
        DraftProblem p = DraftCheck.Place(new ContentException("Levels/new.json", $"$.objects[{spawner.ObjectIndex}]", "expected at least one wave"), draft.Current);
        Assert.Equal((true, spawner.Q, spawner.R), (p.HasCell, p.Q, p.R));
        DraftProblem whole = DraftCheck.Place(new ContentException("Levels/new.json", "$.objects", "a level needs a Ship"), draft.Current);
        Assert.False(whole.HasCell);
    }
}
