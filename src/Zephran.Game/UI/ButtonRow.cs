using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>
/// Level select's buttons along the bottom of the window: one pinned to the left corner (Back), one in the middle
/// (Play) and one in the right corner (Level Editor), as the content places them at 100 %. They grow with the
/// interface scale as one row as far as the window's width lets them stand apart, sharing the width evenly once the
/// designed gaps run out; where that row would hold them well below the chosen scale and the window has height to
/// spare (a tall window), the middle one stands on a row of its own above the corner ones. The level pages, which
/// share the height with them, ask here how much room the row takes and then hand it what is left
/// (<see cref="Zephran.Game.Flow.LevelSelectPages"/>).
/// </summary>
/// <remarks>Each button used to be grown on its own, the left first: in a portrait window at 200 % Back took the
/// width Play needed, Play fell back to its plain size under it, and the right one grew up to Play's edge.</remarks>
public sealed class ButtonRow : Component
{
    public RectTransform? left;
    public RectTransform? centre;
    public RectTransform? right;

    /// <summary>A hint that points at the middle button; it stands just above it.</summary>
    public RectTransform? centreBubble;

    /// <summary>Room kept free at the window's edges and between the buttons (the latter grows with them), in canvas
    /// units.</summary>
    public float margin = 12f;
    public float gap = 12f;

    /// <summary>Whether the middle button stands on a row of its own, and the scale of each button, after the last
    /// layout.</summary>
    [NonSerialized] public int lines = 1;
    [NonSerialized] public float leftScale = 1f, centreScale = 1f, rightScale = 1f;

    private struct Designed
    {
        public Vector2 size;
        // From the window's bottom edge, and from its side edge for the corner ones.
        public float bottom, side;
    }

    private Designed l, c, r;
    private bool remembered;

    public override void Awake()
    {
        Remember();
        if (!remembered) Debug.LogWarning($"ButtonRow on '{gameObject.name}' needs its left, centre and right buttons; they stay where the content put them.");
    }

    private void Remember()
    {
        if (remembered || left == null || centre == null || right == null) return;
        remembered = true;
        l = Read(left, left.anchoredPosition.X);
        c = Read(centre, 0f);
        r = Read(right, -right.anchoredPosition.X);
        // Placed from the bottom-left corner from now on, whatever anchor the content gave them.
        foreach (RectTransform b in new[] { left, centre, right })
        {
            b.anchorMin = b.anchorMax = new Vector2(0f, 1f);
            b.pivot = new Vector2(0f, 1f);
        }
    }

    private static Designed Read(RectTransform b, float side) => new() { size = b.sizeDelta, bottom = -b.anchoredPosition.Y, side = side };

    private bool Ready
    {
        get
        {
            Remember();
            return remembered;
        }
    }

    /// <summary>The largest scale at which the buttons fit a window <paramref name="width"/> canvas units wide, in
    /// one row or with the middle one above (<paramref name="rows"/> 2).</summary>
    public float WidestScale(int rows, float width)
    {
        if (!Ready) return float.MaxValue;
        float room = width - 2f * margin;
        return rows == 1
            ? room / (l.size.X + c.size.X + r.size.X + 2f * gap)
            : MathF.Min(room / (l.size.X + r.size.X + gap), room / c.size.X);
    }

    /// <summary>The height the buttons take from the window's bottom at a scale, their designed distance from the
    /// edge growing with them.</summary>
    public float Height(int rows, float scale)
    {
        if (!Ready) return 0f;
        float corners = MathF.Max(l.bottom + l.size.Y, r.bottom + r.size.Y) * scale;
        return rows == 1 ? MathF.Max(corners, (c.bottom + c.size.Y) * scale) : corners + (gap + c.size.Y) * scale;
    }

    /// <summary>The scale the middle button would stand at with <paramref name="room"/> canvas units above the
    /// window's bottom edge.</summary>
    public float CentreScale(int rows, float chosen, float width, float room) =>
        !Ready ? chosen : MathF.Min(MathF.Min(chosen, WidestScale(rows, width)), rows == 1 ? Grow(c, room) : GrowStacked(room));

    /// <summary>Lays the buttons out in a window of <paramref name="size"/> canvas units with <paramref name="room"/>
    /// of its height free above the bottom edge.</summary>
    public void Place(int rows, float chosen, Vector2 size, float room)
    {
        if (!Ready) return;
        lines = rows;
        float widest = MathF.Min(chosen, WidestScale(rows, size.X));
        if (rows == 1)
        {
            // Each as large as the room above it lets it stand; the shorter corner ones may outgrow the middle one
            // a little.
            leftScale = MathF.Min(widest, Grow(l, room));
            centreScale = MathF.Min(widest, Grow(c, room));
            rightScale = MathF.Min(widest, Grow(r, room));
        }
        else leftScale = centreScale = rightScale = MathF.Min(widest, GrowStacked(room));

        float wl = l.size.X * leftScale, wc = c.size.X * centreScale, wr = r.size.X * rightScale;
        float between = gap * MathF.Max(leftScale, MathF.Max(centreScale, rightScale));
        float across = rows == 1 ? wl + wc + wr + 2f * between : wl + wr + between;
        // The corner ones keep their designed distance from the sides while there is width for it, then move out
        // towards the margin.
        float side = Math.Clamp((size.X - across) / 2f, margin, MathF.Max(margin, MathF.Max(l.side, r.side) * MathF.Min(1f, widest)));
        float xl = side, xr = size.X - side - wr;
        Put(left!, l, leftScale, xl, 0f);
        Put(right!, r, rightScale, xr, 0f);
        float x;
        float above = 0f;
        if (rows == 1)
        {
            // Centred on the window unless that brings it too near a corner one.
            float lo = xl + wl + between, hi = xr - between - wc;
            x = lo <= hi ? Math.Clamp((size.X - wc) / 2f, lo, hi) : (lo + hi) / 2f;
        }
        else
        {
            x = (size.X - wc) / 2f;
            above = MathF.Max(Bottom(l, leftScale) + l.size.Y * leftScale, Bottom(r, rightScale) + r.size.Y * rightScale) + between - Bottom(c, centreScale);
        }
        Put(centre!, c, centreScale, x, above);
        if (centreBubble != null)
        {
            // Just above the middle button, centred on it, and as large as it is: at its plain size its words were a
            // few pixels high in a small window at a large scale.
            centreBubble.anchorMin = centreBubble.anchorMax = new Vector2(0f, 1f);
            centreBubble.pivot = new Vector2(0.5f, 1f);
            centreBubble.scale = centreScale;
            centreBubble.anchoredPosition = new Vector2(x + wc / 2f, -(above + Bottom(c, centreScale) + c.size.Y * centreScale + 6f));
        }
    }

    // The distance from the window's bottom grows with the button up to its designed one and no further: where the
    // height is short the button gets it rather than the space below it.
    private static float Bottom(Designed d, float scale) => d.bottom * MathF.Min(1f, scale);

    private static float Grow(Designed d, float room) => d.bottom >= room ? 0.5f : MathF.Max(0.5f, (room - d.bottom) / d.size.Y);

    private float GrowStacked(float room)
    {
        float under = MathF.Max(l.bottom, r.bottom);
        float per = MathF.Max(l.size.Y, r.size.Y) + gap + c.size.Y;
        return MathF.Max(0.5f, (room - under) / per);
    }

    private static void Put(RectTransform b, Designed d, float scale, float x, float above)
    {
        b.scale = scale;
        b.anchoredPosition = new Vector2(x, -(Bottom(d, scale) + above));
    }
}
