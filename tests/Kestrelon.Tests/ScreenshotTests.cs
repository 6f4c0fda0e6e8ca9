using System.Buffers.Binary;
using Kestrelon.Desktop.Tests;

namespace Kestrelon.Tests;

/// <summary>Needs xvfb-run; skipped, saying why, where there is none.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            Skip = "xvfb-run is not installed (.ci/run installs it): the real window cannot be opened";
        }
    }
}

/// <summary>
/// The first options of xvfb-run: a free display found from a random number, since two runs that start
/// at once from the same number (plain -a) can both pick it and one fails to start.
/// </summary>
internal static class Xvfb
{
    public static string[] Display => ["-a", "-n", Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture)];
}

/// <summary>The executable's own screenshot option in a real window under Xvfb.</summary>
public class ScreenshotTests
{
    [XvfbFact]
    public void A_gameplay_screenshot_is_written_at_the_asked_size()
    {
        var dir = Directory.CreateTempSubdirectory("kestrelon-shot-").FullName;
        try
        {
            var png = Path.Combine(dir, "level3.png");
            var exe = Path.Combine(AppContext.BaseDirectory, "Kestrelon.dll");
            var (code, _, err) = ExecutableTests.RunCommand("xvfb-run", [.. Xvfb.Display, "-s", "-screen 0 1920x1080x24", "dotnet", exe,
                "--screenshot", png, "--scene", "Gameplay", "--level", "3", "--frames", "120", "--size", "1280x720", "--data-dir", Path.Combine(dir, "data")]);
            Assert.True(code == 0, err);
            var bytes = File.ReadAllBytes(png);
            Assert.Equal((byte)0x89, bytes[0]);
            Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
            Assert.True(bytes.Length > 20_000, "the picture is nearly empty");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A level at window shapes other than 16:9, and a window resized in the middle of a level: the
    /// picture keeps its 16:9 area between black bars and the HUD is drawn inside it.
    /// </summary>
    [XvfbTheory]
    [InlineData("1024x768", null)]
    [InlineData("1440x720", null)]
    [InlineData("1280x720", "60:1024x768")]
    [InlineData("1280x720", "60:1440x720")]
    public void A_level_is_letter_boxed_with_its_hud_on_any_window_shape(string size, string? resize)
    {
        var dir = Directory.CreateTempSubdirectory("kestrelon-shape-").FullName;
        try
        {
            var png = Path.Combine(dir, "level12.png");
            var exe = Path.Combine(AppContext.BaseDirectory, "Kestrelon.dll");
            string[] args = [.. Xvfb.Display, "-s", "-screen 0 1920x1080x24", "dotnet", exe, "--screenshot", png, "--level", "12", "--frames", "120", "--size", size, "--data-dir", Path.Combine(dir, "data")];
            if (resize is not null)
            {
                args = [.. args, "--resize-at", resize];
            }

            var (code, _, err) = ExecutableTests.RunCommand("xvfb-run", args);
            Assert.True(code == 0, err);
            var image = Png.Read(png);
            var final = resize?[(resize.IndexOf(':') + 1)..] ?? size;
            Assert.Equal(final, $"{image.Width}x{image.Height}");

            // The 16:9 picture, centred.
            var w = Math.Min(image.Width, image.Height * 16 / 9);
            var h = w * 9 / 16;
            var left = (image.Width - w) / 2;
            var top = (image.Height - h) / 2;
            if (top > 0)
            {
                Assert.True(IsBlackBand(image, 0, 0, image.Width, top - 1), "the bar above the picture is not black");
                Assert.True(IsBlackBand(image, 0, top + h + 1, image.Width, image.Height), "the bar below the picture is not black");
            }

            if (left > 0)
            {
                Assert.True(IsBlackBand(image, 0, 0, left - 1, image.Height), "the bar left of the picture is not black");
                Assert.True(IsBlackBand(image, left + w + 1, 0, image.Width, image.Height), "the bar right of the picture is not black");
            }

            Assert.False(image.IsBlack(left + (w / 2), top + 2), "the top of the picture is black");
            Assert.False(image.IsBlack(left + (w / 2), top + h - 3), "the bottom of the picture is black");

            // The heart and coin counters of the HUD, at their place on the 1920 x 1080 canvas.
            var scale = w / 1920f;
            AssertNear(image, left + (int)(51 * scale), top + (int)(43 * scale), (230, 60, 70), "heart");
            AssertNear(image, left + (int)(241 * scale), top + (int)(43 * scale), (250, 205, 50), "coin");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static bool IsBlackBand(Png image, int x0, int y0, int x1, int y1)
    {
        for (var y = y0; y < y1; y += 3)
        {
            for (var x = x0; x < x1; x += 3)
            {
                if (!image.IsBlack(x, y))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static void AssertNear(Png image, int x, int y, (int R, int G, int B) want, string what)
    {
        var (r, g, b, _) = image[x, y];
        Assert.True(Math.Abs(r - want.R) < 24 && Math.Abs(g - want.G) < 24 && Math.Abs(b - want.B) < 24, $"the {what} counter's icon at ({x}, {y}) is {r},{g},{b}");
    }
}

/// <summary>Needs xvfb-run; skipped, saying why, where there is none.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            Skip = "xvfb-run is not installed (.ci/run installs it): the real window cannot be opened";
        }
    }
}
