namespace Zephran.Engine.Audio;

/// <summary>Keeps every playing voice of one host, advances them in real (unscaled) time, and mirrors them to the output.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<Voice> voices = new();
    private readonly List<Voice> ticking = new();
    // Finished one-shots, to carry the next ones: a game fires them all the time, and nothing keeps them.
    private readonly Stack<Voice> spareOneShots = new();
    private readonly List<(AudioSource Source, float Remaining)> delayed = new();

    public AudioSystem(IAudioOutput output) => Output = output;

    public IAudioOutput Output { get; }
    public IReadOnlyList<Voice> Voices => voices;

    /// <summary>Every clip started, in order; tests read it to know what the player heard.</summary>
    public List<(string Clip, float Volume)> History { get; } = new();

    private float masterVolume = 1f;

    /// <summary>Master gain of the whole output, on top of every voice (the player's volume setting).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            // NaN from a hand-edited file would silence nothing and confuse the device; keep the last good value.
            if (float.IsNaN(value)) return;
            masterVolume = Math.Clamp(value, 0f, 1f);
            Output.SetMasterVolume(masterVolume);
        }
    }

    internal Voice Start(AudioClip clip, float volume, bool loop)
    {
        var v = new Voice(clip, volume, loop);
        Begin(v);
        return v;
    }

    /// <summary>Starts a sound played once that no caller keeps, on a finished one-shot's voice when there is one.</summary>
    internal void StartOneShot(AudioClip clip, float volume)
    {
        if (!spareOneShots.TryPop(out Voice? v))
        {
            Begin(new Voice(clip, volume, false) { Reusable = true });
            return;
        }
        v.Clip = clip;
        v.Volume = volume;
        v.Position = 0f;
        v.Finished = false;
        Begin(v);
    }

    private void Begin(Voice v)
    {
        voices.Add(v);
        History.Add((v.Clip.name, v.Volume));
        if (History.Count > 2000) History.RemoveRange(0, 1000);
        Output.Start(v);
    }

    internal void Stop(Voice v)
    {
        if (v.Finished) return;
        v.Finished = true;
        voices.Remove(v);
        Output.Stop(v);
        if (v.Reusable) spareOneShots.Push(v);
    }

    internal void SetVolume(Voice v, float volume)
    {
        v.Volume = volume;
        Output.SetVolume(v, volume);
    }

    internal void ScheduleDelayed(AudioSource source, float delay)
    {
        CancelDelayed(source);
        delayed.Add((source, delay));
        // A level's music starts a moment after the scene: render it meanwhile, off the game's thread, so the
        // start does not stall a frame. Without a device nothing is ever heard, so nothing is rendered.
        AudioClip? clip = source.clip;
        if (Output.IsAvailable && clip is not null && !clip.IsRendered)
            ThreadPool.QueueUserWorkItem(static c => _ = c.Samples, clip, preferLocal: false);
    }

    internal void CancelDelayed(AudioSource source) => delayed.RemoveAll(d => ReferenceEquals(d.Source, source));
    internal bool IsDelayed(AudioSource source) => delayed.Exists(d => ReferenceEquals(d.Source, source));

    internal void Tick(float dt)
    {
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            (AudioSource s, float rem) = delayed[i];
            rem -= dt;
            if (rem > 0) { delayed[i] = (s, rem); continue; }
            delayed.RemoveAt(i);
            if (!s.IsDestroyed) s.Play();
        }
        // The voices playing now, in a kept list: ending one takes it out of the voice list.
        ticking.Clear();
        ticking.AddRange(voices);
        foreach (Voice v in ticking)
        {
            v.Position += dt;
            if (v.Loop)
            {
                if (v.Clip.length > 0) v.Position %= v.Clip.length;
            }
            else if (v.Position >= v.Clip.length) Stop(v);
        }
        ticking.Clear();
        Output.Update();
    }

    public void StopAll()
    {
        foreach (Voice v in voices.ToArray()) Stop(v);
        delayed.Clear();
    }

    public void Dispose()
    {
        StopAll();
        Output.Dispose();
    }
}
