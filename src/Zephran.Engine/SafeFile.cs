using Microsoft.Win32.SafeHandles;

namespace Zephran.Engine;

/// <summary>What a name in the file system is, looked at without following a link.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    /// <summary>A FIFO, a device, a socket: reading one can hang or never end.</summary>
    Special,
}

/// <summary>How a read by <see cref="SafeFile.TryRead"/> went.</summary>
public enum ReadOutcome
{
    Read,
    Missing,
    /// <summary>A link, a FIFO, a device or a folder stands at the name; it was not opened.</summary>
    NotRegular,
    /// <summary>More bytes than the cap came out of it.</summary>
    TooLarge,
    Failed,
}

/// <summary>
/// Reads the files the game reads (progress, settings, window place, replays, content, fonts) only when they are
/// regular files, and never more than a cap. A FIFO put where a file should be would hang the read for ever and
/// <c>/dev/zero</c> would fill memory; a link would let the game read (and, on the write side, replace) a file
/// somewhere else. The cap counts the bytes that actually came out, since a device reports a length of 0.
/// </summary>
public static class SafeFile
{
    /// <summary>What stands at <paramref name="path"/>; a link is reported as a link, not as what it points at.
    /// Throws <see cref="IOException"/> when the name cannot be looked at (no permission on its folder).</summary>
    public static FileKind KindOf(string path)
    {
        if (UnixFiles.Available)
        {
            if (!UnixFiles.TryStat(path, out UnixFiles.Status s, out int error))
            {
                if (UnixFiles.IsMissing(error)) return FileKind.Missing;
                throw new IOException($"{path} cannot be looked at: {UnixFiles.Describe(error)}");
            }
            return Kind(s.Type);
        }
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return FileKind.SymbolicLink;
        if (info.Exists) return FileKind.Regular;
        return Directory.Exists(path) ? FileKind.Directory : FileKind.Missing;
    }

