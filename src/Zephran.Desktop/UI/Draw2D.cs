using Raylib_cs;
using Zephran.Desktop.Rendering;
using EngineColor = Zephran.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Zephran.Desktop.UI;

/// <summary>Filled 2D shapes in window pixels, with the soft shadows that make panels sit above the scene.
/// Everything here is drawn as quads from raylib's shapes texture, as raylib's own shapes and text are: a change of
/// texture or of primitive starts a new draw call, and a software rasteriser pays for each.</summary>
internal static class Draw2D
{
    private static uint shapesTexture = 1;
    private static float shapesU, shapesV;

    /// <summary>Takes the texture and texel raylib's shapes are drawn from now (call after changing them).</summary>
    public static void FollowShapesTexture()
    {
        Texture2D texture = Raylib.GetShapesTexture();
        RlRect rec = Raylib.GetShapesTextureRectangle();
        shapesTexture = texture.Id;
        // The middle of the white texel: every corner sampling one point keeps the texture out of the colour.
        shapesU = (rec.X + rec.Width / 2) / texture.Width;
        shapesV = (rec.Y + rec.Height / 2) / texture.Height;
    }

    private static void BeginQuads(RlColor color)
    {
        Rlgl.SetTexture(shapesTexture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(shapesU, shapesV);
    }

    private static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The triangle a, b, c as a quad whose second half is empty.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Vertex2f(c.X, c.Y);
    }

    public static void Polygon(IReadOnlyList<Vector2> points, Vector2 center, RlColor color)
    {
        if (color.A == 0 || points.Count < 3) return;
        BeginQuads(color);
        for (int i = 0; i < points.Count; i++) Triangle(center, points[(i + 1) % points.Count], points[i]);
        EndQuads();
    }

    public static void PolygonOutline(IReadOnlyList<Vector2> points, float thick, RlColor color)
    {
        if (color.A == 0 || thick <= 0) return;
        for (int i = 0; i < points.Count; i++)
            Line(points[i], points[(i + 1) % points.Count], thick, color);
    }

    /// <summary>A thick line covering exactly the pixels raylib's DrawLineEx covers (the same two triangles), as
    /// one quad.</summary>
    public static void Line(Vector2 from, Vector2 to, float thick, RlColor color)
    {
        Vector2 delta = new(to.X - from.X, to.Y - from.Y);
        float length = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y);
        if (!(length > 0) || !(thick > 0)) return;
        float scale = thick / (2 * length);
        Vector2 radius = new(-scale * delta.Y, scale * delta.X);
        Vector2 s0 = new(from.X - radius.X, from.Y - radius.Y), s1 = new(from.X + radius.X, from.Y + radius.Y);
        Vector2 s2 = new(to.X - radius.X, to.Y - radius.Y), s3 = new(to.X + radius.X, to.Y + radius.Y);
        BeginQuads(color);
        // A quad a, b, c, d is drawn as the triangles a-b-c and a-c-d: here s2-s0-s1 and s2-s1-s3, raylib's strip.
        Rlgl.Vertex2f(s2.X, s2.Y);
        Rlgl.Vertex2f(s0.X, s0.Y);
        Rlgl.Vertex2f(s1.X, s1.Y);
        Rlgl.Vertex2f(s3.X, s3.Y);
        EndQuads();
    }

    // The shape builders fill a list the caller keeps, so drawing a shape every frame makes no garbage.

    public static List<Vector2> Star(List<Vector2> pts, Vector2 c, float outer, float innerRatio = 0.46f)
    {
        pts.Clear();
        for (int k = 0; k < 10; k++)
        {
            float r = k % 2 == 0 ? outer : outer * innerRatio;
            float a = -MathF.PI / 2 + k * MathF.PI / 5;
            pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return pts;
    }

    public static List<Vector2> RegularPolygon(List<Vector2> pts, Vector2 c, float rx, float ry, int sides, float startRadians)
    {
        pts.Clear();
        for (int k = 0; k < sides; k++)
        {
            float a = startRadians + k * MathF.Tau / sides;
            pts.Add(c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry));
        }
        return pts;
    }

    public static List<Vector2> Ellipse(List<Vector2> pts, Vector2 c, float rx, float ry)
    {
        int sides = Math.Clamp((int)(MathF.Max(rx, ry) * 0.8f), 16, 64);
        return RegularPolygon(pts, c, rx, ry, sides, 0);
    }

    public static float Roundness(RlRect r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(radius * 2f / m, 0f, 1f);
    }

    public static void Rounded(RlRect r, float radius, RlColor color)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        if (radius <= 0.5f) Raylib.DrawRectangleRec(r, color);
        else Raylib.DrawRectangleRounded(r, Roundness(r, radius), 8, color);
    }

    public static void RoundedOutline(RlRect r, float radius, float thick, RlColor color)
    {
        if (color.A == 0 || thick <= 0 || r.Width <= 0 || r.Height <= 0) return;
        if (radius <= 0.5f) Raylib.DrawRectangleLinesEx(r, thick, color);
        else Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, radius), 8, thick, color);
    }

    /// <summary>A blurred dark copy of a rounded rectangle below it, a few pixels down.</summary>
    public static void SoftShadow(RlRect r, float radius, float px, float alpha, float drop)
    {
        if (alpha <= 0.01f) return;
        const int layers = 4;
        for (int i = layers; i >= 1; i--)
        {
            float grow = px * i;
            var s = new RlRect(r.X - grow, r.Y - grow + drop, r.Width + 2 * grow, r.Height + 2 * grow);
            Rounded(s, radius + grow, new RlColor((byte)0, (byte)0, (byte)0, (byte)Math.Clamp(alpha * 255f / (layers + 1) * 0.9f, 0, 255)));
        }
    }

    private static readonly List<Vector2> radialPoints = new(66);

    /// <summary>The part of a rectangle swept clockwise from twelve o'clock through <paramref name="fraction"/> of a turn.</summary>
    public static void RadialRect(RlRect r, float fraction, RlColor color)
    {
        if (fraction <= 0 || color.A == 0) return;
        Vector2 c = new(r.X + r.Width / 2, r.Y + r.Height / 2);
        int steps = Math.Max(4, (int)(64 * fraction));
        List<Vector2> pts = radialPoints;
        pts.Clear();
        for (int i = 0; i <= steps; i++)
        {
            float a = -MathF.PI / 2 + MathF.Tau * fraction * i / steps;
            Vector2 d = new(MathF.Cos(a), MathF.Sin(a));
            // Stretch the direction until it meets the rectangle's edge.
            float tx = MathF.Abs(d.X) < 1e-5f ? float.MaxValue : r.Width / 2 / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-5f ? float.MaxValue : r.Height / 2 / MathF.Abs(d.Y);
            pts.Add(c + d * MathF.Min(tx, ty));
        }
        BeginQuads(color);
        for (int i = 1; i < pts.Count; i++) Triangle(c, pts[i], pts[i - 1]);
        EndQuads();
    }

    public static RlColor Rl(EngineColor c, float alpha) => c.ToRaylib(alpha);
}
