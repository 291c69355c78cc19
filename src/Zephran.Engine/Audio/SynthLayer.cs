namespace Zephran.Engine.Audio;

/// <summary>How one oscillator sounds: waveform, pitch, envelope, modulation and filters. A layer of an
/// instrument plays every note of its track; a voice of an effect is a layer with its own time and pitch.</summary>
internal sealed class SynthLayer
{
    public Waveform Wave;
    /// <summary>Own pitch in Hz; when null the layer follows the note it plays.</summary>
    public double? Frequency;
    /// <summary>Multiplies the note's pitch (2 = an octave up).</summary>
    public double Ratio = 1;
    public double? FrequencyEnd;
    /// <summary>Pitch glide over the sweep, in semitones (used when no end frequency is given).</summary>
    public double Slide;
    /// <summary>Seconds the sweep takes; 0 = the whole sound.</summary>
    public double SweepTime;
    public double Duty = 0.5;
    public double VibratoRate;
    public double VibratoDepth;
    public double VibratoDelay;
    public double Attack = 0.005;
    public double Decay;
    public double Sustain = 1;
    public double Release = 0.05;
    public double Volume = 1;
    public double? Lowpass;
    public double? LowpassEnd;
    public double? Highpass;

    public static readonly string[] WaveNames = { "sine", "square", "triangle", "saw", "noise" };

    /// <summary>Reads the sound fields of a voice or an instrument layer.</summary>
    public static SynthLayer Read(RecipeObject o)
    {
        var l = new SynthLayer();
        string wave = o.OptionalString("wave") ?? throw new SynthRecipeException(o.Child("wave"), "is required (" + string.Join(", ", WaveNames) + ")");
        int w = Array.IndexOf(WaveNames, wave.ToLowerInvariant());
        if (w < 0) throw new SynthRecipeException(o.Child("wave"), $"\"{wave}\" is not a waveform (use {string.Join(", ", WaveNames)})");
        l.Wave = (Waveform)w;

        double nyquist = Synthesizer.SampleRate / 2.0;
        l.Frequency = o.OptionalNumber("freq", 1, nyquist);
        string? note = o.OptionalString("note");
        if (note is not null)
        {
            if (l.Frequency is not null) throw new SynthRecipeException(o.Child("note"), "give either \"freq\" or \"note\", not both");
            l.Frequency = NoteNames.Frequency(note, o.Child("note"));
        }
        l.Ratio = o.Number("ratio", 1, 0.01, 64);
        l.FrequencyEnd = o.OptionalNumber("freqEnd", 1, nyquist);
        l.Slide = o.Number("slide", 0, -96, 96);
        l.SweepTime = o.Number("sweepTime", 0, 0, 60);
        l.Duty = o.Number("duty", 0.5, 0.01, 0.99);

        RecipeObject? vib = o.OptionalObject("vibrato");
        if (vib is not null)
        {
            l.VibratoRate = vib.RequiredNumber("rate", 0, 100);
            l.VibratoDepth = vib.RequiredNumber("depth", 0, 24);
            l.VibratoDelay = vib.Number("delay", 0, 0, 60);
            vib.RejectUnknown();
        }

        RecipeObject? env = o.OptionalObject("envelope");
        if (env is not null)
        {
            l.Attack = env.Number("attack", l.Attack, 0, 60);
            l.Decay = env.Number("decay", l.Decay, 0, 60);
            l.Sustain = env.Number("sustain", l.Sustain, 0, 1);
            l.Release = env.Number("release", l.Release, 0, 60);
            env.RejectUnknown();
        }

        l.Volume = o.Number("volume", 1, 0, 4);
        l.Lowpass = o.OptionalNumber("lowpass", 1, nyquist);
        l.LowpassEnd = o.OptionalNumber("lowpassEnd", 1, nyquist);
        if (l.LowpassEnd is not null && l.Lowpass is null)
            throw new SynthRecipeException(o.Child("lowpassEnd"), "needs a starting \"lowpass\"");
        l.Highpass = o.OptionalNumber("highpass", 1, nyquist);
        return l;
    }
}
