using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kestrelon.Engine;

/// <summary>
/// Whole-file replaces that a crash, a full disk or a planted link cannot turn into a lost or foreign
/// file: the bytes go to "NAME.tmp" beside the file, created new and exclusive (an existing entry of that
/// name, a symbolic link included, is removed, never written through), reach the disk, and are renamed
/// over the file. A failure leaves the old file as it was and no temporary file behind.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var tmp = path + TempSuffix;
        // Unbuffered, so a full disk fails the write itself and closing has nothing left to flush.
        var stream = CreateExclusive(tmp);
        try
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            stream.Dispose();
        }
        catch
        {
            try
            {
                stream.Dispose();
            }
            catch (IOException)
            {
            }

            TryDelete(tmp);
            throw;
        }

        try
        {
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }

        FlushFolder(folder);
    }

    /// <summary>
    /// What is wrong with the entry at <paramref name="path"/> for a file the game reads and replaces, or
    /// null when it is a regular file (or a link to one) or absent. Never blocks on a pipe.
    /// </summary>
    public static string? KindProblem(string path)
    {
        if (Directory.Exists(path))
        {
            return path + " is a folder, not a file";
        }

        if (!File.Exists(path) || !OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return null;
        }

        // A pipe opened for reading waits for a writer; without blocking it opens at once and cannot seek.
        var fd = NativeMethods.open(path, NativeMethods.O_RDONLY | NativeMethods.O_NONBLOCK | NativeMethods.O_CLOEXEC);
        if (fd < 0)
        {
            return Marshal.GetLastPInvokeError() == NativeMethods.ENXIO ? path + " is a socket, not a file" : null;
        }

        using var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read);
        return stream.CanSeek ? null : path + " is a pipe or a device, not a file";
    }

    /// <summary>fsync of a folder, so that a rename inside it is on the disk; a no-op off Linux.</summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var fd = NativeMethods.open(folder, NativeMethods.O_RDONLY | NativeMethods.O_CLOEXEC);
        if (fd < 0)
        {
            return;
        }

        _ = NativeMethods.fsync(fd);
        _ = NativeMethods.close(fd);
    }

    private static FileStream CreateExclusive(string tmp)
    {
        if (Directory.Exists(tmp))
        {
            throw new IOException(tmp + " is a folder, so the file beside it cannot be replaced");
        }

        for (var attempt = 0; ; attempt++)
        {
            try
            {
                // CreateNew is O_CREAT|O_EXCL: it fails on any existing entry and never follows a link.
                return new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
            }
            catch (IOException) when (attempt < 2 && (File.Exists(tmp) || IsLink(tmp)))
            {
                // A left-over from a crash, or a link someone planted: remove the entry itself.
                File.Delete(tmp);
            }
        }
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static class NativeMethods
    {
        public const int O_RDONLY = 0;
        public const int ENXIO = 6;

        public static readonly int O_NONBLOCK = OperatingSystem.IsMacOS() ? 0x4 : 0x800;
        public static readonly int O_CLOEXEC = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

        [DllImport("libc", SetLastError = true, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
