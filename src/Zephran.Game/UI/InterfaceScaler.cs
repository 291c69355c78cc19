using Zephran.Engine.UI;
using Zephran.Game.Flow;

namespace Zephran.Game.UI;

/// <summary>
/// Grows pieces of the interface by the player's interface scale. Each piece is scaled about its own anchor (a
/// button column pinned to the top-left corner grows away from that corner), so pieces pinned to different edges
/// grow apart rather than into each other. A strip across the screen (the top bar) grows in height and its pieces
/// grow about their own anchors. Where the window is too small for the chosen scale, the scale is lowered to the
/// largest that keeps every piece inside the window and, for pieces that share one scale, clear of each other. A
/// piece that can stand in other arrangements (<see cref="IArrangeable"/>: a column as two, the wave panel folded)
/// tries those before it is made smaller.
/// </summary>
public sealed class InterfaceScaler : Component
{
    /// <summary>The groups, each scaled as one: paths of its pieces separated by '|', from this object's parent (from
    /// this object when it has none), or from a top-level object when a path starts with "/". A piece stretched over its whole parent is a see-through
    /// holder: the pieces inside it are scaled instead.</summary>
    public List<string> groups = new();

    /// <summary>Groups shown together (the HUD): no piece of a group may cover another piece of it or of an earlier
    /// group, so earlier groups get the room first. Otherwise (dialogs, shown one at a time) each group only has to
    /// stay inside the window.</summary>
    public bool together;

    /// <summary>Pieces that are not scaled here but must not be covered by the groups either (a menu's central panel),
    /// by the same paths as <see cref="groups"/>; only with <see cref="together"/>.</summary>
    public List<string> keepClearOf = new();

    /// <summary>Cells round the Ship (see <see cref="PlayArea"/>) that a group grown past its designed size must leave
    /// in view, 0 for none; only with <see cref="together"/>. At a large scale in a landscape window the HUD would
    /// otherwise stand over the middle of the board, where the player has to see and tap. A group gives way by
    /// standing in another arrangement or by growing less, never below its designed size, so the layout at 100 % is
    /// the one designed whatever the board.</summary>
    public float keepClearOfShip;

    /// <summary>The largest scale of each group, by its place in <see cref="groups"/> (none where missing or 0): the
    /// panels in the board's corners stay small enough to leave the board in view.</summary>
    public List<float> limits = new();

    /// <summary>A piece whose scale every group here takes instead of fitting its own (speech bubbles pointing at a
    /// HUD piece stay with it), by the same kind of path as <see cref="groups"/>.</summary>
    public string followScaleOf = "";

    /// <summary>How far below the chosen scale a group may go when even the plain layout does not fit the window.</summary>
    public float minimumScale = 0.9f;

    /// <summary>A strip (the top bar) too narrow for its pieces at the chosen scale may stand as two rows: the pieces
    /// pinned to its left stay in the first, those pinned to its right or centre go to the second (the centre ones
    /// to its left end). Only where the two rows take little of the window's height.</summary>
    public bool wrapStrips;

    private const float TallShare = 0.2f;

    /// <summary>Scale without moving: for pieces that code places (tooltips, info windows).</summary>
    public bool inPlace;

    /// <summary>Room kept free at the window edges, in canvas units.</summary>
    public float margin = 4f;

    /// <summary>The scale the player chose, and the smallest scale any piece got, after the last layout.</summary>
    [NonSerialized] public float chosenScale = 1f;
    [NonSerialized] public float fittedScale = 1f;

    private sealed class Piece
    {
        public RectTransform rt = null!;
        public Vector2 position;
        public Vector2 size;
        public int set;
        public bool strip;
        public int stripIndex = -1;
        public float applied = 1f;
        public Rect plain;
        public IArrangeable? wrap;
        public int rows = 1;
    }

    private readonly List<Piece> pieces = new();
    private readonly List<RectTransform> obstacles = new();
    private RectTransform? followed;
    private Transform? ship;
    private Rect area;
    private bool hasArea;
    private Rect laidOutArea;
    private int sets;
    private bool resolved;
    private Vector2 laidOutFor;
    private float laidOutScale = -1f;

    public override void Start() => Resolve();

    public override void Update() => Layout(false);

    /// <summary>Lays the pieces out again now (after a change of the setting, or from a test).</summary>
    public void Refresh() => Layout(true);

