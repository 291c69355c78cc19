/*
 * Runs the music and sound effect players in the game's real scenes, taken from the shared content
 * library, to check that those scenes are set up to work with them. One test walks from the title
 * to the first level with a single surviving player, and the other opens scenes directly.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Audio;
using Zephran.Game.Tests.Flow;

namespace Zephran.Game.Tests.Audio;

/// <summary>The players as the real scenes place them.</summary>
public class AudioContentTests
{
    [Fact]
    public void TheTitleThemeRunsIntoLevelSelect_AndTheFirstLevelBringsItsOwnAfterTwoSeconds()
    {
        using var h = new HeadlessHost(SharedContent.Library);
        h.LoadScene("01a Start");
        h.Step();
        Assert.Equal("music/menu", h.PlayingMusic());
        MusicManager music = h.Music();
        Assert.True(music.originalVolume is > 0f and <= 1f);
        Assert.NotNull(h.With(() => SoundEffectsManager.Instance())!.audioSource);

        h.Load("01b Level_Select", 10);
        Assert.Equal("music/menu", h.PlayingMusic());
        // One start in total shows that the theme kept running and wasn't begun again by the
        // second scene.
        Assert.Equal(1, h.Starts("music/menu"));

        h.Load("02 Level_01");
        // The level's tune waits two seconds: after 1.5 there is silence, and at 2.5 it plays.
        h.RunSeconds(1.5f);
        Assert.Null(h.PlayingMusic());
        h.RunSeconds(1f);
        Assert.Equal("music/chapter1", h.PlayingMusic());
        Assert.Same(music, h.Music());
        Assert.Equal(1, h.With(() => h.World.CountWithTag(MusicManager.Tag)));
        Assert.Equal(1, h.With(() => h.World.CountWithTag(SoundEffectsManager.Tag)));
    }

    [Theory]
    [InlineData("01a Start", "music/menu")]
    [InlineData("03 Credits", "music/menu")]
    [InlineData("02 Level_01", "music/chapter1")]
    [InlineData("02 Level_03", "music/chapter1")]
    public void EverySceneStartedDirectlyPlaysItsMusic(string scene, string clip)
    {
        // With no scene before it, a level's music comes from its own player and must sound after
        // a single frame, without the two second wait.
        using var h = new HeadlessHost(SharedContent.Library);
        h.LoadScene(scene);
        h.Step();
        Assert.Equal(clip, h.PlayingMusic());
    }
}
