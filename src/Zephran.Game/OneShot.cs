using Zephran.Engine.Audio;
using Zephran.Game.Audio;

namespace Zephran.Game;

/// <summary>Short sounds all go through the one effects source, scaled by that source's own volume so the
/// player's effects volume applies to every one of them.</summary>
internal static class OneShot
{
    public static void Play(SoundEffectsManager? manager, AudioClip? clip)
    {
        AudioSource? source = manager != null ? manager!.audioSource : null;
        if (source == null || clip is null) return;
        source!.PlayOneShot(clip, source.volume);
    }

    /// <summary>The enemy death sound ignores the source's volume and plays at scale 1.</summary>
    public static void PlayFullScale(SoundEffectsManager? manager, AudioClip? clip)
    {
        AudioSource? source = manager != null ? manager!.audioSource : null;
        if (source == null || clip is null) return;
        source!.PlayOneShot(clip, 1f);
    }
}
