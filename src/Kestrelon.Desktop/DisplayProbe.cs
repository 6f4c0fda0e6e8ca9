using System.Runtime.InteropServices;

namespace Kestrelon.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before the window library starts: on Linux that library
/// crashes the process when it finds no display or no OpenGL, so the game looks first and says so in one line.
/// </summary>
public static class DisplayProbe
{
    private static Task<string?>? early;

    /// <summary>
    /// Starts the question on a worker (a round trip to the display server and a look into OpenGL), so the
    /// program's own set-up overlaps it; the next <see cref="WhyNoDisplay"/> takes the answer.
    /// </summary>
    public static void Start() => early ??= Task.Run(Ask);

    /// <summary>Null when a display is there (or the platform has no such question); otherwise why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (Interlocked.Exchange(ref early, null) is { } started)
        {
            return started.GetAwaiter().GetResult();
        }

        return Ask();
    }

    private static string? Ask()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland))
        {
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? string.Empty;
            if (File.Exists(Path.IsPathRooted(wayland) ? wayland : Path.Combine(runtime, wayland)))
            {
                return null;
            }
        }

        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display (DISPLAY and WAYLAND_DISPLAY are not set)"
                : "no display (the Wayland display " + wayland + " is not there and DISPLAY is not set)";
        }

        return WhyNoX(x);
    }

    /// <summary>The one line for a start where no window can open, with the way to run without one.</summary>
    public static string Explain(string why) =>
        "no window can be opened: " + why + ". Run with --headless, or in a virtual display: xvfb-run -a dotnet run --project src/Kestrelon";

    private static string? WhyNoX(string x)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            return "the X libraries are missing (libX11)";
        }

        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(lib, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(lib, "XCloseDisplay"));
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return "the display " + x + " cannot be reached";
            }

            try
            {
                // The window library crashes too when the display has no OpenGL, so that is asked here as well.
                return HasGlx(display) switch
                {
                    true => null,
                    false => "the display " + x + " has no OpenGL (GLX)",
                    null => "the OpenGL library is missing (libGL.so.1)",
                };
            }
            finally
            {
                _ = close(display);
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    private static bool? HasGlx(IntPtr display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            return null;
        }

        // Kept loaded: the query may hook the display's close into the library, and the window needs it next anyway.
        var query = Marshal.GetDelegateForFunctionPointer<GlxQueryExtension>(NativeLibrary.GetExport(gl, "glXQueryExtension"));
        return query(display, out _, out _) != 0;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GlxQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(IntPtr display);
}
