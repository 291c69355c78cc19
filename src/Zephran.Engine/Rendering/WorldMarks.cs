namespace Zephran.Engine.Rendering;

/// <summary>
/// Flat marks on the board for the player (a route preview, a destination ring, a "can't go there" cross): drawn
/// over the scene every frame they are added, unlike the debug overlay which only shows on request. Emptied at the
/// start of every frame step, so a component adds what it wants shown each frame.
/// </summary>
public static class WorldMarks
{
    public static void Line(Vector3 from, Vector3 to, Color color, float width) => Host.Current.Marks.Line(from, to, color, width);
    public static void Ring(Vector3 centre, float radius, Color color, float width) => Host.Current.Marks.Ring(centre, radius, color, width);

    /// <summary>An X lying on the board.</summary>
    public static void Cross(Vector3 centre, float size, Color color, float width)
    {
        var a = new Vector3(size, 0, size);
        var b = new Vector3(size, 0, -size);
        Line(centre - a, centre + a, color, width);
        Line(centre - b, centre + b, color, width);
    }
}

public readonly record struct MarkLine(Vector3 From, Vector3 To, Color Color, float Width);
public readonly record struct MarkRing(Vector3 Centre, float Radius, Color Color, float Width);

/// <summary>One host's board marks; see <see cref="WorldMarks"/>.</summary>
public sealed class WorldMarkList
{
    private readonly List<MarkLine> lines = new();
    private readonly List<MarkRing> rings = new();

    public IReadOnlyList<MarkLine> Lines => lines;
    public IReadOnlyList<MarkRing> Rings => rings;

    /// <summary>More than this many marks in one frame are dropped, so a runaway loop cannot eat the memory.</summary>
    public int Capacity { get; set; } = 4096;

    public void Line(Vector3 from, Vector3 to, Color color, float width)
    {
        if (lines.Count < Capacity) lines.Add(new MarkLine(from, to, color, width));
    }

    public void Ring(Vector3 centre, float radius, Color color, float width)
    {
        if (rings.Count < Capacity) rings.Add(new MarkRing(centre, radius, color, width));
    }

    public void Clear()
    {
        lines.Clear();
        rings.Clear();
    }
}
