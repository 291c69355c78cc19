/*
 * Puts the game in a bad spot before it starts, such as no display, broken content, a home that
 * cannot be written or damaged settings, and checks how the child process copes. Problems that
 * prevent play must exit with 2, while those the game can work around must exit with 0 and still
 * be reported. Most tests pass their run to one shared assertion that allows a single line of
 * errors. Tests that spoil content work on a copy of the shipped folder, which the game finds
 * through ZEPHRAN_CONTENT.
 */
using Zephran.Desktop.Tests.Support;

namespace Zephran.Desktop.Tests;

/// <summary>What the game does at start-up when the machine or the content is not as it should be: one clear line,
/// a known exit code, never a crash or a stack trace.</summary>
public class StartUpTests
{
    /// <summary>
    /// Demands exactly one non-empty line on standard error, containing the fragment and no stack
    /// trace. The exit code is left to the caller, since the same single line may go with 0 or 2.
    /// </summary>
    private static void AssertOneCleanLine(GameRun run, string fragment)
    {
        string[] lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The full error text is the failure message, so a surplus line can be read straight from
        // the test result.
        Assert.True(lines.Length == 1, run.Errors);
        Assert.Contains(fragment, lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "there is no display to open a window on (DISPLAY is not set)")]
    [InlineData(":6389", "the display :6389 cannot be opened")]
    public void WithoutADisplayTheGameSaysSoAndExitsTwo(string? display, string reason)
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        var env = new Dictionary<string, string> { ["WAYLAND_DISPLAY"] = "" };
        // With null the variable is left out altogether, which is a different case from naming a
        // display that nobody serves; each has its own message.
        if (display is not null) env["DISPLAY"] = display;
        GameRun run = GameProcess.Run(new[] { "--frames", "5", "--data-dir", tmp.Path }, env, withDisplay: false);
        Assert.Equal(2, run.ExitCode);
        AssertOneCleanLine(run, reason);
    }

    [Fact]
    public void TheShippedContentChecksClean()
    {
        GameRun run = GameProcess.Run(new[] { "--check-content" }, withDisplay: false);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.StartsWith("Content is sound", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both modes must reject the same mistake, so an ordinary headless start checks the content as
    /// thoroughly as the explicit command does.
    /// </summary>
    [Theory]
    [InlineData("--check-content")]
    [InlineData("--headless")]
    public void AMistakeAnywhereInTheContentStopsTheGameWithOneLineNamingIt(string mode)
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        string content = CopyShippedContent(tmp.File("content"));
        // A template no level uses yet: checking scene by scene would never find it.
        File.WriteAllText(Path.Combine(content, "templates", "zz-unused-sparks.json"),
            "{ \"name\": \"Sparks\", \"components\": [ { \"type\": \"ParticleSystem\", \"maxParticles\": 2000000000 } ] }");
        GameRun run = GameProcess.Run(new[] { mode, "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ZEPHRAN_CONTENT"] = content }, withDisplay: false);
        Assert.Equal(2, run.ExitCode);
        // The line names the file, the JSON path to the value and the permitted range: 2000000000
        // lies far above the limit of 5000.
        AssertOneCleanLine(run, "content/templates/zz-unused-sparks.json at $.components[0].maxParticles: expected maxParticles from 0 to 5000");
        // The data folder was named but never made beforehand, so its absence shows that the check
        // comes before anything is written there.
        Assert.False(Directory.Exists(tmp.File("data")), "nothing should start over broken content");
    }

    /// <summary>A clean check is kept in the data folder so the next start can skip it; a change anywhere in the
    /// content, or a kept verdict that is damaged, means a full check again.</summary>
    [Fact]
    public void AKeptVerdictNeverHidesAContentChange()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        string content = CopyShippedContent(tmp.File("content"));
        var env = new Dictionary<string, string> { ["ZEPHRAN_CONTENT"] = content };
        string verdict = tmp.File("data/content-checked");
        // Each call uses the same content and data folders, so a verdict kept by one start is
        // there for the next to find. The order of the steps below therefore matters.
        GameRun Start() => GameProcess.Run(new[] { "--headless", "--scene", "01a Start", "--frames", "2", "--data-dir", tmp.File("data") }, env, withDisplay: false);

        Assert.True(Start().ExitCode == 0);
        Assert.True(File.Exists(verdict), "a clean check should be kept");
        File.WriteAllText(verdict, "damaged");
        GameRun again = Start();
        Assert.True(again.ExitCode == 0, again.Errors);
        // Exit code 0 alone would not show that the damaged verdict was noticed. New text in the
        // file shows that it was replaced after a check.
        Assert.NotEqual("damaged", File.ReadAllText(verdict));

        // By now a good verdict for the unspoiled content is on disk. If the next start trusted it
        // without noticing the added file, it would exit with 0 and fail the test.
        File.WriteAllText(Path.Combine(content, "templates", "zz-unused-sparks.json"),
            "{ \"name\": \"Sparks\", \"components\": [ { \"type\": \"ParticleSystem\", \"maxParticles\": 2000000000 } ] }");
        GameRun broken = Start();
        Assert.Equal(2, broken.ExitCode);
        AssertOneCleanLine(broken, "content/templates/zz-unused-sparks.json at $.components[0].maxParticles");
    }

    [Fact]
    public void AHomeThatCannotBeWrittenFallsBackAndSaysWhere()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        // /dev/null is not a directory, so no folder can be made beneath it, even by root. No
        // --data-dir is given, as that would bypass the search for a place to write. TMPDIR points
        // into the test's folder so that the fallback can be found and is not left in the system's
        // own.
        GameRun run = GameProcess.Run(new[] { "--headless", "--scene", "01a Start", "--frames", "10" },
            new Dictionary<string, string> { ["HOME"] = "/dev/null", ["XDG_DATA_HOME"] = "", ["XDG_RUNTIME_DIR"] = "", ["TMPDIR"] = tmp.Path }, withDisplay: false);
        Assert.True(run.ExitCode == 0, run.Errors);
        // Single throws unless there is exactly one fallback folder, so a run that scattered its
        // files over several would fail here.
        string fallback = Directory.GetDirectories(tmp.Path, "Zephran-*").Single();
        AssertOneCleanLine(run, $"progress and settings go to {fallback.TrimEnd('/')} instead");
        Assert.Contains("/dev/null", File.ReadAllText(Path.Combine(fallback, "logs", "zephran.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void WarningsGoToTheLogFileInTheDataFolder_AndLeftoverTemporaryFilesAreCleared()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        // Two leftovers are planted: a preferences file that is not valid JSON, and the temporary
        // file of an interrupted save. Only the first may be reported, because the assertion below
        // allows one line; the second has to vanish quietly.
        File.WriteAllText(tmp.File("preferences.json"), "{ damaged");
        File.WriteAllText(tmp.File("playerInfo.dat.tmp"), "half a save");
        GameRun run = GameProcess.Run(new[] { "--headless", "--scene", "01a Start", "--frames", "10", "--data-dir", tmp.Path }, withDisplay: false);
        Assert.True(run.ExitCode == 0, run.Errors);
        AssertOneCleanLine(run, "Preferences file");
        string log = File.ReadAllText(tmp.File("logs/zephran.log"));
        Assert.Contains("ERR Preferences file", log, StringComparison.Ordinal);
        Assert.False(File.Exists(tmp.File("playerInfo.dat.tmp")));
    }

    /// <summary>
    /// The first two cases are text naming a special value. The third is a valid JSON number, but a
    /// float ends near 3.4e38, so 1e39 does not fit as a finite one.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("1e39")]
    public void ASettingThatIsNotANumberIsSaidOnceAndTheLevelEndsWithItsReplayWritten(string value)
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        // Doubled braces print as single ones in an interpolated string, so 1e39 gives
        // {"floats":{"difficulty":1e39}}.
        File.WriteAllText(tmp.File("preferences.json"), $"{{\"floats\":{{\"difficulty\":{value}}}}}");
        GameRun run = GameProcess.Run(new[] { "--headless", "--scene", "02 Level_01", "--frames", "300", "--data-dir", tmp.Path }, withDisplay: false);
        Assert.True(run.ExitCode == 0, run.Errors);
        AssertOneCleanLine(run, "not finite numbers; those settings are back to their defaults");
        Assert.Contains("replay: ", run.Output, StringComparison.Ordinal);
        // One replay must exist after the run, so the bad setting may not stop the recording from
        // being written at the end.
        Assert.Single(Directory.GetFiles(tmp.File("Replays"), "*.zreplay"));
    }

    [Fact]
    public void AsAPlayerWhoMayNotWriteTheFolder_NothingIsLostAndNothingCrashes()
    {
        // Root may write anywhere, so the case is played by the unprivileged "nobody" user.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !NobodyCanRunTheGame()) return;
        using TempFolder tmp = GameProcess.NewTempFolder();
        string data = tmp.File("data");
        Directory.CreateDirectory(data);
        // The progress is written in the game's real format, so a failure to read it comes from
        // the file's permissions and not from its contents.
        byte[] progress = WrittenProgress();
        File.WriteAllBytes(Path.Combine(data, "playerInfo.dat"), progress);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{ damaged");
        // Mode 755 lets the other user enter and read both folders, while only the owner may
        // create, rename or delete in them. The outer folder needs it too, or the path to the data
        // could not be walked.
        File.SetUnixFileMode(tmp.Path, (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(data, (UnixFileMode)0b111_101_101);
        // With no permission bits the unprivileged user cannot open the progress file, yet root
        // still can, which the comparison at the end of the test depends on.
        File.SetUnixFileMode(Path.Combine(data, "playerInfo.dat"), UnixFileMode.None);

        // The home and temporary folders all point at the folder this user cannot write to. The
        // numeric user is the same one that NobodyCanRunTheGame probes with.
        GameRun run = GameProcess.Run(new[] { "--headless", "--scene", "01b Level_Select", "--frames", "10", "--data-dir", data },
            new Dictionary<string, string> { ["HOME"] = tmp.Path, ["TMPDIR"] = tmp.Path, ["DOTNET_CLI_HOME"] = tmp.Path }, display: null, whileRunning: null,
            runAs: "65534");

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.DoesNotContain("   at ", run.Errors, StringComparison.Ordinal);
        Assert.Contains("could not be moved aside", run.Errors, StringComparison.Ordinal);
        // Claiming that a damaged file "was kept as" something else would be untrue here, since a
        // rename needs write permission on the folder.
        Assert.DoesNotContain("was kept as", run.Errors, StringComparison.Ordinal);
        Assert.Contains("Progress could not be read", run.Errors, StringComparison.Ordinal);
        // Both files must be unchanged byte for byte or character for character: what could not be
        // read must not be overwritten with defaults.
        Assert.Equal(progress, File.ReadAllBytes(Path.Combine(data, "playerInfo.dat")));
        Assert.Equal("{ damaged", File.ReadAllText(Path.Combine(data, "preferences.json")));
    }

    /// <summary>Whether the unprivileged user can reach the build and the content (a clone under /root cannot).</summary>
    private static bool NobodyCanRunTheGame()
    {
        // Without these tools the question cannot be asked, so the answer is no and the calling
        // test returns early, which counts as a pass.
        if (!File.Exists("/usr/bin/setpriv") || !File.Exists("/usr/bin/test")) return false;
        var psi = new System.Diagnostics.ProcessStartInfo("/usr/bin/setpriv") { UseShellExecute = false };
        // setpriv switches to the user and group 65534 and then runs test, which succeeds only if
        // both the game's assembly and scenes.json are readable. That one file stands in for the
        // rest of the content.
        foreach (string a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "/usr/bin/test", "-r", GameProcess.Dll, "-a", "-r",
                     Path.Combine(Zephran.Game.GameContent.FindContentRoot(), "scenes.json") })
            psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi);
        if (p is null) return false;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    private static string CopyShippedContent(string target)
    {
        string source = Zephran.Game.GameContent.FindContentRoot();
        // Folders are made first because File.Copy does not create them. The target should be new,
        // as File.Copy throws when a file is already there.
        foreach (string dir in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(source, dir)));
        foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(target, Path.GetRelativePath(source, file)));
        return target;
    }

    private static byte[] WrittenProgress()
    {
        // The sample has 3 stars on the first level, 2 on the second and the third reached; the
        // remaining slots stay 0.
        var stars = new int[36];
        stars[0] = 3;
        stars[1] = 2;
        return Zephran.Game.Flow.PlayerDataFile.Write(new Zephran.Game.Flow.PlayerData { levelReached = 3, numberStarsPerLevel = stars });
    }
}
