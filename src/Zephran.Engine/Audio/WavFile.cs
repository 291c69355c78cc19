namespace Zephran.Engine.Audio;

/// <summary>Writes a clip as a 16-bit mono PCM WAV file, for listening to recipes outside the game and for
/// outputs that load sounds from memory.</summary>
public static class WavFile
{
    public static byte[] Encode(AudioClip clip) => Encode(clip.Samples, clip.frequency);

    public static byte[] Encode(float[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);    // bytes per second
        w.Write((short)2);          // bytes per frame
        w.Write((short)16);         // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float x in samples) w.Write((short)Math.Round(Math.Clamp(x, -1f, 1f) * short.MaxValue));
        return bytes;
    }
}
