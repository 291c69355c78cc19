using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Zephran.Desktop;

/// <summary>
/// Holds the window to its frame rate by its own clock instead of raylib's, and reads the window's events the
/// whole time it waits (see <see cref="WindowInput"/>): raylib's own wait sleeps through them, and so a tap that
/// began and ended in it was gone. It sleeps a millisecond at a time, polling after each, and spins, polling every
/// quarter millisecond, through the last stretch, which a sleep would overshoot. Frames keep to a fixed cadence (a frame a
/// little late makes the next one a little shorter); one late by more than a whole frame starts the cadence again
/// rather than rushing to catch up.
/// </summary>
internal sealed class FramePacer
{
    private static readonly long SpinStretch = Stopwatch.Frequency * 12 / 10000;
    // While spinning, the window is polled this often: finer than a sleep, and not so often that polling is the cost.
    private static readonly long PollGap = Stopwatch.Frequency / 4000;

    private long deadline;
    private long lastStart;

    // The last frames' lengths and waits, for --profile; null unless asked for.
    private readonly float[]? intervals, waits, blind;
    private int recorded;
    private long pollCount;

    /// <param name="profile">Keeps each frame's length and wait to say at exit how steady the frames were.</param>
    public FramePacer(bool profile)
    {
        if (!profile) return;
        intervals = new float[1 << 16];
        waits = new float[1 << 16];
        blind = new float[1 << 16];
    }

    /// <summary>Frames a second; 0 leaves frames unpaced, drawn as fast as they can be.</summary>
    public int Fps { get; set; }

    /// <summary>Call right after the frame has been shown: takes in the events of the poll that showing it made, then
    /// waits for the next frame's turn, polling the window all the while.</summary>
    public void Wait(WindowInput input)
    {
        long begin = Stopwatch.GetTimestamp();
        input.AfterPoll();
        if (Fps > 0)
        {
            long period = Stopwatch.Frequency / Fps;
            if (deadline == 0 || begin - deadline > period) deadline = begin;
            long polled = begin;
            for (long now = Stopwatch.GetTimestamp(); now < deadline; now = Stopwatch.GetTimestamp())
            {
                if (deadline - now > SpinStretch) Thread.Sleep(1);
                else if (now - polled < PollGap)
                {
                    Thread.SpinWait(64);
                    continue;
                }
                Raylib.PollInputEvents();
                input.AfterPoll();
                polled = Stopwatch.GetTimestamp();
            }
            deadline += period;
        }
        else deadline = 0;
        long end = Stopwatch.GetTimestamp();
        if (intervals is not null && waits is not null && blind is not null && lastStart != 0 && recorded < intervals.Length)
        {
            blind[recorded] = (float)(input.LongestUnpolled * 1000.0 / Stopwatch.Frequency);
            intervals[recorded] = (float)((end - lastStart) * 1000.0 / Stopwatch.Frequency);
            waits[recorded] = (float)((end - begin) * 1000.0 / Stopwatch.Frequency);
            pollCount += input.PollsSinceTaken;
            recorded++;
        }
        lastStart = end;
    }

    /// <summary>The profile's pacing line: how long frames took from start to start, how far they strayed, and how much
    /// of each was spent waiting (and polling).</summary>
    public string? ProfileLine()
    {
        if (intervals is null || waits is null || blind is null || recorded < 2) return null;
        // The first frames load and warm up; they say nothing about the pace.
        int skip = Math.Min(10, recorded / 2), n = recorded - skip;
        var sorted = new float[n];
        Array.Copy(intervals, skip, sorted, 0, n);
        Array.Sort(sorted);
        double mean = 0, wait = 0;
        for (int i = 0; i < n; i++) mean += sorted[i];
        mean /= n;
        double var = 0;
        for (int i = 0; i < n; i++) var += (sorted[i] - mean) * (sorted[i] - mean);
        for (int i = skip; i < recorded; i++) wait += waits[i];
        float Pct(double q) => sorted[Math.Min(n - 1, (int)(q * n))];
        var unpolled = new float[n];
        Array.Copy(blind, skip, unpolled, 0, n);
        Array.Sort(unpolled);
        return string.Create(CultureInfo.InvariantCulture,
            $"pacing: {n} frames at {(Fps > 0 ? Fps.ToString(CultureInfo.InvariantCulture) + " a second" : "no cap")}, frame start to start median {Pct(0.5):0.00} ms, " +
            $"p1 {Pct(0.01):0.00}, p99 {Pct(0.99):0.00}, sd {Math.Sqrt(var / n):0.00} ms; waited {wait / n:0.00} ms a frame, " +
            $"window polled {(double)pollCount / recorded:0} times a frame, its longest stretch unpolled median " +
            $"{unpolled[n / 2]:0.00} ms, p99 {unpolled[Math.Min(n - 1, n * 99 / 100)]:0.00}, max {unpolled[n - 1]:0.00}");
    }
}
