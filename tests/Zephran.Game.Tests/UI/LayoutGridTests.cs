using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Flow;
using Zephran.Game.Tests.Flow;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.UI;

/// <summary>Every menu screen and its dialogs laid out at a grid of window sizes and interface scales: the controls a
/// player can press now never cover one another and never leave the window, every text shown fits its box, and the
/// message line leaves the wave panel in view.</summary>
public class LayoutGridTests
{
    public static readonly TheoryData<string, string, int, int, int> Grid = Build();

    private static TheoryData<string, string, int, int, int> Build()
    {
        var d = new TheoryData<string, string, int, int, int>();
        (string Scene, string Open)[] screens =
        {
            ("01a Start", ""), ("01b Level_Select", ""), ("01b Level_Select", "Canvas/Options Button"),
            ("01b Level_Select", "Canvas/Accessibility/Open Button"), ("03 Credits", ""),
            ("02 Level_01", ""), ("02 Level_01", "Enter"), ("02 Level_02", "Enter"), ("02 Level_02", "Escape"),
            ("Victory Preview", "wait"),
        };
        (int W, int H)[] sizes = { (800, 600), (1280, 800), (1920, 1080), (3840, 2160), (600, 900) };
        int[] scales = { 100, 150, 200 };
        foreach ((string scene, string open) in screens)
            foreach ((int w, int h) in sizes)
                foreach (int s in scales)
                    d.Add(scene, open, w, h, s);
        return d;
    }

