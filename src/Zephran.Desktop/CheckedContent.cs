using Zephran.Engine;
using Zephran.Engine.Content;

namespace Zephran.Desktop;

/// <summary>
/// The start-up content check's last clean verdict, kept in the data folder: checking every scene and template
/// takes a tenth of a second or more at each start, and its verdict can only change when the content's bytes or
/// the game's code change. The key is the content's hash (every file's name and bytes) and the identity of each
/// assembly whose rules the check applies; any other key, a damaged file or anything but a regular file at the
/// name means a full check, as if nothing were kept. Only a check that found nothing at all is kept, so a warning
/// the check prints is printed at every start.
/// </summary>
internal static class CheckedContent
{
    public const string FileName = "content-checked";

    /// <summary>Far past a key's length; anything longer is not ours.</summary>
    private const long MaxBytes = 4096;

    public static string Key(string contentHash) =>
        $"{contentHash} {typeof(ContentLibrary).Assembly.ManifestModule.ModuleVersionId:N} " +
        $"{typeof(Zephran.Game.GameContent).Assembly.ManifestModule.ModuleVersionId:N} {typeof(CheckedContent).Assembly.ManifestModule.ModuleVersionId:N}";

    /// <summary>Whether the content with this key was found clean before.</summary>
    public static bool Holds(string dataFolder, string key) =>
        SafeFile.TryRead(Path.Combine(dataFolder, FileName), MaxBytes, out byte[] bytes, out _) == ReadOutcome.Read &&
        string.Equals(System.Text.Encoding.UTF8.GetString(bytes).Trim(), key, StringComparison.Ordinal);

    /// <summary>Keeps a clean verdict; a failure to write costs only the next start's check, said in one line.</summary>
    public static void Remember(string dataFolder, string key, Action<string> warn)
    {
        try
        {
            AtomicFile.WriteAllText(Path.Combine(dataFolder, FileName), key + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"The content check's verdict could not be kept ({e.Message}); the next start checks the content again.");
        }
    }
}
