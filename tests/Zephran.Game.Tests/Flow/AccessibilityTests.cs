/*
 * Plays four separate runs of the game over one data folder, so that what one run stores is what
 * the next one reads. The first run records the default hull colour, the second flips both
 * switches, the third checks that they come back on, and the fourth checks their effect in a
 * level. The order matters: the default must be read before anything is stored.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

/// <summary>The accessibility switches of the level-select screen: stored at once, back in the next run, in effect in
/// the levels.</summary>
public class AccessibilityTests
{
    private const string Window = "Canvas/Accessibility/Panel/Window/";

    /// <summary>
    /// Starts a run as the player would: a new host with persistence on, reading and writing under
    /// the given folder. Two calls with the same folder therefore share preferences, and the caller
    /// must dispose the host.
    /// </summary>
    private static HeadlessHost Run(string data, string scene)
    {
        var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { PersistPreferences = true, DataPath = data });
        h.LoadScene(scene);
        h.Step();
        return h;
    }

    [Fact]
    public void SwitchesAreStoredAtOnceComeBackNextRunAndTakeEffectInALevel()
    {
        // The fresh GUID gives each execution its own folder, so no earlier preferences can colour
        // the default that is read first.
        string data = Path.Combine(Path.GetTempPath(), "zephran-access-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the block because the comparison comes two runs later, after this
            // host is gone.
            Color defaultHull;
            using (HeadlessHost plain = Run(data, "02 Level_01"))
            {
                defaultHull = plain.Get<ProgressBar>("Level HUD/HUD/Top Bar/Ship Status/Health").fillColor;
                Assert.False(plain.Game.Display.reduceFlashing);
            }

            using (HeadlessHost h = Run(data, "01b Level_Select"))
            {
                h.TapUI("Canvas/Accessibility/Open Button");
                h.TapUI(Window + "Palette Row/Palette Switch");
                h.TapUI(Window + "Flashing Row/Flashing Switch");
                Assert.Equal(("ON", "ON"), (h.Get<Text>(Window + "Palette Row/Value").text, h.Get<Text>(Window + "Flashing Row/Value").text));
                Assert.True(h.Game.Display.reduceFlashing);
                Assert.Equal(1, h.Game.Preferences.GetInt(AccessibilitySettings.COLOUR_BLIND_PALETTE_KEY));
                // Checked while the host is still open, so a file written only on disposal would
                // not pass.
                Assert.True(File.Exists(Path.Combine(data, "preferences.json")), "stored without a save button");
            }

            using (HeadlessHost next = Run(data, "01b Level_Select"))
            {
                next.TapUI("Canvas/Accessibility/Open Button");
                Assert.True(next.Get<ToggleSwitch>(Window + "Palette Row/Palette Switch").isOn);
                Assert.True(next.Get<ToggleSwitch>(Window + "Flashing Row/Flashing Switch").isOn);
            }

            using (HeadlessHost level = Run(data, "02 Level_01"))
            {
                Color hull = level.Get<ProgressBar>("Level HUD/HUD/Top Bar/Ship Status/Health").fillColor;
                Assert.NotEqual(defaultHull, hull);
                Assert.Equal(new Zephran.Game.UI.AccessiblePalette().healthColor, hull);
                Assert.True(level.Game.Display.reduceFlashing);
                foreach (LightningBoltEffect bolt in level.With(() => Component.FindObjectsByType<LightningBoltEffect>()))
                    Assert.Equal(Color.white, bolt.boltTint);
            }
        }
        finally
        {
            // The folder may not exist if a run failed before writing anything, and deleting a
            // missing folder would throw and mask that failure.
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
