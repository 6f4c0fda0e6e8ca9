using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace Kestrelon.Engine.Rendering;

/// <summary>An SVG file under the art folder that cannot be used; the message names the file.</summary>
public sealed class SvgArtException : Exception
{
    public SvgArtException()
    {
    }

    public SvgArtException(string message)
        : base(message)
    {
    }

    public SvgArtException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>
/// One sprite's source: the SVG bytes, its size in pixels and its pivot, read from the root element.
/// The root's <c>width</c> and <c>height</c> are pixels at 128 px per world unit (a 1 × 0.75 unit sprite is
/// <c>width="128" height="96"</c>); the <c>viewBox</c>, required, is scaled to fill them. <c>data-pivot="x y"</c>
/// gives the pivot as fractions from the bottom-left (default the middle).
/// </summary>
public sealed record SvgSource(string Name, string File, byte[] Bytes, int Width, int Height, Vector2 Pivot)
{
    /// <summary>Names the cached rendering: changes with the bytes and with the renderer.</summary>
    public string Key { get; } = Convert.ToHexStringLower(SHA256.HashData([.. BitConverter.GetBytes(SvgArt.RendererVersion), .. Bytes]));

    /// <summary>The 9-slice margins from <c>data-slice="left top right bottom"</c>, in pixels of the sprite.</summary>
    public SpriteBorder Slice { get; init; }
}

/// <summary>Sprites rendered from SVG files, the atlas that holds them, and where their pixels came from.</summary>
public sealed class SvgArtSet(IReadOnlyDictionary<string, Sprite> sprites, TextureAtlas? atlas, int rendered, int fromCache)
{
    public static SvgArtSet Empty { get; } = new(new Dictionary<string, Sprite>(), null, 0, 0);

    public IReadOnlyDictionary<string, Sprite> Sprites { get; } = sprites;

    public TextureAtlas? Atlas { get; } = atlas;

    /// <summary>Sprites drawn from their SVG in this load.</summary>
    public int Rendered { get; } = rendered;

    /// <summary>Sprites whose pixels were read from the cache.</summary>
    public int FromCache { get; } = fromCache;
}

/// <summary>
/// Art authored as SVG files: each file under the art folder is one sprite named by its file name. Files
/// are rendered with Svg.Skia on worker threads into one atlas, and each rendering is cached in a folder
/// under its content key, so a start with unchanged art only reads pixels.
/// </summary>
public static class SvgArt
{
    /// <summary>Bumped whenever rendering changes the pixels a file gives, so old cache files are not reused.</summary>
    public const int RendererVersion = 1;

    private const int MaxSide = 2048;
    private static readonly byte[] Magic = "KSVGPX1\n"u8.ToArray();

    /// <summary>
    /// Renders (or reads from <paramref name="cacheFolder"/>) every SVG under <paramref name="artFolder"/>.
    /// A missing folder gives no sprites; an unusable file throws <see cref="SvgArtException"/> naming it.
    /// </summary>
    public static SvgArtSet Load(string artFolder, string? cacheFolder, string atlasName = "svg-art", int atlasSize = 4096)
    {
        if (!Directory.Exists(artFolder))
        {
            return SvgArtSet.Empty;
        }

        var files = Directory.EnumerateFiles(artFolder, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        if (files.Length == 0)
        {
            return SvgArtSet.Empty;
        }

        var sources = new SvgSource[files.Length];
        var pixels = new byte[files.Length][];
        var errors = new SvgArtException?[files.Length];
        var hits = 0;
        Parallel.For(0, files.Length, i =>
        {
            try
            {
                var source = ReadSource(files[i], artFolder);
                sources[i] = source;
                var cached = cacheFolder is null ? null : TryReadCache(cacheFolder, source);
                if (cached is not null)
                {
                    pixels[i] = cached;
                    Interlocked.Increment(ref hits);
                    return;
                }

                pixels[i] = Render(source);
                if (cacheFolder is not null)
                {
                    WriteCache(cacheFolder, source, pixels[i]);
                }
            }
            catch (SvgArtException e)
            {
                errors[i] = e;
            }
        });

        // The first broken file in name order, whichever worker met it first.
        if (Array.Find(errors, e => e is not null) is { } error)
        {
            throw error;
        }

        var builder = new AtlasBuilder(atlasName, atlasSize, atlasSize);
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < sources.Length; i++)
        {
            var s = sources[i];
            if (!seen.TryAdd(s.Name, s.File))
            {
                throw new SvgArtException($"{s.File}: sprite name '{s.Name}' is already used by {seen[s.Name]}");
            }

            var rgba = pixels[i];
            builder.Add(s.Name, s.Width, s.Height, c => c.CopyFrom(rgba), s.Pivot);
        }

        var sprites = builder.Build(out var atlas);
        foreach (var s in sources)
        {
            sprites[s.Name].Border = s.Slice;
        }

        return new SvgArtSet(sprites, atlas, sources.Length - hits, hits);
    }

    /// <summary>Reads a file and its root element's size and pivot.</summary>
    public static SvgSource ReadSource(string file, string artFolder)
    {
        var shown = Path.Combine(Path.GetFileName(Path.TrimEndingDirectorySeparator(artFolder)), Path.GetRelativePath(artFolder, file)).Replace('\\', '/');
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (IOException e)
        {
            throw new SvgArtException($"{shown}: cannot be read: {e.Message}", e);
        }

        string? width = null, height = null, pivot = null, viewBox = null, slice = null;
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            reader.MoveToContent();
            if (reader.LocalName != "svg")
            {
                throw new SvgArtException($"{shown}: the root element is <{reader.LocalName}>, not <svg>");
            }

            width = reader.GetAttribute("width");
            height = reader.GetAttribute("height");
            pivot = reader.GetAttribute("data-pivot");
            viewBox = reader.GetAttribute("viewBox");
            slice = reader.GetAttribute("data-slice");

            // Read to the end so a file broken further down is refused here, with its line.
            while (reader.Read())
            {
            }
        }
        catch (XmlException e)
        {
            throw new SvgArtException($"{shown}: not well-formed SVG: {e.Message}", e);
        }

