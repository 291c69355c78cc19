using Zephran.Engine.Audio;
using Zephran.Game.Flow;

namespace Zephran.Game.Audio;

/// <summary>
/// The music player of the whole run. It picks each scene's music by build index, keeps a tune running across
/// scenes that share it, and carries the volume over the end of a level (captured, faded or stopped, given back
/// at the next load).
/// </summary>
public sealed class MusicManager : Component
{
    public const string Tag = "Music Manager";

    /// <summary>Build indices from here on are levels.</summary>
    private const int FirstLevelBuildIndex = 3;
    /// <summary>Build indices from here on start their new music after <see cref="DelayedStartSeconds"/>.</summary>
    private const int FirstDelayedBuildIndex = 2;
    private const float DelayedStartSeconds = 2f;

    [ThreadStatic] private static MusicManager? musicManager;

    /// <summary>Entry b is the music of the menu scene at build index b (levels play their chapter's music); an
    /// empty entry keeps whatever is playing.</summary>
    public AudioClip?[] levelMusicChangeArray = Array.Empty<AudioClip?>();

    /// <summary>The music source on this object.</summary>
    [NonSerialized] public AudioSource audioSource;
    /// <summary>The source's volume when the player started: the music-on volume.</summary>
    [NonSerialized] public float originalVolume;
    /// <summary>The volume captured at the end of a level, given back at the next scene load (0 until captured).</summary>
    [NonSerialized] public float originalVolume2;

    private bool removing;
    private bool subscribed;

    public static MusicManager? Instance() => Singleton.Get(ref musicManager, "MusicManager");

    public override void Awake()
    {
        if (!PersistentPlayer.Claim(gameObject, Tag))
        {
            removing = true;
            return;
        }
        // The music switch of the first scene may run its first frame before this one does, and it needs the
        // start volume, so both are read as soon as the player exists.
        audioSource = GetComponent<AudioSource>()!;
        originalVolume = audioSource != null ? audioSource.volume : 0f;
        // The player's saved volume and music switch hold from the first sound of the run.
        PreferencesManager.ApplySaved(this);
    }

    public override void Start()
    {
        if (removing) return;
        if (audioSource == null)
        {
            audioSource = GetComponent<AudioSource>()!;
            originalVolume = audioSource != null ? audioSource.volume : 0f;
        }
        // Subscribed here rather than at creation: the scene that creates the player plays the source's own
        // clip, and only later loads go through the per-scene table.
        SceneManager.sceneLoaded += OnSceneLoaded;
        subscribed = true;
    }

    public override void OnDestroy()
    {
        if (subscribed && Host.HasCurrent) SceneManager.sceneLoaded -= OnSceneLoaded;
        subscribed = false;
    }

    /// <summary>The music volume now (0 without a source).</summary>
    public float CurrentVolume => audioSource != null ? audioSource.volume : 0f;

    public void SetVolume(float volume)
    {
        if (audioSource == null) return;
        audioSource.volume = Mathf.Clamp01(volume);
    }

    public void CaptureVolume()
    {
        originalVolume2 = CurrentVolume;
    }

    /// <summary>One step of a fade that lasts <paramref name="fadeTime"/> seconds from full volume; call it every frame.</summary>
    public void FadeMusicOut(float fadeTime)
    {
        if (audioSource == null || audioSource.volume <= 0f) return;
        if (fadeTime <= 0f)
        {
            audioSource.volume = 0f;
            return;
        }
        audioSource.volume = Mathf.Clamp01(audioSource.volume - Time.deltaTime / fadeTime);
    }

    public void StopMusicAltogether()
    {
        if (audioSource == null) return;
        audioSource.volume = 0f;
    }

    public void OnSceneLoaded(Scene scene)
    {
        if (audioSource == null) return;
        int b = scene.buildIndex;
        // A scene that names no music at all (no chapter's, no entry of the table) leaves the player as it is.
        if (b < 0 || (Campaign.Current.MusicOf(scene.name) is null && (levelMusicChangeArray is null || b >= levelMusicChangeArray.Length))) return;
        AudioClip? clip = MusicFor(scene.name, b);

        if (audioSource.volume <= 0f)
        {
            // The last level ended with the music faded or stopped: hand the captured volume back. It is handed
            // back once only, so a player who later switches the music off is not overruled by an old capture.
            audioSource.volume = Mathf.Clamp01(originalVolume2);
            originalVolume2 = 0f;
            if (b >= FirstLevelBuildIndex)
            {
                audioSource.Stop();
                audioSource.Play();
            }
        }

        if (clip is not null && !IsCurrentClip(clip))
        {
            audioSource.clip = clip;
            audioSource.loop = true;
            if (b >= FirstDelayedBuildIndex) audioSource.PlayDelayed(DelayedStartSeconds);
            else audioSource.Play();
        }
    }

    /// <summary>The music a scene starts: a campaign level plays its chapter's, a menu the table's entry for its
    /// build index; null keeps whatever is playing.</summary>
    public AudioClip? MusicFor(string sceneName, int buildIndex)
    {
        if (Campaign.Current.MusicOf(sceneName) is { Length: > 0 } music && Host.Current.Scenes.Source is Engine.Content.ContentLibrary content)
        {
            try
            {
                return content.GetClip(music);
            }
            catch (Engine.Content.ContentException e)
            {
                // The content check names it at start-up; a game started without the check plays on in silence.
                Debug.LogError($"The music of '{sceneName}' cannot be played: {e.Message}");
                return null;
            }
        }
        return levelMusicChangeArray is not null && buildIndex >= 0 && buildIndex < levelMusicChangeArray.Length ? levelMusicChangeArray[buildIndex] : null;
    }

    private bool IsCurrentClip(AudioClip clip)
    {
        AudioClip? current = audioSource.clip;
        return current is not null && (ReferenceEquals(current, clip) || current.name == clip.name);
    }
}
