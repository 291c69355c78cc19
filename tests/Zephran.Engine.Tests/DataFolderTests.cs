/*
 * Checks that DataFolder.Prepare returns the wanted folder when it can be made and the fallback
 * when it cannot. The test framework makes a new instance for each test, so the constructor and
 * Dispose give each one a root of its own.
 */
namespace Zephran.Engine.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "zephran-data-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void AFolderThatCanBeMadeIsUsedAndLeftoverTemporaryFilesGo()
    {
        string data = Path.Combine(root, "a", "b");
        var warnings = new List<string>();
        Assert.Equal(data, DataFolder.Prepare(data, warnings.Add));
        File.WriteAllText(Path.Combine(data, "playerInfo.dat"), "kept");
        // Stands for a write that was cut short; the second Prepare must remove it and keep the
        // real file.
        File.WriteAllText(AtomicFile.TemporaryPath(Path.Combine(data, "playerInfo.dat")), "half");
        Assert.Equal(data, DataFolder.Prepare(data, warnings.Add));
        Assert.Equal(new[] { "playerInfo.dat" }, Directory.GetFiles(data).Select(Path.GetFileName));
        Assert.Empty(warnings);
    }

    [Fact]
    public void AFolderThatCannotBeMadeFallsBackWithOneLine()
    {
        // A file where a parent folder is needed makes creating the folder fail.
        string blocker = Path.Combine(root, "a-file");
        File.WriteAllText(blocker, "");
        var warnings = new List<string>();
        string used = DataFolder.Prepare(Path.Combine(blocker, "Zephran"), warnings.Add);
        Assert.Equal(DataFolder.Fallback, used);
        string line = Assert.Single(warnings);
        Assert.Contains($"go to {DataFolder.Fallback} instead", line, StringComparison.Ordinal);
        Assert.Null(DataFolder.TryUse(used));
    }
}
