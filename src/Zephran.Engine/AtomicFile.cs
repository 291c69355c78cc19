namespace Zephran.Engine;

/// <summary>Writes files so that a crash or a full disk mid-write never leaves a half-written file in place:
/// the bytes go to a temporary file beside the target, which then replaces it in one rename.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = TemporaryPath(path);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The name of the temporary file a write of <paramref name="path"/> goes through.</summary>
    public static string TemporaryPath(string path) => path + TemporarySuffix;

    public const string TemporarySuffix = ".tmp";

    /// <summary>Deletes the temporary files of writes that were cut short (a crash, a kill, a power cut) directly in
    /// <paramref name="folder"/>. The files they were meant to replace are whole, so nothing is lost.</summary>
    public static void RemoveLeftovers(string folder, Action<string>? warn = null)
    {
        try
        {
            foreach (string f in Directory.EnumerateFiles(folder, "*" + TemporarySuffix))
            {
                try
                {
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
            warn?.Invoke($"The data folder {folder} could not be searched for leftover temporary files: {e.Message}");
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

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
