/*
 * Turns a Replay into compressed bytes and back, and does the checking that ReplayPlayer relies
 * on, since the player casts and loads what it is given without testing it again. Writing goes
 * from ToBytes to AtomicFile. Reading passes through Read, Parse, Unpack and FromJson, each stage
 * running only once the one before has accepted the data. A refusal travels up as null plus a
 * text: the inner methods name the field and Read adds the path. No state is kept between calls,
 * but both directions share the constants and KindCodes, so a field's name or shape must change in
 * ToBytes and FromJson together.
 */
using System.IO.Compression;
using System.Text.Json;

namespace Zephran.Engine.Replays;

/// <summary>
/// Replay files: a gzip-compressed JSON document (layout in docs/REPLAYS.md). Reading is defensive: a file that is
/// too large, not gzip, not JSON, of another layout or with a field out of range is refused with one line saying
/// what is wrong, never an exception.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".zreplay";
    /// <summary>Larger files are refused unread: a six-minute run with the mouse moving every frame is far below it.</summary>
    public const long MaxFileBytes = 16L << 20;
    /// <summary>The most a file may unpack to, so a small file cannot unpack into all memory.</summary>
    public const long MaxJsonBytes = 64L << 20;
    /// <summary>
    /// Compared with the length of the event array before the first event is converted, so an
    /// oversized list never fills a Replay.
    /// </summary>
    public const int MaxEvents = 2_000_000;
    /// <summary>
    /// Stored as the "format" field and tested before all other fields, so some other
    /// gzip-compressed JSON is turned away as a foreign document rather than for a missing field.
    /// </summary>
    private const string Magic = "zephran-replay";

    /// <summary>
    /// Indexed by the numeric value of ReplayEventKind, in both directions: KeyDown is 3, so it is
    /// written as "kd", and "kd" is found at index 3 on reading. The order must follow the enum,
    /// and a new kind needs its code at the same position. Changing an existing code makes files
    /// already written unreadable.
    /// </summary>
    private static readonly string[] KindCodes = { "m", "d", "u", "kd", "ku", "s", "r", "f" };

    /// <summary>
    /// Numbers must be finite, because Utf8JsonWriter throws on NaN and infinity. Nothing else is
    /// checked here: ranges and frame order are tested only when the bytes are read back.
    /// </summary>
    public static byte[] ToBytes(Replay r)
    {
        using var packed = new MemoryStream();
        // The block has to end before the bytes are taken. Disposal runs in reverse order, so the
        // JSON writer first flushes into the gzip stream, and the gzip stream then writes its last
        // block and trailer into the memory stream. Taking the array inside the block would give a
        // truncated file.
        using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new Utf8JsonWriter(gz))
        {
            w.WriteStartObject();
            w.WriteString("format", Magic);
            w.WriteNumber("version", Replay.FormatVersion);
            w.WriteString("game", r.GameVersion);
            w.WriteString("content", r.ContentHash);
            w.WriteString("scene", r.Scene);
            w.WriteNumber("seed", r.Seed);
            w.WriteBoolean("loadedBeforeFrame", r.LoadedBeforeFrame);
            w.WriteBoolean("unattended", r.Unattended);
            w.WriteStartObject("start");
            w.WriteNumber("time", r.Start.TimeExact);
            w.WriteNumber("levelStart", r.Start.LevelStartExact);
            w.WriteNumber("unscaledTime", r.Start.UnscaledTime);
            w.WriteNumber("frame", r.Start.FrameCount);
            w.WriteNumber("timeScale", r.Start.TimeScale);
            w.WriteEndObject();
            w.WriteStartArray("screen");
            w.WriteNumberValue(r.ScreenWidth);
            w.WriteNumberValue(r.ScreenHeight);
            w.WriteEndArray();
            w.WriteStartObject("preferences");
            // The prefix carries the type, which the number alone cannot: a float of 1 is written
            // as plain 1, just like an int. It also lets the same name stand in both dictionaries
            // without a clash.
            foreach ((string k, float v) in r.FloatPreferences) w.WriteNumber("f:" + k, v);
            foreach ((string k, int v) in r.IntPreferences) w.WriteNumber("i:" + k, v);
            w.WriteEndObject();
            w.WriteStartArray("events");
            foreach (ReplayEvent e in r.Events)
            {
                // An event is a short array whose tail depends on its kind, for example
                // [130,"m",480,320] for a pointer move or [131,"s",1.5] for a scroll. EventFrom
                // reads the same positions.
                w.WriteStartArray();
                w.WriteNumberValue(e.Frame);
                w.WriteStringValue(KindCodes[(int)e.Kind]);
                switch (e.Kind)
                {
                    case ReplayEventKind.KeyDown or ReplayEventKind.KeyUp:
                        // The key goes out by name, not number, so reordering the Key enum leaves
                        // files readable while renaming a member does not.
                        w.WriteStringValue(e.Key.ToString());
                        break;
                    case ReplayEventKind.Scroll:
                        w.WriteNumberValue(e.Scroll);
                        break;
                    case ReplayEventKind.Focus:
                        w.WriteNumberValue(e.X);
                        break;
                    // Pointer moves, presses and releases as well as resizes end up here, being
                    // the kinds that need both coordinates.
                    default:
                        w.WriteNumberValue(e.X);
                        w.WriteNumberValue(e.Y);
                        break;
                }
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteNumber("endFrame", r.EndFrame);
            w.WriteString("outcome", r.Outcome);
            w.WriteString("stateHash", r.FinalStateHash);
            w.WriteEndObject();
        }
        return packed.ToArray();
    }

    /// <summary>Writes the file so that a crash mid-write leaves no half file.</summary>
    public static void Write(string path, Replay r) => AtomicFile.WriteAllBytes(path, ToBytes(r));

    /// <summary>Reads a replay file; on any problem returns null with the reason.</summary>
    public static Replay? Read(string path, out string problem)
    {
        // The size limit is handed to the reader, so the outcome tells an oversized file from an
        // unreadable one. Each failing case sets its own reason and returns; only a complete read
        // goes on to Parse.
        switch (SafeFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string why))
        {
            case ReadOutcome.Read: break;
            case ReadOutcome.Missing: problem = $"there is no file {path}"; return null;
            case ReadOutcome.TooLarge: problem = $"{path} is more than {MaxFileBytes} bytes, more than a replay can be"; return null;
            default: problem = $"{path} could not be read: {why}"; return null;
        }
        Replay? r = Parse(bytes, out problem);
        if (r is null) problem = $"{path} is not a replay this game can play: {problem}";
        return r;
    }

    /// <summary>
    /// Works on bytes alone, so its reasons carry no path; Read puts that in front. The tests run
    /// from cheapest to dearest: size, signature, unpacking, JSON, then fields.
    /// </summary>
    public static Replay? Parse(ReadOnlySpan<byte> packed, out string problem)
    {
        // Read has already applied this limit, but a caller may come here directly with bytes.
        if (packed.Length > MaxFileBytes) { problem = "too large"; return null; }
        // Gzip data starts with the bytes 1f 8b. The length test comes first so that indexing
        // cannot run past a span of zero or one byte.
        if (packed.Length < 2 || packed[0] != 0x1f || packed[1] != 0x8b) { problem = "not a gzip file"; return null; }
        byte[]? json;
        try
        {
            json = Unpack(packed.ToArray());
        }
        catch (InvalidDataException e)
        {
            problem = "damaged compression (" + e.Message + ")";
            return null;
        }
        if (json is null) { problem = "unpacks to more than " + MaxJsonBytes + " bytes"; return null; }
        // A stream cut off right after its header unpacks to nothing at all, without a complaint from the unpacker.
        if (json.Length == 0) { problem = "damaged compression (it unpacks to nothing)"; return null; }
        // A valid document nests three deep (the root object, the event list, one event), so a
        // depth of 8 leaves room while deeper nesting ends as a JsonException.
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            // The document is disposed on return, so FromJson must copy strings and numbers into
            // the Replay and never keep a JsonElement.
            return FromJson(doc.RootElement, out problem);
        }
        catch (JsonException e)
        {
            problem = "damaged JSON (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>The unpacked bytes, or null when they would exceed <see cref="MaxJsonBytes"/>.</summary>
    private static byte[]? Unpack(byte[] packed)
    {
        using var gz = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var output = new MemoryStream();
        byte[] buffer = new byte[81920];
        int n;
        while ((n = gz.Read(buffer, 0, buffer.Length)) > 0)
        {
            // Tested before the write, so the output never grows past the limit and at most one
            // buffer is unpacked in vain. Exactly 67,108,864 bytes still pass; one more gives
            // null.
            if (output.Length + n > MaxJsonBytes) return null;
            output.Write(buffer, 0, n);
        }
        return output.ToArray();
    }

    private static readonly string[] Outcomes = { "victory", "defeat", "running" };

    /// <summary>Every field is checked for its kind and range before anything is played, and a refusal names the
    /// field: a file can only be damaged or made by hand, and either way the reader says where.</summary>
    private static Replay? FromJson(JsonElement root, out string problem)
    {
        // JsonElement throws InvalidOperationException when asked for a value of the wrong kind,
        // and Parse catches only JsonException. Each value's kind must therefore be tested before
        // it is read, here and in the helpers.
        problem = "";
        if (root.ValueKind != JsonValueKind.Object) { problem = "the document is not an object"; return null; }
        if (Str(root, "format") != Magic) { problem = "it is not a Zephran replay (field \"format\")"; return null; }
        if (!Int(root, "version", out int version)) return Refuse(out problem, "version", "a whole number");
        // Settled before the remaining fields, so a file of another layout is refused for its
        // version and not for some field that layout lacks.
        if (version != Replay.FormatVersion) { problem = $"it is layout version {version}, this game reads version {Replay.FormatVersion}"; return null; }
        var r = new Replay();
        // A file that does not say which version recorded it still reads; playing it is refused with that reason.
        string game = root.TryGetProperty("game", out _) ? Str(root, "game") ?? "\0" : "";
        // The NUL text marks a "game" field that is present but not a string, which is refused,
        // whereas an absent field passes.
        if (game == "\0" || game.Length > 200) return Refuse(out problem, "game", "the game's version as text");
        if (Str(root, "content") is not string content || content.Length > 200) return Refuse(out problem, "content", "the content's fingerprint as text");
        if (Str(root, "scene") is not string scene || scene.Length == 0 || scene.Length > 200) return Refuse(out problem, "scene", "a scene name");
        if (Str(root, "outcome") is not string outcome || Array.IndexOf(Outcomes, outcome) < 0) return Refuse(out problem, "outcome", "\"victory\", \"defeat\" or \"running\"");
        if (Str(root, "stateHash") is not string hash || !IsStateHash(hash)) return Refuse(out problem, "stateHash", "16 hexadecimal digits");
        (r.GameVersion, r.ContentHash, r.Scene, r.Outcome, r.FinalStateHash) = (game, content, scene, outcome, hash);
        if (!Int(root, "seed", out int seed)) return Refuse(out problem, "seed", "a whole number");
        r.Seed = seed;
        if (!Bool(root, "loadedBeforeFrame", out bool before)) return Refuse(out problem, "loadedBeforeFrame", "true or false");
        if (!Bool(root, "unattended", out bool unattended)) return Refuse(out problem, "unattended", "true or false");
        (r.LoadedBeforeFrame, r.Unattended) = (before, unattended);

        if (!root.TryGetProperty("start", out JsonElement start) || start.ValueKind != JsonValueKind.Object) return Refuse(out problem, "start", "an object of clocks");
        // A number such as 1e999 can be read as infinity, hence the finite test beside the range.
        // Negative clocks are accepted.
        if (!Dbl(start, "time", out double time) || !double.IsFinite(time) || Math.Abs(time) > 1e9) return Refuse(out problem, "start.time", "a number of seconds");
        if (!Dbl(start, "levelStart", out double levelStart) || !double.IsFinite(levelStart) || Math.Abs(levelStart) > 1e9) return Refuse(out problem, "start.levelStart", "a number of seconds");
        if (!Dbl(start, "unscaledTime", out double unscaled) || !double.IsFinite(unscaled) || Math.Abs(unscaled) > 1e9) return Refuse(out problem, "start.unscaledTime", "a number of seconds");
        // This frame becomes the lower bound for the first event and for endFrame. Being 0 or
        // more, it also keeps the frame subtractions below from overflowing.
        if (!Int(start, "frame", out int frame) || frame < 0) return Refuse(out problem, "start.frame", "a whole number, 0 or more");
        // No finite test is needed, as infinity already fails the upper bound.
        if (!Dbl(start, "timeScale", out double scale) || scale < 0 || scale > 100) return Refuse(out problem, "start.timeScale", "a number from 0 to 100");
        r.Start = new TimeSnapshot(time, levelStart, (float)unscaled, frame, (float)scale);

        if (!root.TryGetProperty("screen", out JsonElement screen) || screen.ValueKind != JsonValueKind.Array || screen.GetArrayLength() != 2 ||
            !Number(screen[0], out double sw) || !Number(screen[1], out double sh) || !ValidSize(sw, sh))
            return Refuse(out problem, "screen", "[width, height], whole numbers of pixels from 64 to 16384");
        (r.ScreenWidth, r.ScreenHeight) = ((int)sw, (int)sh);

        if (!root.TryGetProperty("preferences", out JsonElement prefs) || prefs.ValueKind != JsonValueKind.Object) return Refuse(out problem, "preferences", "an object");
        // "f:volume" is stored under "volume" in the float dictionary. If a name occurs twice the
        // later value wins, and one bad entry refuses the whole file.
        foreach (JsonProperty p in prefs.EnumerateObject())
        {
            bool number = p.Value.ValueKind == JsonValueKind.Number;
            if (number && p.Name.StartsWith("f:", StringComparison.Ordinal) && p.Value.TryGetSingle(out float fv) && float.IsFinite(fv)) r.FloatPreferences[p.Name[2..]] = fv;
            else if (number && p.Name.StartsWith("i:", StringComparison.Ordinal) && p.Value.TryGetInt32(out int iv)) r.IntPreferences[p.Name[2..]] = iv;
            else return Refuse(out problem, "preferences." + Printable(p.Name), "\"f:NAME\" with a finite number or \"i:NAME\" with a whole one");
        }

        if (!Int(root, "endFrame", out int end) || end < frame) return Refuse(out problem, "endFrame", $"a whole number from the start frame {frame} on");
        r.EndFrame = end;
        if (!root.TryGetProperty("events", out JsonElement events) || events.ValueKind != JsonValueKind.Array) return Refuse(out problem, "events", "a list of events");
        if (events.GetArrayLength() > MaxEvents) return Refuse(out problem, "events", $"at most {MaxEvents} events");
        // Holds the frame of the latest accepted event, starting at the start frame. Several
        // events may share a frame, but none may go back: after 130 and 130, an event at 120 is
        // refused. ReplayPlayer needs this order because it walks the list once, forwards.
        int last = frame;
        int index = 0;
        foreach (JsonElement e in events.EnumerateArray())
        {
            ReplayEvent? ev = EventFrom(e, out string why);
            if (ev is null) { problem = $"field \"events[{index}]\": {why}"; return null; }
            if (ev.Value.Frame < last || ev.Value.Frame > end) return Refuse(out problem, $"events[{index}]", $"a frame from {last} to the end frame {end}, not {ev.Value.Frame}");
            // Nothing in a level goes on for longer than a level can last without the player doing something (or
            // the game having ended long before); a file that asks for more is not a run of this game.
            if (ev.Value.Frame - last > Replay.LongestLevelFrames)
                return Refuse(out problem, $"events[{index}]", $"at most {Replay.LongestLevelFrames} frames after the one before (the longest a level can run), not {ev.Value.Frame - last}");
            last = ev.Value.Frame;
            r.Events.Add(ev.Value);
            index++;
        }
        // The stretch after the last event obeys the same limit of 54,000 frames: with the last
        // event at 10,000, an end at 70,000 is refused. A file without events is measured from its
        // start frame.
        if (end - last > Replay.LongestLevelFrames)
            return Refuse(out problem, "endFrame", $"at most {Replay.LongestLevelFrames} frames after the last event (the longest a level can run), not {(long)end - last}");
        // The gap limit alone does not bound the total, since 17 gaps of 54,000 frames make
        // 918,000, above the 864,000 allowed here.
        if (end - frame > Replay.MaxRunFrames)
            return Refuse(out problem, "endFrame", $"at most {Replay.MaxRunFrames} frames after the start (four hours), not {(long)end - frame}");
        return r;
    }

    /// <summary>
    /// Lets a caller refuse in a single return statement. The expected text must read on from "is
    /// not", as in: field "seed" is not a whole number.
    /// </summary>
    private static Replay? Refuse(out string problem, string field, string expected)
    {
        problem = $"field \"{field}\" is not {expected}";
        return null;
    }

    /// <summary>
    /// Accepts lower-case digits only: "0123456789abcdef" passes, the same text with a capital A
    /// does not.
    /// </summary>
    private static bool IsStateHash(string s)
    {
        if (s.Length != 16) return false;
        foreach (char c in s)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>A name from the file as it may be shown in one line: control characters escaped, length capped.</summary>
    private static string Printable(string s)
    {
        var b = new System.Text.StringBuilder();
        foreach (char c in s.Length > 60 ? s[..60] : s)
        {
            if (char.IsControl(c) || c == '"' || c == '\\') b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return s.Length > 60 ? b.Append('…').ToString() : b.ToString();
    }

    private static bool Number(JsonElement e, out double value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out value);
    }

    /// <summary>
    /// The return value says whether the field was there as a boolean; without it, a missing field
    /// would look like false.
    /// </summary>
    private static bool Bool(JsonElement o, string name, out bool value)
    {
        value = false;
        if (!o.TryGetProperty(name, out JsonElement v) || v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        value = v.ValueKind == JsonValueKind.True;
        return true;
    }

    /// <summary>
    /// Checks one event by itself. Whether its frame fits between its neighbours is left to
    /// FromJson, which knows them. Elements beyond those a kind needs are ignored.
    /// </summary>
    private static ReplayEvent? EventFrom(JsonElement e, out string why)
    {
        why = "";
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < 3 || e[0].ValueKind != JsonValueKind.Number ||
            !e[0].TryGetInt32(out int frame) || e[1].ValueKind != JsonValueKind.String)
        {
            why = "not [frame, kind, …]";
            return null;
        }
        int kind = Array.IndexOf(KindCodes, e[1].GetString());
        if (kind < 0) { why = $"unknown kind '{e[1].GetString()}'"; return null; }
        var k = (ReplayEventKind)kind;
        switch (k)
        {
            case ReplayEventKind.KeyDown or ReplayEventKind.KeyUp:
                // By name only: the enum parser would also take "5" or "F, Space".
                if (e[2].ValueKind != JsonValueKind.String || e[2].GetString() is not string name || name.Length == 0 || !char.IsAsciiLetter(name[0]) ||
                    name.Contains(',', StringComparison.Ordinal) || !Enum.TryParse(name, ignoreCase: false, out Key key) ||
                    !Enum.IsDefined(key) || key == Key.None)
                {
                    why = "not a key this game knows";
                    return null;
                }
                return new ReplayEvent(frame, k, Key: key);
            case ReplayEventKind.Scroll:
                // A number too large for a float, such as 1e39, is caught by the finite test.
                if (e[2].ValueKind != JsonValueKind.Number || !e[2].TryGetSingle(out float s) || !float.IsFinite(s)) { why = "not a scroll amount"; return null; }
                return new ReplayEvent(frame, k, Scroll: s);
            case ReplayEventKind.Focus:
                if (e[2].ValueKind != JsonValueKind.Number || !e[2].TryGetInt32(out int focused) || focused is not (0 or 1)) { why = "not a focus flag"; return null; }
                return new ReplayEvent(frame, k, focused);
            default:
                if (e.GetArrayLength() < 4 || e[2].ValueKind != JsonValueKind.Number || e[3].ValueKind != JsonValueKind.Number ||
                    !e[2].TryGetDouble(out double x) || !e[3].TryGetDouble(out double y) ||
                    !double.IsFinite(x) || !double.IsFinite(y) || Math.Abs(x) > 1e6 || Math.Abs(y) > 1e6)
                {
                    why = "not a position";
                    return null;
                }
                // Positions may be fractional or lie outside the layout, but a resize must be
                // whole pixels, because ReplayPlayer casts both values to int.
                if (k == ReplayEventKind.Resize && !ValidSize(x, y)) { why = "not a window size"; return null; }
                return new ReplayEvent(frame, k, x, y);
        }
    }

    /// <summary>
    /// Comparing with Math.Floor tests for whole numbers: 800 passes, 800.5 does not. The sizes
    /// stay doubles until this has passed, so the later casts lose nothing.
    /// </summary>
    private static bool ValidSize(double w, double h) => w >= 64 && h >= 64 && w <= 16384 && h <= 16384 && w == Math.Floor(w) && h == Math.Floor(h);

    /// <summary>
    /// Gives null both for a missing field and for one that is not text. The element must be an
    /// object, or TryGetProperty throws; FromJson makes sure of that for the root and for "start".
    /// </summary>
    private static string? Str(JsonElement o, string name) =>
        o.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Fractions and values beyond 32 bits give false, and so does 3.0, because the number must be
    /// written as an integer.
    /// </summary>
    private static bool Int(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    /// <summary>
    /// Infinity can come back with a true result, so callers test the range themselves.
    /// </summary>
    private static bool Dbl(JsonElement o, string name, out double value)
    {
        value = 0;
        return o.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out value);
    }
}
