using System.Runtime.InteropServices;
using Raylib_cs;
using Zephran.Engine.Audio;

namespace Zephran.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through raylib. Each clip becomes one sound; every playing voice is an alias of it,
/// so one-shots overlap freely. Looping voices (music) are streamed from an in-memory WAV so the loop is seamless.
/// Without a sound device the game runs silent and says so once.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<Voice, LoopingStream> loops = new();
    private readonly Action<string> log;
    private bool disposed;

    public RaylibAudioOutput(Action<string> log)
    {
        this.log = log;
        // Without a sound card ALSA and raylib would each complain at length; the one line below says it all.
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable) log("Audio: no sound device could be opened; the game runs silent.");
    }

    public bool IsAvailable { get; }

    /// <summary>Voices started on the device (not counting the ones dropped while silent).</summary>
    public int PlayedCount { get; private set; }

    // A one-shot's sound alias, in a holder the voice keeps: the engine hands finished one-shot voices on to the
    // next one-shot, and the holder goes with them, so a shot fired does not box a handle each time.
    private sealed class PlayingAlias
    {
        public Sound Sound;
        public bool Loaded;
    }

    private sealed class LoopingStream
    {
        public Music Music;
        public IntPtr Wav;
    }

    public void Start(Voice voice)
    {
        if (!IsAvailable || disposed || voice.Clip.Samples.Length == 0) return;
        float volume = Math.Clamp(voice.Volume, 0f, 1f);
        if (voice.Loop)
        {
            byte[] wav = WavFile.Encode(voice.Clip.Samples, voice.Clip.frequency);
            IntPtr mem = (IntPtr)NativeMemory.Alloc((nuint)wav.Length);
            Marshal.Copy(wav, 0, mem, wav.Length);
            Music music;
            fixed (byte* ext = ".wav\0"u8)
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)mem, wav.Length);
            if (!Raylib.IsMusicValid(music))
            {
                NativeMemory.Free((void*)mem);
                log($"Audio: could not stream '{voice.Clip.name}'.");
                return;
            }
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
            loops[voice] = new LoopingStream { Music = music, Wav = mem };
            voice.OutputHandle = music;
        }
        else
        {
            Sound alias = Raylib.LoadSoundAlias(SoundFor(voice.Clip));
            Raylib.SetSoundVolume(alias, volume);
            Raylib.PlaySound(alias);
            if (voice.OutputHandle is not PlayingAlias holder) voice.OutputHandle = holder = new PlayingAlias();
            holder.Sound = alias;
            holder.Loaded = true;
        }
        PlayedCount++;
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out Sound s)) return s;
        float[] samples = clip.Samples;
        short* pcm = (short*)NativeMemory.Alloc((nuint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)clip.frequency,
            SampleSize = 16,
            Channels = 1,
            Data = pcm,
        };
        s = Raylib.LoadSoundFromWave(wave);
        NativeMemory.Free(pcm);
        sounds[clip] = s;
        return s;
    }

    public void Stop(Voice voice)
    {
        if (!IsAvailable || disposed) return;
        if (loops.Remove(voice, out LoopingStream? loop)) Unload(loop);
        else if (voice.OutputHandle is PlayingAlias { Loaded: true } holder)
        {
            Raylib.StopSound(holder.Sound);
            Raylib.UnloadSoundAlias(holder.Sound);
            holder.Loaded = false;
            return;
        }
        voice.OutputHandle = null;
    }

    public void SetMasterVolume(float volume)
    {
        if (IsAvailable && !disposed) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void SetVolume(Voice voice, float volume)
    {
        if (!IsAvailable || disposed) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (loops.TryGetValue(voice, out LoopingStream? loop)) Raylib.SetMusicVolume(loop.Music, volume);
        else if (voice.OutputHandle is PlayingAlias { Loaded: true } holder) Raylib.SetSoundVolume(holder.Sound, volume);
    }

    public void Update()
    {
        if (!IsAvailable || disposed) return;
        foreach (LoopingStream loop in loops.Values) Raylib.UpdateMusicStream(loop.Music);
    }

    private static void Unload(LoopingStream loop)
    {
        Raylib.StopMusicStream(loop.Music);
        Raylib.UnloadMusicStream(loop.Music);
        NativeMemory.Free((void*)loop.Wav);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsAvailable) return;
        foreach (LoopingStream loop in loops.Values) Unload(loop);
        loops.Clear();
        foreach (Sound s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
