using System.Runtime.CompilerServices;
using Raylib_cs;
using Zephran.Desktop.Rendering;
using Zephran.Engine;
using Zephran.Engine.UI;
using EngineColor = Zephran.Engine.Color;
using EngineImage = Zephran.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Zephran.Desktop.UI;

/// <summary>Draws every active canvas over the 3D view, lowest sorting order first, each tree in sibling order.</summary>
internal sealed class UIRenderer : IDisposable
{
    private readonly Fonts fonts;
    private readonly IconPainter icons = new();
    private readonly ConditionalWeakTable<ToggleSwitch, StrongBox<float>> knobs = new();
    private float scale = 1f;
    private float frameTime;
    private int screenW, screenH;
    private bool focusShown;

    private readonly DrawBatch? batch;
    private readonly UICache cache;
    // The walk that takes the frame's digest instead of drawing, and what it has read so far.
    private bool hashing;
    private UIFingerprint print;
    private long frameSerial;

    /// <param name="batch">The batch the window draws through, to count the interface's draw calls; may be null.</param>
    /// <param name="cached">Whether an unchanged interface may be shown from its last picture (see <see cref="UICache"/>);
    /// false draws every frame straight, as a multisampled window needs (the picture has no samples to resolve).</param>
    public UIRenderer(Action<string> log, DrawBatch? batch = null, bool cached = true)
    {
        fonts = new Fonts(log);
        this.batch = batch;
        cache = new UICache(log);
        Cached = cached;
    }

    public bool Cached { get; set; }
    /// <summary>Draws nothing: the render benchmark's frame without an interface, to price the interface.</summary>
    public bool Hidden { get; set; }
    /// <summary>Frames shown from the last picture, frames that made it anew, and frames drawn straight.</summary>
    /// <summary>Frames copied whole from the interface's picture, frames that redrew part of it, and frames that
    /// redrew all of it (or drew straight, without a picture).</summary>
    public (long Copied, long Partly, long Wholly) CacheUse => (cache.Copied, cache.Partly, cache.Wholly);
    public float CoveredShare => cache.CoveredShare;
    /// <summary>How the last frame's interface reached the window.</summary>
    public string LastFrame { get; private set; } = "drawn straight";

    public Fonts Fonts => fonts;
    /// <summary>
    /// Running total in Stopwatch ticks over all Draw calls, so the cost of one frame is the
    /// difference between two readings.
    /// </summary>
    public long DrawTicks { get; private set; }
    /// <summary>Where the interface's drawing time goes, by kind of work.</summary>
    public UIDrawParts Parts { get; } = new();
    /// <summary>Draw calls and vertices the interface has handed to the GPU so far (counted only with a batch).</summary>
    public long DrawCalls { get; private set; }
    public long Vertices { get; private set; }
    private readonly List<Canvas> canvases = new();

