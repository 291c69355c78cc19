using System.Runtime.InteropServices;

namespace Zephran.Desktop.Rendering;

/// <summary>The name the OpenGL driver gives its renderer ("llvmpipe (LLVM 15.0.7, 256 bits)", "NVIDIA GeForce …"),
/// read from the context current on this thread; null where the GL library or a context cannot be had.</summary>
internal static class GlRenderer
{
    private const uint Renderer = 0x1F01;

    public static unsafe string? Name()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
            ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out IntPtr gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out IntPtr fn)) return null;
        IntPtr text = ((delegate* unmanaged<uint, IntPtr>)fn)(Renderer);
        return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
    }
}
