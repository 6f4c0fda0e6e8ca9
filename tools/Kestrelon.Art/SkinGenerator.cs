using System.Globalization;
using System.Text;

namespace Kestrelon.Art;

/// <summary>
/// Writes the SVG families that share one structure: the UI skin's buttons in every colour and state,
/// its panels, and the frames of the pooled effects. One-off pictures (icons, casts) are drawn by hand.
/// </summary>
internal static class SkinGenerator
{
    private const string Ink = "#1a2238";

    /// <summary>The skin's button colours: base, light (top of the face), shade (the lip under it).</summary>
    private static readonly (string Name, string Base)[] ButtonColours =
    [
        ("green", "#5ac85a"), ("blue", "#78aae6"), ("orange", "#e6aa5a"), ("red", "#dc5a50"),
        ("purple", "#c46ee0"), ("gold", "#f5c83c"), ("grey", "#8a94a6"), ("white", "#eef2f8"),
    ];

    private const string DisabledBase = "#7c828e";

    public static int Write(string contentArt)
    {
        var ui = Path.Combine(contentArt, "ui", "skin");
        var fx = Path.Combine(contentArt, "effects", "frames");
        Directory.CreateDirectory(ui);
        Directory.CreateDirectory(fx);
        var n = 0;
        void Put(string folder, string name, string svg)
        {
            File.WriteAllText(Path.Combine(folder, name + ".svg"), svg);
            n++;
        }

        foreach (var (name, colour) in ButtonColours)
        {
            Put(ui, $"button_{name}_normal", Pill(colour, 0));
            Put(ui, $"button_{name}_hover", Pill(Shade(colour, 0.18), 0));
            Put(ui, $"button_{name}_pressed", Pill(Shade(colour, -0.28), 1));
            Put(ui, $"round_{name}_normal", Round(colour, 0));
            Put(ui, $"round_{name}_hover", Round(Shade(colour, 0.18), 0));
            Put(ui, $"round_{name}_pressed", Round(Shade(colour, -0.28), 1));
        }

        Put(ui, "button_disabled", Pill(DisabledBase, 2));

        // The level map's mode choice: a quiet slate button, and the chosen one green in a gold rim.
        Put(ui, "mode_button", Pill("#4a5c8e", 0));
        Put(ui, "mode_button_chosen", Pill("#46a050", 0, "#ffd24a"));
        foreach (var (mode, colour) in new[] { ("normal", "#fac83c"), ("hard", "#f06e3c"), ("nightmate", "#b464f0") })
        {
            Put(ui, "star_" + mode, Star(colour));
        }
        Put(ui, "round_disabled", Round(DisabledBase, 2));
        // The skill board's toggle: the purple round button with the skills' bolt drawn in.
        Put(ui, "round_skills", Round("#c46ee0", 0).Replace("</svg>", """
              <path d="M70 26 L42 66 L60 66 L54 100 L86 56 L68 56 Z" fill="#1a2238" stroke="#1a2238" stroke-width="8" stroke-linejoin="round"/>
              <path d="M70 26 L42 66 L60 66 L54 100 L86 56 L68 56 Z" fill="#ffe27a"/>
              <path d="M67 34 L50 60 L56 60 Z" fill="#ffffff" opacity="0.6"/>
            </svg>
            """, StringComparison.Ordinal));
        Put(ui, "panel_navy", Panel("#2a3e68", "#1a2844", "#5a78b4"));
        Put(ui, "panel_green", Panel("#357a48", "#1f4e2e", "#7cc48a"));
        Put(ui, "panel_red", Panel("#8a3434", "#561e22", "#d27a70"));
        Put(ui, "panel_white", Panel("#f4f6fa", "#c4ccda", "#ffffff"));
        Put(ui, "panel_inset", Inset());

        n += UpgradeIcons.Write(Path.Combine(contentArt, "ui", "upgrades"));
        for (var i = 0; i < 6; i++)
        {
            Put(fx, "explosion_" + i, Explosion(i / 5.0, "#fff4b0", "#ffb43c", "#e8502a", "#6a5a56"));
        }

        for (var i = 0; i < 4; i++)
        {
            Put(fx, "poison_burst_" + i, Splash(i / 3.0));
            Put(fx, "smoke_" + i, Smoke(i / 3.0));
        }

        for (var i = 0; i < 3; i++)
        {
            Put(fx, "hit_" + i, Hit(i / 2.0));
        }

        return n;
    }

    private static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A colour made lighter (towards white) or darker (towards black) by a fraction.</summary>
    internal static string Shade(string hex, double by)
    {
        var c = Convert.FromHexString(hex[1..]);
        var sb = new StringBuilder("#");
        foreach (var b in c)
        {
            var v = by >= 0 ? b + ((255 - b) * by) : b * (1 + by);
            sb.Append(((int)Math.Round(Math.Clamp(v, 0, 255))).ToString("x2", CultureInfo.InvariantCulture));
        }

        return sb.ToString();
    }

