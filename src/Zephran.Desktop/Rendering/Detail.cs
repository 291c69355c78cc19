using Zephran.Engine.Rendering;

namespace Zephran.Desktop.Rendering;

/// <summary>
/// Which cut of a round shape a moving part is drawn with, by how large it shows. A software rasteriser shades
/// every corner of every copy on one thread, so a claw five pixels wide cut like a dome fifty across costs a crowd
/// most of its frame; cut to its size on screen it looks the same. A part changes cut only once its size has left
/// the band between two cuts' limits, so one standing near a limit keeps its mesh instead of flickering.
/// </summary>
internal static class Detail
{
    /// <summary>How far, in pixels, the straight edges of a ball's or a capsule's outline may fall inside the true
    /// curve (the sagitta of one segment). Shaded smoothly right up to its outline, such a shape shows no corners
    /// at this.</summary>
    public const float RoundedError = 1f;

    /// <summary>The same for a cylinder, a cone or a ring, whose outline is a hard edge (a flat cap's rim, a ring
    /// seen from above against the board): a corner shows there from about a pixel.</summary>
    public const float EdgedError = 0.5f;

    /// <summary>The outline error allowed for a shape.</summary>
    public static float ErrorFor(MeshShape shape) => shape is MeshShape.Sphere or MeshShape.Capsule ? RoundedError : EdgedError;

    /// <summary>A part goes to a coarser cut only once it is this much smaller than that cut's limit.</summary>
    public const float Hysteresis = 0.85f;

    /// <summary>The largest outline radius, in pixels, a level draws within <paramref name="error"/>.</summary>
    public static float MaxRadius(int level, float error) =>
        level <= Shapes.Fine ? float.PositiveInfinity : error / (1f - MathF.Cos(MathF.PI / Shapes.RoundSegments(level)));

    /// <param name="current">The level the part was drawn with last, or -1 for a part not drawn before.</param>
    /// <param name="radiusPixels">The radius of the part's round outline on screen.</param>
    /// <param name="finest">The finest level the part may have.</param>
    /// <param name="error">The outline error allowed (<see cref="ErrorFor"/>).</param>
    public static int Choose(int current, float radiusPixels, int finest, float error)
    {
        int fits = Coarsest(finest, radiusPixels, error);
        if (current < finest || current >= Shapes.Levels || fits <= current) return fits;
        // It would fit a coarser cut: take one only once it is well inside the cut's limit.
        return Math.Max(current, Coarsest(finest, radiusPixels, error * Hysteresis));
    }

    private static int Coarsest(int finest, float radiusPixels, float error)
    {
        int level = Math.Clamp(finest, 0, Shapes.Levels - 1);
        while (level + 1 < Shapes.Levels && radiusPixels <= MaxRadius(level + 1, error)) level++;
        return level;
    }
}
