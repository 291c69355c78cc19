namespace Zephran.Engine.Audio;

/// <summary>Silence, for tests and machines without a sound device. It still records what was started.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public bool IsAvailable => false;
    public int StartedCount { get; private set; }
    public List<string> Started { get; } = new();

    public void Start(Voice voice)
    {
        StartedCount++;
        if (Started.Count < 1000) Started.Add(voice.Clip.name);
    }

    /// <summary>The last master volume the game set, so tests can hear what a player would.</summary>
    public float MasterVolume { get; private set; } = 1f;

    public void SetMasterVolume(float volume) => MasterVolume = volume;
    public void Stop(Voice voice) { }
    public void SetVolume(Voice voice, float volume) { }
    public void Update() { }
    public void Dispose() { }
}
