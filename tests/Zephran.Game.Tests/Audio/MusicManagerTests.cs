/*
 * Tests how the music player picks tunes, times their start and keeps or restores its volume
 * across scene loads, using the small scenes from AudioScenes. Each scene brings its own player,
 * but the first one survives, and on each load it consults its table by build index. Many tests
 * follow one pattern: capture the volume, fade or silence the music, load another scene, then
 * check volume and voice. A voice that is the same object means the tune ran on, while a new
 * history entry or a position near zero means it was started again.
 */
using Zephran.Engine;
using Zephran.Engine.Audio;
using Zephran.Engine.Hosting;
using Zephran.Game.Audio;
using static Zephran.Game.Tests.Audio.AudioScenes;

namespace Zephran.Game.Tests.Audio;

public class MusicManagerTests
{
    /// <summary>
    /// Calls FadeMusicOut once per frame, since each call takes off only one frame's share. With
    /// the argument 5 the volume drops by a fifth per second. The frame count is rounded because
    /// the float division may land just below a whole number.
    /// </summary>
    private static void Fade(HeadlessHost h, float seconds)
    {
        MusicManager m = h.Music();
        int frames = (int)Math.Round(seconds / GameHost.FixedDeltaTime);
        for (int i = 0; i < frames; i++)
        {
            h.With(() => m.FadeMusicOut(5));
            h.Step();
        }
    }

    [Theory]
    [InlineData(Start, "music/menu")]
    [InlineData(Credits, "music/credits")]
    [InlineData(Level3, "music/chapter2")]
    public void TheFirstSceneStartsItsOwnMusicAtOnce(string scene, string clip)
    {
        using HeadlessHost h = Host(musicVolume: 0.7f);
        h.LoadScene(scene);
        h.Step();
        Assert.Equal(clip, h.PlayingMusic());
        Assert.Equal(1, h.Starts(clip));
        MusicManager m = h.Music();
        Assert.Equal(0.7f, m.originalVolume);
        // Zero here means that no volume has been captured yet; CaptureVolume fills this field.
        Assert.Equal(0f, m.originalVolume2);
    }

    [Fact]
    public void TheSameClipRunsOnAcrossScenesWithoutABreak()
    {
        using HeadlessHost h = Host();
        h.LoadScene(Start);
        h.Step(30);
        Voice menu = h.MusicVoice()!;
        h.Load(LevelSelect, 30);
        Assert.Same(menu, h.MusicVoice());
        // Thirty frames in each scene add up to about a second, so a position above 0.9 is
        // possible only if the tune wasn't restarted by the load.
        Assert.True(menu.Position > 0.9f);

        // 150 frames take the level past its two second delay, so chapter one is already playing
        // when the next level loads.
        h.Load(Level1, 150);
        Voice level = h.MusicVoice()!;
        Assert.Equal("music/chapter1", level.Clip.name);
        h.Load(Level2, 30);
        Assert.Same(level, h.MusicVoice());
        Assert.Equal(1, h.Starts("music/chapter1"));
    }

    /// <summary>
    /// The build index of the scene being entered decides: 0 and 1 start at once, and 2, the
    /// credits, and above wait. Where the player comes from makes no difference.
    /// </summary>
    [Theory]
    [InlineData(Level1, LevelSelect, "music/menu", false)]
    [InlineData(Level1, Start, "music/menu", false)]
    [InlineData(Start, Credits, "music/credits", true)]
    [InlineData(LevelSelect, Level1, "music/chapter1", true)]
    [InlineData(Level2, Level3, "music/chapter2", true)]
    public void ANewClipStartsAtOnceInTheFirstTwoScenesAndTwoSecondsLaterFromCreditsOn(string from, string to, string clip, bool delayed)
    {
        using HeadlessHost h = Host();
        h.LoadScene(from);
        h.Step(10);
        h.Load(to);
        if (!delayed)
        {
            Assert.Equal(clip, h.PlayingMusic());
            return;
        }
        // The two checks enclose the two second mark, at about 1.9 and 2.1 seconds. Until then
        // there is silence, so the old tune has already stopped.
        h.RunSeconds(1.9f);
        Assert.Null(h.PlayingMusic());
        h.RunSeconds(0.2f);
        Assert.Equal(clip, h.PlayingMusic());
        Assert.True(h.MusicVoice()!.Loop);
    }

