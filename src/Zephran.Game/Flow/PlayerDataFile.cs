using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Zephran.Game.Flow;

/// <summary>
/// The progress file's bytes. Writing always produces the one fixed MS-NRBF arrangement older saves use, so a
/// file written here is byte for byte what earlier versions of the game wrote; reading goes through a real NRBF
/// decoder and accepts any valid arrangement of the same record.
/// </summary>
internal static class PlayerDataFile
{
    public const string ClassName = "PlayerData";
    public const string LibraryName = "Assembly-CSharp";
    public const string LevelReachedMember = "levelReached";
    public const string StarsMember = "numberStarsPerLevel";

    /// <summary>No ordinary save comes near this; a larger count means the file is not ours.</summary>
    public const int MaxLevels = 100_000;

    private const byte SerializedStreamHeader = 0x00;
    private const byte ClassWithMembersAndTypes = 0x05;
    private const byte MemberReference = 0x09;
    private const byte MessageEnd = 0x0B;
    private const byte BinaryLibrary = 0x0C;
    private const byte ArraySinglePrimitive = 0x0F;
    private const byte BinaryTypePrimitive = 0x00;
    private const byte BinaryTypePrimitiveArray = 0x07;
    private const byte PrimitiveInt32 = 0x08;

    // The fixed arrangement: 119 bytes around the table, the reached level at 99, the table from 118.
    private const int FixedBytes = 119;
    private const int LevelReachedOffset = 99;
    private const int StarsOffset = 118;

    private const int RecordId = 1;
    private const int LibraryId = 2;
    private const int ArrayId = 3;

    public static byte[] Write(PlayerData data)
    {
        int[] stars = data.numberStarsPerLevel ?? Array.Empty<int>();
        // Sized as it goes: the table comes from memory, and no length of it may make writing itself fail.
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
        {
            w.Write(SerializedStreamHeader);
            w.Write(RecordId);
            w.Write(-1);
            w.Write(1);
            w.Write(0);

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(LibraryName);

            w.Write(ClassWithMembersAndTypes);
            w.Write(RecordId);
            w.Write(ClassName);
            w.Write(2);
            w.Write(LevelReachedMember);
            w.Write(StarsMember);
            w.Write(BinaryTypePrimitive);
            w.Write(BinaryTypePrimitiveArray);
            w.Write(PrimitiveInt32);
            w.Write(PrimitiveInt32);
            w.Write(LibraryId);
            w.Write(data.levelReached);
            w.Write(MemberReference);
            w.Write(ArrayId);

            w.Write(ArraySinglePrimitive);
            w.Write(ArrayId);
            w.Write(stars.Length);
            w.Write(PrimitiveInt32);
            foreach (int s in stars) w.Write(s);

            w.Write(MessageEnd);
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a progress record, or explains in <paramref name="problem"/> why these bytes are not one.</summary>
    public static bool TryRead(byte[] bytes, out PlayerData? data, out string problem)
    {
        data = null;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            if (!NrbfDecoder.StartsWithPayloadHeader(stream))
            {
                problem = "it does not start with a serialisation header";
                return false;
            }
            SerializationRecord root = NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: false);
            if (root is not ClassRecord record || record.TypeName.FullName != ClassName)
            {
                problem = "its root record is not a " + ClassName;
                return false;
            }
            if (!record.HasMember(LevelReachedMember) || !record.HasMember(StarsMember))
            {
                problem = "a member is missing";
                return false;
            }
            if (record.GetRawValue(LevelReachedMember) is not int level)
            {
                problem = LevelReachedMember + " is not a 32-bit integer";
                return false;
            }
            if (record.GetArrayRecord(StarsMember) is not SZArrayRecord<int> starsRecord)
            {
                problem = StarsMember + " is not an array of 32-bit integers";
                return false;
            }
            if (starsRecord.Length > MaxLevels)
            {
                problem = "its star table is implausibly long";
                return false;
            }
            int[] stars = starsRecord.GetArray();
            data = new PlayerData { levelReached = level, numberStarsPerLevel = stars };
            problem = "";
            return true;
        }
        catch (Exception e) when (e is SerializationException or EndOfStreamException or NotSupportedException
                                      or InvalidOperationException or InvalidCastException or ArgumentException
                                      or FormatException or OverflowException or DecoderFallbackException
                                      or KeyNotFoundException or IOException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>How many bytes of the fixed arrangement, outside its values, may be damaged for the values still to
    /// be read from their places. One flipped bit damages one byte; a damaged count, four.</summary>
    public const int MaxSalvagedBytes = 4;

    /// <summary>
    /// For bytes the decoder refuses: when they are the fixed arrangement this game writes, of the right length for
    /// a table, with at most <see cref="MaxSalvagedBytes"/> damaged bytes outside the values, reads the values
    /// from their fixed places (they are still to be bounded). A single flipped bit in a record type, a name or a
    /// count then costs nothing instead of the player's whole progress.
    /// </summary>
    public static bool TrySalvage(byte[] bytes, out PlayerData? data, out int damagedBytes)
    {
        data = null;
        damagedBytes = 0;
        if (bytes.Length < FixedBytes || (bytes.Length - FixedBytes) % 4 != 0) return false;
        int count = (bytes.Length - FixedBytes) / 4;
        int level = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(LevelReachedOffset));
        var stars = new int[count];
        for (int k = 0; k < count; k++)
            stars[k] = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(StarsOffset + 4 * k));
        var candidate = new PlayerData { levelReached = level, numberStarsPerLevel = stars };
        byte[] expected = Write(candidate);
        for (int i = 0; i < bytes.Length && damagedBytes <= MaxSalvagedBytes; i++)
            if (bytes[i] != expected[i]) damagedBytes++;
        if (damagedBytes == 0 || damagedBytes > MaxSalvagedBytes) return false;
        data = candidate;
        return true;
    }

