namespace Zephran.Engine.Audio;

/// <summary>One playing sound: a clip, its volume, whether it loops, and how far it has played.</summary>
public sealed class Voice
{
    internal Voice(AudioClip clip, float volume, bool loop)
    {
        Clip = clip;
        Volume = volume;
        Loop = loop;
    }

    public AudioClip Clip { get; internal set; }
    public float Volume { get; internal set; }
    public bool Loop { get; }
    public float Position { get; internal set; }
    public bool Finished { get; internal set; }

    /// <summary>A one-shot nobody outside the audio system keeps: once finished it may carry the next one-shot.</summary>
    internal bool Reusable { get; set; }

    /// <summary>Front-end handle (a raylib sound or stream); the engine never looks inside.</summary>
    public object? OutputHandle { get; set; }
}
