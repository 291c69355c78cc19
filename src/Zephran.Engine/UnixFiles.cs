using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Zephran.Engine;

/// <summary>
/// The few Linux calls .NET does not offer: what kind of file a name is without following a link (a FIFO and a
/// device look like any other file to <see cref="FileInfo"/>), who owns it, and an open that cannot hang on a FIFO
/// with no writer. Everything goes through <c>statx</c>, whose record has one layout on every architecture.
/// </summary>
internal static class UnixFiles
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxBasic = 0x7ff;
    // Read-only, without blocking (a FIFO opens at once instead of waiting for a writer), never becoming the
    // controlling terminal, closed in children. These values are the same on x86-64 and ARM64.
    private const int OpenReadFlags = 0x0 | 0x800 | 0x100 | 0x80000;
    // Write-only at the end, with the same care: a FIFO with no reader fails at once instead of hanging.
    private const int OpenAppendFlags = 0x1 | 0x400 | 0x800 | 0x100 | 0x80000;
    private const int NoSuchFile = 2, NotADirectory = 20;

    public const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000, TypeLink = 0xA000;

    /// <summary>What a statx call found.</summary>
    public readonly record struct Status(int Type, int Permissions, uint Owner, ulong Inode, uint DeviceMajor, uint DeviceMinor, long Size);

    private static bool? available;

    /// <summary>Whether the calls work here (Linux with a C library that has statx).</summary>
    public static bool Available
    {
        get
        {
            if (available is bool known) return known;
            bool ok = false;
            if (OperatingSystem.IsLinux())
            {
                try
                {
                    ok = TryStat("/", out _, out _);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    ok = false;
                }
            }
            available = ok;
            return ok;
        }
    }

    /// <summary>The status of the name itself (a link is reported as a link). False with the error number when the
    /// call fails; a missing name gives <see cref="IsMissing"/>.</summary>
    public static bool TryStat(string path, out Status status, out int error)
    {
        var buffer = new byte[256];
        int r = StatX(AtFdCwd, NullTerminated(path), AtSymlinkNoFollow, StatxBasic, buffer);
        return Finish(r, buffer, out status, out error);
    }

    /// <summary>The status of an open file.</summary>
    public static bool TryStat(SafeFileHandle handle, out Status status, out int error)
    {
        var buffer = new byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int r = StatX((int)handle.DangerousGetHandle(), new byte[1], AtEmptyPath, StatxBasic, buffer);
            return Finish(r, buffer, out status, out error);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    public static bool IsMissing(int error) => error is NoSuchFile or NotADirectory;

    /// <summary>Opens for reading without blocking; null with the error number when the open fails.</summary>
    public static SafeFileHandle? OpenForReading(string path, out int error)
    {
        int fd = Open(NullTerminated(path), OpenReadFlags, 0);
        error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Takes a shared lock without waiting, as .NET's own readers do, so a file another instance of the
    /// game holds locked while writing is not read half done. False with the error number when it is held.</summary>
    public static bool TryLockShared(SafeFileHandle handle, out int error)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int r = Flock((int)handle.DangerousGetHandle(), LockShared | LockNoWait);
            error = r == 0 ? 0 : Marshal.GetLastPInvokeError();
            return r == 0;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private const int LockShared = 1, LockNoWait = 4;

    /// <summary>Opens an existing file for appending without blocking; null with the error number when it fails.</summary>
    public static SafeFileHandle? OpenForAppending(string path, out int error)
    {
        int fd = Open(NullTerminated(path), OpenAppendFlags, 0);
        error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>The effective user of this process.</summary>
    public static uint EffectiveUser() => GetEffectiveUser();

    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);

    private static bool Finish(int r, byte[] b, out Status status, out int error)
    {
        if (r != 0)
        {
            error = Marshal.GetLastPInvokeError();
            status = default;
            return false;
        }
        error = 0;
        int mode = BitConverter.ToUInt16(b, 28);
        status = new Status(mode & TypeMask, mode & 0xFFF, BitConverter.ToUInt32(b, 20), BitConverter.ToUInt64(b, 32),
            BitConverter.ToUInt32(b, 136), BitConverter.ToUInt32(b, 140), (long)BitConverter.ToUInt64(b, 40));
        return true;
    }

    private static byte[] NullTerminated(string path)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, 0, path.Length, bytes, 0);
        return bytes;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int dirFd, byte[] path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags, int mode);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUser();
}
