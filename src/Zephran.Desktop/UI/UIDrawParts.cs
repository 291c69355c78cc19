using System.Diagnostics;

namespace Zephran.Desktop.UI;

/// <summary>The kinds of work the interface's drawing is split into, for the render benchmark's breakdown.</summary>
internal enum UIPart
{
    /// <summary>Finding what to draw: the tree walk, component look-ups and screen rectangles.</summary>
    Layout,
    /// <summary>Breaking text into lines and measuring it.</summary>
    TextLayout,
    /// <summary>Text glyphs (and their drop shadows).</summary>
    Text,
    /// <summary>Filled and outlined boxes: panels, buttons, bars.</summary>
    Boxes,
    /// <summary>The soft shadows under panels and buttons.</summary>
    Shadows,
    /// <summary>Icons, stars, circles and the other polygons.</summary>
    Shapes,
    /// <summary>Handing the batched vertices to the GPU.</summary>
    Submit,
}

/// <summary>Time spent per <see cref="UIPart"/> while the interface is drawn (on the CPU: the rasterising that
/// follows at the next flush is not in it). The clock always runs for one part: <see cref="Switch"/> hands it on.</summary>
internal sealed class UIDrawParts
{
    public const int Count = (int)UIPart.Submit + 1;
    private readonly long[] ticks = new long[Count];
    private UIPart current = UIPart.Layout;
    private long since;

    /// <summary>Starts the clock for a part at the beginning of a frame's interface.</summary>
    public void Begin(UIPart part)
    {
        current = part;
        since = Stopwatch.GetTimestamp();
    }

    /// <summary>Books the time since the last switch to the part that was running and starts <paramref name="next"/>;
    /// returns the part that was running, to switch back to.</summary>
    public UIPart Switch(UIPart next)
    {
        long now = Stopwatch.GetTimestamp();
        ticks[(int)current] += now - since;
        since = now;
        UIPart was = current;
        current = next;
        return was;
    }

    public long this[UIPart part] => ticks[(int)part];

    public void Reset() => Array.Clear(ticks);
}
