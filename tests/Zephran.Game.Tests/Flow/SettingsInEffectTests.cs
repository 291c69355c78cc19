/*
 * Plays the settings screen in a headless game and checks that the saved values reach the audio
 * output, the enemies and the Ship. Run starts a game over a given data folder and returns the
 * audio output with it, and SaveQuietInsane enters and saves one fixed set of settings. Two runs
 * over the same folder, one after the other, show that the settings are stored. The last two tests
 * set the difficulty directly and read the factors in effect for a scene that has them and one
 * that has none.
 */
using Zephran.Engine;
using Zephran.Engine.Audio;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Audio;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

/// <summary>Saved settings change the game: at once when saved, and from the start of the next run.</summary>
public class SettingsInEffectTests(Xunit.Abstractions.ITestOutputHelper log)
{
    private const string Panel = "Canvas/Settings/Panel/";

    /// <summary>
    /// Only a unique name is made here, not the folder itself, which is why the tests check that it
    /// exists before deleting it.
    /// </summary>
    private static string NewDataFolder() =>
        Path.Combine(Path.GetTempPath(), "zephran-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>A run of the game over <paramref name="dataFolder"/>, its output kept so the test hears the device.</summary>
    private static (HeadlessHost Host, NullAudioOutput Output) Run(string dataFolder, string scene)
    {
        var output = new NullAudioOutput();
        var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { PersistPreferences = true, DataPath = dataFolder, AudioOutput = output });
        h.LoadScene(scene);
        h.Step();
        return (h, output);
    }

    /// <summary>
    /// Looked up afresh on each call, so it also gives the right manager after a scene change.
    /// </summary>
    private static MusicManager Music(HeadlessHost h) => h.With(() => MusicManager.Instance())!;

    /// <summary>The level of the music as the player hears it: every voice the music source plays.</summary>
    private static float MusicHeard(HeadlessHost h)
    {
        // Heard drops to 0 under mute, while CurrentVolume keeps its value; that difference is
        // what the tests rely on.
        MusicManager m = Music(h);
        return m.audioSource.Heard;
    }

    /// <summary>Saves music off, volume 0.3 and INSANE through the options screen, as a player does.</summary>
    private static void SaveQuietInsane(HeadlessHost h)
    {
        // The panel is opened and given a step before its controls are used. The music switch is
        // tapped and not set, so it ends up off only if music was on before; both callers start
        // from an empty data folder, where it is.
        h.TapUI("Canvas/Options Button");
        h.Step();
        h.Get<Slider>(Panel + "Volume Row/Volume Slider").value = 0.3f;
        h.Get<Scrollbar>(Panel + "Difficulty Row/Difficulty Scroll Bar").value = 1f;
        h.TapUI(Panel + "Music Row/Music Switch");
        h.Step();
        h.TapUI(Panel + "Save Button");
    }

