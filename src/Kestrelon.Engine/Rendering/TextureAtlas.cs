using System.Numerics;
using SkiaSharp;

namespace Kestrelon.Engine.Rendering;

/// <summary>
/// RGBA pixels (row 0 at the top) in memory: pages of SVG art, pictures drawn at run time, glyphs. The
/// backend uploads every atlas it has not seen, and uploads again when <see cref="Version"/> changes.
/// </summary>
public sealed class TextureAtlas
{
    private static readonly List<TextureAtlas> Registered = [];
    private static int nextId = 1;

    public TextureAtlas(string name, int width, int height)
        : this(name, width, height, (byte[]?)null)
    {
    }

    /// <summary>
    /// An atlas over pixels made elsewhere (a worker thread, a cache file). It is registered for upload only
    /// now, so the backend never sees it half filled.
    /// </summary>
    public TextureAtlas(string name, int width, int height, byte[]? pixels)
        : this(name, width, height, pixels, register: true)
    {
    }

    /// <summary>An atlas the backend does not see until <see cref="Register"/> (filled on a worker first).</summary>
    internal TextureAtlas(string name, int width, int height, byte[]? pixels, bool register)
        : this(name, (width, height))
    {
        if (pixels is not null && pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"atlas '{name}' of {width}x{height} needs {width * height * 4} bytes of pixels, not {pixels.Length}", nameof(pixels));
        }

        this.pixels = pixels ?? new byte[width * height * 4];
        if (register)
        {
            Register();
        }
    }

    /// <summary>
    /// An atlas whose pixels are still being read (a page of a cache file): registered at once, and the
    /// first use of <see cref="Pixels"/> waits for the read, so a start need not wait for pages no frame
    /// draws yet. A read that fails or comes back the wrong size leaves the atlas transparent, said once.
    /// </summary>
    internal static TextureAtlas Reading(string name, int width, int height, Task<byte[]?> pixels)
    {
        var atlas = new TextureAtlas(name, (width, height)) { later = pixels };
        atlas.Register();
        return atlas;
    }

    private TextureAtlas(string name, (int Width, int Height) size)
    {
        var (width, height) = size;
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(size), $"atlas '{name}' must be 1 to 8192 pixels a side, not {width}x{height}");
        }

        Name = name;
        Width = width;
        Height = height;
        dirtyBottom = height;
        Id = ReserveTextureId();
    }

    internal void Register()
    {
        lock (Registered)
        {
            if (!Registered.Contains(this))
            {
                Registered.Add(this);
            }
        }
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    private Task<byte[]?>? later;
    private byte[]? pixels;

    /// <summary>Straight (not premultiplied) RGBA, 4 bytes a pixel, rows from the top.</summary>
    public byte[] Pixels => pixels ?? WaitForPixels();

    /// <summary>Whether the pixels are there without waiting (false while a page is still being read).</summary>
    public bool PixelsReady => pixels is not null || later is not { IsCompleted: false };

    private byte[] WaitForPixels()
    {
        byte[]? read = null;
        string? why = null;
        try
        {
            read = later!.GetAwaiter().GetResult();
            why = read is null ? "it could not be read" : read.Length != Width * Height * 4 ? $"it holds {read.Length} bytes, not {Width * Height * 4}" : null;
        }
        catch (IOException e)
        {
            why = e.Message;
        }

        if (why is null)
        {
            return Interlocked.CompareExchange(ref pixels, read, null) ?? read!;
        }

        var blank = new byte[Width * Height * 4];
        if (Interlocked.CompareExchange(ref pixels, blank, null) is { } other)
        {
            return other;
        }

        Log.Error($"atlas '{Name}': {why}; its sprites stay transparent until the art is drawn again");
        return blank;
    }

    public int Version { get; private set; } = 1;

    /// <summary>The names of the sprites packed here (empty for atlases that hold no named sprites, such as web frames).</summary>
    public IReadOnlyCollection<string> SpriteNames { get; internal set; } = [];

    private int dirtyTop;
    private int dirtyBottom;

    /// <summary>Every atlas made so far, for the backend to upload.</summary>
    public static IReadOnlyList<TextureAtlas> All
    {
        get
        {
            lock (Registered)
            {
                return [.. Registered];
            }
        }
    }

    public static int Count
    {
        get
        {
            lock (Registered)
            {
                return Registered.Count;
            }
        }
    }

    public static TextureAtlas Get(int index)
    {
        lock (Registered)
        {
            return Registered[index];
        }
    }

    /// <summary>Texture ids are shared with fonts the backend rasterises.</summary>
    public static int ReserveTextureId() => Interlocked.Increment(ref nextId) - 1;

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Touch()
    {
        Version++;
        dirtyTop = 0;
        dirtyBottom = Height;
    }

    /// <summary>Marks rows [<paramref name="top"/>, <paramref name="bottom"/>) changed: the backend uploads only the rows changed since its last upload.</summary>
    public void Touch(int top, int bottom)
    {
        top = Math.Clamp(top, 0, Height);
        bottom = Math.Clamp(bottom, top, Height);
        if (top == bottom)
        {
            return;
        }

        Version++;
        if (dirtyTop == dirtyBottom)
        {
            dirtyTop = top;
            dirtyBottom = bottom;
        }
        else
        {
            dirtyTop = Math.Min(dirtyTop, top);
            dirtyBottom = Math.Max(dirtyBottom, bottom);
        }
    }

    /// <summary>For the backend: the rows changed since the last call (the whole atlas at first), then none.</summary>
    internal (int Top, int Bottom) TakeDirtyRows()
    {
        var rows = (dirtyTop, dirtyBottom);
        dirtyTop = dirtyBottom = 0;
        return rows;
    }

    public Sprite CreateSprite(string name, int x, int y, int width, int height, Vector2? pivot = null, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit) =>
        new(name, this, x, y, width, height, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public uint GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return (uint)((Pixels[i] << 24) | (Pixels[i + 1] << 16) | (Pixels[i + 2] << 8) | Pixels[i + 3]);
    }
}