    /// <summary>
    /// A pill button: ink outline, a darker lip at the bottom, a face lit from the top, a soft highlight
    /// along its top-left. Pressed (look 1) keeps the same outline, so the label never moves, and dims
    /// the shine; disabled (look 2) is flat and matte.
    /// </summary>
    private static string Pill(string colour, int look, string rim = Ink)
    {
        var (faceTop, lip, shine) = Face(colour, look);
        return $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="240" height="100" viewBox="0 0 240 100" data-slice="44 40 44 40">
              <defs>
                <linearGradient id="face" x1="0" y1="0" x2="0" y2="1">
                  <stop offset="0" stop-color="{faceTop}"/>
                  <stop offset="1" stop-color="{colour}"/>
                </linearGradient>
              </defs>
              <rect x="3" y="7" width="234" height="91" rx="32" fill="#000000" opacity="0.28"/>
              <rect x="2" y="2" width="236" height="92" rx="32" fill="{rim}"/>
              <rect x="5" y="5" width="230" height="86" rx="29" fill="{lip}"/>
              <rect x="5" y="5" width="230" height="{(look == 1 ? 82 : 76)}" rx="29" fill="url(#face)"/>
              <rect x="20" y="10" width="176" height="13" rx="6.5" fill="#ffffff" opacity="{F(shine)}"/>
              <ellipse cx="28" cy="19" rx="10" ry="6" fill="#ffffff" opacity="{F(shine)}"/>
            </svg>

            """;
    }

    /// <summary>The colours of a button's face in a look (0 normal, 1 pressed, 2 disabled): its top, its lip and its shine.</summary>
    private static (string FaceTop, string Lip, double Shine) Face(string colour, int look) =>
        (look == 1 ? colour : Shade(colour, 0.22), Shade(colour, -0.38), look == 0 ? 0.4 : look == 1 ? 0.14 : 0.1);

    /// <summary>A five-pointed star in ink, lit from the top left, its lower right in shade.</summary>
    private static string Star(string colour) => $"""
        <svg xmlns="http://www.w3.org/2000/svg" width="96" height="96" viewBox="0 0 96 96">
          <defs>
            <radialGradient id="s" cx="0.38" cy="0.32" r="0.75">
              <stop offset="0" stop-color="{Shade(colour, 0.6)}"/>
              <stop offset="0.55" stop-color="{colour}"/>
              <stop offset="1" stop-color="{Shade(colour, -0.3)}"/>
            </radialGradient>
          </defs>
          <path d="M48 4 L60 33 L92 35 L67 55 L76 88 L48 70 L20 88 L29 55 L4 35 L36 33 Z" fill="{Ink}" stroke="{Ink}" stroke-width="5" stroke-linejoin="round"/>
          <path d="M48 12 L57.5 36.5 L84 38 L63.5 54.5 L70.5 81 L48 66 L25.5 81 L32.5 54.5 L12 38 L38.5 36.5 Z" fill="url(#s)"/>
          <path d="M48 66 L70.5 81 L63.5 54.5 L84 38 L57.5 36.5 L48 48 Z" fill="{Shade(colour, -0.3)}" opacity="0.45"/>
          <path d="M38.5 36.5 L48 14 L44 38 L20 40 Z" fill="#ffffff" opacity="0.5"/>
        </svg>

        """;

    /// <summary>A round button in the same build as the pill.</summary>
    private static string Round(string colour, int look)
    {
        var (faceTop, lip, _) = Face(colour, look);
        var shine = look == 0 ? 0.55 : look == 1 ? 0.18 : 0.12;
        return $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="128" height="128" viewBox="0 0 128 128">
              <defs>
                <radialGradient id="face" cx="0.38" cy="0.3" r="0.75">
                  <stop offset="0" stop-color="{faceTop}"/>
                  <stop offset="1" stop-color="{colour}"/>
                </radialGradient>
              </defs>
              <circle cx="65" cy="68" r="60" fill="#000000" opacity="0.28"/>
              <circle cx="64" cy="64" r="60" fill="{Ink}"/>
              <circle cx="64" cy="64" r="56.5" fill="{lip}"/>
              <circle cx="64" cy="{(look == 1 ? 63 : 60)}" r="{(look == 1 ? 54.5 : 52.5)}" fill="url(#face)"/>
              <path d="M30 50 A36 36 0 0 1 72 20 A40 30 0 0 0 36 56 Z" fill="#ffffff" opacity="{F(shine)}"/>
            </svg>

            """;
    }

