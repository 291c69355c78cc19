using Zephran.Engine.Rendering;

namespace Zephran.Game.UI;

/// <summary>
/// The middle of the board that the HUD has to leave in view: the Ship and the cells round it, where the craft
/// fights off what reaches the Ship and where the player taps most. A HUD grown past its designed size gives way to
/// it (<see cref="InterfaceScaler.keepClearOfShip"/>).
/// </summary>
public static class PlayArea
{
    /// <summary>The Ship's own footprint, in cells from its centre (its hull is about two cells across).</summary>
    public const float ShipCells = 1f;

    /// <summary>The ground box from the Ship's centre, <paramref name="cells"/> cells out (a cell is one world unit
    /// across) and as high as the Ship stands, seen through the main camera, in screen pixels. False without a Ship
    /// or a camera, or when the box is behind the camera.</summary>
    public static bool TryScreenRect(Transform? ship, float cells, out Rect rect)
    {
        rect = default;
        Camera? cam = Camera.main;
        if (ship == null || ship.gameObject.IsDestroyed || cam == null) return false;
        Vector3 c = ship.position;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            Vector3 corner = new(c.X + ((i & 1) == 0 ? -cells : cells), c.Y + ((i & 2) == 0 ? 0f : ShipHeight), c.Z + ((i & 4) == 0 ? -cells : cells));
            Vector3 s = cam.WorldToScreenPoint(corner);
            if (s.Z <= 0f) return false;
            x0 = MathF.Min(x0, s.X);
            y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X);
            y1 = MathF.Max(y1, s.Y);
        }
        rect = new Rect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>The first active object tagged Ship, or none.</summary>
    public static Transform? FindShip() => GameObject.FindWithTag("Ship")?.transform;

    private const float ShipHeight = 1.5f;
}
