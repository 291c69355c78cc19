/*
 * Pins the byte layout of the progress file and the way GameControl loads and saves it. The first
 * tests call PlayerDataFile directly, comparing its output with bytes assembled by hand and
 * reading back other lengths and another arrangement. The rest write a file under a headless
 * host's data path, then call Load or Save inside h.With and check memory, disk and log. The
 * host's scene is loaded before the file is written, so the test decides when the file is first
 * read. Damage falls into two groups: files whose values can still be picked out are repaired, and
 * the others are set aside while progress in memory stays.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

public class ProgressFileTests
{
    // The fixed arrangement older saves use, up to the value of levelReached (offset 99), written out by hand.
    private const string HeaderHex =
        "00 01000000 FFFFFFFF 01000000 00000000" +
        "0C 02000000 0F 417373656D626C792D43536861727" + "0" +
        "05 01000000 0A 506C6179657244617461 02000000" +
        "0C 6C6576656C52656163686564" +
        "13 6E756D6265725374617273506572 4C6576656C" +
        "00 07 08 08 02000000";

    /// <summary>
    /// The spaces only group the fields for reading and must go, since FromHexString rejects them.
    /// </summary>
    private static byte[] Hex(string s) => Convert.FromHexString(s.Replace(" ", "", StringComparison.Ordinal));

    /// <summary>
    /// Builds the file without PlayerDataFile.Write, so the writer is checked against an
    /// independent source. After the 99 header bytes come levelReached (99), a reference to array 3
    /// (103), the array record with the same id (108), the rating count (113), the element type
    /// (117), the ratings (118 on) and one end byte. That makes 119 + 4 * count bytes, or 263 for
    /// 36 ratings.
    /// </summary>
    private static byte[] ExpectedFile(int levelReached, int[] stars)
    {
        var bytes = new List<byte>(Hex(HeaderHex));
        bytes.AddRange(BitConverter.GetBytes(levelReached));
        bytes.AddRange(Hex("09 03000000 0F 03000000"));
        bytes.AddRange(BitConverter.GetBytes(stars.Length));
        bytes.Add(0x08);
        foreach (int s in stars) bytes.AddRange(BitConverter.GetBytes(s));
        bytes.Add(0x0B);
        return bytes.ToArray();
    }

    /// <summary>
    /// Checks the whole file and then single offsets, so a failure also tells which field moved.
    /// The range 122..262 covers the ratings of levels 2 to 36 and stops before the end byte.
    /// </summary>
    [Fact]
    public void AFirstThreeStarWinIsWrittenAsTheKnown263Bytes()
    {
        var stars = new int[36];
        stars[0] = 3;
        byte[] written = PlayerDataFile.Write(new PlayerData { levelReached = 2, numberStarsPerLevel = stars });

        Assert.Equal(263, written.Length);
        Assert.Equal(ExpectedFile(2, stars), written);
        Assert.Equal(2, BitConverter.ToInt32(written, 99));
        Assert.Equal(3, BitConverter.ToInt32(written, 118));
        Assert.All(written[122..262], b => Assert.Equal(0, b));
        Assert.Equal(0x0B, written[262]);
    }

    /// <summary>
    /// The table length is stored in the file and not assumed, so an empty table gives 119 bytes
    /// and 20 ratings give 199. TryRead returns level 7 even beside an empty table: it decodes
    /// only, and holding values to sane limits is left to PlayerDataFile.Bound. Writing the result
    /// again must give identical bytes.
    /// </summary>
    [Theory]
    [InlineData(36)]
    [InlineData(20)]
    [InlineData(0)]
    public void WhatIsWrittenReadsBackWithItsOwnLength(int length)
    {
        int[] stars = Enumerable.Range(0, length).Select(i => i % 4).ToArray();
        byte[] written = PlayerDataFile.Write(new PlayerData { levelReached = 7, numberStarsPerLevel = stars });
        Assert.Equal(119 + 4 * length, written.Length);

        Assert.True(PlayerDataFile.TryRead(written, out PlayerData? read, out string problem), problem);
        Assert.Equal(7, read!.levelReached);
        Assert.Equal(stars, read.numberStarsPerLevel);
        Assert.Equal(written, PlayerDataFile.Write(read));
    }

    [Fact]
    public void AnotherValidArrangementOfTheSameRecordLoads()
    {
        // Members in the other order, a fully qualified library name, other object ids, and the array written
        // inline where its member is rather than after the record.
        var b = new List<byte>(Hex("00 01000000 FFFFFFFF 01000000 00000000"));
        b.Add(0x0C);
        // This library id is free to choose, but the class record below has to repeat it.
        b.AddRange(BitConverter.GetBytes(5));
        AddString(b, "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null");
        b.Add(0x05);
        b.AddRange(BitConverter.GetBytes(1));
        AddString(b, "PlayerData");
        b.AddRange(BitConverter.GetBytes(2));
        AddString(b, "numberStarsPerLevel");
        AddString(b, "levelReached");
        // The type bytes follow the order of the members, so they are swapped together with the
        // names: the array comes first here, the plain number second.
        b.AddRange(Hex("07 00 08 08"));
        b.AddRange(BitConverter.GetBytes(5));
        b.Add(0x0F);
        // The array has its own id, 11, but nothing refers to it because it stands directly in its
        // member's place.
        b.AddRange(BitConverter.GetBytes(11));
        b.AddRange(BitConverter.GetBytes(3));
        b.Add(0x08);
        foreach (int s in new[] { 2, 1, 3 }) b.AddRange(BitConverter.GetBytes(s));
        // levelReached is the second member in this arrangement, so its value follows the complete
        // array.
        b.AddRange(BitConverter.GetBytes(4));
        b.Add(0x0B);
        Assert.True(PlayerDataFile.TryRead(b.ToArray(), out PlayerData? read, out string problem), problem);
        Assert.Equal(4, read!.levelReached);
        Assert.Equal(new[] { 2, 1, 3 }, read.numberStarsPerLevel);
    }

    /// <summary>
    /// The length goes into a single byte, and the cast would wrap above 255. The longest string
    /// used here, the library name, takes 70 bytes.
    /// </summary>
    private static void AddString(List<byte> b, string s)
    {
        byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(s);
        b.Add((byte)utf8.Length);
        b.AddRange(utf8);
    }

    /// <summary>
    /// Files from which no progress can be taken. The cuts fall at and between field borders: 17
    /// ends the opening header, 99 stops just before levelReached, 103 just after it, and 262 lacks
    /// only the end byte. Even that last one counts as unreadable, although its values are all
    /// present.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var stars = new int[36];
        stars[0] = 3;
        byte[] good = ExpectedFile(2, stars);
        var data = new TheoryData<string, byte[]>();
        data.Add("zero-length", Array.Empty<byte>());
        foreach (int cut in new[] { 1, 17, 38, 60, 95, 99, 103, 108, 117, 200, 262 })
            data.Add($"truncated at {cut}", good[..cut]);
        // A fixed seed gives the same files on each run. The calls share one sequence, so adding
        // or moving a call changes the bytes of the cases after it.
        var random = new Random(77);
        for (int i = 0; i < 4; i++)
        {
            var bytes = new byte[1 + random.Next(400)];
            for (int k = 0; k < bytes.Length; k++) bytes[k] = (byte)random.Next(256);
            data.Add($"random bytes {i}", bytes);
        }
        // Keeps the 17 opening bytes and the full length of 263, so neither the header nor the
        // size gives the damage away.
        var headed = (byte[])good.Clone();
        for (int k = 17; k < headed.Length; k++) headed[k] = (byte)random.Next(256);
        data.Add("good header, random body", headed);
        return data;
    }

    /// <summary>The fixed arrangement with a few bytes around its values damaged: the decoder refuses them, but the
    /// values still stand where this game writes them.</summary>
    public static TheoryData<string, byte[]> LightlyDamagedFiles()
    {
        // The values are level 2 and 3 stars on level 1; each row leaves offsets 99 and 118 as
        // they are, which is what makes them recoverable. In the row with the huge count, the
        // table length cannot be taken from the file, yet 36 ratings are expected.
        var stars = new int[36];
        stars[0] = 3;
        byte[] good = ExpectedFile(2, stars);
        return new TheoryData<string, byte[]>
        {
            { "class record of another type", With(good, 38, 0x04) },
            { "array record of another type", With(good, 108, 0x10) },
            { "member reference replaced", With(good, 103, 0x0A) },
            { "wrong class name", With(good, 44, (byte)'Q') },
            { "levelReached typed as a string", With(good, 93, 0x12) },
            { "stars stored as doubles", With(good, 117, 0x06) },
            { "huge element count", WithInt(good, 113, int.MaxValue) },
            { "no message end", With(good, 262, 0x0C) },
        };
    }

    [Theory]
    [MemberData(nameof(LightlyDamagedFiles))]
    public void ALightlyDamagedFileKeepsItsProgressIsKeptAsideAndIsRepaired(string what, byte[] bytes)
    {
        // The decoder has to refuse the bytes first; otherwise the load below would pass without
        // using the recovery at all.
        Assert.False(PlayerDataFile.TryRead(bytes, out _, out _), what);
        using HeadlessHost h = WithStoredFile(bytes, "01a Start", out string path);

        GameControl c = h.With(() => GameControl.control)!;
        h.With(() => c.Load());

        var stars = new int[36];
        stars[0] = 3;
        Assert.Equal(2, c.levelReached);
        Assert.Equal(stars, c.numberStarsPerLevel);
        Assert.Equal(bytes, File.ReadAllBytes(path + ".unreadable"));
        // The repaired file must equal a freshly written one byte for byte, so the next load
        // decodes it normally.
        Assert.Equal(ExpectedFile(2, stars), File.ReadAllBytes(path));
        Assert.Contains(h.Game.Log.Errors, e => e.Contains("its values were read from their places", StringComparison.Ordinal));
    }

    /// <summary>A flow host in a scene, with <paramref name="bytes"/> written as the progress file afterwards.</summary>
    private static HeadlessHost WithStoredFile(byte[] bytes, string scene, out string path)
    {
        // The file is written only after the scene has loaded and stepped, so nothing in the
        // scene's start can have consumed it. The caller disposes the host.
        HeadlessHost h = FlowScenes.Host();
        h.LoadScene(scene);
        h.Step();
        path = h.With(() => GameControl.FilePath);
        Directory.CreateDirectory(h.Game.DataPath);
        File.WriteAllBytes(path, bytes);
        return h;
    }

    /// <summary>
    /// Changes one byte in a copy, so the rows can share the same good file without affecting each
    /// other.
    /// </summary>
    private static byte[] With(byte[] good, int offset, byte value)
    {
        byte[] b = (byte[])good.Clone();
        b[offset] = value;
        return b;
    }

    private static byte[] WithInt(byte[] good, int offset, int value)
    {
        byte[] b = (byte[])good.Clone();
        BitConverter.GetBytes(value).CopyTo(b, offset);
        return b;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileLeavesProgressAloneIsKeptAsideAndTheGameRuns(string what, byte[] bytes)
    {
        Assert.False(PlayerDataFile.TryRead(bytes, out _, out _), what);

        using HeadlessHost h = WithStoredFile(bytes, "01b Level_Select", out string path);

        // Progress is set in memory before the load, so a load that wrongly replaced or cleared it
        // would show. The save afterwards must produce a readable file with level 5, while the
        // damaged bytes stay under the other name.
        h.With(() =>
        {
            GameControl c = GameControl.control!;
            c.levelReached = 5;
            c.numberStarsPerLevel[2] = 2;
            c.Load();
            Assert.Equal(5, c.levelReached);
            Assert.Equal(36, c.numberStarsPerLevel.Length);
            Assert.Equal(2, c.numberStarsPerLevel[2]);
            c.Save();
        });
        h.Step(5);

        Assert.Equal(bytes, File.ReadAllBytes(path + ".unreadable"));
        Assert.Contains(h.Game.Log.Errors, e => e.Contains("unreadable", StringComparison.Ordinal));
        Assert.True(PlayerDataFile.TryRead(File.ReadAllBytes(path), out PlayerData? saved, out _));
        Assert.Equal(5, saved!.levelReached);
    }

    /// <summary>
    /// Load must judge the file by its length alone. The test uses one byte more than MaxFileBytes,
    /// leaves progress in memory at 3 and expects the file to be moved, not copied.
    /// </summary>
    [Fact]
    public void AHugeFileIsSetAsideWithoutBeingRead()
    {
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene("01a Start");
        Directory.CreateDirectory(h.Game.DataPath);
        h.With(() =>
        {
            string path = GameControl.FilePath;
            // SetLength gives the file its size without writing content, and the stream is closed
            // before Load has to move the file.
            using (var f = new FileStream(path, FileMode.Create)) f.SetLength(GameControl.MaxFileBytes + 1);
            GameControl.control!.levelReached = 3;
            GameControl.control.Load();
            Assert.Equal(3, GameControl.control.levelReached);
            Assert.True(File.Exists(path + ".unreadable"));
            Assert.False(File.Exists(path));
        });
    }

    /// <summary>
    /// The second file gets the suffix -2, so the first one kept, perhaps the player's only copy of
    /// real progress, is not overwritten. With nothing to recover, no new progress file appears
    /// until the next save.
    /// </summary>
    [Fact]
    public void ASecondDamagedFileDoesNotReplaceTheFirstOneKeptAside()
    {
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene("01a Start");
        Directory.CreateDirectory(h.Game.DataPath);
        h.With(() =>
        {
            string path = GameControl.FilePath;
            File.WriteAllBytes(path, new byte[] { 1 });
            GameControl.control!.Load();
            File.WriteAllBytes(path, new byte[] { 2 });
            GameControl.control!.Load();
            Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(path + ".unreadable"));
            Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(path + ".unreadable-2"));
            Assert.False(File.Exists(path));
        });
    }

    /// <summary>
    /// The stored table takes the place of the one in memory, length included: 20 ratings stay 20
    /// and are saved as 119 + 80 bytes, without being padded to 36.
    /// </summary>
    [Fact]
    public void LoadReplacesProgressWithTheStoredTableWhateverItsLength()
    {
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene("01a Start");
        Directory.CreateDirectory(h.Game.DataPath);
        h.With(() =>
        {
            int[] stars = new int[20];
            stars[19] = 1;
            File.WriteAllBytes(GameControl.FilePath, PlayerDataFile.Write(new PlayerData { levelReached = 4, numberStarsPerLevel = stars }));
            GameControl c = GameControl.control!;
            c.Load();
            Assert.Equal(4, c.levelReached);
            Assert.Equal(stars, c.numberStarsPerLevel);
            c.Save();
            Assert.Equal(119 + 80, new FileInfo(GameControl.FilePath).Length);
        });
    }

    /// <summary>
    /// A missing file is the normal state before the first save, so it must neither reset progress
    /// nor log an error.
    /// </summary>
    [Fact]
    public void WithoutAFileLoadChangesNothing()
    {
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene("01a Start");
        Directory.CreateDirectory(h.Game.DataPath);
        h.With(() =>
        {
            GameControl c = GameControl.control!;
            c.levelReached = 3;
            c.Load();
            Assert.Equal(3, c.levelReached);
            Assert.Empty(h.Game.Log.Errors);
        });
    }

    /// <summary>
    /// Save has to catch the write error itself and log it, and the earlier file must survive
    /// untouched, with level 4 and not 9.
    /// </summary>
    [Fact]
    public void AFailedSaveKeepsThePreviousFileWholeAndTheGameRunning()
    {
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene("01a Start");
        Directory.CreateDirectory(h.Game.DataPath);
        h.With(() =>
        {
            GameControl c = GameControl.control!;
            c.levelReached = 4;
            c.Save();
            byte[] before = File.ReadAllBytes(GameControl.FilePath);
            // The write fails the way it does on a full disk.
            AtomicFile.FaultForTests = _ => new IOException("No space left on device");
            c.levelReached = 9;
            // The fault is static and would make saves in other tests fail too, so it is cleared
            // even if Save throws.
            try
            {
                c.Save();
            }
            finally
            {
                AtomicFile.FaultForTests = null;
            }
            Assert.Equal(before, File.ReadAllBytes(GameControl.FilePath));
            Assert.Contains(h.Game.Log.Errors, e => e.StartsWith("Progress could not be saved", StringComparison.Ordinal));
        });
        h.Step(3);
    }

    /// <summary>
    /// A save before any load has to merge with the file, not replace it. The higher value wins for
    /// each level: level 1 keeps its stored 3, level 2 goes from 1 to 2, and the reached level
    /// stays 3.
    /// </summary>
    [Fact]
    public void AWinSavedBeforeTheFileWasEverReadKeepsTheStoredProgress()
    {
        using HeadlessHost h = FlowScenes.Host();
        h.LoadScene("01a Start");
        Directory.CreateDirectory(h.Game.DataPath);
        h.With(() =>
        {
            var stored = new int[36];
            stored[0] = 3;
            stored[1] = 1;
            File.WriteAllBytes(GameControl.FilePath, PlayerDataFile.Write(new PlayerData { levelReached = 3, numberStarsPerLevel = stored }));

            // A run that went straight into a level: nothing has read the file, and this run won level 2 with 2 stars.
            GameControl c = GameControl.control!;
            c.numberStarsPerLevel[1] = 2;
            c.Save();

            Assert.True(PlayerDataFile.TryRead(File.ReadAllBytes(GameControl.FilePath), out PlayerData? saved, out string problem), problem);
            Assert.Equal(3, saved!.levelReached);
            Assert.Equal(new[] { 3, 2, 0 }, saved.numberStarsPerLevel[..3]);
        });
    }
}
