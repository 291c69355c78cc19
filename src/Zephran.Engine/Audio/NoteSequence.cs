/*
 * Turns note text into a flat list of steps, each with a length but no start time, so list order
 * carries the timing. Read gathers tokens from a string or an array of lines and takes off the
 * repeat count. ReadToken then peels velocity and length from the end, and NoteNames turns what is
 * left into frequencies. Bad text throws a SynthRecipeException that names the token and its
 * position, so no partial list is returned.
 */
using System.Globalization;
using System.Text.Json;

namespace Zephran.Engine.Audio;

/// <summary>
/// The notes of one track, written as text: tokens separated by spaces, each <c>NOTE[:beats][@velocity]</c>.
/// NOTE is a name (C4, F#3, Bb5), a chord (C4+E4+G4), a hit at the instrument's own pitch (x), or a rest (R, - or .).
/// A trailing <c>*N</c> repeats the token N times (E2:0.5*8 is a bar of eighths). Bar lines (|) are ignored and
/// only help reading.
/// </summary>
internal static class NoteSequence
{
    /// <summary>
    /// An empty Frequencies array is a rest, which still takes up its beats; a chord has one entry
    /// per name.
    /// </summary>
    internal readonly record struct Step(double Beats, double[] Frequencies, double Velocity);

    /// <summary>The pitch a hit ("x") gives layers that have no pitch of their own.</summary>
    private const double HitFrequency = 261.6255653005986; // C4

    public static List<Step> Read(JsonElement notes, string field, double defaultBeats, int transpose)
    {
        var tokens = new List<string>();
        if (notes.ValueKind == JsonValueKind.String) tokens.AddRange(Split(notes.GetString()!));
        else if (notes.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement line in notes.EnumerateArray())
            {
                if (line.ValueKind != JsonValueKind.String)
                    throw new SynthRecipeException(field, $"expected lines of note text, found {RecipeObject.Describe(line)}");
                tokens.AddRange(Split(line.GetString()!));
            }
        }
        else throw new SynthRecipeException(field, $"expected note text or a list of lines, found {RecipeObject.Describe(notes)}");

        var steps = new List<Step>(tokens.Count);
        int index = 0;
        foreach (string token in tokens)
        {
            // Counts bar lines too and runs on across lines, while a repeated token counts once:
            // in "C4 | D4", D4 is note 3.
            index++;
            if (token == "|") continue;
            string where = $"{field} (note {index}, \"{token}\")";
            string body = token;
            int times = 1;
            int star = token.LastIndexOf('*');
            if (star >= 0)
            {
                // NumberStyles.None admits digits only, so an empty count, a sign or a space is
                // refused. For "E2:0.5*8", times is 8 and the body becomes "E2:0.5".
                if (!int.TryParse(token[(star + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out times) || times < 1 || times > 1000)
                    throw new SynthRecipeException(where, $"\"{token[(star + 1)..]}\" is not a repeat count (1 to 1000)");
                body = token[..star];
            }
            Step step = ReadToken(body, where, defaultBeats, transpose);
            // The repeated steps share one Frequencies array, so changing it through one step
            // would change them all.
            for (int t = 0; t < times; t++) steps.Add(step);
        }
        return steps;
    }

    /// <summary>
    /// A null separator splits on any white space, so tabs and line breaks work as well as spaces.
    /// </summary>
    private static IEnumerable<string> Split(string text) =>
        text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    private static Step ReadToken(string token, string where, double defaultBeats, int transpose)
    {
        string head = token;
        double velocity = 1;
        int at = head.IndexOf('@');
        if (at >= 0)
        {
            velocity = ParseNumber(head[(at + 1)..], where, "velocity");
            if (velocity < 0 || velocity > 2) throw new SynthRecipeException(where, "velocity must be 0 to 2");
            head = head[..at];
        }
        double beats = defaultBeats;
        int colon = head.IndexOf(':');
        if (colon >= 0)
        {
            beats = ParseNumber(head[(colon + 1)..], where, "length in beats");
            if (beats <= 0) throw new SynthRecipeException(where, "a note lasts more than 0 beats");
            head = head[..colon];
        }
        // Rests and hits are settled before the name lookup, which would refuse them.
        if (head is "R" or "r" or "-" or ".") return new Step(beats, Array.Empty<double>(), velocity);
        // Transpose is not applied to a hit.
        if (head is "x" or "X") return new Step(beats, new[] { HitFrequency }, velocity);

        string[] names = head.Split('+');
        var freqs = new double[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            int? midi = NoteNames.Midi(names[i]);
            if (midi is null)
                throw new SynthRecipeException(where, $"\"{names[i]}\" is not a note name (C4, F#3, Bb5), a chord (C4+E4), a hit (x) or a rest (R)");
            // Transposing adds semitones to the MIDI number: A4 is 69, and 12 more gives 81, or
            // 880 Hz.
            freqs[i] = NoteNames.FrequencyOfMidi(midi.Value + transpose);
        }
        return new Step(beats, freqs, velocity);
    }

    private static double ParseNumber(string text, string where, string what)
    {
        // Fractions are tried first. If either half fails to parse or the divisor is 0, the whole
        // text goes on to the plain parse, which refuses the slash, so "1/0" ends in the error
        // below.
        int slash = text.IndexOf('/');
        if (slash > 0
            && double.TryParse(text[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out double n)
            && double.TryParse(text[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
            && d != 0)
            return n / d;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v)) return v;
        throw new SynthRecipeException(where, $"\"{text}\" is not a {what} (a number such as 0.5 or 1/3)");
    }
}
