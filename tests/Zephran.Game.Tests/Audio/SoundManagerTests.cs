/*
 * Exercises the music switch against the music player through a headless host, checking the volume
 * after scene loads and after switching. The switch keeps two values apart: the volume it found
 * when it started, and the start volume it returns to when music comes back on. Calls that reach
 * game objects run inside the host's With.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Audio;
using static Zephran.Game.Tests.Audio.AudioScenes;

namespace Zephran.Game.Tests.Audio;

public class SoundManagerTests
{
    private static SoundManager Switch(HeadlessHost h) => h.With(() => SoundManager.Instance())!;

    /// <summary>
    /// With a start volume of 0.8, a slider value of 0.3 or 1 becomes 0.8 when the next scene
    /// loads, while 0 stays 0, so muted music is not turned back on.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.8f)]
    [InlineData(1f, 0.8f)]
    [InlineData(0f, 0f)]
    public void AtItsStartTheSwitchSnapsAnyPositiveVolumeToTheStartVolume(float before, float after)
    {
        using HeadlessHost h = Host(musicVolume: 0.8f, withSwitch: true);
        h.LoadScene(Start);
        h.Step();
        Assert.Equal(0.8f, h.MusicVolume());
        h.With(() => h.Music().SetVolume(before));
        h.Load(LevelSelect);
        Assert.Equal(after, h.MusicVolume());
        // The switch records the volume as it was before the snap, so this is 0.3 in the first
        // case although the music now plays at 0.8.
        Assert.Equal(before, Switch(h).currentVolume);
    }

    [Fact]
    public void SwitchingTwiceComesBackAtTheStartVolumeNotTheSliderValue()
    {
        using HeadlessHost h = Host(musicVolume: 0.8f, withSwitch: true);
        h.LoadScene(LevelSelect);
        h.Step();
        h.With(() => h.Music().SetVolume(0.3f));
        h.With(() => Switch(h).MusicOnOff());
        Assert.Equal(0f, h.MusicVolume());
        // The second switch restores 0.8, so the 0.3 set on the slider is lost.
        h.With(() => Switch(h).MusicOnOff());
        Assert.Equal(0.8f, h.MusicVolume());
        h.Step();
        Assert.Equal(0.8f, h.MusicVoice()!.Volume);
    }

    [Fact]
    public void MusicSwitchedOffBeforeTheLevelEndsStaysOffAfterTheRestart()
    {
        using HeadlessHost h = Host(withSwitch: true);
        h.LoadScene(Level1);
        h.Step();
        h.With(() => Switch(h).MusicOff());
        // The volume is captured while the music is off, before it is stopped, and the restarted
        // level still reads 0.
        h.With(() =>
        {
            h.Music().CaptureVolume();
            h.Music().StopMusicAltogether();
        });
        h.Load(Level1, 10);
        Assert.Equal(0f, h.MusicVolume());
        h.With(() => Switch(h).MusicOn());
        Assert.Equal(1f, h.MusicVolume());
    }

    [Fact]
    public void WithoutAMusicPlayerTheSwitchDoesNothing()
    {
        // The scene holds the switch alone, so its lookup finds no music player; the switch calls
        // must then pass without throwing, and the missing player is reported in the error log.
        using var h = new HeadlessHost(new InlineSceneSource().Add(Start, () =>
        {
            var o = new GameObject("Music Switch");
            o.AddComponent<SoundManager>();
            return new[] { o };
        }));
        h.LoadScene(Start);
        h.Step();
        SoundManager s = Switch(h);
        Assert.Null(s.musicManager);
        Assert.Equal(0f, s.currentVolume);
        h.With(() =>
        {
            s.MusicOnOff();
            s.MusicOn();
            s.MusicOff();
        });
        Assert.Contains("There needs to be one active MusicManager script on a GameObject in your scene.", h.Game.Log.Errors);
        Assert.Empty(h.Game.Audio.Voices);
    }
}
