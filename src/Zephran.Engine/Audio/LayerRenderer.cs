/*
 * Adds one synth event to a buffer that may already hold others, so overlapping notes sum. Render
 * first works out what stays fixed for the event (pitch range, envelope times, filter
 * coefficients), then runs one loop: oscillator, phase step, sweep, low-pass, high-pass, envelope,
 * mix. The order matters, as each stage works on the sample the previous one left. Running state
 * lives in locals, so each event starts at phase zero with empty filters, and its noise depends on
 * its seed alone.
 */
namespace Zephran.Engine.Audio;

/// <summary>Renders one <see cref="SynthEvent"/> into a mix buffer: oscillator, pitch sweep and vibrato,
/// envelope, filters. Square and saw are band-limited (polyBLEP) so high notes do not alias into hiss.</summary>
internal static class LayerRenderer
{
    private const double Tau = Math.PI * 2;

    /// <summary>
    /// Samples from the note's start to the end of its release tail; Render takes its loop count
    /// from the same sum.
    /// </summary>
    public static long Length(in SynthEvent e) =>
        e.Gate + (long)Math.Round(e.Layer.Release * Synthesizer.SampleRate);

    public static void Render(float[] mix, bool wrap, in SynthEvent e)
    {
        SynthLayer l = e.Layer;
        double sr = Synthesizer.SampleRate;
        long total = Length(e);
        // Besides having nothing to write, an empty buffer would make the wrap below divide by
        // zero.
        if (total <= 0 || mix.Length == 0) return;

        double nyquist = sr / 2;
        // A layer with its own Frequency ignores the note's pitch; otherwise the note is scaled by
        // Ratio.
        double f0 = l.Frequency ?? e.Frequency * l.Ratio;
        f0 = Math.Clamp(f0, 1, nyquist);
        // FrequencyEnd wins over Slide, which counts semitones: 12 ends at twice f0, -12 at half.
        double f1 = l.FrequencyEnd ?? (l.Slide != 0 ? f0 * Math.Pow(2, l.Slide / 12) : f0);
        f1 = Math.Clamp(f1, 1, nyquist);
        long sweepSamples = l.SweepTime > 0 ? (long)(l.SweepTime * sr) : total;
        // A constant factor per sample makes the sweep even in pitch. From 100 to 400 Hz over 2
        // samples the factor is 2, giving 100, 200, 400.
        double sweepStep = f1 != f0 && sweepSamples > 0 ? Math.Pow(f1 / f0, 1.0 / sweepSamples) : 1;

        long attack = (long)(l.Attack * sr);
        long decay = (long)(l.Decay * sr);
        long release = total - e.Gate;
        // The release starts from the level really reached, so a note let go early does not jump.
        // With an attack of 100 samples and a gate of 50, that is 0.5.
        double gateLevel = Envelope(e.Gate, attack, decay, l.Sustain);

        bool hasLowpass = l.Lowpass is not null;
        double lpStart = l.Lowpass ?? 0, lpEnd = l.LowpassEnd ?? lpStart;
        double lpCoef = hasLowpass ? OnePole(lpStart) : 1, lpState = 0;
        bool hasHighpass = l.Highpass is not null;
        double hpCoef = hasHighpass ? OnePole(l.Highpass!.Value) : 0, hpState = 0;

        bool whiteNoise = l.Wave == Waveform.Noise && l.Frequency is null;
        // Xorshift never leaves a zero state, so the lowest bit is forced on; seeds 6 and 7
        // therefore give the same noise.
        ulong rng = e.Seed | 1;
        double held = NextNoise(ref rng);

        // Turns semitones into a natural-log depth for the Exp below: a depth of 12 becomes ln 2
        // and peaks at double the pitch.
        double vibDepth = l.VibratoDepth * Math.Log(2) / 12;
        long vibDelay = (long)(l.VibratoDelay * sr);
        double gain = l.Volume * e.Velocity;

        double f = f0, phase = 0;
        for (long i = 0; i < total; i++)
        {
            long at = e.Start + i;
            if (at >= mix.Length)
            {
                // When wrapping, a tail past the end continues at the start: in a buffer of 1000,
                // position 1050 lands on 50. Otherwise the rest is cut off.
                if (!wrap) break;
                at %= mix.Length;
            }

            double freq = f;
            if (vibDepth > 0 && i >= vibDelay)
                freq *= Math.Exp(vibDepth * Math.Sin(Tau * l.VibratoRate * (i - vibDelay) / sr));
            // Vibrato can lift the pitch above the earlier clamp. The cap also means one
            // subtraction is enough to bring the phase back under 1.
            double dt = Math.Min(freq / sr, 0.5);

            double s;
            switch (l.Wave)
            {
                case Waveform.Sine:
                    s = Math.Sin(Tau * phase);
                    break;
                case Waveform.Square:
                    s = phase < l.Duty ? 1 : -1;
                    // The wave jumps up at phase 0 and down at Duty, so one correction is added
                    // and one subtracted. The Frac measures the phase from the falling edge: with
                    // Duty 0.25, phase 0.3 gives 0.05.
                    s += PolyBlep(phase, dt);
                    s -= PolyBlep(Frac(phase - l.Duty + 1), dt);
                    break;
                case Waveform.Triangle:
                    s = 1 - 4 * Math.Abs(phase - 0.5);
                    break;
                case Waveform.Saw:
                    s = 2 * phase - 1 - PolyBlep(phase, dt);
                    break;
                default:
                    if (whiteNoise) s = NextNoise(ref rng);
                    else s = held;
                    break;
            }

            phase += dt;
            if (phase >= 1)
            {
                phase -= 1;
                // Pitched noise holds one random value per cycle, so a higher frequency changes it
                // more often.
                if (l.Wave == Waveform.Noise && !whiteNoise) held = NextNoise(ref rng);
            }
            // The sweep moves f, not the vibrato's freq, so vibrato never builds up in the base
            // pitch.
            if (i < sweepSamples) f *= sweepStep;

            if (hasLowpass)
            {
                if (lpEnd != lpStart)
                    lpCoef = OnePole(lpStart + (lpEnd - lpStart) * ((double)i / total));
                lpState += lpCoef * (s - lpState);
                s = lpState;
            }
            if (hasHighpass)
            {
                // The state follows the low frequencies; taking it away leaves the high ones.
                hpState += hpCoef * (s - hpState);
                s -= hpState;
            }

            // Past the gate, release is at least 1 because total is greater than i. Halfway
            // through, the level is a quarter of gateLevel.
            double env = i < e.Gate
                ? Envelope(i, attack, decay, l.Sustain)
                : gateLevel * Squared(1 - (double)(i - e.Gate) / release);
            mix[at] += (float)(s * env * gain);
        }
    }

