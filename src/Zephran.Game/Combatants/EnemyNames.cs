namespace Zephran.Game.Combatants;

/// <summary>What the player calls an enemy, for hover texts, the wave panel and the debrief.</summary>
public static class EnemyNames
{
    /// <summary>The kind's name, with "Boss" or "(baby)" when the enemy is one.</summary>
    public static string Of(Enemy enemy)
    {
        // A name of its own is the whole name: the Brood Queen, not "Boss Brood Queen".
        if (!string.IsNullOrWhiteSpace(enemy.displayName)) return enemy.displayName;
        string kind = Kind(enemy);
        if (enemy.isBoss) return "Boss " + kind;
        return enemy.gameObject.name.Contains("Baby", StringComparison.Ordinal) ? kind + " (baby)" : kind;
    }

    /// <summary>The kind's name alone: the template's own name for the enemy where it gives one, else its kind's.</summary>
    public static string Kind(Enemy enemy) =>
        !string.IsNullOrWhiteSpace(enemy.displayName) ? enemy.displayName
        : !string.IsNullOrWhiteSpace(enemy.kind.name) ? enemy.kind.name
        : "Enemy";
}
