using System.Runtime.InteropServices;

namespace Kestrelon.PayCenter.Storage;

/// <summary>
/// What the service asks the file system about its database files without opening them: an open
/// descriptor of ours on a file SQLite has locked would drop SQLite's POSIX locks when closed.
/// Linux answers by statx and access; elsewhere only existence is known.
/// </summary>
internal static class FileCheck
{
    private const int AtFdCwd = -100;
    private const uint StatxIno = 0x100;
    private const int WriteOk = 2;
    private const int StatxSize = 256;

    [ThreadStatic]
    private static byte[]? statxBuffer;

    /// <summary>The (device, inode) pair of the file at the path; null when there is none. Elsewhere than Linux: (0, 0) for any existing file.</summary>
    public static (ulong Device, ulong Inode)? Identity(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return File.Exists(path) ? (0UL, 0UL) : null;
        }

        var buffer = statxBuffer ??= new byte[StatxSize];
        if (Statx(AtFdCwd, NativePath(path), 0, StatxIno, buffer) != 0)
        {
            return null;
        }

        // struct statx is the same on every Linux architecture: stx_ino at 32, stx_dev_major/minor at 136/140.
        var inode = MemoryMarshal.Read<ulong>(buffer.AsSpan(32));
        var device = ((ulong)MemoryMarshal.Read<uint>(buffer.AsSpan(136)) << 32) | MemoryMarshal.Read<uint>(buffer.AsSpan(140));
        return (device, inode);
    }

    /// <summary>
    /// Null when this process may write the file (or the folder, for a file yet to be made); else the
    /// reason. Also true for root on a read-only mount, where permissions alone would not tell.
    /// </summary>
    public static string? WhyNotWritable(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return File.Exists(path) && new FileInfo(path).IsReadOnly ? "it is read-only" : null;
        }

        var target = File.Exists(path) ? path : Path.GetDirectoryName(Path.GetFullPath(path)) ?? "/";
        if (Access(NativePath(target), WriteOk) == 0)
        {
            return null;
        }

        return Marshal.GetLastPInvokeError() switch
        {
            30 => "it is on a read-only file system",
            13 or 1 => "it is not writable by this user",
            2 or 20 => "its folder does not exist",
            var errno => "it cannot be written (errno " + errno + ")",
        };
    }

    /// <summary>A path as the C library takes it: UTF-8, ending in a zero byte.</summary>
    private static byte[] NativePath(string path) => System.Text.Encoding.UTF8.GetBytes(path + "\0");

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, byte[] path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "access", SetLastError = true)]
    private static extern int Access(byte[] path, int mode);
}
