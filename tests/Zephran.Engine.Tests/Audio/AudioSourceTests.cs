/*
 * Checks how an AudioSource drives voices in the game's audio system and what reaches an
 * IAudioOutput. Each test builds a host through HostWithSource with a recording output, a
 * NullAudioOutput or no output, then alternates between actions inside With and simulated time
 * from Step or RunSeconds. Playback state advances only with simulated time, while a synthesized
 * clip is rendered separately, so the tests look at voices, started clips and IsRendered
 * independently.
 */
using Zephran.Engine.Audio;
using Zephran.Engine.Hosting;

namespace Zephran.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Claims to be a working device, so clips count as audible, and keeps the names of started
    /// clips in order. Stops and volume changes leave no trace here.
    /// </summary>
    private sealed class ListeningOutput : IAudioOutput
    {
        public bool IsAvailable => true;
        public List<string> Started { get; } = new();
        public void Start(Voice voice) => Started.Add(voice.Clip.name);
        public void Stop(Voice voice) { }
        public void SetVolume(Voice voice, float volume) { }
        public void Update() { }
        public void Dispose() { }
    }

    /// <summary>
    /// Eight beats at 120 bpm make a 4 s loop. FromJson leaves the samples unrendered, which lets
    /// the tests see when rendering happens.
    /// </summary>
    private static AudioClip LazyTune() =>
        Synthesizer.FromJson("tune", """{ "tempo": 120, "loopBeats": 8, "tracks": [ { "instrument": { "wave": "saw" }, "notes": "C4:8" } ] }""");

    /// <summary>
    /// The source is configured while the scene is built. One step then runs before the tests touch
    /// it. A null output stands for a machine without a sound device.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source) HostWithSource(AudioClip clip, IAudioOutput? output)
    {
        var h = new HeadlessHost(new InlineSceneSource().Add("S", () =>
        {
            var o = new GameObject("Player");
            AudioSource s = o.AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = true;
            return new[] { o };
        }), new GameHostOptions { PersistPreferences = false, AudioOutput = output });
        h.LoadScene("S");
        h.Step();
        return (h, h.Get<AudioSource>("Player"));
    }

    [Fact]
    public void ADelayedClipIsRenderedBeforeItsStartWhenSomeoneCanHearIt()
    {
        AudioClip clip = LazyTune();
        var output = new ListeningOutput();
        (HeadlessHost h, AudioSource s) = HostWithSource(clip, output);
        using (h)
        {
            h.With(() => s.PlayDelayed(2f));
            // The host is not stepped during this wait, so the 2 s delay cannot run down and the
            // rendering has to happen by itself. The 30 s cap only bounds a failing run.
            SpinWait.SpinUntil(() => clip.IsRendered, TimeSpan.FromSeconds(30));
            Assert.True(clip.IsRendered);
            Assert.Empty(output.Started);
            h.RunSeconds(2.1f);
            Assert.Equal(new[] { "tune" }, output.Started);
        }
    }

    [Fact]
    public void WithoutADeviceClipsAreNeverRendered()
    {
        AudioClip clip = LazyTune();
        (HeadlessHost h, AudioSource s) = HostWithSource(clip, null);
        using (h)
        {
            h.With(() => s.PlayDelayed(0.5f));
            h.RunSeconds(1f);
            Assert.True(s.isPlaying);
            // Playback is still tracked without a device: the clip enters the history although no
            // sample was computed.
            Assert.Equal("tune", h.Game.Audio.History.Single().Clip);
            Assert.False(clip.IsRendered);
        }
    }

    [Fact]
    public void TheMasterVolumeReachesTheOutputAndAMutedSourceIsSilentUntilUnmutedAtItsOwnVolume()
    {
        var output = new NullAudioOutput();
        (HeadlessHost h, AudioSource source) = HostWithSource(LazyTune(), output);
        using (h)
        {
            h.Game.Audio.MasterVolume = 0.3f;
            Assert.Equal(0.3f, output.MasterVolume);
            // NaN leaves the last good volume in place, while 4 is cut to the upper limit of 1.
            h.Game.Audio.MasterVolume = float.NaN;
            Assert.Equal(0.3f, output.MasterVolume);
            h.Game.Audio.MasterVolume = 4f;
            Assert.Equal(1f, output.MasterVolume);

            source.volume = 0.6f;
            h.With(() => source.Play());
            Voice music = Assert.Single(h.Game.Audio.Voices);
            Assert.Equal(0.6f, music.Volume);
            source.mute = true;
            h.Step();
            Assert.Equal(0f, music.Volume);
            Assert.Equal(0.6f, source.volume);
            source.mute = false;
            h.Step();
            Assert.Equal(0.6f, music.Volume);
        }
    }

    [Fact]
    public void OneShotsThatFinishedCarryTheNextOnes_WhileTheSourcesOwnClipPlaysOnUntouched()
    {
        // Lengths are samples divided by rate: the tune lasts 1 s, the blip 10 ms and the chirp 20
        // ms.
        var tune = new AudioClip("tune", new float[44100], 44100);
        var blip = new AudioClip("blip", new float[441], 44100);
        var chirp = new AudioClip("chirp", new float[882], 44100);
        var output = new ListeningOutput();
        (HeadlessHost h, AudioSource s) = HostWithSource(tune, output);
        using (h)
        {
            h.With(() =>
            {
                s.Play();
                s.PlayOneShot(blip, 0.5f);
            });
            // Only the source's own clip loops, which tells its voice from the one-shots.
            Voice music = Assert.Single(h.Game.Audio.Voices, v => v.Loop);
            h.RunSeconds(0.1f); // the blip (10 ms) is over
            Assert.DoesNotContain(h.Game.Audio.Voices, v => v.Clip == blip);
            h.With(() =>
            {
                s.PlayOneShot(chirp, 1f);
                s.PlayOneShot(blip, 0.25f);
            });
            // Each sound still playing is the one asked for, from its start, at its own volume.
            Voice chirping = Assert.Single(h.Game.Audio.Voices, v => v.Clip == chirp);
            Voice blipping = Assert.Single(h.Game.Audio.Voices, v => v.Clip == blip);
            Assert.NotSame(chirping, blipping);
            Assert.All(new[] { chirping, blipping }, v => Assert.False(v.Finished || v.Loop || v.Position > 0f));
            Assert.Equal((1f, 0.25f), (chirping.Volume, blipping.Volume));
            // Another 0.1 s outlasts both one-shots, so only the looping voice may remain, and it
            // must be the same object as before.
            h.RunSeconds(0.1f);
            Assert.Same(music, Assert.Single(h.Game.Audio.Voices));
            Assert.False(music.Finished);
            Assert.Same(tune, music.Clip);
            Assert.Equal(new[] { "tune", "blip", "chirp", "blip" }, output.Started);
        }
    }
}
