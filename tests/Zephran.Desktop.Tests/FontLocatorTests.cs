/*
 * Pins the order and the paths that FontLocator.Candidates yields, first for folders passed in by
 * the test and then for its defaults, which must lead to the fonts beside the built program.
 */
using Zephran.Desktop.Tests.Support;
using Zephran.Desktop.UI;

namespace Zephran.Desktop.Tests;

public class FontLocatorTests
{
    [Fact]
    public void TheGamesOwnFontComesFirstThenSystemFoldersDownToFamilyFolders()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        string system = tmp.File("fonts");
        Directory.CreateDirectory(Path.Combine(system, "truetype", "dejavu"));
        // No font file is created here, so the results are paths to try, not files known to exist.
        // The "missing" folder is never created either, and must not stop the listing.
        List<string> regular = FontLocator.Candidates(false, tmp.Path, new[] { system, tmp.File("missing") }).ToList();
        Assert.Equal(Path.Combine(tmp.Path, "Fonts", "DejaVuSans.ttf"), regular[0]);
        Assert.Contains(Path.Combine(system, "truetype", "dejavu", "DejaVuSans.ttf"), regular);
        Assert.Contains(Path.Combine(system, "NotoSans-Regular.ttf"), regular);
        Assert.Contains("DejaVuSans-Bold.ttf", FontLocator.Candidates(true, tmp.Path, new[] { system }).First());
    }

    [Fact]
    public void TheShippedFontAndItsLicenceAreBesideTheGame()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, FontLocator.ShippedFolder);
        // The floor of 1000 bytes also catches a file that is present but nearly empty.
        foreach (string f in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "LICENSE-DejaVu.txt" })
            Assert.True(new FileInfo(Path.Combine(folder, f)).Length > 1000, $"{f} is missing from {folder}");
        Assert.Equal(FontLocator.Candidates(false).First(), Path.Combine(folder, "DejaVuSans.ttf"));
    }
}
