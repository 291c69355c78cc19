using Zephran.Game.Audio;

namespace Zephran.Game.Flow;

/// <summary>
/// The player's settings in the preferences store. The ranges are checked here so a bad value never reaches the
/// store. A setting never saved reads as the options screen's defaults, so the screen shows what is in effect;
/// <see cref="ApplySaved"/> puts the stored volume and music switch into effect (at start-up and on saving).
/// </summary>
public static class PreferencesManager
{
    public const string MASTER_VOLUME_KEY = "master_volume";
    public const string DIFFICULTY_KEY = "difficulty";
    public const string MUSIC_ON_OFF = "music_on_off";

    public static void SetMasterVolume(float volume)
    {
        // Written so that NaN fails the check too.
        if (volume >= 0f && volume <= 1f) PlayerPrefs.SetFloat(MASTER_VOLUME_KEY, volume);
        else Debug.LogError("Master volume out of range");
    }

    public static float GetMasterVolume() => Stored(PlayerPrefs.GetFloat(MASTER_VOLUME_KEY, OptionsController.DefaultVolume), OptionsController.DefaultVolume);

    public static void SetDifficulty(float difficulty)
    {
        if (difficulty >= 0f && difficulty <= 1f) PlayerPrefs.SetFloat(DIFFICULTY_KEY, difficulty);
        else Debug.LogError("Trying to set to a difficulty that does not exist");
    }

    public static float GetDifficulty() => Stored(PlayerPrefs.GetFloat(DIFFICULTY_KEY, OptionsController.DefaultDifficulty), OptionsController.DefaultDifficulty);

    public static void SetMusic(bool musicOnOff) => PlayerPrefs.SetInt(MUSIC_ON_OFF, musicOnOff ? 1 : 0);

    public static bool GetMusic() => PlayerPrefs.GetInt(MUSIC_ON_OFF, OptionsController.DefaultMusic ? 1 : 0) == 1;

    /// <summary>
    /// The stored master volume goes to the game's whole audio output and the stored music switch mutes or
    /// unmutes the music player. Muting leaves the music's own volume alone, so the end-of-level fade and the
    /// captured volume keep working under it and the music comes back at the right level when switched on.
    /// </summary>
    public static void ApplySaved(MusicManager? music)
    {
        Host.Current.Audio.MasterVolume = GetMasterVolume();
        if (music != null && music.audioSource != null) music.audioSource.mute = !GetMusic();
        AccessibilitySettings.Apply();
    }

    // A hand-edited file can hold NaN, an infinity or a value outside the range; none may reach the controls, the
    // output or a replay, and none says what the player meant, so each reads as the setting's default. Written so
    // that NaN fails the check too.
    private static float Stored(float value, float fallback) =>
        value >= 0f && value <= 1f ? value : fallback;
}
