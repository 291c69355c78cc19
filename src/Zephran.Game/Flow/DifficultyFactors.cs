namespace Zephran.Game.Flow;

/// <summary>
/// How much tougher HARD and INSANE make a level, kept in one content file (flow/difficulty) that every level
/// includes. NORMAL plays a level as designed. The setting is read from the player's stored difficulty when a
/// level starts, so a change on the options screen applies from the next level on.
/// </summary>
public sealed class DifficultyFactors : Component
{
    [Serializable]
    public sealed class Factors
    {
        public string name = "";
        /// <summary>Enemy health is multiplied by this.</summary>
        public float enemyHealth = 1f;
        /// <summary>Damage to the Ship is multiplied by this.</summary>
        public float shipDamage = 1f;
    }

    public Factors normal = new() { name = "NORMAL" };
    public Factors hard = new() { name = "HARD" };
    public Factors insane = new() { name = "INSANE" };

    [ThreadStatic] private static DifficultyFactors? current;

    private static readonly Factors AsDesigned = new() { name = "NORMAL" };

    /// <summary>The level's factors component, or none in a scene without one (which then plays as designed).
    /// Not every scene has one, so a missing one is not an error.</summary>
    public static DifficultyFactors? Instance()
    {
        // Each host keeps its own: a window of a finished test or an unloaded level is not this one.
        if (current != null && current.gameObject.world == Host.Current.World) return current;
        current = FindFirstObjectByType<DifficultyFactors>();
        return current;
    }

    /// <summary>The factors of the stored difficulty, by the same bands the options screen names.</summary>
    public Factors Selected => OptionsController.DifficultyName(PreferencesManager.GetDifficulty()) switch
    {
        "INSANE" => insane,
        "HARD" => hard,
        _ => normal,
    };

    /// <summary>The factors in effect in the current scene.</summary>
    public static Factors InEffect()
    {
        DifficultyFactors? d = Instance();
        return d != null ? d.Selected : AsDesigned;
    }

    /// <summary>One line for the level's opening panel.</summary>
    public static string Describe(Factors f) =>
        f.enemyHealth == 1f && f.shipDamage == 1f
            ? $"Difficulty: {f.name}"
            : string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Difficulty: {f.name}  ·  enemy health ×{f.enemyHealth:0.##}  ·  damage to the Ship ×{f.shipDamage:0.##}");
}
