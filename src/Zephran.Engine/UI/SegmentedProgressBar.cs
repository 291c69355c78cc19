namespace Zephran.Engine.UI;

/// <summary>A bar of <see cref="segments"/> blocks, of which <see cref="filledSegments"/> are lit (upgrade levels, timers).</summary>
public sealed class SegmentedProgressBar : Component
{
    [Content.Limit(1, 1000)] public int segments = 5;
    public int filledSegments;
    public Color fillColor = new(0.95f, 0.75f, 0.2f);
    public Color emptyColor = new(1f, 1f, 1f, 0.15f);
    public float gap = 3f;

    /// <summary>Sets the lit count from a fraction 0..1 of the segments.</summary>
    public void SetFraction(float fraction) =>
        filledSegments = Math.Clamp(Mathf.RoundToInt(fraction * segments), 0, segments);
}
