namespace Zephran.Engine.Tests;

public class PreferencesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zephran-prefs-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(folder, "preferences.json");

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void ValuesSurviveAReloadAndAbsentKeysReadZero()
    {
        var prefs = new Preferences(FilePath);
        prefs.SetFloat("master_volume", 0.8f);
        prefs.SetInt("music_on_off", 1);
        prefs.SetFloat("odd", float.NaN);

        var again = new Preferences(FilePath);
        Assert.Equal(0.8f, again.GetFloat("master_volume"));
        Assert.Equal(1, again.GetInt("music_on_off"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.Equal(0f, again.GetFloat("difficulty"));
        Assert.Equal(0, again.GetInt("difficulty"));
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
        var prefs = new Preferences(FilePath, log);
        Assert.Equal(0f, prefs.GetFloat("master_volume"));
        Assert.Contains(log.Errors, e => e.Contains(FilePath, StringComparison.Ordinal));
        string aside = Assert.Single(Directory.GetFiles(folder, "preferences.json.broken-*"));
        Assert.Equal(text, File.ReadAllText(aside));

        prefs.SetFloat("master_volume", 0.5f);
        Assert.Equal(0.5f, new Preferences(FilePath).GetFloat("master_volume"));
    }

    [Fact]
    public void TheStoreBehindPlayerPrefsPersistsInTheHostsDataFolder()
    {
        var options = new GameHostOptions { DataPath = folder, PersistPreferences = true };
        using (var first = new Hosting.HeadlessHost(new InlineSceneSource(), options))
            first.With(() => PlayerPrefs.SetInt("music_on_off", 1));
        using var second = new Hosting.HeadlessHost(new InlineSceneSource(), new GameHostOptions { DataPath = folder, PersistPreferences = true });
        Assert.Equal(1, second.With(() => PlayerPrefs.GetInt("music_on_off")));
    }
}
