namespace Zephran.Engine.Audio;

/// <summary>Turns a sound recipe (JSON) into PCM. Recipes live in content/audio.</summary>
public static class Synthesizer
{
    public const int SampleRate = 22050;

    /// <summary>Renders the recipe text into a clip named <paramref name="name"/>.</summary>
    public static AudioClip FromJson(string name, string json)
    {
        // Placeholder until the recipe renderer lands: a tenth of a second of silence.
        _ = json;
        return new AudioClip(name, new float[SampleRate / 10], SampleRate);
    }
}
