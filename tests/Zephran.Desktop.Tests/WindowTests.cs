using System.Globalization;
using Zephran.Desktop.Tests.Support;
using RlColor = Raylib_cs.Color;

namespace Zephran.Desktop.Tests;

/// <summary>The real executable in a real (virtual) window: what it draws and how it takes a click.</summary>
public class WindowTests
{
    private static readonly Lazy<DemoLayout> layout = new(() => new DemoLayout());

    private static Picture Shoot(TempFolder tmp, string name, int frames, params string[] extra)
    {
        string png = tmp.File(name);
        var args = new List<string> { "--scene", "Demo", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", png,
            "--data-dir", tmp.File("data"), "--size", $"{DemoLayout.Width}x{DemoLayout.Height}" };
        args.AddRange(extra);
        GameRun run = GameProcess.Run(args);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return new Picture(png);
    }

    private static bool Orange(RlColor c) => c.R > 150 && c.G is > 80 and < 210 && c.B < 120 && c.R > c.G + 25;
    private static bool BoardGreen(RlColor c) => c.G > c.R + 25 && c.G > c.B + 10;
    private static bool BoltWhite(RlColor c) => c.R > 190 && c.G > 205 && c.B > 235;

    /// <summary>The autoplayer's taps go through the window's own input path: it closes the level-start panel (the
    /// level clock would stand still behind it otherwise) and flies the craft off its start.</summary>
    [WindowFact]
    public void TheAutoplayerPlaysInTheWindow()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        string png = tmp.File("autoplay.png");
        GameRun run = GameProcess.Run(new[] { "--scene", "02 Level_02", "--autoplay", "--frames", "720", "--screenshot", png,
            "--data-dir", tmp.File("data"), "--size", "960x640" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string line = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith("result ", StringComparison.Ordinal));
        var clock = System.Text.RegularExpressions.Regex.Match(line, @"clock=(\d+\.\d\d)");
        Assert.True(clock.Success, line);
        // 720 steps are 12 s; the panel comes up at 2.2 s, so a clock well past that means it was closed.
        Assert.True(float.Parse(clock.Groups[1].Value, CultureInfo.InvariantCulture) > 8f, line);
        Assert.True(File.Exists(png));
    }

    [WindowFact]
    public void ShowcaseShowsTheBoardTheObjectsTheBoltAndTheUi()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        Picture pic = Shoot(tmp, "showcase.png", 120);
        DemoLayout at = layout.Value;
        Assert.Equal(DemoLayout.Width, pic.Width);
        Assert.Equal(DemoLayout.Height, pic.Height);

        Assert.True(pic.DistinctColours() > 300, $"only {pic.DistinctColours()} colours: the picture is nearly flat");
        int lowerHalf = pic.Width * pic.Height / 2;
        int green = pic.Count(0, pic.Height / 2, pic.Width, pic.Height, BoardGreen);
        Assert.True(green > lowerHalf / 5, $"board green covers {green} of {lowerHalf} lower-half pixels");

        // The crate is drawn where the engine's camera maths says it is, so clicks land where the player looks.
        int orange = pic.Count((int)at.Cube.X - 6, (int)at.Cube.Y - 6, (int)at.Cube.X + 7, (int)at.Cube.Y + 7, Orange);
        Assert.True(orange > 100, $"only {orange} crate-coloured pixels around {at.Cube}");

        // A bolt is in flight at two seconds: bright white-blue pixels between the pylon tip and the core.
        int x0 = (int)MathF.Min(at.Tip.X, at.Ball.X), x1 = (int)MathF.Max(at.Tip.X, at.Ball.X);
        int y0 = (int)MathF.Min(at.Tip.Y, at.Ball.Y) - 30, y1 = (int)MathF.Max(at.Tip.Y, at.Ball.Y) + 30;
        int bolt = pic.Count(x0 + 40, y0, x1 - 30, y1, BoltWhite);
        Assert.True(bolt > 40, $"only {bolt} bolt pixels between {at.Tip} and {at.Ball}");

