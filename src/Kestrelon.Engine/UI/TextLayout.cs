using Kestrelon.Engine.Rendering;

namespace Kestrelon.Engine.UI;

/// <summary>Where a block of text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A placed glyph: its pen position and line top in rectangle units from the rectangle's top-left corner,
/// y down; the character it starts at (<see cref="Char"/>, <see cref="Source"/>) and the face's glyph id.
/// </summary>
public readonly record struct LaidGlyph(char Char, float X, float Top, float Size, float Advance, Color Color, int Source, int Line, int Glyph = 0, FontStyle Style = FontStyle.Regular);

/// <summary>
/// Lays out text (rich tags, explicit line breaks, word wrapping, alignment): each run of one face and
/// size is shaped by HarfBuzz (kerning, ligatures), and lines break between words on the shaped widths.
/// Nothing here depends on a window, so a label lays out the same headless and on screen.
/// The result is kept and only recomputed when an input changes, so drawing a still label costs nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<StyledChar> chars = [];
    private readonly List<ShapedGlyph> shaped = [];
    private readonly List<ShapedGlyph> run = [];
    private char[] runText = new char[64];
    private float[] advances = new float[64];
    private readonly List<(int Start, int End, float Width, float Ascent, float Height)> lines = [];
    private string? lastText;
    private bool lastWasNumber;
    private int lastNumber;
    private Font? lastFont;
    private float lastSize;
    private Color lastColor;
    private float lastWidth;
    private float lastHeight;
    private TextAnchor lastAnchor;
    private bool lastWrap;
    private bool lastRich;
    private float lastSpacing;

    public List<LaidGlyph> Glyphs { get; } = [];

    public int LineCount => lines.Count;

    /// <summary>Width of the widest line and height of all lines.</summary>
    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>Top of the first line and its height (for a caret in an empty text).</summary>
    public float FirstLineTop { get; private set; }

    public float FirstLineHeight { get; private set; }

    /// <summary>Left edge of an empty line under the alignment.</summary>
    public float EmptyLineX { get; private set; }

    public void Layout(string text, Font font, float size, Color color, float width, float height, TextAnchor anchor, bool wrap, bool rich = true, float lineSpacing = 1f)
    {
        if (ReferenceEquals(text, lastText) && !lastWasNumber && Same(font, size, color, width, height, anchor, wrap, rich, lineSpacing))
        {
            return;
        }

        lastText = text;
        lastWasNumber = false;
        Build(text, font, size, color, width, height, anchor, wrap, rich, lineSpacing);
    }

    /// <summary>Lays out the digits of <paramref name="number"/> (plain text); kept while the number and the rest stay.</summary>
    public void LayoutNumber(ReadOnlySpan<char> digits, int number, Font font, float size, Color color, float width, float height, TextAnchor anchor, bool wrap, float lineSpacing = 1f)
    {
        if (lastWasNumber && number == lastNumber && Same(font, size, color, width, height, anchor, wrap, false, lineSpacing))
        {
            return;
        }

        lastText = null;
        lastWasNumber = true;
        lastNumber = number;
        Build(digits, font, size, color, width, height, anchor, wrap, false, lineSpacing);
    }

    private bool Same(Font font, float size, Color color, float width, float height, TextAnchor anchor, bool wrap, bool rich, float lineSpacing) =>
        font == lastFont && size == lastSize && color == lastColor && width == lastWidth && height == lastHeight
        && anchor == lastAnchor && wrap == lastWrap && rich == lastRich && lineSpacing == lastSpacing;

    private void Build(ReadOnlySpan<char> text, Font font, float size, Color color, float width, float height, TextAnchor anchor, bool wrap, bool rich, float lineSpacing)
    {
        lastFont = font;
        lastSize = size;
        lastColor = color;
        lastWidth = width;
        lastHeight = height;
        lastAnchor = anchor;
        lastWrap = wrap;
        lastRich = rich;
        lastSpacing = lineSpacing;

        chars.Clear();
        lines.Clear();
        Glyphs.Clear();
        RichText.Parse(text, color, size, chars, rich);
        Shape(font);
        BreakLines(font, size, width, wrap, lineSpacing);
        Place(font, width, height, anchor);
    }

    /// <summary>Shapes each run of one face and size (a line break ends a run) and gives each character its share of the advance.</summary>
    private void Shape(Font font)
    {
        shaped.Clear();
        var n = chars.Count;
        if (advances.Length < n)
        {
            advances = new float[Math.Max(n, advances.Length * 2)];
            runText = new char[advances.Length];
        }

        Array.Clear(advances, 0, n);
        var i = 0;
        while (i < n)
        {
            var first = chars[i];
            if (first.Char == '\n')
            {
                i++;
                continue;
            }

            var j = i;
            while (j < n && chars[j].Char != '\n' && chars[j].Style == first.Style && chars[j].Size == first.Size)
            {
                runText[j - i] = chars[j].Char;
                j++;
            }

            run.Clear();
            font.Face(first.Style).Shape(runText.AsSpan(0, j - i), run);
            foreach (var g in run)
            {
                var at = i + g.Cluster;
                shaped.Add(g with { Cluster = at });
                advances[at] += g.Advance * first.Size;
            }

            i = j;
        }
    }

    /// <summary>Horizontal position of a caret before source character <paramref name="source"/> (after the last when past the end).</summary>
    public float CaretX(int source)
    {
        for (var i = 0; i < Glyphs.Count; i++)
        {
            if (Glyphs[i].Source >= source)
            {
                return Glyphs[i].X;
            }
        }

        if (Glyphs.Count == 0)
        {
            return EmptyLineX;
        }

        var last = Glyphs[^1];
        return last.X + last.Advance;
    }

    /// <summary>The source index whose caret position is nearest to <paramref name="x"/> on the first line.</summary>
    public int SourceAt(float x, int textLength)
    {
        for (var i = 0; i < Glyphs.Count; i++)
        {
            var g = Glyphs[i];
            if (x < g.X + (g.Advance / 2))
            {
                return g.Source;
            }
        }

        return textLength;
    }

    private void BreakLines(Font font, float size, float width, bool wrap, float spacing)
    {
        var start = 0;
        var lineWidth = 0f;
        var lastSpace = -1;
        var i = 0;
        while (i < chars.Count)
        {
            var c = chars[i];
            if (c.Char == '\n')
            {
                AddLine(start, i, font, size, spacing);
                start = i + 1;
                lineWidth = 0;
                lastSpace = -1;
                i++;
                continue;
            }

            var adv = advances[i];
            if (wrap && width > 0 && lineWidth + adv > width + 0.001f && i > start && c.Char != ' ')
            {
                if (lastSpace >= start)
                {
                    AddLine(start, lastSpace, font, size, spacing);
                    start = lastSpace + 1;
                }
                else
                {
                    AddLine(start, i, font, size, spacing);
                    start = i;
                }

                lastSpace = -1;
                lineWidth = 0;
                for (var k = start; k < i; k++)
                {
                    lineWidth += advances[k];
                }

                continue;
            }

            if (c.Char == ' ')
            {
                lastSpace = i;
            }

            lineWidth += adv;
            i++;
        }

        AddLine(start, chars.Count, font, size, spacing);
    }

    private void AddLine(int start, int end, Font font, float baseSize, float spacing)
    {
        var w = 0f;
        var trimmed = 0f;
        var maxSize = 0f;
        for (var k = start; k < end; k++)
        {
            w += advances[k];
            trimmed = chars[k].Char == ' ' ? trimmed : w;
            maxSize = Math.Max(maxSize, chars[k].Size);
        }

        if (maxSize == 0)
        {
            maxSize = baseSize;
        }

        lines.Add((start, end, trimmed, maxSize * font.AscentPerEm, maxSize * font.LineHeight * spacing));
    }

    private void Place(Font font, float width, float height, TextAnchor anchor)
    {
        var total = 0f;
        var widest = 0f;
        foreach (var l in lines)
        {
            total += l.Height;
            widest = Math.Max(widest, l.Width);
        }

        Width = widest;
        Height = total;
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var top = row switch
        {
            0 => 0f,
            1 => (height - total) / 2,
            _ => height - total,
        };
        FirstLineTop = top;
        FirstLineHeight = lines.Count > 0 ? lines[0].Height : 0;
        EmptyLineX = column switch
        {
            0 => 0,
            1 => width / 2,
            _ => width,
        };
        var next = 0;
        for (var li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            var x = column switch
            {
                0 => 0f,
                1 => (width - l.Width) / 2,
                _ => width - l.Width,
            };
            var baseline = top + l.Ascent;
            // Glyphs are in character order; those of a break's space belong to no line and are skipped.
            while (next < shaped.Count && shaped[next].Cluster < l.Start)
            {
                next++;
            }

            for (; next < shaped.Count && shaped[next].Cluster < l.End; next++)
            {
                var g = shaped[next];
                var c = chars[g.Cluster];
                var adv = g.Advance * c.Size;
                var glyphTop = baseline - (c.Size * font.AscentPerEm) - (g.OffsetY * c.Size);
                Glyphs.Add(new LaidGlyph(c.Char, x + (g.OffsetX * c.Size), glyphTop, c.Size, adv, c.Color, c.Source, li, g.Glyph, c.Style));
                x += adv;
            }

            top += l.Height;
        }
    }
}
