namespace Zephran.Game.Combatants;

/// <summary>The moves an enemy shows on its body; its kind names the animator trigger of each.</summary>
public enum EnemyMove
{
    Chasing,
    Attacking,
    Spawning,
    Throwing,
}
