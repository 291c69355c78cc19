using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Flow;
using Zephran.Game.Tests.Flow;

namespace Zephran.Game.Tests.UI;

/// <summary>Level select with every level open, page by page, at window sizes and interface scales: the tiles and
/// the chapter arrows grow with the scale as far as the window lets them, and every tile, arrow and button of the
/// screen stays inside the window and clear of the others.</summary>
public class LevelSelectLayoutTests
{
    [Theory]
    // Width, height, chosen scale, the least the tiles may stand at.
    [InlineData(960, 640, 100, 1.0f)]
    [InlineData(800, 600, 150, 1.19f)]
    [InlineData(800, 600, 200, 1.19f)]
    [InlineData(1280, 800, 150, 1.1f)]
    [InlineData(1920, 1080, 200, 1.1f)]
    [InlineData(3840, 2160, 100, 1.0f)]
    [InlineData(3840, 2160, 200, 1.1f)]
    // A tall window stands the tiles in fewer columns rather than shrinking them (the arrows used to hold it near 1.05).
    [InlineData(600, 900, 150, 1.5f)]
    [InlineData(600, 900, 200, 1.65f)]
    public void EveryPagesTilesAndArrowsGrowWithTheScaleAndStayInsideTheWindowApart(int width, int height, int percent, float least)
    {
        string data = Path.Combine(Path.GetTempPath(), "zephran-lsl-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(data);
            var stars = new int[36];
            Array.Fill(stars, 3, 0, 20);
            File.WriteAllBytes(Path.Combine(data, GameControl.FileName), PlayerDataFile.Write(new PlayerData { levelReached = 20, numberStarsPerLevel = stars }));
            using var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { ScreenWidth = width, ScreenHeight = height, PersistPreferences = false, DataPath = data });
            h.With(() => AccessibilitySettings.InterfaceScalePercent = percent);
            h.LoadScene(LevelManager.LevelSelectScene);
            h.Step(2);
            LevelSelectPages pages = h.Get<LevelSelectPages>("Canvas/Chapters");
            LevelSelector selector = h.Get<LevelSelector>("Level Selector");
            Assert.True(pages.tileScale >= least - 0.001f && pages.tileScale <= percent / 100f + 0.001f,
                $"the tiles stand at {pages.tileScale:0.00} with {percent} % chosen");

            for (int page = 0; page < selector.chapters.Length; page++)
            {
                var rects = new List<(string Name, Rect R)>();
                foreach (Selectable s in h.FindAll<Selectable>())
                {
                    bool live = h.With(() => s.gameObject.activeInHierarchy && s.IsInteractable() && h.Game.UI.IsReachable(s.gameObject));
                    RectTransform? rt = s.GetComponent<RectTransform>();
                    Rect r = rt is null ? default : h.With(() => rt.ScreenRect);
                    // Pages waiting at the sides are out of the window by design.
                    if (live && rt is not null && r.xMax > 0 && r.x < width) rects.Add((s.name, r));
                }
                int tiles = rects.Count(r => r.Name.EndsWith(" Button", StringComparison.Ordinal) && r.Name.StartsWith("Level ", StringComparison.Ordinal));
                Assert.Equal(Campaign.Shipped.Chapters[page].Levels.Count, tiles);
                foreach ((string name, Rect r) in rects)
                    Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"page {page + 1}: {name} at {r} leaves the window");
                for (int i = 0; i < rects.Count; i++)
                    for (int j = i + 1; j < rects.Count; j++)
                    {
                        Rect a = rects[i].R, b = rects[j].R;
                        Assert.False(a.Overlaps(b),
                            $"page {page + 1}: {rects[i].Name} {a} covers {rects[j].Name} {b}");
                    }
                h.With(() => selector.NextChapter());
                h.RunSeconds(0.6f);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
