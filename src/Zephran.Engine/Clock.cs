namespace Zephran.Engine;

/// <summary>Wall-clock time, for dated file names only; game logic uses the host's scaled clocks.</summary>
public static class Clock
{
#pragma warning disable RS0030 // the one sanctioned use of the wall clock
    public static DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030
}
