namespace Zephran.Engine;

/// <summary>Yielded by a sequence to wait a number of scaled seconds (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
