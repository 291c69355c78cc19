namespace Zephran.Engine.Rendering;

/// <summary>
/// Debug shapes for the front end's overlay (grid nodes, paths). Components add shapes during their frame
/// steps, and only while <see cref="Enabled"/> is set, so an ordinary run pays nothing. The shapes of the most
/// recent frame step are what the front end draws; each step starts with an empty list.
/// </summary>
public static class DebugDraw
{
    public static bool Enabled
    {
        get => Host.HasCurrent && Host.Current.DebugDraw.Enabled;
        set => Host.Current.DebugDraw.Enabled = value;
    }

    public static void Line(Vector3 from, Vector3 to, Color color) => Host.Current.DebugDraw.Line(from, to, color);

    /// <summary>A box centred on <paramref name="center"/>; <paramref name="solid"/> fills it, else only its edges are drawn.</summary>
    public static void Cube(Vector3 center, Vector3 size, Color color, bool solid = true) =>
        Host.Current.DebugDraw.Cube(center, size, color, solid);

    /// <summary>A connected line through the points.</summary>
    public static void Polyline(IReadOnlyList<Vector3> points, Color color) => Host.Current.DebugDraw.Polyline(points, color);
}

/// <summary>One host's debug shapes; see <see cref="DebugDraw"/>.</summary>
public sealed class DebugDrawList
{
    private readonly List<DebugLine> lines = new();
    private readonly List<DebugCube> cubes = new();

    /// <summary>Whether the overlay is shown; components only add shapes while it is.</summary>
    public bool Enabled { get; set; }

    public IReadOnlyList<DebugLine> Lines => lines;
    public IReadOnlyList<DebugCube> Cubes => cubes;

    /// <summary>More than this many shapes in one frame are dropped, so a runaway loop cannot eat the memory.</summary>
    public int Capacity { get; set; } = 20000;

    public void Line(Vector3 from, Vector3 to, Color color)
    {
        if (Enabled && lines.Count < Capacity) lines.Add(new DebugLine(from, to, color));
    }

    public void Cube(Vector3 center, Vector3 size, Color color, bool solid = true)
    {
        if (Enabled && cubes.Count < Capacity) cubes.Add(new DebugCube(center, size, color, solid));
    }

    public void Polyline(IReadOnlyList<Vector3> points, Color color)
    {
        for (int i = 1; i < points.Count; i++) Line(points[i - 1], points[i], color);
    }

    public void Clear()
    {
        lines.Clear();
        cubes.Clear();
    }
}

public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

public readonly record struct DebugCube(Vector3 Center, Vector3 Size, Color Color, bool Solid);