    public void Draw(GameHost game, float deltaTime)
    {
        if (Hidden) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        frameTime = deltaTime;
        screenW = game.Screen.width;
        screenH = game.Screen.height;
        focusShown = game.UI.Focus.Shown;
        Parts.Begin(UIPart.Submit);
        Rlgl.DrawRenderBatchActive();
        Parts.Switch(UIPart.Layout);
        Rlgl.DisableBackfaceCulling();
        Draw2D.FollowShapesTexture();
        game.UI.Canvases(canvases);
        frameSerial++;
        if (Cached && cache.Fits(screenW, screenH)) DrawThroughCache();
        else
        {
            cache.Forget();
            Walk();
            LastFrame = "drawn straight";
        }
        Flush();
        Rlgl.EnableBackfaceCulling();
        DrawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Takes each object's digest; an interface unchanged since its picture was made is copied from it.
    /// Where objects changed, the picture is cleared and drawn again inside the box round their old and new places
    /// only, by the objects that reach into that box, in their order: a bar filling redraws its own strip, not
    /// the HUD. A new set of objects, a new window size or a focus ring shown or hidden redraws all of it.</summary>
    private void DrawThroughCache()
    {
        hashing = true;
        cache.BeginFrame();
        Walk();
        hashing = false;
        var whole = new RlRect(0, 0, screenW, screenH);
        var global = UIFingerprint.Start();
        global.Add(screenW);
        global.Add(screenH);
        global.Add(focusShown);
        RlRect? damage = cache.Damage(global.Value, whole);
        if (damage is RlRect d)
        {
            cache.BeginRecord(d);
            clip = d;
            drawIndex = 0;
            Walk();
            clip = null;
            Flush();
            cache.EndRecord();
        }
        else cache.Copied++;
        Parts.Switch(UIPart.Submit);
        cache.Present();
        Parts.Switch(UIPart.Layout);
        LastFrame = damage is null ? "copied" : damage.Value.Equals(whole) ? "redrawn whole" : "redrawn in part";
    }

    // While the picture is redrawn: the box redrawn, and the place of the object being drawn in the frame's walk.
    private RlRect? clip;
    private int drawIndex;

    private void Walk()
    {
        foreach (Canvas canvas in canvases)
        {
            // A canvas inside another one is drawn with its parent's tree.
            if (canvas.transform.parent?.gameObject.GetComponentInParent<Canvas>() is not null) continue;
            DrawTree(canvas.gameObject, 1f);
        }
    }

    /// <summary>
    /// Draws the object before its children, so children lie on top and later siblings cover
    /// earlier ones. `alpha` is the product of the groups above: a group at 0.5 inside another at
    /// 0.5 draws at 0.25.
    /// </summary>
    private void DrawTree(GameObject g, float alpha)
    {
        if (!g.activeSelf) return;
        CanvasGroup? group = g.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        // 0.003 is less than one step of an 8-bit alpha (1/255, about 0.0039). The whole subtree
        // can be skipped because group alpha is clamped to 1 and never raises the product.
        if (alpha <= 0.003f) return;
        RectTransform? rt = g.GetComponent<RectTransform>();
        // An object without an enabled RectTransform draws nothing itself, but its children are
        // still visited.
        if (rt is not null && rt.enabled) DrawObject(g, rt, alpha);
        Zephran.Engine.Transform t = g.transform;
        for (int i = 0; i < t.childCount; i++) DrawTree(t.GetChild(i).gameObject, alpha);
    }

    private void DrawObject(GameObject g, RectTransform rt, float alpha)
    {
        // A scaled group draws its outlines, corners and text larger with it.
        Rect sr = rt.GetScreenRect(out scale);
        var r = new RlRect(sr.x, sr.y, sr.width, sr.height);
        Selectable? selectable = g.GetComponent<Selectable>();
        if (hashing)
        {
            print = UIFingerprint.Start();
            cover = default;
            Fingerprint(g, r, alpha, selectable);
            cache.Add(g, print.Value, cover);
            return;
        }
        // Redrawing part of the picture: an object that cannot reach into it would only be clipped away.
        if (clip is RlRect box && !Overlap(cache.CoverOf(drawIndex++), box)) return;
        bool drewImage = false;
        for (int i = 0; i < g.Components.Count; i++)
        {
            Component c = g.Components[i];
            if (c.IsDestroyed || !c.enabled) continue;
            Parts.Switch(PartOf(c));
            switch (c)
            {
                case EngineImage img:
                    DrawImage(img, r, alpha, selectable as Button);
                    drewImage = true;
                    break;
                case Button b when !drewImage && g.GetComponent<EngineImage>() is null:
                    DrawButtonBody(r, 12f * scale, b.CurrentColor, alpha, b.IsPressed);
                    break;
                case Slider s: DrawSlider(s, r, alpha); break;
                case Scrollbar sb: DrawScrollbar(sb, r, alpha); break;
                case ToggleSwitch ts: DrawToggle(ts, r, alpha); break;
                case ProgressBar pb: DrawProgress(pb, r, alpha); break;
                case SegmentedProgressBar seg: DrawSegments(seg, r, alpha); break;
                case ProgressGroup pg: DrawStars(pg, r, alpha); break;
                case Text text: DrawText(text, r, alpha); break;
            }
            Parts.Switch(UIPart.Layout);
        }
        if (focusShown && selectable is not null && selectable.IsFocused) DrawFocusRing(r, alpha);
    }

    /// <summary>Adds to the frame's digest everything <see cref="DrawObject"/> would read for this object, and marks
    /// the tiles its drawing can reach. Whatever a draw method below reads must be read here too, or a change to
    /// it would go unseen while the picture is copied.</summary>
    private void Fingerprint(GameObject g, RlRect r, float alpha, Selectable? selectable)
    {
        print.Add(r.X, r.Y, r.Width, r.Height);
        print.Add(scale);
        print.Add(alpha);
        // How far past the box this object's drawing reaches, in window pixels; below zero, it draws nothing.
        float reach = -1f;
        for (int i = 0; i < g.Components.Count; i++)
        {
            Component c = g.Components[i];
            if (c.IsDestroyed || !c.enabled) continue;
            switch (c)
            {
                case EngineImage img:
                    print.Add(1);
                    print.Add(img.color);
                    print.Add((int)img.shape);
                    print.Add(img.cornerRadius);
                    print.Add(img.fillAmount);
                    print.Add((int)img.fillMethod);
                    print.Add(img.icon);
                    print.Add(img.outlineColor);
                    print.Add(img.outlineWidth);
                    EngineColor tint = img.color;
                    if (selectable is Button { enabled: true } withImage)
                    {
                        AddSelectable(withImage);
                        tint = ColorUtil.Multiply(tint, withImage.CurrentColor);
                    }
                    // A clear image (a click catcher, a faded-out curtain) draws nothing and covers nothing.
                    if (tint.a * alpha <= 0.003f && img.outlineWidth <= 0) continue;
                    bool boxy = img.shape is ImageShape.Rectangle or ImageShape.Rounded;
                    // A panel's soft shadow: four layers of 2.5 and a drop of 4; a button's: four of 1.5 and 2.
                    float shadow = !boxy ? 0f : selectable is Button { enabled: true } ? 8f : IsPanel(r, tint, img.fillAmount) ? 14f : 0f;
                    reach = MathF.Max(reach, MathF.Max(shadow, img.outlineWidth) * scale + 1f);
                    break;
                case Button b:
                    print.Add(2);
                    AddSelectable(b);
                    reach = MathF.Max(reach, 8f * scale + 1f);
                    break;
                case Slider s:
                    print.Add(3);
                    print.Add(s.normalizedValue);
                    AddSelectable(s);
                    // The knob stands over the track's ends.
                    reach = MathF.Max(reach, 16f * scale + 1f);
                    break;
                case Scrollbar sb:
                    print.Add(4);
                    print.Add(sb.vertical);
                    print.Add(sb.size);
                    print.Add(sb.value);
                    AddSelectable(sb);
                    reach = MathF.Max(reach, 1f);
                    break;
                case ToggleSwitch ts:
                    print.Add(5);
                    print.Add(ts.isOn);
                    print.Add(ts.onColor);
                    print.Add(ts.offColor);
                    AddSelectable(ts);
                    // The knob slides over some frames after a flip: while it moves, every frame differs.
                    if (!knobs.TryGetValue(ts, out StrongBox<float>? knob) || knob.Value != (ts.isOn ? 1f : 0f)) print.Add(frameSerial);
                    reach = MathF.Max(reach, 2f * scale + 1f);
                    break;
                case ProgressBar pb:
                    print.Add(6);
                    print.Add(pb.Value);
                    print.Add(pb.DisplayedValue);
                    print.Add(pb.vertical);
                    print.Add(pb.fillColor);
                    print.Add(pb.backgroundColor);
                    reach = MathF.Max(reach, 1f);
                    break;
                case SegmentedProgressBar seg:
                    print.Add(7);
                    print.Add(seg.segments);
                    print.Add(seg.filledSegments);
                    print.Add(seg.gap);
                    print.Add(seg.fillColor);
                    print.Add(seg.emptyColor);
                    reach = MathF.Max(reach, 1f);
                    break;
                case ProgressGroup pg:
                    print.Add(8);
                    print.Add(pg.count);
                    print.Add(pg.achieved);
                    print.Add(pg.onlyCurrent);
                    print.Add((int)pg.markShape);
                    print.Add(pg.onColor);
                    print.Add(pg.offColor);
                    // A lit star's shadow falls below its cell, its outline round it.
                    reach = MathF.Max(reach, 5f * scale + 1f);
                    break;
                case Text text:
                    print.Add(9);
                    print.Add(text.text);
                    print.Add(text.color);
                    print.Add(text.fontSize);
                    print.Add(text.bold);
                    print.Add((int)text.alignment);
                    if (text.color.a * alpha > 0.003f) CoverText(text, r);
                    continue;
            }
        }
        if (focusShown && selectable is not null && selectable.IsFocused)
        {
            print.Add(10);
            // The ring: a gap of 4 and a line of 3.
            reach = MathF.Max(reach, 7f * scale + 2f);
        }
        if (reach >= 0) Cover(r, reach);
    }

    // The window pixels the object being fingerprinted can draw on; zero-sized while it draws nothing.
    private RlRect cover;

    private void Cover(RlRect r, float margin)
    {
        var grown = new RlRect(r.X - margin, r.Y - margin, r.Width + 2 * margin, r.Height + 2 * margin);
        cover = cover.Width <= 0 ? grown : Union(cover, grown);
    }

    private static RlRect Union(RlRect a, RlRect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new RlRect(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }

    private static bool Overlap(RlRect a, RlRect b) =>
        a.Width > 0 && b.Width > 0 && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private void AddSelectable(Selectable s)
    {
        print.Add(s.CurrentColor);
        print.Add(s.IsPressed);
        print.Add(s.IsHovered);
        print.Add(s.IsInteractable());
        print.Add(s.disabledColor);
    }

    // A text that does not fit its box even at its smallest size spills out of it; the layout knows by how much.
    // A changed text is laid out here, where its place is needed first; drawing it then finds the layout ready.
    private void CoverText(Text t, RlRect r)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        TextLayout layout = LayoutFor(t, r);
        float widest = 0;
        for (int i = 0; i < layout.Widths.Count; i++) widest = MathF.Max(widest, layout.Widths[i]);
        float lineH = layout.Size * 1.18f;
        float height = layout.Lines.Count * lineH;
        float left = MathF.Min(r.X, t.alignment switch
        {
            TextAlignment.Left => r.X,
            TextAlignment.Right => r.X + r.Width - widest,
            _ => r.X + (r.Width - widest) / 2,
        });
        var box = new RlRect(left, MathF.Min(r.Y, r.Y + (r.Height - height) / 2), MathF.Max(r.Width, widest), MathF.Max(r.Height, height));
        Cover(box, layout.Size * 0.25f + 2f);
    }

    // The keyboard's focus: a bright ring just outside the control, thick enough to read on every panel colour.
    private void DrawFocusRing(RlRect r, float alpha)
    {
        float gap = 4f * scale, thick = MathF.Max(2f, 3f * scale);
        var ring = new RlRect(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
        Draw2D.RoundedOutline(ring, 12f * scale + gap, thick, Draw2D.Rl(FocusColor, alpha));
    }

    private static readonly EngineColor FocusColor = new(1f, 0.84f, 0.29f, 1f);

    /// <summary>
    /// Text starts as TextLayout because DrawText first checks or rebuilds the layout and switches
    /// to Text itself once that is done.
    /// </summary>
    private static UIPart PartOf(Component c) => c switch
    {
        EngineImage img => img.shape is ImageShape.Rectangle or ImageShape.Rounded ? UIPart.Boxes : UIPart.Shapes,
        ProgressGroup => UIPart.Shapes,
        Text => UIPart.TextLayout,
        _ => UIPart.Boxes,
    };

    /// <summary>Hands what is batched to the GPU, counting it.</summary>
    private void Flush()
    {
        UIPart was = Parts.Switch(UIPart.Submit);
        // The pending counts have to be read before the batch is submitted, since submitting
        // empties it.
        if (batch is not null)
        {
            (int draws, int vertices) = batch.Pending;
            DrawCalls += draws;
            Vertices += vertices;
        }
        Rlgl.DrawRenderBatchActive();
        Parts.Switch(was);
    }

    private void SoftShadow(RlRect r, float radius, float px, float alpha, float drop)
    {
        UIPart was = Parts.Switch(UIPart.Shadows);
        Draw2D.SoftShadow(r, radius, px, alpha, drop);
        Parts.Switch(was);
    }

    // ---- images ----

    private void DrawImage(EngineImage img, RlRect r, float alpha, Button? button)
    {
        EngineColor color = img.color;
        if (button is not null && button.enabled) color = ColorUtil.Multiply(color, button.CurrentColor);
        if (color.a * alpha <= 0.003f && img.outlineWidth <= 0) return;
        float radius = img.cornerRadius * scale;
        bool boxy = img.shape is ImageShape.Rectangle or ImageShape.Rounded;
        if (img.shape == ImageShape.Rectangle) radius = 0;

        if (button is not null && boxy)
        {
            DrawButtonBody(r, radius, color, alpha, button.IsPressed && button.IsInteractable(), img.fillAmount);
            DrawOutline(img, r, radius, alpha);
            return;
        }
        if (boxy && IsPanel(r, color, img.fillAmount))
            SoftShadow(r, radius, 2.5f * scale, 0.55f * color.a * alpha, 4f * scale);

        float fill = Math.Clamp(img.fillAmount, 0f, 1f);
        RlColor rc = Draw2D.Rl(color, alpha);
        if (fill >= 0.999f) FillShape(img, r, radius, rc);
        else if (fill > 0)
        {
            switch (img.fillMethod)
            {
                case FillMethod.Horizontal when boxy:
                    Draw2D.Rounded(new RlRect(r.X, r.Y, r.Width * fill, r.Height), MathF.Min(radius, r.Width * fill / 2), rc);
                    break;
                case FillMethod.Vertical when boxy:
                    float h = r.Height * fill;
                    Draw2D.Rounded(new RlRect(r.X, r.Y + r.Height - h, r.Width, h), MathF.Min(radius, h / 2), rc);
                    break;
                case FillMethod.Radial when boxy:
                    Draw2D.RadialRect(r, fill, rc);
                    break;
                case FillMethod.Radial:
                    Vector2 c = new(r.X + r.Width / 2, r.Y + r.Height / 2);
                    Raylib.DrawCircleSector(c, MathF.Min(r.Width, r.Height) / 2, -90, -90 + 360 * fill, 48, rc);
                    break;
                default:
                    // Other shapes are clipped, so a star fills like a bar.
                    RlRect part = img.fillMethod == FillMethod.Horizontal
                        ? new RlRect(r.X, r.Y, r.Width * fill, r.Height)
                        : new RlRect(r.X, r.Y + r.Height * (1 - fill), r.Width, r.Height * fill);
                    Flush();
                    Scissor(this.clip is RlRect redrawn ? Intersect(part, redrawn) : part);
                    FillShape(img, r, radius, rc);
                    Flush();
                    // Back to the box being redrawn, if any: nothing may land outside it.
                    if (this.clip is RlRect again) Scissor(again);
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        DrawOutline(img, r, radius, alpha);
        if (boxy && img.outlineWidth <= 0 && IsPanel(r, color, img.fillAmount))
            Draw2D.RoundedOutline(r, radius, MathF.Max(1f, scale), Draw2D.Rl(ColorUtil.Lighten(color, 0.25f), 0.45f * alpha));
    }

    private static void Scissor(RlRect r) =>
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private static RlRect Intersect(RlRect a, RlRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        return new RlRect(x0, y0, MathF.Max(0, MathF.Min(a.X + a.Width, b.X + b.Width) - x0), MathF.Max(0, MathF.Min(a.Y + a.Height, b.Y + b.Height) - y0));
    }

    /// <summary>Big, mostly opaque boxes that do not cover the whole screen read as panels and get a shadow.</summary>
    /// <summary>Boxes that hug two or more screen edges are backdrops and sidebars, not floating panels.</summary>
    private bool IsPanel(RlRect r, EngineColor color, float fill)
    {
        // The size limits grow with `scale`, so a box keeps its panel look when its group is
        // scaled.
        if (fill < 0.999f || color.a < 0.55f || r.Width < 110 * scale || r.Height < 70 * scale) return false;
        // Counts the screen edges touched, within one pixel. On a 1280 by 720 screen, a 300 by 720
        // box at the top left touches three and is no panel; a 300 by 300 box at (0, 200) touches
        // one and still is.
        int edges = (r.X <= 1 ? 1 : 0) + (r.Y <= 1 ? 1 : 0) + (r.X + r.Width >= screenW - 1 ? 1 : 0) + (r.Y + r.Height >= screenH - 1 ? 1 : 0);
        return edges < 2;
    }

    private void FillShape(EngineImage img, RlRect r, float radius, RlColor rc)
    {
        switch (img.shape)
        {
            case ImageShape.Rectangle: Raylib.DrawRectangleRec(r, rc); break;
            case ImageShape.Rounded: Draw2D.Rounded(r, radius, rc); break;
            case ImageShape.Icon: icons.Draw(img.icon, r, rc); break;
            default:
                if (ShapePolygon(img.shape, r) is { } points) Draw2D.Polygon(points, Centre(r), rc);
                break;
        }
    }

    /// <summary>
    /// An icon is outlined as a box around its rectangle, not along its drawing. The other shapes
    /// reuse the corners from ShapePolygon.
    /// </summary>
    private void DrawOutline(EngineImage img, RlRect r, float radius, float alpha)
    {
        if (img.outlineWidth <= 0 || img.outlineColor.a <= 0) return;
        float thick = img.outlineWidth * scale;
        RlColor oc = Draw2D.Rl(img.outlineColor, alpha);
        switch (img.shape)
        {
            case ImageShape.Rectangle or ImageShape.Rounded or ImageShape.Icon: Draw2D.RoundedOutline(r, radius, thick, oc); break;
            default:
                if (ShapePolygon(img.shape, r) is { } points) Draw2D.PolygonOutline(points, thick, oc);
                break;
        }
    }

    private static Vector2 Centre(RlRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    // Kept between frames: the corners of the shape being drawn, and of a star's shadow.
    private readonly List<Vector2> points = new(64);
    /// <summary>
    /// Apart from `points` because a lit star's shadow is built while `points` still holds the
    /// corners of the mark to be drawn over it.
    /// </summary>
    private readonly List<Vector2> shadowPoints = new(10);

    /// <summary>The corners of the shapes drawn as polygons, the same for fill and outline so the two always match;
    /// null for the boxy shapes.</summary>
    private List<Vector2>? ShapePolygon(ImageShape shape, RlRect r)
    {
        // The returned list is the shared `points`, so it is good only until the next shape is
        // built; use it at once and do not keep it.
        Vector2 c = Centre(r);
        // Half the shorter side keeps stars and hexagons regular, while a circle stretches to the
        // box: in 200 by 100, `m` is 50 but the ellipse has radii 100 and 50.
        float m = MathF.Min(r.Width, r.Height) / 2;
        switch (shape)
        {
            case ImageShape.Circle: return Draw2D.Ellipse(points, c, r.Width / 2, r.Height / 2);
            case ImageShape.Star: return Draw2D.Star(points, c + new Vector2(0, m * 0.06f), m);
            case ImageShape.Hexagon: return Draw2D.RegularPolygon(points, c, m, m, 6, -MathF.PI / 2);
            case ImageShape.Triangle: return Corners(new Vector2(c.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), new Vector2(r.X, r.Y + r.Height));
            case ImageShape.TriangleDown: return Corners(new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y), new Vector2(c.X, r.Y + r.Height));
            case ImageShape.TriangleLeft: return Corners(new Vector2(r.X, c.Y), new Vector2(r.X + r.Width, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height));
            default: return null;
        }
    }

    /// <summary>
    /// Refills the shared list. The three triangles pass their corners clockwise as seen on screen.
    /// </summary>
    private List<Vector2> Corners(Vector2 a, Vector2 b, Vector2 c)
    {
        points.Clear();
        points.Add(a);
        points.Add(b);
        points.Add(c);
        return points;
    }

    // ---- controls ----

    private void DrawButtonBody(RlRect r, float radius, EngineColor color, float alpha, bool pressed, float fill = 1f)
    {
        // The lip shows 0.6 of the lift, 1.8 units at scale 1, under the face. Pressed, the lift
        // is 0, so the lip hides behind the face, which moves down 2 units and loses its shadow.
        float lift = pressed ? 0 : 3f * scale;
        RlRect body = pressed ? new RlRect(r.X, r.Y + 2f * scale, r.Width, r.Height) : r;
        if (!pressed) SoftShadow(r, radius, 1.5f * scale, 0.5f * color.a * alpha, 2f * scale);
        // A darker lip under the face makes the button look pressable.
        Draw2D.Rounded(new RlRect(body.X, body.Y + lift * 0.6f, body.Width, body.Height), radius, Draw2D.Rl(ColorUtil.Darken(color, 0.35f), alpha));
        // Only the face is shortened by `fill`. The lip keeps the full width, so its darker colour
        // shows as the unfilled part: at 0.4, a button 200 wide has a face of 80.
        Draw2D.Rounded(new RlRect(body.X, body.Y, body.Width * Math.Clamp(fill, 0, 1), body.Height), radius, Draw2D.Rl(color, alpha));
        var gloss = new RlRect(body.X + radius * 0.3f, body.Y + 1.5f * scale, body.Width - radius * 0.6f, body.Height * 0.45f);
        Draw2D.Rounded(gloss, MathF.Min(radius, gloss.Height / 2), new RlColor((byte)255, (byte)255, (byte)255, (byte)(22 * alpha * color.a)));
    }

    private void DrawSlider(Slider s, RlRect r, float alpha)
    {
        float trackH = MathF.Min(r.Height * 0.4f, 10f * scale);
        var track = new RlRect(r.X, r.Y + (r.Height - trackH) / 2, r.Width, trackH);
        Draw2D.Rounded(track, trackH / 2, new RlColor((byte)0, (byte)0, (byte)0, (byte)(110 * alpha)));
        float t = Math.Clamp(s.normalizedValue, 0f, 1f);
        EngineColor col = s.CurrentColor;
        Draw2D.Rounded(new RlRect(track.X, track.Y, track.Width * t, track.Height), trackH / 2, Draw2D.Rl(col, alpha));
        // This is a radius, never less than the track's height, so the knob always stands out from
        // it. A slider 30 high at scale 1 has a track of 10 and a radius of 14.
        float knob = MathF.Max(MathF.Min(r.Height * 0.5f, 14f * scale), trackH);
        // The centre runs from one end of the track to the other, so at 0 and 1 the knob reaches
        // past the rectangle by its radius.
        Vector2 c = new(track.X + track.Width * t, track.Y + trackH / 2);
        Raylib.DrawCircleV(c + new Vector2(0, 2 * scale), knob + 1.5f * scale, new RlColor((byte)0, (byte)0, (byte)0, (byte)(70 * alpha)));
        Raylib.DrawCircleV(c, knob, new RlColor((byte)245, (byte)247, (byte)250, (byte)(255 * alpha)));
        Raylib.DrawCircleV(c, knob * 0.45f, Draw2D.Rl(col, alpha));
    }

    private void DrawScrollbar(Scrollbar s, RlRect r, float alpha)
    {
        float thick = s.vertical ? r.Width : r.Height;
        Draw2D.Rounded(r, thick / 2, new RlColor((byte)0, (byte)0, (byte)0, (byte)(90 * alpha)));
        float len = s.vertical ? r.Height : r.Width;
        // The handle keeps at least 5% of the length, so it stays visible for very long content.
        float handle = Math.Clamp(s.size, 0.05f, 1f) * len;
        // The handle travels only the length it leaves free, so a value of 1 ends flush with the
        // bar. With a length of 200, size 0.25 and value 0.5, the handle is 50 long and starts at
        // 75.
        float at = Math.Clamp(s.value, 0f, 1f) * (len - handle);
        RlRect h = s.vertical ? new RlRect(r.X, r.Y + at, r.Width, handle) : new RlRect(r.X + at, r.Y, handle, r.Height);
        float inset = thick * 0.15f;
        h = new RlRect(h.X + inset, h.Y + inset, h.Width - 2 * inset, h.Height - 2 * inset);
        Draw2D.Rounded(h, (thick - 2 * inset) / 2, Draw2D.Rl(s.CurrentColor, alpha));
    }

    private void DrawToggle(ToggleSwitch ts, RlRect r, float alpha)
    {
        // The pill is fitted into the box and centred, at most 1.9 times as wide as high: a box of
        // 100 by 40 gives a pill of 76 by 40.
        float h = MathF.Min(r.Height, r.Width * 0.55f);
        float w = MathF.Min(r.Width, h * 1.9f);
        var pill = new RlRect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        // A switch drawn for the first time starts at its present state, so it does not slide on
        // appearing.
        StrongBox<float> knob = knobs.GetValue(ts, t => new StrongBox<float>(t.isOn ? 1f : 0f));
        float target = ts.isOn ? 1f : 0f;
        // Eight units per unit of `deltaTime`: the full way takes an eighth of a second when that
        // is in seconds. The knob moves only while the switch is drawn, so one changed while
        // hidden slides once it is shown again.
        knob.Value = Mathf.MoveTowards(knob.Value, target, frameTime * 8f);
        EngineColor track = ts.IsInteractable() ? EngineColor.Lerp(ts.offColor, ts.onColor, knob.Value) : ts.disabledColor;
        if (ts.IsHovered && ts.IsInteractable()) track = ColorUtil.Lighten(track, 0.12f);
        Draw2D.Rounded(new RlRect(pill.X, pill.Y + 2 * scale, pill.Width, pill.Height), h / 2, new RlColor((byte)0, (byte)0, (byte)0, (byte)(60 * alpha)));
        Draw2D.Rounded(pill, h / 2, Draw2D.Rl(track, alpha));
        float kr = h / 2 - 3f * scale;
        // The centre moves from `h / 2` to `w - h / 2`, keeping the knob inside the round ends: in
        // a pill of 76 by 40, from 20 to 56.
        Vector2 c = new(pill.X + h / 2 + (w - h) * knob.Value, pill.Y + h / 2);
        Raylib.DrawCircleV(c + new Vector2(0, 1.5f * scale), kr, new RlColor((byte)0, (byte)0, (byte)0, (byte)(70 * alpha)));
        Raylib.DrawCircleV(c, kr, new RlColor((byte)250, (byte)250, (byte)252, (byte)(255 * alpha)));
    }

    private void DrawProgress(ProgressBar pb, RlRect r, float alpha)
    {
        // A negative DisplayedValue counts as not set, and the bar shows Value instead.
        float v = Math.Clamp(pb.DisplayedValue < 0 ? pb.Value : pb.DisplayedValue, 0f, 1f);
        float thick = pb.vertical ? r.Width : r.Height;
        float radius = MathF.Min(thick / 2, 8f * scale);
        Draw2D.Rounded(r, radius, Draw2D.Rl(pb.backgroundColor, alpha));
        float inset = MathF.Max(2f * scale, thick * 0.12f);
        var inner = new RlRect(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset);
        // The inset is at least 2 units a side, so a bar 4 units thick at scale 1 has no room
        // inside and shows only its background.
        if (inner.Width <= 0 || inner.Height <= 0 || v <= 0) return;
        RlRect f = pb.vertical
            ? new RlRect(inner.X, inner.Y + inner.Height * (1 - v), inner.Width, inner.Height * v)
            : new RlRect(inner.X, inner.Y, inner.Width * v, inner.Height);
        // The fill's corners are a little tighter than the background's, and never more than half
        // its shorter side, so a nearly empty bar stays well formed.
        float fr = MathF.Min(radius - inset * 0.5f, MathF.Min(f.Width, f.Height) / 2);
        Draw2D.Rounded(f, fr, Draw2D.Rl(pb.fillColor, alpha));
        var shine = pb.vertical
            ? new RlRect(f.X + f.Width * 0.15f, f.Y, f.Width * 0.3f, f.Height)
            : new RlRect(f.X, f.Y + f.Height * 0.15f, f.Width, f.Height * 0.3f);
        Draw2D.Rounded(shine, MathF.Min(shine.Width, shine.Height) / 2, new RlColor((byte)255, (byte)255, (byte)255, (byte)(45 * alpha)));
    }

    private void DrawSegments(SegmentedProgressBar seg, RlRect r, float alpha)
    {
        // At least one segment, which also keeps the division below from dividing by zero.
        int n = Math.Max(1, seg.segments);
        float gap = seg.gap * scale;
        // There is one gap fewer than segments: 210 wide with 5 segments and gaps of 10 leaves
        // (210 - 40) / 5 = 34 each. When the gaps use up the width, nothing is drawn.
        float w = (r.Width - gap * (n - 1)) / n;
        if (w <= 0) return;
        float radius = MathF.Min(r.Height / 2, 4f * scale);
        for (int i = 0; i < n; i++)
        {
            var s = new RlRect(r.X + i * (w + gap), r.Y, w, r.Height);
            bool lit = i < seg.filledSegments;
            Draw2D.Rounded(s, radius, Draw2D.Rl(lit ? seg.fillColor : seg.emptyColor, alpha));
            if (lit) Draw2D.Rounded(new RlRect(s.X, s.Y, s.Width, s.Height * 0.4f), radius, new RlColor((byte)255, (byte)255, (byte)255, (byte)(40 * alpha)));
        }
    }

    private void DrawStars(ProgressGroup pg, RlRect r, float alpha)
    {
        int n = Math.Max(1, pg.count);
        float gap = r.Width * 0.04f;
        // Marks are square, limited by the height or by their share of the width. In 300 by 50
        // with 3 marks the gap is 12 and the share 92, so the height wins at 50; the row is 174
        // wide and starts 63 in.
        float size = MathF.Min(r.Height, (r.Width - gap * (n - 1)) / n);
        float total = size * n + gap * (n - 1);
        float x0 = r.X + (r.Width - total) / 2;
        for (int i = 0; i < n; i++)
        {
            var cell = new RlRect(x0 + i * (size + gap), r.Y + (r.Height - size) / 2, size, size);
            bool on = pg.IsLit(i);
            Vector2 c = new(cell.X + size / 2, cell.Y + size / 2);
            float m = size / 2;
            // Every shape but circle and hexagon is drawn as a star. `pts` is the shared `points`,
            // refilled for each mark.
            List<Vector2> pts = pg.markShape switch
            {
                ImageShape.Circle => Draw2D.Ellipse(points, c, m, m),
                ImageShape.Hexagon => Draw2D.RegularPolygon(points, c, m, m, 6, -MathF.PI / 2),
                _ => Draw2D.Star(points, c + new Vector2(0, m * 0.06f), m),
            };
            if (on) Draw2D.Polygon(Draw2D.Star(shadowPoints, c + new Vector2(0, m * 0.06f + 3 * scale), m), c, new RlColor((byte)0, (byte)0, (byte)0, (byte)(60 * alpha)));
            if (on)
            {
                Draw2D.Polygon(pts, c, Draw2D.Rl(pg.onColor, alpha));
                Draw2D.PolygonOutline(pts, MathF.Max(1.5f, 2f * scale), Draw2D.Rl(ColorUtil.Darken(pg.onColor, 0.3f), alpha));
            }
            else
            {
                // An empty slot is an outline over a faint hollow, so it cannot be mistaken for an earned star.
                Draw2D.Polygon(pts, c, Draw2D.Rl(pg.offColor.WithAlpha(pg.offColor.a * 0.3f), alpha));
                // The outline triples the off colour's alpha, up to 1, while the hollow takes 0.3
                // of it: an alpha of 0.25 gives 0.75 and 0.075.
                Draw2D.PolygonOutline(pts, MathF.Max(1.2f, 1.6f * scale), Draw2D.Rl(pg.offColor.WithAlpha(MathF.Min(1f, pg.offColor.a * 3f)), alpha));
            }
        }
    }

    // ---- text ----

    private readonly ConditionalWeakTable<Text, TextLayout> layouts = new();

    /// <summary>Text layouts made so far (a text that changes every frame shows here).</summary>
    public long LayoutsBuilt { get; private set; }

    private TextLayout LayoutFor(Text t, RlRect r)
    {
        TextLayout layout = layouts.GetValue(t, static _ => new TextLayout());
        if (!layout.Fits(t, scale, r))
        {
            layout.Build(t, scale, r, fonts);
            LayoutsBuilt++;
        }
        return layout;
    }

    private unsafe void DrawText(Text t, RlRect r, float alpha)
    {
        if (string.IsNullOrEmpty(t.text) || t.color.a * alpha <= 0.003f) return;
        Font font = fonts.Get(t.bold);
        TextLayout layout = LayoutFor(t, r);
        Parts.Switch(UIPart.Text);
        float size = layout.Size;
        float lineH = size * 1.18f;
        float spacing = fonts.Spacing(size);
        int count = layout.Lines.Count;
        float y = r.Y + (r.Height - count * lineH) / 2 + (lineH - size) / 2;
        RlColor col = Draw2D.Rl(t.color, alpha);
        bool light = t.color.r + t.color.g + t.color.b > 1.6f;
        var shadow = new RlColor((byte)0, (byte)0, (byte)0, (byte)(light ? 110 * alpha * t.color.a : 0));
        for (int i = 0; i < count; i++)
        {
            float w = layout.Widths[i];
            float x = t.alignment switch
            {
                TextAlignment.Left => r.X,
                TextAlignment.Right => r.X + r.Width - w,
                _ => r.X + (r.Width - w) / 2,
            };
            fixed (byte* line = layout.Lines[i])
            {
                if (shadow.A > 0) Raylib.DrawTextEx(font, (sbyte*)line, new Vector2(MathF.Round(x), MathF.Round(y + MathF.Max(1f, size * 0.06f))), size, spacing, shadow);
                Raylib.DrawTextEx(font, (sbyte*)line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, col);
            }
            y += lineH;
        }
    }

    public void Dispose()
    {
        cache.Dispose();
        fonts.Dispose();
    }
}
