/*
 * Checks a store of float and int settings kept in a JSON file, mostly by writing through one
 * instance and reading through a new one on the same path, so that values have to pass through the
 * disk. Content that cannot be parsed must be set aside under another name, a file that cannot be
 * opened must be left as it is, and a stored float that is not finite must be dropped alone. xUnit
 * makes a new instance of the class for each test case, so each case works in a folder of its own,
 * which Dispose removes.
 */
namespace Zephran.Engine.Tests;

public class PreferencesTests : IDisposable
{
    /// <summary>
    /// Only the name is made here, not the folder. Tests that do not create it therefore also
    /// require that saving works when the folder is missing.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zephran-prefs-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(folder, "preferences.json");

    public void Dispose()
    {
        // Deleting a folder that is not there throws, so a test that ended before making it would
        // fail a second time here.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void ValuesSurviveAReloadAndAbsentKeysReadZero()
    {
        var log = new Log();
        var prefs = new Preferences(FilePath, log);
        prefs.SetFloat("master_volume", 0.8f);
        prefs.SetInt("music_on_off", 1);
        // A value no setting can hold is refused with a line, and the key stays at its default.
        prefs.SetFloat("odd", float.NaN);
        Assert.Single(log.Errors, e => e.StartsWith("Preference 'odd' was not set", StringComparison.Ordinal));

        // No save was called for, so each Set must have reached the disk by the time this instance
        // reads the file.
        var again = new Preferences(FilePath);
        Assert.Equal(0.8f, again.GetFloat("master_volume"));
        Assert.Equal(1, again.GetInt("music_on_off"));
        Assert.False(again.HasKey("odd"));
        Assert.Equal(0f, again.GetFloat("difficulty"));
        Assert.Equal(0, again.GetInt("difficulty"));
        // The folder may hold nothing else, such as a temporary file left behind by saving.
        Assert.Equal(new[] { "preferences.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"floats\": { \"master_volume\": \"loud\" } }")]
    public void ACorruptFileIsSetAsideAndDefaultsAreUsed(string text)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, text);
        var log = new Log();
        // Loading happens in the constructor, which must not throw on any of these texts. The last
        // one is valid JSON with a string where a number belongs, and it counts as damaged too.
        var prefs = new Preferences(FilePath, log);
        Assert.Equal(0f, prefs.GetFloat("master_volume"));
        Assert.Contains(log.Errors, e => e.Contains(FilePath, StringComparison.Ordinal));
        string aside = Assert.Single(Directory.GetFiles(folder, "preferences.json.broken-*"));
        // The user's text must survive unchanged under the new name, so that it can still be
        // looked at or mended by hand.
        Assert.Equal(text, File.ReadAllText(aside));

        // With the damaged file out of the way, the store must work as usual and save under the
        // normal name.
        prefs.SetFloat("master_volume", 0.5f);
        Assert.Equal(0.5f, new Preferences(FilePath).GetFloat("master_volume"));
    }

    [Fact]
    public void TheStoreBehindPlayerPrefsPersistsInTheHostsDataFolder()
    {
        var options = new GameHostOptions { DataPath = folder, PersistPreferences = true };
        // The first host is disposed before the second is made, so the two never hold the folder
        // at the same time.
        using (var first = new Hosting.HeadlessHost(new InlineSceneSource(), options))
            first.With(() => PlayerPrefs.SetInt("music_on_off", 1));
        using var second = new Hosting.HeadlessHost(new InlineSceneSource(), new GameHostOptions { DataPath = folder, PersistPreferences = true });
        Assert.Equal(1, second.With(() => PlayerPrefs.GetInt("music_on_off")));
    }