    /// <summary>The longest star table a sane file of a game with <paramref name="levelCount"/> levels has: every
    /// fresh holder writes the default table, and the level-select screen may grow it to one past the last level.</summary>
    public static int MaxTableLength(int levelCount) => Math.Max(PlayerData.DefaultLevelCount, levelCount + 1);

    /// <summary>
    /// Brings a decoded record within what a game of <paramref name="levelCount"/> levels can hold and says what
    /// was out of bounds, or returns null when nothing was. The ratings are the most trustworthy part (one flipped
    /// bit of the level counter must not send the player back to level 1): a reached level beyond the levels that
    /// exist plus one, or below 0, is rebuilt from them; a rating outside 0..3 is dropped; a table longer than any
    /// this game writes is cut.
    /// </summary>
    public static string? Bound(PlayerData data, int levelCount)
    {
        var wrong = new List<string>();
        int[] stars = data.numberStarsPerLevel ?? Array.Empty<int>();
        int maxTable = MaxTableLength(levelCount);
        if (stars.Length > maxTable)
        {
            wrong.Add($"its star table has {stars.Length} entries, more than the {maxTable} this game keeps");
            Array.Resize(ref stars, maxTable);
        }
        int badRatings = 0;
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] is >= 0 and <= 3) continue;
            stars[i] = 0;
            badRatings++;
        }
        if (badRatings > 0) wrong.Add($"{badRatings} star rating(s) outside 0..3");
        int maxReached = levelCount + 1;
        if (data.levelReached < 0 || data.levelReached > maxReached)
        {
            int rebuilt = Math.Min(maxReached, HighestRated(stars, levelCount) + 1);
            wrong.Add($"{LevelReachedMember} {data.levelReached} is outside 0..{maxReached}; it is taken as {rebuilt} from the ratings");
            data.levelReached = rebuilt;
        }
        else
        {
            // A level is only rated once it is won, and winning it opens the next: the ratings prove a lowest
            // reached level, and a damaged counter below it would lock levels the player has won.
            int highestRated = HighestRated(stars, levelCount);
            int proven = Math.Min(maxReached, highestRated + 1);
            if (highestRated > 0 && data.levelReached < proven)
            {
                wrong.Add($"{LevelReachedMember} {data.levelReached} is below the {proven} its ratings prove; it is taken as {proven}");
                data.levelReached = proven;
            }
        }
        data.numberStarsPerLevel = stars;
        return wrong.Count == 0 ? null : string.Join("; ", wrong);
    }

    /// <summary>The highest level (1-based) with a rating, or 0.</summary>
    private static int HighestRated(int[] stars, int levelCount)
    {
        int highest = 0;
        for (int i = 0; i < stars.Length && i < levelCount; i++)
            if (stars[i] > 0) highest = i + 1;
        return highest;
    }
}