    /// <summary>Level while the note is held: linear attack, then a decay that eases into the sustain level.</summary>
    private static double Envelope(long i, long attack, long decay, double sustain)
    {
        // Zero attack or decay fails its test before the division. With sustain 0.5, halfway
        // through the decay gives 0.5 + 0.5 × 0.25 = 0.625.
        if (i < attack) return (double)i / attack;
        i -= attack;
        if (i < decay) return sustain + (1 - sustain) * Squared(1 - (double)i / decay);
        return sustain;
    }

    private static double Squared(double x) => x * x;

    private static double Frac(double x) => x - Math.Floor(x);

    private static double OnePole(double cutoff) => 1 - Math.Exp(-Tau * cutoff / Synthesizer.SampleRate);

    /// <summary>
    /// Smooths a jump at phase 0 over one sample step on either side, and is zero elsewhere. At t =
    /// 0 it returns -1, which pulls a square's fresh 1 down to 0, the middle of its jump.
    /// </summary>
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>xorshift64*: cheap, and the same seed always gives the same hiss.</summary>
    private static double NextNoise(ref ulong state)
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        ulong r = state * 2685821657736338717UL;
        // The top 53 bits, as many as a double holds exactly, are scaled to the range from -1 up
        // to but not including 1.
        return (r >> 11) * (2.0 / (1UL << 53)) - 1;
    }
}
