using Zephran.Engine.Rendering;
using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>
/// Keeps a UI element over a thing on the board (the craft's name tag, a label on the Ship), following it as it
/// moves and as the window changes shape; it hides while the thing is behind the camera or gone, and while it would
/// stand over a control of the interface (at a large interface scale the HUD covers much of the board, and the thing
/// it names with it: its words over a button's only made both unreadable).
/// </summary>
public sealed class WorldLabel : Component
{
    /// <summary>What to follow; when empty, the first active object with <see cref="targetTag"/>.</summary>
    public Transform? target;
    public string targetTag = "";
    /// <summary>World offset from the target's position to the point the label's pivot sits on.</summary>
    public Vector3 offset = new(0f, 1.5f, 0f);

    private RectTransform? rect;
    private CanvasGroup? group;

    public override void Start()
    {
        rect = GetComponent<RectTransform>();
        group = GetComponent<CanvasGroup>();
    }

    public override void LateUpdate()
    {
        if (rect == null) return;
        if (target == null && targetTag.Length > 0)
        {
            GameObject? found = GameObject.FindWithTag(targetTag);
            target = found != null ? found.transform : null;
        }
        Camera? cam = Camera.main;
        Canvas? canvas = rect.canvas;
        bool visible = target != null && cam != null && canvas != null;
        Vector3 screen = visible ? cam!.WorldToScreenPoint(target!.position + offset) : Vector3.Zero;
        visible &= screen.Z > 0f;
        if (visible)
        {
            Vector2 p = canvas!.ScreenToCanvas(new Vector2(screen.X, screen.Y));
            Rect parent = ParentRect();
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.anchoredPosition = new Vector2(p.X - parent.x, p.Y - parent.y);
            // Nor over a dialog that is not its own.
            visible = Host.Current.UI.IsReachable(gameObject) && !OverAControl(rect.ScreenRect);
        }
        if (group != null) group.alpha = visible ? 1f : 0f;
    }

    private bool OverAControl(Rect me)
    {
        IReadOnlyList<Component> all = Host.Current.World.OfType(typeof(Selectable));
        for (int i = 0; i < all.Count; i++)
        {
            Component c = all[i];
            if (c.IsDestroyed || !c.enabled || !c.gameObject.activeInHierarchy || c.transform.IsChildOf(transform)) continue;
            RectTransform? r = c.gameObject.GetComponent<RectTransform>();
            if (r == null) continue;
            if (me.Overlaps(r.ScreenRect)) return true;
        }
        return false;
    }

    private Rect ParentRect()
    {
        Transform? p = transform.parent;
        RectTransform? pr = p != null ? p.gameObject.GetComponent<RectTransform>() : null;
        if (pr != null) return pr.CanvasRect;
        return new Rect(0, 0, 0, 0);
    }
}
