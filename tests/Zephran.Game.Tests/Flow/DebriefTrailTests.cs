/*
 * Checks that the debrief keeps an enemy's trail within a fixed size without distorting where it
 * says damage came from. One motionless enemy spends equal time on two cells, the Ship then loses
 * health, and the heat map is read at both cells.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;
using Zephran.Game.Tests.Combatants;

namespace Zephran.Game.Tests.Flow;

public class DebriefTrailTests
{
    [Fact]
    public void ALongLivedAttackersPathStaysBoundedAndStillCarriesTheDamageEvenlyAlongIt()
    {
        // An enemy stands 100 s on one cell and 100 s on another (400 samples at two a second), then the Ship is hit.
        Vector3 first = Arena.ShipPosition + new Vector3(5f, 0, 0), second = Arena.ShipPosition + new Vector3(0, 0, 5f);
        // With speed 0 the enemy moves only when the test moves it, so its time on each cell is
        // exact.
        GameObject o = EnemyKit.Make<Enemy1A>(first, e => e.speed = 0f);
        var watcher = new GameObject("Debrief");
        watcher.AddComponent(new LevelDebrief());
        using Arena a = new Arena { WithGrid = true }.Add(o).Add(watcher).Start();
        LevelDebrief debrief = a.Host.Get<LevelDebrief>("Debrief");
        Enemy enemy = o.GetComponent<Enemy>()!;
        a.RunSeconds(100f);
        a.With(() => o.transform.position = second);
        a.RunSeconds(100f);
        Assert.InRange(debrief.TrailLength(enemy), LevelDebrief.TrailRoom / 2, LevelDebrief.TrailRoom);

        a.ShipHealth -= 0.2f;
        a.Step();
        float[] heat = debrief.heat;
        Zephran.Game.Board.HexGrid grid = a.Host.Get<Zephran.Game.Board.HexGrid>("Grid");
        float onFirst = HeatAt(debrief, grid, first), onSecond = HeatAt(debrief, grid, second);
        Assert.Equal(0.2f, heat.Sum(), 3);
        // Equal time on both cells splits the 0.2 damage into 0.1 each. Thinning that favoured
        // older or newer samples would push one cell out of this ±0.01 band.
        Assert.InRange(onFirst, 0.09f, 0.11f);
        Assert.InRange(onSecond, 0.09f, 0.11f);
    }

    /// <summary>
    /// The heat map is a flat array, with gridX choosing the block of Side entries and gridY the
    /// place inside it.
    /// </summary>
    private static float HeatAt(LevelDebrief debrief, Zephran.Game.Board.HexGrid grid, Vector3 at)
    {
        Zephran.Game.Board.Node n = grid.GetNodeFromWorldPoint(at);
        return debrief.heat[n.gridX * LevelDebrief.Side + n.gridY];
    }
}