        var w = Pixels(shown, "width", width);
        var h = Pixels(shown, "height", height);
        var p = new Vector2(0.5f, 0.5f);
        if (pivot is not null)
        {
            var parts = pivot.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var px)
                || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var py)
                || px is < 0 or > 1 || py is < 0 or > 1)
            {
                throw new SvgArtException($"{shown}: data-pivot: must be two fractions from 0 to 1 (\"0.5 0.1\"), not \"{pivot}\"");
            }

            p = new Vector2(px, py);
        }

        var box = (viewBox ?? string.Empty).Split([' ', ','], StringSplitOptions.RemoveEmptyEntries)
            .Select(v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : float.NaN).ToArray();
        if (box.Length != 4 || box.Any(float.IsNaN) || box[2] <= 0 || box[3] <= 0)
        {
            throw new SvgArtException($"{shown}: viewBox: must be four numbers with a positive width and height, not \"{viewBox}\"");
        }

        return new SvgSource(Path.GetFileNameWithoutExtension(file), shown, bytes, w, h, p) { Slice = ReadSlice(shown, slice, w, h) };
    }

    /// <summary>Straight RGBA pixels of a source at its own size, rows from the top.</summary>
    public static byte[] Render(SvgSource source)
    {
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            using var stream = new MemoryStream(source.Bytes);
            picture = svg.Load(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SvgArtException($"{source.File}: cannot be drawn: {e.Message}", e);
        }

        if (picture is null)
        {
            throw new SvgArtException($"{source.File}: cannot be drawn: the library made nothing of it");
        }

        var premul = new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // The library already maps the viewBox onto the root's width and height; this only
            // covers the rounding of a fractional size.
            var cull = picture.CullRect;
            if (cull.Width > 0 && cull.Height > 0)
            {
                canvas.Scale(source.Width / cull.Width, source.Height / cull.Height);
                canvas.Translate(-cull.Left, -cull.Top);
            }
            canvas.DrawPicture(picture);
        }

        // The atlas holds straight alpha; Skia converts while copying.
        var straight = new byte[source.Width * source.Height * 4];
        var info = premul.WithAlphaType(SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* dst = straight)
            {
                if (!bitmap.PeekPixels().ReadPixels(info, (IntPtr)dst, info.RowBytes, 0, 0))
                {
                    throw new SvgArtException($"{source.File}: cannot be drawn: pixels could not be read back");
                }
            }
        }

        return straight;
    }

    /// <summary>The cached pixels of a source, or null when there are none or they do not fit it (then they are removed).</summary>
    public static byte[]? TryReadCache(string cacheFolder, SvgSource source)
    {
        var path = CachePath(cacheFolder, source);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }

        var expected = Magic.Length + 8 + (source.Width * source.Height * 4);
        if (bytes.Length == expected && bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)
            && BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(Magic.Length)) == source.Width
            && BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(Magic.Length + 4)) == source.Height)
        {
            return bytes[(Magic.Length + 8)..];
        }

        TryDelete(path);
        return null;
    }

    /// <summary>The cache file of a source: its name and content key.</summary>
    public static string CachePath(string cacheFolder, SvgSource source) => Path.Combine(cacheFolder, $"{source.Name}-{source.Key[..16]}.px");

    private static void WriteCache(string cacheFolder, SvgSource source, byte[] rgba)
    {
        try
        {
            Directory.CreateDirectory(cacheFolder);
            var path = CachePath(cacheFolder, source);
            var bytes = new byte[Magic.Length + 8 + rgba.Length];
            Magic.CopyTo(bytes, 0);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(Magic.Length), source.Width);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(Magic.Length + 4), source.Height);
            rgba.CopyTo(bytes, Magic.Length + 8);

            // Whole or not at all: written aside, then moved; older renderings of the sprite go.
            var temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".part";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(cacheFolder, source.Name + "-*.px"))
            {
                if (old != path && Path.GetFileName(old).Length == Path.GetFileName(path).Length)
                {
                    TryDelete(old);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only data folder only costs the next start a render.
        }
    }

    /// <summary>Four margins in pixels that leave the middle at least a pixel each way.</summary>
    private static SpriteBorder ReadSlice(string shown, string? slice, int w, int h)
    {
        if (slice is null)
        {
            return default;
        }

        var parts = slice.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        var m = new float[4];
        if (parts.Length != 4
            || parts.Select((v, i) => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out m[i]) && m[i] >= 0).Any(ok => !ok)
            || m[0] + m[2] >= w || m[1] + m[3] >= h)
        {
            throw new SvgArtException($"{shown}: data-slice: must be four margins in pixels (\"left top right bottom\") that leave a middle, not \"{slice}\"");
        }

        return new SpriteBorder(m[0], m[1], m[2], m[3]);
    }

    private static int Pixels(string shown, string field, string? value)
    {
        if (value is null)
        {
            throw new SvgArtException($"{shown}: {field}: missing (pixels at 128 per world unit)");
        }

        var number = value.EndsWith("px", StringComparison.Ordinal) ? value[..^2] : value;
        if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var px) || px < 1 || px > MaxSide)
        {
            throw new SvgArtException($"{shown}: {field}: must be pixels from 1 to {MaxSide}, not \"{value}\"");
        }

        return (int)Math.Round(px);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
