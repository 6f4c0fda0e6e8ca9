using System.Globalization;

namespace Kestrelon.Desktop;

/// <summary>How the window opens and what it does before it closes.</summary>
public sealed class DesktopOptions
{
    public const int MinimumWidth = 640;
    public const int MinimumHeight = 360;

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Write a PNG of the last frame here, then exit.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Load this scene after the set-up (overrides the first scene the set-up loaded).</summary>
    public string? Scene { get; set; }

    /// <summary>Stop after this many frames (0: run until the window closes).</summary>
    public int Frames { get; set; }

    /// <summary>Frame after which the window is resized to <see cref="ResizeWidth"/> × <see cref="ResizeHeight"/> (0: never).</summary>
    public int ResizeAtFrame { get; set; }

    public int ResizeWidth { get; set; }

    public int ResizeHeight { get; set; }

    /// <summary>Called once after the first frame was presented (start-up measurements).</summary>
    public Action? FirstFrameDrawn { get; set; }

    /// <summary>Called with the name of each start-up step as it ends, up to the first frame on screen (start-up breakdowns).</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>Called after each frame was drawn, before it is presented (benchmarks).</summary>
    public Action<RaylibRenderer>? AfterDraw { get; set; }

    /// <summary>Steps of exactly 1/60 s and no frame pacing (screenshots come out the same every run).</summary>
    public bool FixedStep { get; set; }

    /// <summary>The pointer and keys come from a script (a bot playing in the window) instead of the mouse.</summary>
    public bool ScriptedInput { get; set; }

    /// <summary>The option names <see cref="TryParse"/> understands, for a --help text.</summary>
    public static readonly string[] OptionHelp =
    [
        "--screenshot FILE   render the frames, write a PNG of the last one and exit",
        "--scene NAME        open this scene first",
        "--frames N          run N frames, then exit (600 when --screenshot is given without it)",
        "--size WxH          window size in pixels (default 1280x720)",
        "--resize-at N:WxH   resize the window to WxH after frame N (to try layouts on a change of shape)",
    ];

    /// <summary>
    /// Takes the window options out of <paramref name="args"/> (--screenshot FILE, --scene NAME, --frames N,
    /// --size WxH, --resize-at N:WxH) and returns the other arguments untouched, in order. A bad value is an error naming the option.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out List<string> rest, out string? error)
    {
        options = new DesktopOptions();
        rest = [];
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a is not ("--screenshot" or "--scene" or "--frames" or "--size" or "--resize-at"))
            {
                rest.Add(a);
                continue;
            }

            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{a} needs a value";
                return false;
            }

            if (!options.TrySet(a, args[++i], out error))
            {
                return false;
            }
        }

        options.EndScreenshotOptions();
        return true;
    }

    /// <summary>Sets one window option from its value (--screenshot, --scene, --frames, --size, --resize-at); false with a message naming the option when the value is wrong.</summary>
    public bool TrySet(string option, string value, out string? error)
    {
        ArgumentNullException.ThrowIfNull(option);
        ArgumentNullException.ThrowIfNull(value);
        error = null;
        var v = value;
        switch (option)
        {
            case "--screenshot":
                // The picture is written in the format its name says; only PNG is offered.
                if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                {
                    error = $"--screenshot needs a file name ending in .png, not '{v}'";
                    return false;
                }

                ScreenshotPath = v;
                return true;
            case "--scene":
                Scene = v;
                return true;
            case "--frames":
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                {
                    error = $"--frames needs a whole number above 0, not '{v}'";
                    return false;
                }

                Frames = n;
                return true;
            case "--resize-at":
                {
                    var colon = v.IndexOf(':', StringComparison.Ordinal);
                    if (colon <= 0 || !int.TryParse(v.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var at) || at <= 0
                        || !TryParseSize(v[(colon + 1)..], out var rw, out var rh))
                    {
                        error = $"--resize-at needs FRAME:WIDTHxHEIGHT (a frame from 1, a size of at least {MinimumWidth}x{MinimumHeight}), not '{v}'";
                        return false;
                    }

                    ResizeAtFrame = at;
                    ResizeWidth = rw;
                    ResizeHeight = rh;
                    return true;
                }

            case "--size":
                if (!TryParseSize(v, out var w, out var h))
                {
                    error = $"--size needs WIDTHxHEIGHT of at least {MinimumWidth}x{MinimumHeight}, not '{v}'";
                    return false;
                }

                Width = w;
                Height = h;
                return true;
            default:
                error = $"unknown window option '{option}'";
                return false;
        }
    }

    /// <summary>A screenshot run steps exactly 1/60 s (the picture comes out the same every run) and stops after 600 frames unless told otherwise.</summary>
    public void EndScreenshotOptions()
    {
        if (ScreenshotPath is not null)
        {
            FixedStep = true;
            if (Frames == 0)
            {
                Frames = 600;
            }
        }
    }

    private static bool TryParseSize(string v, out int w, out int h)
    {
        w = h = 0;
        var x = v.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= MinimumWidth && h >= MinimumHeight && w <= 16384 && h <= 16384;
    }
}
