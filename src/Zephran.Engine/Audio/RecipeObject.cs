/*
 * Gives typed, checked access to one JSON object. The getters go through TryTake, which notes the
 * name asked for, and RejectUnknown later compares those names with the fields present. It must
 * therefore be called after all reads, or valid fields would be refused. Nested objects become
 * readers of their own with separate records, so each needs its own RejectUnknown call. A JSON
 * null counts as a missing field throughout the getters.
 */
using System.Globalization;
using System.Text.Json;

namespace Zephran.Engine.Audio;

/// <summary>
/// Reads one JSON object of a sound recipe, field by field, remembering which fields it took so that a misspelt
/// one ("atack") is reported instead of silently ignored. Every error names the field's full path.
/// </summary>
internal sealed class RecipeObject
{
    private readonly JsonElement element;
    /// <summary>
    /// Ordinal, to match JSON's case-sensitive lookup: reading "attack" does not cover a field
    /// named "Attack".
    /// </summary>
    private readonly HashSet<string> taken = new(StringComparer.Ordinal);

    public RecipeObject(JsonElement element, string path)
    {
        Path = path;
        // Checked here because TryGetProperty throws its own exception, without a field path, on
        // anything but an object.
        if (element.ValueKind != JsonValueKind.Object)
            throw new SynthRecipeException(path, $"expected an object, found {Describe(element)}");
        this.element = element;
    }

    public string Path { get; }

    /// <summary>
    /// The root may have an empty path, which gives "attack" and not ".attack"; under "layers[0]"
    /// it gives "layers[0].attack".
    /// </summary>
    public string Child(string key) => Path.Length == 0 ? key : $"{Path}.{key}";

    /// <summary>
    /// Unlike the getters, this is true for a null value and does not mark the field as read, so a
    /// field only tested here is still rejected later.
    /// </summary>
    public bool Has(string key) => element.TryGetProperty(key, out _);

    private bool TryTake(string key, out JsonElement value)
    {
        // Recorded before the lookup, so a field that is present but null is still known to
        // RejectUnknown.
        taken.Add(key);
        return element.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;
    }

    /// <summary>
    /// The fallback is returned as given, without a check against min and max.
    /// </summary>
    public double Number(string key, double fallback, double min = double.NegativeInfinity, double max = double.PositiveInfinity) =>
        OptionalNumber(key, min, max) ?? fallback;

    public double? OptionalNumber(string key, double min = double.NegativeInfinity, double max = double.PositiveInfinity)
    {
        if (!TryTake(key, out JsonElement v)) return null;
        // A number too large for a double can parse as infinity, hence the finite test.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new SynthRecipeException(Child(key), $"expected a number, found {Describe(v)}");
        // Both limits are themselves allowed.
        if (d < min || d > max) throw new SynthRecipeException(Child(key), $"{Format(d)} is out of range ({RangeText(min, max)})");
        return d;
    }

    public double RequiredNumber(string key, double min = double.NegativeInfinity, double max = double.PositiveInfinity) =>
        OptionalNumber(key, min, max) ?? throw new SynthRecipeException(Child(key), "is required");

    public int Integer(string key, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        double? d = OptionalNumber(key, min, max);
        if (d is null) return fallback;
        // Judges the value, not the spelling: 4.0 passes and 4.5 does not. The int limits were
        // applied above, so the cast cannot overflow.
        if (d.Value != Math.Floor(d.Value)) throw new SynthRecipeException(Child(key), $"expected a whole number, found {Format(d.Value)}");
        return (int)d.Value;
    }

    public bool Bool(string key, bool fallback)
    {
        if (!TryTake(key, out JsonElement v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new SynthRecipeException(Child(key), $"expected true or false, found {Describe(v)}"),
        };
    }

    public string? OptionalString(string key)
    {
        if (!TryTake(key, out JsonElement v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw new SynthRecipeException(Child(key), $"expected a string, found {Describe(v)}");
        return v.GetString();
    }

    /// <summary>
    /// Only a missing or null field gives null; a value of another kind throws in the constructor.
    /// </summary>
    public RecipeObject? OptionalObject(string key) =>
        TryTake(key, out JsonElement v) ? new RecipeObject(v, Child(key)) : null;

    /// <summary>The raw element (for fields that take more than one form).</summary>
    public JsonElement? Raw(string key) => TryTake(key, out JsonElement v) ? v : null;

    /// <summary>The objects of an array field; a single object counts as a list of one.</summary>
    public List<RecipeObject> Objects(string key)
    {
        var list = new List<RecipeObject>();
        // A missing list comes back empty, not null, so callers can loop over it directly.
        if (!TryTake(key, out JsonElement v)) return list;
        if (v.ValueKind == JsonValueKind.Object)
        {
            list.Add(new RecipeObject(v, Child(key)));
            return list;
        }
        if (v.ValueKind != JsonValueKind.Array) throw new SynthRecipeException(Child(key), $"expected a list of objects, found {Describe(v)}");
        int i = 0;
        // The index goes into the path, so an error in the second entry of "layers" starts with
        // "layers[1]".
        foreach (JsonElement e in v.EnumerateArray()) list.Add(new RecipeObject(e, $"{Child(key)}[{i++}]"));
        return list;
    }

    /// <summary>Throws for the first field that nothing read: almost always a typo. A "comment" field is allowed
    /// anywhere, since JSON has no comments of its own.</summary>
    public void RejectUnknown()
    {
        // Looks at this object's own field names only, not inside their values.
        foreach (JsonProperty p in element.EnumerateObject())
            if (!taken.Contains(p.Name) && p.Name != "comment") throw new SynthRecipeException(Child(p.Name), "is not a recipe field here");
    }

    /// <summary>
    /// Words the found value for error messages; null ends up as "nothing".
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "nothing",
    };

    private static string Format(double d) => d.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>
    /// Called only once a finite value has broken a limit, so at least one limit is finite. Limits
    /// 0 and 2 read "0 to 2"; with no lower limit it reads "at most 2".
    /// </summary>
    private static string RangeText(double min, double max)
    {
        if (double.IsNegativeInfinity(min)) return $"at most {Format(max)}";
        if (double.IsPositiveInfinity(max)) return $"at least {Format(min)}";
        return $"{Format(min)} to {Format(max)}";
    }
}
