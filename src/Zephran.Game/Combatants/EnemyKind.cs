using Zephran.Engine.Rendering;
using Zephran.Engine.UI;

namespace Zephran.Game.Combatants;

/// <summary>
/// What a template's enemy is to the player: the name hover texts, the wave panel and the debrief give its kind, the
/// sign the wave panel shows for it (a shape of its own, so kinds differ by more than colour, in a colour close to its
/// body) and the animator triggers its moves fire. Its body is the template's own models. A variant inherits its
/// base's kind and may override any part of it, so a new kind is a template and nothing else.
/// </summary>
/// <remarks>A value, not a class: every copy of a template carries its kind, and a copy must cost no extra object.</remarks>
[Serializable]
public struct EnemyKind
{
    /// <summary>A longer name would not fit the wave panel's row even at the smallest size its text shrinks to.</summary>
    public const int LongestName = 20;

    public string name = "Enemy";
    public ImageShape sign = ImageShape.Circle;
    public Color signColor = Color.white;
    public EnemyTriggers triggers = new();

    public EnemyKind()
    {
    }

    /// <summary>What is wrong with this kind on <paramref name="enemy"/>'s template, or null: a name the panel can show,
    /// a sign it can draw, and triggers the body's animator has a transition for (one it lacks would leave the body
    /// in its last pose for good, with nothing said).</summary>
    public readonly string? ProblemOn(Enemy enemy)
    {
        if (string.IsNullOrWhiteSpace(name)) return "expected kind.name, the name the player sees; found none";
        if (name.Length > LongestName) return $"expected kind.name of at most {LongestName} characters, found '{name}' ({name.Length})";
        if (enemy.displayName is { Length: > LongestName } own)
            return $"expected displayName of at most {LongestName} characters, found '{own}' ({own.Length})";
        if (!Enum.IsDefined(sign) || sign == ImageShape.Icon)
            return $"expected kind.sign to be one of {SignShapes}, found {sign}";
        if (!(signColor.a > 0.05f)) return "expected kind.signColor to be visible, found it transparent";
        Animator? animator = enemy.GetComponentInChildren<Animator>(true);
        if (animator is null) return null;
        foreach (EnemyMove move in Moves)
        {
            string? trigger = triggers.Of(move);
            if (string.IsNullOrEmpty(trigger) || HasTransition(animator, trigger)) continue;
            return $"expected kind.triggers.{EnemyTriggers.FieldOf(move)} to be a trigger of the Animator on '{animator.gameObject.name}' "
                   + $"({Known(animator)}) or empty, found '{trigger}'";
        }
        return null;
    }

    private static readonly EnemyMove[] Moves = Enum.GetValues<EnemyMove>();

    private static readonly string SignShapes = string.Join(", ", Array.FindAll(Enum.GetNames<ImageShape>(), n => n != nameof(ImageShape.Icon)));

    private static bool HasTransition(Animator animator, string trigger) =>
        Array.Exists(animator.transitions, t => t is not null && t.trigger == trigger);

    private static string Known(Animator animator)
    {
        string[] known = Array.ConvertAll(Array.FindAll(animator.transitions, t => t is not null && !string.IsNullOrEmpty(t.trigger)), t => t.trigger);
        return known.Length == 0 ? "it has none" : "it has " + string.Join(", ", known);
    }
}
