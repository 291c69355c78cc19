/*
 * Writes through LogFile into a throwaway folder and then reads back what reached the disk,
 * covering which levels are kept, how large the files may grow and what happens when the folder
 * cannot be made.
 */
using Zephran.Engine;

namespace Zephran.Desktop.Tests;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each test gets its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zephran-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void TheLogKeepsWarningsAndErrorsAndStaysSmallHoweverMuchIsWritten()
    {
        string line = new('x', 1000);
        using (var log = new LogFile(folder))
        {
            log.Write(new LogEntry(LogLevel.Info, "an info line is not kept"));
            // About 2 MB in all; even numbers are warnings and odd ones errors, which is why entry
            // 1998 is looked for as WRN.
            for (int i = 0; i < 2000; i++) log.Write(new LogEntry(i % 2 == 0 ? LogLevel.Warning : LogLevel.Error, $"{i} {line}"));
            log.Write(new LogEntry(LogLevel.Error, "the last one"));
        }
        // Read only after the log is disposed, so that everything is written and the files are
        // closed.
        string[] files = Directory.GetFiles(Path.Combine(folder, LogFile.FolderName));
        Assert.InRange(files.Length, 1, LogFile.KeptFiles);
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= LogFile.MaxBytes + 2 * line.Length, f));
        string all = string.Concat(files.Select(File.ReadAllText));
        Assert.Contains("ERR the last one", all, StringComparison.Ordinal);
        Assert.Contains("WRN 1998 x", all, StringComparison.Ordinal);
        Assert.DoesNotContain("info line", all, StringComparison.Ordinal);
    }

    [Fact]
    public void ALogThatCannotBeWrittenStopsNothing()
    {
        // The plain file takes the name the log folder needs. The test passes if creating, writing
        // and disposing the log throw nothing.
        Directory.CreateDirectory(folder);
        // A file where the log folder should be.
        File.WriteAllText(Path.Combine(folder, LogFile.FolderName), "");
        using var log = new LogFile(folder);
        log.Write(new LogEntry(LogLevel.Error, "nowhere to go"));
    }
}
