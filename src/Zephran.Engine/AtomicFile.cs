using System.Security.Cryptography;

namespace Zephran.Engine;

/// <summary>
/// Writes files so that a crash or a full disk mid-write never leaves a half-written file in place, and so that
/// nothing already standing at a name is ever written through: the bytes go to a new temporary file created
/// exclusively beside the target (a link, FIFO or device planted at that name makes the create fail rather than
/// being followed), which then replaces the target in one rename. A target that is anything but a regular file
/// (a link, a FIFO, a device, a folder) is refused and left as it is.
/// </summary>
public static class AtomicFile
{
    /// <summary>For tests on this thread: an exception to throw in place of the write, as a full disk would.</summary>
    [ThreadStatic] internal static Func<string, Exception?>? FaultForTests;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        if (FaultForTests?.Invoke(path) is Exception fault) throw fault;
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        RefuseUnlessRegular(full);
        (string temp, FileStream fs) = CreateTemporary(full);
        try
        {
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Throws <see cref="IOException"/> when something other than a regular file stands at the name.</summary>
    public static void RefuseUnlessRegular(string path)
    {
        FileKind kind = SafeFile.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"{path} is {SafeFile.Describe(kind)}, not a regular file, and is left as it is");
    }

    /// <summary>A fresh name for a temporary file of a write of <paramref name="path"/>: the name with a random part
    /// and <see cref="TemporarySuffix"/>, so one planted in advance cannot be guessed.</summary>
    public static string TemporaryPath(string path) => $"{path}.{RandomNumberGenerator.GetHexString(12, lowercase: true)}{TemporarySuffix}";

    public const string TemporarySuffix = ".tmp";

    private static (string Path, FileStream Stream) CreateTemporary(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            string temp = TemporaryPath(path);
            try
            {
                // CreateNew is O_CREAT|O_EXCL: it never opens what already stands at the name, not even a dangling link.
                return (temp, new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None));
            }
            catch (IOException) when (attempt < 4 && SafeFile.KindOf(temp) != FileKind.Missing)
            {
                // Taken by chance (or by someone guessing): draw another name.
            }
        }
    }

    /// <summary>Deletes the temporary files of writes that were cut short (a crash, a kill, a power cut) directly in
    /// <paramref name="folder"/>. The files they were meant to replace are whole, so nothing is lost.</summary>
    public static void RemoveLeftovers(string folder, Action<string>? warn = null)
    {
        try
        {
            if (SafeFile.KindOf(folder) != FileKind.Directory) return;
            foreach (string f in Directory.EnumerateFileSystemEntries(folder, "*" + TemporarySuffix))
            {
                try
                {
                    // A folder by that name is nobody's temporary file; a link is removed itself, never followed.
                    if (SafeFile.KindOf(f) == FileKind.Directory) continue;
                    File.Delete(f);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    warn?.Invoke($"A leftover temporary file {f} could not be removed: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"The folder {folder} could not be searched for leftover temporary files: {e.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // The write already failed; the original file is untouched, which is what matters.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
