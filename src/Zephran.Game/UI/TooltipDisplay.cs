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
        // Below and right of the pointer; flipped to the other side near the canvas edges. A tip grown by the
        // interface scale takes that much more room.
        float k = panelRect.scale > 0 ? panelRect.scale : 1f;
        float x = at.X + 14f, y = at.Y + 22f;
        if (x + w * k > bounds.width - 4f) x = at.X - 14f - w * k;
        if (y + h * k > bounds.height - 4f) y = at.Y - 10f - h * k;
        panelRect.anchorMin = Vector2.Zero;
        panelRect.anchorMax = Vector2.Zero;
        panelRect.pivot = Vector2.Zero;
        panelRect.anchoredPosition = new Vector2(MathF.Max(4f, x), MathF.Max(4f, y));
    }
}
