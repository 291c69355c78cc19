namespace Zephran.Game.Combatants;

/// <summary>The animator trigger an enemy fires for each of its moves; an empty one fires nothing. The defaults are
/// the triggers the shipped bodies' animators answer to.</summary>
[Serializable]
public struct EnemyTriggers
{
    public string chasing = "isChasing";
    public string attacking = "isAttacking";
    public string spawning = "isSpawning";
    public string throwing = "isThrowing";

    public EnemyTriggers()
    {
    }

    public readonly string? Of(EnemyMove move) => move switch
    {
        EnemyMove.Chasing => chasing,
        EnemyMove.Attacking => attacking,
        EnemyMove.Spawning => spawning,
        _ => throwing,
    };

    /// <summary>The field that names the move's trigger, as content writes it.</summary>
    public static string FieldOf(EnemyMove move) => move switch
    {
        EnemyMove.Chasing => nameof(chasing),
        EnemyMove.Attacking => nameof(attacking),
        EnemyMove.Spawning => nameof(spawning),
        _ => nameof(throwing),
    };
}
