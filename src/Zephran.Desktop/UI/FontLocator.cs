namespace Zephran.Desktop.UI;

/// <summary>
/// Where the interface's typeface is looked for, in order: the DejaVu Sans that ships beside the game (so every
/// player sees the same text), then the usual font folders of Linux, Windows and macOS for DejaVu Sans and a few
/// near equivalents. The first file that exists and loads is used.
/// </summary>
internal static class FontLocator
{
    public const string ShippedFolder = "Fonts";

    private static readonly string[] RegularNames = { "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "segoeui.ttf", "arial.ttf", "Arial.ttf" };
    private static readonly string[] BoldNames = { "DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "segoeuib.ttf", "arialbd.ttf", "Arial Bold.ttf" };

    public static IEnumerable<string> Candidates(bool bold) => Candidates(bold, AppContext.BaseDirectory, SystemFolders());

    /// <summary>The candidate files for a face, from the shipped folder under <paramref name="baseDirectory"/> and then
    /// each system folder (searched one level deep, as distributions file fonts in per-family folders).</summary>
    public static IEnumerable<string> Candidates(bool bold, string baseDirectory, IEnumerable<string> systemFolders)
    {
        string[] names = bold ? BoldNames : RegularNames;
        yield return Path.Combine(baseDirectory, ShippedFolder, names[0]);
        foreach (string name in names)
            foreach (string folder in systemFolders)
            {
                yield return Path.Combine(folder, name);
                string[] subfolders;
                try
                {
                    subfolders = Directory.Exists(folder) ? Directory.GetDirectories(folder) : Array.Empty<string>();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    continue;
                }
                foreach (string sub in subfolders)
                {
                    yield return Path.Combine(sub, name);
                    // Debian and friends: /usr/share/fonts/truetype/dejavu.
                    string[] deeper;
                    try
                    {
                        deeper = Directory.GetDirectories(sub);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        continue;
                    }
                    foreach (string d in deeper) yield return Path.Combine(d, name);
                }
            }
    }

    private static IEnumerable<string> SystemFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return Path.Combine(home, "Library", "Fonts");
            yield return "/Library/Fonts";
            yield return "/System/Library/Fonts";
            yield return "/System/Library/Fonts/Supplemental";
        }
        else
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
            yield return "/usr/local/share/fonts";
            yield return "/usr/share/fonts";
        }
    }
}
