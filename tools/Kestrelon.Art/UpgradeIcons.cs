/*
 * Writes two SVG icons for each upgrade index from 0 to 34, one in colour and one in grey. Write
 * loops over the indexes, Look maps an index to a branch colour, a sign and an accent, and
 * Medallion stacks these into a complete SVG text. Grey then rewrites only the hex colours of that
 * text, so both icons keep the same shapes. The sign constants are SVG fragments with absolute
 * coordinates on one 96 by 96 canvas.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kestrelon.Art;

/// <summary>
/// The upgrade tree's icons: a medallion in the branch's colour with a sign for what the upgrade changes,
/// once as bought (in colour) and once as not yet (grey, darker).
/// </summary>
internal static partial class UpgradeIcons
{
    /// <summary>
    /// Colours in the icons have to stay six-digit hex values, as Grey finds them by that form; a
    /// name such as red would stay coloured in the grey icon.
    /// </summary>
    private const string Ink = "#1a2238";

    // Branch colours in the tree's order; the towers keep the style guide's kind colours.
    private const string Skills = "#e66e32";
    private const string Soldiers = "#466ec8";
    private const string Enemies = "#9650aa";
    private const string Gold = "#d2a028";
    /// <summary>
    /// Each entry covers three icons in a row, so the seven entries fill indexes 12 to 32. Adding
    /// one shifts the ranges in Look as well as the loop bound and the count in Write.
    /// </summary>
    private static readonly string[] Towers = ["#5a9a46", "#e6d25a", "#8c96a4", "#9a5ad2", "#8cc83c", "#d24a3c", "#9a6e46"];

    // White signs, each drawn twice: a thick ink pass under a white pass.
    private const string Fireball = """<circle cx="42" cy="54" r="14"/><path d="M52 44 L72 24 L74 30 L60 48 Z"/><path d="M24 30 L30 36 M70 68 L64 62 M22 68 L30 62" stroke-width="5" fill="none"/>""";
    private const string Mine = """<ellipse cx="48" cy="56" rx="20" ry="14"/><rect x="44" y="30" width="8" height="14" rx="3"/><path d="M18 72 Q48 88 78 72" stroke-width="5" fill="none"/>""";
    private const string Flake = """<path d="M48 20 L48 76 M24 34 L72 62 M24 62 L72 34" stroke-width="8" fill="none"/><path d="M40 24 L48 32 L56 24 M40 72 L48 64 L56 72" stroke-width="5" fill="none"/>""";
    // Parts split by '|' are inked one after the other, so the front one's outline crosses those behind.
    private const string Shields = """<path d="M30 22 L46 28 C46 44 40 54 30 60 C20 54 14 44 14 28 Z"/>|<path d="M66 22 L82 28 C82 44 76 54 66 60 C56 54 50 44 50 28 Z"/>|<path d="M48 36 L66 43 C66 60 59 70 48 78 C37 70 30 60 30 43 Z"/>""";
    private const string Hourglass = """<path d="M28 18 L68 18 L68 26 L54 46 L54 50 L68 70 L68 78 L28 78 L28 70 L42 50 L42 46 L28 26 Z"/>""";
    private const string Heart = """<path d="M48 78 C26 62 18 50 18 38 C18 28 26 20 35 20 C41 20 45 24 48 29 C51 24 55 20 61 20 C70 20 78 28 78 38 C78 50 70 62 48 78 Z"/>""";
    private const string Boot = """<path d="M34 20 L54 20 L54 54 L76 60 L76 76 L34 76 Z"/>""";
    private const string Wing = """<path d="M18 60 C26 30 54 18 80 22 C70 30 66 38 64 44 C58 44 52 50 50 56 C42 56 34 62 30 70 Z"/>""";
    private const string BrokenSword = """<path d="M28 70 L44 54 L48 58 L32 74 Z"/><path d="M48 50 L66 24 L72 30 L54 56 Z"/><path d="M22 56 L40 74" stroke-width="7" fill="none"/>""";
    private const string Crown = """<path d="M18 64 L22 30 L36 46 L48 24 L60 46 L74 30 L78 64 Z"/><rect x="18" y="66" width="60" height="10" rx="3"/>""";
    private const string Sword = """<path d="M62 18 L78 18 L78 34 L44 66 L34 56 Z"/><path d="M24 52 L48 76" stroke-width="8" fill="none"/><path d="M30 70 L20 80" stroke-width="9" fill="none"/>""";
    /// <summary>
    /// Only the white of the eye; Look lays EyeBall over it as an ink accent, since Inked would
    /// turn it white.
    /// </summary>
    private const string Eye = """<path d="M12 48 C24 28 72 28 84 48 C72 68 24 68 12 48 Z"/>""";
    private const string EyeBall = """<circle cx="48" cy="48" r="11"/>""";
    private const string Coin = """<circle cx="42" cy="46" r="22"/>""";
    private const string DownArrow = """<path d="M62 52 L82 52 L82 66 L90 66 L72 86 L54 66 L62 66 Z"/>""";
    private const string Chevrons = """<path d="M16 26 L42 48 L16 70 Z"/><path d="M46 26 L72 48 L46 70 Z"/><rect x="74" y="26" width="8" height="44" rx="2"/>""";

    public static int Write(string folder)
    {
        Directory.CreateDirectory(folder);
        for (var i = 0; i <= 34; i++)
        {
            // Index 19, for example: (19 - 12) / 3 = 2 picks the third tower colour and (19 - 12)
            // % 3 = 1 picks the eye with its eyeball.
            var (colour, sign, accent) = Look(i);
            File.WriteAllText(Path.Combine(folder, $"upgrade_{i}_white.svg"), Medallion(colour, sign, accent));
            File.WriteAllText(Path.Combine(folder, $"upgrade_{i}_gray.svg"), Grey(Medallion(colour, sign, accent)));
        }

        // Thirty-five indexes with two files each; the number is fixed, so it has to follow the
        // loop bound.
        return 70;
    }

    /// <summary>The branch colour, the white sign and an accent drawn in colour over it.</summary>
    private static (string Colour, string Sign, string Accent) Look(int i) => i switch
    {
        0 => (Skills, Fireball, string.Empty),
        1 => (Skills, Mine, """<circle cx="48" cy="36" r="4" fill="#ff503a"/>"""),
        2 => (Skills, Flake, string.Empty),
        3 => (Soldiers, Shields, string.Empty),
        4 or 5 => (Soldiers, Hourglass, i == 4 ? """<path d="M36 72 L60 72 L48 58 Z" fill="#f5c83c"/>""" : """<path d="M32 72 L64 72 L48 52 Z" fill="#f5c83c"/>"""),
        6 => (Soldiers, Heart, """<path d="M44 34 L52 34 L52 44 L62 44 L62 52 L52 52 L52 62 L44 62 L44 52 L34 52 L34 44 L44 44 Z" fill="#e64040"/>"""),
        7 or 9 => (Enemies, Boot, Slash),
        8 => (Enemies, Wing, Slash),
        10 => (Enemies, BrokenSword, string.Empty),
        11 => (Enemies, Crown, Slash),
        >= 12 and <= 32 => (Towers[(i - 12) / 3], ((i - 12) % 3) switch { 0 => Sword, 1 => Eye, _ => Coin }, ((i - 12) % 3) switch
        {
            1 => $"""<g fill="{Ink}">{EyeBall}</g>""",
            2 => CoinMark + Arrow,
            _ => string.Empty,
        }),
        33 => (Gold, Coin, CoinMark + Arrow),
        _ => (Gold, Chevrons, string.Empty),
    };

    private const string Slash = """<path d="M20 22 L76 78" stroke="#e64040" stroke-width="8" stroke-linecap="round"/>""";
    /// <summary>
    /// Centred on Coin at (42, 46), so the two have to move together.
    /// </summary>
    private const string CoinMark = """<rect x="38" y="34" width="8" height="24" rx="2" fill="#c88a1e"/>""";
    /// <summary>
    /// Accents enter the picture without going through Inked, so this one brings its own fill and
    /// outline.
    /// </summary>
    private static readonly string Arrow = $"""<g fill="#5ac85a" stroke="{Ink}" stroke-width="3" stroke-linejoin="round">{DownArrow}</g>""";

    /// <summary>
    /// The order of the elements is the depth: ink disc, light rim, shaded face, sign, accent, then
    /// a translucent gloss on top. A sign without '|' passes through Split as a single part.
    /// </summary>
    private static string Medallion(string colour, string sign, string accent) => $"""
        <svg xmlns="http://www.w3.org/2000/svg" width="96" height="96" viewBox="0 0 96 96">
          <defs>
            <radialGradient id="face" cx="0.36" cy="0.3" r="0.78">
              <stop offset="0" stop-color="{SkinGenerator.Shade(colour, 0.4)}"/>
              <stop offset="0.6" stop-color="{colour}"/>
              <stop offset="1" stop-color="{SkinGenerator.Shade(colour, -0.35)}"/>
            </radialGradient>
          </defs>
          <circle cx="48" cy="48" r="46" fill="{Ink}"/>
          <circle cx="48" cy="48" r="42.5" fill="{SkinGenerator.Shade(colour, 0.55)}"/>
          <circle cx="48" cy="49" r="39" fill="url(#face)"/>
        {string.Concat(sign.Split('|').Select(Inked))}
          {accent}
          <path d="M18 40 A32 32 0 0 1 44 14 A36 30 0 0 0 22 46 Z" fill="#ffffff" opacity="0.35"/>
        </svg>

        """;

    /// <summary>
    /// The group's ink stroke reaches 4 units past a shape's edge and the white one half a unit,
    /// which leaves a dark edge of about 3.5 units. White has to come second, or the ink would hide
    /// it.
    /// </summary>
    private static string Inked(string part) =>
        $"  <g fill=\"{Ink}\" stroke=\"{Ink}\" stroke-width=\"8\" stroke-linejoin=\"round\" stroke-linecap=\"round\">{part}</g>\n"
        + $"  <g fill=\"#ffffff\" stroke=\"#ffffff\" stroke-width=\"1\" stroke-linejoin=\"round\" stroke-linecap=\"round\">{part}</g>\n";

    /// <summary>The same picture in greys, darker, as the old recipe's not-yet-bought look.</summary>
    private static string Grey(string svg) => HexColour().Replace(svg, m =>
    {
        var c = Convert.FromHexString(m.Value[1..]);
        var l = ((0.3 * c[0]) + (0.59 * c[1]) + (0.11 * c[2])) / 255;
        // Brightness 0 to 1 is squeezed into 0.25 to 0.70, so black becomes 64 and dark ink gets
        // lighter. The slash's #e64040 has an l of about 0.446, which gives 115 and so #737373.
        var v = (int)Math.Round((0.25 + (l * 0.45)) * 255);
        var h = v.ToString("x2", CultureInfo.InvariantCulture);
        return "#" + h + h + h;
    });

    /// <summary>
    /// The reference url(#face) is left alone because only four hex digits follow its '#'; a
    /// gradient id such as facade would be rewritten there and the face would lose its fill.
    /// </summary>
    [GeneratedRegex("#[0-9a-fA-F]{6}")]
    private static partial Regex HexColour();
}
