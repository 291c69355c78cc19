using Zephran.Engine.Audio;

namespace Zephran.Game.Audio;

/// <summary>
/// The one source every short sound of the game is played on. Users fetch it with <see cref="Instance"/> and call
/// <c>audioSource.PlayOneShot(clip, audioSource.volume)</c>; only the enemy death sound uses a scale of 1.
/// </summary>
public sealed class SoundEffectsManager : Component
{
    public const string Tag = "Sound Effects Manager";

    [ThreadStatic] private static SoundEffectsManager? soundEffectsManager;

    /// <summary>The effects source on this object.</summary>
    [NonSerialized] public AudioSource audioSource;

    private bool removing;

    public static SoundEffectsManager? Instance() => Singleton.Get(ref soundEffectsManager, "SoundEffectsManager");

    public override void Awake()
    {
        if (!PersistentPlayer.Claim(gameObject, Tag))
        {
            removing = true;
            return;
        }
        // Taken as early as possible: sounds may be played from other components' first frame, which can run
        // before this one's in the scene that creates the player.
        audioSource = GetComponent<AudioSource>()!;
    }

    public override void Start()
    {
        if (removing) return;
        if (audioSource == null) audioSource = GetComponent<AudioSource>()!;
    }
}
