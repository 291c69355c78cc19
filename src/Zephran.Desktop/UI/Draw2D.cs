using Raylib_cs;
using Zephran.Desktop.Rendering;
using EngineColor = Zephran.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Zephran.Desktop.UI;

/// <summary>Filled 2D shapes in window pixels, with the soft shadows that make panels sit above the scene.</summary>
internal static class Draw2D
{
    public static void Polygon(IReadOnlyList<Vector2> points, Vector2 center, RlColor color)
    {
        if (color.A == 0 || points.Count < 3) return;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < points.Count; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % points.Count];
            Rlgl.Vertex2f(center.X, center.Y);
            Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.Vertex2f(a.X, a.Y);
        }
        Rlgl.End();
    }

    public static void PolygonOutline(IReadOnlyList<Vector2> points, float thick, RlColor color)
    {
        if (color.A == 0 || thick <= 0) return;
        for (int i = 0; i < points.Count; i++)
            Raylib.DrawLineEx(points[i], points[(i + 1) % points.Count], thick, color);
    }

    public static List<Vector2> Star(Vector2 c, float outer, float innerRatio = 0.46f)
    {
        var pts = new List<Vector2>(10);
        for (int k = 0; k < 10; k++)
        {
            float r = k % 2 == 0 ? outer : outer * innerRatio;
            float a = -MathF.PI / 2 + k * MathF.PI / 5;
            pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return pts;
    }

    public static List<Vector2> RegularPolygon(Vector2 c, float rx, float ry, int sides, float startRadians)
    {
        var pts = new List<Vector2>(sides);
        for (int k = 0; k < sides; k++)
        {
            float a = startRadians + k * MathF.Tau / sides;
            pts.Add(c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry));
        }
        return pts;
    }

    public static List<Vector2> Ellipse(Vector2 c, float rx, float ry)
    {
        int sides = Math.Clamp((int)(MathF.Max(rx, ry) * 0.8f), 16, 64);
        return RegularPolygon(c, rx, ry, sides, 0);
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

    /// <summary>The part of a rectangle swept clockwise from twelve o'clock through <paramref name="fraction"/> of a turn.</summary>
    public static void RadialRect(RlRect r, float fraction, RlColor color)
    {
        if (fraction <= 0 || color.A == 0) return;
        Vector2 c = new(r.X + r.Width / 2, r.Y + r.Height / 2);
        int steps = Math.Max(4, (int)(64 * fraction));
        var pts = new List<Vector2>(steps + 2);
        for (int i = 0; i <= steps; i++)
        {
            float a = -MathF.PI / 2 + MathF.Tau * fraction * i / steps;
            Vector2 d = new(MathF.Cos(a), MathF.Sin(a));
            // Stretch the direction until it meets the rectangle's edge.
            float tx = MathF.Abs(d.X) < 1e-5f ? float.MaxValue : r.Width / 2 / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-5f ? float.MaxValue : r.Height / 2 / MathF.Abs(d.Y);
            pts.Add(c + d * MathF.Min(tx, ty));
        }
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i < pts.Count; i++)
        {
            Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.Vertex2f(pts[i].X, pts[i].Y);
            Rlgl.Vertex2f(pts[i - 1].X, pts[i - 1].Y);
        }
        Rlgl.End();
    }

    public static RlColor Rl(EngineColor c, float alpha) => c.ToRaylib(alpha);
}
