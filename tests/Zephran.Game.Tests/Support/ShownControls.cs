using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.UI;

namespace Zephran.Game.Tests.Support;

/// <summary>
/// The controls a player sees on the screen and can point at now: active, inside the top dialog (or no dialog is
/// open), and not faded out by a group above them. A greyed-out control counts too: it is drawn, it takes room, and
/// some answer a press (Play with no level chosen says to choose one, a locked level says how to open it). Leaving
/// them out once hid a Back button grown over the greyed Play button of level select. Level select's chapter pages
/// waiting beside the window are out of it by design and are not on the screen.
/// </summary>
public static class ShownControls
{
    public static List<(string Name, Rect R)> Of(HeadlessHost h)
    {
        var rects = new List<(string Name, Rect R)>();
        foreach (Selectable s in h.FindAll<Selectable>())
        {
            RectTransform? rt = s.GetComponent<RectTransform>();
            if (rt is null || !h.With(() => s.gameObject.activeInHierarchy && h.Game.UI.IsReachable(s.gameObject) && !FadedOut(s.transform) && !Parked(s.transform, h))) continue;
            rects.Add((s.name, h.With(() => rt.ScreenRect)));
        }
        return rects;
    }

    /// <summary>Every control inside the window and none over another; <paramref name="where"/> leads each message.</summary>
    public static void AssertApartAndInside(List<(string Name, Rect R)> rects, int width, int height, string where = "")
    {
        foreach ((string name, Rect r) in rects)
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f,
                $"{where}{name} at {r} leaves the {width}×{height} window");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                Rect a = rects[i].R, b = rects[j].R;
                Assert.False(a.Overlaps(b), $"{where}{rects[i].Name} {a} covers {rects[j].Name} {b}");
            }
    }

    private static bool Parked(Transform t, HeadlessHost h)
    {
        for (Transform? p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<ChapterSlide>() is not null && p.gameObject.GetComponent<RectTransform>() is RectTransform page)
            {
                Rect r = page.ScreenRect;
                return r.xMax <= 0f || r.x >= h.Game.Screen.width;
            }
        return false;
    }

    private static bool FadedOut(Transform t)
    {
        for (Transform? p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<CanvasGroup>() is CanvasGroup g && g.enabled && g.alpha <= 0.003f) return true;
        return false;
    }
}
