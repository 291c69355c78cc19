/*
 * Checks the program's exit codes from outside: a theory builds a command line and environment for
 * each case, runs the program through GameProcess and compares the code and the printed text. The
 * case of a replay that ends differently needs a run beforehand, in which AlteredReplay records a
 * replay and rewrites its stored hash. The remaining tests work in process: they hold the exit
 * code table against the help text and read back the opening lines of a log.
 */
using System.IO.Compression;
using Zephran.Desktop.Tests.Support;
using Zephran.Game;

namespace Zephran.Desktop.Tests;

/// <summary>Each exit code the help documents, from a real run of the program for each kind of case it names.</summary>
public class ExitCodeTests
{
    public enum Case { Help, Version, ContentSound, ReplayCameOutDifferently, BadOption, UnknownScene, BrokenContent, MissingContent, NoDisplay }

    [Theory]
    [InlineData(Case.Help, ExitCodes.Done)]
    [InlineData(Case.Version, ExitCodes.Done)]
    [InlineData(Case.ContentSound, ExitCodes.Done)]
    [InlineData(Case.ReplayCameOutDifferently, ExitCodes.CouldNotRun)]
    [InlineData(Case.BadOption, ExitCodes.Mistake)]
    [InlineData(Case.UnknownScene, ExitCodes.Mistake)]
    [InlineData(Case.BrokenContent, ExitCodes.Mistake)]
    [InlineData(Case.MissingContent, ExitCodes.Mistake)]
    [InlineData(Case.NoDisplay, ExitCodes.Mistake)]
    public void TheProgramReturnsTheCodeTheHelpGives(Case what, int expected)
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        var env = new Dictionary<string, string>();
        // Arguments alone do not tell the cases apart: ContentSound and BrokenContent both pass
        // --check-content and differ only in the ZEPHRAN_CONTENT set below. The last arm serves
        // NoDisplay, and a value added to Case without its own arm would land there too.
        string[] args = what switch
        {
            Case.Help => new[] { "--help" },
            Case.Version => new[] { "--version" },
            Case.ContentSound => new[] { "--check-content" },
            Case.ReplayCameOutDifferently => new[] { "--headless", "--replay", AlteredReplay(tmp) },
            Case.MissingContent => new[] { "--headless", "--frames", "5" },
            Case.BadOption => new[] { "--fullscreen" },
            Case.UnknownScene => new[] { "--headless", "--scene", "Nowhere" },
            Case.BrokenContent => new[] { "--check-content" },
            _ => new[] { "--frames", "5", "--data-dir", tmp.File("data") },
        };
        if (what == Case.MissingContent) env["ZEPHRAN_CONTENT"] = tmp.File("no-content-here");
        if (what == Case.BrokenContent)
        {
            Directory.CreateDirectory(tmp.File("content"));
            File.WriteAllText(tmp.File("content/scenes.json"), "{ not json");
            env["ZEPHRAN_CONTENT"] = tmp.File("content");
        }
        if (what == Case.NoDisplay) env["WAYLAND_DISPLAY"] = "";
        GameRun run = GameProcess.Run(args, env, withDisplay: false);
        Assert.True(run.ExitCode == expected, $"{what}: exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // .NET stack trace lines begin this way, so a run that prints one to its error output
        // fails even when its exit code matches.
        Assert.DoesNotContain("   at ", run.Errors, StringComparison.Ordinal);
        if (what == Case.ReplayCameOutDifferently) Assert.Contains("the run came out differently", run.Output, StringComparison.Ordinal);
        if (what == Case.Version) Assert.Equal($"Zephran {GameVersion.Text}", run.Output.Trim());
    }

    /// <summary>A replay recorded here whose final state was changed afterwards: it plays, but not to what it says.</summary>
    private static string AlteredReplay(TempFolder tmp)
    {
        GameRun record = GameProcess.Run(new[] { "--headless", "--scene", "02 Level_01", "--autoplay", "--frames", "120", "--data-dir", tmp.File("rec") },
            withDisplay: false);
        Assert.True(record.ExitCode == 0, record.Errors);
        string file = Directory.GetFiles(tmp.File("rec/Replays"), "*.zreplay").Single();
        string json;
        // Both readers close with this statement: File.Create below opens the same path for
        // writing and would fail while the read handle was still open.
        using (var gz = new GZipStream(File.OpenRead(file), CompressionMode.Decompress))
        using (var reader = new StreamReader(gz))
            json = reader.ReadToEnd();
        string altered = System.Text.RegularExpressions.Regex.Replace(json, "\"stateHash\":\"[0-9a-f]+\"", "\"stateHash\":\"0000000000000000\"");
        // If the pattern matched nothing, the replay would go back unchanged and the caller's run
        // would fail for a misleading reason; this stops at the real cause.
        Assert.NotEqual(json, altered);
        using (var gz = new GZipStream(File.Create(file), CompressionLevel.Fastest))
            gz.Write(System.Text.Encoding.UTF8.GetBytes(altered));
        return file;
    }

    [Fact]
    public void TheHelpDocumentsEachCodeOnce()
    {
        // Sequences are compared in order, so the table must list 0, 1 and 2 ascending, without
        // gaps or repeats.
        Assert.Equal(new[] { 0, 1, 2 }, ExitCodes.All.Select(c => c.Code));
        foreach ((int code, string meaning) in ExitCodes.All)
            Assert.Contains($"  {code}  {meaning}", CommandLine.Help, StringComparison.Ordinal);
    }

    [Fact]
    public void EachRunStartsItsLogWithTheVersion()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        // The log is disposed before the file is read. Only the warning is written here, so the
        // version line comes from LogFile itself.
        using (var log = new LogFile(tmp.Path)) log.Write(new Zephran.Engine.LogEntry(Zephran.Engine.LogLevel.Warning, "then a warning"));
        string[] lines = File.ReadAllLines(tmp.File("logs/zephran.log"));
        Assert.EndsWith($"INF Zephran {GameVersion.Text} started ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})", lines[0]);
        Assert.EndsWith("WRN then a warning", lines[1]);
    }
}
