namespace Zephran.Engine.Audio;

/// <summary>Writes a clip as a 16-bit mono PCM WAV file, for listening to recipes outside the game and for
/// outputs that load sounds from memory.</summary>
public static class WavFile
{
    public static byte[] Encode(AudioClip clip)
    {
        float[] s = clip.Samples;
        int dataBytes = s.Length * 2;
        var bytes = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(clip.frequency);
        w.Write(clip.frequency * 2); // bytes per second
        w.Write((short)2);          // bytes per frame
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float x in s) w.Write((short)Math.Round(Math.Clamp(x, -1f, 1f) * short.MaxValue));
        return bytes;
    }
}
