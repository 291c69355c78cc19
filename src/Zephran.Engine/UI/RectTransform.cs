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

    /// <summary>Uniform scale of this element and everything inside it, about its pivot: children lay out in the
    /// unscaled rectangle and are drawn, hit and measured through the scale, so a group grows as one piece.</summary>
    public float scale = 1f;

    /// <summary>Element rectangle in canvas units, as drawn (after its own and its ancestors' scales).</summary>
    public Rect CanvasRect
    {
        get
        {
            Resolve(out Rect layout, out float k, out Vector2 o);
            return new Rect(o.X + layout.x * k, o.Y + layout.y * k, layout.width * k, layout.height * k);
        }
    }

    /// <summary>How much larger than its layout this element is drawn: the product of its and its ancestors' scales.</summary>
    public float LossyScale
    {
        get
        {
            Resolve(out _, out float k, out _);
            return k;
        }
    }

    // The element's rectangle in its parent's layout space, and the map from that space to canvas units
    // (canvas = o + k * local). Children lay out in the unscaled rectangle, so the map gathers every scale above.
    private void Resolve(out Rect layout, out float k, out Vector2 o)
    {
        Canvas? own = gameObject.GetComponent<Canvas>();
        if (own is not null)
        {
            layout = own.CanvasSize;
            k = 1f;
            o = Vector2.Zero;
            return;
        }
        Rect parentRect = ParentLayout(out k, out o);
        float ax0 = parentRect.x + anchorMin.X * parentRect.width;
        float ay0 = parentRect.y + anchorMin.Y * parentRect.height;
        float ax1 = parentRect.x + anchorMax.X * parentRect.width;
        float ay1 = parentRect.y + anchorMax.Y * parentRect.height;
        float w = ax1 - ax0 + sizeDelta.X;
        float h = ay1 - ay0 + sizeDelta.Y;
        // The pivot point sits at the anchor reference point plus the anchored position.
        float refX = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float refY = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        layout = new Rect(refX - w * pivot.X, refY - h * pivot.Y, w, h);
        float s = scale > 0 && float.IsFinite(scale) ? scale : 1f;
        if (s == 1f) return;
        // Scaling about the pivot: the pivot stays where it is and the rest moves out from it.
        float nk = k * s;
        o = new Vector2(o.X + k * refX * (1 - s), o.Y + k * refY * (1 - s));
        k = nk;
    }

    public Vector2 size => CanvasRect.size;

    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Element rectangle in screen pixels.</summary>
    public Rect ScreenRect => GetScreenRect(out _);

    /// <summary>Element rectangle in screen pixels, and how many pixels one of its layout units takes (for line
    /// widths, corner radii and font sizes that must grow with the element).</summary>
    public Rect GetScreenRect(out float pixelsPerUnit)
    {
        Resolve(out Rect layout, out float k, out Vector2 o);
        var r = new Rect(o.X + layout.x * k, o.Y + layout.y * k, layout.width * k, layout.height * k);
        Canvas? c = canvas;
        if (c is null)
        {
            pixelsPerUnit = k;
            return r;
        }
        (float scale, Vector2 origin) = c.ScreenTransform();
        pixelsPerUnit = k * scale;
        return new Rect(origin.X + r.x * scale, origin.Y + r.y * scale, r.width * scale, r.height * scale);
    }

    // The nearest rectangle above, in its own layout space, with the map from that space to canvas units: a plain
    // grouping object without a RectTransform is see-through, and the canvas object itself spans the whole canvas.
    private Rect ParentLayout(out float k, out Vector2 o)
    {
        for (Transform? p = transform.parent; p is not null; p = p.parent)
        {
            Canvas? c = p.gameObject.GetComponent<Canvas>();
            if (c is not null)
            {
                k = 1f;
                o = Vector2.Zero;
                return c.CanvasSize;
            }
            RectTransform? pr = p.gameObject.GetComponent<RectTransform>();
            if (pr is not null)
            {
                pr.Resolve(out Rect layout, out k, out o);
                return layout;
            }
        }
        k = 1f;
        o = Vector2.Zero;
        return new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }
}