/// <summary>A region of an atlas with a pivot (0..1 from the bottom-left) and a size in world units of width / pixels-per-unit.</summary>
public sealed class Sprite(string name, TextureAtlas atlas, int x, int y, int width, int height, Vector2 pivot, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
{
    /// <summary>Art is authored at 128 pixels per world unit.</summary>
    public const float DefaultPixelsPerUnit = 128f;

    public string Name { get; } = name;

    public TextureAtlas Atlas { get; } = atlas;

    /// <summary>Region in atlas pixels, y from the top.</summary>
    public int X { get; } = x;

    public int Y { get; } = y;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public Vector2 Pivot { get; } = pivot;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>The 9-slice margins a sliced image keeps unscaled (none unless the art gives them).</summary>
    public SpriteBorder Border { get; set; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Texture coordinates: left, top, right, bottom.</summary>
    public (float U0, float V0, float U1, float V1) Uv =>
        (X / (float)Atlas.Width, Y / (float)Atlas.Height, (X + Width) / (float)Atlas.Width, (Y + Height) / (float)Atlas.Height);

    public override string ToString() => Name;
}

/// <summary>
/// Packs pictures drawn at run time with SkiaSharp (what only data decides, such as a level's small map)
/// into one atlas: shelf packing, 2 px gutters so filtering never bleeds. Art that does not change with
/// data is an SVG file (<see cref="SvgArt"/>).
/// </summary>
public sealed class AtlasBuilder(string name, int width = 2048, int height = 2048)
{
    private const int Gutter = ShelfPacker.Gutter;
    private readonly List<(string Name, int W, int H, Vector2 Pivot, float Ppu, Action<SKCanvas> Draw)> pictures = [];

    public string Name { get; } = name;

    /// <summary>Adds a picture drawn onto a clear <paramref name="w"/> × <paramref name="h"/> pixel canvas, y down (paints choose their own antialiasing).</summary>
    public AtlasBuilder Add(string spriteName, int w, int h, Action<SKCanvas> draw, Vector2? pivot = null, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
    {
        if (w <= 0 || h <= 0 || w > width - (2 * Gutter) || h > height - (2 * Gutter))
        {
            throw new ArgumentOutOfRangeException(nameof(w), $"sprite '{spriteName}' of {w}x{h} does not fit atlas '{Name}' of {width}x{height}");
        }

        pictures.Add((spriteName, w, h, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, draw));
        return this;
    }

    /// <summary>Draws every picture and returns the sprites by name; the atlas is registered for upload once it is complete.</summary>
    public Dictionary<string, Sprite> Build(out TextureAtlas atlas)
    {
        var sizes = new (int W, int H)[pictures.Count];
        for (var i = 0; i < sizes.Length; i++)
        {
            sizes[i] = (pictures[i].W, pictures[i].H);
        }

        var packed = ShelfPacker.Pack(sizes, width, height, maxPages: 1);
        if (packed.Full is { } full)
        {
            throw new InvalidOperationException($"atlas '{Name}' of {width}x{height} is full at sprite '{pictures[full].Name}'");
        }

        atlas = new TextureAtlas(Name, width, packed.PageHeights[0], null, register: false);
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (var i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            var (_, px, py) = packed.Places[i];
            Draw(atlas, px, py, p.W, p.H, p.Draw);
            sprites[p.Name] = new Sprite(p.Name, atlas, px, py, p.W, p.H, p.Pivot, p.Ppu);
        }

        atlas.SpriteNames = sprites.Keys;
        atlas.Register();
        return sprites;
    }

    /// <summary>Skia draws premultiplied; the atlas holds straight alpha, converted while the pixels are copied in.</summary>
    private static void Draw(TextureAtlas atlas, int x, int y, int w, int h, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }

        unsafe
        {
            fixed (byte* pixels = atlas.Pixels)
            {
                var at = (IntPtr)(pixels + ((((long)y * atlas.Width) + x) * 4));
                if (!bitmap.PeekPixels().ReadPixels(info.WithAlphaType(SKAlphaType.Unpremul), at, atlas.Width * 4, 0, 0))
                {
                    throw new InvalidOperationException($"atlas '{atlas.Name}': a picture of {w}x{h} could not be copied in");
                }
            }
        }
    }
}

/// <summary>
/// Shelf packing onto pages of one size, tallest first (which keeps shelves tight), 2 px gutters so
/// filtering never bleeds. When a page is full the next sprites start a new one.
/// </summary>
public static class ShelfPacker
{
    public const int Gutter = 2;

    /// <summary>Where each sprite went, each page's height (trimmed to a power of two), and the first sprite that did not fit within <c>maxPages</c>.</summary>
    public sealed record Result((int Page, int X, int Y)[] Places, int[] PageHeights, int? Full);

    /// <summary>
    /// Packs <paramref name="sizes"/> by <paramref name="ranks"/> (lowest first, so what must share the first
    /// page goes there), then by height (ties keep their order). A sprite larger than a page is an error.
    /// </summary>
    public static Result Pack(IReadOnlyList<(int W, int H)> sizes, int pageWidth, int pageHeight, int maxPages = int.MaxValue, IReadOnlyList<int>? ranks = null)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderBy(i => ranks?[i] ?? 0).ThenByDescending(i => sizes[i].H).ToArray();
        var places = new (int Page, int X, int Y)[sizes.Count];
        var heights = new List<int>();
        int page = 0, x = Gutter, y = Gutter, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (w + (2 * Gutter) > pageWidth || h + (2 * Gutter) > pageHeight)
            {
                throw new ArgumentOutOfRangeException(nameof(sizes), $"a sprite of {w}x{h} does not fit a page of {pageWidth}x{pageHeight}");
            }

            if (x + w + Gutter > pageWidth)
            {
                x = Gutter;
                y += shelf + Gutter;
                shelf = 0;
            }

            if (y + h + Gutter > pageHeight)
            {
                if (page + 1 >= maxPages)
                {
                    return new Result(places, [.. heights, pageHeight], i);
                }

                heights.Add(pageHeight);
                page++;
                x = Gutter;
                y = Gutter;
                shelf = 0;
            }

            places[i] = (page, x, y);
            x += w + Gutter;
            shelf = Math.Max(shelf, h);
        }

        heights.Add(Math.Min(pageHeight, RowsFor(y + shelf + Gutter)));
        return new Result(places, [.. heights], null);
    }

    // A last page is as tall as its shelves, in steps of 64 rows: a page that is mostly empty still costs
    // its whole height in memory and on the GPU, and no texture here needs a power-of-two size.
    private static int RowsFor(int v) => (v + 63) / 64 * 64;
}
