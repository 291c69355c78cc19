using Zephran.Engine.Content;

namespace Zephran.Game.Flow;

/// <summary>
/// How much tougher HARD and INSANE make a level, kept in one content file (flow/difficulty) that every level
/// includes. NORMAL plays a level as designed. The setting is read from the player's stored difficulty when a
/// level starts, so a change on the options screen applies from the next level on.
/// </summary>
public sealed class DifficultyFactors : Component, ISelfChecking
{
    [Serializable]
    public sealed class Factors
    {
        public string name = "";
        /// <summary>Enemy health is multiplied by this.</summary>
        [Limit(0.1, 10)] public float enemyHealth = 1f;
        /// <summary>Damage to the Ship is multiplied by this.</summary>
        [Limit(0, 10)] public float shipDamage = 1f;
        /// <summary>Enemy walking speed is multiplied by this: they reach the Ship before the craft can thin them out.</summary>
        [Limit(0.1, 10)] public float enemySpeed = 1f;
        /// <summary>The gap between two enemies of a wave is multiplied by this, so a wave arrives in a tighter
        /// pack; the wave's timer shrinks with it, which pulls the next wave in too.</summary>
        [Limit(0.1, 10)] public float spawnGap = 1f;
        /// <summary>The wait before a portal's first wave is multiplied by this.</summary>
        [Limit(0, 10)] public float firstWave = 1f;
        /// <summary>The quiet time the Ship needs before its shield recharges is multiplied by this, so hits that
        /// come in quick succession wear through to the hull.</summary>
        [Limit(0.1, 10)] public float shieldWait = 1f;
        /// <summary>The Ship's shield holds this much of its designed charge, so fewer hits are forgiven before
        /// they reach the hull.</summary>
        public float shipShield = 1f;
        /// <summary>Every wave's number of enemies is multiplied by this (rounded, at least one where the wave has
        /// any), so the same level brings more of them; the gaps between them shrink in step, so a wave takes the
        /// time it was designed to take.</summary>
        [Limit(0.1, 10)] public float enemyCount = 1f;
        /// <summary>The credits an enemy pays when it is killed are multiplied by this (rounded), so upgrades
        /// come later and the craft fights the middle of a level with less.</summary>
        public float killPay = 1f;
    }

    public Factors normal = new() { name = "NORMAL" };
    public Factors hard = new() { name = "HARD" };
    public Factors insane = new() { name = "INSANE" };

    /// <summary>Every factor of every difficulty, the ones without a range of their own included, between none and
    /// ten times the level as designed.</summary>
    public string? ContentProblem()
    {
        foreach ((string which, Factors? f) in new[] { ("normal", normal), ("hard", hard), ("insane", insane) })
        {
            if (f is null) return $"expected the factors of {which}, found none";
            foreach (System.Reflection.FieldInfo field in typeof(Factors).GetFields())
                if (field.GetValue(f) is float v && !(v >= 0f && v <= 10f))
                    return $"expected {which}.{field.Name} from 0 to 10, found {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        }
        return null;
    }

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

    /// <summary>One line for the level's opening panel: the difficulty and each factor that is not as designed.</summary>
    public static string Describe(Factors f)
    {
        var line = new System.Text.StringBuilder("Difficulty: ").Append(f.name);
        Part(line, "enemy health", f.enemyHealth);
        Part(line, "hits on the Ship", f.shipDamage);
        Part(line, "enemy speed", f.enemySpeed);
        Part(line, "enemies", f.enemyCount);
        Part(line, "gaps in a wave", f.spawnGap);
        Part(line, "first-wave wait", f.firstWave);
        // A Ship without a shield has nothing to recharge.
        if (f.shipShield == 0f) line.Append("  ·  no Ship shield");
        else
        {
            Part(line, "shield recharge wait", f.shieldWait);
            Part(line, "Ship shield", f.shipShield);
        }
        Part(line, "kill pay", f.killPay);
        return line.ToString();
    }

    private static void Part(System.Text.StringBuilder line, string what, float factor)
    {
        if (factor == 1f) return;
        line.Append("  ·  ").Append(what).Append(" ×")
            .Append(factor.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
    }
}
