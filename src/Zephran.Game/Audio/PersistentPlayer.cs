namespace Zephran.Game.Audio;

/// <summary>
/// The one-per-run rule the music player and the effects player share: the first one met lives for the whole
/// run, a copy placed in a later scene removes itself before it sets anything up.
/// </summary>
internal static class PersistentPlayer
{
    /// <summary>Returns true when <paramref name="self"/> stays. Objects already on their way out are not counted,
    /// so two copies in the very same scene leave one behind instead of both going.</summary>
    public static bool Claim(GameObject self, string tag)
    {
        int alive = 0;
        foreach (GameObject o in Host.Current.World.FindAllWithTag(tag))
            if (!o.PendingDestroy) alive++;
        if (alive >= 2)
        {
            GameObject.Destroy(self);
            return false;
        }
        GameObject.DontDestroyOnLoad(self);
        return true;
    }
}
