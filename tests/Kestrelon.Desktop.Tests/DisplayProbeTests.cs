/*
 * Checks that DisplayProbe.ScaleFromResources divides the Xft.dpi entry of an X resource string by
 * 96, so 144 gives 1.5, and falls back to 1 when it is absent, unreadable or zero.
 */
namespace Kestrelon.Desktop.Tests;

public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(null, 1f)]
    [InlineData("", 1f)]
    [InlineData("Xft.dpi:\t96\n", 1f)]
    [InlineData("Xcursor.size:\t24\nXft.dpi:\t192\nXft.antialias:\t1\n", 2f)]
    [InlineData("Xft.dpi: 144", 1.5f)]
    [InlineData("Xft.dpi:\tlots\n", 1f)]
    [InlineData("Xft.dpi:\t0\n", 1f)]
    [InlineData("Xft.dpiX:\t192\n", 1f)]
    public void The_content_scale_is_the_servers_Xft_dpi_over_96(string? resources, float scale)
    {
        Assert.Equal(scale, DisplayProbe.ScaleFromResources(resources));
    }
}
