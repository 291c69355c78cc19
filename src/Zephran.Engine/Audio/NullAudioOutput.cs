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

    public void Stop(Voice voice) { }
    public void SetVolume(Voice voice, float volume) { }
    public void Update() { }
    public void Dispose() { }
}
