using System.Globalization;
using System.Text.RegularExpressions;
using Zephran.Engine.Content;
using Zephran.Engine.Hosting;
using Zephran.Game.Board;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;
using Zephran.Game.Pathfinding;

namespace Zephran.Game.Editor;

/// <summary>A mistake the level check found in a draft, with the cell it concerns when it concerns one.</summary>
public sealed record DraftProblem(string Problem, string JsonPath, bool HasCell, int Q, int R);

/// <summary>The way a spawner's enemies would walk to the Ship: the grid's own search, from the spawner's cell.</summary>
public sealed record DraftRoute(int SpawnerEntry, bool Reaches, IReadOnlyList<Vector3> Points);

/// <summary>What the check and the search said about one version of a draft.</summary>
public sealed record DraftReport(int Version, IReadOnlyList<DraftProblem> Problems, IReadOnlyList<DraftRoute> Routes);

/// <summary>
/// Holds a draft in the game's content library and asks the game about it: the level check's mistakes, each
/// placed on the cell it names or on the cell of the entry it is about, and each spawner's route to the Ship,
/// searched on the grid the level builds (its tiles' colliders, its slow ground) by the game's own pathfinding.
/// </summary>
public static partial class DraftCheck
{
    [GeneratedRegex(@"cell \[(-?\d+), (-?\d+)\]")]
    private static partial Regex CellInProblem();

    [GeneratedRegex(@"^\$\.objects\[(\d+)\]")]
    private static partial Regex EntryInPath();

    public static DraftReport Run(ContentLibrary library, string scene, string file, LevelText text, int version)
    {
        var problems = new List<DraftProblem>();
        var routes = new List<DraftRoute>();
        try
        {
            library.HoldScene(scene, file, text.Text);
        }
        catch (ContentException e)
        {
            problems.Add(Place(e, text));
            return new DraftReport(version, problems, routes);
        }
        foreach (ContentException e in library.CheckHeldScene(scene, LevelManager.FirstLevelBuildIndex)) problems.Add(Place(e, text));
        try
        {
            SearchRoutes(library, scene, text, routes);
        }
        catch (ContentException e)
        {
            problems.Add(Place(e, text));
        }
        return new DraftReport(version, problems, routes);
    }

    /// <summary>The cell a problem names ("on cell [q, r]"), else the cell of the piece whose entry it is about.</summary>
    public static DraftProblem Place(ContentException e, LevelText text)
    {
        Match cell = CellInProblem().Match(e.Problem);
        if (cell.Success)
            return new DraftProblem(e.Problem, e.JsonPath, true, int.Parse(cell.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(cell.Groups[2].Value, CultureInfo.InvariantCulture));
        Match entry = EntryInPath().Match(e.JsonPath);
        if (entry.Success && int.TryParse(entry.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            foreach (LevelPiece p in text.Pieces)
                if (p.ObjectIndex == index) return new DraftProblem(e.Problem, e.JsonPath, true, p.Q, p.R);
        return new DraftProblem(e.Problem, e.JsonPath, false, 0, 0);
    }

    private static void SearchRoutes(ContentLibrary library, string scene, LevelText text, List<DraftRoute> routes)
    {
        using var headless = new HeadlessHost(library);
        headless.LoadScene(scene);
        headless.With(() =>
        {
            Ship[] ships = headless.FindAll<Ship>();
            Zephran.Game.Pathfinding.Pathfinding[] searches = headless.FindAll<Zephran.Game.Pathfinding.Pathfinding>();
            if (ships.Length == 0 || searches.Length == 0) return;
            Vector3 target = ships[0].transform.position;
            foreach (EnemySpawner s in headless.FindAll<EnemySpawner>())
            {
                Vector3 from = s.transform.position;
                (int i, int j) = BoardCellsCheck.CellOf(from);
                LevelPiece? piece = null;
                foreach (LevelPiece p in text.Pieces)
                    if (p.Kind == PieceKind.Spawner && p.Q == i - BoardCellsCheck.Centre && p.R == j - BoardCellsCheck.Centre) piece = p;
                var points = new List<Vector3>();
                bool reached = false;
                searches[0].FindPath(new PathRequest(from, target, (_, _) => { }), result =>
                {
                    reached = result.success;
                    points.Add(from);
                    points.AddRange(result.path);
                }, ignoreUnwalkable: false);
                routes.Add(new DraftRoute(piece?.ObjectIndex ?? -1, reached, points));
            }
        });
    }
}
