/*
 * Compares the boards built from the level files with a recorded JSON description of the same
 * levels, and checks the cell arithmetic that the drawn rows rely on. The first test runs once for
 * each recorded level and compares tiles, borders and object positions with the built scene. The
 * second needs no level: it walks DesignedBoardLayout row by row and checks its list indices and
 * world positions against the Map's spiral.
 */
using System.Text.Json;
using Zephran.Engine;
using Zephran.Engine.Content;
using System.Numerics;
using Zephran.Game.Board;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Content;

/// <summary>The level files draw their boards as they look and place things by cell; the game must still get the
/// boards and the placements the levels had when they were written ring by ring in world coordinates.</summary>
public class LevelFileFormTests
{
    /// <summary>
    /// Read once for the class and keyed by scene name. Comments have to be skipped explicitly,
    /// because JsonDocument rejects them by default.
    /// </summary>
    private static readonly JsonElement Earlier =
        JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "EarlierLevelBoards.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }).RootElement;

    public static TheoryData<string> EarlierLevels() => new(Earlier.EnumerateObject().Select(p => p.Name));

    [Theory]
    [MemberData(nameof(EarlierLevels))]
    public void ADrawnLevelExpandsToTheBoardAndPlacesItsObjectsWhereItsRingByRingFormDid(string scene)
    {
        JsonElement expected = Earlier.GetProperty(scene);
        ContentLibrary lib = GameContent.Open();
        IReadOnlyList<GameObject> roots = lib.BuildScene(scene);
        Map map = roots.Single(r => r.name == "Board").GetComponent<Map>()!;

        string[] tiles = expected.GetProperty("tiles in spiral order, one ring a line").EnumerateArray()
            .SelectMany(ring => ring.EnumerateArray()).Select(t => t.GetString()!).ToArray();
        // A centre cell and ten rings of 6, 12, … 60 cells make 1 + 330 = 331.
        Assert.Equal(331, tiles.Length);
        Assert.Equal(tiles.Length, map.hexagonPositions.Length);
        // Compared by reference: the Map must hold the library's own template at each position, so
        // an equal-looking copy would fail.
        for (int k = 0; k < tiles.Length; k++)
            Assert.True(ReferenceEquals(lib.GetTemplate(tiles[k]), map.hexagonPositions[k]), $"{scene}: spiral position {k} should be {tiles[k]}, is {map.hexagonPositions[k]?.name}");
        // The order matters, since the recorded borders are compared one by one in sequence.
        GameObject[] borders = { map.BorderHex1, map.BorderHex2, map.BorderHex3, map.BorderHex4, map.BorderHex5, map.BorderHex6 };
        Assert.Equal(expected.GetProperty("borders").EnumerateArray().Select(b => lib.GetTemplate(b.GetString()!)), borders);

        foreach (JsonProperty placed in expected.GetProperty("positions").EnumerateObject())
        {
            float[] p = placed.Value.EnumerateArray().Select(v => v.GetSingle()).ToArray();
            Vector3 actual = roots.Single(r => r.name == placed.Name).transform.position;
            Assert.True(Vector3.Distance(new Vector3(p[0], p[1], p[2]), actual) < 1e-4f, $"{scene}: {placed.Name} is at {actual}, was at [{string.Join(", ", p)}]");
        }
    }

    [Fact]
    public void TheDrawnRowsCoverTheDesignedBoardOnce_AndEachCellIsWhereTheMapPutsItsListEntry()
    {
        DesignedBoardLayout board = DesignedBoardLayout.Instance;
        Assert.Equal(21, board.RowCount);
        var seen = new HashSet<int>();
        for (int row = 0; row < board.RowCount; row++)
        {
            int r = 10 - row; // the top of the screen is the far side of the board
            // The rows run from r = 10 down to -10, with 11 cells in the first, 21 in the middle
            // one and 11 in the last.
            Assert.Equal(21 - Math.Abs(r), board.CellsInRow(row));
            for (int k = 0; k < board.CellsInRow(row); k++)
            {
                (int q, int cr) = board.CellAt(row, k);
                Assert.Equal(r, cr);
                Assert.True(board.Contains(q, cr));
                // Add returns false for an index already seen, so no two cells share a list entry;
                // the range check after the loop shows that none is left out.
                Assert.True(seen.Add(board.ListIndex(q, cr)));
                if (k > 0) Assert.Equal(board.WorldPosition(q - 1, cr).X + 1f, board.WorldPosition(q, cr).X, 4); // left to right
            }
        }
        Assert.Equal(Enumerable.Range(0, 331), seen.Order());
        Assert.False(board.Contains(11, 0));
        // Both coordinates are within 10, but together they lead 11 cells from the centre, one
        // past the edge.
        Assert.False(board.Contains(6, 5));

        // The Map's spiral: entry 0 on the Ship's cell (11, 11), entry 7 on (11, 9), entry 330 on (12, 1).
        Assert.Equal((0, new Vector3(16.5f, 0, 9.5282f)), (board.ListIndex(0, 0), board.WorldPosition(0, 0)));
        Assert.Equal(7, board.ListIndex(0, -2));
        // Layout cells count from the Ship's cell, so (1, -10) is the Map's (11 + 1, 11 - 10) =
        // (12, 1).
        Assert.Equal(330, board.ListIndex(1, -10));
        Assert.True(Vector3.Distance(BoardFixture.CellCentre(12, 1), board.WorldPosition(1, -10)) < 1e-5f);
    }
}
