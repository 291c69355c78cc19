/*
 * Draws a named icon in one colour with raylib's immediate shape calls, centred in a given
 * rectangle. Draw first reduces the rectangle to a centre, a scale and a stroke width, then the
 * local helpers P, L and Bar turn fractions of the scale into window positions, so the numbers in
 * the cases hold at any size. Names comes from the engine's list while the pictures live in the
 * switch, so a new name needs a change in both places.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Zephran.Desktop.UI;

/// <summary>Small built-in glyphs drawn from lines and shapes, so menus need no image files.</summary>
internal sealed class IconPainter
{
    /// <summary>Every glyph <see cref="Draw"/> knows; content is checked against the same list.</summary>
    public static IReadOnlyList<string> Names => Zephran.Engine.UI.IconNames.All;

    /// <summary>
    /// Handed to Draw2D.Star on each call so that the star needs no new list; no other state
    /// outlives a call.
    /// </summary>
    private readonly List<Vector2> star = new(10);

    public void Draw(string name, RlRect r, RlColor c)
    {
        // The shorter side sets the scale, so an icon keeps its proportions in an oblong box. A 40
        // by 20 box at the origin gives s = 20, o = (20, 10) and t = 2.4.
        float s = MathF.Min(r.Width, r.Height);
        Vector2 o = new(r.X + r.Width / 2, r.Y + r.Height / 2);
        // The floor takes over below a scale of 12.5, where strokes would otherwise grow too thin
        // to see well.
        float t = MathF.Max(1.5f, s * 0.12f);
        Vector2 P(float x, float y) => o + new Vector2(x, y) * s; // x, y in -0.5 .. 0.5
        void L(float x0, float y0, float x1, float y1) => Draw2D.Line(P(x0, y0), P(x1, y1), t, c);
        // Here x and y are the top left corner, not the middle. Thickness follows the scale alone,
        // without the floor that L gets from t.
        void Bar(float x, float y, float w, float h) => Raylib.DrawRectangleRec(new RlRect(o.X + x * s, o.Y + y * s, w * s, h * s), c);

        switch (name.ToLowerInvariant())
        {
            case "pause":
                Bar(-0.28f, -0.32f, 0.2f, 0.64f);
                Bar(0.08f, -0.32f, 0.2f, 0.64f);
                break;
            case "play":
                // raylib wants a triangle's corners counter-clockwise on screen and may cull it
                // otherwise: here top left, bottom left, then right.
                Raylib.DrawTriangle(P(-0.22f, -0.32f), P(-0.22f, 0.32f), P(0.34f, 0f), c);
                break;
            case "close":
                L(-0.28f, -0.28f, 0.28f, 0.28f);
                L(-0.28f, 0.28f, 0.28f, -0.28f);
                break;
            case "check":
                L(-0.3f, 0.02f, -0.08f, 0.26f);
                L(-0.08f, 0.26f, 0.32f, -0.24f);
                break;
            case "menu":
                Bar(-0.32f, -0.28f, 0.64f, 0.12f);
                Bar(-0.32f, -0.06f, 0.64f, 0.12f);
                Bar(-0.32f, 0.16f, 0.64f, 0.12f);
                break;
            case "back":
                L(0.1f, -0.28f, -0.18f, 0f);
                L(-0.18f, 0f, 0.1f, 0.28f);
                break;
            case "next":
                L(-0.1f, -0.28f, 0.18f, 0f);
                L(0.18f, 0f, -0.1f, 0.28f);
                break;
            case "plus":
                L(-0.3f, 0, 0.3f, 0);
                L(0, -0.3f, 0, 0.3f);
                break;
            case "minus":
                L(-0.3f, 0, 0.3f, 0);
                break;
            case "heart":
                // The lobes' radius of 0.17 exceeds their 0.14 distance from the middle, so they
                // overlap and leave no gap above the triangle.
                Raylib.DrawCircleV(P(-0.14f, -0.1f), s * 0.17f, c);
                Raylib.DrawCircleV(P(0.14f, -0.1f), s * 0.17f, c);
                Raylib.DrawTriangle(P(-0.3f, -0.04f), P(0f, 0.34f), P(0.3f, -0.04f), c);
                break;
            case "bolt":
                Raylib.DrawTriangle(P(0.12f, -0.4f), P(-0.22f, 0.06f), P(0.04f, 0.06f), c);
                Raylib.DrawTriangle(P(-0.04f, -0.06f), P(-0.12f, 0.4f), P(0.22f, -0.06f), c);
                Raylib.DrawTriangle(P(-0.22f, 0.06f), P(0.22f, -0.06f), P(0.04f, 0.06f), c);
                Raylib.DrawTriangle(P(-0.22f, 0.06f), P(-0.04f, -0.06f), P(0.22f, -0.06f), c);
                break;
            case "lock":
                Raylib.DrawRectangleRounded(new RlRect(o.X - 0.26f * s, o.Y - 0.04f * s, 0.52f * s, 0.38f * s), 0.25f, 6, c);
                // raylib's angles start at the right and run clockwise on screen, as y points
                // down, so 180 to 360 is the upper half.
                Raylib.DrawRing(P(0, -0.08f), s * 0.12f, s * 0.2f, 180, 360, 16, c);
                // The bars continue the ring's ends, from 0.12 to 0.2 either side, down past the
                // body's top edge at -0.04.
                Bar(-0.2f, -0.1f, 0.08f, 0.08f);
                Bar(0.12f, -0.1f, 0.08f, 0.08f);
                break;
            case "coin":
                Raylib.DrawCircleV(o, s * 0.36f, c);
                // The groove is black at a quarter of the icon's alpha, so it fades along with the
                // icon: 200 gives 50.
                Raylib.DrawRing(o, s * 0.24f, s * 0.28f, 0, 360, 24, new RlColor((byte)0, (byte)0, (byte)0, (byte)(c.A / 4)));
                break;
            case "shield":
                Raylib.DrawTriangle(P(-0.3f, -0.3f), P(0f, 0.38f), P(0.3f, -0.3f), c);
                Raylib.DrawTriangle(P(-0.3f, -0.3f), P(0.3f, -0.3f), P(0f, -0.38f), c);
                // These two slivers bulge the sides. At height 0.06 the straight edge is about
                // 0.14 from the middle, and the sliver's corner is at 0.26.
                Raylib.DrawTriangle(P(-0.3f, -0.3f), P(-0.26f, 0.06f), P(0f, 0.38f), c);
                Raylib.DrawTriangle(P(0.3f, -0.3f), P(0f, 0.38f), P(0.26f, 0.06f), c);
                break;
            case "gear":
                Raylib.DrawRing(o, s * 0.14f, s * 0.28f, 0, 360, 24, c);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    Vector2 d = new(MathF.Cos(a), MathF.Sin(a));
                    // Teeth start at 0.24, inside the ring's outer edge of 0.28, so no gap shows
                    // between them.
                    Draw2D.Line(o + d * s * 0.24f, o + d * s * 0.4f, s * 0.13f, c);
                }
                break;
            case "restart":
                // The arc leaves 80 degrees open at the right, and the arrowhead sits on its upper
                // end, at 320 degrees.
                Raylib.DrawRing(o, s * 0.22f, s * 0.22f + t, 40, 320, 24, c);
                Raylib.DrawTriangle(P(0.08f, -0.38f), P(0.1f, -0.08f), P(0.3f, -0.24f), c);
                break;
            case "music":
                Raylib.DrawCircleV(P(-0.16f, 0.22f), s * 0.12f, c);
                L(-0.06f, 0.22f, -0.06f, -0.32f);
                L(-0.06f, -0.32f, 0.24f, -0.22f);
                break;
            case "sound":
                Bar(-0.32f, -0.1f, 0.16f, 0.2f);
                Raylib.DrawTriangle(P(-0.2f, -0.1f), P(-0.2f, 0.1f), P(0.04f, 0.3f), c);
                Raylib.DrawTriangle(P(-0.2f, -0.1f), P(0.04f, 0.3f), P(0.04f, -0.3f), c);
                // Angles from -50 to 50 open to the right, and both arcs are centred on the mouth
                // of the horn.
                Raylib.DrawRing(P(0.04f, 0), s * 0.16f, s * 0.16f + t * 0.7f, -50, 50, 12, c);
                Raylib.DrawRing(P(0.04f, 0), s * 0.28f, s * 0.28f + t * 0.7f, -50, 50, 12, c);
                break;
            case "star":
                Draw2D.Polygon(Draw2D.Star(star, o, s * 0.42f), o, c);
                break;
            case "home":
                Raylib.DrawTriangle(P(-0.36f, -0.02f), P(0.36f, -0.02f), P(0f, -0.36f), c);
                // The walls begin 0.02 above the roof's base, so rounding cannot open a seam
                // between them.
                Bar(-0.24f, -0.04f, 0.48f, 0.36f);
                break;
            case "info":
                Raylib.DrawCircleV(P(0, -0.24f), s * 0.07f, c);
                Bar(-0.06f, -0.1f, 0.12f, 0.42f);
                break;
            case "chain":
                // Three linked sparks: the bolt that jumps from enemy to enemy.
                Raylib.DrawRing(P(-0.22f, 0.2f), s * 0.07f, s * 0.13f, 0, 360, 16, c);
                Raylib.DrawRing(P(0.02f, -0.22f), s * 0.07f, s * 0.13f, 0, 360, 16, c);
                Raylib.DrawRing(P(0.26f, 0.14f), s * 0.07f, s * 0.13f, 0, 360, 16, c);
                // Each link ends about 0.117 from a ring's centre, within its band of 0.07 to
                // 0.13, so it joins the ring without entering the hole.
                L(-0.16f, 0.1f, -0.04f, -0.12f);
                L(0.08f, -0.12f, 0.2f, 0.04f);
                break;
            case "gun":
                Bar(-0.36f, -0.12f, 0.62f, 0.16f);
                Bar(0.26f, -0.08f, 0.12f, 0.08f);
                Bar(-0.3f, 0.02f, 0.16f, 0.3f);
                Bar(-0.06f, 0.04f, 0.06f, 0.12f);
                break;
            case "speed":
                L(-0.34f, -0.24f, -0.02f, 0f);
                L(-0.02f, 0f, -0.34f, 0.24f);
                // The first chevron again, moved 0.3 to the right.
                L(-0.04f, -0.24f, 0.28f, 0f);
                L(0.28f, 0f, -0.04f, 0.24f);
                break;
            case "target":
                Raylib.DrawRing(o, s * 0.22f, s * 0.22f + t, 0, 360, 32, c);
                Raylib.DrawCircleV(o, s * 0.07f, c);
                L(0, -0.42f, 0, -0.24f);
                L(0, 0.24f, 0, 0.42f);
                L(-0.42f, 0, -0.24f, 0);
                L(0.24f, 0, 0.42f, 0);
                break;
            case "battery":
                Raylib.DrawRectangleRoundedLinesEx(new RlRect(o.X - 0.34f * s, o.Y - 0.18f * s, 0.6f * s, 0.36f * s), 0.2f, 6, t * 0.8f, c);
                Bar(0.28f, -0.08f, 0.08f, 0.16f);
                // Two cells with a pitch of 0.17 leave room for a third inside the case, so the
                // battery looks partly charged.
                Bar(-0.27f, -0.11f, 0.14f, 0.22f);
                Bar(-0.1f, -0.11f, 0.14f, 0.22f);
                break;
            default:
                // A name without a case gets a plain disc instead of an exception.
                Raylib.DrawCircleV(o, s * 0.3f, c);
                break;
        }
    }
}
