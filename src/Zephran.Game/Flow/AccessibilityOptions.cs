using Zephran.Engine.UI;

namespace Zephran.Game.Flow;

/// <summary>The accessibility panel of the menus: each switch takes effect and is stored as soon as it is flipped.</summary>
public sealed class AccessibilityOptions : Component
{
    public GameObject? panel;
    public ToggleSwitch? paletteSwitch;
    public ToggleSwitch? flashingSwitch;
    public Text? paletteValue;
    public Text? flashingValue;

    public override void Start()
    {
        if (panel != null) panel.SetActive(false);
        Show();
    }

    public void Open()
    {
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

    private void Show()
    {
        bool palette = AccessibilitySettings.ColourBlindPalette, soft = AccessibilitySettings.ReduceFlashing;
        paletteSwitch?.SetIsOn(palette, notify: false);
        flashingSwitch?.SetIsOn(soft, notify: false);
        if (paletteValue != null) paletteValue.text = palette ? "ON" : "OFF";
        if (flashingValue != null) flashingValue.text = soft ? "ON" : "OFF";
    }
}
