using Zephran.Game.Board;
using Zephran.Game.Combatants;

namespace Zephran.Game.Demo;

/// <summary>
/// Fills a loaded level with a crowd of enemies, for the benchmarks: the level's own spawners are removed so the
/// crowd is all there is, and the copies stand on walkable cells at least three rings from the Ship, picked by a
/// fixed sequence so every run places them alike. Call with the level's host current.
/// </summary>
public static class Crowd
{
    /// <summary>Removes the level's enemy spawners (at the end of the frame, as any destroy).</summary>
    public static void RemoveSpawners(World world)
    {
        foreach (GameObject spawner in world.FindAllWithTag("Enemy Spawner")) world.Destroy(spawner, 0f);
    }

    /// <summary>The cells a crowd may stand on: walkable, on the designed board, three or more rings from the Ship.</summary>
    public static List<Vector3> Cells(HexGrid grid, Vector3 shipPosition)
    {
        Node ship = grid.GetNodeFromWorldPoint(shipPosition);
        var cells = new List<Vector3>();
        for (int x = 0; x < grid.GridSizeX; x++)
            for (int y = 0; y < grid.GridSizeY; y++)
            {
                Node n = grid.NodeAt(x, y);
                if (!n.walkable || HexRings.Distance(x - 11, y - 11) > 10) continue;
                if (HexRings.Distance(x - ship.gridX, y - ship.gridY) < 3) continue;
                cells.Add(n.worldPosition);
            }
        return cells;
    }

    /// <summary>Copies <paramref name="template"/> <paramref name="count"/> times onto the crowd's cells. Still enemies
    /// have their behaviour switched off before their first frame, so they stand and are only drawn.</summary>
    public static List<Enemy> Spawn(World world, IReadOnlyList<Vector3> cells, GameObject template, int count, bool still, ref uint seed)
    {
        var made = new List<Enemy>(count);
        for (int k = 0; k < count; k++)
        {
            Vector3 at = cells[(int)(Next(ref seed) % (uint)cells.Count)];
            GameObject copy = world.Instantiate(template, at, Quaternion.Identity, null);
            Enemy? e = copy.GetComponent<Enemy>();
            if (e is null) continue;
            if (still) e.enabled = false;
            made.Add(e);
        }
        return made;
    }

    public static uint Next(ref uint seed)
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return seed;
    }
}
