using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zephran.Desktop.Rendering;

/// <summary>
/// On a software rasteriser the buffer swap is the longest call of a frame: it waits for the rasteriser's threads
/// to finish the picture, then copies it out, and the window cannot be polled inside it. So before the swap the
/// frame is fenced and the window polled until the fence says the picture is done; the swap then only copies.
/// With a GPU the swap does not wait for the drawing, so this is not used there.
/// </summary>
internal static unsafe class RasterFence
{
    private const uint CommandsComplete = 0x9117, FlushCommands = 1, TimeoutExpired = 0x911B;
    // Each wait blocks in the driver this long between polls.
    private const ulong WaitNanoseconds = 500_000;

    private static readonly delegate* unmanaged<uint, uint, IntPtr> fenceSync;
    private static readonly delegate* unmanaged<IntPtr, uint, ulong, uint> clientWaitSync;
    private static readonly delegate* unmanaged<IntPtr, void> deleteSync;

#pragma warning disable CA1810 // the three entry points are looked up together, once
    static RasterFence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)) return;
        if (!NativeLibrary.TryGetExport(gl, "glFenceSync", out IntPtr f) || !NativeLibrary.TryGetExport(gl, "glClientWaitSync", out IntPtr w)
            || !NativeLibrary.TryGetExport(gl, "glDeleteSync", out IntPtr d)) return;
        fenceSync = (delegate* unmanaged<uint, uint, IntPtr>)f;
        clientWaitSync = (delegate* unmanaged<IntPtr, uint, ulong, uint>)w;
        deleteSync = (delegate* unmanaged<IntPtr, void>)d;
    }
#pragma warning restore CA1810

    public static bool Available => fenceSync != null;

    /// <summary>Hands the frame to the rasteriser and polls the window until it is drawn (at most a tenth of a second).</summary>
    public static void WaitPolling(WindowInput input)
    {
        if (fenceSync == null) return;
        Rlgl.DrawRenderBatchActive();
        IntPtr sync = fenceSync(CommandsComplete, 0);
        if (sync == IntPtr.Zero) return;
        long giveUp = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 10;
        uint flags = FlushCommands;
        while (clientWaitSync(sync, flags, WaitNanoseconds) == TimeoutExpired && Stopwatch.GetTimestamp() < giveUp)
        {
            flags = 0;
            Raylib.PollInputEvents();
            input.AfterPoll();
        }
        deleteSync(sync);
    }
}
