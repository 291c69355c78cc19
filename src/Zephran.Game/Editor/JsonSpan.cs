using System.Text.Json;

namespace Zephran.Game.Editor;

/// <summary>
/// A JSON value with the byte range it covers in its text, and for each key of an object the byte where the key
/// starts. The editor changes a level file by replacing ranges of its text, so whatever it does not touch (the
/// designer's layout, spacing, the order of keys) stays byte for byte as it was written.
/// </summary>
internal sealed class JsonSpan
{
    private static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public JsonTokenType Kind { get; private init; }

    /// <summary>The first byte of the value (an opening bracket or quote) and the byte after its last.</summary>
    public int Start { get; private init; }
    public int End { get; private set; }

    public List<(string Key, int KeyStart, JsonSpan Value)> Properties { get; } = new();
    public List<JsonSpan> Items { get; } = new();

    public string? String { get; private set; }
    public double Number { get; private set; }

    public bool IsObject => Kind == JsonTokenType.StartObject;
    public bool IsArray => Kind == JsonTokenType.StartArray;
    public bool IsString => Kind == JsonTokenType.String;
    public bool IsNumber => Kind == JsonTokenType.Number;

    public JsonSpan? this[string key]
    {
        get
        {
            foreach ((string k, _, JsonSpan v) in Properties)
                if (k == key) return v;
            return null;
        }
    }

    public int IndexOf(string key)
    {
        for (int i = 0; i < Properties.Count; i++)
            if (Properties[i].Key == key) return i;
        return -1;
    }

    /// <summary>Reads a whole text; a text that is not JSON throws <see cref="JsonException"/>.</summary>
    public static JsonSpan Parse(byte[] utf8)
    {
        var reader = new Utf8JsonReader(utf8, Options);
        if (!reader.Read()) throw new JsonException("the text is empty");
        JsonSpan root = Read(ref reader);
        if (reader.Read()) throw new JsonException("more than one value in the text");
        return root;
    }

    private static JsonSpan Read(ref Utf8JsonReader r)
    {
        var n = new JsonSpan { Kind = r.TokenType, Start = (int)r.TokenStartIndex };
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    int keyStart = (int)r.TokenStartIndex;
                    string key = r.GetString()!;
                    r.Read();
                    n.Properties.Add((key, keyStart, Read(ref r)));
                }
                break;
            case JsonTokenType.StartArray:
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) n.Items.Add(Read(ref r));
                break;
            case JsonTokenType.String:
                n.String = r.GetString();
                break;
            case JsonTokenType.Number:
                n.Number = r.GetDouble();
                break;
        }
        n.End = (int)r.BytesConsumed;
        return n;
    }
}
