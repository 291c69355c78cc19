using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Flow;
using Zephran.Game.Tests.Flow;
using Zephran.Game.Tests.Support;
using Zephran.Game.UI;

namespace Zephran.Game.Tests.UI;

/// <summary>Every menu screen and its dialogs laid out at a grid of window sizes and interface scales: the controls a
/// player can press now never cover one another and never leave the window, every text shown fits its box, the
/// message line leaves the wave panel in view, the wave panel stands at its full size (folded where it must be), and
/// the victory and defeat dialogs' Details tip covers neither a control nor the dialog's title.</summary>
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
            ("02 Level_02", "P"), ("02 Level_01", "hold"), ("Victory Preview", "wait"), ("02 Level_01", "defeat"),
            ("Level Editor", ""), ("Level Editor", "spawner"),
        };
        (int W, int H)[] sizes = { (800, 600), (1280, 800), (1920, 1080), (3840, 2160), (1280, 1024), (600, 900) };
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
        if (scene == Zephran.Game.Editor.OpenLevelEditor.EditorScene) Zephran.Game.Editor.LevelEditor.ForgetKeptLevel();
        using var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { ScreenWidth = width, ScreenHeight = height, PersistPreferences = false });
        h.With(() => AccessibilitySettings.InterfaceScalePercent = percent);
        h.LoadScene(scene);
        h.Step(2);
        // A path is a button to press first; a key name, keys to press (the level-start panel's Enter, then
        // Escape for the in-level menu).
        if (open == "wait") h.RunSeconds(1.5f);
        else if (open == "spawner")
        {
            // The editor's Spawner tool (after Paint, Move, Ship and Craft) used by keyboard: a spawner placed and
            // chosen, so its waves are listed.
            for (int i = 0; i < 4; i++)
            {
                h.PressKey(Key.Tab);
                h.Step();
            }
            h.PressKey(Key.Right);
            h.PressKey(Key.Down);
            h.PressKey(Key.Space);
            h.PressKey(Key.W);
            h.Step(2);
            Assert.True(h.Find("Canvas/Level Editor/Side Panel/Wave 2/Gap").activeInHierarchy, "the spawner's waves are not listed");
        }
        else if (open == "defeat")
        {
            h.RunSeconds(0.5f);
            h.PressKey(Key.Enter);
            h.RunSeconds(0.5f);
            h.With(() => ModalManager.Instance()!.RestartQuit());
            h.RunSeconds(1.5f);
        }
        else if (open is "Enter" or "Escape" or "P" or "hold")
        {
            h.RunSeconds(0.5f);
            h.PressKey(Key.Enter);
            h.RunSeconds(0.5f);
            if (open is "Escape" or "P")
            {
                h.PressKey(open == "P" ? Key.P : Key.Escape);
                h.RunSeconds(0.5f);
            }
            else if (open == "hold")
            {
                // The first upgrade button held until its info window is up, and held on while it is looked at.
                Vector2 at = h.ScreenPointOfUI("Level HUD/HUD/Upgrades/Lightning Bolt");
                h.PointerDown(at);
                h.PointerHeld(at, 80);
            }
        }
        else if (open.Length > 0)
        {
            h.TapUI(open);
            h.Step(3);
        }
        // A dialog's Details button explains itself in a tip when pointed at: it opens before the texts are checked.
        DetailsButton? details = h.FindAll<DetailsButton>().SingleOrDefault(d => h.With(() => d.gameObject.activeInHierarchy && h.Game.UI.IsReachable(d.gameObject)));
        if (details != null)
        {
            h.MovePointer(h.With(() => details.GetComponent<RectTransform>()!.ScreenRect.center));
            h.RunSeconds(1f);
        }
        List<(string Name, Rect R)> rects = ShownControls.Of(h);
        Assert.NotEmpty(rects);
        ShownControls.AssertApartAndInside(rects, width, height);
        foreach (Text t in h.FindAll<Text>())
        {
            (bool shown, Rect box, float pixels) = h.With(() => (Shown(t), t.GetComponent<RectTransform>()!.GetScreenRect(out float k), k));
            if (!shown || box.xMax <= 0 || box.yMax <= 0 || box.x >= width || box.y >= height) continue;
            string? spill = TextFit.Spill(t.text, t.fontSize * pixels, t.bold, box.width, box.height);
            Assert.True(spill is null, $"'{t.name}' (\"{t.text}\") runs out of its {box.width:0}×{box.height:0} box: {spill}");
        }
        if (details != null)
        {
            GameObject tip = h.Find("Level HUD/Tooltips/Tip");
            Assert.True(tip.activeInHierarchy, "the Details tip did not open");
            Rect t = h.With(() => tip.GetComponent<RectTransform>()!.ScreenRect);
            Assert.True(t.x >= -0.5f && t.y >= -0.5f && t.xMax <= width + 0.5f && t.yMax <= height + 0.5f, $"the tip {t} leaves the window");
            foreach ((string name, Rect r) in rects)
                Assert.False(t.Overlaps(r), $"the tip {t} covers {name} {r}");
            foreach (Text title in h.FindAll<Text>())
                if (title.text is ModalManager.VictoryText or ModalManager.DefeatText && h.With(() => title.gameObject.activeInHierarchy))
                    Assert.False(t.Overlaps(h.With(() => title.GetComponent<RectTransform>()!.ScreenRect)), $"the tip {t} covers \"{title.text}\"");
        }
        if (open == "hold")
        {
            Rect info = h.With(() => h.Get<RectTransform>("Level Start/Canvas/Info Window").ScreenRect);
            Assert.True(h.Get<Image>("Level Start/Canvas/Info Window").color.a > 0.99f, "the info window did not open");
            Assert.True(info.x >= -0.5f && info.y >= -0.5f && info.xMax <= width + 0.5f && info.yMax <= height + 0.5f, $"the info window {info} leaves the window");
            // A landscape window at 200 % has no place for it beside the two columns of upgrades that covers no
            // control; there it covers the least it can.
            if (!(percent == 200 && width > height))
                foreach ((string name, Rect r) in rects)
                    Assert.False(info.Overlaps(r), $"the info window {info} covers {name} {r}");
        }
        // A label over a thing on the board gives way to the controls over the board.
        foreach (WorldLabel label in h.FindAll<WorldLabel>())
        {
            (bool shown, Rect l) = h.With(() => (label.gameObject.activeInHierarchy && label.GetComponent<CanvasGroup>() is not { alpha: <= 0.003f },
                label.GetComponent<RectTransform>()!.ScreenRect));
            if (!shown) continue;
            foreach ((string name, Rect r) in rects)
                Assert.False(l.Overlaps(r), $"the label '{label.name}' {l} stands over {name} {r}");
        }
        GameObject? message = null, waves = h.World.FindByName("Wave Preview");
        foreach (Text t in h.FindAll<Text>())
            if (t.name == "Message" && t.transform.parent?.name == "Dialogs") message = t.gameObject;
        if (message != null && waves != null && h.With(() => message.activeInHierarchy))
        {
            // Its whole box: any line may be shown in it.
            Rect m = h.With(() => message.GetComponent<RectTransform>()!.ScreenRect), w = h.With(() => waves.GetComponent<RectTransform>()!.ScreenRect);
            Assert.False(m.Overlaps(w), $"the message line {m} covers the wave panel {w}");
        }
        if (scene.StartsWith("02 ", StringComparison.Ordinal) && open is "" or "Enter" or "hold") AssertBoardInView(h);
        // Where the window has no room for the wave panel at its scale, it folds rather than shrink.
        if (waves != null && h.With(() => waves.activeInHierarchy))
        {
            float scale = h.With(() => waves.GetComponent<RectTransform>()!.scale);
            Assert.True(scale >= MathF.Min(percent / 100f, 1.5f) - 0.001f, $"the wave panel shrank to {scale:0.00}");
        }
    }

    [Theory]
    [InlineData(800, 600, 200, true)]
    [InlineData(1280, 1024, 200, true)]
    [InlineData(800, 600, 150, true)]
    [InlineData(1280, 800, 200, true)]
    [InlineData(1920, 1080, 200, false)]
    [InlineData(600, 900, 200, false)]
    [InlineData(600, 900, 100, false)]
    public void TheWavePanelFoldsWhereTheUpgradeColumnOrTheBoardLeavesItNoRoom(int width, int height, int percent, bool folded)
    {
        // In a 4:3 or 5:4 window at 200 % the upgrade column stands as two and leaves the panel less than its width;
        // it used to be squeezed into what was left. In a low window at a large scale its full width would reach over
        // the cells round the Ship.
        using var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { ScreenWidth = width, ScreenHeight = height });
        h.With(() => AccessibilitySettings.InterfaceScalePercent = percent);
        h.LoadScene("02 Level_02");
        h.RunSeconds(1f);
        const string Panel = "Level HUD/HUD/Wave Preview";
        Zephran.Game.Combatants.WavePreview waves = h.Get<Zephran.Game.Combatants.WavePreview>(Panel);
        Assert.Equal(folded, waves.folded);
        Rect w = h.With(() => waves.GetComponent<RectTransform>()!.ScreenRect);
        Rect u = h.With(() => h.Get<RectTransform>("Level HUD/HUD/Upgrades").ScreenRect);
        Assert.False(w.Overlaps(u), $"the wave panel {w} covers the upgrade column {u}");
        // Every spawner of the level still has its row, which says where from, how many and when.
        string first = h.Get<Text>(Panel + "/Panel/Row 0/Text").text;
        Assert.Matches(folded ? @"^[NSEW]{1,2} +×\d+ +in \d+ s$" : @"^[NSEW]{1,2} +\S.* ×\d+ +in \d+ s$", first);
        Assert.True(h.With(() => h.Find(Panel + "/Panel/Row 3").activeInHierarchy));
    }

    [Theory]
    [InlineData("01a Start", "Canvas/Play Button", 1280, 800, 200, 1.2f)]
    // Level select shares the height with tiles that grow too, so its buttons stop sooner.
    [InlineData("01b Level_Select", "Canvas/Back Button", 1280, 800, 200, 1.3f)]
    [InlineData("03 Credits", "Canvas/Back Button", 600, 900, 150, 1.2f)]
    [InlineData("03 Credits", "Canvas/Panel/Thanks", 600, 900, 150, 1.2f)]
    public void MenuScreensGrowWithTheInterfaceScaleAsFarAsTheWindowAllows(string scene, string piece, int width, int height, int percent, float atLeast)
    {
        // The credits once stood at 100 % whatever the player chose.
        float Width(int scale)
        {
            using var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { ScreenWidth = width, ScreenHeight = height });
            h.With(() => AccessibilitySettings.InterfaceScalePercent = scale);
            h.LoadScene(scene);
            h.Step(3);
            return h.With(() => h.Get<RectTransform>(piece).ScreenRect.width);
        }
        float plain = Width(100), grown = Width(percent);
        Assert.True(grown >= plain * atLeast, $"{piece} is {grown:0} px wide at {percent} %, {plain:0} px at 100 %");
    }

    /// <summary>The shipped column, and the same with a track added in content (the walk-through's seventh): it
    /// keeps its scale by standing as two where one would not fit, as far as the middle of the board lets it grow
    /// (<paramref name="atLeast"/> where that stops it first, else nine tenths of the chosen scale), and its controls
    /// stay apart and inside the window.</summary>
    [Theory]
    [InlineData(1280, 800, 100, 1)]
    [InlineData(600, 900, 150, 1)]
    [InlineData(1280, 800, 150, 2)]
    [InlineData(1920, 1080, 200, 2, 1.5f)]
    [InlineData(800, 600, 200, 1, 1.3f)]
    [InlineData(1280, 800, 100, 1, 0f, true)]
    [InlineData(1920, 1080, 150, 2, 0f, true)]
    [InlineData(1920, 1080, 200, 2, 1.5f, true)]
    [InlineData(800, 600, 200, 1, 1.2f, true)]
    [InlineData(3840, 2160, 200, 2, 1.5f, true)]
    public void TheUpgradeColumnStandsAsTwoWhenTheWindowIsTooLowForItsScale(int width, int height, int percent, int columns, float atLeast = 0f, bool seventhTrack = false)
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
        Assert.True(scale >= (atLeast > 0f ? atLeast : percent / 100f * 0.9f), $"the column is at {scale:0.00} of the chosen {percent} %");
        var rects = new List<(string Name, Rect R)>();
        foreach (Selectable s in h.FindAll<Selectable>())
            if (s.transform.parent == wrap.transform) rects.Add((s.name, h.With(() => s.GetComponent<RectTransform>()!.ScreenRect)));
        Assert.Equal(seventhTrack ? 8 : 7, rects.Count);
        ShownControls.AssertApartAndInside(rects, width, height);
    }

    // The HUD's groups and controls leave the Ship, and the cells round it the level's HUD keeps clear of, in view.
    private static void AssertBoardInView(HeadlessHost h)
    {
        float cells = h.FindAll<InterfaceScaler>().Single(s => s.keepClearOfShip > 0f).keepClearOfShip;
        Transform ship = h.World.FindByName("Ship")!.transform;
        var hud = new List<(string Name, Rect R)>();
        foreach (string group in new[] { "Top Bar", "Upgrades", "Wave Preview" })
            if (h.Find("Level HUD/HUD/" + group) is { activeInHierarchy: true } g) hud.Add((group, h.With(() => g.GetComponent<RectTransform>()!.ScreenRect)));
        Transform root = h.Find("Level HUD/HUD").transform;
        foreach (Selectable s in h.FindAll<Selectable>())
            if (h.With(() => s.gameObject.activeInHierarchy && s.transform.IsChildOf(root))) hud.Add((s.name, h.With(() => s.GetComponent<RectTransform>()!.ScreenRect)));
        foreach ((string what, float reach) in new[] { ("the Ship", PlayArea.ShipCells), ("the cells round the Ship", PlayArea.ShipCells + cells) })
        {
            (bool seen, Rect area) = h.With(() => (PlayArea.TryScreenRect(ship, reach, out Rect r), r));
            Assert.True(seen, $"{what} is not in view");
            foreach ((string name, Rect r) in hud)
                Assert.False(r.Overlaps(area), $"{name} {r} covers {what} {area}");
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
