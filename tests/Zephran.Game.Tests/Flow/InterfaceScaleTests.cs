using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Economy;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

/// <summary>The interface scale: kept across runs, grows the level's pieces as far as the window allows without any
/// two covering each other, and clicks still land on what is drawn.</summary>
public class InterfaceScaleTests
{
    private const string Hud = "Level HUD/HUD/";
    private const string Window = "Canvas/Accessibility/Panel/Window/";

    /// <summary>
    /// Opens the first level in a window of the given size. Without a data folder the scale is set
    /// before the scene loads, so the first layout already uses it. With a data folder the percent
    /// argument is ignored and the scale comes from the preferences stored there.
    /// </summary>
    private static HeadlessHost Level(int width, int height, int percent, string? data = null)
    {
        var h = new HeadlessHost(SharedContent.Library, new GameHostOptions
        {
            ScreenWidth = width,
            ScreenHeight = height,
            PersistPreferences = data is not null,
            DataPath = data,
        });
        if (data is null) h.With(() => AccessibilitySettings.InterfaceScalePercent = percent);
        h.LoadScene("02 Level_01");
        h.Step(2);
        return h;
    }

    private static Rect ScreenRect(HeadlessHost h, string path) => h.With(() => h.Get<RectTransform>(path).ScreenRect);

    // The pieces pinned to the window's edges and corners; none may cover another or leave the window.
    private static readonly string[] Groups =
    {
        Hud + "Top Bar", Hud + "Upgrades", Hud + "Wave Preview", Hud + "Pickups/Lightning Blast Button",
        Hud + "Pickups/Energy Capsule Button", Hud + "Pickups/Medkit Button", Hud + "Top Bar/Speed Button",
    };

    // The pieces inside the top bar, side by side.
    private static readonly string[] BarPieces =
    {
        "Menu Button", "Pause Button", "Ship Status", "Clock", "Craft Status", "Credit Counter",
    };

    /// <summary>
    /// The hundredth of a pixel absorbs float error for pieces pinned exactly to an edge.
    /// </summary>
    private static void AssertInside(Rect r, int width, int height, string what) =>
        Assert.True(r.x >= -0.01f && r.y >= -0.01f && r.xMax <= width + 0.01f && r.yMax <= height + 0.01f,
            $"{what} at {r} leaves the {width}×{height} window");

    private static void AssertApart(HeadlessHost h, string[] paths, string prefix, string skipPair)
    {
        for (int i = 0; i < paths.Length; i++)
            for (int j = i + 1; j < paths.Length; j++)
            {
                string a = paths[i], b = paths[j];
                // The speed toggle hangs from the top bar, it is part of it.
                if ((a + b).Contains(skipPair, StringComparison.Ordinal) && (a.EndsWith("Top Bar", StringComparison.Ordinal) || b.EndsWith("Top Bar", StringComparison.Ordinal))) continue;
                Rect ra = ScreenRect(h, prefix + a), rb = ScreenRect(h, prefix + b);
                Assert.False(ra.Overlaps(rb), $"{a} {ra} covers {b} {rb}");
            }
    }

    [Theory]
    [InlineData(1920, 1080, 200)]
    [InlineData(1280, 800, 150)]
    [InlineData(960, 640, 200)]
    [InlineData(800, 1000, 200)]
    [InlineData(3840, 1080, 200)]
    public void HudGroupsGrowWithoutCoveringEachOtherOrLeavingTheWindow(int width, int height, int percent)
    {
        float plainBar, plainUpgrades;
        using (HeadlessHost plain = Level(width, height, 100))
        {
            // A piece of the bar, not the bar: in a tall window the bar may stand as two rows.
            plainBar = ScreenRect(plain, Hud + "Top Bar/Clock").height;
            plainUpgrades = ScreenRect(plain, Hud + "Upgrades/Machine Gun").height;
        }
        using HeadlessHost h = Level(width, height, percent);
        foreach (string g in Groups) AssertInside(ScreenRect(h, g), width, height, g);
        AssertApart(h, Groups, "", "Speed Button");
        AssertApart(h, BarPieces, Hud + "Top Bar/", "\0");

        // Grown as far as it fits: never past the choice, and below the plain layout only where even that does not fit.
        float bar = ScreenRect(h, Hud + "Top Bar/Clock").height / plainBar;
        float button = ScreenRect(h, Hud + "Upgrades/Machine Gun").height / plainUpgrades;
        Assert.InRange(bar, 0.9f, percent / 100f + 0.001f);
        Assert.InRange(button, 1f, percent / 100f + 0.001f);
        // The lesson bubbles that point at the top bar and the column grow with what they point at.
        h.Step();
        float Scale(string path) => h.With(() => h.Get<RectTransform>(path).LossyScale);
        Assert.Equal(Scale(Hud + "Top Bar/Ship Status"), Scale("Tutorial/Canvas/Health Bubble"), 3);
        Assert.Equal(Scale(Hud + "Upgrades"), Scale("Tutorial/Canvas/Upgrade Bubble"), 3);
    }

