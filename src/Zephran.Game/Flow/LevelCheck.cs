using System.Globalization;
using Zephran.Engine.Content;
using Zephran.Game.Board;
using Zephran.Game.Combatants;
using Zephran.Game.Economy;

namespace Zephran.Game.Flow;

/// <summary>
/// What a level needs to be played to its end, checked on every level of the scene list at start-up and by
/// --check-content: a level that can be won and lost (one Ship, the craft, the enemy count, the game control, enemies
/// that count and waves that are out within the longest a level may last), on a board where the Ship, the craft,
/// spawners, pads and credits stand on walkable cells that reach the Ship, and credits that cannot turn over.
/// Each problem names the file, the JSON path of the object's entry and what was expected; cells are named [q, r]
/// as the level file writes them.
/// </summary>
public sealed class LevelCheck : IContentCheck
{
    /// <summary>The longest a level may last: the campaign's bar for its longest play. Every spawner's last enemy
    /// must be out by then, at the slowest difficulty the level's factors allow.</summary>
    public const float LongestLevelSeconds = 6 * 60;

    /// <summary>The most credits a level can hand out in all (its start, every bundle and every enemy's pay at the
    /// best difficulty's pay), far below where the balance would turn over.</summary>
    public const long MostCreditsInALevel = 1_000_000_000;

    public void CheckScene(BuiltScene scene, List<ContentException> problems)
    {
        if (scene.BuildIndex < LevelManager.FirstLevelBuildIndex && !scene.Library.IsOutsideScene(scene.Name)) return;
        new Level(scene, Objects(scene), problems).Check();
    }

    /// <summary>The cells of a built level the grid will find blocked, or null when it has no grid or no whole
    /// board (which <see cref="CheckScene"/> reports).</summary>
    internal static BoardCellsCheck? Cells(BuiltScene scene) => new Level(scene, Objects(scene), new List<ContentException>()).LayCells();

    private static List<GameObject> Objects(BuiltScene scene)
    {
        var all = new List<GameObject>();
        foreach (GameObject r in scene.Roots) Collect(r, all);
        return all;
    }

    private static void Collect(GameObject g, List<GameObject> into)
    {
        into.Add(g);
        foreach (Transform c in g.transform.Children) Collect(c.gameObject, into);
    }

    /// <summary>One level's check.</summary>
    private sealed class Level(BuiltScene scene, List<GameObject> objects, List<ContentException> problems)
    {
        private List<T> All<T>() where T : class
        {
            var found = new List<T>();
            foreach (GameObject g in objects)
                foreach (Component c in g.Components)
                    if (c is T t) found.Add(t);
            return found;
        }

        private void Problem(GameObject? at, string problem) => problems.Add(scene.Problem(at, problem));

        public void Check()
        {
            List<Ship> ships = All<Ship>();
            List<Player> crafts = All<Player>();
            One(ships, "a Ship (a copy of level/ship): without one the level can never be lost", "Ship");
            One(crafts, "the craft (a copy of level/craft, with its Player)", "craft");
            One(All<EnemyCountManager>(), "an EnemyCountManager: it is what sees the last enemy die and wins the level", "EnemyCountManager");
            if (All<GameControl>().Count == 0)
                Problem(null, "expected the game control (a copy of flow/game_control): without it a won level saves nothing");
            CheckWaves();
            CheckCredits();
            CheckCells(ships.Count > 0 ? ships[0] : null, crafts.Count > 0 ? crafts[0] : null);
        }

        private void One<T>(List<T> found, string what, string name) where T : Component
        {
            if (found.Count == 0) Problem(null, $"a level needs {what}; this one has none");
            for (int i = 1; i < found.Count; i++)
                Problem(found[i].gameObject, $"expected one {name} in a level, found {found.Count} (the first at {scene.PathOf(found[0].gameObject)})");
        }