        // The press button shows in its normal blue beside its label.
        (float r, float g, float b) = pic.Average(new Vector2(at.PressButton.x + 14, at.PressButton.center.Y), 3);
        Assert.True(b > r + 0.25f && b > g + 0.1f, $"button colour {r:0.00} {g:0.00} {b:0.00} is not its blue");
    }

    [WindowFact]
    public void ClickOnTheButtonThroughTheWindowChangesThePicture()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        DemoLayout at = layout.Value;
        Vector2 button = at.PressButton.center;
        // 65 frames: the last bolt has faded and the next not fired, so the core shows its own colour.
        Picture before = Shoot(tmp, "before.png", 65);
        Picture after = Shoot(tmp, "after.png", 65, "--click",
            string.Create(CultureInfo.InvariantCulture, $"{button.X:0},{button.Y:0}@20"));

        (float r0, _, float b0) = before.Average(at.Ball, 3);
        (float r1, float g1, float b1) = after.Average(at.Ball, 3);
        Assert.True(MathF.Abs(r0 - b0) < 0.2f, $"the resting core should be pale, is {r0:0.00}/{b0:0.00}");
        Assert.True(r1 > b1 + 0.2f && r1 > g1 + 0.2f, $"after a press the core should turn red, is {r1:0.00} {g1:0.00} {b1:0.00}");
        Assert.True(after.DifferingPixels(before) > 500, "a press changes the count label, the bars and the stars too");
    }

    [WindowFact]
    public void ScreenshotsTheGameAsksForAreWrittenAtTheirScaleIntoNewFolders()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        string shot = System.IO.Path.Combine(tmp.Path, "Screenshots", "deeper", "ss_3-7_14-5-9.png");
        Picture last = Shoot(tmp, "last.png", 30, "--game-shot", shot + "@10x2", "--size", "640x400");
        var asked = new Picture(shot);
        Assert.Equal(last.Width * 2, asked.Width);
        Assert.Equal(last.Height * 2, asked.Height);
        Assert.True(asked.DistinctColours() > 100, "the requested shot should hold the frame, not a blank");
    }

    [WindowFact]
    public void AScreenshotSaysOnScreenWhetherItWasSaved()
    {
        // The line at the top: dark green with the name when the picture is on disk, dark red with why not when a
        // file stands where its folder should be.
        using TempFolder tmp = GameProcess.NewTempFolder();
        File.WriteAllText(tmp.File("in-the-way"), "a file, not a folder");
        string saved = System.IO.Path.Combine(tmp.Path, "Screenshots", "ss_1.png");
        string lost = System.IO.Path.Combine(tmp.File("in-the-way"), "ss_2.png");
        Picture plain = Shoot(tmp, "plain.png", 30, "--size", "640x400");
        Picture ok = Shoot(tmp, "ok.png", 30, "--size", "640x400", "--game-shot", saved + "@10x1");
        Picture failed = Shoot(tmp, "failed.png", 30, "--size", "640x400", "--game-shot", lost + "@10x1");
        Assert.True(File.Exists(saved));
        (float r, float g, float b) Band(Picture p) => p.Average(new Vector2(320, 9), 1);
        (float r0, float g0, float b0) = Band(plain);
        (float r1, float g1, float b1) = Band(ok);
        (float r2, float g2, float b2) = Band(failed);
        Assert.True(ok.DifferingPixels(plain) > 200, "the saved note should show at the top");
        Assert.True(g1 > r1 + 0.05f && MathF.Abs(g1 - g0) + MathF.Abs(r1 - r0) > 0.05f, $"the saved note should be green, is {r1:0.00} {g1:0.00} {b1:0.00}");
        Assert.True(r2 > g2 && r2 > b2, $"the failure note should be red, is {r2:0.00} {g2:0.00} {b2:0.00}");
    }

    [WindowFact]
    public void TheBandsBesideTheBoardViewAreTheViewsOwnSky()
    {
        // A tall window keeps the level's view at the board's shape with bands above and below; those bands used to
        // be the window's clear colour, a shade off the sky, so the view showed as a box.
        using TempFolder tmp = GameProcess.NewTempFolder();
        string png = tmp.File("tall.png");
        GameRun run = GameProcess.Run(new[] { "--scene", "02 Level_01", "--frames", "125", "--screenshot", png,
            "--data-dir", tmp.File("data"), "--size", "600x900" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var pic = new Picture(png);
        // After the fade from black and before the opening panel dims everything: the band against the view's top
        // corner, which only the sky reaches.
        RlColor band = pic[300, 180], sky = pic[560, 280];
        int diff = Math.Abs(band.R - sky.R) + Math.Abs(band.G - sky.G) + Math.Abs(band.B - sky.B);
        Assert.True(diff <= 3, $"band {band.R},{band.G},{band.B} against sky {sky.R},{sky.G},{sky.B}");
    }

    [WindowFact]
    public void TheSoundOffNoteLeavesTheCornerButtonsUncovered()
    {
        // The note used to be drawn over the bottom-right pickup button of every level.
        using TempFolder tmp = GameProcess.NewTempFolder();
        Picture Run(string name, params string[] extra)
        {
            string png = tmp.File(name);
            var args = new List<string> { "--scene", "02 Level_02", "--frames", "200", "--screenshot", png,
                "--data-dir", tmp.File("data-" + name), "--size", "1280x800", "--key", "Enter@150" };
            args.AddRange(extra);
            GameRun run = GameProcess.Run(args);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            return new Picture(png);
        }
        Picture sound = Run("sound.png"), muted = Run("muted.png", "--key", "M@160");
        Assert.True(muted.DifferingPixels(sound) > 20, "the note should show somewhere");
        int covered = 0;
        for (int y = 690; y < 800; y++)
            for (int x = 900; x < 1280; x++)
            {
                RlColor a = sound[x, y], b = muted[x, y];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24) covered++;
            }
        Assert.Equal(0, covered);
    }
}