    [Theory]
    [InlineData(1920, 1080, 200, 1.9f)]
    [InlineData(1280, 800, 150, 1.5f)]
    public void DialogsGrowOnTheirOwnAsFarAsTheyFit(int width, int height, int percent, float atLeast)
    {
        float plain;
        using (HeadlessHost p = Level(width, height, 100)) plain = ScreenRect(p, "Level HUD/Dialogs/Paused/Resume Button").width;
        using HeadlessHost h = Level(width, height, percent);
        // The paused panel is measured without being opened. At 1280×800 the full 1.5 must be
        // reached, while at 1920×1080 a choice of 200 % may stop at 1.9.
        Assert.True(ScreenRect(h, "Level HUD/Dialogs/Paused/Resume Button").width >= plain * atLeast);
        foreach (string part in new[] { "Title", "Resume Button", "Menu Button" })
            AssertInside(ScreenRect(h, "Level HUD/Dialogs/Paused/" + part), width, height, part);
        AssertApart(h, new[] { "Title", "Resume Button", "Menu Button" }, "Level HUD/Dialogs/Paused/", "\0");
        // The info window and the tips grow where their code puts them.
        Assert.True(h.With(() => h.Get<RectTransform>("Level Start/Canvas/Info Window").LossyScale) >= atLeast);
        Assert.True(h.With(() => h.Get<RectTransform>("Level HUD/Tooltips/Tip").LossyScale) >= atLeast);
    }

    [Fact]
    public void AClickOnAGrownUpgradeButtonLandsWhereItIsDrawn()
    {
        using HeadlessHost h = Level(1280, 800, 150);
        CreditManager credits = h.With(() => CreditManager.Instance())!;
        // Enough credit for the upgrade; the step that follows gives the level a frame with the
        // new amount before the button is tapped.
        h.With(() => credits.credit = 500);
        h.Step();
        const string gun = Hud + "Upgrades/Machine Gun";
        Rect drawn = ScreenRect(h, gun);
        float ppu = h.With(() => h.Get<RectTransform>(gun).canvas!.ScreenTransform().Scale);
        // Guards the test itself: the button must be over 15 % wider than 136 canvas units. At a
        // canvas scale of 1 that is more than 156.4 pixels. Without real growth the tap below
        // would prove nothing.
        Assert.True(drawn.width > 136f * ppu * 1.15f, $"the button is drawn {drawn.width} wide");
        // Low on the grown button: a point the unscaled button never covered.
        var at = new Vector2(drawn.x + drawn.width * 0.85f, drawn.y + drawn.height * 0.9f);
        h.Tap(at);
        Assert.True(h.Find("Level HUD/Dialogs/Upgrade Confirm/Confirm").activeInHierarchy, "the confirmation did not open");
        // Read after the first tap, which only opens the confirmation, so the drop checked below
        // comes from confirming.
        int before = credits.credit;
        h.Tap(h.ScreenPointOfUI("Level HUD/Dialogs/Upgrade Confirm/Confirm"));
        Assert.Equal("Machine Gun: Level 2", h.Get<Text>("Level HUD/Dialogs/Message").text);
        Assert.True(credits.credit < before);
    }

