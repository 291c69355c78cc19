using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Flow;
using Zephran.Game.Tests.Flow;
using Zephran.Game.Tests.Support;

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
                List<(string Name, Rect R)> rects = ShownControls.Of(h);
                int tiles = rects.Count(r => r.Name.EndsWith(" Button", StringComparison.Ordinal) && r.Name.StartsWith("Level ", StringComparison.Ordinal));
                Assert.Equal(Campaign.Shipped.Chapters[page].Levels.Count, tiles);
                ShownControls.AssertApartAndInside(rects, width, height, $"page {page + 1}: ");
                h.With(() => selector.NextChapter());
                h.RunSeconds(0.6f);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Theory]
    // Width, height, chosen scale, whether Play stands on a row of its own.
    [InlineData(800, 600, 100, false)]
    [InlineData(800, 600, 200, false)]
    [InlineData(1280, 800, 150, false)]
    [InlineData(1280, 800, 200, false)]
    [InlineData(1920, 1080, 200, false)]
    [InlineData(3840, 2160, 150, false)]
    [InlineData(600, 900, 100, false)]
    [InlineData(600, 900, 150, false)]
    [InlineData(600, 900, 200, false)]
    // Tall enough that a second row costs the tiles nothing.
    [InlineData(600, 1300, 200, true)]
    public void BackPlayAndTheEditorStandApartAtNoLessThanTheirPlainSizeAndPlayIsTheLargest(int width, int height, int percent, bool twoRows)
    {
        // In a portrait window at 200 % Back grew over Play, Play stood at its plain size and the editor's button
        // grew up to its edge.
        using var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { ScreenWidth = width, ScreenHeight = height, PersistPreferences = false });
        h.With(() => AccessibilitySettings.InterfaceScalePercent = percent);
        h.LoadScene(LevelManager.LevelSelectScene);
        h.Step(2);
        string[] names = { "Canvas/Back Button", "Canvas/Play Button", "Canvas/Editor Button" };
        var rects = new Rect[3];
        float pixels = 0f;
        for (int i = 0; i < 3; i++)
        {
            RectTransform rt = h.Get<RectTransform>(names[i]);
            rects[i] = h.With(() => rt.ScreenRect);
            Assert.True(rt.scale >= 1f - 0.001f, $"{names[i]} stands at {rt.scale:0.00}, below its plain size");
            pixels = h.With(() => rt.ScreenRect.height / (rt.scale * rt.sizeDelta.Y));
        }
        Rect back = rects[0], play = rects[1], editor = rects[2];
        // Apart by a visible gap, not merely touching.
        float gap = 6f * pixels;
        for (int i = 0; i < 3; i++)
        {
            Rect a = rects[i];
            Assert.True(a.x >= -0.5f && a.y >= -0.5f && a.xMax <= width + 0.5f && a.yMax <= height + 0.5f, $"{names[i]} at {a} leaves the window");
            for (int j = i + 1; j < 3; j++)
            {
                Rect b = rects[j];
                bool apart = b.x - a.xMax >= gap || a.x - b.xMax >= gap || b.y - a.yMax >= gap || a.y - b.yMax >= gap;
                Assert.True(apart, $"{names[i]} {a} and {names[j]} {b} stand less than {gap:0} px apart");
            }
        }
        Assert.True(play.width >= MathF.Max(back.width, editor.width) && play.height >= MathF.Max(back.height, editor.height),
            $"Play {play} is smaller than Back {back} or the editor's button {editor}");
        Assert.Equal(twoRows, play.yMax <= back.y);
    }
}
