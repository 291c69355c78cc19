namespace Zephran.Game.Flow;

/// <summary>
/// The player's settings in the preferences store. Only the options screen reads them back, to restore its
/// controls; the ranges are checked here so a bad value never reaches the store.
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

    public static float GetMasterVolume() => PlayerPrefs.GetFloat(MASTER_VOLUME_KEY, 0f);

    public static void SetDifficulty(float difficulty)
    {
        if (difficulty >= 0f && difficulty <= 1f) PlayerPrefs.SetFloat(DIFFICULTY_KEY, difficulty);
        else Debug.LogError("Trying to set to a difficulty that does not exist");
    }

    public static float GetDifficulty() => PlayerPrefs.GetFloat(DIFFICULTY_KEY, 0f);

    public static void SetMusic(bool musicOnOff) => PlayerPrefs.SetInt(MUSIC_ON_OFF, musicOnOff ? 1 : 0);

    public static bool GetMusic() => PlayerPrefs.GetInt(MUSIC_ON_OFF, 0) == 1;
}
