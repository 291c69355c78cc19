namespace Zephran.Engine.Audio;

/// <summary>Plays a clip (looping or not) and any number of one-shot sounds.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>Silences the source without touching its volume, so the game's own volume rules (fades, captures,
    /// the music switch) go on working underneath and are heard again when it is unmuted.</summary>
    public bool mute;

    private Voice? main;
    private float appliedVolume = -1f;

    public bool isPlaying => (main is not null && !main.Finished) || Host.Current.Audio.IsDelayed(this);
    public float time => main?.Position ?? 0f;

    public override void Awake()
    {
        if (playOnAwake && clip is not null) Play();
    }

    public void Play()
    {
        AudioSystem audio = Host.Current.Audio;
        audio.CancelDelayed(this);
        if (main is not null) audio.Stop(main);
        main = null;
        if (clip is null) return;
        main = audio.Start(clip, Heard, loop);
        appliedVolume = Heard;
    }

    public void PlayDelayed(float seconds)
    {
        if (main is not null) Host.Current.Audio.Stop(main);
        main = null;
        Host.Current.Audio.ScheduleDelayed(this, seconds);
    }

    public void Stop()
    {
        AudioSystem audio = Host.Current.Audio;
        audio.CancelDelayed(this);
        if (main is not null) audio.Stop(main);
        main = null;
    }

    /// <summary>Plays the clip once over whatever is playing; it is heard at <see cref="volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        Host.Current.Audio.StartOneShot(oneShot, Heard * volumeScale);
    }

    public override void Update()
    {
        float heard = Heard;
        if (main is not null && !main.Finished && appliedVolume != heard)
        {
            Host.Current.Audio.SetVolume(main, heard);
            appliedVolume = heard;
        }
    }

    /// <summary>The volume the source plays at now: its volume, or nothing while muted.</summary>
    public float Heard => mute ? 0f : volume;

    public override void OnDestroy()
    {
        Stop();
    }
}
