/*
 * Exercises the engine's file helpers against a real temporary folder, and the escaping of logged
 * text. Each test works on one target name beside a victim file whose text shows whether a link
 * was written through. Plant puts something other than a regular file at the target, and the
 * theory then runs a read and a write on it and compares the folder before and after. The
 * remaining tests cover leftover temporary names, the read cap, the private data folder's checks
 * and the log's escaping. The constructor and Dispose frame each case, so no case sees another's
 * files.
 */
using System.Diagnostics;

namespace Zephran.Engine.Tests;

/// <summary>Nothing standing at one of the game's file names is followed, read without end or written through.</summary>
public sealed class SafeFileTests : IDisposable
{
    /// <summary>
    /// Compared again after each write that could have followed a link; any other text there means
    /// the link was followed.
    /// </summary>
    private const string Victim = "the player's own file";
    /// <summary>
    /// xUnit makes a new instance for each case, so the fresh GUID gives each case its own folder
    /// even when test classes run in parallel.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "zephran-safe-" + Guid.NewGuid().ToString("N"));

    public SafeFileTests()
    {
        // The folder has to exist first, because WriteAllText does not create missing folders.
        Directory.CreateDirectory(root);
        File.WriteAllText(VictimPath, Victim);
    }

    /// <summary>
    /// The recursive delete removes the planted links themselves and does not go into what they
    /// point at.
    /// </summary>
    public void Dispose() => Directory.Delete(root, true);

    private string VictimPath => Path.Combine(root, "victim.txt");
    private string Target => Path.Combine(root, "data.bin");

    /// <summary>Puts a link, a FIFO, a device link or a folder at <see cref="Target"/>.</summary>
    private void Plant(string kind)
    {
        // A kind that matches no named case is itself the path to link to, so "/dev/zero" plants a
        // link to that device.
        switch (kind)
        {
            case "link": File.CreateSymbolicLink(Target, VictimPath); break;
            case "dangling": File.CreateSymbolicLink(Target, Path.Combine(root, "never")); break;
            // mkfifo is a separate process; without the wait the test could look at the target
            // before the FIFO exists.
            case "fifo": Process.Start("mkfifo", Target)!.WaitForExit(); break;
            case "folder": Directory.CreateDirectory(Target); break;
            default: File.CreateSymbolicLink(Target, kind); break;
        }
    }

    /// <summary>
    /// The FIFO and device cases need mkfifo and the /dev files, so they are offered on Linux only;
    /// the links and the folder are tried everywhere.
    /// </summary>
    public static TheoryData<string> Planted() => OperatingSystem.IsLinux()
        ? new TheoryData<string> { "link", "dangling", "fifo", "folder", "/dev/zero", "/dev/urandom" }
        : new TheoryData<string> { "link", "dangling", "folder" };

    [Theory]
    [MemberData(nameof(Planted))]
    public async Task WhatIsNotARegularFileIsNeitherReadNorWrittenThroughNorReplaced(string kind)
    {
        Plant(kind);
        // Kept so that the check after the failed write can tell that the planted thing still
        // stands and was not swapped for a file.
        FileKind before = SafeFile.KindOf(Target);
        Assert.NotEqual(FileKind.Regular, before);

        // A read that hangs (a FIFO opened the ordinary way) fails here by its time-out.
        ReadOutcome read = await Task.Run(() => SafeFile.TryRead(Target, 1 << 20, out _, out _)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(ReadOutcome.NotRegular, read);

        // The write must refuse with an exception rather than replace the target, since a silent
        // replacement would also leave the victim untouched.
        IOException e = Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(Target, "new"u8));
        Assert.Contains("not a regular file", e.Message, StringComparison.Ordinal);
        Assert.Equal(before, SafeFile.KindOf(Target));
        Assert.Equal(Victim, File.ReadAllText(VictimPath));
        // Only the dangling case can fail here: writing through that link would have created the
        // file it names.
        Assert.False(File.Exists(Path.Combine(root, "never")));
        // A refused write must not leave its temporary file behind either.
        Assert.Empty(Directory.GetFiles(root, "*" + AtomicFile.TemporarySuffix));
    }

