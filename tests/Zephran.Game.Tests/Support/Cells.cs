using System.Numerics;
using Zephran.Engine.Hosting;
using Zephran.Game.Board;

namespace Zephran.Game.Tests.Support;

/// <summary>Where a scripted pilot may tap in a shipped level.</summary>
public static class Cells
{
    public static readonly Vector3 ShipAt = new(16.5f, 0f, 9.5282f);

    // Seen from the camera, a cell just beyond the Ship lies behind its dome, and a tap there lands on the Ship.
    private const float ClearOfShip = 3f;

    /// <summary>The walkable cell nearest to a point and clear of the Ship, so a tap never lands on a rock, the rim
    /// or the Ship itself (which would dock the craft and switch its gun off), also when it stands behind the
    /// Ship as the camera sees it.</summary>
    public static Vector3 WalkableNear(HeadlessHost h, Vector3 point, Vector3 fallback) => h.With(() =>
    {
        HexGrid grid = h.World.FindFirstOfType<HexGrid>()!;
        Vector3 best = fallback;
        float bestD = float.MaxValue;
        for (int x = 0; x < grid.GridSizeX; x++)
            for (int y = 0; y < grid.GridSizeY; y++)
            {
                Node n = grid.NodeAt(x, y);
                if (!n.walkable || Vector3.DistanceSquared(n.worldPosition, ShipAt) < ClearOfShip * ClearOfShip) continue;
                float d = Vector3.DistanceSquared(n.worldPosition, point);
                if (d < bestD) { bestD = d; best = n.worldPosition; }
            }
        return best;
    });
}