    /// <summary>A board: rounded 24 px corners, a 2 px lighter rim, lit from the top, a bevel line under the rim.</summary>
    private static string Panel(string top, string bottom, string rim) => $"""
        <svg xmlns="http://www.w3.org/2000/svg" width="128" height="128" viewBox="0 0 128 128" data-slice="44 44 44 44">
          <defs>
            <linearGradient id="body" x1="0" y1="0" x2="0" y2="1">
              <stop offset="0" stop-color="{top}"/>
              <stop offset="1" stop-color="{bottom}"/>
            </linearGradient>
          </defs>
          <rect x="1" y="1" width="126" height="126" rx="26" fill="{Ink}" opacity="0.9"/>
          <rect x="3" y="3" width="122" height="122" rx="24" fill="url(#body)" opacity="0.92"/>
          <rect x="4" y="4" width="120" height="120" rx="23" fill="none" stroke="{rim}" stroke-width="2" opacity="0.9"/>
          <path d="M12 16 Q14 9 28 9 L100 9" fill="none" stroke="#ffffff" stroke-width="3" stroke-linecap="round" opacity="0.35"/>
          <rect x="8" y="112" width="112" height="8" rx="4" fill="#000000" opacity="0.18"/>
        </svg>

        """;

    /// <summary>A well sunk into a board: darker, shaded along its top edge, lit along its bottom.</summary>
    private static string Inset() => $"""
        <svg xmlns="http://www.w3.org/2000/svg" width="96" height="96" viewBox="0 0 96 96" data-slice="30 30 30 30">
          <defs>
            <linearGradient id="well" x1="0" y1="0" x2="0" y2="1">
              <stop offset="0" stop-color="#16223c"/>
              <stop offset="1" stop-color="#2c4270"/>
            </linearGradient>
          </defs>
          <rect x="1" y="1" width="94" height="94" rx="18" fill="{Ink}"/>
          <rect x="3" y="3" width="90" height="90" rx="16" fill="url(#well)"/>
          <path d="M8 14 Q10 6 22 6 L74 6" fill="none" stroke="#000000" stroke-width="4" stroke-linecap="round" opacity="0.3"/>
          <path d="M16 90 L80 90" stroke="#8aa6dc" stroke-width="2" stroke-linecap="round" opacity="0.6"/>
        </svg>

        """;

