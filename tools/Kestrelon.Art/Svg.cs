using System.Globalization;
using System.Text;

namespace Kestrelon.Art;

/// <summary>
/// One SVG file being written: gradients in its defs, shapes in drawing order. Numbers are written in the
/// invariant culture with two decimals at most, so a file reads the same wherever it was written.
/// </summary>
internal sealed class Svg(int width, int height, double pivotX, double pivotY, string comment)
{
    public const string Ink = "#3a2a1e";

    private readonly StringBuilder defs = new();
    private readonly StringBuilder body = new();
    private readonly HashSet<string> ids = new(StringComparer.Ordinal);

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Formats with every number rounded to two decimals, in the invariant culture.</summary>
    public static string F(FormattableString text)
    {
        var args = text.GetArguments();
        for (var i = 0; i < args.Length; i++)
        {
            args[i] = args[i] switch
            {
                double d => Math.Round(d, 2),
                float f => Math.Round((double)f, 2),
                _ => args[i],
            };
        }

        return string.Format(CultureInfo.InvariantCulture, text.Format, args);
    }

    public void Add(string element) => body.Append("  ").Append(element).Append('\n');

    public void Add(FormattableString element) => Add(F(element));

    /// <summary>A linear gradient across the shape (x1 y1 → x2 y2 as fractions), with (offset, colour, opacity) stops.</summary>
    public string Linear(string id, double x1, double y1, double x2, double y2, params (double At, string Colour, double Opacity)[] stops)
    {
        if (ids.Add(id))
        {
            defs.Append(F($"    <linearGradient id=\"{id}\" x1=\"{x1}\" y1=\"{y1}\" x2=\"{x2}\" y2=\"{y2}\">\n"));
            Stops(stops);
            defs.Append("    </linearGradient>\n");
        }

        return "url(#" + id + ")";
    }

    /// <summary>A radial gradient, centre and radius as fractions of the shape's box.</summary>
    public string Radial(string id, double cx, double cy, double r, params (double At, string Colour, double Opacity)[] stops)
    {
        if (ids.Add(id))
        {
            defs.Append(F($"    <radialGradient id=\"{id}\" cx=\"{cx}\" cy=\"{cy}\" r=\"{r}\">\n"));
            Stops(stops);
            defs.Append("    </radialGradient>\n");
        }

        return "url(#" + id + ")";
    }

    /// <summary>A clip path made of one path; returns the reference to use in clip-path.</summary>
    public string Clip(string id, string d)
    {
        if (ids.Add(id))
        {
            defs.Append("    <clipPath id=\"").Append(id).Append("\"><path d=\"").Append(d).Append("\"/></clipPath>\n");
        }

        return "url(#" + id + ")";
    }

    /// <summary>The soft ground shadow: an ellipse shifted to the lower right, fading out.</summary>
    public void Shadow(double cx, double cy, double rx, double ry, double opacity = 0.45)
    {
        var fill = Radial("shadow", 0.5, 0.5, 0.5, (0, "#14140e", opacity), (0.6, "#14140e", opacity * 0.55), (1, "#14140e", 0));
        Add($"<ellipse cx=\"{cx}\" cy=\"{cy}\" rx=\"{rx}\" ry=\"{ry}\" fill=\"{fill}\"/>");
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(F($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" viewBox=\"0 0 {Width} {Height}\" data-pivot=\"{pivotX} {pivotY}\">\n"));
        sb.Append("  <!-- ").Append(comment).Append(" -->\n");
        if (defs.Length > 0)
        {
            sb.Append("  <defs>\n").Append(defs).Append("  </defs>\n");
        }

        sb.Append(body).Append("</svg>\n");
        return sb.ToString();
    }

    private void Stops((double At, string Colour, double Opacity)[] stops)
    {
        foreach (var (at, colour, opacity) in stops)
        {
            defs.Append(F($"      <stop offset=\"{at}\" stop-color=\"{colour}\" stop-opacity=\"{opacity}\"/>\n"));
        }
    }
}
