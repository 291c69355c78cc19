namespace Zephran.Engine.UI;

/// <summary>
/// Layout of a UI element inside its parent's rectangle, in canvas units (the 960 × 640 reference, y down).
/// Anchors are fractions of the parent rectangle from its top-left; the element's rectangle is the anchor
/// rectangle grown by <see cref="sizeDelta"/> and moved by <see cref="anchoredPosition"/>, with <see cref="pivot"/>
/// the point of the element that sits at the anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Element rectangle in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            Canvas? own = gameObject.GetComponent<Canvas>();
            if (own is not null) return own.CanvasSize;
            Rect parentRect = ParentRect();
            float ax0 = parentRect.x + anchorMin.X * parentRect.width;
            float ay0 = parentRect.y + anchorMin.Y * parentRect.height;
            float ax1 = parentRect.x + anchorMax.X * parentRect.width;
            float ay1 = parentRect.y + anchorMax.Y * parentRect.height;
            float w = ax1 - ax0 + sizeDelta.X;
            float h = ay1 - ay0 + sizeDelta.Y;
            // The pivot point sits at the anchor reference point plus the anchored position.
            float refX = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
            float refY = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
            return new Rect(refX - w * pivot.X, refY - h * pivot.Y, w, h);
        }
    }

    public Vector2 size => CanvasRect.size;

    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Element rectangle in screen pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            Rect r = CanvasRect;
            Canvas? c = canvas;
            if (c is null) return r;
            (float scale, Vector2 origin) = c.ScreenTransform();
            return new Rect(origin.X + r.x * scale, origin.Y + r.y * scale, r.width * scale, r.height * scale);
        }
    }

    // The nearest rectangle above: a plain grouping object without a RectTransform is see-through, and the
    // canvas object itself always spans the whole canvas.
    private Rect ParentRect()
    {
        for (Transform? p = transform.parent; p is not null; p = p.parent)
        {
            Canvas? c = p.gameObject.GetComponent<Canvas>();
            if (c is not null) return c.CanvasSize;
            RectTransform? pr = p.gameObject.GetComponent<RectTransform>();
            if (pr is not null) return pr.CanvasRect;
        }
        return new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }
}
