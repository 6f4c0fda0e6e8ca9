namespace Kestrelon.Desktop;

/// <summary>
/// The rows of a tall atlas already on the GPU, one contiguous band [<see cref="Top"/>, <see cref="Bottom"/>),
/// growing as frames draw from rows outside it and by a slice each frame until the atlas is whole.
/// Each step says which rows to send: at most two ranges, above and below the old band.
/// </summary>
internal struct RowBand(int height)
{
    public int Top { get; private set; }

    public int Bottom { get; private set; }

    public readonly int Height => height;

    public readonly bool Whole => Top == 0 && Bottom == height;

    /// <summary>Widens the band to take in [top, bottom); the rows to send are the ranges returned (empty when top ≥ bottom).</summary>
    public ((int Top, int Bottom) Above, (int Top, int Bottom) Below) Cover(int top, int bottom)
    {
        top = Math.Clamp(top, 0, height);
        bottom = Math.Clamp(bottom, top, height);
        if (bottom == top)
        {
            return ((0, 0), (0, 0));
        }

        if (Top == Bottom)
        {
            (Top, Bottom) = (top, bottom);
            return ((top, bottom), (0, 0));
        }

        var above = (Math.Min(top, Top), Top);
        var below = (Bottom, Math.Max(bottom, Bottom));
        (Top, Bottom) = (above.Item1, below.Item2);
        return (above, below);
    }

    /// <summary>The next slice of at most <paramref name="rows"/>: below the band first, then above it.</summary>
    public ((int Top, int Bottom) Above, (int Top, int Bottom) Below) Next(int rows) =>
        Top == Bottom ? Cover(0, rows)
        : Bottom < height ? Cover(Bottom, Bottom + rows)
        : Cover(Top - rows, Top);
}
