namespace Zephran.Engine.Audio;

/// <summary>Where voices are heard. The engine keeps time and state itself, so an output only mirrors it.</summary>
public interface IAudioOutput : IDisposable
{
    bool IsAvailable { get; }
    void Start(Voice voice);
    void Stop(Voice voice);
    void SetVolume(Voice voice, float volume);
    /// <summary>The gain of everything the output plays, on top of each voice's own volume.</summary>
    void SetMasterVolume(float volume) { }
    /// <summary>Called once a frame so streaming outputs can refill their buffers.</summary>
    void Update();
}
