using Zephran.Engine;
using Zephran.Engine.Audio;

namespace Zephran.Desktop.Audio;

/// <summary>A beep and a looping hum played through ordinary audio sources, so a test can drive the whole
/// sound path (clip → voice → device) without any level content.</summary>
internal static class AudioCheck
{
    public static void Start(GameHost host)
    {
        using IDisposable use = Host.Use(host);
        var go = new GameObject("Audio Check");
        AudioSource beep = go.AddComponent<AudioSource>();
        AudioSource hum = go.AddComponent<AudioSource>();
        host.World.Add(go);
        beep.clip = Tone("check/beep", 880f, 0.15f);
        beep.volume = 0.5f;
        beep.Play();
        beep.PlayOneShot(Tone("check/blip", 1320f, 0.05f), 0.5f);
        hum.clip = Tone("check/hum", 220f, 0.5f);
        hum.loop = true;
        hum.volume = 0.2f;
        hum.Play();
        hum.volume = 0.1f; // changed while playing: the source passes it on next frame
    }

    private static AudioClip Tone(string name, float hz, float seconds)
    {
        int rate = Synthesizer.SampleRate;
        var samples = new float[(int)(rate * seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            float env = MathF.Min(1f, MathF.Min(i, samples.Length - i) / (rate * 0.01f));
            samples[i] = MathF.Sin(MathF.Tau * hz * i / rate) * 0.4f * env;
        }
        return new AudioClip(name, samples, rate);
    }
}
