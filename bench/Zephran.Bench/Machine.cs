namespace Zephran.Bench;

/// <summary>
/// The machine's state beside every figure: the load averages and the core count. The machine is shared, and a figure
/// taken while others build and test means something else than the same figure on an idle machine.
/// </summary>
public static class Machine
{
    /// <summary>"load 3.21 4.02 5.10, 15 cores" — the 1, 5 and 15 minute averages, or "load n/a" off Linux.</summary>
    public static string Load()
    {
        string load = "n/a";
        try
        {
            string text = File.ReadAllText("/proc/loadavg");
            string[] parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 3) load = $"{parts[0]} {parts[1]} {parts[2]}";
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return $"load {load}, {Environment.ProcessorCount} cores";
    }
}
