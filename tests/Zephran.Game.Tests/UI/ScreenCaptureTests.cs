/*
 * Checks how screenshots get their file names and folders, and what the K key asks for in a level.
 * FileName turns a time into a name, FreePath makes that name unique against the disk and the
 * requests already made, and ChooseFolder picks and creates the folder. The last test covers the
 * whole path from key press to ScreenshotRequest. The tests that touch the disk work under a
 * folder of their own from NewFolder and delete it in a finally block.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.UI;

namespace Zephran.Game.Tests.UI;

/// <summary>The screenshot key: names, folders, never overwriting.</summary>
public class ScreenCaptureTests
{
    /// <summary>
    /// Only makes up a path and creates nothing. The Guid keeps tests that run at the same time out
    /// of each other's folders.
    /// </summary>
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "zephran-shots-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("ss", 3, 7, 14, 5, 9, "ss_3-7_14-5-9.png")]
    [InlineData("ss", 12, 31, 0, 0, 0, "ss_12-31_0-0-0.png")]
    [InlineData("shot", 1, 1, 23, 59, 59, "shot_1-1_23-59-59.png")]
    public void TheNameIsMonthDayHourMinuteSecondWithoutLeadingZerosOrYear(string prefix, int month, int day, int hour, int minute, int second, string expected)
    {
        // As the year is not in the name, shots taken a year apart can ask for the same one;
        // FreePath is what keeps them separate.
        Assert.Equal(expected, ScreenCapture.FileName(prefix, new DateTime(2026, month, day, hour, minute, second)));
    }

    [Fact]
    public void ANameAlreadyTakenOnDiskOrAskedForThisSecondGetsANumberInsteadOfBeingOverwritten()
    {
        string dir = NewFolder();
        Directory.CreateDirectory(dir);
        try
        {
            Assert.Equal(Path.Combine(dir, "ss_3-7_14-5-9.png"), ScreenCapture.FreePath(dir, "ss_3-7_14-5-9.png"));
            File.WriteAllBytes(Path.Combine(dir, "ss_3-7_14-5-9.png"), new byte[] { 1 });
            // The first name is taken on disk and the second only by a request not yet written, so
            // both sources must be consulted. Numbering begins at _2, which makes _3 the first
            // free name.
            var asked = new HashSet<string> { Path.Combine(dir, "ss_3-7_14-5-9_2.png") };
            Assert.Equal(Path.Combine(dir, "ss_3-7_14-5-9_3.png"), ScreenCapture.FreePath(dir, "ss_3-7_14-5-9.png", asked));
            Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(Path.Combine(dir, "ss_3-7_14-5-9.png")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ShotsGoBesideTheDataFolderOrIntoTheUsersFolderWhenThatCannotBeWritten()
    {
        // Only the data folder is created beforehand; ChooseFolder has to make the Screenshots
        // folders, and the user's folder with them, itself.
        string root = NewFolder();
        string data = Path.Combine(root, "data");
        string fallback = Path.Combine(root, "user");
        Directory.CreateDirectory(data);
        try
        {
            var log = new Log();
            Assert.Equal(Path.Combine(root, "Screenshots"), ScreenCapture.ChooseFolder(data, fallback, log));
            Assert.True(Directory.Exists(Path.Combine(root, "Screenshots")));
            Assert.Empty(log.Entries);

            // A file standing where the folder should be: the folder can never be made there.
            Directory.Delete(Path.Combine(root, "Screenshots"));
            File.WriteAllText(Path.Combine(root, "Screenshots"), "in the way");
            Assert.Equal(Path.Combine(fallback, "Screenshots"), ScreenCapture.ChooseFolder(data, fallback, log));
            LogEntry said = Assert.Single(log.Entries);
            Assert.Contains(Path.Combine(fallback, "Screenshots"), said.Message);

            // With files now standing in both places no folder can be made, and the answer is null
            // with an error as the newest log entry.
            Directory.Delete(fallback, true);
            File.WriteAllText(fallback, "in the way too");
            Assert.Null(ScreenCapture.ChooseFolder(data, fallback, log));
            Assert.Equal(LogLevel.Error, log.Entries[^1].Level);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void PressingKInALevelAsksForOneShotBesideTheDataFolderAndTwoQuickPressesNeverShareAFile()
    {
        string root = NewFolder();
        try
        {
            using var h = new HeadlessHost(GameContent.Open(), new GameHostOptions { PersistPreferences = false, DataPath = Path.Combine(root, "data") });
            h.LoadScene("02 Level_01");
            h.Step();
            h.PressKey(Key.K);
            h.PressKey(Key.K);
            h.Step();
            ScreenshotRequest[] asked = h.Game.ScreenshotRequests.ToArray();
            Assert.Equal(2, asked.Length);
            Assert.All(asked, r => Assert.Equal(Path.Combine(root, "Screenshots"), Path.GetDirectoryName(r.Path)));
            Assert.Matches(@"^ss_\d{1,2}-\d{1,2}_\d{1,2}-\d{1,2}-\d{1,2}(_2)?\.png$", Path.GetFileName(asked[0].Path));
            // Holds whether the presses fall in the same second, where the number separates them,
            // or on either side of a change of second.
            Assert.NotEqual(asked[0].Path, asked[1].Path);
            Assert.Equal(1, asked[0].Scale);
        }
        finally
        {
            // The root is not created by the test, so it may be missing after an early failure;
            // deleting it regardless would throw and hide that failure.
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
