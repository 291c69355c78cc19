/*
 * Loads each designed level and checks its board as the running game sees it: sealed by its
 * border, reachable throughout, in agreement with the content check, and fully in view. Two
 * further tests tap tiles in the first level and follow the craft, once to open ground and once to
 * a rock. Node coordinates run from 0 to 22 on both axes with the Ship's cell at (11, 11), and the
 * tests measure the board in hex rings around that cell. Grid and scene objects are mostly read
 * inside With.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Content;
using Zephran.Engine.Hosting;
using Zephran.Engine.Rendering;
using Zephran.Game.Board;
using Zephran.Game.Flow;
using Zephran.Game.Pathfinding;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Board;

/// <summary>The designed levels as they ship, loaded from content.</summary>
public class LevelBoardTests
{
    public static TheoryData<string> Levels => new(GameContent.Open().SceneNames.Where(s => s.StartsWith("02 Level_", StringComparison.Ordinal)));

    private static HeadlessHost Load(string scene) => ContentScene.Load(scene);

    /// <summary>
    /// Takes the offset from the middle cell (11, 11) in hex steps. The corner (22, 0) is 11 steps
    /// out and so on the border, while (22, 22) is 22 steps out, far off the board.
    /// </summary>
    private static int HexDistanceFromCentre(Node n) => HexRings.Distance(n.gridX - 11, n.gridY - 11);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheGridSeesTheTiles_TheBorderSealsTheBoard_AndEveryOpenCellCanReachTheShip(string scene)
    {
        using HeadlessHost h = Load(scene);
        // One tile for each cell of a hexagon of radius 11, border included: 1 + 3 * 11 * 12 =
        // 397.
        Assert.Equal(397, h.Find("Board").transform.childCount);
        h.With(() =>
        {
            HexGrid grid = h.Grid();
            var nodes = new List<Node>();
            for (int i = 0; i < 23; i++)
                for (int j = 0; j < 23; j++) nodes.Add(grid.NodeAt(i, j));

            // Ring 11 is the border. If one of its cells were open, the flood below could leak
            // into the unused corners of the square grid.
            Assert.All(nodes.Where(n => HexDistanceFromCentre(n) == 11), n => Assert.False(n.walkable));
            var board = nodes.Where(n => HexDistanceFromCentre(n) <= 10).ToList();
            Assert.Contains(board, n => !n.walkable);                // rocks and water block their cells
            Assert.Contains(board, n => n.walkable && n.movementPenalty > 0); // mud is read from its layer
            Assert.True(grid.NodeAt(11, 11).walkable);

            // Flood the open cells from the Ship's cell: nothing the craft could be sent to is cut off.
            var reached = new HashSet<Node> { grid.NodeAt(11, 11) };
            // Add returns false for a node already reached, so each node is queued at most once
            // and the loop ends.
            var queue = new Queue<Node>(reached);
            while (queue.Count > 0)
                foreach (Node n in grid.GetNeighbours(queue.Dequeue()))
                    if (n.walkable && reached.Add(n)) queue.Enqueue(n);
            // Equal counts prove that nothing is cut off only together with the next check: cells
            // reached outside the board could otherwise make up for open cells that were missed.
            Assert.Equal(board.Count(n => n.walkable), reached.Count);
            Assert.All(reached, n => Assert.True(HexDistanceFromCentre(n) <= 10));
        });
    }

    /// <summary>The content check works out from the level file which cells the grid will block; here the grid of the
    /// running level must block exactly those, so a level the check passes is the level that plays.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void TheContentCheckBlocksTheCellsTheRunningGridBlocks(string scene)
    {
        // The capture is filled as a side effect of CheckAll, so it has to be registered before
        // that call and read after it.
        ContentLibrary content = GameContent.Open();
        var capture = new CellsOf(scene);
        content.AddCheck(capture);
        Assert.Empty(content.CheckAll().Select(p => p.Message));
        BoardCellsCheck cells = capture.Cells ?? throw new InvalidOperationException($"{scene} was not checked as a level");

        using HeadlessHost h = Load(scene);
        h.With(() =>
        {
            HexGrid grid = h.Grid();
            var differ = new List<string>();
            // Walkable and Blocked are opposites, so equal values mean the two disagree.
            // Differences are collected first, so that a failure lists every such cell and which
            // side blocks it.
            for (int i = 0; i < BoardCellsCheck.Size; i++)
                for (int j = 0; j < BoardCellsCheck.Size; j++)
                    if (grid.NodeAt(i, j).walkable == cells.Blocked(i, j))
                        differ.Add($"({i}, {j}) {(cells.Blocked(i, j) ? "blocked by the check only" : "blocked by the grid only")}");
            Assert.Empty(differ);
        });
    }

    /// <summary>
    /// Hooks into the content check to keep the cells worked out for one scene. Cells stays null if
    /// that scene never comes by.
    /// </summary>
    private sealed class CellsOf(string scene) : IContentCheck
    {
        public BoardCellsCheck? Cells { get; private set; }

        public void CheckScene(BuiltScene built, List<ContentException> problems)
        {
            if (built.Name == scene) Cells = LevelCheck.Cells(built);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheWholeBoardIsInView_AtTheReferenceSizeAndWider(string scene)
    {
        // The first size is the reference; the other two are wider in proportion, 2:1 and 16:9.
        foreach ((int w, int hgt) in new[] { (960, 640), (1280, 640), (1920, 1080) })
        {
            var h = new HeadlessHost(GameContent.Open(), new GameHostOptions { PersistPreferences = false, ScreenWidth = w, ScreenHeight = hgt });
            using (h)
            {
                h.LoadScene(scene);
                h.Step();
                h.With(() =>
                {
                    Camera cam = Camera.main!;
                    foreach (Transform tile in h.Find("Board").transform.Children)
                        foreach (Vector3 corner in new[] { new Vector3(0.5f, 1.2f, 0.58f), new Vector3(-0.5f, 1.2f, -0.58f), new Vector3(-0.5f, 0, 0.58f), new Vector3(0.5f, 0, -0.58f) })
                        {
                            // Z above 0 means the point is in front of the camera. Y counts down
                            // from the top edge, so the bar sets a lower bound on it: 64 pixels at
                            // a height of 640, 108 at 1080.
                            Vector3 s = cam.WorldToScreenPoint(tile.position + corner);
                            // The top 64 pixels (at the reference size) belong to the level's top bar.
                            float top = 64f * hgt / 640f;
                            Assert.True(s.Z > 0 && s.X >= 0 && s.X <= w && s.Y >= top && s.Y <= hgt, $"{tile.position} is off screen at {w}×{hgt}: {s}");
                        }
                });
            }
        }
    }

    [Fact]
    public void TappingATileFliesTheCraftThere_AroundTheRocks()
    {
        using HeadlessHost h = Load("02 Level_01");
        h.RunSeconds(1f);
        // A ground tile just past a rock cluster, seen from the craft.
        Transform tile = h.With(() => FindTile(h, 18, 12));
        Assert.Equal("Ground", tile.name);
        h.TapWorld(tile.position + new Vector3(0, 0.45f, 0));
        PlayerMovement craft = h.Get<PlayerMovement>("Zephran");
        Assert.Same(tile, craft.target);

        // The condition given to RunUntil also samples the craft's cell each time it is evaluated,
        // and notes blocked cells for the check afterwards. It asks for a path as well as for
        // followingPath being false, since the craft isn't following anything before its path
        // arrives and the run would end too early.
        var crossed = new HashSet<(int, int)>();
        Assert.True(h.RunUntil(() =>
        {
            Node under = h.Grid().GetNodeFromWorldPoint(h.Find("Zephran").transform.position);
            if (!under.walkable) crossed.Add((under.gridX, under.gridY));
            return craft.CurrentPath != null && !craft.followingPath;
        }, 15f));
        Assert.Empty(crossed);
        Assert.True(craft.CurrentPath!.lookPoints.Length > 1);
        Vector3 p = h.Find("Zephran").transform.position;
        Vector3 goal = tile.position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(goal.X, goal.Z)) < 0.1f, $"{p} is not on {goal}");
    }

    [Fact]
    public void TappingARockSendsTheCraftNowhere()
    {
        using HeadlessHost h = Load("02 Level_01");
        h.RunSeconds(1f);
        Vector3 before = h.Find("Zephran").transform.position;
        Transform rock = h.With(() => h.Find("Board").transform.Children.First(t => t.name == "Rocks"));
        h.TapWorld(rock.position + new Vector3(0, 0.5f, 0));
        // The tap does register the rock as target; the refusal shows only in the missing path.
        // The two seconds that follow give a path time to appear if one were going to.
        Assert.Same(rock, h.Get<PlayerMovement>("Zephran").target);
        h.RunSeconds(2f);
        Assert.Null(h.Get<PlayerMovement>("Zephran").CurrentPath);
        Assert.Equal(before, h.Find("Zephran").transform.position);
    }

    /// <summary>
    /// Finds the tile by its centre in the ground plane, ignoring height. Single throws when no
    /// tile or more than one lies within 0.01 of it.
    /// </summary>
    private static Transform FindTile(HeadlessHost h, int i, int j)
    {
        Vector3 centre = BoardFixture.CellCentre(i, j);
        return h.Find("Board").transform.Children.Single(t => Vector2.Distance(new Vector2(t.position.X, t.position.Z), new Vector2(centre.X, centre.Z)) < 0.01f);
    }
}
