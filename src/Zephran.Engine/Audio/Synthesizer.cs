using System.Text.Json;

namespace Zephran.Engine.Audio;

/// <summary>
/// Turns a sound recipe (JSON, see docs/AUDIO.md) into PCM. Recipes live in content/audio. A recipe layers
/// one-off voices (effects) and sequenced tracks (music); the mix is normalised to the recipe's gain so nothing
/// clips, and the same recipe always renders the same samples.
/// </summary>
public static class Synthesizer
{
    public const int SampleRate = 22050;

    /// <summary>Longest clip a recipe may ask for; a longer one is almost certainly a typo.</summary>
    public const double MaxSeconds = 120;

    /// <summary>Renders the recipe text into a clip named <paramref name="name"/>; a bad recipe throws a
    /// <see cref="SynthRecipeException"/> naming the field.</summary>
    public static AudioClip FromJson(string name, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new SynthRecipeException("", $"the recipe is not valid JSON ({e.Message})");
        }
        // The recipe is read and checked now, so a bad one fails while content loads; the samples are made the
        // first time they are needed.
        Func<float[]> render;
        int count;
        using (doc)
            (count, render) = Plan(new RecipeObject(doc.RootElement, ""));
        return new AudioClip(name, count, SampleRate, render);
    }

    private static (int Count, Func<float[]> Render) Plan(RecipeObject root)
    {
        ulong seed = (ulong)root.Integer("seed", 1, 0, int.MaxValue);
        double gain = root.Number("gain", 0.8, 0, 1);
        bool normalize = root.Bool("normalize", true);
        double? length = root.OptionalNumber("length", 0.001, MaxSeconds);
        double? tempo = root.OptionalNumber("tempo", 1, 1000);
        double? loopBeats = root.OptionalNumber("loopBeats", 0.001, 100000);

        var events = new List<SynthEvent>();
        List<RecipeObject> voices = root.Objects("voices");
        for (int v = 0; v < voices.Count; v++) ReadVoice(voices[v], seed, events);

        List<RecipeObject> tracks = root.Objects("tracks");
        if (tracks.Count > 0 && tempo is null) throw new SynthRecipeException("tempo", "is required when the recipe has tracks (beats per minute)");
        if (loopBeats is not null && tempo is null) throw new SynthRecipeException("tempo", "is required when the recipe has loopBeats");
        double secondsPerBeat = tempo is null ? 0 : 60.0 / tempo.Value;
        for (int t = 0; t < tracks.Count; t++) ReadTrack(tracks[t], secondsPerBeat, seed, events);

        RecipeObject? echo = root.OptionalObject("echo");
        double echoDelay = 0, echoFeedback = 0;
        int echoTaps = 0;
        if (echo is not null)
        {
            echoDelay = echo.RequiredNumber("delay", 0.001, 5);
            echoFeedback = echo.RequiredNumber("feedback", 0, 0.95);
            echoTaps = echo.Integer("taps", 3, 1, 8);
            echo.RejectUnknown();
        }
        root.RejectUnknown();

        if (events.Count == 0 && voices.Count == 0 && tracks.Count == 0)
            throw new SynthRecipeException("", "the recipe needs \"voices\" or \"tracks\"");

        bool loop = loopBeats is not null;
        double seconds;
        if (loop)
        {
            if (length is not null) throw new SynthRecipeException("length", "give either \"length\" or \"loopBeats\", not both");
            seconds = loopBeats!.Value * secondsPerBeat;
        }
        else if (length is not null) seconds = length.Value;
        else
        {
            long end = 0;
            foreach (SynthEvent e in events) end = Math.Max(end, e.Start + LayerRenderer.Length(e));
            seconds = (double)end / SampleRate + echoTaps * echoDelay;
        }
        if (seconds > MaxSeconds)
            throw new SynthRecipeException(loop ? "loopBeats" : "length", $"the sound would last {seconds:0.#} s, more than {MaxSeconds} s");

        int count = Math.Max(1, (int)Math.Round(seconds * SampleRate));
        return (count, () =>
        {
            var mix = new float[count];
            foreach (SynthEvent e in events) LayerRenderer.Render(mix, loop, e);
            if (echoTaps > 0) ApplyEcho(mix, loop, (int)Math.Round(echoDelay * SampleRate), echoFeedback, echoTaps);
            RemoveDc(mix, loop);
            if (!loop) FadeTail(mix);
            Level(mix, gain, normalize);
            return mix;
        }
        );
    }

    private static void ReadVoice(RecipeObject o, ulong seed, List<SynthEvent> events)
    {
        SynthLayer layer = SynthLayer.Read(o);
        double start = o.Number("start", 0, 0, MaxSeconds);
        double duration = o.RequiredNumber("duration", 0, MaxSeconds);
        int repeat = o.Integer("repeat", 1, 1, 1000);
        double interval = o.Number("interval", duration, 0, MaxSeconds);
        if (layer.Frequency is null && layer.Wave != Waveform.Noise)
            throw new SynthRecipeException(o.Child("freq"), "a voice needs a pitch: \"freq\" in Hz or \"note\"");
        o.RejectUnknown();
        for (int r = 0; r < repeat; r++)
        {
            long at = (long)Math.Round((start + r * interval) * SampleRate);
            events.Add(new SynthEvent(at, (long)Math.Round(duration * SampleRate), layer.Frequency ?? 0, 1, layer, Mix(seed, (ulong)events.Count)));
        }
    }

    private static void ReadTrack(RecipeObject o, double secondsPerBeat, ulong seed, List<SynthEvent> events)
    {
        List<RecipeObject> instrument = o.Objects("instrument");
        if (instrument.Count == 0) throw new SynthRecipeException(o.Child("instrument"), "is required (one layer or a list of layers)");
        var layers = new List<SynthLayer>();
        foreach (RecipeObject layerObject in instrument)
        {
            layers.Add(SynthLayer.Read(layerObject));
            layerObject.RejectUnknown();
        }

        double step = o.Number("step", 1, 0.001, 1000);
        double gate = o.Number("gate", 0.9, 0.01, 8);
        double volume = o.Number("volume", 1, 0, 4);
        int transpose = o.Integer("transpose", 0, -48, 48);
        int repeat = o.Integer("repeat", 1, 1, 1000);
        double startBeat = o.Number("start", 0, 0, 100000);
        JsonElement notes = o.Raw("notes") ?? throw new SynthRecipeException(o.Child("notes"), "is required");
        List<NoteSequence.Step> steps = NoteSequence.Read(notes, o.Child("notes"), step, transpose);
        o.RejectUnknown();

        double beat = startBeat;
        for (int r = 0; r < repeat; r++)
        {
            foreach (NoteSequence.Step s in steps)
            {
                long at = (long)Math.Round(beat * secondsPerBeat * SampleRate);
                long held = Math.Max(1, (long)Math.Round(s.Beats * gate * secondsPerBeat * SampleRate));
                foreach (double f in s.Frequencies)
                    foreach (SynthLayer l in layers)
                        events.Add(new SynthEvent(at, held, f, s.Velocity * volume, l, Mix(seed, (ulong)events.Count)));
                beat += s.Beats;
            }
        }
    }

    /// <summary>Repeats of the dry mix, each later and softer; in a loop they wrap round to its start.</summary>
    private static void ApplyEcho(float[] mix, bool wrap, int delay, double feedback, int taps)
    {
        if (delay <= 0 || feedback <= 0) return;
        float[] dry = (float[])mix.Clone();
        double level = 1;
        for (int k = 1; k <= taps; k++)
        {
            level *= feedback;
            long shift = (long)delay * k;
            for (int i = 0; i < dry.Length; i++)
            {
                long at = i + shift;
                if (at >= mix.Length)
                {
                    if (!wrap) break;
                    at %= mix.Length;
                }
                mix[at] += (float)(dry[i] * level);
            }
        }
    }

    /// <summary>
    /// Narrow pulse waves carry a constant offset that would waste headroom and thump when a sound starts; a
    /// gentle high-pass far below hearing takes it out. A loop is filtered twice round, so its filter enters the
    /// loop in the state it leaves it and the seam stays clean.
    /// </summary>
    private static void RemoveDc(float[] mix, bool loop)
    {
        const double r = 0.995;
        double x1 = 0, y1 = 0;
        if (loop)
        {
            foreach (float x in mix)
            {
                y1 = x - x1 + r * y1;
                x1 = x;
            }
        }
        for (int i = 0; i < mix.Length; i++)
        {
            double x = mix[i];
            double y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            mix[i] = (float)y;
        }
    }

    /// <summary>A few milliseconds of fade at the end, so a sound cut off by its length does not click.</summary>
    private static void FadeTail(float[] mix)
    {
        int n = Math.Min(mix.Length, SampleRate / 200);
        for (int i = 0; i < n; i++) mix[mix.Length - 1 - i] *= (float)i / n;
    }

    private static void Level(float[] mix, double gain, bool normalize)
    {
        float peak = 0;
        foreach (float s in mix) peak = Math.Max(peak, Math.Abs(s));
        if (peak == 0) return;
        if (normalize)
        {
            float scale = (float)(gain / peak);
            for (int i = 0; i < mix.Length; i++) mix[i] *= scale;
            return;
        }
        // Unnormalised recipes keep their own level; anything past the knee is bent, never cut.
        const double knee = 0.8, ceiling = 0.98;
        for (int i = 0; i < mix.Length; i++)
        {
            double x = mix[i] * gain;
            double a = Math.Abs(x);
            if (a > knee) x = Math.Sign(x) * (knee + (ceiling - knee) * Math.Tanh((a - knee) / (ceiling - knee)));
            mix[i] = (float)x;
        }
    }

    private static ulong Mix(ulong seed, ulong index)
    {
        ulong z = seed * 0x9E3779B97F4A7C15UL + index + 0x632BE59BD9B4E019UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
