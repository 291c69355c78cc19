namespace Zephran.Engine;

/// <summary>Yielded by a sequence to wait a number of scaled seconds (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    // A wait is only read when it is yielded, so one object per length serves every sequence on the thread. The
    // lengths come from content (a few dozen at most); past the cap a wait is simply made.
    [ThreadStatic] private static Dictionary<uint, WaitForSeconds>? kept;
    private const int KeptLengths = 256;

    /// <summary>A wait of <paramref name="seconds"/>, the same object each time: for sequences that wait every attack
    /// or every shot.</summary>
    public static WaitForSeconds Of(float seconds)
    {
        Dictionary<uint, WaitForSeconds> byLength = kept ??= new Dictionary<uint, WaitForSeconds>();
        uint key = BitConverter.SingleToUInt32Bits(seconds);
        if (byLength.TryGetValue(key, out WaitForSeconds? wait)) return wait;
        wait = new WaitForSeconds(seconds);
        if (byLength.Count < KeptLengths) byLength[key] = wait;
        return wait;
    }
}