    private void Layout(bool force)
    {
        if (!resolved) Resolve();
        if (followed != null)
        {
            float k = followed.IsDestroyed ? 1f : followed.LossyScale;
            if (k == fittedScale && !force) return;
            chosenScale = fittedScale = k;
            for (int set = 0; set < sets; set++) Apply(set, k);
            return;
        }
        // A drag on the scale slider would otherwise move the slider under the pointer as the panel grows.
        if (!force && Input.GetMouseButton(0)) return;
        Canvas? canvas = GetComponentInParent<Canvas>() ?? FirstCanvas();
        if (canvas == null) return;
        Rect bounds = canvas.CanvasSize;
        float chosen = AccessibilitySettings.InterfaceScalePercent / 100f;
        // The board's view follows the window a frame apart from this (its viewport is set by the camera's own
        // component), so a change of the area alone lays the HUD out again too.
        // Once the Ship is gone (the level lost) the HUD keeps the room it had rather than jump under the dialog.
        if (together && keepClearOfShip > 0f && BoardArea(canvas, out Rect seen))
        {
            area = seen;
            hasArea = true;
        }
        if (!force && bounds.size == laidOutFor && chosen == laidOutScale && Same(area, laidOutArea)) return;
        laidOutFor = bounds.size;
        laidOutScale = chosen;
        laidOutArea = area;
        chosenScale = chosen;
        fittedScale = chosen;
        for (int set = 0; set < sets; set++)
        {
            float limit = set < limits.Count && limits[set] > 0 ? MathF.Max(1f, limits[set]) : float.MaxValue;
            float s = Arrange(set, MathF.Min(chosen, limit), bounds);
            Apply(set, s);
            if (s < fittedScale) fittedScale = s;
        }
    }

    private bool BoardArea(Canvas canvas, out Rect into)
    {
        into = default;
        if (ship == null || ship.gameObject.IsDestroyed) ship = PlayArea.FindShip();
        if (!PlayArea.TryScreenRect(ship, PlayArea.ShipCells + keepClearOfShip, out Rect r)) return false;
        Vector2 a = canvas.ScreenToCanvas(new Vector2(r.x, r.y)), b = canvas.ScreenToCanvas(new Vector2(r.xMax, r.yMax));
        into = new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        return into.width > 0f;
    }

    private static bool Same(Rect a, Rect b) =>
        MathF.Abs(a.x - b.x) < 0.5f && MathF.Abs(a.y - b.y) < 0.5f && MathF.Abs(a.width - b.width) < 0.5f && MathF.Abs(a.height - b.height) < 0.5f;

