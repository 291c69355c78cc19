namespace Zephran.Engine.UI;

public enum ImageShape
{
    Rectangle,
    Rounded,
    Circle,
    Star,
    Hexagon,
    Triangle,
    Icon,
    /// <summary>A triangle with its point at the bottom (a speech bubble's tail below it).</summary>
    TriangleDown,
    /// <summary>A triangle with its point on the left (a speech bubble's tail beside it).</summary>
    TriangleLeft,
}
