using System.Diagnostics;

namespace Kestrelon.PayCenter.Tests;

/// <summary>
/// File systems made for a test: a small tmpfs (a disk that fills up, or one mounted read-only) and
/// a read-only bind mount over a folder in use. Mounting needs root, as CI runs.
/// </summary>
internal static class Mounts
{
    private static readonly Lazy<string?> Unavailable = new(Probe);

    /// <summary>Null when this process can mount; else why not.</summary>
    public static string? WhyUnavailable => Unavailable.Value;

    public static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrelon-paycenter-mounts", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static void Tmpfs(string folder, string options) => Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", folder);

    /// <summary>
    /// Puts a read-only view of the folder over it. Files opened before keep their descriptors on the
    /// writable mount below; every new look at the path sees a read-only file system.
    /// </summary>
    public static void BindReadOnly(string folder)
    {
        Run("mount", "--bind", folder, folder);
        Run("mount", "-o", "remount,bind,ro", folder);
    }

    public static void Unmount(string folder) => Run("umount", folder);

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "tmpfs mounts are a Linux test";
        }

        var folder = NewFolder();
        try
        {
            Tmpfs(folder, "size=16k");
            Unmount(folder);
            return null;
        }
        catch (InvalidOperationException ex)
        {
            return "mounting a tmpfs needs root (" + ex.Message + ")";
        }
        finally
        {
            Directory.Delete(folder);
        }
    }

    private static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            psi.ArgumentList.Add(arg);
        }

        try
        {
            using var process = Process.Start(psi)!;
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException(program + " " + string.Join(' ', args) + ": " + error.Trim());
            }
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException(program + ": " + ex.Message, ex);
        }
    }
}

/// <summary>A fact that needs <see cref="Mounts"/>: skipped, with the reason, where this process cannot mount.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (Mounts.WhyUnavailable is { } why)
        {
            Skip = why;
        }
    }
}
