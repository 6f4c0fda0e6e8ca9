/*
 * Checks text from shaping to quads: advances and kerning, the face each style selects, tags
 * turned into styles, and the cached glyph images that are drawn. Most tests lay text out with
 * TextLayout, which yields positioned glyphs, and some pass that layout to a RenderList to inspect
 * the resulting quads. Ink and LeanOf measure the pixels of a single glyph, which Box fetches from
 * the atlas, so that faces can be told apart by their look.
 */
using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Engine.Tests.UI;

/// <summary>Text shaped by HarfBuzz and drawn by Skia: kerning, the faces the tags choose, and tags never drawn.</summary>
public class ShapingTests
{
    /// <summary>
    /// Shared by the tests here, and so is its glyph cache; a test that counts cached glyphs loads
    /// a font of its own.
    /// </summary>
    private static readonly Font Font = Font.Default;

    [Theory]
    [InlineData("AV")]
    [InlineData("To")]
    [InlineData("Wa")]
    [InlineData("Ty")]
    public void A_kerned_pair_is_narrower_than_its_glyphs_side_by_side(string pair)
    {
        var together = Font.Measure(pair, 100);
        // Measuring each character alone leaves no neighbour to kern against, so the sum is the
        // unkerned width.
        var apart = Font.Measure(pair.AsSpan(0, 1), 100) + Font.Measure(pair.AsSpan(1), 100);

        Assert.True(together < apart - 1, $"{pair}: {together:F2} together, {apart:F2} apart");

        // The layout places the second glyph where the shaper says, not at the first one's plain advance.
        var layout = new TextLayout();
        // At the upper left without wrapping the first glyph starts at 0, so the second glyph's X
        // is the first one's advance after kerning.
        layout.Layout(pair, Font, 100, Color.White, 0, 0, TextAnchor.UpperLeft, wrap: false);
        Assert.True(layout.Glyphs[1].X < Font.Measure(pair.AsSpan(0, 1), 100) - 1);
        Assert.Equal(together, layout.Width, 2);
    }

    [Fact]
    public void Bold_and_italic_tags_choose_the_real_faces()
    {
        // Pins the order of the enum values together with the face each selects; the italic styles
        // use the faces named Oblique.
        Assert.Equal(["DejaVuSans", "DejaVuSans-Bold", "DejaVuSans-Oblique", "DejaVuSans-BoldOblique"], [.. Enum.GetValues<FontStyle>().Select(s => Font.Face(s).Name)]);

        var layout = new TextLayout();
        layout.Layout("Wm <b>Wm</b> <i>Wm</i> <b><i>Wm</i></b> <i>W<b>m</b></i>", Font, 50, Color.White, 0, 0, TextAnchor.UpperLeft, wrap: false);
        // Dropping spaces leaves five words of two glyphs. In the last word, bold opens inside
        // italic, so 'W' is Italic and 'm' is BoldItalic.
        var words = layout.Glyphs.Where(g => g.Char != ' ').Select(g => g.Style).ToArray();

        Assert.Equal(
            [FontStyle.Regular, FontStyle.Regular, FontStyle.Bold, FontStyle.Bold, FontStyle.Italic, FontStyle.Italic, FontStyle.BoldItalic, FontStyle.BoldItalic, FontStyle.Italic, FontStyle.BoldItalic],
            words);

        // Bold is its own face: wider advances and heavier strokes, not the regular glyphs again.
        Assert.True(Font.Measure("Wm", 50, FontStyle.Bold) > Font.Measure("Wm", 50) * 1.05f);
        Assert.True(Ink(FontStyle.Bold, 'm') > Ink(FontStyle.Regular, 'm') * 1.2f);

        // Italic leans: its 'l' reaches further right at the top than at the bottom.
        var (top, bottom) = LeanOf(FontStyle.Italic, 'l');
        var (uprightTop, uprightBottom) = LeanOf(FontStyle.Regular, 'l');
        Assert.True(top - bottom > 3, $"italic l: {top} at the top, {bottom} at the bottom");
        Assert.True(Math.Abs(uprightTop - uprightBottom) <= 1);
    }

    [Theory]
    [InlineData("<b>Bold</b> and <i>italic</i>", "Bold and italic")]
    [InlineData("<color=#00FFDFFF>Failed</color>", "Failed")]
    [InlineData("<B>upper</B> <I>case</I>", "upper case")]
    [InlineData("<size=36><color=#ff0000ff>sub_string=pay</color></size>", "sub_string=pay")]
    [InlineData("<b><i><color=yellow>x</color></i></b>y", "xy")]
    public void Tags_are_drawn_as_styles_and_never_as_text(string source, string shown)
    {
        var layout = new TextLayout();
        layout.Layout(source, Font, 30, Color.White, 600, 0, TextAnchor.UpperLeft, wrap: true);
        Assert.Equal(shown, new string([.. layout.Glyphs.Select(g => g.Char)]));

        var list = new RenderList();
        list.AddText(layout, Font, new Vector2(0, 400), 1);
        // Spaces keep a glyph in the layout but produce no quad: "Bold and italic" has 15 glyphs
        // and 13 quads.
        Assert.Equal(shown.Count(c => c != ' '), list.Count);
    }

