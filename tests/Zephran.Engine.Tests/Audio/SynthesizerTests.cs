/*
 * Renders small JSON recipes with Synthesizer and measures the samples instead of comparing them
 * with stored audio. Render turns a recipe into samples; Pitch and Peak then read frequency and
 * loudness from windows given in seconds, placed away from note edges where these would blur the
 * result. Further tests cover when a clip is rendered, the field named by a recipe error, note
 * names and the WAV encoding. The tests share no mutable state.
 */
using Zephran.Engine.Audio;

namespace Zephran.Engine.Tests.Audio;

public class SynthesizerTests
{
    private const int Rate = Synthesizer.SampleRate;

    /// <summary>
    /// Reading Samples forces the rendering, so every call pays for a full synthesis of its recipe.
    /// </summary>
    private static float[] Render(string json) => Synthesizer.FromJson("test", json).Samples;

    /// <summary>Pitch from rising zero crossings over a window of the clip.</summary>
    private static double Pitch(float[] s, double from, double to)
    {
        // The window is given in seconds and must lie inside the clip, since b is not cut to the
        // array's length as it is in Peak.
        int a = (int)(from * Rate), b = (int)(to * Rate);
        int first = -1, last = -1, count = 0;
        for (int i = a + 1; i < b; i++)
        {
            // Only the step from below zero to zero or above counts, which happens once per cycle
            // in a simple wave.
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                // The first crossing only opens the measurement, so count holds whole cycles
                // rather than crossings.
                if (first < 0) first = i;
                else count++;
                last = i;
            }
        }
        // Crossings at samples 100, 200 and 300 give two cycles over 200 samples, hence Rate / 100
        // Hz. With fewer than two crossings there is no cycle to measure and the result is 0,
        // which also avoids dividing by zero.
        return count == 0 ? 0 : count / ((last - first) / (double)Rate);
    }

    /// <summary>
    /// Returns the largest absolute sample in the window. The default end is cut to the clip's
    /// length, so a call without times covers the whole clip; an empty window gives 0.
    /// </summary>
    private static float Peak(float[] s, double from = 0, double to = double.MaxValue)
    {
        int a = (int)(from * Rate), b = (int)Math.Min(s.Length, to * Rate);
        float p = 0;
        for (int i = a; i < b; i++) p = Math.Max(p, Math.Abs(s[i]));
        return p;
    }

    /// <summary>
    /// The expected seconds include the release after the last note. Three one-beat notes at 60 bpm
    /// with a 0.5 s release give 3.5 s, and three repeats 0.25 s apart give 2 * 0.25 + 0.1 = 0.6 s.
    /// With loopBeats the loop alone decides: 8 beats at 120 bpm are 4 s.
    /// </summary>
    [Theory]
    [InlineData("""{ "voices": [ { "wave": "sine", "freq": 440, "duration": 0.2, "envelope": { "release": 0.1 } } ] }""", 0.3)]
    [InlineData("""{ "voices": [ { "wave": "sine", "freq": 440, "start": 0.5, "duration": 0.2, "envelope": { "release": 0 } } ] }""", 0.7)]
    [InlineData("""{ "length": 1.5, "voices": [ { "wave": "noise", "duration": 0.1 } ] }""", 1.5)]
    [InlineData("""{ "tempo": 120, "loopBeats": 8, "tracks": [ { "instrument": { "wave": "saw" }, "notes": "C4:2 R:6" } ] }""", 4.0)]
    [InlineData("""{ "tempo": 60, "tracks": [ { "instrument": { "wave": "square", "envelope": { "release": 0.5 } }, "gate": 1, "notes": "C4 D4 E4" } ] }""", 3.5)]
    [InlineData("""{ "voices": [ { "wave": "sine", "freq": 300, "duration": 0.1, "repeat": 3, "interval": 0.25, "envelope": { "release": 0 } } ] }""", 0.6)]
    public void ClipLastsAsLongAsItsNotes(string json, double seconds)
    {
        AudioClip clip = Synthesizer.FromJson("c", json);
        Assert.Equal(Rate, clip.frequency);
        // Rounding rather than truncating keeps a product such as 0.7 * Rate from losing a sample
        // to floating-point error.
        Assert.Equal((int)Math.Round(seconds * Rate), clip.Samples.Length);
    }

    [Fact]
    public void StartsRestsAndGapsAreSilent()
    {
        float[] late = Render("""{ "voices": [ { "wave": "square", "freq": 300, "start": 0.5, "duration": 0.2 } ] }""");
        // Exactly zero is demanded before the start, because nothing has sounded yet that could
        // leave a tail.
        Assert.Equal(0f, Peak(late, 0, 0.5));
        Assert.True(Peak(late, 0.5, 0.7) > 0.5f);

        // A half-beat rest at 120 bpm between two notes whose release is shorter than the rest.
        float[] rest = Render("""{ "tempo": 120, "tracks": [ { "instrument": { "wave": "sine", "envelope": { "release": 0.02 } }, "gate": 1, "notes": "A4:1 R:1 A4:1" } ] }""");
        // A beat is 0.5 s here, so the notes fill 0 to 0.5 and 1.0 to 1.5 s. The silent window
        // opens at 0.6 s, well after the 0.02 s release has ended.
        Assert.True(Peak(rest, 0.05, 0.45) > 0.5f);
        Assert.True(Peak(rest, 0.6, 0.95) < 0.01f);
        Assert.True(Peak(rest, 1.05, 1.45) > 0.5f);

        float[] repeats = Render("""{ "voices": [ { "wave": "sine", "freq": 500, "duration": 0.1, "repeat": 2, "interval": 0.3, "envelope": { "release": 0 } } ] }""");
        // The copies start at 0 and 0.3 s and last 0.1 s each, which leaves 0.1 to 0.3 s empty.
        Assert.True(Peak(repeats, 0.12, 0.29) < 0.01f);
        Assert.True(Peak(repeats, 0.31, 0.39) > 0.5f);
    }

    [Theory]
    [InlineData("sine", "\"freq\": 440", 440)]
    [InlineData("square", "\"note\": \"C5\"", 523.25)]
    [InlineData("triangle", "\"note\": \"A3\"", 220)]
    [InlineData("saw", "\"note\": \"F#4\"", 369.99)]
    [InlineData("sine", "\"note\": \"Bb2\"", 116.54)]
    public void WaveformsSoundAtTheirPitch(string wave, string pitch, double hz)
    {
        // The doubled dollar sign makes {{ }} the placeholders, so the single braces of the JSON
        // stay literal. The pitch argument is a whole field, which lets a row choose between freq
        // and note.
        float[] s = Render($$"""{ "voices": [ { "wave": "{{wave}}", {{pitch}}, "duration": 0.5 } ] }""");
        // Three percent is about half a semitone, so a neighbouring note would fail.
        Assert.InRange(Pitch(s, 0.05, 0.45), hz * 0.97, hz * 1.03);
    }

    [Fact]
    public void SequencedNotesChordLayersAndTransposeFollowThePitch()
    {
        // One beat is 1 s. Transposing by 12 semitones doubles A2 and A3 from 110 and 220 Hz to
        // 220 and 440 Hz. The second track waits two beats, and its ratio of 2 doubles E5 from
        // about 659 to 1318 Hz.
        float[] s = Render("""
            { "tempo": 60, "tracks": [ { "instrument": { "wave": "sine" }, "transpose": 12, "gate": 1, "notes": "A2 A3" },
                                       { "instrument": { "wave": "sine", "ratio": 2 }, "start": 2, "gate": 1, "notes": "E5" } ] }
            """);
        Assert.InRange(Pitch(s, 0.1, 0.9), 214, 226);
        Assert.InRange(Pitch(s, 1.1, 1.9), 428, 452);
        Assert.InRange(Pitch(s, 2.1, 2.9), 1318 * 0.97, 1318 * 1.03);
    }

    [Fact]
    public void SweepsAndSlidesMoveThePitch()
    {
        float[] up = Render("""{ "voices": [ { "wave": "sine", "freq": 200, "freqEnd": 800, "duration": 1, "envelope": { "release": 0 } } ] }""");
        // The pitch keeps moving inside each window, so the measured value is an average and the
        // ranges below lean towards the middle of the sweep.
        double early = Pitch(up, 0.0, 0.1), late = Pitch(up, 0.9, 1.0);
        Assert.InRange(early, 190, 240);
        Assert.InRange(late, 680, 810);

        // A slide of -12 semitones halves 880 to 440 Hz, and sweepTime ends it at 0.3 s, before
        // the measured window.
        float[] down = Render("""{ "voices": [ { "wave": "sine", "freq": 880, "slide": -12, "sweepTime": 0.3, "duration": 1, "envelope": { "release": 0 } } ] }""");
        Assert.InRange(Pitch(down, 0.5, 0.9), 430, 450); // the slide ends an octave down and stays there
    }

    [Fact]
    public void VibratoWobblesAroundThePitch()
    {
        // At a rate of 2 per second one wobble lasts 0.5 s: the pitch is above 440 Hz in the first
        // 0.25 s and below it in the second.
        float[] s = Render("""{ "voices": [ { "wave": "sine", "freq": 440, "duration": 2, "vibrato": { "rate": 2, "depth": 2 } } ] }""");
        // Rising quarter of the wobble is sharp, falling half flat; the mean stays put.
        Assert.True(Pitch(s, 0.05, 0.2) > 460);
        Assert.True(Pitch(s, 0.3, 0.45) < 420);
        // Two seconds hold four complete wobbles, so the sharp and flat halves cancel out.
        Assert.InRange(Pitch(s, 0, 2), 430, 450);
    }

    [Fact]
    public void LowPassTakesTheEdgeOffAndHighPassTheBody()
    {
        // The mean step between neighbouring samples grows with high-frequency content, so it
        // measures brightness without a spectrum.
        static double Roughness(float[] s)
        {
            double d = 0;
            for (int i = 1; i < s.Length; i++) d += Math.Abs(s[i] - s[i - 1]);
            return d / s.Length;
        }
        // Normalizing is off in all four recipes, so the levels are compared as the filters leave
        // them.
        float[] plain = Render("""{ "normalize": false, "gain": 0.5, "voices": [ { "wave": "noise", "duration": 0.5 } ] }""");
        float[] low = Render("""{ "normalize": false, "gain": 0.5, "voices": [ { "wave": "noise", "duration": 0.5, "lowpass": 500 } ] }""");
        Assert.True(Roughness(low) < Roughness(plain) / 4);

        float[] hum = Render("""{ "normalize": false, "gain": 0.5, "voices": [ { "wave": "sine", "freq": 100, "duration": 0.5 } ] }""");
        float[] cut = Render("""{ "normalize": false, "gain": 0.5, "voices": [ { "wave": "sine", "freq": 100, "duration": 0.5, "highpass": 3000 } ] }""");
        // A 100 Hz tone lies far below the 3000 Hz cutoff and must lose over nine tenths of its
        // peak. The window skips the edges, where the note switches on and off.
        Assert.True(Peak(cut, 0.1, 0.4) < Peak(hum, 0.1, 0.4) / 10);
    }

    [Fact]
    public void EnvelopeRisesHoldsAndFadesOut()
    {
        // A square wave stays at its extremes, so Peak reads the envelope almost directly. Attack
        // ends at 0.1 s, decay at 0.2 s, the held level lasts to 0.5 s and the release to 0.7 s.
        float[] s = Render("""
            { "normalize": false, "gain": 1, "voices": [ { "wave": "square", "freq": 500, "duration": 0.5,
              "envelope": { "attack": 0.1, "decay": 0.1, "sustain": 0.5, "release": 0.2 } } ] }
            """);
        Assert.True(Peak(s, 0, 0.02) < 0.3f);
        Assert.InRange(Peak(s, 0.095, 0.105), 0.85f, 1.05f);
        Assert.InRange(Peak(s, 0.3, 0.5), 0.45f, 0.56f);
        // A straight fade from 0.5 would still be at 0.125 at 0.65 s, so the limit of 0.1 needs a
        // release that drops faster at first.
        Assert.True(Peak(s, 0.65, 0.7) < 0.1f);
    }

    [Fact]
    public void LoudLayersAreBroughtUnderFullScale()
    {
        // Three layers at volume 4 add up far beyond full scale. The fragment has no outer braces,
        // so each recipe below can put its own settings in front.
        const string chord = """
            "voices": [ { "wave": "square", "note": "C4", "duration": 0.3, "volume": 4 },
                        { "wave": "square", "note": "E4", "duration": 0.3, "volume": 4 },
                        { "wave": "saw", "note": "G4", "duration": 0.3, "volume": 4 } ]
            """;
        float[] normal = Render("{ \"gain\": 0.7, " + chord + " }");
        // Normalizing puts the peak at the gain itself, here 0.7; the small excess allows for
        // float rounding.
        Assert.InRange(Peak(normal), 0.69f, 0.7001f);

        float[] raw = Render("{ \"normalize\": false, \"gain\": 1, " + chord + " }");
        // Samples must stay below 1 even without normalizing, and the lower bound shows that the
        // chord is still loud.
        Assert.True(Peak(raw) < 1f);
        Assert.True(Peak(raw) > 0.8f);
    }

    [Fact]
    public void LoopTailsWrapToTheStart()
    {
        // The last note's release runs past the loop's end and must be heard at its start, so the seam is smooth.
        float[] s = Render("""
            { "tempo": 120, "loopBeats": 4, "tracks": [ { "instrument": { "wave": "sine", "envelope": { "release": 0.4 } },
              "gate": 1, "notes": "R:3 A4:1" } ] }
            """);
        // The loop lasts 2 s and A4 fills its last beat, from 1.5 s to the end. Its 0.4 s release
        // therefore lands on 0 to 0.4 s, where the recipe itself has only a rest.
        Assert.True(Peak(s, 0, 0.1) > 0.1f);
        Assert.True(Peak(s, 0.6, 1.4) < 0.01f);
    }

    [Fact]
    public void ARecipeIsCheckedAtOnceButRenderedOnFirstUse()
    {
        // Sixteen one-beat notes at 120 bpm take 8 s. The length comes from the recipe alone, so
        // it is asserted before Samples is touched.
        AudioClip clip = Synthesizer.FromJson("lazy", """{ "tempo": 120, "loopBeats": 16, "tracks": [ { "instrument": { "wave": "saw" }, "notes": "C4*16" } ] }""");
        Assert.False(clip.IsRendered);
        Assert.Equal(8f, clip.length);
        Assert.Equal(8 * Rate, clip.Samples.Length);
        Assert.True(clip.IsRendered);
        // The second read must return the same array, so a clip is synthesized once.
        Assert.Same(clip.Samples, clip.Samples);
    }

    [Fact]
    public void SameRecipeGivesTheSameSamples_AnotherSeedOtherNoise()
    {
        const string a = """{ "seed": 5, "voices": [ { "wave": "noise", "duration": 0.3 }, { "wave": "noise", "freq": 2000, "duration": 0.3 } ] }""";
        const string b = """{ "seed": 6, "voices": [ { "wave": "noise", "duration": 0.3 }, { "wave": "noise", "freq": 2000, "duration": 0.3 } ] }""";
        // Each Render call parses and synthesizes anew, so equal arrays mean the noise depends on
        // the seed and not on shared random state.
        Assert.Equal(Render(a), Render(a));
        Assert.NotEqual(Render(a), Render(b));
    }

    /// <summary>
    /// Each row gives a recipe, the exact field path and a part of the message. List indexes in
    /// paths start at 0, while notes inside a notes string are counted from 1: in "C4 Q9:2" the bad
    /// one is note 2. The field is empty when the recipe as a whole is at fault.
    /// </summary>
    [Theory]
    [InlineData("{ \"voices\": [ { \"wave\": \"sqare\", \"freq\": 1, \"duration\": 1 } ] }", "voices[0].wave", "sqare")]
    [InlineData("{ \"voices\": [ { \"wave\": \"sine\", \"freq\": 440 } ] }", "voices[0].duration", "required")]
    [InlineData("{ \"voices\": [ { \"wave\": \"sine\", \"duration\": 1 } ] }", "voices[0].freq", "pitch")]
    [InlineData("{ \"voices\": [ { \"wave\": \"sine\", \"freq\": 440, \"duration\": 1, \"envelope\": { \"atack\": 0.1 } } ] }", "voices[0].envelope.atack", "not a recipe field")]
    [InlineData("{ \"voices\": [ { \"wave\": \"sine\", \"freq\": 440, \"duration\": 1, \"volume\": -1 } ] }", "voices[0].volume", "out of range")]
    [InlineData("{ \"voices\": [ { \"wave\": \"sine\", \"freq\": 20000, \"duration\": 1 } ] }", "voices[0].freq", "out of range")]
    [InlineData("{ \"voices\": [ { \"wave\": \"sine\", \"freq\": \"high\", \"duration\": 1 } ] }", "voices[0].freq", "expected a number")]
    [InlineData("{ \"voices\": [ { \"wave\": \"sine\", \"note\": \"H4\", \"duration\": 1 } ] }", "voices[0].note", "H4")]
    [InlineData("{ \"voices\": [ { \"wave\": \"sine\", \"note\": \"A4\", \"freq\": 440, \"duration\": 1 } ] }", "voices[0].note", "not both")]
    [InlineData("{ \"tracks\": [ { \"instrument\": { \"wave\": \"sine\" }, \"notes\": \"C4\" } ] }", "tempo", "required")]
    [InlineData("{ \"tempo\": 100, \"tracks\": [ { \"notes\": \"C4\" } ] }", "tracks[0].instrument", "required")]
    [InlineData("{ \"tempo\": 100, \"tracks\": [ { \"instrument\": { \"wave\": \"sine\" }, \"notes\": \"C4 Q9:2\" } ] }", "tracks[0].notes (note 2, \"Q9:2\")", "not a note name")]
    [InlineData("{ \"tempo\": 100, \"tracks\": [ { \"instrument\": { \"wave\": \"sine\" }, \"notes\": \"C4:zero\" } ] }", "tracks[0].notes (note 1, \"C4:zero\")", "length in beats")]
    [InlineData("{ \"tempo\": 100, \"tracks\": [ { \"instrument\": { \"wave\": \"sine\" }, \"notes\": \"C4*0\" } ] }", "tracks[0].notes (note 1, \"C4*0\")", "repeat count")]
    [InlineData("{ \"tempo\": 100, \"tracks\": [ { \"instrument\": [ { \"wave\": \"sine\" }, { \"wave\": \"saw\", \"loud\": 1 } ], \"notes\": \"C4\" } ] }", "tracks[0].instrument[1].loud", "not a recipe field")]
    [InlineData("{ \"tempo\": 1, \"loopBeats\": 1000, \"tracks\": [ { \"instrument\": { \"wave\": \"sine\" }, \"notes\": \"C4\" } ] }", "loopBeats", "more than")]
    [InlineData("{ \"gain\": 0.5 }", "", "voices")]
    [InlineData("{ \"voices\": [ ", "", "not valid JSON")]
    [InlineData("[ 1, 2 ]", "", "expected an object")]
    public void BadRecipesNameTheField(string json, string field, string problem)
    {
        SynthRecipeException e = Assert.Throws<SynthRecipeException>(() => Synthesizer.FromJson("bad", json));
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        // With an empty field there is no path to put in front, so the prefix is only checked for
        // the others.
        if (field.Length > 0) Assert.StartsWith(field + ": ", e.Message);
    }

    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone above C, so C4 is 60 and G9 is 120 + 7 =
    /// 127. An accidental does not move the octave: Cb4 is one below C4, the same 59 as B3.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("C#4", 61)]
    [InlineData("Db4", 61)]
    [InlineData("B3", 59)]
    [InlineData("Cb4", 59)]
    [InlineData("A0", 21)]
    [InlineData("C-1", 0)]
    [InlineData("G9", 127)]
    public void NoteNamesGiveMidiNumbers(string name, int midi) => Assert.Equal(midi, NoteNames.Midi(name));

    /// <summary>
    /// Text that is no note gives null instead of an exception, so the caller decides how to report
    /// it. The rows include a missing octave, an octave out of range and trailing characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("C")]
    [InlineData("H4")]
    [InlineData("C#")]
    [InlineData("C44")]
    [InlineData("c4x")]
    public void OtherTextIsNoNote(string name) => Assert.Null(NoteNames.Midi(name));

    [Fact]
    public void WavFileHoldsTheSamplesAsSixteenBitMono()
    {
        // The last value lies outside -1..1 on purpose, to show that it is clamped.
        var clip = new AudioClip("w", new[] { 0f, 0.5f, -1f, 2f }, Rate);
        byte[] wav = WavFile.Encode(clip);
        // The header takes 44 bytes and four samples of two bytes take 8.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // Offsets 22, 24 and 40 hold the channel count, the sample rate and the size of the sample
        // data in bytes.
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));
        Assert.Equal(Rate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        // Samples are scaled by 32767: 0.5 gives 16383.5, rounded to 16384, and 2 is held at 32767
        // instead of wrapping to a negative number.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 },
            Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(wav, 44 + 2 * i)).ToArray());
    }
}
