/*
 * Checks that the sound effects manager and its audio source persist from one scene to the next.
 * The extra callback sets the source volume while the first level is built, two beeps are then
 * played at different scales, and the second level is loaded over them.
 */
using Zephran.Engine;
using Zephran.Engine.Audio;
using Zephran.Engine.Hosting;
using Zephran.Game.Audio;
using static Zephran.Game.Tests.Audio.AudioScenes;

namespace Zephran.Game.Tests.Audio;

public class SoundEffectsManagerTests
{
    [Fact]
    public void ShortSoundsPlayAtTheSourceVolumeAsScale_TheDeathSoundAtScaleOne_AndOutliveASceneChange()
    {
        using HeadlessHost h = Host(extra: (scene, roots) =>
        {
            // The player made in the first scene sets the effects volume for the whole run.
            if (scene == Level1) roots[1].GetComponent<AudioSource>()!.volume = 0.5f;
        });
        h.LoadScene(Level1);
        h.Step();
        SoundEffectsManager effects = h.With(() => SoundEffectsManager.Instance())!;
        AudioSource source = effects.audioSource;
        Assert.Same(effects.GetComponent<AudioSource>(), source);

        // Skipping the entries already in the history leaves the two beeps. Played volume is
        // source volume times scale: 0.5 × 0.5 = 0.25, then 0.5 × 1 = 0.5.
        int mark = h.Game.Audio.History.Count;
        h.With(() =>
        {
            source.PlayOneShot(Beep, source.volume);
            source.PlayOneShot(Beep, 1f);
        });
        Assert.Equal(new[] { 0.25f, 0.5f }, h.Game.Audio.History.Skip(mark).Select(e => e.Volume).ToArray());

        h.Load(Level2);
        Assert.Equal(2, h.Game.Audio.Voices.Count(v => v.Clip == Beep));
        Assert.Same(effects, h.With(() => SoundEffectsManager.Instance()));
        Assert.Equal(0.5f, effects.audioSource.volume);
    }
}
