using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Art;

/// <summary>
/// The shipped SVG files of an art folder, by sprite name, to compose into new pictures: a picture that
/// shows a tower, an enemy or an icon takes that sprite's own file rather than drawing a second version.
/// </summary>
internal sealed partial class ArtLibrary(string artFolder)
{
    private readonly Dictionary<string, string> files = Directory.EnumerateFiles(artFolder, "*.svg", SearchOption.AllDirectories)
        .ToDictionary(f => Path.GetFileNameWithoutExtension(f), StringComparer.Ordinal);

    private readonly Dictionary<string, Piece> pieces = new(StringComparer.Ordinal);

    public string Folder { get; } = artFolder;

    public Piece this[string name]
    {
        get
        {
            if (!pieces.TryGetValue(name, out var piece))
            {
                if (!files.TryGetValue(name, out var file))
                {
                    throw new FileNotFoundException($"{Folder}: no file draws the sprite '{name}' (write the families it is composed from first)");
                }

                pieces[name] = piece = Piece.Read(file, Folder);
            }

            return piece;
        }
    }

    [GeneratedRegex(@"url\(#([^)]+)\)")]
    internal static partial Regex UrlReference();
}

/// <summary>One sprite's file: its size, pivot, the box its visible pixels fill, and its drawing to place elsewhere.</summary>
internal sealed class Piece
{
    private static readonly XNamespace XLink = "http://www.w3.org/1999/xlink";
    private readonly XElement root;
    private readonly double boxX;
    private readonly double boxY;
    private readonly double boxScaleX;
    private readonly double boxScaleY;

    private Piece(string name, XElement root, SvgSource source, (int L, int T, int R, int B) visible)
    {
        Name = name;
        this.root = root;
        Width = source.Width;
        Height = source.Height;
        PivotX = source.Pivot.X * source.Width;
        PivotY = (1 - source.Pivot.Y) * source.Height;
        Visible = visible;
        var box = ((string?)root.Attribute("viewBox") ?? "").Split([' ', ','], StringSplitOptions.RemoveEmptyEntries)
            .Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        (boxX, boxY) = (box[0], box[1]);
        (boxScaleX, boxScaleY) = (Width / box[2], Height / box[3]);
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pivot in pixels from the top left.</summary>
    public double PivotX { get; }

    public double PivotY { get; }

    /// <summary>The box of its solid pixels (alpha over a tenth), in pixels from the top left: left, top, right, bottom.</summary>
    public (int L, int T, int R, int B) Visible { get; }

    public static Piece Read(string file, string artFolder)
    {
        var source = SvgArt.ReadSource(file, artFolder);
        var px = SvgArt.Render(source);
        int l = source.Width, t = source.Height, r = 0, b = 0;
        for (var y = 0; y < source.Height; y++)
        {
            for (var x = 0; x < source.Width; x++)
            {
                if (px[(((y * source.Width) + x) * 4) + 3] > 25)
                {
                    (l, t, r, b) = (Math.Min(l, x), Math.Min(t, y), Math.Max(r, x + 1), Math.Max(b, y + 1));
                }
            }
        }

        return new Piece(Path.GetFileNameWithoutExtension(file), XElement.Parse(File.ReadAllText(file)), source, (l, t, r, b));
    }

    /// <summary>
    /// The drawing as a group whose pivot lands on (<paramref name="x"/>, <paramref name="y"/>), scaled,
    /// mirrored when <paramref name="flip"/>. Its ids get <paramref name="prefix"/>, so two pieces in one
    /// picture never take each other's gradients.
    /// </summary>
    public string At(double x, double y, double scale, string prefix, bool flip = false, double opacity = 1)
    {
        var sx = flip ? -scale : scale;
        return Group(Svg.F($"translate({x} {y}) scale({sx} {scale}) translate({-PivotX} {-PivotY})"), prefix, opacity);
    }

    /// <summary>The drawing scaled so its visible box fits <paramref name="w"/> × <paramref name="h"/> centred on (cx, cy), and the scale used.</summary>
    public (string Svg, double Scale) Fit(double cx, double cy, double w, double h, string prefix)
    {
        var (l, t, r, b) = Visible;
        var scale = Math.Min(w / (r - l), h / (b - t));
        var svg = Group(Svg.F($"translate({cx} {cy}) scale({scale}) translate({-(l + r) / 2.0} {-(t + b) / 2.0})"), prefix, 1);
        return (svg, scale);
    }

    private string Group(string transform, string prefix, double opacity)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("<g transform=\"").Append(transform).Append(Svg.F($" scale({boxScaleX} {boxScaleY}) translate({-boxX} {-boxY})")).Append('"');
        if (opacity < 1)
        {
            sb.Append(Svg.F($" opacity=\"{opacity}\""));
        }

        // A file is seen through its viewBox: what it draws past the edge (a tile's wrapped shapes) stays hidden here too.
        var (w, h) = (Width / boxScaleX, Height / boxScaleY);
        sb.Append(Svg.F($" clip-path=\"url(#{prefix}box)\">\n    <clipPath id=\"{prefix}box\"><rect x=\"{boxX}\" y=\"{boxY}\" width=\"{w}\" height=\"{h}\"/></clipPath>\n"));
        foreach (var child in root.Elements())
        {
            var copy = new XElement(child);
            Rename(copy, prefix);
            sb.Append("    ").Append(copy.ToString(SaveOptions.DisableFormatting).Replace(" xmlns=\"http://www.w3.org/2000/svg\"", "", StringComparison.Ordinal)).Append('\n');
        }

        return sb.Append("  </g>").ToString();
    }

    private static void Rename(XElement e, string prefix)
    {
        foreach (var el in e.DescendantsAndSelf())
        {
            foreach (var a in el.Attributes().ToList())
            {
                if (a.Name == "id")
                {
                    a.Value = prefix + a.Value;
                }
                else if ((a.Name == "href" || a.Name == XLink + "href") && a.Value.StartsWith('#'))
                {
                    a.Value = "#" + prefix + a.Value[1..];
                }
                else if (a.Value.Contains("url(#", StringComparison.Ordinal))
                {
                    a.Value = ArtLibrary.UrlReference().Replace(a.Value, m => "url(#" + prefix + m.Groups[1].Value + ")");
                }
            }
        }

    }
}
