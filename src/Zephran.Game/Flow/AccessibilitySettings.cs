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
    public const string INTERFACE_SCALE_KEY = "interface_scale";
    public const int MinInterfaceScale = 100;
    public const int MaxInterfaceScale = 200;
    public const int InterfaceScaleStep = 10;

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

    /// <summary>The chosen interface scale in percent, in steps of ten; a stored value out of range (a hand-edited
    /// file) is brought into it.</summary>
    public static int InterfaceScalePercent
    {
        get => Snap(PlayerPrefs.GetInt(INTERFACE_SCALE_KEY, MinInterfaceScale));
        set
        {
            int v = Snap(value);
            if (v == InterfaceScalePercent && PlayerPrefs.HasKey(INTERFACE_SCALE_KEY)) return;
            PlayerPrefs.SetInt(INTERFACE_SCALE_KEY, v);
            PlayerPrefs.Save();
        }
    }

    private static int Snap(int percent)
    {
        int v = Math.Clamp(percent, MinInterfaceScale, MaxInterfaceScale);
        return (int)MathF.Round(v / (float)InterfaceScaleStep) * InterfaceScaleStep;
    }

    /// <summary>Hands the choices the renderer needs to the host (bolts and beams are drawn by the front end).</summary>
    public static void Apply() => Host.Current.Display.reduceFlashing = ReduceFlashing;
}
