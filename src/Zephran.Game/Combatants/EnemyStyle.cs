using Zephran.Engine.UI;

namespace Zephran.Game.Combatants;

/// <summary>The flat sign of an enemy in the interface, as its kind gives it: a shape and a colour.</summary>
public static class EnemyStyle
{
    public static (ImageShape Shape, Color Color) Of(Enemy enemy) => (enemy.kind.sign, enemy.kind.signColor);
}
