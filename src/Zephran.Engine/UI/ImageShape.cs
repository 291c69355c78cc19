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
}
