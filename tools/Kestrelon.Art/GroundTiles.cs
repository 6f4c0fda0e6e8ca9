/*
 * Generates square SVG ground tiles, three variants for each of three themes, and writes them to a
 * folder given on the command line. Run loops over themes and variants; Tile builds one file's
 * text: gradients, then Grass, Canyon or Snow. Each of these paints a fill, then a texture from a
 * generator whose seed depends on the theme alone, then details from a second generator seeded
 * with the variant. Wrapped repeats texture shapes across the edges, while details stay clear of
 * them. Because the generators are sequential, adding, removing or reordering a Next call changes
 * everything drawn after it from the same generator.
 */
using System.Globalization;
using System.Text;

namespace Kestrelon.Art;

/// <summary>
/// Writes the ground tiles of the three map themes as SVG: 256 px squares (two world units) that tile
/// with themselves and with each other in any order and mirrored, because everything that crosses an edge
/// is shared by every tile of the theme and drawn again on the other side. What makes the variants differ
/// stays inside the tile. The files are committed; this only saves drawing hundreds of blades by hand.
/// </summary>
internal static class GroundTiles
{
    /// <summary>
    /// Has to stay a multiple of 16, because the strata in Canyon are traced in steps of 16 and
    /// must land exactly on both edges. The strata rows and several details use absolute positions
    /// that do not follow a change here.
    /// </summary>
    public const int Size = 256;
    /// <summary>
    /// The painters have cases for 0 and 1 and a default. A higher count would add tiles that
    /// repeat the default kind of detail, placed by another seed.
    /// </summary>
    public const int Variants = 3;

