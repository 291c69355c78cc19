using Zephran.Engine.UI;

namespace Zephran.Game.Combatants;

/// <summary>The flat sign of each kind of enemy in the interface: a shape of its own, so kinds differ by more than
/// colour, in a colour close to its body.</summary>
public static class EnemyStyle
{
    public static (ImageShape Shape, Color Color) Of(Enemy enemy) => enemy switch
    {
        Enemy1A1 => (ImageShape.Hexagon, new Color(0.42f, 0.78f, 0.3f)),
        Enemy1A3 => (ImageShape.Triangle, new Color(0.35f, 0.55f, 1f)),
        Enemy1A => (ImageShape.Circle, new Color(1f, 0.35f, 0.22f)),
        Enemy1B1 => (ImageShape.Star, new Color(0.95f, 0.4f, 0.75f)),
        Enemy1B2 => (ImageShape.TriangleDown, new Color(1f, 0.72f, 0.15f)),
        Enemy1B3 => (ImageShape.TriangleLeft, new Color(0.7f, 0.75f, 0.82f)),
        Enemy1B => (ImageShape.Rounded, new Color(0.68f, 0.4f, 0.95f)),
        Enemy2 => (ImageShape.Rectangle, new Color(0.2f, 0.78f, 0.7f)),
        _ => (ImageShape.Circle, Color.white),
    };
}