    /// <summary>
    /// An explosion at time t (0 to 1): a white-hot core inside a ragged fireball that swells, then turns
    /// to a ring of dark smoke. Every frame keeps a solid body; the pool fades the last ones.
    /// </summary>
    private static string Explosion(double t, string core, string fire, string rim, string smoke)
    {
        var r = 58 + (62 * Math.Sqrt(t));
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"""<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256" viewBox="0 0 256 256">""").Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"""  <defs><radialGradient id="fire" cx="0.42" cy="0.38" r="0.62"><stop offset="0" stop-color="{(t < 0.6 ? core : fire)}"/><stop offset="0.55" stop-color="{fire}"/><stop offset="1" stop-color="{rim}"/></radialGradient>""");
        sb.Append(CultureInfo.InvariantCulture, $"""<radialGradient id="smoke" cx="0.4" cy="0.35" r="0.7"><stop offset="0" stop-color="{Shade(smoke, 0.35)}"/><stop offset="1" stop-color="{smoke}"/></radialGradient></defs>""").Append('\n');
        if (t > 0.3)
        {
            // Smoke puffs around the fire, growing as it cools.
            var puffs = 9;
            for (var i = 0; i < puffs; i++)
            {
                var a = (i * Math.Tau / puffs) + 0.3;
                var d = r * 0.78;
                var pr = r * (0.3 + (0.12 * t)) * (i % 2 == 0 ? 1 : 0.82);
                sb.Append(CultureInfo.InvariantCulture, $"""  <circle cx="{F(128 + (d * Math.Cos(a)))}" cy="{F(132 + (d * Math.Sin(a)))}" r="{F(pr)}" fill="url(#smoke)"/>""").Append('\n');
            }
        }

        // The fireball: a star-ish blob of twelve lobes.
        var lobes = 12;
        var path = new StringBuilder();
        for (var i = 0; i <= lobes * 2; i++)
        {
            var a = i * Math.PI / lobes;
            var rr = r * (i % 2 == 0 ? 1 : 0.8) * (t > 0.6 ? 0.7 : 1);
            path.Append(i == 0 ? "M" : "L").Append(F(128 + (rr * Math.Cos(a)))).Append(' ').Append(F(128 + (rr * Math.Sin(a)))).Append(' ');
        }

        path.Append('Z');
        sb.Append(CultureInfo.InvariantCulture, $"""  <path d="{path}" fill="url(#fire)" stroke="{rim}" stroke-width="4" stroke-linejoin="round"/>""").Append('\n');
        if (t < 0.7)
        {
            sb.Append(CultureInfo.InvariantCulture, $"""  <circle cx="{F(128 - (r * 0.22))}" cy="{F(128 - (r * 0.25))}" r="{F(r * 0.3 * (1 - t))}" fill="#ffffff" opacity="0.6"/>""").Append('\n');
        }

        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>A splash of poison at time t: a green blob with droplets thrown out further each frame.</summary>
    private static string Splash(double t)
    {
        var r = 46 + (34 * t);
        var sb = new StringBuilder();
        sb.Append("""<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256" viewBox="0 0 256 256">""").Append('\n');
        sb.Append("""  <defs><radialGradient id="acid" cx="0.4" cy="0.36" r="0.66"><stop offset="0" stop-color="#d8ff8a"/><stop offset="0.6" stop-color="#7ed23c"/><stop offset="1" stop-color="#3e8a22"/></radialGradient></defs>""").Append('\n');
        var drops = 8;
        for (var i = 0; i < drops; i++)
        {
            var a = (i * Math.Tau / drops) + 0.2;
            var d = r + 14 + (50 * t);
            var dr = 14 - (6 * t) + (i % 3 * 3);
            sb.Append(CultureInfo.InvariantCulture, $"""  <circle cx="{F(128 + (d * Math.Cos(a)))}" cy="{F(128 + (d * Math.Sin(a) * 0.8))}" r="{F(dr)}" fill="url(#acid)" stroke="#2c5a1a" stroke-width="3"/>""").Append('\n');
        }

        sb.Append(CultureInfo.InvariantCulture, $"""  <ellipse cx="128" cy="128" rx="{F(r)}" ry="{F(r * 0.82)}" fill="url(#acid)" stroke="#2c5a1a" stroke-width="4"/>""").Append('\n');
        for (var i = 0; i < 3; i++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"""  <circle cx="{F(104 + (i * 26))}" cy="{F(118 + (i % 2 * 16))}" r="{F(9 - (i * 2) + (6 * t))}" fill="#eaffb0" opacity="0.75"/>""").Append('\n');
        }

        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>A puff of smoke at time t: three to five soft grey balls, lit from the top left, spreading.</summary>
    private static string Smoke(double t)
    {
        var sb = new StringBuilder();
        sb.Append("""<svg xmlns="http://www.w3.org/2000/svg" width="160" height="160" viewBox="0 0 160 160">""").Append('\n');
        sb.Append("""  <defs><radialGradient id="puff" cx="0.36" cy="0.32" r="0.7"><stop offset="0" stop-color="#f4f4f0"/><stop offset="0.7" stop-color="#c4c4c0"/><stop offset="1" stop-color="#8e8e90"/></radialGradient></defs>""").Append('\n');
        (double X, double Y, double R)[] balls = [(-26, 10, 26), (24, 12, 24), (0, -6, 32), (-12, -30, 20), (18, -24, 18)];
        var spread = 1 + (0.45 * t);
        foreach (var (x, y, r) in balls)
        {
            sb.Append(CultureInfo.InvariantCulture, $"""  <circle cx="{F(80 + (x * spread))}" cy="{F(84 + (y * spread) - (10 * t))}" r="{F(r * (0.85 + (0.35 * t)))}" fill="url(#puff)" stroke="#6e6e72" stroke-width="2"/>""").Append('\n');
        }

        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>A hit spark at time t: a red-orange star of rays that opens and thins.</summary>
    private static string Hit(double t)
    {
        var sb = new StringBuilder();
        sb.Append("""<svg xmlns="http://www.w3.org/2000/svg" width="96" height="96" viewBox="0 0 96 96">""").Append('\n');
        var rays = 8;
        var outer = 30 + (14 * t);
        var inner = 12 + (8 * t);
        var path = new StringBuilder();
        for (var i = 0; i <= rays * 2; i++)
        {
            var a = (i * Math.PI / rays) - (Math.PI / 2);
            var r = i % 2 == 0 ? outer * (i % 4 == 0 ? 1 : 0.75) : inner;
            path.Append(i == 0 ? "M" : "L").Append(F(48 + (r * Math.Cos(a)))).Append(' ').Append(F(48 + (r * Math.Sin(a)))).Append(' ');
        }

        path.Append('Z');
        sb.Append(CultureInfo.InvariantCulture, $"""  <path d="{path}" fill="#ff6a3c" stroke="#7a1c14" stroke-width="3" stroke-linejoin="round"/>""").Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"""  <circle cx="48" cy="48" r="{F(inner * 0.9)}" fill="#ffe08a"/>""").Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"""  <circle cx="44" cy="44" r="{F(inner * 0.4)}" fill="#ffffff" opacity="0.8"/>""").Append('\n');
        sb.Append("</svg>\n");
        return sb.ToString();
    }
}