    [Fact]
    public void AVictoryFadeLosesAFifthPerSecond_AndTheNextLevelKeepsWhatIsLeft()
    {
        using HeadlessHost h = Host();
        h.LoadScene(Level1);
        h.Step(10);
        Voice tune = h.MusicVoice()!;
        h.With(() => h.Music().CaptureVolume());
        Fade(h, 2f);
        // Two seconds at a fifth per second leave 1 - 0.4 = 0.6.
        Assert.Equal(0.6f, h.MusicVolume(), 3);
        Assert.Equal(0.6f, tune.Volume, 2);

        h.Load(Level2, 10);
        // The volume was captured as 1 but isn't given back, because it never reached zero. The
        // next level has the same clip, so the tune also runs on.
        Assert.Equal(0.6f, h.MusicVolume(), 3);
        Assert.Same(tune, h.MusicVoice());
    }

    [Fact]
    public void AFadeThatReachesZeroIsGivenBackAtTheNextLevel_WhichRestartsTheTune()
    {
        using HeadlessHost h = Host(musicVolume: 0.8f);
        h.LoadScene(Level1);
        h.Step(120);
        h.With(() => h.Music().CaptureVolume());
        // From 0.8 the fade needs 4 seconds to reach zero; the remaining 2 show that it stops
        // there and doesn't go negative.
        Fade(h, 6f);
        Assert.Equal(0f, h.MusicVolume());
        Assert.Equal(0.8f, h.Music().originalVolume2);

        int mark = h.Game.Audio.History.Count;
        h.Load(Level2);
        Assert.Equal(0.8f, h.MusicVolume());
        // Both levels share this clip, which would normally run on. Coming back from silence
        // starts it again, and at once, without the two second delay.
        Assert.Equal(1, h.Starts("music/chapter1", mark));
        Voice restarted = h.MusicVoice()!;
        Assert.True(restarted.Position < 0.1f);
        Assert.Equal(0.8f, restarted.Volume);
    }

    [Fact]
    public void AfterAFadeToZeroAMenuGetsTheVolumeBackAndItsTuneAtOnce()
    {
        using HeadlessHost h = Host();
        h.LoadScene(Level1);
        h.Step();
        h.With(() => h.Music().CaptureVolume());
        // Half a second more than the 5 that a fade from full volume needs.
        Fade(h, 5.5f);
        h.Load(LevelSelect);
        Assert.Equal(1f, h.MusicVolume());
        Assert.Equal("music/menu", h.PlayingMusic());
    }

    [Fact]
    public void ADefeatSilencesTheMusic_AndTheRestartedLevelPlaysItFromTheTopAtTheCapturedVolume()
    {
        using HeadlessHost h = Host(musicVolume: 0.9f);
        h.LoadScene(Level1);
        h.Step(300);
        h.With(() =>
        {
            // The order matters: stopping sets the volume to zero, so capturing afterwards would
            // store that zero.
            h.Music().CaptureVolume();
            h.Music().StopMusicAltogether();
        });
        h.Step();
        Assert.Equal(0f, h.MusicVolume());
        // The voice still exists and is merely silent, which is why the restart below is judged by
        // its position.
        Assert.Equal(0f, h.MusicVoice()!.Volume);

        h.Load(Level1);
        Voice again = h.MusicVoice()!;
        Assert.Equal("music/chapter1", again.Clip.name);
        Assert.True(again.Position < 0.1f);
        Assert.Equal(0.9f, h.MusicVolume());
    }

    [Fact]
    public void ASceneWithoutATableEntryChangesNothing()
    {
        using HeadlessHost h = Host();
        h.LoadScene(Level3);
        h.Step(10);
        Voice tune = h.MusicVoice()!;
        h.With(() =>
        {
            h.Music().CaptureVolume();
            h.Music().StopMusicAltogether();
        });
        // Level 4 has build index 6, while the table ends at index 5. Even with a captured volume
        // waiting, the load restores nothing and the silent voice carries on.
        h.Load(Level4, 10);
        Assert.Equal(0f, h.MusicVolume());
        Assert.Same(tune, h.MusicVoice());
    }

    [Fact]
    public void AnEmptyEntryKeepsTheTuneButStillGivesTheVolumeBack()
    {
        // Level 2 has build index 4 and meets the null here. Unlike an index beyond the table, an
        // empty entry still restores the volume and restarts the current tune.
        var table = new AudioClip?[] { Menu, Menu, Menu, Chapter1, null };
        using HeadlessHost h = Host(extra: (scene, roots) =>
            roots[0].GetComponent<MusicManager>()!.levelMusicChangeArray = table);
        h.LoadScene(Level1);
        h.Step(10);
        h.With(() =>
        {
            h.Music().CaptureVolume();
            h.Music().StopMusicAltogether();
        });
        h.Load(Level2);
        Assert.Equal(1f, h.MusicVolume());
        Assert.Equal("music/chapter1", h.PlayingMusic());
        Assert.True(h.MusicVoice()!.Position < 0.1f);
    }

