using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

/// <summary>Progress files the game can open but should not trust, and ones it cannot open at all.</summary>
public class ProgressDamageTests
{
    // Level 3 reached, level 1 won with 3 stars and level 2 with 2, in a game of three levels.
    private static readonly int[] GoodStars = StarsOf(36, 3, 2);
    private static readonly byte[] Good = PlayerDataFile.Write(new PlayerData { levelReached = 3, numberStarsPerLevel = GoodStars });

    private static int[] StarsOf(int length, params int[] first)
    {
        var s = new int[length];
        first.CopyTo(s, 0);
        return s;
    }

    private static byte[] WithInt(int offset, int value)
    {
        byte[] b = (byte[])Good.Clone();
        BitConverter.GetBytes(value).CopyTo(b, offset);
        return b;
    }

    public static TheoryData<string, byte[], int, int[]> OutOfBounds() => new()
    {
        // What the file holds, its bytes, and the progress play goes on with.
        { "levelReached with its top bits flipped (FF FF FF 7F)", WithInt(99, int.MaxValue), 3, StarsOf(36, 3, 2) },
        { "levelReached two past the last level", WithInt(99, 5), 3, StarsOf(36, 3, 2) },
        { "negative levelReached", WithInt(99, -4), 3, StarsOf(36, 3, 2) },
        { "a rating of 9", WithInt(118, 9), 3, StarsOf(36, 0, 2) },
        { "a rating with a high bit set", WithInt(122, 2 | (1 << 24)), 3, StarsOf(36, 3, 0) },
        { "a table far longer than the game keeps", PlayerDataFile.Write(new PlayerData { levelReached = 3, numberStarsPerLevel = StarsOf(5000, 3, 2) }), 3, StarsOf(36, 3, 2) },
    };

    [Theory]
    [MemberData(nameof(OutOfBounds))]
    public void AFileBeyondWhatTheGameHoldsIsKeptAsideAndPlayGoesOnWithItsSanePart(string what, byte[] bytes, int reached, int[] stars)
    {
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene("01a Start");
        Directory.CreateDirectory(h.Game.DataPath);
        string path = h.With(() => GameControl.FilePath);
        File.WriteAllBytes(path, bytes);

        h.With(() => GameControl.control!.Load());

        GameControl c = h.With(() => GameControl.control)!;
        Assert.True(reached == c.levelReached, what);
        Assert.Equal(stars, c.numberStarsPerLevel);
        Assert.Equal(bytes, File.ReadAllBytes(path + ".unreadable"));
        Assert.True(PlayerDataFile.TryRead(File.ReadAllBytes(path), out PlayerData? repaired, out string problem), problem);
        Assert.Equal(reached, repaired!.levelReached);
        Assert.Equal(stars, repaired.numberStarsPerLevel);
        Assert.Contains(h.Game.Log.Errors, e => e.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLevelSelectAndTheNextWinSurviveAFlippedLevelCounter()
    {
        string data = Path.Combine(Path.GetTempPath(), "zephran-flip-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            File.WriteAllBytes(Path.Combine(data, GameControl.FileName), WithInt(99, int.MaxValue));
            using var h = new HeadlessHost(SharedContent.Library, new GameHostOptions { PersistPreferences = false, DataPath = data });
            h.LoadScene("01b Level_Select");
            h.Step(3);
            GameControl c = h.With(() => GameControl.control)!;
            Assert.Equal(3, c.levelReached);
            Assert.Equal(36, c.numberStarsPerLevel.Length);
            h.With(() => c.Save());
            Assert.Equal(119 + 4 * 36, new FileInfo(Path.Combine(data, GameControl.FileName)).Length);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void AFileThatCannotBeReadIsNotSavedOverUntilItCanBe()
    {
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene("01a Start");
        Directory.CreateDirectory(h.Game.DataPath);
        string path = h.With(() => GameControl.FilePath);
        byte[] stored = PlayerDataFile.Write(new PlayerData { levelReached = 3, numberStarsPerLevel = StarsOf(36, 3, 3) });
        File.WriteAllBytes(path, stored);
        GameControl c = h.With(() => GameControl.control)!;

        // Another process holding the file exclusively: reading it fails the way a permission or I/O error does.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            h.With(() => c.Load());
            Assert.Equal(0, c.levelReached);
            // This run wins level 1 and would unlock level 2.
            c.levelReached = 2;
            c.numberStarsPerLevel[0] = 1;
            h.With(() => c.Save());
        }
        Assert.Equal(stored, File.ReadAllBytes(path));
        Assert.Contains(h.Game.Log.Errors, e => e.StartsWith("Progress was not saved", StringComparison.Ordinal));

        // Once the file can be read, the next save adds this run's progress to what it holds.
        h.With(() => c.Save());
        Assert.True(PlayerDataFile.TryRead(File.ReadAllBytes(path), out PlayerData? saved, out string problem), problem);
        Assert.Equal(3, saved!.levelReached);
        Assert.Equal(new[] { 3, 3, 0 }, saved.numberStarsPerLevel[..3]);
        Assert.False(File.Exists(path + ".unreadable"));
    }

    /// <summary>Every bit of the fields from the member types to the first rating (where a flip becomes a length or
    /// a level), and one bit of every other byte; the fuzzer tries the rest.</summary>
    [Fact]
    public void NoSingleBitFlipOfASaveLosesTheProgressCrashesOrEndsInAFileTheGameRejects()
    {
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene("01a Start");
        Directory.CreateDirectory(h.Game.DataPath);
        string path = h.With(() => GameControl.FilePath);
        GameControl c = h.With(() => GameControl.control)!;
        int setAside = 0;
        for (int bit = 0; bit < Good.Length * 8; bit++)
        {
            if (bit / 8 is < 91 or > 121 && bit % 8 != bit / 8 % 8) continue;
            foreach (string f in Directory.GetFiles(h.Game.DataPath)) File.Delete(f);
            byte[] flipped = (byte[])Good.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            File.WriteAllBytes(path, flipped);
            c.levelReached = 0;
            c.numberStarsPerLevel = new int[PlayerData.DefaultLevelCount];

            // What a run does: the level select reads the file, a win saves it.
            h.With(() => c.Load());
            // One flipped bit never costs the player everything: the file is read, repaired or salvaged in place.
            Assert.True(File.Exists(path) && (c.levelReached > 0 || c.numberStarsPerLevel.Any(r => r > 0)), $"bit {bit}: progress lost");
            c.levelReached = Math.Max(c.levelReached, 1);
            h.With(() => c.Save());

            byte[] saved = File.ReadAllBytes(path);
            Assert.True(saved.Length == 119 + 4 * c.numberStarsPerLevel.Length && saved.Length <= 119 + 4 * 36, $"bit {bit}: {saved.Length} bytes saved");
            Assert.True(PlayerDataFile.TryRead(saved, out PlayerData? back, out string problem), $"bit {bit}: {problem}");
            Assert.Null(PlayerDataFile.Bound(back!, 3));
            if (File.Exists(path + ".unreadable"))
            {
                setAside++;
                Assert.Equal(flipped, File.ReadAllBytes(path + ".unreadable"));
            }
        }
        Assert.InRange(setAside, 1, Good.Length * 8);
    }
}
