namespace Zephran.Engine.UI;

/// <summary>
/// Root of a UI tree, drawn over the 3D view. It is laid out at the 960 × 640 reference resolution and scaled to
/// the screen keeping its aspect (matching the height when the screen is wider, the width when it is taller);
/// the reference area is centred and the canvas rectangle grows to fill the rest, so edge-anchored elements
/// hug the screen edges.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 960f;
    public const float ReferenceHeight = 640f;

    /// <summary>Higher orders draw on top and get pointer events first.</summary>
    public int sortingOrder;

    /// <summary>The layout size the canvas is designed at; it is scaled to the screen from this.</summary>
    public Vector2 referenceResolution = new(ReferenceWidth, ReferenceHeight);

    /// <summary>The camera a canvas placed in the world would face; screen-overlay canvases ignore it.</summary>
    public Rendering.Camera? worldCamera;

    public (float Scale, Vector2 Origin) ScreenTransform()
    {
        ScreenState s = Host.Current.Screen;
        float rw = referenceResolution.X > 0 ? referenceResolution.X : ReferenceWidth;
        float rh = referenceResolution.Y > 0 ? referenceResolution.Y : ReferenceHeight;
        float scale = MathF.Min(s.width / rw, s.height / rh);
        if (scale <= 0) scale = 1;
        return (scale, Vector2.Zero);
    }

    /// <summary>The canvas rectangle in canvas units: the whole screen divided by the scale.</summary>
    public Rect CanvasSize
    {
        get
        {
            ScreenState s = Host.Current.Screen;
            (float scale, _) = ScreenTransform();
            return new Rect(0, 0, s.width / scale, s.height / scale);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        (float scale, Vector2 origin) = ScreenTransform();
        return (screen - origin) / scale;
    }
}
