/*
 * Checks rich-text parsing, the numeric shortcut of the Text component, line wrapping, alignment
 * and font loading. The parser tests call RichText.Parse directly and examine the styled
 * characters it appends to a list; the wrapping and alignment tests run TextLayout with the
 * default font. Expected widths are computed with Font.Measure instead of being written as
 * constants, so they follow the font's own advances. Just the number test needs a canvas, which
 * UiFixture supplies.
 */
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Engine.Tests.UI;

public class TextTests
{
    private static readonly Color Base = Color.White;

    /// <summary>Visible text, then per visible character: 'w' white, 'r' red, 'c' the notification cyan, 'y' yellow; and sizes.</summary>
    [Theory]
    [InlineData("<color=#00FFDFFF>Failed</color>", "Failed", "cccccc", "000000")]
    [InlineData("a<color=red>bc", "abc", "wrr", "000")]
    [InlineData("<color=red>a<size=50>b</size>c</color>d", "abcd", "rrrw", "0500")]
    [InlineData("<color=red>a<color=yellow>b</color>c</color>", "abc", "ryr", "000")]
    [InlineData("<color=red><size=50>x</color>y</size>z", "xyz", "rww", "550")]
    [InlineData("a</color>b", "a</color>b", "wwwwwwwwww", "0000000000")]
    [InlineData("<color=zzz>x", "<color=zzz>x", "wwwwwwwwwwww", "000000000000")]
    [InlineData("<size=big>x</size>", "<size=big>x</size>", "wwwwwwwwwwwwwwwwww", "000000000000000000")]
    [InlineData("a<b", "a<b", "www", "000")]
    [InlineData("<unknown>x", "<unknown>x", "wwwwwwwwww", "0000000000")]
    [InlineData("<b>bold</b> <i>it</i>", "bold it", "wwwwwww", "0000000")]
    public void Rich_tags_are_parsed_with_nesting_unclosed_and_malformed_tags(string source, string visible, string colours, string sizes)
    {
        // The two code strings hold one character per visible character, so their lengths must
        // match. In the row "rww" / "550", </color> closes before </size> although it opened
        // first: colour and size nest independently, so 'y' is white but still 50. An unclosed tag
        // runs to the end, while an unmatched or unreadable one stays as text.
        var chars = new List<StyledChar>();
        RichText.Parse(source, Base, 30, chars);
        Assert.Equal(visible, new string(chars.Select(c => c.Char).ToArray()));
        for (var i = 0; i < chars.Count; i++)
        {
            var expected = colours[i] switch
            {
                'r' => Color.Red,
                'c' => Color.FromBytes(0x00, 0xFF, 0xDF),
                'y' => Color.Yellow,
                _ => Base,
            };
            Assert.Equal(expected, chars[i].Color);
            // '5' stands for size 50 and '0' for the base size of 30 passed to Parse.
            Assert.Equal(sizes[i] == '5' ? 50 : 30, chars[i].Size);
        }
    }

    [Fact]
    public void A_number_set_without_a_string_lays_out_as_its_digits_and_gives_way_to_content()
    {
        var ui = new UiFixture();
        var go = new GameObject("Counter", ui.Canvas.Transform);
        go.AddComponent<RectTransform>().Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 80));
        var text = go.AddComponent<Text>();
        // Reads the layout at the moment of the call. No frame runs between setting and reading,
        // so the component has to bring its layout up to date on demand.
        string Shown() => new([.. text.Layout.Glyphs.Select(g => g.Char)]);

        text.SetNumber(-1250);
        Assert.Equal("-1250", Shown());
        // Content gives the number back as a string, though none was assigned.
        Assert.Equal("-1250", text.Content);
        text.SetNumber(7);
        Assert.Equal("7", Shown());

        // A string that happens to be the one shown before must still replace the number.
        var label = "<color=red>12</color>";
        text.Content = label;
        Assert.Equal("12", Shown());
        text.SetNumber(7);
        Assert.Equal("7", Shown());
        text.Content = label;
        Assert.Equal("12", Shown());
        // Content keeps the tags that the layout strips: the glyphs read "12", the property the
        // full markup.
        Assert.Equal(label, text.Content);
    }

    [Fact]
    public void Plain_text_keeps_its_tags_as_text()
    {
        var chars = new List<StyledChar>();
        RichText.Parse("<color=red>x</color>", Base, 30, chars, rich: false);
        // With rich off, the tags count too: 11 characters for the opening tag, 1 for the x and 8
        // for the closing tag.
        Assert.Equal(20, chars.Count);
    }

    [Fact]
    public void Wrapping_breaks_at_words_and_splits_a_word_longer_than_the_line()
    {
        var font = Font.Default;
        var layout = new TextLayout();
        var word = font.Measure("Hello", 40);
        // The width fits two words and the space between them plus one unit, so the third word has
        // to wrap.
        layout.Layout("Hello Hello Hello", font, 40, Base, (word * 2) + font.Measure(" ", 40) + 1, 0, TextAnchor.UpperLeft, wrap: true);
        Assert.Equal(2, layout.LineCount);
        // The space at the break is not drawn: the third word starts the second line.
        Assert.Equal(0, layout.Glyphs[11].X);
        Assert.Equal(1, layout.Glyphs[11].Line);

        // Without a space to break at, the word is cut between letters; the check below allows
        // 0.01 for rounding.
        layout.Layout("Supercalifragilistic", font, 40, Base, word, 0, TextAnchor.UpperLeft, wrap: true);
        Assert.True(layout.LineCount >= 3);
        Assert.All(layout.Glyphs, g => Assert.True(g.X + g.Advance <= word + 0.01f));

        // The same narrow width has no effect once wrapping is off.
        layout.Layout("Hello Hello Hello", font, 40, Base, word, 0, TextAnchor.UpperLeft, wrap: false);
        Assert.Equal(1, layout.LineCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1)]
    public void Alignment_places_the_block_in_its_rectangle(TextAnchor anchor, float share)
    {
        var font = Font.Default;
        var layout = new TextLayout();
        layout.Layout("Hi", font, 40, Base, 400, 200, anchor, wrap: true);
        var width = font.Measure("Hi", 40);
        // The share is the part of the free space placed before the text: 0 starts at the edge,
        // 0.5 centres and 1 ends at the far edge. A 40-unit text in 400 would start at 0, 180 or
        // 360.
        Assert.Equal((400 - width) * share, layout.Glyphs[0].X, 2);
        Assert.Equal((200 - layout.Height) * share, layout.FirstLineTop, 2);
    }

    [Fact]
    public void The_shipped_font_gives_proportional_advances()
    {
        var font = Font.Default;
        Assert.Equal("DejaVuSans", font.Name);
        // At size 1, widths and line height are fractions of the font size. A font with equal
        // advances would fail here.
        Assert.True(font.Measure("W", 1) > font.Measure("i", 1) * 2);
        Assert.True(font.LineHeight is > 1f and < 1.4f);
    }

    [Fact]
    public void A_damaged_font_file_is_a_clear_error()
    {
        var bytes = File.ReadAllBytes(Font.Default.Path!);
        // Keeps the first 400 bytes, so the file begins properly and then breaks off. The name
        // given to Parse must appear in the message to tell which font failed.
        var e = Assert.Throws<InvalidDataException>(() => Font.Parse("cut", null, bytes[..400]));
        Assert.Contains("cut", e.Message);
        Assert.Throws<InvalidDataException>(() => Font.Parse("junk", null, new byte[64]));
    }
}
