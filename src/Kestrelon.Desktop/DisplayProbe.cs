using System.Runtime.InteropServices;

namespace Kestrelon.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before the window library starts: on Linux that library
/// crashes the process when it finds no display or no OpenGL, so the game looks first and says so in one line.
/// </summary>
public static unsafe class DisplayProbe
{
    private static Task<string?>? early;

    /// <summary>
    /// Starts the question on a thread of its own (a round trip to the display server and a look for
    /// OpenGL), so the program's own set-up overlaps it; the next <see cref="WhyNoDisplay"/> takes the answer.
    /// </summary>
    public static void Start()
    {
        if (early is not null)
        {
            return;
        }

        var answer = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        early = answer.Task;
        new Thread(() => answer.SetResult(Ask())) { IsBackground = true, Name = "display probe" }.Start();
    }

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

    /// <summary>
    /// Lets go of the probe's connection to the display, once the window has its own (or could not open).
    /// An X server with no client left resets itself, and a window asking while it does waits for that:
    /// a virtual display would otherwise reset between the probe and the window.
    /// </summary>
    public static void Release()
    {
        if (Interlocked.Exchange(ref held, null) is { } h)
        {
            _ = ((delegate* unmanaged[Cdecl]<IntPtr, int>)h.Close)(h.Display);
            NativeLibrary.Free(h.Library);
        }
    }

    private sealed record Held(IntPtr Library, IntPtr Display, IntPtr Close);

    private static Held? held;
    private static float contentScale = 1f;

    /// <summary>
    /// The framebuffer a window of this size will most likely have: the window library scales a high-DPI
    /// window by the display's content scale (on X11 the server's Xft.dpi, as it reads it). The game is set
    /// up for this size while the window opens; a frame made for a wrong guess is made again.
    /// </summary>
    public static (int Width, int Height) FramebufferFor(int width, int height)
    {
        var scale = OperatingSystem.IsMacOS() ? 2f : OperatingSystem.IsWindows() ? WindowsScale() : contentScale;
        return ((int)(width * scale), (int)(height * scale));
    }

    /// <summary>The "Xft.dpi" resource of the server (the desktop's text scale), as a factor of 96 dpi; 1 without one.</summary>
    internal static float ScaleFromResources(string? resources)
    {
        foreach (var line in (resources ?? string.Empty).Split('\n'))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0 && line.AsSpan(0, colon).Trim().SequenceEqual("Xft.dpi")
                && float.TryParse(line.AsSpan(colon + 1).Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var dpi)
                && dpi is >= 24 and <= 960)
            {
                return dpi / 96f;
            }
        }

        return 1f;
    }

    private static float WindowsScale()
    {
        try
        {
            return GetDpiForSystem() is var dpi and > 0 ? dpi / 96f : 1f;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 1f;
        }
    }

    [DllImport("user32.dll")]
    private static extern uint GetDpiForSystem();

    // Function pointers rather than marshalled delegates: nothing has to be generated at run time.
    private static string? WhyNoX(string x)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            return "the X libraries are missing (libX11)";
        }

        var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        var close = NativeLibrary.GetExport(lib, "XCloseDisplay");
        var query = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(lib, "XQueryExtension");
        var display = open(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            NativeLibrary.Free(lib);
            return "the display " + x + " cannot be reached";
        }

        // The window library crashes too when the display has no OpenGL: the server is asked for GLX, and
        // the GL library is loaded (the window needs it next anyway).
        int opcode, firstEvent, firstError;
        string? why;
        fixed (byte* glx = "GLX\0"u8)
        {
            why = query(display, glx, &opcode, &firstEvent, &firstError) == 0 ? "the display " + x + " has no OpenGL (GLX)"
                : !NativeLibrary.TryLoad("libGL.so.1", out _) ? "the OpenGL library is missing (libGL.so.1)"
                : null;
        }

        if (why is not null)
        {
            _ = ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(display);
            NativeLibrary.Free(lib);
            return why;
        }

        if (NativeLibrary.TryGetExport(lib, "XResourceManagerString", out var rms))
        {
            var resources = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)rms)(display);
            contentScale = ScaleFromResources(Marshal.PtrToStringUTF8(resources));
        }

        Release();
        held = new Held(lib, display, close);
        return null;
    }
}
