namespace Zephran.Engine.Audio;

/// <summary>Mono PCM samples (-1 .. 1) at a sample rate, rendered from a synth recipe.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        this.name = name;
        Samples = samples;
        frequency = sampleRate;
    }

    public string name { get; }
    public float[] Samples { get; }
    public int frequency { get; }
    public float length => frequency == 0 ? 0 : Samples.Length / (float)frequency;

    public override string ToString() => name;
}