    [Fact]
    public void A_read_only_field_draws_its_tags_and_an_editable_one_shows_what_was_typed()
    {
        var ui = new UiFixture();
        var listing = ui.AddField();
        listing.ReadOnly = true;
        listing.SetTextWithoutNotify(" <size=36><color=#ff0000ff>sub_string=pay</color></size>\nscript=go()");
        var typed = ui.AddField();
        typed.SetTextWithoutNotify("a<b>c");
        // Runs a frame after both texts are set, so the layouts read below reflect them.
        ui.Host.Step(1f / 60f);

        // The line break yields no glyph, so "pay" and "script" meet here; LineCount shows that
        // the break still took effect.
        Assert.Equal(" sub_string=payscript=go()", new string([.. listing.TextComponent!.Layout.Glyphs.Select(g => g.Char)]));
        Assert.Equal(2, listing.TextComponent.Layout.LineCount);
        // Glyph 0 is the leading space outside the tags, so glyph 1 is the first one coloured red.
        Assert.Equal(Color.FromBytes(0xff, 0, 0), listing.TextComponent.Layout.Glyphs[1].Color);
        Assert.Equal("a<b>c", new string([.. typed.TextComponent!.Layout.Glyphs.Select(g => g.Char)]));
    }

    [Fact]
    public void Small_and_large_text_draw_from_glyphs_made_near_their_size()
    {
        var layout = new TextLayout();
        // Laid out at size 1, the same layout can be drawn at any pixel size through AddText's
        // last argument.
        layout.Layout("Ag", Font, 1, Color.White, 0, 0, TextAnchor.UpperLeft, wrap: false);
        foreach (var pixels in new[] { 11f, 20f, 30f, 90f, 240f })
        {
            var list = new RenderList();
            list.AddText(layout, Font, new Vector2(0, 500), pixels);
            var quad = list.Items[0];
            Assert.True(Font.Glyphs.TryGet(FontStyle.Regular, layout.Glyphs[0].Glyph, pixels, out var box));
            var onScreen = quad.V1.X - quad.V0.X;

            // Never enlarged, and shrunk by at most a third.
            Assert.InRange(onScreen / box.Width, 0.66f, 1.001f);
        }
    }

    [Fact]
    public async Task Glyphs_prewarmed_on_a_worker_reach_the_backend_only_when_complete_and_are_not_drawn_again()
    {
        // A freshly loaded font starts with its own glyph cache, so the counts below are not
        // disturbed by glyphs other tests drew.
        var font = Font.Load(Font.Default.Path!);
        var before = TextureAtlas.All.Count;

        await Task.Run(() => font.Glyphs.Prewarm("Abc", Enum.GetValues<FontStyle>(), 24, 48));

        // Three characters in four styles at two sizes make 24 glyphs.
        Assert.Equal(3 * 4 * 2, font.Glyphs.Count);
        Assert.All(font.Glyphs.Pages, p => Assert.Contains(p, TextureAtlas.All));
        Assert.True(TextureAtlas.All.Count > before);
        var layout = new TextLayout();
        layout.Layout("<b>cbA</b> Abc", font, 1, Color.White, 0, 0, TextAnchor.UpperLeft, wrap: false);
        // Size 22 was not prewarmed itself; the unchanged count shows that the stored glyphs serve
        // it.
        new RenderList().AddText(layout, font, Vector2.Zero, 22);
        Assert.Equal(3 * 4 * 2, font.Glyphs.Count);
    }

    /// <summary>
    /// Sums the low byte of each pixel in the glyph's box as its coverage. Both faces are measured
    /// at the size Box uses, so the totals can be compared directly.
    /// </summary>
    private static int Ink(FontStyle style, char c)
    {
        var box = Box(style, c);
        var ink = 0;
        for (var y = 0; y < box.Height; y++)
        {
            for (var x = 0; x < box.Width; x++)
            {
                ink += (int)(box.Atlas.GetPixel(box.X + x, box.Y + y) & 0xFF);
            }
        }

        return ink;
    }

    /// <summary>The middle of the ink in the glyph's top and bottom rows of solid ink.</summary>
    private static (float Top, float Bottom) LeanOf(FontStyle style, char c)
    {
        var box = Box(style, c);
        float Middle(int row)
        {
            // Pixels above 128 count as solid, which ignores faint antialiased edges. A row
            // without any returns NaN, the mark by which the caller drops it.
            var xs = Enumerable.Range(0, box.Width).Where(x => (box.Atlas.GetPixel(box.X + x, box.Y + row) & 0xFF) > 128).ToArray();
            return xs.Length == 0 ? float.NaN : (float)xs.Average();
        }

        var rows = Enumerable.Range(0, box.Height).Where(r => !float.IsNaN(Middle(r))).ToArray();
        // Takes the third solid row from either end, past the outermost ones; with fewer than
        // three solid rows the index throws.
        return (Middle(rows[2]), Middle(rows[^3]));
    }

    private static GlyphBox Box(FontStyle style, char c)
    {
        var shaped = new List<ShapedGlyph>();
        // The cache is keyed by glyph index and not by character, so the face shapes the character
        // first to find its index.
        Font.Face(style).Shape([c], shaped);
        Assert.True(Font.Glyphs.TryGet(style, shaped[0].Glyph, 64, out var box));
        return box;
    }
}
