namespace Zephran.Game.UI;

/// <summary>
/// Saves a screenshot when K (or <see cref="keyToPress"/>) is pressed, into the Screenshots folder beside the
/// game's data folder, or, where that cannot be written, into Screenshots inside the per-user data folder.
/// Files are named by the local date and time without the year; a name already taken gets a number instead of
/// being overwritten.
/// </summary>
public sealed class ScreenCapture : Component
{
    public Key keyToPress = Key.K;
    public int resolutionModifier = 1;
    public string prefix = "ss";

    private bool takePicture;
    [Engine.Replays.NotPartOfRun] private bool folderChosen;
    [Engine.Replays.NotPartOfRun] private string? folder;
    private readonly HashSet<string> issued = new(StringComparer.Ordinal);

    public override void Update()
    {
        if (Input.GetKeyDown(keyToPress)) takePicture = true;
        if (!takePicture) return;
        takePicture = false;
        // The folder is found (and made) at the first capture, so a player who never presses the key, and every
        // test run, leaves no empty folder behind.
        if (!folderChosen)
        {
            folderChosen = true;
            folder = ChooseFolder(Host.Current.DataPath, DataFolder.Default, Host.Current.Log);
        }
        if (folder is null) return;
        string path = FreePath(folder, FileName(prefix, Clock.LocalNow), issued);
        issued.Add(path);
        // The front end writes it once this frame is drawn, so the picture shows the frame the key was pressed in,
        // and says whether it was written: a full disk must not be announced as a saved picture.
        Host.Current.RequestScreenshot(path, Math.Max(1, resolutionModifier));
    }

    /// <summary>"ss_3-7_14-5-9.png" for 7 March at 14:05:09: month, day, hour, minute, second, no leading zeros.</summary>
    public static string FileName(string prefix, DateTime t) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{prefix}_{t.Month}-{t.Day}_{t.Hour}-{t.Minute}-{t.Second}.png");

    /// <summary>The name in the folder, or with "_2", "_3" … added when that file exists or was asked for already.</summary>
    public static string FreePath(string folder, string fileName, ISet<string>? taken = null)
    {
        string path = Path.Combine(folder, fileName);
        string stem = Path.GetFileNameWithoutExtension(fileName), ext = Path.GetExtension(fileName);
        // Anything at the name counts as taken, a dangling link too: the picture never goes through one.
        for (int n = 2; !SafeFile.IsFree(path) || (taken?.Contains(path) ?? false); n++)
            path = Path.Combine(folder, $"{stem}_{n}{ext}");
        return path;
    }

    /// <summary>
    /// "Screenshots" beside the data folder when it can be written there, else "Screenshots" in
    /// <paramref name="fallbackRoot"/>; null when neither can be written. The choice is logged when it falls back.
    /// </summary>
    public static string? ChooseFolder(string dataPath, string fallbackRoot, Log log)
    {
        string beside = Path.GetFullPath(Path.Combine(dataPath, "..", "Screenshots"));
        if (Writable(beside, out string? why)) return beside;
        string fallback = Path.GetFullPath(Path.Combine(fallbackRoot, "Screenshots"));
        if (Writable(fallback, out string? why2))
        {
            log.Warning($"Screenshots cannot be written to '{beside}' ({why}); they go to '{fallback}'.");
            return fallback;
        }
        log.Error($"Screenshots cannot be written to '{beside}' ({why}) nor to '{fallback}' ({why2}); the screenshot key is off.");
        return null;
    }

    private static bool Writable(string dir, out string? why)
    {
        why = DataFolder.TryUse(dir);
        if (why is not null) return false;
        // Screenshots are written through a temporary file too; one left by a crash goes.
        AtomicFile.RemoveLeftovers(dir);
        return true;
    }
}