        private void CheckWaves()
        {
            (float gap, float firstWave) = SlowestFactors();
            long counted = 0;
            foreach (EnemySpawner s in All<EnemySpawner>())
            {
                GameObject g = s.gameObject;
                if (!g.CompareTag("Enemy Spawner"))
                    Problem(g, $"expected the tag \"Enemy Spawner\" on '{g.name}', found \"{g.tag}\": the enemy count finds spawners by it, so its enemies would not be counted");
                if (s.waves.Length == 0)
                {
                    Problem(g, $"expected at least one wave in the EnemySpawner of '{g.name}'");
                    continue;
                }
                // Each wave starts when the one before has run its gaps and its timer; its enemies are out by the end of
                // its own gaps (more enemies on a harder difficulty come closer together, so this holds there too).
                double t = s.startWaveTime * firstWave;
                for (int w = 0; w < s.waves.Length; w++)
                {
                    EnemySpawner.Wave wave = s.waves[w];
                    if (wave is null) continue;
                    if (wave.enemy != null) counted += wave.enemyCount;
                    t += wave.timeBetweenSpawns * gap * wave.enemyCount + (w < s.waves.Length - 1 ? wave.timeToNextWave : 0);
                }
                if (t > LongestLevelSeconds)
                    Problem(g, string.Create(CultureInfo.InvariantCulture,
                        $"expected the waves of '{g.name}' to be out within {Clock(LongestLevelSeconds)} (the longest a level may last), but they run until {Clock(t)}"));
            }
            if (counted == 0)
                Problem(null, "a level needs at least one enemy that counts (a wave with an enemy and an enemyCount above 0): without one it is won at once");
        }

        /// <summary>The largest factors on a wave's gaps and on the first wave's wait among the difficulties.</summary>
        private (float Gap, float FirstWave) SlowestFactors()
        {
            float gap = 1f, first = 1f;
            foreach (DifficultyFactors d in All<DifficultyFactors>())
                foreach (DifficultyFactors.Factors f in new[] { d.normal, d.hard, d.insane })
                {
                    if (f is null) continue;
                    gap = Math.Max(gap, f.spawnGap);
                    first = Math.Max(first, f.firstWave);
                }
            return (gap, first);
        }

        private void CheckCredits()
        {
            float pay = 1f;
            foreach (DifficultyFactors d in All<DifficultyFactors>())
                foreach (DifficultyFactors.Factors f in new[] { d.normal, d.hard, d.insane })
                    if (f is not null) pay = Math.Max(pay, f.killPay);
            double total = 0;
            foreach (CreditManager m in All<CreditManager>()) total += m.startingCredit;
            foreach (CreditPickup c in All<CreditPickup>()) total += c.creditAmount;
            foreach (EnemySpawner s in All<EnemySpawner>())
                foreach (EnemySpawner.Wave w in s.waves)
                    if (w?.enemy?.GetComponent<Enemy>() is Enemy e) total += (double)w.enemyCount * e.destroyValue * pay;
            if (total > MostCreditsInALevel)
                Problem(null, string.Create(CultureInfo.InvariantCulture,
                    $"expected at most {MostCreditsInALevel:N0} credits in a level (starting credit, bundles and every enemy's pay), found {total:N0}"));
        }

        public BoardCellsCheck? LayCells()
        {
            HexGrid? grid = All<HexGrid>().FirstOrDefault();
            if (grid is null)
            {
                Problem(null, "a level needs its pathfinding grid (a HexGrid): without it nothing can move");
                return null;
            }
            var cells = new BoardCellsCheck(grid.unwalkableMask.value);
            if (!LayBoard(cells)) return null;
            foreach (GameObject g in objects) cells.AddObject(g);
            return cells;
        }

        private void CheckCells(Ship? ship, Player? craft)
        {
            if (LayCells() is not BoardCellsCheck cells || ship is null) return;
            (int si, int sj) = BoardCellsCheck.CellOf(ship.transform.position);
            if (!OnBoard(si, sj))
            {
                Problem(ship.gameObject, $"expected the Ship on a cell of the board, found it off the board at {Position(ship.transform.position)}");
                return;
            }
            if (cells.Blocked(si, sj))
            {
                Problem(ship.gameObject, $"expected the Ship on a walkable cell, found it on cell {Cell(si, sj)}, which is blocked");
                return;
            }
            bool[,] reach = cells.ReachableFrom(si, sj);
            if (craft is not null) Stands(craft.gameObject, "the craft", cells, reach);
            foreach (EnemySpawner s in All<EnemySpawner>()) Stands(s.gameObject, "spawner", cells, reach);
            foreach (PickupSpawner p in All<PickupSpawner>()) Stands(p.gameObject, "pickup pad", cells, reach);
            foreach (CreditPickup c in All<CreditPickup>()) Stands(c.gameObject, "credit bundle", cells, reach);
            foreach (Collectable c in All<Collectable>()) Stands(c.gameObject, "pickup", cells, reach);
        }

