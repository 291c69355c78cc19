using Zephran.Desktop.Tests.Support;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game;

namespace Zephran.Desktop.Tests;

/// <summary>A test that presses real keys: it needs its own Xvfb (never a desktop, whose focused window would get the keys).</summary>
public sealed class KeyFactAttribute : FactAttribute
{
    public KeyFactAttribute()
    {
        if (VirtualDisplay.FindOnPath("Xvfb") is null) Skip = "Xvfb is not installed; key tests need a private virtual display";
        else if (!XKeyboard.Available) Skip = "libX11/libXtst are missing; key tests cannot press keys";
    }
}

/// <summary>Escape is the game's back key: it reaches the game through the window and never closes it by itself.</summary>
public class KeyTests
{
    private static GameRun RunWithEscape(string scene, int frames, TempFolder tmp, string png)
    {
        using PrivateDisplay display = PrivateDisplay.Start(out string reason) ?? throw new InvalidOperationException(reason);
        return GameProcess.Run(
            new[] { "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png, "--data-dir", tmp.File("data") },
            null, display.Name, () => XKeyboard.TapWhenWindowShows(display.Name, XKeyboard.Escape, TimeSpan.FromSeconds(30)));
    }

    [KeyFact]
    public void EscapeOnTheCreditsGoesBackToTheTitleAndTheWindowStaysOpen()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        string png = tmp.File("after-escape.png");
        GameRun run = RunWithEscape("03 Credits", 300, tmp, png);
        Assert.True(run.ExitCode == 0, run.Errors);
        // The run reached its last frame (so the window was still open) and that frame is the title screen.
        var pic = new Picture(png);
        Rect play;
        using (var h = new HeadlessHost(GameContent.Open(), new GameHostOptions { ScreenWidth = 1280, ScreenHeight = 800, PersistPreferences = false }))
        {
            h.LoadScene("01a Start");
            h.Step();
            play = h.With(() => h.Get<RectTransform>("Canvas/Play Button").ScreenRect);
        }
        (float r, float g, float b) = pic.Average(new Vector2(play.x + play.width * 0.8f, play.center.Y), 3);
        Assert.True(g > r + 0.2f && g > b, $"expected the title's green Play button, found {r:0.00} {g:0.00} {b:0.00}");
    }

    [KeyFact]
    public void EscapeOnTheTitleQuitsTheGameCleanly()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        string png = tmp.File("never.png");
        GameRun run = RunWithEscape("01a Start", 100000, tmp, png);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.False(File.Exists(png), "the game should have quit long before its last frame");
    }

    /// <summary>A click whose press and release reach the window together (a touchpad tap, a fast click) is still a
    /// click: one such tap on the title's Play button leaves the title screen.</summary>
    [KeyFact]
    public void AClickShorterThanAFrameStillPressesTheButton()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        string png = tmp.File("after-tap.png");
        Rect play;
        using (var h = new HeadlessHost(GameContent.Open(), new GameHostOptions { ScreenWidth = 1280, ScreenHeight = 800, PersistPreferences = false }))
        {
            h.LoadScene("01a Start");
            h.Step();
            play = h.With(() => h.Get<RectTransform>("Canvas/Play Button").ScreenRect);
        }
        GameRun run;
        // Enough frames that the run is still going when the tap comes, 1.7 s after the window shows, however fast
        // frames are drawn: 400 once took under a second and a half from start to end.
        using (PrivateDisplay display = PrivateDisplay.Start(out string reason) ?? throw new InvalidOperationException(reason))
            run = GameProcess.Run(
                new[] { "--scene", "01a Start", "--frames", "900", "--size", "1280x800", "--screenshot", png, "--data-dir", tmp.File("data") },
                null, display.Name, () => XKeyboard.InstantClicksWhenWindowShows(display.Name, play.center, 1, TimeSpan.FromMilliseconds(50), TimeSpan.FromSeconds(30)));
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.DoesNotContain("Input is polled", run.Output);
        (float r, float g, float b) = new Picture(png).Average(new Vector2(play.x + play.width * 0.8f, play.center.Y), 3);
        Assert.False(g > r + 0.2f && g > b, $"the title's green Play button is still there ({r:0.00} {g:0.00} {b:0.00}): the tap was lost");
    }
}
