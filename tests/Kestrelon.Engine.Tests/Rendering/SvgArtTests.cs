/*
 * Checks the path from a folder of SVG files to sprites on atlas pages: reading and rendering,
 * packing, the disk cache and the errors for bad files. Most tests write small pictures into a
 * temporary art folder, call SvgArt.Load and look at the sprites' pixels and sizes. Loading twice
 * with the same cache folder shows through the Rendered and FromCache counts whether the stored
 * pages were used. Two tests read the art shipped with the application instead. xUnit creates the
 * class anew for each test, so no test sees another's files or cache.
 */
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Engine.Tests.Rendering;

// Pictures are rendered from files into buffers of the test's own; no host is involved.
[Collection("independent: SVG art")]
public sealed class SvgArtTests : IDisposable
{
    /// <summary>
    /// The red rectangle covers only the left half of the view box, which leaves the right half
    /// transparent. The 20 x 10 box is stretched to 64 x 32 pixels, so a loader that ignored it
    /// would paint the wrong area.
    /// </summary>
    private const string Square = """
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="32" viewBox="0 0 20 10" data-pivot="0.5 0.25">
          <rect x="0" y="0" width="10" height="10" fill="#ff0000"/>
        </svg>
        """;

    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "kestrelon-svg-" + Guid.NewGuid().ToString("N"));

    public SvgArtTests()
    {
        Directory.CreateDirectory(Art);
    }

    private string Art => Path.Combine(root, "art");

    private string Cache => Path.Combine(root, "cache");

    /// <summary>
    /// Runs after each test, passed or failed, and removes the art and the cache together.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Yields one test case per shipped file, as a path relative to the content folder. The ordinal
    /// sort keeps the case order the same on different machines and cultures.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Application.ContentPath, "art"), "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetRelativePath(Application.ContentPath, f));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_svg_renders_and_is_not_blank(string file)
    {
        var source = SvgArt.ReadSource(Path.Combine(Application.ContentPath, file), Path.Combine(Application.ContentPath, "art"));
        var px = SvgArt.Render(source);

        var opaque = 0;
        // Pixels take four bytes with alpha last, so starting at 3 and stepping by 4 visits the
        // alpha values only.
        for (var i = 3; i < px.Length; i += 4)
        {
            opaque += px[i] > 200 ? 1 : 0;
        }

        // A tenth of the picture solid: not blank, not a speck, not lost off the canvas.
        Assert.True(opaque > source.Width * source.Height / 10, $"{file}: only {opaque} of {source.Width * source.Height} pixels are solid");
    }

    [Fact]
    public void Shipped_art_loads_onto_pages_that_hold_every_file()
    {
        var set = SvgArt.Load(Path.Combine(Application.ContentPath, "art"), cacheFolder: null);

        // Sprites are keyed by file name without folder, so equal counts also show that no shipped
        // file was lost.
        Assert.Equal(ShippedFiles().Count, set.Sprites.Count);
        Assert.All(set.Sprites.Values, s => Assert.Contains(s.Atlas, set.Pages));
    }

    [Fact]
    public void A_full_page_spills_onto_another_and_screens_get_pages_of_their_own()
    {
        // 50 sprites of 120 x 100 px fill three 512 x 512 pages (20 fit on one).
        Directory.CreateDirectory(Path.Combine(Art, "enemies"));
        Directory.CreateDirectory(Path.Combine(Art, "ui"));
        for (var i = 0; i < 50; i++)
        {
            // The red channel is i * 5, at most 245, so each sprite can be told apart by its
            // pixels; green and blue stay the same.
            File.WriteAllText(Path.Combine(Art, "enemies", $"walk_{i}.svg"), Sized(120, 100, $"#{i * 5:x2}8040"));
        }

        // The folder a file lies in decides its group of pages: enemies go to world, while ui and
        // screens have their own.
        File.WriteAllText(Path.Combine(Art, "ui", "panel.svg"), Sized(200, 80, "#1d2b4a"));
        Directory.CreateDirectory(Path.Combine(Art, "screens"));
        File.WriteAllText(Path.Combine(Art, "screens", "picture.svg"), Sized(300, 150, "#5ca048"));

        var set = SvgArt.Load(Art, Cache, "t", 512);

        var world = set.Pages.Where(p => p.Name.StartsWith("t-world-", StringComparison.Ordinal)).ToList();
        // At 120 x 100 a page holds 4 across and 5 down, so 50 sprites need 20 + 20 + 10.
        Assert.Equal(3, world.Count);
        Assert.Equal(world, set.Pages.Take(3));
        Assert.Equal("t-screens-0", set.Sprites["picture"].Atlas.Name);

        // The skin has its own page, no taller than its shelf in steps of 64 rows (80 + gutters: 128).
        Assert.Equal(("t-ui-0", 512, 128), (set.Sprites["panel"].Atlas.Name, set.Sprites["panel"].Atlas.Width, set.Sprites["panel"].Atlas.Height));
        for (var i = 0; i < 50; i++)
        {
            var s = set.Sprites[$"walk_{i}"];
            Assert.Equal((120, 100), (s.Width, s.Height));
            Assert.Equal(0xFFu, s.Atlas.GetPixel(s.X + 60, s.Y + 50) & 0xFF);
            // The centre pixel must carry this sprite's own red, which fails if two pictures
            // swapped places or one overwrote another.
            Assert.Equal((uint)(i * 5), s.Atlas.GetPixel(s.X + 60, s.Y + 50) >> 24);
        }

        // No two sprites of a page overlap.
        foreach (var page in set.Sprites.Values.GroupBy(s => s.Atlas))
        {
            var boxes = page.ToList();
            // Each pair on a page is compared once, as b starts after a. Boxes that only touch at
            // an edge do not count as overlapping.
            for (var a = 0; a < boxes.Count; a++)
            {
                for (var b = a + 1; b < boxes.Count; b++)
                {
                    var (p, q) = (boxes[a], boxes[b]);
                    Assert.False(p.X < q.X + q.Width && q.X < p.X + p.Width && p.Y < q.Y + q.Height && q.Y < p.Y + p.Height, $"{p} overlaps {q}");
                }
            }
        }

        var again = SvgArt.Load(Art, Cache, "t", 512);
        // 50 walk sprites, the panel and the picture make 52, none of them drawn again.
        Assert.Equal((0, 52), (again.Rendered, again.FromCache));
        Assert.Equal(set.Pages.Select(p => (p.Name, p.Height)), again.Pages.Select(p => (p.Name, p.Height)));
        var w7 = again.Sprites["walk_7"];
        Assert.Equal(set.Sprites["walk_7"].Atlas.GetPixel(set.Sprites["walk_7"].X + 3, set.Sprites["walk_7"].Y + 3), w7.Atlas.GetPixel(w7.X + 3, w7.Y + 3));
    }

    [Fact]
    public void A_scale_draws_more_pixels_at_the_same_world_size()
    {
        File.WriteAllText(Path.Combine(Art, "half.svg"), Square);

        var s = SvgArt.Load(Art, Cache, scale: 2).Sprites["half"];

        Assert.Equal((128, 64), (s.Width, s.Height));
        // Twice the pixels over twice the density: the world size stays 64 / 128 by 32 / 128, as
        // without a scale.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.25f), s.WorldSize);
        Assert.Equal(0xFF0000FFu, s.Atlas.GetPixel(s.X + 20, s.Y + 32));
    }

    private static string Sized(int w, int h, string fill) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" viewBox=\"0 0 {w} {h}\"><rect width=\"{w}\" height=\"{h}\" fill=\"{fill}\"/></svg>";

    [Fact]
    public void Viewbox_is_scaled_to_the_pixel_size_with_straight_alpha_and_the_pivot()
    {
        File.WriteAllText(Path.Combine(Art, "half.svg"), Square);

        var set = SvgArt.Load(Art, Cache);
        var s = set.Sprites["half"];

        Assert.Equal((64, 32), (s.Width, s.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.25f), s.Pivot);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.25f), s.WorldSize);
        Assert.Equal(0xFF0000FFu, s.Atlas.GetPixel(s.X + 10, s.Y + 16));
        // x = 50 lies right of the middle at 32, where nothing is drawn, so alpha is 0.
        Assert.Equal(0u, s.Atlas.GetPixel(s.X + 50, s.Y + 16) & 0xFF);
    }

    /// <summary>
    /// Four whole margins are needed, none negative. The first and third run across the width and
    /// the second and fourth down the height, and each pair must leave some middle: 40 + 30 exceeds
    /// 64, and 16 + 16 uses up all of 32, so both are refused.
    /// </summary>
    [Theory]
    [InlineData("24 10 24 10", false)]
    [InlineData("0 0 0 0", false)]
    [InlineData("24 10 24", true)]
    [InlineData("40 0 30 0", true)]
    [InlineData("0 16 0 16", true)]
    [InlineData("-1 0 0 0", true)]
    [InlineData("a b c d", true)]
    public void Slice_margins_are_read_from_the_root_and_a_bad_one_names_the_file(string slice, bool refused)
    {
        // The slice attribute takes the place of the pivot, so these files also load without a
        // pivot.
        File.WriteAllText(Path.Combine(Art, "board.svg"), Square.Replace("data-pivot=\"0.5 0.25\"", $"data-slice=\"{slice}\"", StringComparison.Ordinal));

        if (refused)
        {
            var e = Assert.Throws<SvgArtException>(() => SvgArt.Load(Art, Cache));
            // The message names both the file and the attribute, so the author of the picture can
            // find the mistake.
            Assert.Contains("art/board.svg: data-slice", e.Message, StringComparison.Ordinal);
            return;
        }

        var m = slice.Split(' ').Select(float.Parse).ToArray();
        Assert.Equal(new SpriteBorder(m[0], m[1], m[2], m[3]), SvgArt.Load(Art, Cache).Sprites["board"].Border);
        // The second start reads the packed pages; the margins come back with them.
        var again = SvgArt.Load(Art, Cache);
        // Without this, the margins below could have come from a fresh render instead of the
        // cache.
        Assert.Equal(0, again.Rendered);
        Assert.Equal(new SpriteBorder(m[0], m[1], m[2], m[3]), again.Sprites["board"].Border);
    }

    [Fact]
    public void A_second_load_reads_the_cache_and_a_changed_file_is_drawn_again()
    {
        File.WriteAllText(Path.Combine(Art, "a.svg"), Square);
        File.WriteAllText(Path.Combine(Art, "b.svg"), Square.Replace("#ff0000", "#00ff00", StringComparison.Ordinal));

        var first = SvgArt.Load(Art, Cache);
        var second = SvgArt.Load(Art, Cache);
        Assert.Equal((2, 0), (first.Rendered, first.FromCache));
        Assert.Equal((0, 2), (second.Rendered, second.FromCache));
        Assert.Equal(first.Atlas!.GetPixel(first.Sprites["b"].X + 5, first.Sprites["b"].Y + 5), second.Atlas!.GetPixel(second.Sprites["b"].X + 5, second.Sprites["b"].Y + 5));

        File.WriteAllText(Path.Combine(Art, "b.svg"), Square.Replace("#ff0000", "#0000ff", StringComparison.Ordinal));
        var third = SvgArt.Load(Art, Cache);
        var b = third.Sprites["b"];

        // Only b is drawn again; a still comes from the cache although both shared a page.
        Assert.Equal((1, 1), (third.Rendered, third.FromCache));
        Assert.Equal(0x0000FFFFu, third.Atlas!.GetPixel(b.X + 5, b.Y + 5));
        // One packing is kept: the one this start made.
        Assert.Single(Directory.GetFiles(Cache, "*.idx", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Runs once with the page files cut short and once with the index files, since damage to
    /// either must lead to a redraw.
    /// </summary>
    [Theory]
    [InlineData("*.page")]
    [InlineData("*.idx")]
    public void A_damaged_cache_is_drawn_again_not_trusted(string damaged)
    {
        File.WriteAllText(Path.Combine(Art, "a.svg"), Square);
        SvgArt.Load(Art, Cache);
        foreach (var cached in Directory.GetFiles(Cache, damaged, SearchOption.AllDirectories))
        {
            // Keeping the first 10 bytes leaves a file that exists and opens but ends too early.
            File.WriteAllBytes(cached, File.ReadAllBytes(cached)[..10]);
        }

        var again = SvgArt.Load(Art, Cache);

        // The damaged load throws nothing; it counts as a plain miss and draws the picture from
        // its source.
        Assert.Equal((1, 0), (again.Rendered, again.FromCache));
        Assert.Equal(0xFF0000FFu, again.Atlas!.GetPixel(again.Sprites["a"].X + 5, again.Sprites["a"].Y + 5));
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" viewBox=\"0 0 10 10\"><rect", "not well-formed")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" height=\"10\" viewBox=\"0 0 10 10\"/>", "width: missing")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"ten\" height=\"10\" viewBox=\"0 0 10 10\"/>", "width: must be pixels")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" viewBox=\"0 0 10 10\" data-pivot=\"0.5\"/>", "data-pivot")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" viewBox=\"0 0 0 0\"/>", "viewBox: must be")]
    [InlineData("<png/>", "not <svg>")]
    [InlineData("<!DOCTYPE svg [<!ENTITY x \"y\">]><svg width=\"10\" height=\"10\"/>", "not well-formed")]
    public void A_broken_file_is_an_error_naming_it(string text, string problem)
    {
        // A valid file beside the broken one shows that a single bad picture fails the whole load.
        File.WriteAllText(Path.Combine(Art, "good.svg"), Square);
        Directory.CreateDirectory(Path.Combine(Art, "sub"));
        File.WriteAllText(Path.Combine(Art, "sub", "broken.svg"), text);

        var e = Assert.Throws<SvgArtException>(() => SvgArt.Load(Art, Cache));

        // The path starts at the art folder's own name and uses forward slashes, whatever the
        // platform's separator.
        Assert.StartsWith("art/sub/broken.svg: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Sprites are looked up by bare file name, so the same name in a subfolder would be ambiguous
    /// and is refused.
    /// </summary>
    [Fact]
    public void Two_files_of_one_name_are_refused()
    {
        Directory.CreateDirectory(Path.Combine(Art, "x"));
        File.WriteAllText(Path.Combine(Art, "tree.svg"), Square);
        File.WriteAllText(Path.Combine(Art, "x", "tree.svg"), Square);

        var e = Assert.Throws<SvgArtException>(() => SvgArt.Load(Art, null));

        Assert.Contains("'tree' is already used by art/tree.svg", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_contact_sheet_shows_every_sprite()
    {
        File.WriteAllText(Path.Combine(Art, "a.svg"), Square);
        File.WriteAllText(Path.Combine(Art, "b.svg"), Square);

        using var sheet = SkiaSharp.SKBitmap.Decode(ContactSheet.Png(SvgArt.Load(Art, null).Sprites.Values));

        Assert.Equal((352, 212), (sheet.Width, sheet.Height));
        // The sheet is two columns of 176 pixels; this point lies in the second, on the red half
        // of b.
        Assert.Equal(new SkiaSharp.SKColor(255, 0, 0), sheet.GetPixel(176 + 80, 88));
        // With one sprite per sheet, two sprites give two pictures.
        Assert.Equal(2, ContactSheet.Pngs(SvgArt.Load(Art, null).Sprites.Values, perSheet: 1).Count);
    }

    [Fact]
    public void No_art_folder_gives_no_sprites()
    {
        // A missing folder is treated as an empty one and raises no exception.
        Assert.Empty(SvgArt.Load(Path.Combine(root, "none"), Cache).Sprites);
    }
}
