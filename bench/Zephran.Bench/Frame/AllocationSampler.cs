using System.Diagnostics.Tracing;

namespace Zephran.Bench.Frame;

/// <summary>
/// Where a frame's bytes go, by type: the runtime reports a sample about every 100 KB allocated, naming the type that
/// crossed the mark. Runs one stress variant for a minute of game time and prints the types by share of samples.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> byType = new();
    private bool on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int at = e.PayloadNames!.IndexOf("TypeName");
        string type = at >= 0 ? e.Payload[at]?.ToString() ?? "?" : "?";
        int kindAt = e.PayloadNames!.IndexOf("AllocationKind");
        if (kindAt >= 0 && Convert.ToInt32(e.Payload[kindAt]) != 0) type += " (large object heap)";
        lock (byType) byType[type] = byType.GetValueOrDefault(type) + 1;
    }

    public static void Run(int enemies, bool churn, bool taps, TextWriter output)
    {
        using var scene = new StressScene(enemies, churn, taps);
        for (int i = 0; i < 300; i++) scene.Step();
        using var sampler = new AllocationSampler();
        sampler.on = true;
        for (int i = 0; i < FrameReport.Frames; i++) scene.Step();
        sampler.on = false;
        int total = sampler.byType.Values.Sum();
        foreach ((string type, int n) in sampler.byType.OrderByDescending(p => p.Value).Take(25))
            output.WriteLine($"{100.0 * n / total,6:0.0} %  {type}");
    }
}
