using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Tests.Flow;
using Zephran.Game.Tests.Support;
using Zephran.Game.UI;

namespace Zephran.Game.Tests.UI;

public class BubblePlacementTests
{
    [Theory]
    [InlineData("02 Level_01", 1280, 800, 100, 14.5f)]
    [InlineData("02 Level_01", 1280, 800, 200, 14.5f)]
    [InlineData("02 Level_01", 1920, 1080, 200, 14.5f)]
    [InlineData("02 Level_01", 600, 900, 150, 14.5f)]
    [InlineData("02 Level_02", 1280, 800, 200, 4f)]
    [InlineData("02 Level_02", 1920, 1080, 150, 4f)]
    public void ABubbleInFullViewCoversNoControlNoWavePanelAndNoOtherBubble(string level, int width, int height, int percent, float seconds)
    {
        // At 14 s into level 1 the upgrade lesson used to cover the shield lesson, the speed button under the clock,
        // and the credits lesson the wave panel.
        using var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { ScreenWidth = width, ScreenHeight = height });
        h.With(() => Zephran.Game.Flow.AccessibilitySettings.InterfaceScalePercent = percent);
        h.LoadScene(level);
        h.RunSeconds(0.5f);
        h.PressKey(Key.Enter);
        h.RunSeconds(seconds);
        var shown = new List<(string Name, Rect R)>();
        Assert.Contains(h.FindAll<SpeechBubble>(), b => b.gameObject.activeInHierarchy);
        foreach (SpeechBubble b in h.FindAll<SpeechBubble>())
            if (b.gameObject.activeInHierarchy && b.GetComponent<CanvasGroup>()!.alpha >= 1f)
                shown.Add((b.name, h.With(() => b.GetComponent<RectTransform>()!.ScreenRect)));
        List<(string Name, Rect R)> kept = ShownControls.Of(h);
        foreach (KeepInView k in h.FindAll<KeepInView>())
            kept.Add((k.name, h.With(() => k.GetComponent<RectTransform>()!.ScreenRect)));
        for (int i = 0; i < shown.Count; i++)
        {
            foreach ((string name, Rect r) in kept) Assert.False(Overlap(shown[i].R, r), $"{shown[i].Name} {shown[i].R} covers {name} {r}");
            for (int j = i + 1; j < shown.Count; j++) Assert.False(Overlap(shown[i].R, shown[j].R), $"{shown[i].Name} covers {shown[j].Name}");
            Rect me = shown[i].R;
            Assert.True(me.x >= 0 && me.y >= 0 && me.xMax <= width && me.yMax <= height, $"{shown[i].Name} {me} leaves the window");
        }
    }

    [Theory]
    [InlineData(600, 900, 150)]
    [InlineData(1280, 800, 200)]
    [InlineData(1920, 1080, 200)]
    [InlineData(800, 600, 150)]
    public void NoLessonOfLevelOneTurnsSeeThroughWhereTheWindowHasRoomBelowTheBoard(int width, int height, int percent)
    {
        // In a tall window at 150 % every lesson along the top bar had no free place beside its target and all of
        // them turned see-through over one another; the band below the board stood empty.
        using var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { ScreenWidth = width, ScreenHeight = height });
        h.With(() => Zephran.Game.Flow.AccessibilitySettings.InterfaceScalePercent = percent);
        h.LoadScene("02 Level_01");
        h.RunSeconds(0.5f);
        h.PressKey(Key.Enter);
        h.RunSeconds(14.5f);
        int shown = 0;
        foreach (SpeechBubble b in h.FindAll<SpeechBubble>())
        {
            if (!b.gameObject.activeInHierarchy) continue;
            shown++;
            Assert.True(b.GetComponent<CanvasGroup>()!.alpha >= 1f, $"{b.name} {h.With(() => b.GetComponent<RectTransform>()!.ScreenRect)} is see-through");
        }
        // The hull lesson's two bubbles are up at 14.5 s (the credit lesson waits for them to go).
        Assert.True(shown >= 2, $"only {shown} lessons shown at 14.5 s");
    }

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 1f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 1f;
}
