namespace Zephran.Engine.Audio;

/// <summary>Note names in scientific pitch notation: C4 is middle C, A4 is 440 Hz; sharps with '#', flats with 'b'.</summary>
public static class NoteNames
{
    private static readonly int[] Semitone = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    /// <summary>The MIDI number of a note name, or null when the text is not one.</summary>
    public static int? Midi(string name)
    {
        if (name.Length < 2) return null;
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') return null;
        int semitone = Semitone[letter - 'A'];
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b' && i + 1 < name.Length) { semitone--; i++; }
        if (i >= name.Length) return null;
        bool negative = name[i] == '-';
        if (negative) i++;
        if (i != name.Length - 1 || !char.IsAsciiDigit(name[i])) return null;
        int octave = (name[i] - '0') * (negative ? -1 : 1);
        return (octave + 1) * 12 + semitone;
    }

    public static double FrequencyOfMidi(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    internal static double Frequency(string name, string field) =>
        Midi(name) is int m
            ? FrequencyOfMidi(m)
            : throw new SynthRecipeException(field, $"\"{name}\" is not a note name (examples: C4, F#3, Bb5)");
}
