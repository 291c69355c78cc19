using Zephran.Engine.UI;
using Zephran.Game.UI;

namespace Zephran.Game.Flow;

/// <summary>The accessibility panel of the menus: each switch takes effect and is stored as soon as it is flipped, the
/// interface scale as soon as the slider is let go; the scale shows when the window is too small for it.</summary>
public sealed class AccessibilityOptions : Component
{
    public GameObject? panel;
    public ToggleSwitch? paletteSwitch;
    public ToggleSwitch? flashingSwitch;
    public Text? paletteValue;
    public Text? flashingValue;
    public Slider? scaleSlider;
    public Text? scaleValue;

    private InterfaceScaler[] scalers = Array.Empty<InterfaceScaler>();
    private float shownFitted = -1f;
    private int shownChosen = -1;

    public override void Start()
    {
        if (panel != null) panel.SetActive(false);
        Show();
    }

    public void Open()
    {
        scalers = FindObjectsByType<InterfaceScaler>();
        Show();
        if (panel != null) panel.SetActive(true);
    }

    public void Close()
    {
        if (panel != null) panel.SetActive(false);
    }

    public void PaletteChanged()
    {
        if (paletteSwitch != null) AccessibilitySettings.ColourBlindPalette = paletteSwitch.isOn;
        Show();
    }

    public void FlashingChanged()
    {
        if (flashingSwitch != null) AccessibilitySettings.ReduceFlashing = flashingSwitch.isOn;
        Show();
    }

    public void ScaleChanged()
    {
        if (scaleSlider != null) AccessibilitySettings.InterfaceScalePercent = (int)MathF.Round(scaleSlider.value);
        Show();
    }

    // A window made smaller (or larger) while the panel is open changes what fits.
    public override void Update()
    {
        if (panel != null && panel.activeSelf) ShowScale();
    }

    private void ShowScale()
    {
        int chosen = AccessibilitySettings.InterfaceScalePercent;
        float fitted = chosen / 100f;
        for (int i = 0; i < scalers.Length; i++)
            if (!scalers[i].IsDestroyed && scalers[i].chosenScale * 100f == chosen && scalers[i].fittedScale < fitted)
                fitted = scalers[i].fittedScale;
        if (chosen == shownChosen && fitted == shownFitted) return;
        shownChosen = chosen;
        shownFitted = fitted;
        if (scaleSlider != null && !scaleSlider.IsPressed) scaleSlider.SetValueWithoutNotify(chosen);
        if (scaleValue != null)
            scaleValue.text = fitted < chosen / 100f - 0.005f ? $"{chosen} % (limited by window size)" : $"{chosen} %";
    }

    private void Show()
    {
        bool palette = AccessibilitySettings.ColourBlindPalette, soft = AccessibilitySettings.ReduceFlashing;
        paletteSwitch?.SetIsOn(palette, notify: false);
        flashingSwitch?.SetIsOn(soft, notify: false);
        if (paletteValue != null) paletteValue.text = palette ? "ON" : "OFF";
        if (flashingValue != null) flashingValue.text = soft ? "ON" : "OFF";
        shownChosen = -1;
        ShowScale();
    }
}