    [Fact]
    public void ALinkPlantedAtAnOldTemporaryNameIsNeverFollowed()
    {
        // This is the plain target name plus the suffix, so a writer that opened that fixed name
        // in the ordinary way would overwrite the victim.
        File.CreateSymbolicLink(Target + AtomicFile.TemporarySuffix, VictimPath);
        AtomicFile.WriteAllBytes(Target, "new"u8);
        Assert.Equal("new", File.ReadAllText(Target));
        Assert.Equal(Victim, File.ReadAllText(VictimPath));
        // Start-up removes it (the link itself, not what it points at).
        AtomicFile.RemoveLeftovers(root);
        // File.Exists follows links and the victim still exists, so false here can only mean that
        // the link itself is gone.
        Assert.False(File.Exists(Target + AtomicFile.TemporarySuffix));
        Assert.Equal(Victim, File.ReadAllText(VictimPath));
    }

    /// <summary>
    /// The cap is inclusive: 10 bytes under a cap of 10 are read, 11 are refused. An empty file is
    /// a successful read of zero bytes, distinct from a missing one.
    /// </summary>
    [Theory]
    [InlineData(0, 10, ReadOutcome.Read)]
    [InlineData(10, 10, ReadOutcome.Read)]
    [InlineData(11, 10, ReadOutcome.TooLarge)]
    public void ARegularFileIsReadWholeUpToItsCap(int size, long cap, ReadOutcome expected)
    {
        File.WriteAllBytes(Target, new byte[size]);
        Assert.Equal(expected, SafeFile.TryRead(Target, cap, out byte[] bytes, out _));
        if (expected == ReadOutcome.Read) Assert.Equal(size, bytes.Length);
        Assert.Equal(ReadOutcome.Missing, SafeFile.TryRead(Path.Combine(root, "absent"), cap, out _, out _));
    }

    [Fact]
    public void TheCapCountsTheBytesReadNotTheLengthAFileReports()
    {
        // A regular file that reports a length of 0 and still holds text, as a file still being written would.
        const string Reports0 = "/proc/self/status";
        // On other systems the case ends here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(0, new FileInfo(Reports0).Length);
        Assert.Equal(ReadOutcome.Read, SafeFile.TryRead(Reports0, 1 << 20, out byte[] whole, out _));
        Assert.Contains("Name:", System.Text.Encoding.ASCII.GetString(whole), StringComparison.Ordinal);
        // The status text is longer than 16 bytes while its reported length is 0, so a check of
        // the length alone would let it through.
        Assert.Equal(ReadOutcome.TooLarge, SafeFile.TryRead(Reports0, 16, out _, out _));
    }

    [Fact]
    public void TheFallbackFolderMustBeThisUsersOwnWithMode700()
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = Path.Combine(root, "private");
        Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.Null(DataFolder.PrivateFolderProblem(dir));
        // 0x1FF sets all nine permission bits, which is 777 in octal, the form the message is
        // expected to show. The mode is set after creation because the umask would strip bits from
        // a mode given to CreateDirectory.
        File.SetUnixFileMode(dir, (UnixFileMode)0x1FF);
        Assert.Contains("777", DataFolder.PrivateFolderProblem(dir), StringComparison.Ordinal);
        string link = Path.Combine(root, "link");
        // The folder behind the link still has mode 777, so the expected message also shows that
        // the link is reported ahead of the mode.
        Directory.CreateSymbolicLink(link, dir);
        Assert.Contains("symbolic link", DataFolder.PrivateFolderProblem(link), StringComparison.Ordinal);
        Assert.Contains("regular file", DataFolder.PrivateFolderProblem(VictimPath), StringComparison.Ordinal);
    }

    /// <summary>
    /// Line breaks and control characters become visible escapes, so a forged second line stays
    /// inside its own entry. A backslash already in the text is left as it is; doubling it would
    /// make a second pass change the text again.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("key\n2027-01-03 12:00:00 ERR forged", "key\\n2027-01-03 12:00:00 ERR forged")]
    [InlineData("a\r\tb", "a\\r\\tb")]
    [InlineData("\u001b[31mred\u001b[0m", "\\e[31mred\\e[0m")]
    [InlineData("bell\u0007 del\u007f c1\u009b", "bell\\u0007 del\\u007f c1\\u009b")]
    [InlineData("line\u2028sep \u202eevil", "line\\u2028sep \\u202eevil")]
    [InlineData("C:\\Users\\p", "C:\\Users\\p")]
    public void LoggedTextIsInertAndEscapingTwiceChangesNothing(string text, string inert)
    {
        Assert.Equal(inert, LogText.Inert(text));
        Assert.Equal(inert, LogText.Inert(LogText.Inert(text)));
        // The log must apply the same escaping itself, so callers can pass raw text.
        var log = new Log();
        log.Warning(text);
        Assert.Equal(inert, log.Entries[0].Message);
    }
}
