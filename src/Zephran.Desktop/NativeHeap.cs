using System.Runtime.InteropServices;

namespace Zephran.Desktop;

/// <summary>
/// Keeps the C heap's freed memory instead of handing it back to the kernel after every frame. A software
/// rasteriser (llvmpipe, what a machine without a GPU driver draws with) allocates and frees buffers of a few
/// hundred kilobytes for every instanced draw; by default glibc returns the top of its heap whenever more than
/// 128 KB lies free there and maps larger blocks afresh, so each frame took its memory back from the kernel as
/// new zeroed pages: with a hundred enemies on the board, a sixth of the window thread's time went to page faults.
/// The heap now keeps up to its peak, which for this game is a few tens of megabytes. A GPU's driver does none of
/// that allocating, so there the heap is left as glibc keeps it.
/// </summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameters.
    private const int TrimThreshold = -1, MmapThreshold = -3;
    // The largest mapping threshold glibc accepts on 64-bit systems; blocks under it come from the heap.
    private const int LargestMmapThreshold = 32 * 1024 * 1024;
    private const int KeptFree = 512 * 1024 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    /// <summary>Whether the GL renderer's name is one of Mesa's (or Google's) software rasterisers.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (string name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareRenderers = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe", "swiftshader" };

    /// <summary>Keeps freed memory where <paramref name="renderer"/> (the GL renderer's name, once the window is open)
    /// is a software rasteriser.</summary>
    public static void KeepFreedMemoryForSoftwareRendering(string? renderer, Action<string> log)
    {
        if (!OperatingSystem.IsLinux() || !IsSoftwareRenderer(renderer)) return;
        KeepFreedMemory(log);
    }

    /// <summary>Tells glibc to keep freed memory; elsewhere (another C library, another system) logs one line and
    /// leaves the heap as it is.</summary>
    private static void KeepFreedMemory(Action<string> log)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            bool ok = MallOpt(MmapThreshold, LargestMmapThreshold) != 0;
            ok &= MallOpt(TrimThreshold, KeptFree) != 0;
            if (!ok) log("The C library refused to keep freed memory; drawing a crowd may be slower.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log($"The C library has no mallopt ({e.GetType().Name}); drawing a crowd may be slower.");
        }
    }
}
