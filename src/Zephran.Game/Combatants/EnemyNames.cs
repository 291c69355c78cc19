namespace Zephran.Game.Combatants;

/// <summary>What the player calls each kind of enemy, for hover texts and the debrief.</summary>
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

    /// <summary>The kind's name alone: the template's own name for it where it gives one, else by the enemy's class.</summary>
    public static string Kind(Enemy enemy) => !string.IsNullOrWhiteSpace(enemy.displayName) ? enemy.displayName : enemy switch
    {
        Enemy1A1 => "Brood Rammer",
        Enemy1A3 => "Ship Caster",
        Enemy1A => "Rammer",
        Enemy1B1 => "Brood Drainer",
        Enemy1B2 => "Leaper",
        Enemy1B3 => "Hunter Caster",
        Enemy1B => "Drainer",
        Enemy2 => "Chaser",
        _ => "Enemy",
    };
}