    /// <summary>Whether nothing at all stands at the name (not even a dangling link); false when that cannot be told.</summary>
    public static bool IsFree(string path)
    {
        try
        {
            return KindOf(path) == FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    internal static FileKind Kind(int type) => type switch
    {
        UnixFiles.TypeRegular => FileKind.Regular,
        UnixFiles.TypeDirectory => FileKind.Directory,
        UnixFiles.TypeLink => FileKind.SymbolicLink,
        _ => FileKind.Special,
    };

    /// <summary>"a symbolic link", "a FIFO or device" …, for the one line that says why a file was left alone.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.Directory => "a folder",
        FileKind.Special => "a FIFO, device or socket",
        FileKind.Missing => "missing",
        _ => "a regular file",
    };

    /// <summary>
    /// Reads the whole of a regular file of at most <paramref name="maxBytes"/> bytes. Never throws for what
    /// stands at the name: <paramref name="problem"/> says in a few words why nothing was read (it names no path;
    /// the caller's line does).
    /// </summary>
    public static ReadOutcome TryRead(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        try
        {
            FileKind kind = KindOf(path);
            if (kind == FileKind.Missing)
            {
                problem = "it does not exist";
                return ReadOutcome.Missing;
            }
            if (kind != FileKind.Regular)
            {
                problem = $"it is {Describe(kind)}, not a regular file";
                return ReadOutcome.NotRegular;
            }
            using SafeFileHandle? handle = Open(path, out problem);
            if (handle is null) return ReadOutcome.Failed;
            if (UnixFiles.Available)
            {
                // The name may have been swapped between the look and the open: what was opened must be a regular
                // file too, and the same one the name showed.
                if (!UnixFiles.TryStat(handle, out UnixFiles.Status opened, out int error))
                {
                    problem = UnixFiles.Describe(error);
                    return ReadOutcome.Failed;
                }
                if (opened.Type != UnixFiles.TypeRegular)
                {
                    problem = $"it is {Describe(Kind(opened.Type))}, not a regular file";
                    return ReadOutcome.NotRegular;
                }
                if (!UnixFiles.TryLockShared(handle, out error))
                {
                    problem = $"it is in use by another program ({UnixFiles.Describe(error)})";
                    return ReadOutcome.Failed;
                }
            }
            // A regular file's length is its own; one that says it is too long is refused unread. The read below
            // still counts, in case it grows meanwhile.
            if (RandomAccess.GetLength(handle) > maxBytes)
            {
                problem = $"it holds more than {maxBytes} bytes";
                return ReadOutcome.TooLarge;
            }
            return ReadCapped(handle, maxBytes, out bytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return ReadOutcome.Failed;
        }
    }

    /// <summary>Like <see cref="TryRead"/>, as text (UTF-8, a byte-order mark skipped); an IOException otherwise,
    /// for readers whose every failure is an error of the file named.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        ReadOutcome outcome = TryRead(path, maxBytes, out byte[] bytes, out string problem);
        if (outcome != ReadOutcome.Read) throw new IOException(problem);
        return System.Text.Encoding.UTF8.GetString(WithoutByteOrderMark(bytes));
    }

    /// <summary>The bytes after a UTF-8 byte-order mark, which some editors put at the start of a file.</summary>
    public static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes[3..] : bytes;

    /// <summary>
    /// Opens a file to add to its end (a log), never through a link and never anything but a regular file: a
    /// missing file is created exclusively, an existing one is opened only if what was opened is the very regular
    /// file the name showed. Null with the reason otherwise.
    /// </summary>
    public static FileStream? OpenForAppend(string path, out string problem)
    {
        problem = "";
        try
        {
            FileKind kind = KindOf(path);
            if (kind == FileKind.Missing) return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            if (kind != FileKind.Regular)
            {
                problem = $"it is {Describe(kind)}, not a regular file";
                return null;
            }
            if (!UnixFiles.Available) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            if (!UnixFiles.TryStat(path, out UnixFiles.Status named, out int error))
            {
                problem = UnixFiles.Describe(error);
                return null;
            }
            SafeFileHandle? handle = UnixFiles.OpenForAppending(path, out error);
            if (handle is null)
            {
                problem = UnixFiles.Describe(error);
                return null;
            }
            if (!UnixFiles.TryStat(handle, out UnixFiles.Status opened, out error) || opened.Type != UnixFiles.TypeRegular ||
                opened.Inode != named.Inode || opened.DeviceMajor != named.DeviceMajor || opened.DeviceMinor != named.DeviceMinor)
            {
                handle.Dispose();
                problem = "it was replaced while being opened";
                return null;
            }
            var stream = new FileStream(handle, FileAccess.Write, 1);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static SafeFileHandle? Open(string path, out string problem)
    {
        problem = "";
        if (UnixFiles.Available)
        {
            SafeFileHandle? h = UnixFiles.OpenForReading(path, out int error);
            if (h is null) problem = UnixFiles.Describe(error);
            return h;
        }
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    // The array is sized from the file's own length and read into directly, so a read costs one array of the file's
    // size, as File.ReadAllBytes does; a file that turns out longer than it said (it grew meanwhile) is read on in
    // growing steps, still counted against the cap.
    private static ReadOutcome ReadCapped(SafeFileHandle handle, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        problem = "";
        long said = RandomAccess.GetLength(handle);
        byte[] buffer = new byte[Math.Min(said, maxBytes)];
        long total = 0;
        Span<byte> probe = stackalloc byte[1];
        while (true)
        {
            if (total == buffer.Length)
            {
                int more = RandomAccess.Read(handle, probe, total);
                if (more == 0) break;
                if (total + more > maxBytes)
                {
                    problem = $"it holds more than {maxBytes} bytes";
                    return ReadOutcome.TooLarge;
                }
                Array.Resize(ref buffer, (int)Math.Min(maxBytes, Math.Max(4096, buffer.Length * 2L)));
                buffer[total] = probe[0];
                total++;
                continue;
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan((int)total), total);
            if (n == 0) break;
            total += n;
        }
        bytes = total == buffer.Length ? buffer : buffer[..(int)total];
        return ReadOutcome.Read;
    }
}