    [Fact]
    public void SavingPutsTheVolumeOnTheWholeOutputAndSilencesTheMusicAtOnce()
    {
        string data = NewDataFolder();
        try
        {
            (HeadlessHost h, NullAudioOutput output) = Run(data, "01b Level_Select");
            using (h)
            {
                // 0.8 is the volume in effect while nothing has been saved.
                Assert.Equal(0.8f, output.MasterVolume);
                Assert.True(MusicHeard(h) > 0f);
                SaveQuietInsane(h);
                Assert.Equal(0.3f, output.MasterVolume, 4);
                Assert.Equal(0f, MusicHeard(h));
                // The music's own volume is kept under the mute, for the next time it is switched on.
                Assert.True(Music(h).CurrentVolume > 0f);
                Assert.Empty(h.Errors);
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void MusicOffVolumeThreeTenthsAndInsaneSavedInOneRunAreInEffectThroughoutTheNext()
    {
        string data = NewDataFolder();
        try
        {
            (HeadlessHost first, _) = Run(data, "01b Level_Select");
            // The first run is disposed before the second starts over the same folder, so the
            // second can know the settings only from disk.
            using (first) SaveQuietInsane(first);

            (HeadlessHost h, NullAudioOutput output) = Run(data, "01a Start");
            using (h)
            {
                Assert.Equal(0.3f, output.MasterVolume, 4);
                Assert.Equal(0f, MusicHeard(h));
                // The source goes on playing while nothing is heard, so music off means muted and
                // not stopped.
                Assert.True(Music(h).audioSource.isPlaying);

                // The mute must also hold after a change of scene, not just in the scene the run
                // began with.
                h.With(() => SceneManager.LoadScene("02 Level_01"));
                h.Step();
                Assert.Equal(0f, MusicHeard(h));
                // Nobody watches this run, so the opening panel is shown by hand to read it.
                h.With(() => h.Find("Level Start/Canvas/Info").SetActive(true));
                h.Step();
                Assert.Contains("INSANE", h.Get<Text>("Level Start/Canvas/Info/Panel/Difficulty").text);
                Assert.Contains("enemy health ×1.2", h.Get<Text>("Level Start/Canvas/Info/Panel/Difficulty").text);
                Assert.Contains("enemy speed ×", h.Get<Text>("Level Start/Canvas/Info/Panel/Difficulty").text);

                // Read from the template, which carries the health before any difficulty factor;
                // the spawned enemy must have 1.2 times as much.
                float designed = SharedContent.Library.GetTemplate("enemies/enemy1a").GetComponent<Enemy>()!.startingHealth;
                Assert.True(h.RunUntil(() => h.World.FindAllWithTag("Enemy").Length > 0, 20f), "no enemy came");
                Enemy enemy = h.World.FindAllWithTag("Enemy")[0].GetComponent<Enemy>()!;
                Assert.Equal(designed * 1.2f, enemy.startingHealth, 3);
                log.WriteLine($"new run: master volume {output.MasterVolume:0.##}, music source heard at {MusicHeard(h):0.##} (muted: {Music(h).audioSource.mute}), " +
                              $"enemy1a health {enemy.startingHealth:0.##} (designed {designed:0.##})");

                Ship ship = h.Get<Ship>("Ship");
                h.With(() =>
                {
                    // With the shield at 0 the whole hit reaches the hull. A hit of 0.1 then costs
                    // 0.1 * 1.3 = 0.13 on INSANE.
                    ship.shield.Value = 0f;
                    float before = ship.health.Value;
                    ship.TakeDamage(0.1f);
                    Assert.Equal(before - 0.1f * 1.3f, ship.health.Value, 4);
                    log.WriteLine($"a hit of 0.1 took the Ship's hull from {before:0.###} to {ship.health.Value:0.###}");
                });
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The stored setting is a number from which a band is chosen: 0 and 0.25 both give NORMAL, 0.5
    /// gives HARD and 0.75 already gives INSANE. HARD strengthens enemies but leaves damage to the
    /// Ship at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, "NORMAL", 1f, 1f)]
    [InlineData(0.25f, "NORMAL", 1f, 1f)]
    [InlineData(0.5f, "HARD", 1.1f, 1.0f)]
    [InlineData(0.75f, "INSANE", 1.2f, 1.3f)]
    public void EachDifficultyBandHasItsFactorsFromTheLevelsContent(float stored, string name, float enemyHealth, float shipDamage)
    {
        using var h = new HeadlessHost(SharedContent.Library);
        h.LoadScene("02 Level_01");
        h.With(() =>
        {
            PreferencesManager.SetDifficulty(stored);
            DifficultyFactors.Factors f = DifficultyFactors.InEffect();
            Assert.Equal((name, enemyHealth, shipDamage), (f.name, f.enemyHealth, f.shipDamage));
        });
    }

    /// <summary>
    /// The factors come from the scene's content, so an empty scene falls back to 1 and 1 even at
    /// setting 1, which a level would play as INSANE.
    /// </summary>
    [Fact]
    public void ASceneWithoutFactorsPlaysAsDesignedWhateverTheSetting()
    {
        using var h = new HeadlessHost(new InlineSceneSource().Add("bare", () => Array.Empty<GameObject>()));
        h.LoadScene("bare");
        h.With(() =>
        {
            PreferencesManager.SetDifficulty(1f);
            DifficultyFactors.Factors f = DifficultyFactors.InEffect();
            Assert.Equal((1f, 1f), (f.enemyHealth, f.shipDamage));
        });
    }
}
