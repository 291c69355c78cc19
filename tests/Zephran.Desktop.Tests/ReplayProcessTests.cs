using Zephran.Desktop.Tests.Support;

namespace Zephran.Desktop.Tests;

/// <summary>Replays through the real program: a headless run keeps its replay, checking it comes out the same, and
/// a damaged file is refused with a reason rather than a crash.</summary>
public class ReplayProcessTests
{
    [Fact]
    public void ARecordedRunChecksOutTheSame()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        GameRun played = GameProcess.Run(new[] { "--headless", "--scene", "02 Level_01", "--autoplay", "--frames", "1500", "--data-dir", tmp.Path }, withDisplay: false);
        Assert.True(played.ExitCode == 0, played.Errors);
        string file = Path.Combine(tmp.Path, "Replays", "run-00001.zreplay");
        Assert.Contains("replay: " + file, played.Output, StringComparison.Ordinal);

        GameRun check = GameProcess.Run(new[] { "--headless", "--replay", file }, withDisplay: false);
        Assert.True(check.ExitCode == 0, check.Output + check.Errors);
        Assert.Matches(@"replay: ""02 Level_01"" running, 1500 frames, state [0-9a-f]{16} \(the same as recorded\)", check.Output);
        // The replayed run ends on the same result line as the run that was recorded.
        Assert.Equal(LastLine(played.Output), LastLine(check.Output));
    }

    /// <summary>A polite kill (what a desktop session sends a game at logout) ends the run between two frames, so
    /// the replay it leaves is whole and checks out.</summary>
    [Fact]
    public async Task ARunEndedBySigtermChecksOut()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { GameProcess.Dll, "--headless", "--scene", "02 Level_01", "--frames", "1000000", "--data-dir", tmp.Path }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using System.Diagnostics.Process p = System.Diagnostics.Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        await Task.Delay(2500);
        using (var kill = System.Diagnostics.Process.Start("kill", new[] { "-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) kill.WaitForExit();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not stop on SIGTERM");
        string output = await stdout, errors = await stderr;
        Assert.True(p.ExitCode == 0, errors);
        string file = Path.Combine(tmp.Path, "Replays", "run-00001.zreplay");
        Assert.Contains("replay: " + file, output, StringComparison.Ordinal);

        GameRun check = GameProcess.Run(new[] { "--headless", "--replay", file }, withDisplay: false);
        Assert.True(check.ExitCode == 0, check.Output + check.Errors);
        Assert.Contains("(the same as recorded)", check.Output, StringComparison.Ordinal);
    }

    private static string LastLine(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];

    /// <summary>Whatever is wrong in the file, the checker refuses it with exit code 2, the file's name and what is
    /// wrong (the field, for a file that unpacks); a field of the wrong kind once escaped as an unexpected error.</summary>
    [Theory]
    [InlineData("damaged compression", null, "damaged compression")]
    [InlineData("a screen width as text", "\"screen\":[\"1280\",800]", "field \"screen\"")]
    [InlineData("a screen of null", "\"screen\":null", "field \"screen\"")]
    [InlineData("a screen of {}", "\"screen\":{}", "field \"screen\"")]
    public void ADamagedReplayIsRefusedWithItsReason(string what, string? screen, string reason)
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        string file = Path.Combine(tmp.Path, "broken.zreplay");
        if (screen is null) File.WriteAllBytes(file, new byte[] { 0x1f, 0x8b, 8, 0, 1, 2, 3 });
        else
        {
            string json = "{\"format\":\"zephran-replay\",\"version\":1,\"game\":\"1\",\"content\":\"c\",\"scene\":\"02 Level_01\",\"seed\":1," +
                          "\"loadedBeforeFrame\":true,\"unattended\":true,\"outcome\":\"running\",\"stateHash\":\"0123456789abcdef\"," +
                          "\"start\":{\"time\":0,\"levelStart\":0,\"unscaledTime\":0,\"frame\":0,\"timeScale\":1}," + screen +
                          ",\"preferences\":{},\"events\":[],\"endFrame\":10}";
            using var gz = new System.IO.Compression.GZipStream(File.Create(file), System.IO.Compression.CompressionLevel.Fastest);
            gz.Write(System.Text.Encoding.UTF8.GetBytes(json));
        }
        GameRun check = GameProcess.Run(new[] { "--headless", "--replay", file }, withDisplay: false);
        Assert.True(check.ExitCode == 2, what + ": " + check.Output + check.Errors);
        Assert.Contains("this replay cannot be played: " + file, check.Errors, StringComparison.Ordinal);
        Assert.Contains(reason, check.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("unexpected error", check.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", check.Errors, StringComparison.Ordinal);
    }
}
