/*
 * Calls CommandLine.Parse directly, without starting the game, and checks the options it returns
 * or the error it gives. A good command line yields an object whose Window part holds the window's
 * settings; a bad one yields null and a message.
 */
namespace Kestrelon.Tests;

/// <summary>The executable's options are read in one pass, the window's among them.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void The_window_options_are_read_with_the_rest()
    {
        var o = CommandLine.Parse(["--level", "3", "--size", "1440x720", "--resize-at", "30:1024x768", "--frames", "90", "--bot", "--seed", "7"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        // The 90 frames are expected both here and in the window's options below, so one --frames
        // value must reach both.
        Assert.Equal((3, 7, 90), (o.Level, o.Seed, o.Frames));
        var w = o.Window;
        Assert.Equal((1440, 720, 90, 30, 1024, 768), (w.Width, w.Height, w.Frames, w.ResizeAtFrame, w.ResizeWidth, w.ResizeHeight));
        // The bot taps through the window's scripted pointer; no screenshot means real frame pacing.
        Assert.True(w.ScriptedInput);
        Assert.False(w.FixedStep);
        Assert.Null(w.ScreenshotPath);
        // The game picks its first scene itself, after the long-lived objects exist.
        Assert.Null(w.Scene);
    }

    /// <summary>
    /// Without --frames a screenshot run stops after 600 frames; a given count wins, whether it
    /// stands before or after --screenshot.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "a.png" }, 600)]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "12" }, 12)]
    [InlineData(new[] { "--frames", "12", "--screenshot", "a.png" }, 12)]
    public void A_screenshot_steps_exactly_and_stops_after_its_frames(string[] args, int frames)
    {
        var o = CommandLine.Parse(args, out _)!;
        Assert.Equal(("a.png", true, frames), (o.Window.ScreenshotPath, o.Window.FixedStep, o.Window.Frames));
    }

    /// <summary>
    /// The size 100x100 has the right form and is still refused, as is a resize at frame 0, so
    /// values are checked as well as syntax.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "1280" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "100x100" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--resize-at", "0:1024x768" }, "--resize-at needs FRAME:WIDTHxHEIGHT")]
    [InlineData(new[] { "--size" }, "--size: expected a value")]
    [InlineData(new[] { "--screenshot", "a.jpg" }, "must end in .png")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--headless does not open")]
    public void A_wrong_window_option_is_refused_by_the_same_parse(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(message, error, StringComparison.Ordinal);
    }
}
