/*
 * Exercises the real files behind LogFile and WindowSettings: size limits, escaping, and what
 * happens when something other than a regular file sits at the expected path. xUnit builds a new
 * instance for each test case, so each one works in its own GUID-named temp folder, which Dispose
 * removes. A log has to be disposed before its files are read back, hence the inner using blocks.
 */
using Zephran.Engine;

namespace Zephran.Desktop.Tests;

public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zephran-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist: the Linux-only cases return before creating it elsewhere, and
        // Directory.Delete throws on a missing path.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void TheLogKeepsWarningsAndErrorsAndStaysSmallHoweverMuchIsWritten()
    {
        string line = new('x', 1000);
        using (var log = new LogFile(folder))
        {
            log.Write(new LogEntry(LogLevel.Info, "an info line is not kept"));
            for (int i = 0; i < 2000; i++) log.Write(new LogEntry(i % 2 == 0 ? LogLevel.Warning : LogLevel.Error, $"{i} {line}"));
            log.Write(new LogEntry(LogLevel.Error, "the last one"));
        }
        string[] files = Directory.GetFiles(Path.Combine(folder, LogFile.FolderName));
        Assert.InRange(files.Length, 1, LogFile.KeptFiles);
        // The limit may be overrun by 2 × 1000 = 2000 bytes, room for a last entry of about 1000
        // characters plus its prefix.
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= LogFile.MaxBytes + 2 * line.Length, f));
        string all = string.Concat(files.Select(File.ReadAllText));
        Assert.Contains("ERR the last one", all, StringComparison.Ordinal);
        Assert.Contains("WRN 1998 x", all, StringComparison.Ordinal);
        // A search for INF would not do, since the line LogFile opens a log with carries that
        // level itself.
        Assert.DoesNotContain("info line", all, StringComparison.Ordinal);
    }

    [Fact]
    public void ALogThatCannotBeWrittenStopsNothing()
    {
        Directory.CreateDirectory(folder);
        // A file where the log folder should be.
        File.WriteAllText(Path.Combine(folder, LogFile.FolderName), "");
        using var log = new LogFile(folder);
        // Nothing is asserted: the test passes as long as the constructor, Write and the closing
        // Dispose do not throw.
        log.Write(new LogEntry(LogLevel.Error, "nowhere to go"));
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    [InlineData("/dev/null")]
    public void NothingButARegularFileAtTheLogsNameIsWrittenAndThatIsSaidOnce(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string logs = Path.Combine(folder, LogFile.FolderName);
        Directory.CreateDirectory(logs);
        string victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "mine");
        string at = Path.Combine(logs, LogFile.FileName);
        // "link" points to a regular file whose content must survive, while "/dev/null" is itself
        // the link's target. Opening a fifo for writing normally blocks until a reader appears, so
        // a log that simply opened it could hang here.
        if (kind == "fifo") System.Diagnostics.Process.Start("mkfifo", at)!.WaitForExit();
        else File.CreateSymbolicLink(at, kind == "link" ? victim : kind);
        var terminal = new StringWriter();
        using (var log = new LogFile(folder, terminal))
        {
            Assert.False(log.Writing);
            log.Write(new LogEntry(LogLevel.Error, "forged\nline"));
            log.Write(new LogEntry(LogLevel.Error, "again"));
        }
        Assert.Equal("mine", File.ReadAllText(victim));
        // Two entries were written after the refusal, yet the terminal holds one line in total, so
        // the notice is not repeated for each entry.
        string said = Assert.Single(terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("not a regular file", said, StringComparison.Ordinal);
    }

    [Fact]
    public void AMessageAndItsStackAreWrittenInertOneEntryPerLine()
    {
        using (var log = new LogFile(folder))
            log.Write(new LogEntry(LogLevel.Error, "key \"x\n2027-01-01 00:00:00 ERR forged\" \u001b[2J", "System.Exception: boom\n   at A.B()\n   at C.D()"));
        // The run's first line names the version; the entry follows it.
        string[] lines = File.ReadAllLines(Path.Combine(folder, LogFile.FolderName, LogFile.FileName)).Skip(1).ToArray();
        // One line for the message plus three for the stack. The raw newline became a visible \n,
        // so the forged date cannot start a line; stack lines gain four spaces, which puts "   at
        // A.B()" seven deep.
        Assert.Equal(4, lines.Length);
        Assert.EndsWith("ERR key \"x\\n2027-01-01 00:00:00 ERR forged\" \\e[2J", lines[0], StringComparison.Ordinal);
        Assert.Equal("    System.Exception: boom", lines[1]);
        Assert.Equal("       at A.B()", lines[2]);
    }
}

public sealed class WindowSettingsFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zephran-window-" + Guid.NewGuid().ToString("N"));

    public WindowSettingsFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Width and height are limited separately: 2560x800 on a 1920x1080 display gives 1920x800. A
    /// screenW of 0 stands for no known display and is passed as null, leaving 16384 as the cap per
    /// side.
    /// </summary>
    [Theory]
    [InlineData(100_000, 100_000, 1920, 1080, 1920, 1080)]
    [InlineData(1280, 800, 1920, 1080, 1280, 800)]
    [InlineData(2560, 800, 1920, 1080, 1920, 800)]
    [InlineData(100_000, 100_000, 0, 0, 16384, 16384)]
    public void AWindowSizeIsClampedToTheDisplay(int w, int h, int screenW, int screenH, int expectedW, int expectedH)
    {
        (int Width, int Height)? screen = screenW > 0 ? (screenW, screenH) : null;
        Assert.Equal((expectedW, expectedH), WindowSettings.Clamp(w, h, screen));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("bom")]
    public void TheWindowFileIsReadOnlyAsARegularFileAndABomIsAccepted(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(folder, WindowSettings.FileName);
        // Reading either special file to its end would not finish: the fifo has no writer and
        // /dev/zero never runs out.
        if (kind == "fifo") System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();
        else if (kind == "bom") File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"width\":1000,\"height\":700}"u8.ToArray()]);
        else File.CreateSymbolicLink(path, kind);
        var lines = new List<string>();
        WindowSettings s = WindowSettings.Load(folder, lines.Add);
        if (kind == "bom")
        {
            Assert.Equal((1000, 700), (s.Width, s.Height));
            Assert.Empty(lines);
            return;
        }
        // A refused file yields 1280x800 and one message; the BOM case uses 1000x700 so that this
        // fallback cannot pass for a successful read.
        Assert.Equal((1280, 800), (s.Width, s.Height));
        Assert.Contains("not a regular file", Assert.Single(lines), StringComparison.Ordinal);
    }
}
