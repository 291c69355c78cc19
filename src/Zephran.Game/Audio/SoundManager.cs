namespace Zephran.Game.Audio;

/// <summary>The music on/off switch. Switching on always restores the music player's start volume.</summary>
public sealed class SoundManager : Component
{
    [ThreadStatic] private static SoundManager? soundManager;

    [NonSerialized] public MusicManager? musicManager;
    /// <summary>The music volume read when the switch started (0 without a music player).</summary>
    [NonSerialized] public float currentVolume;

    public static SoundManager? Instance() => Singleton.Get(ref soundManager, "SoundManager");

    public override void Start()
    {
        musicManager = MusicManager.Instance();
        MusicOffOn();
    }

    /// <summary>Bound to a music switch in a scene.</summary>
    public void MusicOnOff()
    {
        if (musicManager != null && musicManager.CurrentVolume > 0f) MusicOff();
        else MusicOn();
    }

    public void MusicOffOn()
    {
        if (musicManager != null)
        {
            currentVolume = musicManager.CurrentVolume;
            if (currentVolume > 0f) MusicOn();
            else MusicOff();
        }
        else
        {
            currentVolume = 0f;
            MusicOff();
        }
    }

    public void MusicOff()
    {
        if (musicManager != null) musicManager.SetVolume(0f);
    }

    public void MusicOn()
    {
        if (musicManager != null) musicManager.SetVolume(musicManager.originalVolume);
    }
}