    /// <summary>
    /// Returns the exit code: 2 after printing the usage when there are not exactly two arguments,
    /// 0 when all nine files are written. The folder is args[1]; existing files of the same names
    /// are overwritten, and an I/O error is not caught here.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: dotnet run --project tools/Kestrelon.Art -- ground-tiles DIR   (writes DIR/ground_<theme>_<n>.svg)");
            return 2;
        }

        Directory.CreateDirectory(args[1]);
        foreach (var theme in new[] { "grass", "canyon", "snow" })
        {
            for (var v = 0; v < Variants; v++)
            {
                var path = Path.Combine(args[1], $"ground_{theme}_{v}.svg");
                File.WriteAllText(path, Tile(theme, v));
                Console.WriteLine(path);
            }
        }

        return 0;
    }

    /// <summary>
    /// Depends on its arguments only, so equal arguments give equal text. A theme other than grass
    /// or canyon comes out as snow, here as well as in Title and Gradients; a new theme needs an
    /// entry in all three.
    /// </summary>
    public static string Tile(string theme, int variant)
    {
        var svg = new Svg();
        svg.Line($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Size}\" height=\"{Size}\" viewBox=\"0 0 {Size} {Size}\">");
        svg.Line($"  <!-- {Title(theme)} ground, variant {variant}: shared wrapped texture, details of its own inside. Written by tools/Kestrelon.Art ground-tiles. -->");
        svg.Line("  <defs>");
        foreach (var (id, colour, opacity) in Gradients(theme))
        {
            // Fades from full strength at the centre through 0.6 of it at 55 % of the radius to
            // nothing at the rim, so patches blend without an outline. F keeps one decimal: an
            // opacity of 0.9 gives 0.54 in the middle, written as 0.5.
            svg.Line($"    <radialGradient id=\"{id}\" cx=\"0.5\" cy=\"0.5\" r=\"0.5\"><stop offset=\"0\" stop-color=\"{colour}\" stop-opacity=\"{F(opacity)}\"/><stop offset=\"0.55\" stop-color=\"{colour}\" stop-opacity=\"{F(opacity * 0.6f)}\"/><stop offset=\"1\" stop-color=\"{colour}\" stop-opacity=\"0\"/></radialGradient>");
        }

        svg.Line("  </defs>");
        switch (theme)
        {
            case "grass":
                Grass(svg, variant);
                break;
            case "canyon":
                Canyon(svg, variant);
                break;
            default:
                Snow(svg, variant);
                break;
        }

        svg.Line("</svg>");
        return svg.ToString();
    }

    /// <summary>
    /// The result goes into an XML comment, so it must not contain a double hyphen.
    /// </summary>
    private static string Title(string theme) => theme switch
    {
        "grass" => "Meadow",
        "canyon" => "Mesa",
        _ => "Frost",
    };

    /// <summary>
    /// The ids are what the painters refer to as url(#id). SoftBlobs and Snow need lt and dk; the
    /// third entry belongs to one variant of its theme but is defined in all of them.
    /// </summary>
    private static (string Id, string Colour, float Opacity)[] Gradients(string theme) => theme switch
    {
        "grass" => [("lt", "#78b85c", 0.55f), ("dk", "#468436", 0.5f), ("soil", "#7a6a3e", 0.55f)],
        "canyon" => [("lt", "#bd734a", 0.55f), ("dk", "#8e4a2f", 0.45f), ("sand", "#d6a070", 0.45f)],
        _ => [("lt", "#f8fbfe", 0.9f), ("dk", "#b4c9de", 0.55f), ("ice", "#bfe3f5", 0.7f)],
    };

    private static void Grass(Svg svg, int variant)
    {
        svg.Line($"  <rect width=\"{Size}\" height=\"{Size}\" fill=\"#5ca048\"/>");
        // The seed leaves out the variant, so all grass tiles draw the same texture and their
        // edges fit each other. Taking a variant's detail from this generator before the texture
        // is finished would break that.
        var shared = new Rng(11);
        SoftBlobs(svg, shared, 12, 36, 80, "lt", "dk");
        // Blades: a thin leaning triangle each; light ones catch the sun from the top left.
        for (var i = 0; i < 150; i++)
        {
            var x = shared.Next(0, Size);
            var y = shared.Next(0, Size);
            // Height, lean and colour are drawn before Wrapped is called. Drawn inside the lambda,
            // they would differ between the copies of a blade and its halves would not meet at the
            // seam.
            var h = shared.Next(5, 10);
            var lean = shared.Next(-2.5f, 1.5f);
            var colour = shared.Next(0, 1) < 0.55f ? "#4a8d3b" : "#78b95d";
            // A reach of 12 covers the whole blade, which goes up to 10 high and about 3 to the
            // right.
            Wrapped(x, y, 12, (px, py) => svg.Line($"  <path d=\"M{F(px)} {F(py)} L{F(px + lean + 1.4f)} {F(py - h)} L{F(px + 3)} {F(py)} Z\" fill=\"{colour}\"/>"));
        }

        // Starts a separate sequence for each variant, so details can change without disturbing
        // the shared texture.
        var own = new Rng(100 + variant);
        switch (variant)
        {
            case 0:
                // A few small flowers.
                for (var i = 0; i < 7; i++)
                {
                    var (x, y) = Inside(own);
                    var petal = own.Next(0, 1) < 0.5f ? "#f4efd8" : "#f2d25c";
                    svg.Line($"  <g transform=\"translate({F(x)} {F(y)})\"><circle cx=\"-2.2\" cy=\"0\" r=\"2.2\" fill=\"{petal}\"/><circle cx=\"2.2\" cy=\"0\" r=\"2.2\" fill=\"{petal}\"/><circle cx=\"0\" cy=\"-2.2\" r=\"2.2\" fill=\"{petal}\"/><circle cx=\"0\" cy=\"2.2\" r=\"2.2\" fill=\"{petal}\" opacity=\"0.8\"/><circle r=\"1.3\" fill=\"#c8423a\"/></g>");
                }

                break;
            case 1:
                // A bare patch of soil with a few pebbles.
                svg.Line("  <ellipse cx=\"86\" cy=\"168\" rx=\"48\" ry=\"26\" fill=\"url(#soil)\"/>");
                for (var i = 0; i < 4; i++)
                {
                    // These ranges keep the pebbles' centres on the soil ellipse: even the corner
                    // (58, 156) lies inside its outline. Move them together with the ellipse.
                    var x = own.Next(58, 114);
                    var y = own.Next(156, 180);
                    var r = own.Next(2f, 3.6f);
                    // Shadow to the lower right, then the stone, then a highlight to the upper
                    // left, which matches light from the top left.
                    svg.Line($"  <ellipse cx=\"{F(x + 1)}\" cy=\"{F(y + 1.2f)}\" rx=\"{F(r)}\" ry=\"{F(r * 0.7f)}\" fill=\"#4d3f24\" opacity=\"0.5\"/><ellipse cx=\"{F(x)}\" cy=\"{F(y)}\" rx=\"{F(r)}\" ry=\"{F(r * 0.7f)}\" fill=\"#9a9688\"/><ellipse cx=\"{F(x - (r * 0.3f))}\" cy=\"{F(y - (r * 0.25f))}\" rx=\"{F(r * 0.45f)}\" ry=\"{F(r * 0.3f)}\" fill=\"#c4c0b0\" opacity=\"0.6\"/>");
                }

                break;
            default:
                // Darker clumps where the grass grows thick.
                for (var i = 0; i < 5; i++)
                {
                    var (x, y) = Inside(own);
                    svg.Line($"  <ellipse cx=\"{F(x + 2)}\" cy=\"{F(y + 1)}\" rx=\"12\" ry=\"5\" fill=\"#3e8339\" opacity=\"0.6\"/>");
                    for (var b = 0; b < 6; b++)
                    {
                        // Six blades start from x - 9 to x + 8. The first three are light and the
                        // rest dark, so the clump is lit from the left. Leaning tips and shadow
                        // stay within about 14 of x, well under the margin of 40 that Inside
                        // leaves.
                        var bx = x - 9 + (b * 3.4f);
                        var h = 9 + (own.Next(0, 6));
                        var tip = bx + own.Next(-3, 3);
                        svg.Line($"  <path d=\"M{F(bx)} {F(y + 2)} L{F(tip + 1.5f)} {F(y + 2 - h)} L{F(bx + 3.5f)} {F(y + 2)} Z\" fill=\"{(b < 3 ? "#7fbf62" : "#3e8339")}\"/>");
                    }
                }

                break;
        }
    }

    private static void Canyon(Svg svg, int variant)
    {
        svg.Line($"  <rect width=\"{Size}\" height=\"{Size}\" fill=\"#a85c3a\"/>");
        var shared = new Rng(23);
        SoftBlobs(svg, shared, 9, 40, 90, "lt", "dk");
        // Strata: bands across the whole tile whose edges wave with the tile's width, so they run on.
        float[] rows = [34, 92, 150, 206];
        for (var i = 0; i < rows.Length; i++)
        {
            // With an amplitude below 7 and a height below 14, the bands stay between about 27 and
            // 227, so they never touch the top or bottom edge and need no wrapping there.
            var top = rows[i];
            var h = shared.Next(7, 14);
            var phase = shared.Next(0, MathF.Tau);
            var amp = shared.Next(3, 7);
            var colour = i % 2 == 0 ? "#b86a44" : "#96502f";
            var d = new StringBuilder();
            for (var x = 0; x <= Size; x += 16)
            {
                // The wave makes one full turn over the tile's width, so x = 0 and x = 256 get the
                // same height and a band continues in the next tile.
                d.Append(CultureInfo.InvariantCulture, $"{(x == 0 ? "M" : "L")}{x} {F(top + (amp * MathF.Sin((x * MathF.Tau / Size) + phase)))} ");
            }

            // Goes back from right to left along the lower edge, so that Z closes a band and not a
            // crossed shape. The shift of 0.6 varies the thickness by at most about 0.59 of the
            // amplitude: 4.1 for 7, less than the smallest height of 7, so the edges never cross.
            for (var x = Size; x >= 0; x -= 16)
            {
                d.Append(CultureInfo.InvariantCulture, $"L{x} {F(top + h + (amp * MathF.Sin((x * MathF.Tau / Size) + phase + 0.6f)))} ");
            }

            svg.Line($"  <path d=\"{d}Z\" fill=\"{colour}\" opacity=\"0.5\"/>");
        }

        for (var i = 0; i < 90; i++)
        {
            var x = shared.Next(0, Size);
            var y = shared.Next(0, Size);
            var r = shared.Next(1, 2.6f);
            var colour = shared.Next(0, 1) < 0.5f ? "#8a4529" : "#c98558";
            Wrapped(x, y, 4, (px, py) => svg.Line($"  <circle cx=\"{F(px)}\" cy=\"{F(py)}\" r=\"{F(r)}\" fill=\"{colour}\" opacity=\"0.8\"/>"));
        }

        var own = new Rng(200 + variant);
        switch (variant)
        {
            case 0:
                // Dry cracks in baked clay.
                svg.Line("  <path d=\"M40 168 L62 174 L76 166 L100 178 L116 172 M76 166 L80 150 L92 144 M100 178 L104 196\" fill=\"none\" stroke=\"#6a3420\" stroke-width=\"2.5\" stroke-linecap=\"round\" stroke-linejoin=\"round\" opacity=\"0.5\"/>");
                // The light line follows the crack about 2 lower and gives it a lit lip. Both
                // paths are fixed, so they have to be edited together.
                svg.Line("  <path d=\"M41 170 L62 176 L76 168 L100 180 L116 174\" fill=\"none\" stroke=\"#c98558\" stroke-width=\"1.2\" opacity=\"0.5\"/>");
                break;
            case 1:
                // Wind-blown sand over the clay, and pebbles.
                svg.Line("  <ellipse cx=\"168\" cy=\"88\" rx=\"56\" ry=\"26\" fill=\"url(#sand)\"/>");
                for (var i = 0; i < 7; i++)
                {
                    var (x, y) = Inside(own);
                    var r = own.Next(2.5f, 5);
                    svg.Line($"  <ellipse cx=\"{F(x + 1.2f)}\" cy=\"{F(y + 1.2f)}\" rx=\"{F(r)}\" ry=\"{F(r * 0.7f)}\" fill=\"#3a160a\" opacity=\"0.35\"/><ellipse cx=\"{F(x)}\" cy=\"{F(y)}\" rx=\"{F(r)}\" ry=\"{F(r * 0.7f)}\" fill=\"#8e4a2f\"/><ellipse cx=\"{F(x - (r * 0.3f))}\" cy=\"{F(y - (r * 0.25f))}\" rx=\"{F(r * 0.5f)}\" ry=\"{F(r * 0.3f)}\" fill=\"#d08a5c\" opacity=\"0.8\"/>");
                }

                break;
            default:
                // Tufts of dry grass.
                for (var i = 0; i < 4; i++)
                {
                    var (x, y) = Inside(own);
                    svg.Line($"  <ellipse cx=\"{F(x + 2)}\" cy=\"{F(y + 1)}\" rx=\"10\" ry=\"4\" fill=\"#6a3420\" opacity=\"0.45\"/>");
                    for (var b = 0; b < 5; b++)
                    {
                        // Five blades 3.2 apart, again light on the left and dark on the right.
                        // Each takes its lean and then its height from the generator, which makes
                        // them 10 to 15 tall from their base.
                        var bx = x - 7 + (b * 3.2f);
                        var tip = bx + own.Next(-4, 4);
                        svg.Line($"  <path d=\"M{F(bx)} {F(y + 1)} L{F(tip + 1)} {F(y - 9 - own.Next(0, 5))} L{F(bx + 2.4f)} {F(y + 1)} Z\" fill=\"{(b < 3 ? "#8a7a3e" : "#6a5a2c")}\"/>");
                    }
                }

                break;
        }
    }

    private static void Snow(Svg svg, int variant)
    {
        svg.Line($"  <rect width=\"{Size}\" height=\"{Size}\" fill=\"#deecf6\"/>");
        var shared = new Rng(37);
        // Drifts: a bright crest on the upper left with its blue shade below right.
        for (var i = 0; i < 9; i++)
        {
            var x = shared.Next(0, Size);
            var y = shared.Next(0, Size);
            var rx = shared.Next(30, 64);
            // Makes the drift flat: a half width of 50 gives a half height of 12.5 to 20.
            var ry = rx * shared.Next(0.25f, 0.4f);
            // The extra 10 is for the shade, which is shifted 6 to the right. Downwards it reaches
            // 1.55 ry, at most 0.62 rx, so the same reach is enough there.
            Wrapped(x, y, rx + 10, (px, py) =>
            {
                svg.Line($"  <ellipse cx=\"{F(px + 6)}\" cy=\"{F(py + (ry * 0.55f))}\" rx=\"{F(rx)}\" ry=\"{F(ry)}\" fill=\"url(#dk)\"/>");
                svg.Line($"  <ellipse cx=\"{F(px)}\" cy=\"{F(py)}\" rx=\"{F(rx)}\" ry=\"{F(ry)}\" fill=\"url(#lt)\"/>");
            });
        }

        for (var i = 0; i < 50; i++)
        {
            var x = shared.Next(0, Size);
            var y = shared.Next(0, Size);
            var glint = shared.Next(0, 1) < 0.6f;
            Wrapped(x, y, 3, (px, py) => svg.Line(glint
                ? $"  <circle cx=\"{F(px)}\" cy=\"{F(py)}\" r=\"1.1\" fill=\"#ffffff\"/>"
                : $"  <circle cx=\"{F(px)}\" cy=\"{F(py)}\" r=\"1.3\" fill=\"#b4c9de\" opacity=\"0.8\"/>"));
        }

        var own = new Rng(300 + variant);
        switch (variant)
        {
            case 0:
                // A sheet of ice showing through.
                svg.Line("  <ellipse cx=\"90\" cy=\"162\" rx=\"42\" ry=\"20\" fill=\"url(#ice)\"/>");
                svg.Line("  <path d=\"M66 158 Q80 150 102 154\" fill=\"none\" stroke=\"#ffffff\" stroke-width=\"2\" stroke-linecap=\"round\" opacity=\"0.7\"/>");
                svg.Line("  <path d=\"M78 172 Q96 176 114 168\" fill=\"none\" stroke=\"#8cbfdc\" stroke-width=\"1.5\" stroke-linecap=\"round\" opacity=\"0.6\"/>");
                break;
            case 1:
                // Stones with snow caps.
                for (var i = 0; i < 4; i++)
                {
                    var (x, y) = Inside(own);
                    var r = own.Next(4, 7);
                    // The snow cap comes last and sits above the centre, over the stone and its
                    // dark lower right side.
                    svg.Line($"  <ellipse cx=\"{F(x + 2)}\" cy=\"{F(y + 2)}\" rx=\"{F(r * 1.2f)}\" ry=\"{F(r * 0.6f)}\" fill=\"#3c5878\" opacity=\"0.25\"/><ellipse cx=\"{F(x)}\" cy=\"{F(y)}\" rx=\"{F(r)}\" ry=\"{F(r * 0.7f)}\" fill=\"#6e7a8c\"/><ellipse cx=\"{F(x + (r * 0.3f))}\" cy=\"{F(y + (r * 0.25f))}\" rx=\"{F(r * 0.6f)}\" ry=\"{F(r * 0.35f)}\" fill=\"#505b6c\"/><ellipse cx=\"{F(x - (r * 0.15f))}\" cy=\"{F(y - (r * 0.4f))}\" rx=\"{F(r * 0.85f)}\" ry=\"{F(r * 0.35f)}\" fill=\"#f4f8fc\"/>");
                }

                break;
            default:
                // Dry stalks poking through.
                for (var i = 0; i < 4; i++)
                {
                    var (x, y) = Inside(own);
                    svg.Line($"  <path d=\"M{F(x)} {F(y)} L{F(x - 3)} {F(y - 12)} M{F(x + 2)} {F(y)} L{F(x + 3)} {F(y - 14)} M{F(x + 4)} {F(y)} L{F(x + 8)} {F(y - 10)}\" fill=\"none\" stroke=\"#8a7a5a\" stroke-width=\"1.6\" stroke-linecap=\"round\"/>");
                    // Painted after the stalks, unlike the shadows under the grass tufts, so that
                    // the snow covers their feet.
                    svg.Line($"  <ellipse cx=\"{F(x + 2)}\" cy=\"{F(y + 1)}\" rx=\"8\" ry=\"2.5\" fill=\"#c4d6e6\"/>");
                }

                break;
        }
    }

    /// <summary>Big soft patches of lighter and darker ground, wrapped: what keeps the fill from looking flat.</summary>
    private static void SoftBlobs(Svg svg, Rng rng, int count, float min, float max, string light, string dark)
    {
        for (var i = 0; i < count; i++)
        {
            var x = rng.Next(0, Size);
            var y = rng.Next(0, Size);
            var rx = rng.Next(min, max);
            // At most 0.8 of rx, so rx alone can serve as the reach in both directions.
            var ry = rx * rng.Next(0.45f, 0.8f);
            var fill = i % 2 == 0 ? light : dark;
            Wrapped(x, y, rx, (px, py) => svg.Line($"  <ellipse cx=\"{F(px)}\" cy=\"{F(py)}\" rx=\"{F(rx)}\" ry=\"{F(ry)}\" fill=\"url(#{fill})\"/>"));
        }
    }

    /// <summary>Draws a shape again on the far side of every edge it comes within <paramref name="reach"/> of.</summary>
    private static void Wrapped(float x, float y, float reach, Action<float, float> draw)
    {
        // One neighbour on each side is enough as long as the point lies in the tile and the reach
        // is smaller than Size. All copies of a shape are drawn before the next shape, so overlaps
        // stack the same way on both sides of a seam.
        foreach (var dx in new[] { -Size, 0, Size })
        {
            foreach (var dy in new[] { -Size, 0, Size })
            {
                var px = x + dx;
                var py = y + dy;
                // Keeps the copies that may show in the tile. With x = 250, y = 100 and reach 12,
                // the shape is drawn at 250 and at -6; with y = 250 too, it is drawn four times,
                // once for each corner. Too large a reach only adds unseen elements, too small a
                // one cuts shapes at the seam.
                if (px + reach >= 0 && px - reach <= Size && py + reach >= 0 && py - reach <= Size)
                {
                    draw(px, py);
                }
            }
        }
    }

    /// <summary>A point well inside the tile, where a variant's own details may go without crossing an edge.</summary>
    private static (float X, float Y) Inside(Rng rng) => (rng.Next(40, Size - 40), rng.Next(40, Size - 40));

    /// <summary>
    /// At most one decimal, with a point whatever the system's language, since a comma would be
    /// read as a separator in SVG: 12.34 becomes 12.3 and 3 stays 3.
    /// </summary>
    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// Collects plain lines of text and is a different class from the Svg that FigurePainter draws
    /// with. Nothing is escaped, so callers pass finished markup.
    /// </summary>
    private sealed class Svg
    {
        private readonly StringBuilder text = new();

        /// <summary>
        /// Ends lines with a plain line feed, so the files are the same on every platform.
        /// </summary>
        public void Line(string s) => text.Append(s).Append('\n');

        public override string ToString() => text.ToString();
    }

    /// <summary>A small fixed generator, so the files come out the same on every run.</summary>
    private sealed class Rng(int seed)
    {
        /// <summary>
        /// The product wraps around at 32 bits. Setting the lowest bit keeps the state from being
        /// 0, which the shifts and XORs in Next could never leave.
        /// </summary>
        private uint state = ((uint)seed * 2654435761u) | 1;

        /// <summary>
        /// Moves the state on by one step and maps it to the range from min up to max.
        /// </summary>
        public float Next(float min, float max)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // Takes the low 24 bits, which a float holds exactly, as a fraction from 0 to just
            // under 1. Bits of 0x800000 give 0.5, so Next(40, 216) would return 128.
            return min + ((max - min) * ((state & 0xFFFFFF) / (float)0x1000000));
        }
    }
}
