/*
 * Saves a known progress state through a headless game, alters the progress file or its check file
 * on disk, and asserts what the next Load leaves in memory, on disk and in the log. The tests that
 * need files start from Saved, which returns a running host and the path; they change bytes there,
 * call Load inside h.With and compare the result with level 3 and ratings 3 and 2. Save has to run
 * before the damage, because it writes both files. The rule for progress without a check file is
 * tested on plain data, with no host.
 */
using Zephran.Engine.Hosting;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

/// <summary>The check file beside the progress file: a damaged value is noticed and undone from it in one log
/// line, a save cut off between the two files loses nothing, and a damaged check file is never trusted.</summary>
public class ProgressCheckTests
{
    /// <summary>
    /// Pads the given ratings with zeros to the default table length, so results compare equal over
    /// the whole table; CopyTo throws if more ratings are given than it holds.
    /// </summary>
    private static int[] StarsOf(params int[] first)
    {
        var s = new int[PlayerData.DefaultLevelCount];
        first.CopyTo(s, 0);
        return s;
    }

    /// <summary>A game whose last save was level 3 reached, level 1 with 3 stars and level 2 with 2.</summary>
    private static (HeadlessHost Host, string Path) Saved()
    {
        // The host is handed over still running, so each caller must dispose it.
        HeadlessHost h = FlowScenes.Host();
        h.LoadScene("01a Start");
        Directory.CreateDirectory(h.Game.DataPath);
        h.With(() =>
        {
            GameControl c = GameControl.control!;
            c.levelReached = 3;
            c.numberStarsPerLevel = StarsOf(3, 2);
            c.Save();
        });
        return (h, h.With(() => GameControl.FilePath));
    }

    /// <summary>
    /// Overwrites four bytes in a copy, which lets calls be nested to change two values, as the
    /// last damage row does.
    /// </summary>
    private static byte[] WithInt(byte[] bytes, int offset, int value)
    {
        byte[] b = (byte[])bytes.Clone();
        BitConverter.GetBytes(value).CopyTo(b, offset);
        return b;
    }