        private void Stands(GameObject g, string what, BoardCellsCheck cells, bool[,] reach)
        {
            string who = what.StartsWith("the ", StringComparison.Ordinal) ? what : $"{what} '{g.name}'";
            (int i, int j) = BoardCellsCheck.CellOf(g.transform.position);
            if (!OnBoard(i, j))
                Problem(g, $"expected {who} on a cell of the board, found it off the board at {Position(g.transform.position)}");
            else if (cells.Blocked(i, j))
                Problem(g, $"expected {who} on a walkable cell, found it on cell {Cell(i, j)}, which is blocked");
            else if (!reach[i, j])
                Problem(g, $"expected {who} on a cell the Ship's cell can be reached from, found it on cell {Cell(i, j)}, which is walled off");
        }

        /// <summary>Lays the board's tiles into <paramref name="cells"/> as its Map or GeneralMap will when the level
        /// wakes; false (with the problem said) when there is no whole board to lay.</summary>
        private bool LayBoard(BoardCellsCheck cells)
        {
            Map? map = All<Map>().FirstOrDefault();
            GeneralMap? general = All<GeneralMap>().FirstOrDefault();
            if (map is not null)
            {
                GameObject[] tiles = map.hexagonPositions;
                int radius = DesignedBoardLayout.Radius;
                for (int q = -radius; q <= radius; q++)
                    for (int r = -radius; r <= radius; r++)
                    {
                        if (!DesignedBoardLayout.Instance.Contains(q, r)) continue;
                        int k = DesignedBoardLayout.Instance.ListIndex(q, r);
                        GameObject? tile = k < tiles.Length ? tiles[k] : null;
                        if (tile == null)
                        {
                            Problem(map.gameObject, k < tiles.Length
                                ? $"expected a tile on every cell of the board, found none on cell [{q}, {r}] (hexagonPositions[{k}])"
                                : $"expected the board's {BoardSize()} tiles in Map.hexagonPositions, found {tiles.Length}");
                            return false;
                        }
                        cells.AddTile(tile!, BoardCellsCheck.Centre + q, BoardCellsCheck.Centre + r);
                    }
                GameObject?[] borders = { map.BorderHex1, map.BorderHex2, map.BorderHex3, map.BorderHex4, map.BorderHex5, map.BorderHex6 };
                int p = 0;
                foreach ((int di, int dj) in HexRings.SpiralRing(radius + 1))
                {
                    int variant = Map.BorderVariantAt(p++);
                    GameObject? border = borders[variant - 1];
                    if (border == null)
                    {
                        Problem(map.gameObject, $"expected Map.BorderHex{variant} to be set: the border ring stops without it");
                        return false;
                    }
                    cells.AddTile(border!, BoardCellsCheck.Centre + di, BoardCellsCheck.Centre + dj);
                }
                return true;
            }
            if (general is not null)
            {
                if (general.BorderHex == null || (general.radius > 0 && general.TerrainHex == null))
                {
                    Problem(general.gameObject, "expected GeneralMap.TerrainHex and GeneralMap.BorderHex to be set: no board is built without them");
                    return false;
                }
                for (int di = -general.radius; di <= general.radius; di++)
                    for (int dj = -general.radius; dj <= general.radius; dj++)
                        if (HexRings.Distance(di, dj) <= general.radius) cells.AddTile(general.TerrainHex!, BoardCellsCheck.Centre + di, BoardCellsCheck.Centre + dj);
                foreach ((int di, int dj) in HexRings.Ring(general.radius + 1, 1))
                    cells.AddTile(general.BorderHex!, BoardCellsCheck.Centre + di, BoardCellsCheck.Centre + dj);
                return true;
            }
            Problem(null, "a level needs a board (a Map or a GeneralMap)");
            return false;
        }

        private static int BoardSize()
        {
            int n = 0;
            int radius = DesignedBoardLayout.Radius;
            for (int q = -radius; q <= radius; q++)
                for (int r = -radius; r <= radius; r++)
                    if (DesignedBoardLayout.Instance.Contains(q, r)) n++;
            return n;
        }

        private static bool OnBoard(int i, int j) =>
            DesignedBoardLayout.Instance.Contains(i - BoardCellsCheck.Centre, j - BoardCellsCheck.Centre);

        private static string Cell(int i, int j) => $"[{i - BoardCellsCheck.Centre}, {j - BoardCellsCheck.Centre}]";

        private static string Position(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"[{p.X:G4}, {p.Y:G4}, {p.Z:G4}]");

        private static string Clock(double seconds) => $"{(int)(seconds / 60)}:{(int)(seconds % 60):00}";
    }
}