    // The arrangement that keeps the group biggest: one that fits before one that does not, then the clearly larger
    // scale, then the fewer columns or rows.
    private float Arrange(int set, float target, Rect bounds)
    {
        IArrangeable? wrap = null;
        Piece? strip = null;
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].set == set)
            {
                wrap ??= pieces[i].wrap;
                pieces[i].rows = 1;
                if (wrapStrips && pieces[i].strip) strip ??= pieces[i];
            }
        // A second row costs the board its height: only a tall window (portrait) has that to spare.
        if (strip != null && strip.size.Y * target * 2f > bounds.height * TallShare) strip = null;
        int variants = wrap != null ? Math.Max(1, wrap.Arrangements) : strip != null ? 2 : 1;
        if (variants == 1) return FitPlain(set, target, bounds, out _);
        int best = 1;
        float bestScale = -1f;
        bool bestFits = false;
        for (int n = 1; n <= variants; n++)
        {
            Variant(wrap, strip, n);
            float s = FitPlain(set, target, bounds, out bool fits);
            // Another arrangement has to grow the group by enough to be worth the change (a tenth for a column).
            float worth = wrap != null ? wrap.WorthGrowing : 1.1f;
            if ((fits && !bestFits) || (fits == bestFits && s > bestScale * worth))
            {
                best = n;
                bestScale = s;
                bestFits = fits;
            }
            if (fits && s >= target) break;
        }
        Variant(wrap, strip, best);
        return FitPlain(set, target, bounds, out _);
    }

    private static void Variant(IArrangeable? wrap, Piece? strip, int n)
    {
        if (wrap != null) wrap.Arrange(n);
        else if (strip != null) strip.rows = n;
    }

    private float FitPlain(int set, float target, Rect bounds, out bool fits)
    {
        Apply(set, 1f);
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].set == set) pieces[i].plain = pieces[i].rt.CanvasRect;
        return Fit(set, target, bounds, out fits);
    }

    // The pieces of this scaler sit under their own canvases (the scaler may live beside them rather than in one).
    private Canvas? FirstCanvas()
    {
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].rt.canvas is Canvas c) return c;
        return null;
    }

    private float Fit(int set, float chosen, Rect bounds, out bool fits)
    {
        fits = true;
        if (Fits(set, chosen, bounds)) return chosen;
        float lo = MathF.Min(minimumScale, chosen), hi = chosen;
        // Nothing fits (a window far too small): keep the layout as designed rather than shrink it for nothing.
        fits = Fits(set, lo, bounds);
        if (!fits) return MathF.Min(1f, chosen);
        // The board's middle only holds a group back from growing: where the group fits at its designed size, the
        // answer is at least that.
        if (hasArea && chosen > 1f && Fits(set, 1f, bounds)) lo = 1f;
        for (int i = 0; i < 12; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Fits(set, mid, bounds)) lo = mid;
            else hi = mid;
        }
        // Whole percent, so the options panel and the layout agree.
        return MathF.Floor(lo * 100f + 0.001f) / 100f;
    }

    private bool Fits(int set, float s, Rect bounds)
    {
        Apply(set, s);
        for (int i = 0; i < pieces.Count; i++)
        {
            Piece p = pieces[i];
            if (p.set != set) continue;
            Rect r = p.rt.CanvasRect;
            if (inPlace)
            {
                // Code puts these where they fit (and parks them off-screen when hidden): only their size must fit.
                if (r.width > bounds.width - 2 * margin || r.height > bounds.height - 2 * margin) return false;
                continue;
            }
            // A piece designed nearer the edge than the margin (a version line in the corner) may stay that near,
            // or nearer when it shrinks.
            Rect q0 = p.plain;
            float k = MathF.Min(1f, s);
            float x0 = bounds.x + Math.Clamp(q0.x - bounds.x, 0f, margin) * k - 0.01f;
            float y0 = bounds.y + Math.Clamp(q0.y - bounds.y, 0f, margin) * k - 0.01f;
            float x1 = bounds.xMax - Math.Clamp(bounds.xMax - q0.xMax, 0f, margin) * k + 0.01f;
            float y1 = bounds.yMax - Math.Clamp(bounds.yMax - q0.yMax, 0f, margin) * k + 0.01f;
            // A strip spans the window's width by design; only its height has to fit.
            if ((!p.strip && (r.x < x0 || r.xMax > x1)) || r.y < y0 || r.yMax > y1) return false;
            if (!together) continue;
            for (int j = 0; j < pieces.Count; j++)
            {
                Piece q = pieces[j];
                if (j == i || q.set > set || (q.set == set && j < i) || q.stripIndex == i || p.stripIndex == j) continue;
                if (r.Overlaps(q.rt.CanvasRect)) return false;
            }
            for (int j = 0; j < obstacles.Count; j++)
                if (r.Overlaps(obstacles[j].CanvasRect)) return false;
            if (hasArea && s > 1f && r.Overlaps(area)) return false;
        }
        return true;
    }


    private void Apply(int set, float s)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            Piece p = pieces[i];
            if (p.set != set) continue;
            p.applied = s;
            if (p.strip)
            {
                // The strip keeps its full width; its height grows and its pieces grow inside it.
                p.rt.sizeDelta = new Vector2(p.size.X, p.size.Y * s * p.rows);
                p.rt.anchoredPosition = p.position * s;
                continue;
            }
            p.rt.scale = s;
            // Growing about the anchor: the gap to the anchored edge grows with the piece. A piece at its anchor may
            // be placed by code (the confirmation pair), so it is not moved.
            if (!inPlace && p.position != Vector2.Zero) p.rt.anchoredPosition = p.position * s;
            if (p.stripIndex >= 0) PlaceInRow(p, pieces[p.stripIndex], s);
            if (together && !inPlace) DropBelowStrips(p);
        }
    }

    // In a strip of two rows, a piece centred on the strip's height moves to the middle of its row.
    private void PlaceInRow(Piece p, Piece strip, float s)
    {
        RectTransform rt = p.rt;
        bool inRow = rt.anchorMin.Y == 0.5f && rt.anchorMax.Y == 0.5f && rt.anchorMin.X == rt.anchorMax.X;
        if (strip.rows < 2 || !inRow)
        {
            if (p.position == Vector2.Zero) rt.anchoredPosition = Vector2.Zero;
            return;
        }
        float row = strip.size.Y * s;
        bool second = rt.anchorMin.X >= 0.5f;
        float x = p.position.X * s;
        // A centred piece leads the second row from its left end.
        if (rt.anchorMin.X == 0.5f) x = -laidOutFor.X / 2f + 10f * s + (rt.pivot.X * rt.sizeDelta.X * s);
        rt.anchoredPosition = new Vector2(x, p.position.Y * s + (second ? row / 2f : -row / 2f));
    }

    // A piece pinned to the top (the wave panel) that an earlier group's strip has grown over (the top bar at a large
    // scale) moves down below the strip instead of hiding under it.
    private void DropBelowStrips(Piece p)
    {
        if (p.rt.anchorMin.Y != 0f || p.rt.anchorMax.Y != 0f) return;
        for (int j = 0; j < pieces.Count; j++)
        {
            Piece q = pieces[j];
            if (!q.strip || q.set >= p.set) continue;
            Rect a = p.rt.CanvasRect, b = q.rt.CanvasRect;
            if (a.Overlaps(b) && a.y < b.yMax) p.rt.anchoredPosition += new Vector2(0f, b.yMax + margin - a.y);
        }
    }

    private void Resolve()
    {
        resolved = true;
        pieces.Clear();
        obstacles.Clear();
        sets = 0;
        if (followScaleOf.Length > 0)
        {
            followed = Locate(followScaleOf)?.gameObject.GetComponent<RectTransform>();
            if (followed == null) Debug.LogWarning($"InterfaceScaler on '{gameObject.name}': followScaleOf '{followScaleOf}' is not a UI element in the scene");
        }
        foreach (string path in keepClearOf)
        {
            if (Locate(path.Trim())?.gameObject.GetComponent<RectTransform>() is RectTransform o) obstacles.Add(o);
            else Debug.LogWarning($"InterfaceScaler on '{gameObject.name}': keepClearOf has '{path}', which is not a UI element in the scene");
        }
        foreach (string group in groups)
        {
            foreach (string entry in group.Split('|'))
            {
                // "?" marks a piece another template brings, which a scene may leave out (the level's opening panel
                // is not in the dialog previews).
                string path = entry.Trim();
                bool optional = path.StartsWith('?');
                if (optional) path = path[1..];
                Transform? t = Locate(path);
                if (t == null)
                {
                    if (!optional) Debug.LogWarning($"InterfaceScaler on '{gameObject.name}': groups has '{path}', which is not in the scene");
                    continue;
                }
                Collect(t, sets, -1);
            }
            sets++;
        }
    }

    private Transform? Locate(string path)
    {
        if (!path.StartsWith('/')) return (transform.parent ?? transform).Find(path);
        int slash = path.IndexOf('/', 1);
        string top = slash < 0 ? path[1..] : path[1..slash];
        Transform? root = GameObject.Find(top)?.transform;
        return root == null || slash < 0 ? root : root.Find(path[(slash + 1)..]);
    }

    private void Collect(Transform t, int set, int strip)
    {
        RectTransform? rt = t.gameObject.GetComponent<RectTransform>();
        bool stretchedX = rt != null && rt.anchorMin.X == 0f && rt.anchorMax.X == 1f;
        bool stretchedY = rt != null && rt.anchorMin.Y == 0f && rt.anchorMax.Y == 1f;
        if (rt == null || (stretchedX && stretchedY) || t.gameObject.GetComponent<Canvas>() != null)
        {
            for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), set, strip);
            return;
        }
        var piece = new Piece
        {
            rt = rt,
            position = rt.anchoredPosition,
            size = rt.sizeDelta,
            set = set,
            stripIndex = strip,
            wrap = t.gameObject.GetComponent<IArrangeable>()
        };
        if (stretchedX && strip < 0 && rt.anchorMin.Y == rt.anchorMax.Y)
        {
            piece.strip = true;
            pieces.Add(piece);
            int index = pieces.Count - 1;
            for (int i = 0; i < t.childCount; i++)
            {
                RectTransform? c = t.GetChild(i).gameObject.GetComponent<RectTransform>();
                // Edge lines stretched along the strip stay as they are.
                if (c != null && c.anchorMin.X == c.anchorMax.X) Collect(t.GetChild(i), set, index);
                else if (c == null) Collect(t.GetChild(i), set, index);
            }
            return;
        }
        pieces.Add(piece);
    }
}
