using System.Globalization;
using Zephran.Engine.UI;
using Zephran.Game.Audio;

namespace Zephran.Game.Flow;

/// <summary>
/// The options screen: restores its three controls from the stored settings when first shown, keeps their value
/// labels current while it is open and writes the controls back only when the player saves; saving puts the
/// volume and the music switch into effect at once, and the difficulty from the next level on.
/// </summary>
public sealed class OptionsController : Component
{
    public const float DefaultVolume = 0.8f;
    public const float DefaultDifficulty = 0f;
    public const bool DefaultMusic = true;

    public Slider? volumeSlider;
    public Scrollbar? difficultyScrollBar;
    public ToggleSwitch? musicSwitchToggle;

    // Live volume preview. Nothing fills this slot, so the slider does not drive the music: doing so would fight
    // the music switch every frame and, with nothing stored yet, open the screen with the music silenced.
    private MusicManager? musicManager;

    public override void Start()
    {
        if (musicManager != null) musicManager = MusicManager.Instance();
        if (volumeSlider != null) volumeSlider.value = PreferencesManager.GetMasterVolume();
        if (difficultyScrollBar != null) difficultyScrollBar.value = PreferencesManager.GetDifficulty();
        if (musicSwitchToggle != null) musicSwitchToggle.SetIsOn(PreferencesManager.GetMusic(), notify: false);
    }

    public override void Update()
    {
        if (musicManager != null && volumeSlider != null) musicManager.SetVolume(volumeSlider.value);
        if (difficultyScrollBar != null) SetLabel(difficultyScrollBar, DifficultyName(difficultyScrollBar.value));
        if (volumeSlider != null) SetLabel(volumeSlider, VolumeText(volumeSlider.value));
        if (musicSwitchToggle != null) SetLabel(musicSwitchToggle, musicSwitchToggle.isOn ? "ON" : "OFF");
    }

    public void SaveAndExit()
    {
        if (volumeSlider != null) PreferencesManager.SetMasterVolume(volumeSlider.value);
        if (difficultyScrollBar != null) PreferencesManager.SetDifficulty(difficultyScrollBar.value);
        if (musicSwitchToggle != null) PreferencesManager.SetMusic(musicSwitchToggle.isOn);
        // Saved settings take effect at once, not at the next start.
        PreferencesManager.ApplySaved(MusicManager.Instance());
    }

    public void SetDefaults()
    {
        if (volumeSlider != null) volumeSlider.value = DefaultVolume;
        if (difficultyScrollBar != null) difficultyScrollBar.value = DefaultDifficulty;
        if (musicSwitchToggle != null) musicSwitchToggle.SetIsOn(DefaultMusic);
    }

    public static string DifficultyName(float value) =>
        value <= 0.25f ? "NORMAL" : value < 0.75f ? "HARD" : "INSANE";

    public static string VolumeText(float value) =>
        Mathf.RoundToInt(value * 100f).ToString(CultureInfo.InvariantCulture);

    /// <summary>The value text of a control is the third child of the control's row.</summary>
    private static void SetLabel(Component control, string text)
    {
        Transform? row = control.transform.parent;
        if (row == null || row.childCount < 3) return;
        Text? label = row.GetChild(2).gameObject.GetComponent<Text>();
        if (label != null) label.text = text;
    }
}
