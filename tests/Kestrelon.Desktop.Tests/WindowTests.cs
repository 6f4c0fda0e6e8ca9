using System.Diagnostics;

namespace Kestrelon.Desktop.Tests;

/// <summary>A test that needs an X server made by xvfb-run; skipped, saying why, where there is none.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (WindowRun.XvfbRun is null)
        {
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth libgl1 libgl1-mesa-dri): the real window cannot be opened";
        }
    }
}

/// <summary>Starts this assembly as the window host under Xvfb and waits for it.</summary>
internal static class WindowRun
{
    public static readonly string? XvfbRun = FindOnPath("xvfb-run");

    public static (int Code, string Output) Screenshot(string png, params string[] extra) => Screenshot(png, 20, extra);

    public static (int Code, string Output) Screenshot(string png, int frames, params string[] extra)
    {
        var dll = typeof(WindowHost).Assembly.Location;
        var psi = new ProcessStartInfo(XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A free display from a random number: two runs starting from the same one can both pick it.
        var from = Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var a in new[] { "-a", "-n", from, "-s", "-screen 0 1920x1080x24", DotnetHost(), "exec", dll, "--screenshot", png, "--scene", "Gallery", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var a in extra)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["LP_NUM_THREADS"] = "2";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "the window did not close within two minutes");
        }

        return (p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : FindOnPath("dotnet") ?? "dotnet";
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}

public sealed class WindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kestrelon-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [XvfbFact]
    public void The_gallery_renders_in_the_real_window_at_the_default_size()
    {
        var png = Path.Combine(dir, "gallery.png");
        var (code, output) = WindowRun.Screenshot(png, 40);
        Assert.True(code == 0, $"exit {code}: {output}");
        var image = Png.Read(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // Not blank: the picture has many colours and fills the window (no bars at 16:9).
        var colours = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 7)
        {
            for (var x = 0; x < image.Width; x += 7)
            {
                var (r, g, b, _) = image[x, y];
                colours.Add((r << 16) | (g << 8) | b);
            }
        }

        Assert.True(colours.Count > 100, $"only {colours.Count} colours: the frame looks blank");
        Assert.False(RowIsBlack(image, 2));
        Assert.False(RowIsBlack(image, image.Height - 3));

        // Later frames are drawn, not only the first: by frame 40 the loading curtain (an animator at speed 2)
        // has slid fully into its frame at the bottom right.
        var (cr, cg, cb, _) = image[1180, 600];
        Assert.True(Math.Abs(cr - 0x1d) < 8 && Math.Abs(cg - 0x2b) < 8 && Math.Abs(cb - 0x4a) < 8, $"curtain pixel is {cr},{cg},{cb}");
    }

    [XvfbFact]
    public void Only_the_atlases_a_frame_draws_from_are_uploaded()
    {
        var (code, output) = WindowRun.Screenshot(Path.Combine(dir, "textures.png"), 3, "--report-textures");
        Assert.True(code == 0, $"exit {code}: {output}");
        var line = output.Split('\n').Single(l => l.StartsWith("uploaded: ", StringComparison.Ordinal));
        Assert.EndsWith("; unused uploaded: False", line.TrimEnd(), StringComparison.Ordinal);
        // The gallery shows the game's own sprites, from the map's SVG page.
        Assert.Contains("svg-art-world", line, StringComparison.Ordinal);
    }

    [XvfbFact]
    public void A_4_by_3_window_shows_the_16_by_9_picture_between_black_bars()
    {
        var png = Path.Combine(dir, "gallery-4x3.png");
        var (code, output) = WindowRun.Screenshot(png, "--size", "1024x768");
        Assert.True(code == 0, $"exit {code}: {output}");
        var image = Png.Read(png);
        Assert.Equal((1024, 768), (image.Width, image.Height));

        // 1024 × 9/16 = 576 rows of picture, centred: 96 black rows above and below.
        foreach (var y in new[] { 0, 50, 94, 673, 720, 767 })
        {
            Assert.True(RowIsBlack(image, y), $"row {y} should be part of a bar");
        }

        foreach (var y in new[] { 97, 384, 670 })
        {
            Assert.False(RowIsBlack(image, y), $"row {y} should be part of the picture");
        }
    }

    [XvfbFact]
    public void Text_lays_out_in_the_window_exactly_as_headless()
    {
        var dump = Path.Combine(dir, "window-text.txt");
        var (code, output) = WindowRun.Screenshot(Path.Combine(dir, "text.png"), 1, "--size", "1280x720", "--dump-text", dump);
        Assert.True(code == 0, $"exit {code}: {output}");
        var window = File.ReadAllText(dump);

        string headless;
        lock (WindowHost.HeadlessGate)
        {
            var host = Kestrelon.Engine.GameHost.CreateHeadless(1280, 720);
            Kestrelon.Game.Gallery.Register();
            Kestrelon.Engine.SceneManager.LoadScene("Gallery");
            host.Step(1f / 60f);
            // What the window draws is laid out when its list is built; headless builds the same list, without a backend.
            new Kestrelon.Engine.Rendering.RenderList().Build();
            headless = WindowHost.TextDump();
            host.Shutdown();
        }

        // The gallery's labels, its rich line (bold and italic faces) among them, glyph for glyph.
        Assert.Contains("Rich: ", window, StringComparison.Ordinal);
        Assert.Contains("/1@", window, StringComparison.Ordinal);
        Assert.Contains("/2@", window, StringComparison.Ordinal);
        Assert.Equal(headless.Split('\n'), window.Split('\n'));
    }

    [XvfbFact]
    public void An_unknown_scene_is_refused_with_exit_code_2_and_its_name()
    {
        var (code, output) = WindowRun.Screenshot(Path.Combine(dir, "none.png"), "--scene", "Nowhere");
        Assert.Equal(2, code);
        Assert.Contains("Nowhere", output);
        Assert.False(File.Exists(Path.Combine(dir, "none.png")));
    }

    private static bool RowIsBlack(Png image, int y)
    {
        for (var x = 0; x < image.Width; x++)
        {
            if (!image.IsBlack(x, y))
            {
                return false;
            }
        }

        return true;
    }
}
