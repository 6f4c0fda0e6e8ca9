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

    /// <summary>The 9-slice margins from <c>data-slice="left top right bottom"</c>, in pixels of the sprite at 1×.</summary>
    public SpriteBorder Slice { get; init; }
}

/// <summary>Sprites rendered from SVG files, the atlas pages that hold them, and where their pixels came from.</summary>
public sealed class SvgArtSet(IReadOnlyDictionary<string, Sprite> sprites, IReadOnlyList<TextureAtlas> pages, int rendered, int fromCache)
{
    public static SvgArtSet Empty { get; } = new(new Dictionary<string, Sprite>(), [], 0, 0);

    public IReadOnlyDictionary<string, Sprite> Sprites { get; } = sprites;

    /// <summary>The pages, group by group ("world" first, then "screens" and "ui"), each up to the page size.</summary>
    public IReadOnlyList<TextureAtlas> Pages { get; } = pages;

    /// <summary>The first page (null without art).</summary>
    public TextureAtlas? Atlas => Pages.Count > 0 ? Pages[0] : null;

    /// <summary>Sprites drawn from their SVG in this load.</summary>
    public int Rendered { get; } = rendered;

    /// <summary>Sprites whose pixels were read from the cache (a whole page or the sprite's own file).</summary>
    public int FromCache { get; } = fromCache;
}

/// <summary>
/// Art authored as SVG files: each file under the art folder is one sprite named by its file name. Files
/// are rendered with Svg.Skia on worker threads onto atlas pages, grouped so that what is drawn together
/// shares a page: everything of the map on the "world" pages, the screens' pictures ("map", "screens",
/// "title" folders) on the "screens" pages and their skin ("ui") on the "ui" pages. Each rendering is cached under its content key, and so are the packed pages
/// under a key of every file, so a start with unchanged art reads a few page files and nothing else.
/// </summary>
public static class SvgArt
{
    /// <summary>Bumped whenever rendering changes the pixels a file gives, so old cache files are not reused.</summary>
    public const int RendererVersion = 2;

    /// <summary>Bumped whenever packing or the page cache's layout changes.</summary>
    public const int PageVersion = 2;

    /// <summary>Top folders whose sprites are drawn by screens and popups, not on the map.</summary>
    public static readonly IReadOnlySet<string> ScreenFolders = new HashSet<string>(StringComparer.Ordinal) { "ui", "map", "screens", "title" };

    private const int MaxSide = 2048;
    private const string PagesFolder = "pages";
    private static readonly byte[] PageMagic = "KSVGPG1\n"u8.ToArray();
    private const string IndexMagic = "KSVGIX3";
    private static readonly System.Buffers.SearchValues<char> Hex = System.Buffers.SearchValues.Create("0123456789abcdef");

    /// <summary>Starts <see cref="Load"/> on a worker thread; await it where the art is first needed.</summary>
    public static Task<SvgArtSet> LoadAsync(string artFolder, string? cacheFolder, string atlasName = "svg-art", int atlasSize = 4096, float scale = 1f) =>
        Task.Run(() => Load(artFolder, cacheFolder, atlasName, atlasSize, scale));

