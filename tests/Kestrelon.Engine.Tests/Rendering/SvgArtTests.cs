using Kestrelon.Engine.Rendering;

namespace Kestrelon.Engine.Tests.Rendering;

public sealed class SvgArtTests : IDisposable
{
    private const string Square = """
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="32" viewBox="0 0 20 10" data-pivot="0.5 0.25">
          <rect x="0" y="0" width="10" height="10" fill="#ff0000"/>
        </svg>
        """;

    private readonly string root = Path.Combine(Path.GetTempPath(), "kestrelon-svg-" + Guid.NewGuid().ToString("N"));

    public SvgArtTests()
    {
        Directory.CreateDirectory(Art);
    }

    private string Art => Path.Combine(root, "art");

    private string Cache => Path.Combine(root, "cache");

    public void Dispose() => Directory.Delete(root, recursive: true);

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
        for (var i = 3; i < px.Length; i += 4)
        {
            opaque += px[i] > 200 ? 1 : 0;
        }

        // A tenth of the picture solid: not blank, not a speck, not lost off the canvas.
        Assert.True(opaque > source.Width * source.Height / 10, $"{file}: only {opaque} of {source.Width * source.Height} pixels are solid");
    }

    [Fact]
    public void Shipped_art_loads_into_one_atlas_with_unique_names()
    {
        var set = SvgArt.Load(Path.Combine(Application.ContentPath, "art"), cacheFolder: null);

        Assert.NotEmpty(set.Sprites);
        Assert.All(set.Sprites.Values, s => Assert.Same(set.Atlas, s.Atlas));
    }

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
        Assert.Equal(0u, s.Atlas.GetPixel(s.X + 50, s.Y + 16) & 0xFF);
    }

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
        File.WriteAllText(Path.Combine(Art, "board.svg"), Square.Replace("data-pivot=\"0.5 0.25\"", $"data-slice=\"{slice}\"", StringComparison.Ordinal));

        if (refused)
        {
            var e = Assert.Throws<SvgArtException>(() => SvgArt.Load(Art, Cache));
            Assert.Contains("art/board.svg: data-slice", e.Message, StringComparison.Ordinal);
            return;
        }

        var b = SvgArt.Load(Art, Cache).Sprites["board"].Border;
        var m = slice.Split(' ').Select(float.Parse).ToArray();
        Assert.Equal(new SpriteBorder(m[0], m[1], m[2], m[3]), b);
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

        Assert.Equal((1, 1), (third.Rendered, third.FromCache));
        Assert.Equal(0x0000FFFFu, third.Atlas!.GetPixel(b.X + 5, b.Y + 5));
        Assert.Single(Directory.GetFiles(Cache, "b-*.px"));
    }

    [Fact]
    public void A_damaged_cache_file_is_drawn_again_not_trusted()
    {
        File.WriteAllText(Path.Combine(Art, "a.svg"), Square);
        SvgArt.Load(Art, Cache);
        var cached = Assert.Single(Directory.GetFiles(Cache));
        File.WriteAllBytes(cached, File.ReadAllBytes(cached)[..100]);

        var again = SvgArt.Load(Art, Cache);

        Assert.Equal(1, again.Rendered);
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
        File.WriteAllText(Path.Combine(Art, "good.svg"), Square);
        Directory.CreateDirectory(Path.Combine(Art, "sub"));
        File.WriteAllText(Path.Combine(Art, "sub", "broken.svg"), text);

        var e = Assert.Throws<SvgArtException>(() => SvgArt.Load(Art, Cache));

        Assert.StartsWith("art/sub/broken.svg: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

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
        Assert.Equal(new SkiaSharp.SKColor(255, 0, 0), sheet.GetPixel(176 + 80, 88));
    }

    [Fact]
    public void No_art_folder_gives_no_sprites()
    {
        Assert.Empty(SvgArt.Load(Path.Combine(root, "none"), Cache).Sprites);
    }
}