    [Fact]
    public void TwoDamagedFilesInTheSameSecondAreBothKept()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, "{ first");
        // Constructing the store is enough to have the damaged file set aside; the instance itself
        // is not needed.
        _ = new Preferences(FilePath, new Log());
        File.WriteAllText(FilePath, "{ second");
        _ = new Preferences(FilePath, new Log());
        // Sorted by content because Directory.GetFiles promises no order. A name built from the
        // time alone could clash here and lose one of the two.
        string[] kept = Directory.GetFiles(folder, "preferences.json.broken-*").Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "{ first", "{ second" }, kept);
    }

    [Fact]
    public void AFileFarTooLargeIsSetAsideWithoutBeingRead()
    {
        Directory.CreateDirectory(folder);
        // Sparse: 1.5 GB on paper, nothing on disk.
        using (var f = new FileStream(FilePath, FileMode.Create)) f.SetLength(1_500_000_000L);
        var log = new Log();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var prefs = new Preferences(FilePath, log);
        // Loading may allocate less than 1 MiB on this thread, so the size has to be checked
        // before the content is read.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "the file was read into memory");
        Assert.Contains(log.Errors, e => e.Contains("far too large", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(folder, "preferences.json.broken-*"));
        prefs.SetInt("music_on_off", 1);
        Assert.Equal(1, new Preferences(FilePath).GetInt("music_on_off"));
    }

    [Fact]
    public void AFileThatCannotBeReadIsNotSavedOver()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, "{ \"floats\": { \"master_volume\": 0.25 } }");
        byte[] stored = File.ReadAllBytes(FilePath);
        var log = new Log();
        // Held exclusively by another process: reading fails the way a permission or I/O error does.
        using (new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var prefs = new Preferences(FilePath, log);
            // The stored 0.25 cannot be reached, so the default is given and the constructor does
            // not throw.
            Assert.Equal(0f, prefs.GetFloat("master_volume"));
            // A volume slider dragged over a few frames.
            for (int frame = 0; frame < 30; frame++) prefs.SetFloat("master_volume", frame / 30f);
        }
        // The values set while the file was held came from a store that had never seen the old
        // content, so saving them would have wiped it. The bytes are compared once the file is
        // free again.
        Assert.Equal(stored, File.ReadAllBytes(FilePath));
        // Thirty calls in a row must leave one line in the log, not thirty.
        Assert.Single(log.Errors, e => e.StartsWith("Preferences were not saved", StringComparison.Ordinal));
        // A file that cannot be opened is not taken for a damaged one, so it keeps its name.
        Assert.Empty(Directory.GetFiles(folder, "preferences.json.broken-*"));
    }
}

public sealed class PreferenceValuesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zephran-prefvalues-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// These tests write the file themselves before a store exists, so the folder has to be there
    /// first.
    /// </summary>
    public PreferenceValuesTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("\"-Infinity\"")]
    [InlineData("1e39")]
    [InlineData("-1e39")]
    public void AStoredFloatThatIsNotFiniteReadsAsItsDefaultWithOneWarningAndTheRestIsKept(string value)
    {
        string path = Path.Combine(folder, "preferences.json");
        // The value goes in as raw JSON, so the cases with quotes become strings and the others
        // numbers. 1e39 is a valid JSON number but lies beyond the largest float, about 3.4e38.
        File.WriteAllText(path, $"{{\"floats\":{{\"difficulty\":{value},\"master_volume\":0.25}},\"ints\":{{\"music_on_off\":1}}}}");
        var log = new Log();
        var prefs = new Preferences(path, log);
        // The key must count as absent, so that the caller's own default of 0.7 is used and not
        // zero or infinity.
        Assert.False(prefs.HasKey("difficulty"));
        Assert.Equal(0.7f, prefs.GetFloat("difficulty", 0.7f));
        Assert.Equal(0.25f, prefs.GetFloat("master_volume"));
        Assert.Equal(1, prefs.GetInt("music_on_off"));
        // A warning and not an error, because the rest of the file is still used.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not finite", StringComparison.Ordinal));
        var copied = new Dictionary<string, float>();
        prefs.CopyTo(copied, new Dictionary<string, int>());
        // Copying out must not bring the dropped value back.
        Assert.All(copied.Values, v => Assert.True(float.IsFinite(v)));
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsRead()
    {
        string path = Path.Combine(folder, "preferences.json");
        // The first three bytes are the UTF-8 byte order mark, which some editors put at the start
        // of a file. They are written by hand to make sure they are there.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"floats\":{\"master_volume\":0.5}}"u8.ToArray()]);
        var log = new Log();
        Assert.Equal(0.5f, new Preferences(path, log).GetFloat("master_volume"));
        // The mark is no damage, so it must not be reported at any level.
        Assert.Empty(log.Entries);
    }
}
