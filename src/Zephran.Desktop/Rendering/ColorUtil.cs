/*
 * Turns engine colours with channels of 0 to 1 into raylib's bytes; the mixing helpers do not
 * clamp, so out-of-range results last until that conversion.
 */
namespace Zephran.Desktop.Rendering;

internal static class ColorUtil
{
    public static Raylib_cs.Color ToRaylib(this Zephran.Engine.Color c, float alphaScale = 1f)
    {
        // Clamped before the cast, so 1.2 (306) gives 255 instead of wrapping to 50.
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Raylib_cs.Color(B(c.r), B(c.g), B(c.b), B(c.a * alphaScale));
    }

    public static Zephran.Engine.Color Multiply(Zephran.Engine.Color a, Zephran.Engine.Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>
    /// Moves red, green and blue by that share of their distance to 1: 0.2 by 0.5 gives 0.6.
    /// </summary>
    public static Zephran.Engine.Color Lighten(Zephran.Engine.Color c, float amount) =>
        new(c.r + (1 - c.r) * amount, c.g + (1 - c.g) * amount, c.b + (1 - c.b) * amount, c.a);

    public static Zephran.Engine.Color Darken(Zephran.Engine.Color c, float amount) =>
        new(c.r * (1 - amount), c.g * (1 - amount), c.b * (1 - amount), c.a);
}
