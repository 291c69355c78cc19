using Zephran.Engine;
using Zephran.Engine.Audio;
using Zephran.Engine.Hosting;
using Zephran.Game.Audio;

namespace Zephran.Game.Tests.Audio;

/// <summary>
/// Scenes named and ordered like the game's (so build indices match), each holding its own copy of the music
/// and effects players as the real scenes do. The music table gives credits a clip of its own so the delayed
/// start from build index 2 can be seen.
/// </summary>
internal static class AudioScenes
{
    public const string Start = "01a Start", LevelSelect = "01b Level_Select", Credits = "03 Credits",
        Level1 = "02 Level_01", Level2 = "02 Level_02", Level3 = "02 Level_03", Level4 = "02 Level_04";

    public static readonly AudioClip Menu = Clip("music/menu");
    public static readonly AudioClip CreditsTune = Clip("music/credits");
    public static readonly AudioClip Chapter1 = Clip("music/chapter1");
    public static readonly AudioClip Chapter2 = Clip("music/chapter2");
    public static readonly AudioClip Beep = Clip("sfx/beep", 0.5f);

    /// <summary>Build index b plays entry b; level 4 (index 6) has no entry.</summary>
    public static AudioClip?[] Table => new AudioClip?[] { Menu, Menu, CreditsTune, Chapter1, Chapter1, Chapter2 };

    public static AudioClip Clip(string name, float seconds = 30f) =>
        new(name, new float[(int)(seconds * Synthesizer.SampleRate)], Synthesizer.SampleRate);

    /// <summary>What each scene's own music player starts with when that scene is the first one.</summary>
    public static AudioClip OwnMusic(string scene) => scene switch
    {
        Start or LevelSelect => Menu,
        Credits => CreditsTune,
        Level3 => Chapter2,
        _ => Chapter1,
    };

    public static HeadlessHost Host(float musicVolume = 1f, bool withSwitch = false, Action<string, List<GameObject>>? extra = null)
    {
        var source = new InlineSceneSource();
        foreach (string name in new[] { Start, LevelSelect, Credits, Level1, Level2, Level3, Level4 })
        {
            string scene = name;
            source.Add(scene, () =>
            {
                var roots = new List<GameObject> { MusicPlayer(OwnMusic(scene), musicVolume), EffectsPlayer() };
                if (withSwitch)
                {
                    var s = new GameObject("Music Switch");
                    s.AddComponent<SoundManager>();
                    roots.Add(s);
                }
                extra?.Invoke(scene, roots);
                return roots;
            });
        }
        return new HeadlessHost(source);
    }

    public static GameObject MusicPlayer(AudioClip own, float volume = 1f, AudioClip?[]? table = null)
    {
        var o = new GameObject("Music Manager") { tag = MusicManager.Tag };
        o.AddComponent<MusicManager>().levelMusicChangeArray = table ?? Table;
        AudioSource s = o.AddComponent<AudioSource>();
        s.clip = own;
        s.volume = volume;
        s.loop = true;
        s.playOnAwake = true;
        return o;
    }

    public static GameObject EffectsPlayer(float volume = 1f)
    {
        var o = new GameObject("Sound Effects Manager") { tag = SoundEffectsManager.Tag };
        o.AddComponent<SoundEffectsManager>();
        o.AddComponent<AudioSource>().volume = volume;
        return o;
    }

    public static void Load(this HeadlessHost h, string scene, int frames = 1)
    {
        h.With(() => SceneManager.LoadScene(scene));
        h.Step(frames);
    }

    public static MusicManager Music(this HeadlessHost h) => h.With(() => MusicManager.Instance())!;

    public static float MusicVolume(this HeadlessHost h) => h.Music().audioSource.volume;

    /// <summary>The looping music voice that is sounding, if any.</summary>
    public static Voice? MusicVoice(this HeadlessHost h) => h.Game.Audio.Voices.SingleOrDefault(v => v.Loop);

    public static string? PlayingMusic(this HeadlessHost h) => h.MusicVoice()?.Clip.name;

    /// <summary>How often a clip was started since the history mark.</summary>
    public static int Starts(this HeadlessHost h, string clip, int since = 0) =>
        h.Game.Audio.History.Skip(since).Count(e => e.Clip == clip);
}
