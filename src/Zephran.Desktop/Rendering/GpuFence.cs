using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zephran.Desktop.Rendering;

/// <summary>
/// Waits until the GPU has finished everything drawn so far, so a timer around a pass holds its rasterising too
/// (a software rasteriser does that work at the next flush or at the buffer swap, not inside the draw calls).
/// Only the render benchmark's breakdown uses it: waiting costs the overlap of CPU and GPU.
/// </summary>
internal static class GpuFence
{
    private static readonly IntPtr finish = Find();

    public static bool Available => finish != IntPtr.Zero;

    public static unsafe void Wait()
    {
        Rlgl.DrawRenderBatchActive();
        if (finish != IntPtr.Zero) ((delegate* unmanaged<void>)finish)();
    }

    private static IntPtr Find()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
            ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, "glFinish", out IntPtr fn) ? fn : IntPtr.Zero;
    }
}
