using System.Runtime.InteropServices;
using System.Text;

namespace Winery.Engine.Platform;

/// <summary>
/// Tells a regular file from a device, FIFO, socket or folder without opening it: opening a FIFO
/// for reading waits for a writer, and a device such as /dev/zero never ends, while the sizes the
/// BCL reports are 0 for both. The BCL keeps a file's type to itself on Unix, so this asks the C
/// library: statx on Linux (its layout is the same on every architecture), stat on macOS, and the
/// file's attributes on Windows. Links are followed, as opening the file would.
/// </summary>
internal static class FileKinds
{
    private const int CurrentFolder = -100; // AT_FDCWD
    private const uint WantType = 0x1; // STATX_TYPE
    private const int StatxModeOffset = 28; // stx_mode, after mask, blksize, attributes, nlink, uid, gid
    private const int MacModeOffset = 4; // st_mode, after st_dev, in the 64-bit-inode struct stat
    private const int StatBufferBytes = 256; // struct statx is 256 bytes; macOS's struct stat is 144
    private const int TypeBits = 0xF000; // S_IFMT
    private const int RegularType = 0x8000; // S_IFREG
    private const int NoEntry = 2; // ENOENT
    private const int NotAFolder = 20; // ENOTDIR

    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsWindows()) return OfWindowsPath(path);
        if (path.Contains('\0', StringComparison.Ordinal)) return FileKind.Unknown;
        return FromMode(path) switch
        {
            FileKind.Unknown => FromBcl(path),
            var kind => kind,
        };
    }

    private static FileKind FromMode(string path)
    {
        bool linux = OperatingSystem.IsLinux();
        if (!linux && !OperatingSystem.IsMacOS()) return FileKind.Unknown;
        byte[] name = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, name);
        byte[] status = new byte[StatBufferBytes];
        int result;
        try
        {
            if (linux) result = Statx(CurrentFolder, name, 0, WantType, status);
            else if (RuntimeInformation.ProcessArchitecture == Architecture.X64) result = StatIntelMac(name, status);
            else result = StatMac(name, status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return FileKind.Unknown;
        }
        if (result != 0)
        {
            // ENOSYS or EPERM from an old kernel or a sandbox leave the question open; a missing
            // file or a link that leads nowhere is answered.
            int error = Marshal.GetLastPInvokeError();
            return error is NoEntry or NotAFolder ? FileKind.Missing : FileKind.Unknown;
        }
        int mode = BitConverter.ToUInt16(status, linux ? StatxModeOffset : MacModeOffset);
        return (mode & TypeBits) == RegularType ? FileKind.Regular : FileKind.Other;
    }

    // Without the C library's answer a folder can still be told; a device or FIFO cannot, and the
    // read's byte limit is what is left to stop a device that never ends.
    private static FileKind FromBcl(string path)
    {
        if (Directory.Exists(path)) return FileKind.Other;
        return File.Exists(path) ? FileKind.Unknown : FileKind.Missing;
    }

    private static FileKind OfWindowsPath(string path)
    {
        try
        {
            // Device names (CON, NUL, COM1, pipes) come out of GetFullPath under \\.\.
            if (Path.GetFullPath(path).StartsWith(@"\\.\", StringComparison.Ordinal)) return FileKind.Other;
            FileSystemInfo info = new FileInfo(path);
            if (info.LinkTarget is not null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            info.Refresh();
            if (!info.Exists) return Directory.Exists(info.FullName) ? FileKind.Other : FileKind.Missing;
            return (info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0 ? FileKind.Other : FileKind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.Unknown;
        }
    }

    // The C library by its full name: a bare "libc" is found only through a mapping of the JIT
    // runtime's own, and a C library without statx (musl before 1.2.5) is answered as unknown.
    private const string LinuxLibrary = "libc.so.6";
    private const string MacLibrary = "/usr/lib/libSystem.B.dylib";

    [DllImport(LinuxLibrary, EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, byte[] path, int flags, uint mask, [Out] byte[] status);

    [DllImport(MacLibrary, EntryPoint = "stat", SetLastError = true)]
    private static extern int StatMac(byte[] path, [Out] byte[] status);

    // On Intel Macs the plain symbol is the old layout with 32-bit inodes; this is the one arm64 has.
    [DllImport(MacLibrary, EntryPoint = "stat$INODE64", SetLastError = true)]
    private static extern int StatIntelMac(byte[] path, [Out] byte[] status);
}