    [Theory]
    [MemberData(nameof(Grid))]
    public void TheControlsOfEveryScreenStayApartAndInsideTheWindow(string scene, string open, int width, int height, int percent)
    {
        using var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { ScreenWidth = width, ScreenHeight = height });
        h.With(() => AccessibilitySettings.InterfaceScalePercent = percent);
        h.LoadScene(scene);
        h.Step(2);
        // A path is a button to press first; a key name, keys to press (the level-start panel's Enter, then
        // Escape for the in-level menu).
        if (open == "wait") h.RunSeconds(1.5f);
        else if (open is "Enter" or "Escape")
        {
            h.RunSeconds(0.5f);
            h.PressKey(Key.Enter);
            h.RunSeconds(0.5f);
            if (open == "Escape")
            {
                h.PressKey(Key.Escape);
                h.RunSeconds(0.5f);
            }
        }
        else if (open.Length > 0)
        {
            h.TapUI(open);
            h.Step(3);
        }
        var rects = new List<(string Name, Rect R)>();
        foreach (Selectable s in h.FindAll<Selectable>())
        {
            bool live = h.With(() => s.gameObject.activeInHierarchy && s.IsInteractable() && h.Game.UI.IsReachable(s.gameObject));
            RectTransform? rt = s.GetComponent<RectTransform>();
            if (!live || rt is null) continue;
            rects.Add((s.name, h.With(() => rt.ScreenRect)));
        }
        Assert.NotEmpty(rects);
        AssertApartAndInside(rects, width, height);
        foreach (Text t in h.FindAll<Text>())
        {
            (bool shown, Rect box, float pixels) = h.With(() => (Shown(t), t.GetComponent<RectTransform>()!.GetScreenRect(out float k), k));
            if (!shown || box.xMax <= 0 || box.yMax <= 0 || box.x >= width || box.y >= height) continue;
            string? spill = TextFit.Spill(t.text, t.fontSize * pixels, t.bold, box.width, box.height);
            Assert.True(spill is null, $"'{t.name}' (\"{t.text}\") runs out of its {box.width:0}×{box.height:0} box: {spill}");
        }
        GameObject? message = null, waves = h.World.FindByName("Wave Preview");
        foreach (Text t in h.FindAll<Text>())
            if (t.name == "Message" && t.transform.parent?.name == "Dialogs") message = t.gameObject;
        if (message != null && waves != null && h.With(() => message.activeInHierarchy))
        {
            // Its whole box: any line may be shown in it.
            Rect m = h.With(() => message.GetComponent<RectTransform>()!.ScreenRect), w = h.With(() => waves.GetComponent<RectTransform>()!.ScreenRect);
            Assert.False(MathF.Min(m.xMax, w.xMax) - MathF.Max(m.x, w.x) > 0.5f && MathF.Min(m.yMax, w.yMax) - MathF.Max(m.y, w.y) > 0.5f,
                $"the message line {m} covers the wave panel {w}");
        }
    }

    /// <summary>The shipped column, and the same with a track added in content (the walk-through's seventh): it
    /// keeps its scale by standing as two where one would not fit, and its controls stay apart and inside the
    /// window.</summary>
    [Theory]
    [InlineData(1280, 800, 100, 1)]
    [InlineData(600, 900, 150, 1)]
    [InlineData(1280, 800, 150, 2)]
    [InlineData(1920, 1080, 200, 2)]
    [InlineData(800, 600, 200, 2)]
    [InlineData(1280, 800, 100, 1, true)]
    [InlineData(1920, 1080, 150, 2, true)]
    [InlineData(1920, 1080, 200, 2, true)]
    [InlineData(800, 600, 200, 2, true)]
    [InlineData(3840, 2160, 200, 2, true)]
    public void TheUpgradeColumnStandsAsTwoWhenTheWindowIsTooLowForItsScale(int width, int height, int percent, int columns, bool seventhTrack = false)
    {
        // One column of seven buttons at 200 % is taller than any landscape window's canvas, and used to shrink to
        // little more than 120 %.
        var options = new GameHostOptions { ScreenWidth = width, ScreenHeight = height };
        using var h = new HeadlessHost(seventhTrack ? GameContent.Open(SeventhTrackContent.Root) : SharedContent.Library, options);
        h.With(() => AccessibilitySettings.InterfaceScalePercent = percent);
        h.LoadScene("02 Level_01");
        h.Step(3);
        Zephran.Game.UI.ColumnWrap wrap = h.Get<Zephran.Game.UI.ColumnWrap>("Level HUD/HUD/Upgrades");
        Assert.Equal(columns, wrap.columns);
        float scale = h.With(() => wrap.GetComponent<RectTransform>()!.scale);
        Assert.True(scale >= percent / 100f * 0.9f, $"the column is at {scale:0.00} of the chosen {percent} %");
        var rects = new List<(string Name, Rect R)>();
        foreach (Selectable s in h.FindAll<Selectable>())
            if (s.transform.parent == wrap.transform) rects.Add((s.name, h.With(() => s.GetComponent<RectTransform>()!.ScreenRect)));
        Assert.Equal(seventhTrack ? 8 : 7, rects.Count);
        AssertApartAndInside(rects, width, height);
    }

    private static void AssertApartAndInside(List<(string Name, Rect R)> rects, int width, int height)
    {
        foreach ((string name, Rect r) in rects)
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f,
                $"{name} at {r} leaves the {width}×{height} window");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                Rect a = rects[i].R, b = rects[j].R;
                bool overlap = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 0.5f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 0.5f;
                Assert.False(overlap, $"{rects[i].Name} {a} covers {rects[j].Name} {b}");
            }
    }

    [Theory]
    [InlineData(600, 900, 150, true)]
    [InlineData(800, 1000, 200, true)]
    [InlineData(1280, 800, 200, false)]
    [InlineData(600, 900, 100, false)]
    public void TheTopBarStandsAsTwoRowsInATallWindowRatherThanShrink(int width, int height, int percent, bool twoRows)
    {
        // In a portrait window at 150 % the bar's pieces shrank to fit its width, their words a few pixels high.
        using var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { ScreenWidth = width, ScreenHeight = height });
        h.With(() => AccessibilitySettings.InterfaceScalePercent = percent);
        h.LoadScene("02 Level_01");
        h.Step(3);
        const string Bar = "Level HUD/HUD/Top Bar/";
        Rect clock = h.With(() => h.Get<RectTransform>(Bar + "Clock").ScreenRect);
        Rect credits = h.With(() => h.Get<RectTransform>(Bar + "Credit Counter").ScreenRect);
        Rect ship = h.With(() => h.Get<RectTransform>(Bar + "Ship Status").ScreenRect);
        Assert.Equal(twoRows, credits.center.Y > ship.yMax);
        Assert.Equal(twoRows, clock.center.Y > ship.yMax);
        float scale = h.With(() => h.Get<RectTransform>(Bar + "Clock").scale);
        if (twoRows) Assert.True(scale >= percent / 100f * 0.9f, $"the bar's pieces are at {scale:0.00} of the chosen {percent} %");
    }

    // Drawn at all: active, not faded out by a group above it, and with some colour.
    private static bool Shown(Text t)
    {
        if (!t.gameObject.activeInHierarchy || !t.enabled || string.IsNullOrWhiteSpace(t.text) || t.color.a <= 0.003f) return false;
        for (Transform? p = t.transform; p != null; p = p.parent)
            if (p.gameObject.GetComponent<CanvasGroup>() is CanvasGroup g && g.enabled && g.alpha <= 0.003f) return false;
        return true;
    }
}
