/*
 * Checks the stored settings and the options panel that edits them. The first class calls
 * PreferencesManager on a host without scenes; the second opens the panel in the level-select
 * scene and works its controls. Changing a control updates its label, Save writes all three
 * settings, and Back or Escape closes the panel without writing. Tests about what is stored keep
 * preferences in a temporary folder, which a finally block deletes; the others leave persistence
 * off.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Audio;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

/// <summary>The stored settings and their range checks, on a bare host.</summary>
public class PreferencesManagerTests
{
    private static HeadlessHost Bare() => new(new InlineSceneSource(), new GameHostOptions { PersistPreferences = false });

    /// <summary>
    /// Nothing has been set, so these values come from the getters' own defaults: volume 0.8,
    /// difficulty 0 and music on.
    /// </summary>
    [Fact]
    public void AnEmptyStoreReadsAsTheDefaultsThatAreInEffect()
    {
        using HeadlessHost h = Bare();
        h.With(() =>
        {
            Assert.Equal(0.8f, PreferencesManager.GetMasterVolume());
            Assert.Equal(0f, PreferencesManager.GetDifficulty());
            Assert.True(PreferencesManager.GetMusic());
        });
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void ValuesInsideTheRangeIncludingItsEndsAreStored(float value)
    {
        using HeadlessHost h = Bare();
        h.With(() =>
        {
            PreferencesManager.SetMasterVolume(value);
            PreferencesManager.SetDifficulty(value);
            // Reads the raw keys instead of the getters, so a default cannot hide a value that was
            // not stored. It also fixes the key names under which settings are kept.
            Assert.Equal(value, PlayerPrefs.GetFloat("master_volume"));
            Assert.Equal(value, PlayerPrefs.GetFloat("difficulty"));
        });
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// NaN needs its own case because each comparison with it is false, so a check for below 0 or
    /// above 1 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(true, 1.5f)]
    [InlineData(true, -0.01f)]
    [InlineData(true, float.NaN)]
    [InlineData(false, 1.0001f)]
    [InlineData(false, -1f)]
    [InlineData(false, float.NaN)]
    public void OutOfRangeValuesAreRefusedWithAnErrorAndKeepTheStoredOne(bool volume, float bad)
    {
        using HeadlessHost h = Bare();
        h.With(() =>
        {
            // Picks the setter and its matching getter, so one test body serves both settings.
            Action<float> set = volume ? PreferencesManager.SetMasterVolume : PreferencesManager.SetDifficulty;
            Func<float> get = volume ? PreferencesManager.GetMasterVolume : PreferencesManager.GetDifficulty;
            set(0.3f);
            set(bad);
            // The valid 0.3 differs from both defaults, 0.8 and 0, so keeping the stored value
            // cannot be confused with falling back to a default.
            Assert.Equal(0.3f, get());
        });
        string expected = volume ? "Master volume out of range" : "Trying to set to a difficulty that does not exist";
        Assert.Equal(new[] { expected }, h.Errors);
    }

    [Fact]
    public void MusicIsStoredAsOneOrZeroAndOnlyOneReadsAsOn()
    {
        using HeadlessHost h = Bare();
        h.With(() =>
        {
            PreferencesManager.SetMusic(true);
            Assert.Equal(1, PlayerPrefs.GetInt("music_on_off"));
            Assert.True(PreferencesManager.GetMusic());
            PreferencesManager.SetMusic(false);
            Assert.Equal(0, PlayerPrefs.GetInt("music_on_off"));
            Assert.False(PreferencesManager.GetMusic());
            // Writes a value the setter never produces, to show that music counts as on for
            // exactly 1 and not for any non-zero number.
            PlayerPrefs.SetInt("music_on_off", 2);
            Assert.False(PreferencesManager.GetMusic());
        });
    }
}

/// <summary>The options panel of the level-select scene, driven through its buttons and controls.</summary>
public class OptionsScreenTests
{
    private const string Scene = "01b Level_Select";
    /// <summary>
    /// Ends with a slash because the row and button names are appended directly.
    /// </summary>
    private const string Panel = "Canvas/Settings/Panel/";
    private const string VolumeSlider = Panel + "Volume Row/Volume Slider";
    private const string DifficultyBar = Panel + "Difficulty Row/Difficulty Scroll Bar";
    private const string MusicSwitch = Panel + "Music Row/Music Switch";

    private static string NewDataFolder() =>
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zephran-opt-" + Guid.NewGuid().ToString("N"));

    /// <summary>A run of the game whose preferences live in <paramref name="dataFolder"/>, so a second run sees them.</summary>
    private static HeadlessHost Run(string dataFolder)
    {
        // Persistence has to be on here, or a second run on the same folder would find no
        // settings.
        var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { PersistPreferences = true, DataPath = dataFolder });
        h.LoadScene(Scene);
        h.Step();
        return h;
    }

    private static void Cleanup(string dataFolder)
    {
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, true);
    }

    /// <summary>
    /// The check stops a test right here if the panel did not open, before later reads give a
    /// misleading failure.
    /// </summary>
    private static void OpenOptions(HeadlessHost h)
    {
        h.TapUI("Canvas/Options Button");
        h.Step();
        Assert.True(h.Find("Canvas/Settings").activeSelf);
    }

    private static string Label(HeadlessHost h, string row) => h.Get<Text>(Panel + row + " Row/Value").text;

    /// <summary>
    /// The extra flag is true when at least one of the three keys exists. It separates a stored 0
    /// from a setting that was never written.
    /// </summary>
    private static (float volume, float difficulty, int music, bool any) Stored(HeadlessHost h) => h.With(() => (
        PlayerPrefs.GetFloat("master_volume"), PlayerPrefs.GetFloat("difficulty"), PlayerPrefs.GetInt("music_on_off"),
        PlayerPrefs.HasKey("master_volume") || PlayerPrefs.HasKey("difficulty") || PlayerPrefs.HasKey("music_on_off")));

    /// <summary>Presses a horizontal control at a fraction of its width and lets go.</summary>
    private static void PressAt(HeadlessHost h, string path, float fraction)
    {
        // Fraction 0 is the left edge and 1 the right, at half height: a control 200 wide starting
        // at x = 100 is pressed at 250 for 0.75. The value it takes need not equal the fraction,
        // so callers read it back or allow a range.
        Rect r = h.With(() => h.Get<RectTransform>(path).ScreenRect);
        var at = new Vector2(r.x + r.width * fraction, r.y + r.height / 2);
        h.PointerDown(at);
        h.PointerUp(at);
    }

    [Fact]
    public void TheFirstOpeningWithNothingStoredShowsTheDefaultsThatAreInEffect()
    {
        string data = NewDataFolder();
        try
        {
            using HeadlessHost h = Run(data);
            OpenOptions(h);
            Assert.Equal(0.8f, h.Get<Slider>(VolumeSlider).value);
            Assert.Equal(0f, h.Get<Scrollbar>(DifficultyBar).value);
            Assert.True(h.Get<ToggleSwitch>(MusicSwitch).isOn);
            Assert.Equal("80", Label(h, "Volume"));
            Assert.Equal("NORMAL", Label(h, "Difficulty"));
            Assert.Equal("ON", Label(h, "Music"));
            // What the screen shows is what is playing: the whole output at 80 %, the music not muted.
            Assert.Equal(0.8f, h.Game.Audio.MasterVolume);
            Assert.False(h.With(() => MusicManager.Instance()!.audioSource.mute));
            // Opening the panel must not write the defaults it displays.
            Assert.False(Stored(h).any);
            Assert.Empty(h.Errors);
        }
        finally
        {
            Cleanup(data);
        }
    }

    /// <summary>
    /// Pins both borders: 0.25 still counts as NORMAL and 0.75 is already INSANE, so HARD covers
    /// just the values strictly between them.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "NORMAL")]
    [InlineData(0.2500001f, "HARD")]
    [InlineData(0.5f, "HARD")]
    [InlineData(0.7499999f, "HARD")]
    [InlineData(0.75f, "INSANE")]
    [InlineData(1f, "INSANE")]
    public void TheDifficultyLabelFollowsTheBandsOfTheScrollBar(float value, string label)
    {
        using var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { PersistPreferences = false });
        h.LoadScene(Scene);
        h.Step();
        OpenOptions(h);
        // Sets the value directly, since a pointer press could not hit the borders this exactly.
        // The label is read after a step.
        h.With(() => h.Get<Scrollbar>(DifficultyBar).value = value);
        h.Step();
        Assert.Equal(label, Label(h, "Difficulty"));
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they give true halves: 12.5 goes down to 12 and 37.5
    /// up to 38, the even neighbour in both cases.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12")]
    [InlineData(0.375f, "38")]
    [InlineData(0.8f, "80")]
    [InlineData(1f, "100")]
    public void TheVolumeLabelIsTheSliderInHundredthsWithHalvesToEven(float value, string label)
    {
        using var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { PersistPreferences = false });
        h.LoadScene(Scene);
        h.Step();
        OpenOptions(h);
        h.With(() => h.Get<Slider>(VolumeSlider).value = value);
        h.Step();
        Assert.Equal(label, Label(h, "Volume"));
    }

    [Fact]
    public void DefaultsChangeOnlyTheControlsUntilTheyAreSaved()
    {
        string data = NewDataFolder();
        try
        {
            using HeadlessHost h = Run(data);
            OpenOptions(h);
            h.TapUI(Panel + "Defaults Button");
            h.Step();
            Assert.Equal(0.8f, h.Get<Slider>(VolumeSlider).value);
            Assert.Equal(0f, h.Get<Scrollbar>(DifficultyBar).value);
            Assert.True(h.Get<ToggleSwitch>(MusicSwitch).isOn);
            Assert.Equal(("80", "NORMAL", "ON"), (Label(h, "Volume"), Label(h, "Difficulty"), Label(h, "Music")));

            h.TapUI(Panel + "Back Button");
            Assert.False(h.Find("Canvas/Settings").activeSelf);
            // Defaults followed by Back leaves the store without a single key.
            Assert.False(Stored(h).any);

            // Save is pressed this time, and all three settings are written, including those equal
            // to their default: 0.8, 0 and music as 1.
            OpenOptions(h);
            h.TapUI(Panel + "Save Button");
            Assert.False(h.Find("Canvas/Settings").activeSelf);
            Assert.Equal((0.8f, 0f, 1, true), Stored(h));
            Assert.Empty(h.Errors);
        }
        finally
        {
            Cleanup(data);
        }
    }

    [Fact]
    public void SettingsChosenThroughTheControlsAreSavedAndComeBackInTheNextRun()
    {
        string data = NewDataFolder();
        try
        {
            using (HeadlessHost h = Run(data))
            {
                OpenOptions(h);
                PressAt(h, VolumeSlider, 0.75f);
                PressAt(h, DifficultyBar, 0.9f);
                h.TapUI(MusicSwitch);
                h.Step();
                // The exact result of a press depends on the control's layout, so the values are
                // read from the controls and compared with the store later on.
                float volume = h.Get<Slider>(VolumeSlider).value;
                float difficulty = h.Get<Scrollbar>(DifficultyBar).value;
                Assert.InRange(volume, 0.7f, 0.8f);
                Assert.True(difficulty >= 0.75f);
                Assert.Equal(("INSANE", "OFF"), (Label(h, "Difficulty"), Label(h, "Music")));
                // The expected text comes from the game's own formatting, as the exact volume is
                // not known in advance.
                Assert.Equal(OptionsController.VolumeText(volume), Label(h, "Volume"));
                Assert.False(Stored(h).any);

                h.TapUI(Panel + "Save Button");
                Assert.Equal((volume, difficulty, 0, true), Stored(h));

                // Shown again in the same visit, the screen keeps what it showed.
                OpenOptions(h);
                Assert.Equal(volume, h.Get<Slider>(VolumeSlider).value);
                Assert.Equal(difficulty, h.Get<Scrollbar>(DifficultyBar).value);
                Assert.False(h.Get<ToggleSwitch>(MusicSwitch).isOn);
                Assert.Empty(h.Errors);
            }

            // The first host is disposed before this one opens, so the settings can only have come
            // from the folder.
            using (HeadlessHost next = Run(data))
            {
                OpenOptions(next);
                Assert.InRange(next.Get<Slider>(VolumeSlider).value, 0.7f, 0.8f);
                Assert.True(next.Get<Scrollbar>(DifficultyBar).value >= 0.75f);
                Assert.False(next.Get<ToggleSwitch>(MusicSwitch).isOn);
                Assert.Equal(("INSANE", "OFF"), (Label(next, "Difficulty"), Label(next, "Music")));
            }
        }
        finally
        {
            Cleanup(data);
        }
    }

    [Fact]
    public void LeavingWithoutSavingKeepsTheStoreAndTheNextVisitRestoresIt()
    {
        string data = NewDataFolder();
        try
        {
            using HeadlessHost h = Run(data);
            h.With(() =>
            {
                // The store is filled after the scene has loaded but before the panel is first
                // opened. The labels below show these values, so the controls are not yet fixed
                // when the scene loads.
                PreferencesManager.SetMasterVolume(0.5f);
                PreferencesManager.SetDifficulty(0.5f);
                PreferencesManager.SetMusic(true);
            });
            OpenOptions(h);
            Assert.Equal(("50", "HARD", "ON"), (Label(h, "Volume"), Label(h, "Difficulty"), Label(h, "Music")));

            // Moves two controls away from the stored values, so a write on Back would show up in
            // both volume and music.
            PressAt(h, VolumeSlider, 0.1f);
            h.TapUI(MusicSwitch);
            h.TapUI(Panel + "Back Button");
            Assert.Equal((0.5f, 0.5f, 1, true), Stored(h));

            // Hiding keeps the unsaved controls; only a new visit of the scene refills them from the store.
            OpenOptions(h);
            Assert.False(h.Get<ToggleSwitch>(MusicSwitch).isOn);
            Assert.NotEqual(0.5f, h.Get<Slider>(VolumeSlider).value);

            // Loads the scene again in the same host; the controls are then built anew and take
            // 0.5 and music on from the store.
            h.Game.Scenes.Load(Scene);
            h.Step(2);
            OpenOptions(h);
            Assert.Equal(0.5f, h.Get<Slider>(VolumeSlider).value);
            Assert.True(h.Get<ToggleSwitch>(MusicSwitch).isOn);
        }
        finally
        {
            Cleanup(data);
        }
    }

    [Fact]
    public void TheBackKeyWithTheOptionsOpenClosesThemWithoutSavingAndThenGoesToTheTitle()
    {
        string data = NewDataFolder();
        try
        {
            using HeadlessHost h = Run(data);
            OpenOptions(h);
            h.TapUI(Panel + "Defaults Button");
            h.PressKey(Key.Escape);
            // Time runs on after the first press to prove that it only closed the panel and did
            // not also leave the scene.
            h.RunSeconds(0.2f);
            Assert.Equal(Scene, h.ActiveScene.name);
            Assert.False(Stored(h).any);
            // With the panel closed, the second press does what Escape otherwise does on this
            // screen and goes to the title.
            h.PressKey(Key.Escape);
            h.Step();
            Assert.Equal("01a Start", h.ActiveScene.name);
            Assert.False(Stored(h).any);
        }
        finally
        {
            Cleanup(data);
        }
    }

    [Fact]
    public void MovingTheVolumeSliderLeavesTheMusicAlone()
    {
        using var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { PersistPreferences = false });
        h.LoadScene(Scene);
        h.Step();
        float before = h.With(() => MusicManager.Instance()!.CurrentVolume);
        // Silent music would make the final comparison pass without meaning anything, so it has to
        // be audible first.
        Assert.True(before > 0f);
        OpenOptions(h);
        PressAt(h, VolumeSlider, 0.2f);
        h.Step(3);
        // The slider controls the whole output, so the music's own volume must be exactly what it
        // was before the press.
        Assert.Equal(before, h.With(() => MusicManager.Instance()!.CurrentVolume));
    }
}