    /// <summary>
    /// Renders (or reads from <paramref name="cacheFolder"/>) every SVG under <paramref name="artFolder"/>
    /// at <paramref name="scale"/> times its authored size (sprites keep their size in world units).
    /// A missing folder gives no sprites; an unusable file throws <see cref="SvgArtException"/> naming it.
    /// Safe to call on any thread: pages are registered for upload only once their pixels are complete.
    /// </summary>
    public static SvgArtSet Load(string artFolder, string? cacheFolder, string atlasName = "svg-art", int atlasSize = 4096, float scale = 1f)
    {
        if (!Directory.Exists(artFolder))
        {
            return SvgArtSet.Empty;
        }

        if (!(scale is >= 0.25f and <= 4f))
        {
            throw new ArgumentOutOfRangeException(nameof(scale), $"art scale must be from 0.25 to 4, not {scale}");
        }

        var files = Directory.EnumerateFiles(artFolder, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        if (files.Length == 0)
        {
            return SvgArtSet.Empty;
        }

        var bytes = new byte[files.Length][];
        var shown = new string[files.Length];
        var readErrors = new SvgArtException?[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            shown[i] = Shown(files[i], artFolder);
            try
            {
                bytes[i] = File.ReadAllBytes(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                readErrors[i] = new SvgArtException($"{shown[i]}: cannot be read: {e.Message}", e);
            }
        });
        if (Array.Find(readErrors, e => e is not null) is { } readError)
        {
            throw readError;
        }

        var key = PagesKey(shown, bytes, atlasSize, scale);
        var pagesFolder = cacheFolder is null ? null : Path.Combine(cacheFolder, PagesFolder);
        if (pagesFolder is not null && ReadPacking(IndexPath(pagesFolder, atlasName, key)) is { } hit && hit.Sprites.Length == files.Length)
        {
            return hit.ToSet(fileCount: files.Length);
        }

        // What did not change since the last packing is copied from its pages, not drawn again.
        var previous = pagesFolder is null ? null : LatestPacking(pagesFolder, atlasName);
        var sources = new SvgSource[files.Length];
        var pixels = new byte[files.Length][];
        var errors = new SvgArtException?[files.Length];
        var reused = 0;
        Parallel.For(0, files.Length, i =>
        {
            try
            {
                var source = FromBytes(shown[i], Path.GetFileNameWithoutExtension(files[i]), bytes[i]);
                sources[i] = source;
                if (previous?.TryCopy(SpriteKey(source, scale), Scaled(source.Width, scale), Scaled(source.Height, scale)) is { } old)
                {
                    pixels[i] = old;
                    Interlocked.Increment(ref reused);
                    return;
                }

                pixels[i] = Render(source, scale);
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

        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var s in sources)
        {
            if (!seen.TryAdd(s.Name, s.File))
            {
                throw new SvgArtException($"{s.File}: sprite name '{s.Name}' is already used by {seen[s.Name]}");
            }
        }

        var (set, layout) = Pack(sources, pixels, atlasName, atlasSize, scale, sources.Length - reused, reused);
        if (pagesFolder is not null)
        {
            WritePages(pagesFolder, atlasName, key, set, layout, sources.ToDictionary(s => s.Name, s => SpriteKey(s, scale), StringComparer.Ordinal));
            DropOldSpriteFiles(cacheFolder!);
        }

        return set;
    }

    /// <summary>
    /// The group a file's sprite is packed with: "ui" for the skin (buttons, icons, panels), "screens" for
    /// the other screen folders, "world" for the rest. The skin has a page of its own because every screen
    /// draws from it and most first frames from nothing else: a small page is quick to put on the GPU,
    /// where a tall one costs its first frame tens of milliseconds on a software driver.
    /// </summary>
    public static string GroupOf(string file)
    {
        var parts = file.Split('/');
        return parts.Length <= 2 || !ScreenFolders.Contains(parts[1]) ? "world" : parts[1] == "ui" ? "ui" : "screens";
    }

    /// <summary>Within a group, ground tiles (drawn first, as one block) are what spills onto a second page.</summary>
    private static int RankOf(string file)
    {
        var parts = file.Split('/');
        return parts.Length > 2 && parts[1] == "ground" ? 1 : 0;
    }

    private static (SvgArtSet Set, List<(string Group, int Index)> Layout) Pack(SvgSource[] sources, byte[][] pixels, string atlasName, int atlasSize, float scale, int rendered, int fromCache)
    {
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var pages = new List<TextureAtlas>();
        var layout = new List<(string, int)>();
        foreach (var group in sources.Select(s => GroupOf(s.File)).Distinct().OrderBy(g => g == "world" ? 0 : 1).ThenBy(g => g, StringComparer.Ordinal))
        {
            var members = Enumerable.Range(0, sources.Length).Where(i => GroupOf(sources[i].File) == group).ToArray();
            var sizes = members.Select(i => (W: Scaled(sources[i].Width, scale), H: Scaled(sources[i].Height, scale))).ToArray();
            ShelfPacker.Result packed;
            try
            {
                packed = ShelfPacker.Pack(sizes, atlasSize, atlasSize, ranks: [.. members.Select(i => RankOf(sources[i].File))]);
            }
            catch (ArgumentOutOfRangeException e)
            {
                var big = members.First(i => Scaled(sources[i].Width, scale) + (2 * ShelfPacker.Gutter) > atlasSize || Scaled(sources[i].Height, scale) + (2 * ShelfPacker.Gutter) > atlasSize);
                throw new SvgArtException($"{sources[big].File}: larger than an atlas page of {atlasSize}x{atlasSize}", e);
            }

            var first = pages.Count;
            var buffers = packed.PageHeights.Select(h => new byte[atlasSize * h * 4]).ToArray();
            Parallel.For(0, members.Length, k =>
            {
                var (page, x, y) = packed.Places[k];
                var (w, h) = sizes[k];
                var src = pixels[members[k]];
                var dst = buffers[page];
                for (var row = 0; row < h; row++)
                {
                    Buffer.BlockCopy(src, row * w * 4, dst, (((y + row) * atlasSize) + x) * 4, w * 4);
                }

                Extrude(dst, atlasSize, x, y, w, h);
            });
            for (var p = 0; p < buffers.Length; p++)
            {
                pages.Add(new TextureAtlas($"{atlasName}-{group}-{p}", atlasSize, packed.PageHeights[p], buffers[p]));
                layout.Add((group, p));
            }

            for (var k = 0; k < members.Length; k++)
            {
                var s = sources[members[k]];
                var (page, x, y) = packed.Places[k];
                sprites[s.Name] = new Sprite(s.Name, pages[first + page], x, y, sizes[k].W, sizes[k].H, s.Pivot, Sprite.DefaultPixelsPerUnit * scale) { Border = s.Slice };
            }
        }

        NamePages(sprites);
        return (new SvgArtSet(sprites, pages, rendered, fromCache), layout);
    }

    /// <summary>
    /// Repeats a sprite's outermost pixels one pixel into its gutter (each neighbour owns its own side
    /// of the gutter), so filtering at the edge of a sprite that fills its box (a ground tile) blends
    /// with its own colour, not with the empty gutter: tiles laid side by side show no seam.
    /// </summary>
    private static void Extrude(byte[] page, int pageWidth, int x, int y, int w, int h)
    {
        var rows = page.Length / (pageWidth * 4);
        for (var row = y; row < y + h; row++)
        {
            var line = row * pageWidth;
            if (x > 0)
            {
                Buffer.BlockCopy(page, (line + x) * 4, page, (line + x - 1) * 4, 4);
            }

            if (x + w < pageWidth)
            {
                Buffer.BlockCopy(page, (line + x + w - 1) * 4, page, (line + x + w) * 4, 4);
            }
        }

        var left = Math.Max(0, x - 1);
        var width = Math.Min(pageWidth, x + w + 1) - left;
        if (y > 0)
        {
            Buffer.BlockCopy(page, ((y * pageWidth) + left) * 4, page, (((y - 1) * pageWidth) + left) * 4, width * 4);
        }

        if (y + h < rows)
        {
            Buffer.BlockCopy(page, (((y + h - 1) * pageWidth) + left) * 4, page, (((y + h) * pageWidth) + left) * 4, width * 4);
        }
    }

    private static void NamePages(Dictionary<string, Sprite> sprites)
    {
        foreach (var page in sprites.Values.GroupBy(s => s.Atlas))
        {
            page.Key.SpriteNames = [.. page.Select(s => s.Name)];
        }
    }

    private static int Scaled(int px, float scale) => Math.Max(1, (int)MathF.Round(px * scale));

    private static string Shown(string file, string artFolder) =>
        Path.Combine(Path.GetFileName(Path.TrimEndingDirectorySeparator(artFolder)), Path.GetRelativePath(artFolder, file)).Replace('\\', '/');

    /// <summary>
    /// Names the packed pages: every file's path and bytes, the renderer, the page size and the scale. A
    /// fast non-cryptographic hash: this runs on every start, and it only has to tell art apart, not resist anyone.
    /// </summary>
    private static string PagesKey(string[] shown, byte[][] bytes, int atlasSize, float scale)
    {
        var hash = new System.IO.Hashing.XxHash128();
        Span<byte> head = stackalloc byte[16];
        BinaryPrimitives.WriteInt32LittleEndian(head, RendererVersion);
        BinaryPrimitives.WriteInt32LittleEndian(head[4..], PageVersion);
        BinaryPrimitives.WriteInt32LittleEndian(head[8..], atlasSize);
        BinaryPrimitives.WriteSingleLittleEndian(head[12..], scale);
        hash.Append(head);
        Span<byte> length = stackalloc byte[4];
        for (var i = 0; i < shown.Length; i++)
        {
            hash.Append(System.Text.Encoding.UTF8.GetBytes(shown[i]));
            BinaryPrimitives.WriteInt32LittleEndian(length, bytes[i].Length);
            hash.Append(length);
            hash.Append(bytes[i]);
        }

        return Convert.ToHexStringLower(hash.GetCurrentHash())[..24];
    }

    private static string IndexPath(string pagesFolder, string atlasName, string key) => Path.Combine(pagesFolder, $"{atlasName}-{key}.idx");

    private static string PagePath(string pagesFolder, string atlasName, string key, int page) => Path.Combine(pagesFolder, $"{atlasName}-{key}-{page}.page");

    /// <summary>A sprite's key in an index: its content key and the scale it was drawn at.</summary>
    private static string SpriteKey(SvgSource source, float scale) => string.Create(CultureInfo.InvariantCulture, $"{source.Key[..24]}x{scale:R}");

    /// <summary>One packing read back: its pages' pixels and where each sprite sits.</summary>
    private sealed record Packing(string[] Names, (int W, int H)[] Sizes, Task<byte[]?>[] Buffers, (string Name, int Page, int X, int Y, int W, int H, Vector2 Pivot, float Ppu, string Key, SpriteBorder Border)[] Sprites)
    {
        private Dictionary<string, int>? byKey;

        public SvgArtSet ToSet(int fileCount)
        {
            var pages = new TextureAtlas[Names.Length];
            for (var p = 0; p < pages.Length; p++)
            {
                pages[p] = TextureAtlas.Reading(Names[p], Sizes[p].W, Sizes[p].H, Buffers[p]);
            }

            var sprites = new Dictionary<string, Sprite>(fileCount, StringComparer.Ordinal);
            foreach (var (name, page, x, y, w, h, pivot, ppu, _, border) in Sprites)
            {
                sprites[name] = new Sprite(name, pages[page], x, y, w, h, pivot, ppu) { Border = border };
            }

            NamePages(sprites);
            return new SvgArtSet(sprites, pages, 0, fileCount);
        }

        /// <summary>The pixels of the sprite drawn from exactly these bytes at this size, or null.</summary>
        public byte[]? TryCopy(string key, int w, int h)
        {
            var index = LazyInitializer.EnsureInitialized(ref byKey, () =>
            {
                var map = new Dictionary<string, int>(StringComparer.Ordinal);
                for (var i = 0; i < Sprites.Length; i++)
                {
                    map.TryAdd(Sprites[i].Key, i);
                }

                return map;
            });
            if (!index.TryGetValue(key, out var at) || Sprites[at].W != w || Sprites[at].H != h)
            {
                return null;
            }

            var s = Sprites[at];
            if (Buffers[s.Page].GetAwaiter().GetResult() is not { } src)
            {
                return null;
            }

            var stride = Sizes[s.Page].W * 4;
            var copy = new byte[w * h * 4];
            for (var row = 0; row < h; row++)
            {
                Buffer.BlockCopy(src, ((s.Y + row) * stride) + (s.X * 4), copy, row * w * 4, w * 4);
            }

            return copy;
        }
    }

    /// <summary>The most recent packing in the folder (the one the last start wrote), or null.</summary>
    private static Packing? LatestPacking(string pagesFolder, string atlasName)
    {
        try
        {
            var latest = new DirectoryInfo(pagesFolder).EnumerateFiles(atlasName + "-*.idx").MaxBy(f => f.LastWriteTimeUtc);
            return latest is null ? null : ReadPacking(latest.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A packing from its index and page files, or null when any part is missing or damaged (then it is drawn again, not trusted).</summary>
    private static Packing? ReadPacking(string indexPath)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(indexPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        try
        {
            if (lines.Length < 2 || lines[0] != IndexMagic)
            {
                return null;
            }

            var pageCount = I(lines[1]);
            var spriteCount = lines.Length - 2 - pageCount;
            if (pageCount < 0 || spriteCount < 0)
            {
                return null;
            }

            var names = new string[pageCount];
            var sizes = new (int W, int H)[pageCount];
            for (var p = 0; p < pageCount; p++)
            {
                var f = lines[2 + p].Split('\t');
                names[p] = f[0];
                sizes[p] = (I(f[1]), I(f[2]));
            }

            var sprites = new (string, int, int, int, int, int, Vector2, float, string, SpriteBorder)[spriteCount];
            for (var i = 0; i < spriteCount; i++)
            {
                var f = lines[2 + pageCount + i].Split('\t');
                var (page, x, y, w, h) = (I(f[1]), I(f[2]), I(f[3]), I(f[4]), I(f[5]));
                if ((uint)page >= (uint)pageCount || x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > sizes[page].W || y + h > sizes[page].H)
                {
                    return null;
                }

                sprites[i] = (f[0], page, x, y, w, h, new Vector2(F(f[6]), F(f[7])), F(f[8]), f[9], new SpriteBorder(F(f[10]), F(f[11]), F(f[12]), F(f[13])));
            }

            // The pages' heads are checked now; their pixels are read on workers, and an atlas waits for its
            // page only when a frame first draws from it (the title screen needs one page of several).
            var stem = indexPath[..^".idx".Length];
            var buffers = new Task<byte[]?>[pageCount];
            for (var p = 0; p < pageCount; p++)
            {
                if (!PageFits($"{stem}-{p}.page", sizes[p].W, sizes[p].H))
                {
                    return null;
                }
            }

            for (var p = 0; p < pageCount; p++)
            {
                var (path, w, h) = ($"{stem}-{p}.page", sizes[p].W, sizes[p].H);
                buffers[p] = Task.Run(() =>
                {
                    // A page that went bad after its head was checked: the next start draws the art again.
                    var pixels = ReadPage(path, w, h);
                    if (pixels is null)
                    {
                        TryDelete(indexPath);
                    }

                    return pixels;
                });
            }

            return new Packing(names, sizes, buffers, sprites);
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            return null;
        }

        static int I(string v) => int.Parse(v, NumberStyles.Integer, CultureInfo.InvariantCulture);

        static float F(string v) => float.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>Whether a page file has the head and the length of a page of this size.</summary>
    private static bool PageFits(string path, int width, int height)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            return HeadFits(file, width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool HeadFits(FileStream file, int width, int height)
    {
        if (file.Length != PageMagic.Length + 8 + ((long)width * height * 4))
        {
            return false;
        }

        Span<byte> head = stackalloc byte[PageMagic.Length + 8];
        file.ReadExactly(head);
        return head[..PageMagic.Length].SequenceEqual(PageMagic)
            && BinaryPrimitives.ReadInt32LittleEndian(head[PageMagic.Length..]) == width
            && BinaryPrimitives.ReadInt32LittleEndian(head[(PageMagic.Length + 4)..]) == height;
    }

    private static byte[]? ReadPage(string path, int width, int height)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (!HeadFits(file, width, height))
            {
                return null;
            }

            var pixels = new byte[width * height * 4];
            file.ReadExactly(pixels);
            return pixels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the pages and their index (the index last, so a torn write is a miss), and drops older packings.</summary>
    private static void WritePages(string pagesFolder, string atlasName, string key, SvgArtSet set, List<(string Group, int Index)> layout, Dictionary<string, string> spriteKeys)
    {
        try
        {
            Directory.CreateDirectory(pagesFolder);
            var index = new System.Text.StringBuilder();
            index.Append(IndexMagic).Append('\n');
            index.Append(set.Pages.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
            for (var p = 0; p < set.Pages.Count; p++)
            {
                var page = set.Pages[p];
                index.Append(CultureInfo.InvariantCulture, $"{page.Name}\t{page.Width}\t{page.Height}\t{layout[p].Group}\n");
                var head = new byte[PageMagic.Length + 8];
                PageMagic.CopyTo(head, 0);
                BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(PageMagic.Length), page.Width);
                BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(PageMagic.Length + 4), page.Height);
                var path = PagePath(pagesFolder, atlasName, key, p);
                WriteWhole(path, stream =>
                {
                    stream.Write(head);
                    stream.Write(page.Pixels);
                });
            }

            var pageOf = new Dictionary<TextureAtlas, int>();
            for (var p = 0; p < set.Pages.Count; p++)
            {
                pageOf[set.Pages[p]] = p;
            }

            foreach (var s in set.Sprites.Values.OrderBy(s => s.Name, StringComparer.Ordinal))
            {
                index.Append(CultureInfo.InvariantCulture, $"{s.Name}\t{pageOf[s.Atlas]}\t{s.X}\t{s.Y}\t{s.Width}\t{s.Height}\t{s.Pivot.X:R}\t{s.Pivot.Y:R}\t{s.PixelsPerUnit:R}\t{spriteKeys[s.Name]}\t{s.Border.Left:R}\t{s.Border.Top:R}\t{s.Border.Right:R}\t{s.Border.Bottom:R}\n");
            }

            var text = System.Text.Encoding.UTF8.GetBytes(index.ToString());
            WriteWhole(IndexPath(pagesFolder, atlasName, key), stream => stream.Write(text));
            foreach (var old in Directory.EnumerateFiles(pagesFolder, atlasName + "-*"))
            {
                var name = Path.GetFileName(old);
                if (!name.StartsWith($"{atlasName}-{key}", StringComparison.Ordinal) && name.Length >= atlasName.Length + 1 + key.Length
                    && !name.AsSpan(atlasName.Length + 1, key.Length).ContainsAnyExcept(Hex))
                {
                    TryDelete(old);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only data folder only costs the next start the packing.
        }
    }

    private static void WriteWhole(string path, Action<FileStream> write)
    {
        var temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".part";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            write(stream);
        }

        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads a file and its root element's size and pivot.</summary>
    public static SvgSource ReadSource(string file, string artFolder)
    {
        var shown = Shown(file, artFolder);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SvgArtException($"{shown}: cannot be read: {e.Message}", e);
        }

        return FromBytes(shown, Path.GetFileNameWithoutExtension(file), bytes);
    }

    /// <summary>A source from its bytes: the root element's size, viewBox and pivot are checked here.</summary>
    private static SvgSource FromBytes(string shown, string name, byte[] bytes)
    {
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

        return new SvgSource(name, shown, bytes, w, h, p) { Slice = ReadSlice(shown, slice, w, h) };
    }

    /// <summary>Straight RGBA pixels of a source at <paramref name="scale"/> times its own size, rows from the top.</summary>
    public static byte[] Render(SvgSource source, float scale = 1f)
    {
        var width = Scaled(source.Width, scale);
        var height = Scaled(source.Height, scale);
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

        var premul = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // The library already maps the viewBox onto the root's width and height; this only
            // covers the rounding of a fractional size.
            var cull = picture.CullRect;
            if (cull.Width > 0 && cull.Height > 0)
            {
                canvas.Scale(width / cull.Width, height / cull.Height);
                canvas.Translate(-cull.Left, -cull.Top);
            }
            canvas.DrawPicture(picture);
        }

        // The atlas holds straight alpha; Skia converts while copying.
        var straight = new byte[width * height * 4];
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

    /// <summary>Per-sprite files of the cache's first layout: the pages hold everything now.</summary>
    private static void DropOldSpriteFiles(string cacheFolder)
    {
        try
        {
            foreach (var old in Directory.EnumerateFiles(cacheFolder, "*.px"))
            {
                TryDelete(old);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
