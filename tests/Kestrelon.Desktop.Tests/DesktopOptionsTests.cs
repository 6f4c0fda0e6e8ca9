/*
 * Pins how DesktopOptions.TryParse splits a command line into typed window options and a remainder
 * for the caller, as WindowHost.Main needs for its own switches. The tests pass argument arrays
 * straight to the parser, so no window is opened.
 */
namespace Kestrelon.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Window_options_are_taken_out_and_the_rest_kept_in_order()
    {
        Assert.True(DesktopOptions.TryParse(["--level", "3", "--screenshot", "a.png", "--scene", "Gameplay", "--frames", "600", "--size", "1280x720", "--bot"], out var o, out var rest, out var error));
        Assert.Null(error);
        Assert.Equal(["--level", "3", "--bot"], rest);
        // FixedStep comes out true although no argument names it; the empty command line below
        // leaves it false.
        Assert.Equal(("a.png", "Gameplay", 600, 1280, 720, true), (o.ScreenshotPath, o.Scene, o.Frames, o.Width, o.Height, o.FixedStep));

        Assert.True(DesktopOptions.TryParse([], out o, out rest, out _));
        Assert.Equal((1280, 720, 0, false), (o.Width, o.Height, o.Frames, o.FixedStep));
        Assert.Empty(rest);
    }

    /// <summary>
    /// The third column is text the error must contain: the option's name, or ".png" for a wrong
    /// extension. In "--size", "--frames" the next option's name is taken as the value and refused.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--frames", "ten", "--frames")]
    [InlineData("--size", "100x100", "--size")]
    [InlineData("--size", "1280", "--size")]
    [InlineData("--size", "--frames", "--size")]
    [InlineData("--screenshot", null, "--screenshot")]
    [InlineData("--screenshot", "shot.jpg", ".png")]
    [InlineData("--screenshot", "shot", ".png")]
    [InlineData("--resize-at", "60", "--resize-at")]
    [InlineData("--resize-at", "0:1024x768", "--resize-at")]
    [InlineData("--resize-at", "60:10x10", "--resize-at")]
    public void A_bad_value_is_an_error_naming_the_option(string option, string? value, string named)
    {
        // A null value stands for an option that ends the command line.
        string[] args = value is null ? [option] : [option, value];
        Assert.False(DesktopOptions.TryParse(args, out _, out _, out var error));
        Assert.Contains(named, error);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_renders_600_frames()
    {
        Assert.True(DesktopOptions.TryParse(["--screenshot", "x.png"], out var o, out _, out _));
        // Frames is 0 when nothing is given, so the 600 comes from asking for a screenshot.
        Assert.Equal(600, o.Frames);
    }
}
