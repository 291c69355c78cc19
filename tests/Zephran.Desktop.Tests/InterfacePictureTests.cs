using System.Globalization;
using Zephran.Desktop.Tests.Support;

namespace Zephran.Desktop.Tests;

/// <summary>The interface shown from its kept picture is the interface drawn afresh: every change between the
/// frames (a value, a hover, the focus ring, a panel) shows up, and the copy adds nothing but rounding.</summary>
public class InterfacePictureTests
{
    private static readonly Lazy<DemoLayout> layout = new(() => new DemoLayout());

    // Each case changes the interface some frames before the picture and then leaves it still, so the picture is
    // taken from the copy of a frame drawn after the change, never from the changing frame itself.
    [WindowTheory]
    [InlineData("Demo", 90, "click")]
    [InlineData("Demo", 90, "hover")]
    [InlineData("Demo", 90, "focus")]
    [InlineData("02 Level_02", 200, "panel closed")]
    public void TheKeptPictureShowsWhatDrawingAfreshShows(string scene, int frames, string change)
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        string Point(Vector2 p, int frame) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0},{p.Y:0}@{frame}");
        Vector2 button = layout.Value.PressButton.center;
        string[] extra = change switch
        {
            "click" => ["--click", Point(button, 20)],
            "hover" => ["--pointer", Point(button, 30)],
            // The second Tab moves the ring while it is already shown.
            "focus" => ["--key", "Tab@30", "--key", "Tab@50"],
            _ => ["--key", "Enter@150"],
        };
        Picture Shoot(string name, bool kept)
        {
            string png = tmp.File(name);
            var args = new List<string> { "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", png,
                "--data-dir", tmp.File("data-" + name), "--size", $"{DemoLayout.Width}x{DemoLayout.Height}", "--profile" };
            args.AddRange(extra);
            GameRun run = GameProcess.Run(args, kept ? null : new Dictionary<string, string> { ["ZEPHRAN_UI_CACHE"] = "0" });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            // Else the case would not test the picture at all.
            if (kept) Assert.DoesNotContain("the last drawn straight", run.Output, StringComparison.Ordinal);
            return new Picture(png);
        }
        Picture straight = Shoot("straight.png", kept: false), copied = Shoot("copied.png", kept: true);
        Assert.Equal(0, copied.DifferingPixels(straight, tolerance: 3));
    }
}
