namespace Kestrelon.Desktop.Tests;

public sealed class RowBandTests
{
    [Fact]
    public void Rows_drawn_from_are_sent_once_and_the_band_never_has_a_gap()
    {
        var band = new RowBand(1000);
        var sent = new bool[1000];
        void Send(((int Top, int Bottom) Above, (int Top, int Bottom) Below) rows)
        {
            foreach (var (top, bottom) in new[] { rows.Above, rows.Below })
            {
                for (var r = top; r < bottom; r++)
                {
                    Assert.False(sent[r], $"row {r} sent twice");
                    sent[r] = true;
                }
            }
        }

        // A first sprite in the middle, one above it, one inside, one below, one past the end.
        Send(band.Cover(400, 450));
        Assert.Equal((400, 450), (band.Top, band.Bottom));
        Send(band.Cover(100, 120));
        Send(band.Cover(300, 420));
        Send(band.Cover(990, 1200));
        Assert.Equal((100, 1000), (band.Top, band.Bottom));
        Assert.False(band.Whole);

        // Then a slice a frame: below the band while there is any, then above it.
        Send(band.Next(64));
        Send(band.Next(64));
        Assert.Equal((0, 1000), (band.Top, band.Bottom));
        Assert.True(band.Whole);
        Assert.All(sent, Assert.True);
        Send(band.Next(64));
        Send(band.Cover(-5, 2000));
    }

    [Fact]
    public void An_empty_band_fills_from_the_top_slice_by_slice()
    {
        var band = new RowBand(300);
        Assert.Equal(((0, 128), (0, 0)), band.Next(128));
        Assert.Equal(((0, 0), (128, 256)), band.Next(128));
        Assert.Equal(((0, 0), (256, 300)), band.Next(128));
        Assert.True(band.Whole);
    }
}