    [Fact]
    public void ACapturedVolumeIsGivenBackOnce_SoMusicSwitchedOffLaterStaysOff()
    {
        using HeadlessHost h = Host();
        h.LoadScene(Level1);
        h.Step();
        h.With(() =>
        {
            h.Music().CaptureVolume();
            h.Music().StopMusicAltogether();
        });
        // This load uses up the captured volume.
        h.Load(Level1);
        Assert.Equal(1f, h.MusicVolume());

        // Now the volume is zero without a new capture, as when a player turns the music off, so
        // two further loads must leave it there.
        h.With(() => h.Music().SetVolume(0f));
        h.Load(LevelSelect);
        h.Load(Level1);
        Assert.Equal(0f, h.MusicVolume());
    }

    [Fact]
    public void CopiesInLaterScenesRemoveThemselvesBeforeTheyPlayAnything()
    {
        using HeadlessHost h = Host();
        h.LoadScene(Start);
        h.Step();
        MusicManager music = h.Music();
        SoundEffectsManager effects = h.With(() => SoundEffectsManager.Instance())!;
        // Taken after the menu tune has started, so that first start isn't in the counts below.
        int mark = h.Game.Audio.History.Count;

        // The level's own copy would start chapter one at once; the table starts it only after two seconds.
        h.Load(Level1);
        Assert.Equal(0, h.Starts("music/chapter1", mark));
        Assert.Equal(1, h.With(() => h.World.CountWithTag(MusicManager.Tag)));
        Assert.Equal(1, h.With(() => h.World.CountWithTag(SoundEffectsManager.Tag)));
        Assert.Same(music, h.Music());
        Assert.Same(effects, h.With(() => SoundEffectsManager.Instance()));

        // Loads later the survivor still answers each load exactly once.
        h.RunSeconds(2.5f);
        h.Load(Level2);
        h.Load(Start);
        h.Load(Level1);
        h.RunSeconds(2.5f);
        // Chapter one starts on each of the two arrivals from the menu, and Level 2 lets it run
        // on. The menu tune starts once, on the return to Start. A second surviving player would
        // push these counts up.
        Assert.Equal(2, h.Starts("music/chapter1", mark));
        Assert.Equal(1, h.Starts("music/menu", mark));
        Assert.Equal(1, h.With(() => h.World.CountWithTag(MusicManager.Tag)));
    }

    [Fact]
    public void TwoPlayersInTheFirstSceneLeaveOne()
    {
        using HeadlessHost h = Host(extra: (scene, roots) =>
        {
            // Only the first scene gets a second pair of players, so the duplicates meet within
            // one load instead of facing a survivor from an earlier scene.
            if (scene != Start) return;
            roots.Add(MusicPlayer(Menu));
            roots.Add(EffectsPlayer());
        });
        h.LoadScene(Start);
        h.Step();
        Assert.Equal(1, h.With(() => h.World.CountWithTag(MusicManager.Tag)));
        Assert.Equal(1, h.With(() => h.World.CountWithTag(SoundEffectsManager.Tag)));
        Assert.Equal(1, h.Starts("music/menu"));
        h.Load(Level1);
        h.RunSeconds(2.1f);
        Assert.Equal("music/chapter1", h.PlayingMusic());
    }

    /// <summary>
    /// Values outside the range are clamped to the nearest end and not refused: 1.5 becomes 1 and
    /// -0.5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void TheMusicVolumeStaysWithinZeroAndOne(float asked, float kept)
    {
        using HeadlessHost h = Host();
        h.LoadScene(Start);
        h.Step();
        h.With(() => h.Music().SetVolume(asked));
        Assert.Equal(kept, h.MusicVolume());
    }

    [Theory]
    [InlineData("MusicManager")]
    [InlineData("SoundEffectsManager")]
    [InlineData("SoundManager")]
    public void AMissingPlayerIsLoggedAndAnswersNone(string label)
    {
        using var h = new HeadlessHost(new InlineSceneSource().Add(Start, () => new[] { new GameObject("Empty") }));
        h.LoadScene(Start);
        // The type argument is spelled out because the three branches return different component
        // types. The last branch stands for SoundManager, so a new label needs a branch of its
        // own.
        Component? found = h.With<Component?>(() => label switch
        {
            "MusicManager" => MusicManager.Instance(),
            "SoundEffectsManager" => SoundEffectsManager.Instance(),
            _ => SoundManager.Instance(),
        });
        Assert.Null(found);
        Assert.Contains($"There needs to be one active {label} script on a GameObject in your scene.", h.Game.Log.Errors);
    }
}
