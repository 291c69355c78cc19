namespace Zephran.Engine;

/// <summary>An axis-aligned rectangle: x, y of its minimum corner, width and height.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width / 2, y + height / 2);
    public readonly Vector2 size => new(width, height);

    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    /// <summary>Whether the two share more than a sliver (half a unit each way): pieces laid edge to edge, or
    /// rounded onto each other's border, do not count as covering one another.</summary>
    public readonly bool Overlaps(Rect o) =>
        MathF.Min(xMax, o.xMax) - MathF.Max(x, o.x) > 0.5f && MathF.Min(yMax, o.yMax) - MathF.Max(y, o.y) > 0.5f;

    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"Rect({x}, {y}, {width}, {height})";
}
