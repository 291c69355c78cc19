using Zephran.Desktop.Tests.Support;

namespace Zephran.Desktop.Tests;

public class WindowSettingsTests
{
    [Fact]
    public void SettingsComeBackAsSavedAndADamagedFileGivesTheDefaultsWithOneLine()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        var log = new List<string>();
        new WindowSettings { X = 40, Y = 60, Width = 1600, Height = 900, Fullscreen = true, Vsync = false }.Save(tmp.Path, log.Add);
        WindowSettings back = WindowSettings.Load(tmp.Path, log.Add);
        Assert.Equal((40, 60, 1600, 900, true, false), (back.X, back.Y, back.Width, back.Height, back.Fullscreen, back.Vsync));
        Assert.Empty(log);

        foreach (string damaged in new[] { "{ \"width\": 1600, ", "{\"width\": 5, \"height\": 5}", "[]" })
        {
            File.WriteAllText(tmp.File(WindowSettings.FileName), damaged);
            WindowSettings d = WindowSettings.Load(tmp.Path, log.Add);
            Assert.Equal((null, 1280, 800, false, true), (d.X, d.Width, d.Height, d.Fullscreen, d.Vsync));
        }
        Assert.Equal(3, log.Count);
        Assert.All(log, l => Assert.Contains(WindowSettings.FileName, l));
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2000, 100, true)]     // on the second monitor
    [InlineData(-1190, 100, true)]    // mostly off the left edge, but a grabbable part shows
    [InlineData(-1260, 100, false)]   // only a sliver would show
    [InlineData(100, -30, false)]     // title bar above the top: could not be dragged back
    [InlineData(100, 1060, false)]    // below the bottom
    [InlineData(5000, 100, false)]    // a monitor that is gone
    public void ASavedPlaceIsUsedOnlyWhereTheWindowCanStillBeGrabbed(int x, int y, bool used)
    {
        var monitors = new List<(int, int, int, int)> { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };
        Assert.Equal(used, WindowSettings.IsOnAMonitor(x, y, 1280, monitors));
    }
}
