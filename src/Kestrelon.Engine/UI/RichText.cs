using System.Globalization;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Engine.UI;

/// <summary>One visible character with the style the tags around it give it.</summary>
public readonly record struct StyledChar(char Char, Color Color, float Size, int Source, FontStyle Style = FontStyle.Regular);

/// <summary>
/// The rich-text tags: &lt;color=#RRGGBBAA&gt; or a colour name, &lt;size=N&gt;, and &lt;b&gt;/&lt;i&gt; (the font's bold
/// and italic faces). Tags nest; an unclosed tag lasts to the end; a closing tag closes the
/// innermost open tag of its kind. Anything that is not a well-formed tag (an unknown name, a bad
/// colour, a closing tag with nothing open, a '&lt;' without '&gt;') is shown as the text it is.
/// </summary>
public static class RichText
{
    private enum Kind
    {
        Color,
        Size,
        Bold,
        Italic,
    }

    /// <summary>Appends the visible characters of <paramref name="text"/> to <paramref name="into"/>.</summary>
    public static void Parse(ReadOnlySpan<char> text, Color baseColor, float baseSize, List<StyledChar> into, bool rich = true)
    {
        Span<(Kind Kind, Color Color, float Size)> stack = stackalloc (Kind, Color, float)[16];
        var depth = 0;
        var color = baseColor;
        var size = baseSize;
        var style = FontStyle.Regular;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (rich && c == '<')
            {
                var close = text[i..].IndexOf('>');
                if (close > 0 && TryTag(text.Slice(i + 1, close - 1), ref stack, ref depth, ref color, ref size, ref style, baseColor, baseSize))
                {
                    i += close;
                    continue;
                }
            }

            into.Add(new StyledChar(c, color, size, i, style));
        }
    }

    /// <summary>The text without its tags (what a player sees).</summary>
    public static string StripTags(string text)
    {
        var list = new List<StyledChar>(text.Length);
        Parse(text, Color.White, 1, list);
        var chars = new char[list.Count];
        for (var i = 0; i < chars.Length; i++)
        {
            chars[i] = list[i].Char;
        }

        return new string(chars);
    }

    private static bool TryTag(ReadOnlySpan<char> body, ref Span<(Kind Kind, Color Color, float Size)> stack, ref int depth, ref Color color, ref float size, ref FontStyle style, Color baseColor, float baseSize)
    {
        if (body.Length == 0)
        {
            return false;
        }

        if (body[0] == '/')
        {
            Kind kind;
            var name = body[1..].Trim();
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                kind = Kind.Color;
            }
            else if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                kind = Kind.Size;
            }
            else if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                kind = Kind.Bold;
            }
            else if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
            {
                kind = Kind.Italic;
            }
            else
            {
                return false;
            }

            for (var k = depth - 1; k >= 0; k--)
            {
                if (stack[k].Kind != kind)
                {
                    continue;
                }

                for (var m = k; m < depth - 1; m++)
                {
                    stack[m] = stack[m + 1];
                }

                depth--;
                Recompute(stack[..depth], baseColor, baseSize, out color, out size, out style);
                return true;
            }

            return false;
        }

        var eq = body.IndexOf('=');
        var tag = (eq < 0 ? body : body[..eq]).Trim();
        var value = eq < 0 ? [] : body[(eq + 1)..].Trim().Trim('"').Trim('\'');
        (Kind Kind, Color Color, float Size) entry;
        if (tag.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!Color.TryParse(value.ToString(), out var parsed))
            {
                return false;
            }

            entry = (Kind.Color, parsed, 0);
        }
        else if (tag.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
            {
                value = value[..^2];
            }

            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0 || float.IsInfinity(s))
            {
                return false;
            }

            entry = (Kind.Size, default, s);
        }
        else if (eq < 0 && tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            entry = (Kind.Bold, default, 0);
        }
        else if (eq < 0 && tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            entry = (Kind.Italic, default, 0);
        }
        else
        {
            return false;
        }

        if (depth == stack.Length)
        {
            // Deeper nesting than any real text uses: keep the outermost tags' effect, show the rest as text.
            return false;
        }

        stack[depth++] = entry;
        Recompute(stack[..depth], baseColor, baseSize, out color, out size, out style);
        return true;
    }

    private static void Recompute(ReadOnlySpan<(Kind Kind, Color Color, float Size)> open, Color baseColor, float baseSize, out Color color, out float size, out FontStyle style)
    {
        color = baseColor;
        size = baseSize;
        style = FontStyle.Regular;
        foreach (var e in open)
        {
            if (e.Kind == Kind.Bold)
            {
                style |= FontStyle.Bold;
            }
            else if (e.Kind == Kind.Italic)
            {
                style |= FontStyle.Italic;
            }

            if (e.Kind == Kind.Color)
            {
                // A tag colour keeps the text's own transparency (a fading label fades its coloured words too).
                color = e.Color with { A = e.Color.A * baseColor.A };
            }
            else if (e.Kind == Kind.Size)
            {
                size = e.Size;
            }
        }
    }
}
