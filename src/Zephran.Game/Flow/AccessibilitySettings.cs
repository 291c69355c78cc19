namespace Zephran.Game.Flow;

/// <summary>
/// The player's accessibility choices, kept in the preferences store beside the options screen's three keys:
/// a colour-blind-safe palette for the unit bars and the bolts, and softer bolt and beam flashes. Bad stored values
/// (a hand-edited file) read as off.
/// </summary>
public static class AccessibilitySettings
{
    public const string COLOUR_BLIND_PALETTE_KEY = "colour_blind_palette";
    public const string REDUCE_FLASHING_KEY = "reduce_flashing";

    public static bool ColourBlindPalette
    {
        get => PlayerPrefs.GetInt(COLOUR_BLIND_PALETTE_KEY, 0) == 1;
        set
        {
            PlayerPrefs.SetInt(COLOUR_BLIND_PALETTE_KEY, value ? 1 : 0);
            PlayerPrefs.Save();
        }
    }

    public static bool ReduceFlashing
    {
        get => PlayerPrefs.GetInt(REDUCE_FLASHING_KEY, 0) == 1;
        set
        {
            PlayerPrefs.SetInt(REDUCE_FLASHING_KEY, value ? 1 : 0);
            PlayerPrefs.Save();
            Apply();
        }
    }

    /// <summary>Hands the choices the renderer needs to the host (bolts and beams are drawn by the front end).</summary>
    public static void Apply() => Host.Current.Display.reduceFlashing = ReduceFlashing;
}
