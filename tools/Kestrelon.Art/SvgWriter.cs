using System.Globalization;
using System.Text;

namespace Kestrelon.Art;

/// <summary>
/// Builds one sprite's SVG text: shapes in a drawing frame whose origin is the sprite's pivot, and the
/// gradients they use, made once per colour (light on the upper left, shade on the lower right).
/// </summary>
internal sealed class SvgWriter
{
    private readonly StringBuilder body = new();
    private readonly StringBuilder defs = new();
    private readonly Dictionary<string, string> gradients = new(StringComparer.Ordinal);

    /// <summary>Outline ink: a very dark warm brown that reads on all three map themes.</summary>
    public const string Ink = "#2e2218";

    /// <summary>Outline width in drawing units; set from the sprite's scale so the line is about 3 px wide.</summary>
    public float Line { get; set; } = 2.6f;

    public static string N(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    public SvgWriter Add(string text)
    {
        body.Append(text).Append('\n');
        return this;
    }

    /// <summary>Opens a group with a transform and, below 1, an opacity.</summary>
    public SvgWriter Open(string transform, float opacity = 1f)
    {
        body.Append("<g");
        if (transform.Length > 0)
        {
            body.Append(" transform=\"").Append(transform).Append('"');
        }

        if (opacity < 0.999f)
        {
            body.Append(" opacity=\"").Append(N(opacity)).Append('"');
        }

        body.Append(">\n");
        return this;
    }

    public SvgWriter Close() => Add("</g>");

    /// <summary>The fill of a lit solid of that colour: a diagonal gradient from 25 % lighter to 30 % darker.</summary>
    public string Lit(string hex)
    {
        var key = "l" + hex;
        if (!gradients.TryGetValue(key, out var id))
        {
            id = "g" + gradients.Count;
            gradients[key] = id;
            defs.Append(CultureInfo.InvariantCulture, $"<linearGradient id=\"{id}\" x1=\"0.15\" y1=\"0\" x2=\"0.85\" y2=\"1\"><stop offset=\"0\" stop-color=\"{Colour.Mix(hex, "#ffffff", 0.28f)}\"/><stop offset=\"0.45\" stop-color=\"{hex}\"/><stop offset=\"1\" stop-color=\"{Colour.Mix(hex, "#000000", 0.32f)}\"/></linearGradient>\n");
        }

        return "url(#" + id + ")";
    }

    /// <summary>A soft radial glow of a colour, opaque in the middle and gone at the rim.</summary>
    public string Glow(string hex, float opacity = 0.8f)
    {
        var key = "r" + hex + N(opacity);
        if (!gradients.TryGetValue(key, out var id))
        {
            id = "g" + gradients.Count;
            gradients[key] = id;
            defs.Append(CultureInfo.InvariantCulture, $"<radialGradient id=\"{id}\" cx=\"0.5\" cy=\"0.5\" r=\"0.5\"><stop offset=\"0\" stop-color=\"{hex}\" stop-opacity=\"{N(opacity)}\"/><stop offset=\"1\" stop-color=\"{hex}\" stop-opacity=\"0\"/></radialGradient>\n");
        }

        return "url(#" + id + ")";
    }

    /// <summary>Stroke attributes of the outline.</summary>
    public string Outline => $"stroke=\"{Ink}\" stroke-width=\"{N(Line)}\" stroke-linejoin=\"round\" stroke-linecap=\"round\"";

    // An extra stroke width on a shape replaces the outline's own.
    private string Edge(bool outline, string extra) => !outline ? "" : " " + (extra.Contains("stroke-width", StringComparison.Ordinal) ? $"stroke=\"{Ink}\" stroke-linejoin=\"round\"" : Outline);

    public SvgWriter Circle(float cx, float cy, float r, string fill, bool outline = true, string extra = "") =>
        Add($"<circle cx=\"{N(cx)}\" cy=\"{N(cy)}\" r=\"{N(r)}\" fill=\"{fill}\"{Edge(outline, extra)}{extra}/>");

    public SvgWriter Ellipse(float cx, float cy, float rx, float ry, string fill, bool outline = true, string extra = "") =>
        Add($"<ellipse cx=\"{N(cx)}\" cy=\"{N(cy)}\" rx=\"{N(rx)}\" ry=\"{N(ry)}\" fill=\"{fill}\"{Edge(outline, extra)}{extra}/>");

    public SvgWriter Rect(float x, float y, float w, float h, float r, string fill, bool outline = true, string extra = "") =>
        Add($"<rect x=\"{N(x)}\" y=\"{N(y)}\" width=\"{N(w)}\" height=\"{N(h)}\" rx=\"{N(r)}\" fill=\"{fill}\"{Edge(outline, extra)}{extra}/>");

    public SvgWriter Path(string d, string fill, bool outline = true, string extra = "") =>
        Add($"<path d=\"{d}\" fill=\"{fill}\"{Edge(outline, extra)}{extra}/>");

    /// <summary>A stroked line of a colour with an ink edge: the ink drawn wider first, then the colour.</summary>
    public SvgWriter Limb(string d, string colour, float width)
    {
        Add($"<path d=\"{d}\" fill=\"none\" stroke=\"{Ink}\" stroke-width=\"{N(width + (Line * 1.5f))}\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>");
        return Add($"<path d=\"{d}\" fill=\"none\" stroke=\"{colour}\" stroke-width=\"{N(width)}\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>");
    }

    /// <summary>The soft pale highlight on the upper left of a shape.</summary>
    public SvgWriter Shine(float cx, float cy, float rx, float ry, float angle = -30, float opacity = 0.45f) =>
        Add($"<ellipse cx=\"{N(cx)}\" cy=\"{N(cy)}\" rx=\"{N(rx)}\" ry=\"{N(ry)}\" fill=\"#ffffff\" opacity=\"{N(opacity)}\" transform=\"rotate({N(angle)} {N(cx)} {N(cy)})\"/>");

    /// <summary>The whole file: <paramref name="w"/> × <paramref name="h"/> pixels, the drawing's origin at (ox, oy) from the top left, pivot there.</summary>
    public string Build(int w, int h, float ox, float oy, float scale, string comment)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" viewBox=\"0 0 {w} {h}\" data-pivot=\"{N(ox / w)} {N(1 - (oy / h))}\">\n");
        sb.Append("  <!-- ").Append(comment).Append(" -->\n");
        if (defs.Length > 0)
        {
            sb.Append("<defs>\n").Append(defs).Append("</defs>\n");
        }

        sb.Append(CultureInfo.InvariantCulture, $"<g transform=\"translate({N(ox)} {N(oy)}) scale({N(scale)})\">\n");
        sb.Append(body);
        sb.Append("</g>\n</svg>\n");
        return sb.ToString();
    }
}

/// <summary>Colour arithmetic on "#rrggbb".</summary>
internal static class Colour
{
    public static string Mix(string a, string b, float t)
    {
        var (ar, ag, ab) = Parse(a);
        var (br, bg, bb) = Parse(b);
        return Hex(ar + ((br - ar) * t), ag + ((bg - ag) * t), ab + ((bb - ab) * t));
    }

    public static string Dark(string hex, float t = 0.3f) => Mix(hex, "#000000", t);

    public static string Light(string hex, float t = 0.3f) => Mix(hex, "#ffffff", t);

    private static (float, float, float) Parse(string hex) =>
        (Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));

    private static string Hex(float r, float g, float b) =>
        string.Create(CultureInfo.InvariantCulture, $"#{(int)MathF.Round(r):x2}{(int)MathF.Round(g):x2}{(int)MathF.Round(b):x2}");
}
