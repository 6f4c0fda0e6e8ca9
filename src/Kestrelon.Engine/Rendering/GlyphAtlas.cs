using SkiaSharp;

namespace Kestrelon.Engine.Rendering;

/// <summary>
/// Where one drawn glyph sits: its atlas, its box in atlas pixels, and the offset of that box from the pen
/// position on the baseline (pixels at <see cref="Size"/>, y down) at which it was drawn.
/// </summary>
public readonly record struct GlyphBox(TextureAtlas Atlas, int X, int Y, int Width, int Height, float OffsetX, float OffsetY, int Size);

/// <summary>
/// The glyphs of a font's faces, drawn by Skia at a few em sizes in pixels (each glyph once per size, the
/// first time text needs it) and packed onto shared pages, so text of every face and size draws from one
/// texture. A glyph is drawn at the smallest size at or above the size on screen: never enlarged, and
/// shrunk by at most a third, so bilinear filtering keeps it smooth without mipmaps.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>The printable ASCII characters: what most labels are made of.</summary>
    public static readonly string Ascii = new([.. Enumerable.Range(32, 95).Select(c => (char)c)]);

    /// <summary>Em sizes in pixels that glyphs are drawn at.</summary>
    public static readonly int[] Sizes = [10, 12, 14, 16, 18, 21, 24, 28, 32, 37, 42, 48, 56, 64, 74, 85, 96, 112, 128, 150, 176, 208, 256];

    // A page holds a few hundred glyphs at the sizes a screen uses; small pages upload fast at start-up.
    private const int PageSize = 1024;
    private const int Pad = 1;
    private readonly Font font;
    private readonly Dictionary<long, GlyphBox> boxes = [];
    private readonly List<TextureAtlas> pages = [];
    private readonly SKFont?[] skFonts = new SKFont?[4 * Sizes.Length];
    private readonly object gate = new();
    private int x = ShelfPacker.Gutter;
    private int y = ShelfPacker.Gutter;
    private int shelf;
    private bool deferPages;
    private bool lastPageDeferred;

    internal GlyphAtlas(Font font) => this.font = font;

    /// <summary>Glyphs drawn so far, over all faces and sizes.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return boxes.Count;
            }
        }
    }

    public IReadOnlyList<TextureAtlas> Pages
    {
        get
        {
            lock (gate)
            {
                return [.. pages];
            }
        }
    }

    /// <summary>
    /// Draws the glyphs of <paramref name="sample"/> (in the regular face, or the given ones) at each on-screen em size of
    /// <paramref name="pixels"/>. Meant for a worker thread at start-up: text drawn meanwhile waits for it, and
    /// the pages it made reach the backend only once they are complete.
    /// </summary>
    public void Prewarm(string sample, params float[] pixels) => Prewarm(sample, [FontStyle.Regular], pixels);

    /// <inheritdoc cref="Prewarm(string, float[])"/>
    public void Prewarm(string sample, IReadOnlyList<FontStyle> styles, params float[] pixels)
    {
        ArgumentNullException.ThrowIfNull(sample);
        ArgumentNullException.ThrowIfNull(styles);
        ArgumentNullException.ThrowIfNull(pixels);
        var shaped = new List<ShapedGlyph>(sample.Length);
        lock (gate)
        {
            var first = pages.Count;
            deferPages = true;
            try
            {
                foreach (var style in styles)
                {
                    shaped.Clear();
                    font.Face(style).Shape(sample, shaped);
                    foreach (var size in pixels)
                    {
                        foreach (var g in shaped)
                        {
                            TryGet(style, g.Glyph, size, out _);
                        }
                    }
                }
            }
            finally
            {
                deferPages = false;
                lastPageDeferred = false;
                for (var p = first; p < pages.Count; p++)
                {
                    pages[p].Register();
                }
            }
        }
    }

    /// <summary>The size index a glyph shown <paramref name="pixels"/> em pixels tall is drawn at.</summary>
    public static int SizeIndexFor(float pixels)
    {
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixels)
            {
                return i;
            }
        }

        return Sizes.Length - 1;
    }

    /// <summary>
    /// The box of a glyph of a face at an on-screen em size in pixels, drawing it first if no text needed it
    /// before. False for a glyph with no ink (a space) or a font without outlines. Call on the thread that
    /// builds the render list; allocates only when it draws.
    /// </summary>
    public bool TryGet(FontStyle style, int glyph, float pixels, out GlyphBox box)
    {
        var size = SizeIndexFor(pixels);
        var key = ((long)(((int)style & 3) * Sizes.Length + size) << 32) | (uint)glyph;
        lock (gate)
        {
            if (!boxes.TryGetValue(key, out box))
            {
                box = Draw(style, glyph, size);
                boxes[key] = box;
            }
        }

        return box.Width > 0;
    }

    private GlyphBox Draw(FontStyle style, int glyph, int size)
    {
        var typeface = font.Face(style).Typeface;
        if (typeface is null)
        {
            return default;
        }

        var slot = (((int)style & 3) * Sizes.Length) + size;
        var skFont = skFonts[slot] ??= new SKFont(typeface, Sizes[size]) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None, Subpixel = true };
        using var path = skFont.GetGlyphPath((ushort)glyph);
        if (path is null || path.IsEmpty)
        {
            return default;
        }

        var bounds = path.Bounds;
        var left = (int)MathF.Floor(bounds.Left) - Pad;
        var top = (int)MathF.Floor(bounds.Top) - Pad;
        var w = (int)MathF.Ceiling(bounds.Right) + Pad - left;
        var h = (int)MathF.Ceiling(bounds.Bottom) + Pad - top;
        var (page, px, py) = Place(w, h);
        var info = new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-left, -top);
            canvas.DrawPath(path, paint);
        }

        // White ink with the coverage as alpha: the vertex colour tints it.
        var coverage = bitmap.GetPixelSpan();
        var pixels = page.Pixels;
        for (var row = 0; row < h; row++)
        {
            var dst = (((py + row) * page.Width) + px) * 4;
            for (var col = 0; col < w; col++)
            {
                pixels[dst] = pixels[dst + 1] = pixels[dst + 2] = 255;
                pixels[dst + 3] = coverage[(row * bitmap.RowBytes) + col];
                dst += 4;
            }
        }

        page.Touch(py, py + h);
        return new GlyphBox(page, px, py, w, h, left, top, Sizes[size]);
    }

    private (TextureAtlas Page, int X, int Y) Place(int w, int h)
    {
        const int gutter = ShelfPacker.Gutter;
        if (w + (2 * gutter) > PageSize || h + (2 * gutter) > PageSize)
        {
            throw new ArgumentOutOfRangeException(nameof(w), $"a glyph of {w}x{h} px does not fit a glyph page");
        }

        if (pages.Count > 0 && x + w + gutter > PageSize)
        {
            x = gutter;
            y += shelf + gutter;
            shelf = 0;
        }

        // A worker never writes into a page the backend may be uploading: it starts one of its own.
        if (pages.Count == 0 || y + h + gutter > PageSize || (deferPages && !lastPageDeferred))
        {
            lastPageDeferred = deferPages;
            pages.Add(new TextureAtlas($"glyphs-{font.Name}-{pages.Count}", PageSize, PageSize, null, register: !deferPages));
            x = gutter;
            y = gutter;
            shelf = 0;
        }

        var at = (pages[^1], x, y);
        x += w + gutter;
        shelf = Math.Max(shelf, h);
        return at;
    }
}