    [Fact]
    public void TheChosenScaleIsStoredAtOnceComesBackNextRunAndTakesEffectInALevel()
    {
        // A fresh folder name for each run, so no earlier preferences are found and tests running
        // side by side do not share a file.
        string data = Path.Combine(Path.GetTempPath(), "zephran-scale-" + Guid.NewGuid().ToString("N"));
        try
        {
            float plainResume;
            // The folder holds no stored scale yet, so this measures the default layout. The 100
            // passed here has no effect, because a data folder is given.
            using (HeadlessHost plain = Level(1920, 1080, 100, data))
                plainResume = ScreenRect(plain, "Level HUD/Dialogs/Paused/Resume Button").width;

            using (HeadlessHost h = Menu(data))
            {
                h.TapUI("Canvas/Accessibility/Open Button");
                Rect slider = ScreenRect(h, Window + "Scale Row/Scale Slider");
                // The slider runs from 100 to 200, so its middle is 150.
                h.Tap(new Vector2(slider.x + slider.width * 0.5f, slider.center.Y));
                Assert.Equal(150, h.Game.Preferences.GetInt(AccessibilitySettings.INTERFACE_SCALE_KEY));
                Assert.StartsWith("150 %", h.Get<Text>(Window + "Scale Row/Value").text, StringComparison.Ordinal);
                // Checked while the host is still open, so the file cannot come from a save on
                // shutdown.
                Assert.True(File.Exists(Path.Combine(data, "preferences.json")), "stored without a save button");

                // Too much for this window: the panel says so. (The panel has grown, so the slider has moved.)
                slider = ScreenRect(h, Window + "Scale Row/Scale Slider");
                // One pixel inside the right end, so the tap still hits the slider and gives the
                // highest value.
                h.Tap(new Vector2(slider.xMax - 1f, slider.center.Y));
                h.Step();
                Assert.Equal("200 % (limited by window size)", h.Get<Text>(Window + "Scale Row/Value").text);
                slider = ScreenRect(h, Window + "Scale Row/Scale Slider");
                // Puts the choice back to 150, which is the value the next two hosts expect to
                // find stored.
                h.Tap(new Vector2(slider.x + slider.width * 0.5f, slider.center.Y));
            }

            using (HeadlessHost next = Menu(data))
            {
                next.TapUI("Canvas/Accessibility/Open Button");
                Assert.Equal(150f, next.Get<Slider>(Window + "Scale Row/Scale Slider").value);
            }

            // The 0 is ignored because a data folder is given; the level has to take its 150 %
            // from the stored preferences.
            using (HeadlessHost level = Level(1920, 1080, 0, data))
            {
                Assert.Equal(plainResume * 1.5f, ScreenRect(level, "Level HUD/Dialogs/Paused/Resume Button").width, 0.5f);
                // Changed during a level: the next frame lays it out again.
                level.With(() => AccessibilitySettings.InterfaceScalePercent = 100);
                level.Step();
                Assert.Equal(plainResume, ScreenRect(level, "Level HUD/Dialogs/Paused/Resume Button").width, 0.5f);
            }
        }
        finally
        {
            // The hosts are disposed by their using blocks inside the try, so none is still open
            // when the folder is deleted, even after a failed check.
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData(140, 140)]
    [InlineData(144, 140)]
    [InlineData(50, 100)]
    [InlineData(900, 200)]
    [InlineData(-7, 100)]
    public void AStoredScaleIsBroughtIntoRange(int stored, int read)
    {
        using var h = new HeadlessHost(SharedContent.Library);
        // Writes the raw preference and so bypasses the property's setter, which means the
        // correction has to happen on reading. 144 comes back as 140, 50 and -7 as 100, and 900 as
        // 200.
        h.With(() => PlayerPrefs.SetInt(AccessibilitySettings.INTERFACE_SCALE_KEY, stored));
        Assert.Equal(read, h.With(() => AccessibilitySettings.InterfaceScalePercent));
    }

    /// <summary>
    /// Opens the level-select screen, which holds the accessibility panel, with preferences kept in
    /// the given folder. A second host on the same folder stands for the next run of the game.
    /// </summary>
    private static HeadlessHost Menu(string data)
    {
        var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { PersistPreferences = true, DataPath = data });
        h.LoadScene("01b Level_Select");
        h.Step();
        return h;
    }
}