    /// <summary>
    /// levelReached stands at offset 99 and the rating of level n at 118 + 4 * (n - 1), so 126 is
    /// level 3 and 130 is level 4. A single changed value must come back as saved. The last row
    /// changes two values that agree with each other, and there the file's own 4 and 3, 2, 1 must
    /// win over the check file.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, int, int[]> Damage() => new()
    {
        // What happened to the file, and the progress play goes on with.
        { "levelReached 3 → 1", b => WithInt(b, 99, 1), 3, StarsOf(3, 2) },
        { "level 1's rating 3 → 2 (a low bit)", b => WithInt(b, 118, 2), 3, StarsOf(3, 2) },
        { "level 2's rating 2 → 0", b => WithInt(b, 122, 0), 3, StarsOf(3, 2) },
        { "level 1's rating pushed out of 0-3", b => WithInt(b, 118, 3 | 1 << 30), 3, StarsOf(3, 2) },
        { "an unplayed level's rating 0 → 1", b => WithInt(b, 130, 1), 3, StarsOf(3, 2) },
        { "the record's name", b => { byte[] c = (byte[])b.Clone(); c[40] ^= 4; return c; }, 3, StarsOf(3, 2) },
        { "cut in half", b => b[..(b.Length / 2)], 3, StarsOf(3, 2) },
        { "written by another copy of the game (two values higher)", b => WithInt(WithInt(b, 99, 4), 126, 1), 4, StarsOf(3, 2, 1) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedValueIsUndoneFromTheCheckFileInOneLine(string what, Func<byte[], byte[]> damage, int reached, int[] stars)
    {
        (HeadlessHost h, string path) = Saved();
        using (h)
        {
            byte[] damaged = damage(File.ReadAllBytes(path));
            File.WriteAllBytes(path, damaged);
            // Errors are counted from here, so only those logged by the loads below are judged.
            int before = h.Game.Log.Errors.Count();

            h.With(() => GameControl.control!.Load());

            GameControl c = h.With(() => GameControl.control)!;
            Assert.True(reached == c.levelReached, what);
            Assert.Equal(stars, c.numberStarsPerLevel);
            // The damaged bytes must be kept aside exactly as found, even when the values could be
            // restored.
            Assert.Equal(damaged, File.ReadAllBytes(path + ".unreadable"));
            Assert.Single(h.Game.Log.Errors.Skip(before));
            // The file on disk is whole again, and vouched for: the next start reads it without a word.
            Assert.True(PlayerDataFile.TryRead(File.ReadAllBytes(path), out PlayerData? back, out string problem), problem);
            Assert.Equal(reached, back!.levelReached);
            Assert.Equal(stars, back.numberStarsPerLevel);
            h.With(() => GameControl.control!.Load());
            Assert.Single(h.Game.Log.Errors.Skip(before));
        }
    }

    [Fact]
    public void ASaveCutOffBetweenTheTwoFilesKeepsTheOldProgressWithoutAWord()
    {
        (HeadlessHost h, string path) = Saved();
        using (h)
        {
            byte[] old = File.ReadAllBytes(path);
            // The second save must leave a check file that still accepts the bytes of the first
            // one; otherwise putting the old progress file back would be reported as damage.
            h.With(() =>
            {
                GameControl.control!.numberStarsPerLevel[2] = 1;
                GameControl.control.levelReached = 4;
                GameControl.control.Save();
            });
            // The check file of the new save went to disk, the progress file did not.
            File.WriteAllBytes(path, old);
            h.With(() => GameControl.control!.Load());
            GameControl c = h.With(() => GameControl.control)!;
            Assert.Equal(3, c.levelReached);
            Assert.Equal(StarsOf(3, 2), c.numberStarsPerLevel);
            Assert.Empty(h.Game.Log.Errors);
            Assert.False(File.Exists(path + ".unreadable"));
        }
    }

    [Fact]
    public void ADamagedCheckFileIsNotTrustedAndIsWrittenAnewAtTheNextSave()
    {
        (HeadlessHost h, string path) = Saved();
        using (h)
        {
            string check = ProgressCheck.PathFor(path);
            byte[] text = File.ReadAllBytes(check);
            // One flipped bit near the end is enough to make the check file unusable while the
            // progress file stays intact.
            text[^3] ^= 1;
            File.WriteAllBytes(check, text);
            h.With(() => GameControl.control!.Load());
            // The second load shows that the warning is given once and not repeated at each load.
            h.With(() => GameControl.control!.Load());
            GameControl c = h.With(() => GameControl.control)!;
            Assert.Equal(3, c.levelReached);
            Assert.Equal(StarsOf(3, 2), c.numberStarsPerLevel);
            Assert.Single(h.Game.Log.Entries, e => e.Level == Zephran.Engine.LogLevel.Warning && e.Message.Contains("check file", StringComparison.Ordinal));
            h.With(() => c.Save());
            Assert.True(ProgressCheck.Read(check, out string? problem)!.Vouches(File.ReadAllBytes(path)), problem);
        }
    }

    [Fact]
    public void WithoutACheckFileTheReachedLevelIsNeverBelowWhatTheRatingsProve()
    {
        // Ratings on levels 1 and 2 prove that level 3 was reached, so Bound raises the 1 to 3 in
        // place and returns a text about it.
        var data = new PlayerData { levelReached = 1, numberStarsPerLevel = StarsOf(3, 2) };
        string? said = PlayerDataFile.Bound(data, levelCount: 20);
        Assert.Equal(3, data.levelReached);
        Assert.Contains("below the 3 its ratings prove", said);
        // Null means nothing had to change: a fresh state with level 0 and no ratings is within
        // bounds.
        Assert.Null(PlayerDataFile.Bound(new PlayerData { levelReached = 0, numberStarsPerLevel = StarsOf() }, 20));
    }
}
