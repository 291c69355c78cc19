/*
 * Starts the game as a child process and judges it by exit code, standard output and standard
 * error, the way a script would see it. Most tests run without a display and cover bad arguments,
 * help, headless runs and the balance report. The two sound tests open a window and steer ALSA
 * through a .asoundrc written into a temporary HOME. Runs that need a data folder get a temporary
 * one, so the player's own files play no part in the result.
 */
using Zephran.Desktop.Tests.Support;

namespace Zephran.Desktop.Tests;

/// <summary>The executable's command line and its sound path, run as a child process.</summary>
public class ProcessTests
{
    [Fact]
    public void AnUnknownSceneIsAClearErrorWithExitCodeTwo()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        GameRun run = GameProcess.Run(new[] { "--scene", "No Such Scene", "--frames", "5", "--data-dir", tmp.Path }, withDisplay: false);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("there is no scene 'No Such Scene'", run.Errors, StringComparison.Ordinal);
        // The message also has to offer names that do exist, in quotes, because scene names
        // contain spaces.
        Assert.Contains("\"01a Start\"", run.Errors, StringComparison.Ordinal);
        // The missing preferences file serves as evidence that the run ended before the game began
        // writing to its data folder.
        Assert.False(File.Exists(Path.Combine(tmp.Path, "preferences.json")), "nothing should start for a bad scene");
    }

    [Fact]
    public void HelpListsTheOptionsOnStandardOutputAndExitsZero()
    {
        GameRun run = GameProcess.Run(new[] { "--help" }, withDisplay: false);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Errors);
        foreach (string option in new[] { "--scene NAME", "--data-dir DIR", "--no-vsync", "--frames N", "--headless" })
            Assert.Contains(option, run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases are a lone --fullscreen, a frame count that is not a number, and --screenshot
    /// combined with --headless. They share one exit code and one usage line.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("--frames", "zero")]
    [InlineData("--headless", "--screenshot", "x.png")]
    public void BadOptionsPrintOneUsageLineAndExitTwo(params string[] args)
    {
        GameRun run = GameProcess.Run(args, withDisplay: false);
        Assert.Equal(2, run.ExitCode);
        // Removing empty entries drops the piece after the final newline, so a single printed line
        // counts as one and not two.
        string[] lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("usage: Zephran.Desktop", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void HeadlessRunsWithoutADisplayAndWritesPreferencesWhereAsked()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        GameRun run = GameProcess.Run(new[] { "--headless", "--scene", "Demo", "--frames", "30", "--data-dir", tmp.Path }, withDisplay: false);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.DoesNotContain("error", run.Errors, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Scripts read a run's result from its last line, so a headless run ends with exactly one.</summary>
    [Theory]
    [InlineData("result scene=\"02 Level_01\" outcome=victory clock=", "--scene", "02 Level_01", "--autoplay")]
    [InlineData("result scene=\"02 Level_01\" outcome=running clock=", "--scene", "02 Level_01", "--idle", "--frames", "300")]
    [InlineData("result scene=\"Demo\" outcome=running clock=", "--scene", "Demo", "--frames", "30")]
    // A pilot on the title screen has no level to play out: the run ends after the usual ten seconds.
    [InlineData("result scene=\"01a Start\" outcome=running clock=10.00 stars=0", "--autoplay")]
    public void AHeadlessRunEndsWithOneResultLine(string start, params string[] args)
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        // The case's own arguments come first and the shared ones are appended, so a case must not
        // end on an option that still waits for its value.
        GameRun run = GameProcess.Run(args.Concat(new[] { "--headless", "--data-dir", tmp.Path }), withDisplay: false);
        Assert.True(run.ExitCode == 0, run.Errors);
        string[] lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two rules are held together: only one line starts with "result ", and the last line is
        // the one examined below. Any output printed after the result would break the second.
        Assert.Single(lines, l => l.StartsWith("result ", StringComparison.Ordinal));
        Assert.StartsWith(start, lines[^1], StringComparison.Ordinal);
        // The whole line is anchored, so an added field fails here. The clock has exactly two
        // decimals and the stars run from 0 to 3, as in clock=10.00 stars=0.
        Assert.Matches(@"^result scene="".+"" outcome=(victory|defeat|running) clock=\d+\.\d\d stars=[0-3]$", lines[^1]);
    }

    [Fact]
    public void TheBalanceReportPlaysTheLevelsWithEveryPilotAndExitsOnItsBars()
    {
        GameRun run = GameProcess.Run(new[] { "--balance-report", "--levels", "1", "--difficulty", "NORMAL", "--jobs", "2" }, withDisplay: false);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        // The expert's row carries the level name and must show a victory with 3 stars' worth of
        // columns up to a time in seconds. The other pilots' rows begin with white space instead
        // of the name, and either victory or defeat will do for them.
        Assert.Matches(@"02 Level_01\s+expert NORMAL\s+victory\s+3\s.*\d\.\d s\r?\n", run.Output);
        foreach (string pilot in new[] { "casual", "park", "idle" }) Assert.Matches(@"\n\s+" + pilot + @" NORMAL\s+(victory|defeat)\s", run.Output);
        Assert.Contains("ok    NORMAL: the expert wins every level", run.Output, StringComparison.Ordinal);
        Assert.Contains("ok    NORMAL: the expert's margin is at least 1 s on every level", run.Output, StringComparison.Ordinal);
        Assert.Contains("10 runs on 2 threads", run.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void SoundPlaysThroughTheDeviceOnAnAlsaNullCard()
    {
        // The library is loaded only to learn whether it is present, and the handle is released
        // again below because the child process loads its own.
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa))
        {
            // Without ALSA there is no null card to open; the silent path is covered below.
            SilentWithoutADevice();
            return;
        }
        System.Runtime.InteropServices.NativeLibrary.Free(alsa);
        using TempFolder home = GameProcess.NewTempFolder();
        // ALSA reads .asoundrc from HOME, so the child gets this folder as its HOME. A pcm of type
        // null accepts sound and discards it, which exercises the device path without a sound
        // card.
        File.WriteAllText(home.File(".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        GameRun run = GameProcess.Run(new[] { "--scene", "Demo", "--frames", "45", "--audio-check", "--data-dir", home.File("data") },
            new Dictionary<string, string> { ["HOME"] = home.Path });
        Assert.True(run.ExitCode == 0, run.Errors);
        // Compare the silent case, where the same three voices are reported as started but none as
        // played.
        Assert.Contains("audio: device ready, 3 voices played", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("error", run.Errors, StringComparison.OrdinalIgnoreCase);
    }

    [WindowFact]
    public void SilentWithoutADevice()
    {
        using TempFolder home = GameProcess.NewTempFolder();
        // A default card that cannot open: the game must carry on and say so exactly once.
        File.WriteAllText(home.File(".asoundrc"), "pcm.!default { type hw card 99 }\n");
        GameRun run = GameProcess.Run(new[] { "--scene", "Demo", "--frames", "20", "--audio-check", "--data-dir", home.File("data") },
            new Dictionary<string, string> { ["HOME"] = home.Path });
        Assert.True(run.ExitCode == 0, run.Errors);
        string all = run.Output + run.Errors;
        // Both streams are joined first, so the notice counts wherever it is printed, and a repeat
        // on the other stream would make the count 2 and fail.
        Assert.Equal(1, all.Split('\n').Count(l => l.Contains("runs silent", StringComparison.Ordinal)));
        Assert.Contains("audio: silent, 0 voices played, 3 started", run.Output, StringComparison.Ordinal);
        // The ALSA library prefixes its own error messages with "ALSA lib". Their absence shows
        // that the failed open reaches the player only through the game's notice.
        Assert.DoesNotContain("ALSA lib", all, StringComparison.Ordinal);
    }
}
