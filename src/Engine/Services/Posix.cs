using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Undercroft.Engine;

/// <summary>The few system calls the managed file API does not offer on Linux and macOS.</summary>
internal static class Posix
{
    public enum EntryKind { Unknown, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Link }

    public sealed class LinkRefusedException : IOException
    {
        public LinkRefusedException(string path) : base($"{path} is a symbolic link") { }
    }

    private static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int SysOpen(string path, int flags, int mode);

    [DllImport("libc", SetLastError = true, EntryPoint = "fstat")]
    private static extern int SysFstat(SafeFileHandle fd, byte[] buffer);

    [DllImport("libc", SetLastError = true, EntryPoint = "fsync")]
    private static extern int SysFsync(int fd);

    [DllImport("libc", SetLastError = true, EntryPoint = "close")]
    private static extern int SysClose(int fd);

    private const int ENOENT = 2, EACCES = 13, EPERM = 1;
    private static int ELOOP => OperatingSystem.IsMacOS() ? 62 : 40;

    private static (int nonBlock, int noFollow, int closeOnExec) Flags =>
        OperatingSystem.IsMacOS() ? (0x4, 0x100, 0x1000000)
        : RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? (0x800, 0x8000, 0x80000)
        : (0x800, 0x20000, 0x80000);

    /// <summary>
    /// Opens for reading without following a final link and without blocking on a FIFO with no
    /// writer (a plain open would hang there until one appears).
    /// </summary>
    public static SafeFileHandle OpenForReading(string path)
    {
        if (!Supported) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var (nonBlock, noFollow, cloexec) = Flags;
        int fd = SysOpen(path, nonBlock | noFollow | cloexec, 0);
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        int errno = Marshal.GetLastPInvokeError();
        if (errno == ELOOP) throw new LinkRefusedException(path);
        if (errno == ENOENT) throw new FileNotFoundException("no file", path);
        if (errno is EACCES or EPERM) throw new UnauthorizedAccessException($"no permission to read {path}");
        throw new IOException($"cannot open {path} (errno {errno})");
    }

    /// <summary>The entry type from fstat; Unknown where the record layout is not known.</summary>
    public static EntryKind KindOf(SafeFileHandle handle)
    {
        int modeOffset = OperatingSystem.IsMacOS() ? 4
            : !OperatingSystem.IsLinux() ? -1
            : RuntimeInformation.ProcessArchitecture switch { Architecture.X64 => 24, Architecture.Arm64 => 16, _ => -1 };
        if (modeOffset < 0) return EntryKind.Unknown;
        var buf = new byte[512];
        try
        {
            if (SysFstat(handle, buf) != 0) return EntryKind.Unknown;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return EntryKind.Unknown; }
        int mode = OperatingSystem.IsMacOS() ? BitConverter.ToUInt16(buf, modeOffset) : BitConverter.ToInt32(buf, modeOffset);
        return (mode & 0xF000) switch
        {
            0x8000 => EntryKind.Regular,
            0x4000 => EntryKind.Directory,
            0x1000 => EntryKind.Fifo,
            0x2000 => EntryKind.CharacterDevice,
            0x6000 => EntryKind.BlockDevice,
            0xC000 => EntryKind.Socket,
            0xA000 => EntryKind.Link,
            _ => EntryKind.Unknown,
        };
    }

    [DllImport("libc", EntryPoint = "posix_fallocate")]
    private static extern int SysFallocate(SafeFileHandle fd, long offset, long length);

    /// <summary>
    /// Reserves the disk blocks of a file's first <paramref name="length"/> bytes, so a full disk is an
    /// IOException here rather than a SIGBUS at a write into a mapping of the file. Best effort where
    /// the call or the file system does not offer it.
    /// </summary>
    public static void Reserve(SafeFileHandle handle, long length)
    {
        if (!OperatingSystem.IsLinux()) return;
        int err;
        try { err = SysFallocate(handle, 0, length); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return; }
        const int ENOSPC = 28, EDQUOT = 122, EFBIG = 27;
        if (err is ENOSPC or EDQUOT or EFBIG) throw new IOException($"No space left on device (reserving {length} bytes)", err);
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "realpath")]
    private static extern IntPtr SysRealPath(string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void SysFree(IntPtr p);

    /// <summary>The path with every link resolved, or null where it cannot be worked out.</summary>
    public static string? RealPath(string path)
    {
        if (!Supported) return null;
        try
        {
            var p = SysRealPath(path, IntPtr.Zero);
            if (p == IntPtr.Zero) return null;
            try { return Marshal.PtrToStringUTF8(p); }
            finally { SysFree(p); }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
    }

    /// <summary>Makes a rename inside the folder durable. Best effort: some file systems refuse it.</summary>
    public static void FlushDirectory(string dir)
    {
        if (!Supported) return;
        try
        {
            int fd = SysOpen(dir, Flags.closeOnExec, 0);
            if (fd < 0) return;
            SysFsync(fd);
            SysClose(fd);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }
}
