using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>Shows the tooltip of the control the pointer has rested on for <see cref="delay"/> seconds of real time
/// (it works while the game is paused), or the name and health of the enemy under the pointer, beside the pointer
/// and kept inside the canvas.</summary>
public sealed class TooltipDisplay : Component
{
    public GameObject? panel;
    public Text? label;
    public float delay = 0.45f;
    /// <summary>Width of one character in canvas units per unit of font size, for sizing the panel.</summary>
    public float characterWidth = 0.5f;

    private Tooltip? resting;
    private float restedFor;
    private RectTransform? panelRect;
    private Pathfinding.BoardHover? board;

    public override void Start()
    {
        panelRect = panel != null ? panel.GetComponent<RectTransform>() : null;
        board = FindFirstObjectByType<Pathfinding.BoardHover>();
        if (panel != null) panel.SetActive(false);
    }

    // After every per-frame step, so what the board hover found this frame shows this frame.
    public override void LateUpdate()
    {
        Tooltip? hovered = Input.GetMouseButton(0) ? null : Tooltip.Hovered();
        // With the focus ring up, the focused control explains itself, beside it rather than at the pointer.
        RectTransform? focusedRect = null;
        if (hovered == null && Tooltip.Focused() is Tooltip focused)
        {
            hovered = focused;
            focusedRect = focused.GetComponent<RectTransform>();
        }
        if (!ReferenceEquals(hovered, resting))
        {
            resting = hovered;
            restedFor = 0f;
        }
        else if (hovered != null) restedFor += Time.unscaledDeltaTime;
        string? text = hovered != null && restedFor >= delay && hovered.Line.Length > 0 ? hovered.Line : null;
        // Over the board: the enemy under the pointer, at once.
        if (hovered == null && !Input.GetMouseButton(0) && board != null)
            text = board.enemyText ?? (board.HasDestination && !board.reachable ? Pathfinding.BoardHover.CantGoThere : null);
        bool show = text != null;
        if (panel == null || panelRect == null || label == null) return;
        if (panel.activeSelf != show) panel.SetActive(show);
        if (!show) return;
        if (!ReferenceEquals(label.text, text)) label.text = text!;
        Canvas? canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return;
        Rect bounds = canvas.CanvasSize;
        Vector2 at = focusedRect != null
            ? new Vector2(focusedRect.CanvasRect.center.X, focusedRect.CanvasRect.yMax - 12f)
            : canvas.ScreenToCanvas(Input.mousePosition);
        float w = label.text.Length * label.fontSize * characterWidth + 24f;
        float h = label.fontSize + 16f;
        panelRect.sizeDelta = new Vector2(w, h);
        // Below and right of the pointer (or under the focused control); flipped to the other side near the canvas
        // edges. A tip grown by the interface scale takes that much more room. Of the places around the point, the
        // first that covers no text and no control is taken (a dialog's title, the button beside the one it explains).
        float k = panelRect.scale > 0 ? panelRect.scale : 1f;
        float x = at.X + 14f, y = at.Y + 22f;
        if (x + w * k > bounds.width - 4f) x = at.X - 14f - w * k;
        if (y + h * k > bounds.height - 4f) y = at.Y - 10f - h * k;
        // The other places are taken round the control itself, so the tip clears the button it explains too.
        RectTransform? control = focusedRect ?? hovered?.GetComponent<RectTransform>();
        Rect anchor = control != null ? control.CanvasRect : new Rect(at.X, at.Y, 0f, 0f);
        (x, y) = FreeSpot(x, y, w * k, h * k, anchor, bounds, canvas);
        panelRect.anchorMin = Vector2.Zero;
        panelRect.anchorMax = Vector2.Zero;
        panelRect.pivot = Vector2.Zero;
        panelRect.anchoredPosition = new Vector2(MathF.Max(4f, x), MathF.Max(4f, y));
    }

    // The first of the places beside the anchor (the default one, then below, above, right and left of it) where
    // the tip covers nothing that reads or presses. At a large interface scale a dialog can leave no such place
    // beside the control (the victory dialog's Details button sits between "VICTORY!" and Save replay): then the
    // nearest free place up or down the window, and only when there is none, the least covering one.
    private (float X, float Y) FreeSpot(float x, float y, float w, float h, Rect anchor, Rect bounds, Canvas canvas)
    {
        Gather(canvas.ScreenTransform().Scale);
        Span<Vector2> spots = stackalloc Vector2[5];
        spots[0] = new Vector2(x, y);
        spots[1] = new Vector2(anchor.center.X - w / 2f, anchor.yMax + 8f);
        spots[2] = new Vector2(anchor.center.X - w / 2f, anchor.y - 8f - h);
        spots[3] = new Vector2(anchor.xMax + 10f, anchor.center.Y - h / 2f);
        spots[4] = new Vector2(anchor.x - 10f - w, anchor.center.Y - h / 2f);
        float best = float.PositiveInfinity;
        Vector2 pick = spots[0];
        for (int i = 0; i < spots.Length; i++)
            if (Try(spots[i], w, h, bounds, ref best, ref pick)) return (pick.X, pick.Y);
        // Away from its control, centred in the window first: a dialog stands there, and a tip half off its edge
        // looked lost.
        Span<float> columns = stackalloc float[4];
        columns[0] = (bounds.width - w) / 2f;
        columns[1] = anchor.center.X - w / 2f;
        columns[2] = anchor.x;
        columns[3] = anchor.xMax - w;
        float top = 4f, bottom = MathF.Max(4f, bounds.height - 4f - h);
        for (float dy = ScanStep; y - dy >= top - ScanStep || y + dy <= bottom + ScanStep; dy += ScanStep)
            for (int side = 0; side < 2; side++)
            {
                float at = side == 0 ? y + dy : y - dy;
                if (at < top - ScanStep || at > bottom + ScanStep) continue;
                for (int c = 0; c < columns.Length; c++)
                    if (Try(new Vector2(columns[c], at), w, h, bounds, ref best, ref pick)) return (pick.X, pick.Y);
            }
        return (pick.X, pick.Y);
    }

    private const float ScanStep = 8f;

    // The place kept inside the canvas; true when it covers nothing.
    private bool Try(Vector2 p, float w, float h, Rect bounds, ref float best, ref Vector2 pick)
    {
        p.X = Math.Clamp(p.X, 4f, MathF.Max(4f, bounds.width - 4f - w));
        p.Y = Math.Clamp(p.Y, 4f, MathF.Max(4f, bounds.height - 4f - h));
        float covered = Covered(new Rect(p.X, p.Y, w, h));
        if (covered < best - 0.5f)
        {
            best = covered;
            pick = p;
        }
        return best <= 0.5f;
    }

    // What the tip must not cover, in canvas units: gathered once per placement, as the scan tries many places.
    private readonly List<Rect> inTheWay = new(InTheWay.Room);

    private void Gather(float scale)
    {
        inTheWay.Clear();
        // The tip's own panel is not in its way; the control it speaks for is, as the player still reads it.
        Transform? own = panel != null ? panel.transform : null;
        InTheWay.Gather(inTheWay, typeof(Text), own, scale);
        InTheWay.Gather(inTheWay, typeof(Selectable), own, scale);
    }

    private float Covered(Rect tip) => InTheWay.Covered(inTheWay, tip);
}
