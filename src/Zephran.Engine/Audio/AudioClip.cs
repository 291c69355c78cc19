namespace Zephran.Engine.Audio;

/// <summary>Mono PCM samples (-1 .. 1) at a sample rate, rendered from a synth recipe.</summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        this.name = name;
        this.samples = new Lazy<float[]>(samples);
        SampleCount = samples.Length;
        frequency = sampleRate;
    }

    /// <summary>A clip whose samples are made the first time someone asks for them. Its length is known at once,
    /// so a game without a sound device (tests, headless runs) never pays for rendering its music.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> render)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        this.name = name;
        SampleCount = sampleCount;
        frequency = sampleRate;
        samples = new Lazy<float[]>(() =>
        {
            float[] s = render();
            if (s.Length != sampleCount)
                throw new InvalidOperationException($"Clip '{name}' rendered {s.Length} samples instead of {sampleCount}.");
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string name { get; }

    /// <summary>The samples; rendered on first use (safe from any thread).</summary>
    public float[] Samples => samples.Value;

    public int SampleCount { get; }
    public bool IsRendered => samples.IsValueCreated;
    public int frequency { get; }
    public float length => frequency == 0 ? 0 : SampleCount / (float)frequency;

    public override string ToString() => name;
}
