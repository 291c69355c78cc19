namespace Zephran.Game.Autoplay;

/// <summary>The three difficulties of the options screen and the value each stores under "difficulty".</summary>
public enum Difficulty
{
    NORMAL,
    HARD,
    INSANE,
}

public static class DifficultyValues
{
    public static float PreferenceValue(this Difficulty d) => d switch
    {
        Difficulty.HARD => 0.5f,
        Difficulty.INSANE => 1f,
        _ => 0f,
    };

    /// <summary>Reads "NORMAL", "hard" and so on; false for anything else.</summary>
    public static bool TryParse(string text, out Difficulty d) =>
        Enum.TryParse(text.Trim(), ignoreCase: true, out d) && Enum.IsDefined(d);
}
