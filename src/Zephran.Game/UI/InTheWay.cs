using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>What a piece placed by code (a tip, an info window) must not cover: the shown controls, or texts with
/// words in them, that the player can reach now (not those under a dialog), in canvas units.</summary>
internal static class InTheWay
{
    /// <summary>Room a gathering list starts with: a busy screen's controls and texts, so the first tip of a level does
    /// not grow its list a few times over in the frame it opens.</summary>
    public const int Room = 256;

    /// <summary>Adds the rectangles of the live components of <paramref name="kind"/> (<see cref="Text"/> or
    /// <see cref="Selectable"/>), leaving out those inside <paramref name="skip"/> (the piece itself).</summary>
    public static void Gather(List<Rect> into, Type kind, Transform? skip, float canvasScale)
    {
        IReadOnlyList<Component> all = Host.Current.World.OfType(kind);
        for (int i = 0; i < all.Count; i++)
        {
            Component c = all[i];
            if (c.IsDestroyed || !c.gameObject.activeInHierarchy || !c.enabled) continue;
            if (skip != null && c.transform.IsChildOf(skip)) continue;
            if (c is Text t && (t.text.Length == 0 || t.color.a < 0.05f)) continue;
            if (!Host.Current.UI.IsReachable(c.gameObject)) continue;
            RectTransform? rt = c.gameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            Rect r = rt.ScreenRect;
            into.Add(new Rect(r.x / canvasScale, r.y / canvasScale, r.width / canvasScale, r.height / canvasScale));
        }
    }

    /// <summary>How much of <paramref name="r"/> the rectangles cover, in square canvas units.</summary>
    public static float Covered(List<Rect> rects, Rect r)
    {
        float sum = 0f;
        for (int i = 0; i < rects.Count; i++)
        {
            Rect o = rects[i];
            float ox = MathF.Min(r.xMax, o.xMax) - MathF.Max(r.x, o.x), oy = MathF.Min(r.yMax, o.yMax) - MathF.Max(r.y, o.y);
            if (ox > 0f && oy > 0f) sum += ox * oy;
        }
        return sum;
    }
}
