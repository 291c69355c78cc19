/*
 * Checks that the tip shown for the Details button on the victory screen leaves the title readable
 * and stays inside the window, at several window sizes and interface scales. The pointer is moved
 * onto the button, the tip is given a second to appear, and then the screen rectangles are
 * compared.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Flow;
using Zephran.Game.Tests.Flow;

namespace Zephran.Game.Tests.UI;

public class TooltipPlacementTests
{
    [Theory]
    [InlineData(960, 640, 100)]
    [InlineData(1280, 800, 200)]
    [InlineData(1920, 1080, 200)]
    [InlineData(600, 900, 150)]
    public void TheDetailsTipLeavesVictoryReadable(int width, int height, int percent)
    {
        // The tip used to sit over "VICTORY!" whenever the Details button was pointed at.
        using var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { ScreenWidth = width, ScreenHeight = height });
        h.With(() => AccessibilitySettings.InterfaceScalePercent = percent);
        h.LoadScene("Victory Preview");
        h.RunSeconds(1.5f);
        Zephran.Engine.UI.Text title = Assert.Single(h.FindAll<Zephran.Engine.UI.Text>(), t => t.text == ModalManager.VictoryText && t.gameObject.activeInHierarchy);
        string details = "Level HUD/Dialogs/Win/Dialog";
        // More than one Details button may exist, so only the visible one inside the Win dialog
        // counts; Single fails on none or several.
        RectTransform button = h.FindAll<Zephran.Game.UI.DetailsButton>().Select(d => d.GetComponent<RectTransform>()!).Single(r => r.gameObject.activeInHierarchy && r.transform.IsChildOf(h.Find(details).transform));
        h.MovePointer(h.With(() => button.ScreenRect.center));
        h.RunSeconds(1f);
        GameObject tip = h.Find("Level HUD/Tooltips/Tip");
        Assert.True(tip.activeInHierarchy);
        Rect t = h.With(() => tip.GetComponent<RectTransform>()!.ScreenRect), v = h.With(() => title.GetComponent<RectTransform>()!.ScreenRect);
        // The shared area is the smaller far edge minus the larger near edge on each axis; only
        // more than half a pixel on both counts as covering.
        bool overlap = MathF.Min(t.xMax, v.xMax) - MathF.Max(t.x, v.x) > 0.5f && MathF.Min(t.yMax, v.yMax) - MathF.Max(t.y, v.y) > 0.5f;
        Assert.False(overlap, $"tip {t} covers the title {v}");
        Assert.True(t.x >= 0 && t.y >= 0 && t.xMax <= width && t.yMax <= height, $"tip {t} leaves the window");
    }
}
