namespace Kestrelon.Art;

/// <summary>
/// Writes the screens' pictures that show the game's own things: the tower icons, the tower panel's star
/// strips, the level map's badges and marker, the call-wave mark, the logo and the four tutorial pictures.
/// Towers, enemies, spots, scenery, coins, stars and skills in them are the shipped files of those
/// sprites, composed, so a picture never shows a second version of a thing; the tool draws only what
/// is new (boards, rims, the pointing hand). Run after the families they compose from are written.
/// </summary>
internal static class Pictures
{
    /// <summary>UI ink: the outline of everything on a board.</summary>
    private const string UiInk = "#1a2238";

    public const int TutorialWidth = 800;
    public const int TutorialHeight = 450;

    public static int Write(string artFolder)
    {
        var lib = new ArtLibrary(artFolder);
        var n = 0;
        void Put(string folder, string name, string svg)
        {
            var dir = Path.Combine(artFolder, folder);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, name + ".svg"), svg);
            n++;
        }

        foreach (var kind in TowerPainter.Kinds)
        {
            Put("ui/icons", "icon_" + kind, TowerIcon(lib, kind));
        }

        for (var lit = 1; lit <= 4; lit++)
        {
            Put("ui/icons", "level_stars_" + (lit - 1), StarStrip(lib, lit));
        }

        foreach (var mode in Modes)
        {
            for (var stars = 0; stars <= 3; stars++)
            {
                Put("map/badges", $"level_{mode.Key}_{stars}", LevelBadge(lib, mode, stars));
            }
        }

        Put("map", "marker", Marker());
        Put("level", "callwave_skull", CallWave(skull: true));
        Put("level", "callwave_empty", CallWave(skull: false));

        // The tutorial shows the tower icons and the call-wave mark written above.
        lib = new ArtLibrary(artFolder);
        Put("screens", "logo", Logo(lib));
        Put("screens/tutorial", "tutorial_build", TutorialBuild(lib));
        Put("screens/tutorial", "tutorial_upgrade", TutorialUpgrade(lib));
        Put("screens/tutorial", "tutorial_callwave", TutorialCallWave(lib));
        Put("screens/tutorial", "tutorial_skills", TutorialSkills(lib));
        return n;
    }

    private sealed record Mode(string Key, string Rim, string Face, string Light);

    private static readonly Mode[] Modes =
    [
        new("normal", "#3c5a96", "#5a8cd2", "#9cc4f0"),
        new("hard", "#963228", "#dc5a3c", "#f4a07c"),
        new("nightmate", "#502882", "#8c50d2", "#c8a0f4"),
    ];

    /// <summary>A medallion in the kind's colour with the kind's level-3 tower standing in it, its roof over the rim.</summary>
    private static string TowerIcon(ArtLibrary lib, string kind)
    {
        var pal = TowerPainter.KindPalette(kind);
        var svg = new Svg(96, 96, 0.5, 0.5, $"Build icon of the {kind} kind: its level-3 tower in a medallion of its colour (made by tools/Kestrelon.Art pictures).");
        var rim = svg.Linear("rim", 0, 0, 1, 1, (0, pal.Light, 1), (0.5, pal.Base, 1), (1, pal.Deep, 1));
        var well = svg.Radial("well", 0.4, 0.3, 0.75, (0, "#3a5488", 1), (1, "#16203a", 1));
        svg.Add($"<circle cx=\"48\" cy=\"50\" r=\"45\" fill=\"{UiInk}\"/>");
        svg.Add($"<circle cx=\"48\" cy=\"50\" r=\"42\" fill=\"{rim}\"/>");
        svg.Add($"<circle cx=\"48\" cy=\"50\" r=\"35\" fill=\"{UiInk}\"/>");
        svg.Add($"<circle cx=\"48\" cy=\"50\" r=\"33\" fill=\"{well}\"/>");
        svg.Add("<path d=\"M14 40 A36 36 0 0 1 40 12 A40 34 0 0 0 20 46 Z\" fill=\"#ffffff\" opacity=\"0.4\"/>");
        // The tower's upper part, where the kinds differ (roof, weapon), fills the medallion and stands over
        // its top rim; the footing is hidden in the well.
        var tower = lib[kind + "_l3_idle_0"];
        var (l, t, r, _) = tower.Visible;
        var scale = 74.0 / (r - l);
        var clip = svg.Clip("medal", "M0 0 L96 0 L96 50 L89 50 A41 41 0 0 1 7 50 L0 50 Z");
        svg.Add($"<g clip-path=\"{clip}\">");
        svg.Add(tower.At(48 - ((((l + r) / 2.0) - tower.PivotX) * scale), 2 - ((t - tower.PivotY) * scale), scale, "t_"));
        svg.Add("</g>");
        return svg.ToString();
    }

    /// <summary>Four stars in a row, the first <paramref name="lit"/> lit: the skin's own stars.</summary>
    private static string StarStrip(ArtLibrary lib, int lit)
    {
        var svg = new Svg(224, 56, 0.5, 0.5, $"Tower level {lit}: {lit} of 4 stars lit (made by tools/Kestrelon.Art pictures).");
        for (var i = 0; i < 4; i++)
        {
            svg.Add(lib[i < lit ? "star_yellow" : "star_empty"].Fit(28 + (i * 56), 28, 56, 54, $"s{i}_").Svg);
        }

        return svg.ToString();
    }

    /// <summary>A round stone badge in the mode's colours (the game writes the level's number on it) and the stars won beneath.</summary>
    private static string LevelBadge(ArtLibrary lib, Mode mode, int stars)
    {
        var svg = new Svg(160, 200, 0.5, 0.5, $"Level button, {mode.Key} mode, {stars} of 3 stars (made by tools/Kestrelon.Art pictures).");
        var rim = svg.Linear("rim", 0, 0, 1, 1, (0, mode.Light, 1), (0.45, mode.Rim, 1), (1, Colour.Dark(mode.Rim, 0.35f), 1));
        var face = svg.Radial("face", 0.38, 0.3, 0.8, (0, mode.Light, 1), (0.55, mode.Face, 1), (1, Colour.Dark(mode.Face, 0.3f), 1));
        svg.Shadow(86, 134, 60, 14, 0.5);
        svg.Add($"<circle cx=\"80\" cy=\"70\" r=\"66\" fill=\"{UiInk}\"/>");
        svg.Add($"<circle cx=\"80\" cy=\"70\" r=\"61\" fill=\"{rim}\"/>");
        svg.Add($"<circle cx=\"80\" cy=\"70\" r=\"50\" fill=\"{UiInk}\" opacity=\"0.7\"/>");
        svg.Add($"<circle cx=\"80\" cy=\"70\" r=\"47\" fill=\"{face}\"/>");
        // Stone joints on the rim, then the one highlight on the upper left.
        svg.Add($"<path d=\"M80 9 L80 20 M131 42 L122 47 M131 98 L122 93 M80 131 L80 120 M29 98 L38 93 M29 42 L38 47\" stroke=\"{Colour.Dark(mode.Rim, 0.45f)}\" stroke-width=\"3\" stroke-linecap=\"round\" opacity=\"0.7\"/>");
        svg.Add("<path d=\"M40 52 A44 44 0 0 1 78 28 A48 40 0 0 0 46 62 Z\" fill=\"#ffffff\" opacity=\"0.45\"/>");
        if (stars == 0)
        {
            return svg.ToString();
        }

        for (var i = 0; i < 3; i++)
        {
            var star = i < stars ? lib["star_" + mode.Key] : lib["star_empty"];
            svg.Add(star.Fit(32 + (i * 48), i == 1 ? 168 : 158, 50, 48, $"s{i}_").Svg);
        }

        return svg.ToString();
    }

    /// <summary>The level map's you-are-here board: a red plaque on a pointer (the game writes the level's number on it).</summary>
    private static string Marker()
    {
        var svg = new Svg(130, 150, 0.5, 0, "The level map's you-are-here board: it bobs over the next level to play (made by tools/Kestrelon.Art pictures).");
        var face = svg.Linear("face", 0, 0, 0.4, 1, (0, "#ff8c78", 1), (0.5, "#ec5a46", 1), (1, "#b2342a", 1));
        svg.Add($"<path d=\"M44 94 L86 94 L65 146 Z\" fill=\"#b2342a\" stroke=\"{UiInk}\" stroke-width=\"5\" stroke-linejoin=\"round\"/>");
        svg.Add($"<rect x=\"4\" y=\"4\" width=\"122\" height=\"96\" rx=\"24\" fill=\"{face}\" stroke=\"{UiInk}\" stroke-width=\"5\"/>");
        svg.Add("<rect x=\"12\" y=\"12\" width=\"106\" height=\"80\" rx=\"18\" fill=\"none\" stroke=\"#ffd0c4\" stroke-width=\"2.5\" opacity=\"0.6\"/>");
        svg.Add("<path d=\"M16 44 Q18 16 50 14 L92 14 Q54 20 22 48 Z\" fill=\"#ffffff\" opacity=\"0.45\"/>");
        return svg.ToString();
    }

    /// <summary>The call-wave mark at a road's start: a skull to tap, or the empty frame the countdown is written in.</summary>
    private static string CallWave(bool skull)
    {
        var svg = new Svg(96, 96, 0.5, 0.5, skull
            ? "Call-wave mark: a bone skull on a dark disc in a red ring; an actor, outlined (made by tools/Kestrelon.Art pictures)."
            : "Call-wave mark while its countdown runs: the dark disc in a gold ring (made by tools/Kestrelon.Art pictures).");
        const string ink = "#2a1a16";
        var disc = svg.Radial("disc", 0.4, 0.35, 0.7, (0, "#5a4038", 1), (1, "#2a1c1a", 1));
        var ring = skull
            ? svg.Linear("ring", 0, 0, 1, 1, (0, "#ff9a7c", 1), (0.5, "#e03c32", 1), (1, "#8a1a16", 1))
            : svg.Linear("ring", 0, 0, 1, 1, (0, "#fff0b0", 1), (0.5, "#f0b43a", 1), (1, "#8a5a1a", 1));
        svg.Add($"<circle cx=\"50\" cy=\"52\" r=\"43\" fill=\"#000000\" opacity=\"0.25\"/>");
        svg.Add($"<circle cx=\"48\" cy=\"48\" r=\"45\" fill=\"{ink}\"/>");
        svg.Add($"<circle cx=\"48\" cy=\"48\" r=\"41\" fill=\"{ring}\"/>");
        svg.Add($"<circle cx=\"48\" cy=\"48\" r=\"34\" fill=\"{ink}\"/>");
        svg.Add($"<circle cx=\"48\" cy=\"48\" r=\"32\" fill=\"{disc}\"" + (skull ? "" : " opacity=\"0.85\"") + "/>");
        if (skull)
        {
            var bone = svg.Linear("bone", 0, 0, 0.6, 1, (0, "#fffbf0", 1), (0.6, "#e8e0cc", 1), (1, "#b4a88c", 1));
            svg.Add($"<path d=\"M48 22 C64 22 72 33 72 45 C72 53 68 58 63 61 L63 70 L33 70 L33 61 C28 58 24 53 24 45 C24 33 32 22 48 22 Z\" fill=\"{bone}\" stroke=\"{ink}\" stroke-width=\"3.5\" stroke-linejoin=\"round\"/>");
            svg.Add($"<ellipse cx=\"38.5\" cy=\"47\" rx=\"7\" ry=\"7.5\" fill=\"{ink}\"/>");
            svg.Add($"<ellipse cx=\"57.5\" cy=\"47\" rx=\"7\" ry=\"7.5\" fill=\"{ink}\"/>");
            svg.Add($"<path d=\"M48 54 L44 60 L52 60 Z\" fill=\"{ink}\"/>");
            svg.Add($"<path d=\"M40 64 L40 70 M48 64 L48 70 M56 64 L56 70\" stroke=\"{ink}\" stroke-width=\"2.5\" stroke-linecap=\"round\"/>");
            svg.Add("<path d=\"M31 40 Q34 28 46 26\" stroke=\"#ffffff\" stroke-width=\"3\" fill=\"none\" stroke-linecap=\"round\" opacity=\"0.7\"/>");
        }

        svg.Add("<path d=\"M12 40 A37 37 0 0 1 40 11 A41 35 0 0 0 18 46 Z\" fill=\"#ffffff\" opacity=\"0.4\"/>");
        return svg.ToString();
    }

    /// <summary>The kestrel over a level-4 archer tower on a green hill, in a round sky within a gold rim.</summary>
    private static string Logo(ArtLibrary lib)
    {
        var svg = new Svg(256, 256, 0.5, 0.5, "The game's logo: the kestrel over a tower on a hill, in a round sky (made by tools/Kestrelon.Art pictures).");
        var sky = svg.Linear("sky", 0, 0, 0, 1, (0, "#8cc8f4", 1), (0.7, "#cce8f8", 1), (1, "#f4f0d8", 1));
        var rim = svg.Linear("rim", 0, 0, 1, 1, (0, "#fff0b0", 1), (0.5, "#e0a83a", 1), (1, "#8a5a1a", 1));
        var hill = svg.Linear("hill", 0, 0, 0.3, 1, (0, "#8cc46a", 1), (0.5, "#5fa34c", 1), (1, "#3e8339", 1));
        var clip = svg.Clip("disc", "M128 18 A110 110 0 1 1 127.9 18 Z");
        svg.Add($"<circle cx=\"128\" cy=\"128\" r=\"124\" fill=\"{UiInk}\"/>");
        svg.Add($"<circle cx=\"128\" cy=\"128\" r=\"119\" fill=\"{rim}\"/>");
        svg.Add($"<circle cx=\"128\" cy=\"128\" r=\"113\" fill=\"{UiInk}\"/>");
        svg.Add($"<g clip-path=\"{clip}\">");
        svg.Add($"<rect x=\"0\" y=\"0\" width=\"256\" height=\"256\" fill=\"{sky}\"/>");
        svg.Add("<circle cx=\"70\" cy=\"80\" r=\"26\" fill=\"#fff6c8\" opacity=\"0.8\"/>");
        svg.Add("<path d=\"M0 190 Q60 160 128 176 Q196 150 256 184 L256 256 L0 256 Z\" fill=\"#3e8339\"/>");
        svg.Add($"<path d=\"M0 214 Q70 178 128 196 Q190 178 256 210 L256 256 L0 256 Z\" fill=\"{hill}\" stroke=\"#245327\" stroke-width=\"3\"/>");
        svg.Add("<path d=\"M104 256 Q118 226 128 206 Q140 226 152 256 Z\" fill=\"#d6ba7e\" stroke=\"#78603c\" stroke-width=\"3\"/>");
        svg.Add(lib["tower_archer_l4_idle_0"].At(128, 214, 0.56, "t_"));
        svg.Add("</g>");
        svg.Add("<path d=\"M34 96 A98 98 0 0 1 112 28 A104 92 0 0 0 44 108 Z\" fill=\"#ffffff\" opacity=\"0.35\"/>");
        svg.Add(lib["title_kestrel"].At(128, 40, 0.5, "k_"));
        return svg.ToString();
    }

    /// <summary>
    /// The tutorial's meadow: the theme's ground lit from the top left, a few soft patches as on the map's
    /// tiles, the map's own grass tufts and flowers strewn off the road, and the road across it. Lighter to
    /// render than the map's tiles, which the pictures would otherwise show at twice their size.
    /// </summary>
    private static void Meadow(Svg svg, ArtLibrary lib, (double X, double Y)[] road)
    {
        var lit = svg.Linear("meadow", 0, 0, 1, 1, (0, Colour.Light("#5ca048", 0.12f), 1), (0.55, "#5ca048", 1), (1, Colour.Dark("#5ca048", 0.14f), 1));
        svg.Add($"<rect width=\"{TutorialWidth}\" height=\"{TutorialHeight}\" fill=\"{lit}\"/>");
        var light = svg.Radial("patch_lt", 0.5, 0.5, 0.5, (0, "#78b85c", 0.55), (1, "#78b85c", 0));
        var dark = svg.Radial("patch_dk", 0.5, 0.5, 0.5, (0, "#468436", 0.5), (1, "#468436", 0));
        foreach (var (x, y, rx, ry, isLight) in new[] { (120.0, 90.0, 150.0, 70.0, true), (560.0, 60.0, 190.0, 60.0, false), (690.0, 320.0, 170.0, 80.0, true), (260.0, 380.0, 200.0, 70.0, false), (430.0, 210.0, 140.0, 60.0, true) })
        {
            svg.Add(Svg.F($"<ellipse cx=\"{x}\" cy=\"{y}\" rx=\"{rx}\" ry=\"{ry}\" fill=\"{(isLight ? light : dark)}\"/>"));
        }

        (double X, double Y, string Name)[] strewn =
        [
            (40, 30, "tuft_grass"), (210, 40, "flowers_grass"), (330, 24, "tuft_grass"), (470, 60, "tuft_grass"), (640, 30, "flowers_grass"),
            (770, 70, "tuft_grass"), (30, 180, "tuft_grass"), (250, 150, "tuft_grass"), (560, 150, "flowers_grass"), (760, 200, "tuft_grass"),
            (120, 300, "flowers_grass"), (400, 330, "tuft_grass"), (600, 300, "tuft_grass"), (60, 430, "tuft_grass"), (330, 440, "flowers_grass"),
            (520, 430, "tuft_grass"), (730, 420, "tuft_grass"),
        ];
        for (var i = 0; i < strewn.Length; i++)
        {
            var (x, y, name) = strewn[i];
            if (Distance(road, x, y) > 90)
            {
                svg.Add(lib[name].At(x, y, 1.1, $"m{i}_"));
            }
        }

        if (road.Length > 1)
        {
            Road(svg, road);
        }
    }

    /// <summary>A straight road across the picture at height <paramref name="y"/>.</summary>
    private static (double X, double Y)[] Across(double y) => [(-40, y), (TutorialWidth + 40, y)];

    private static double Distance((double X, double Y)[] path, double x, double y)
    {
        var best = double.MaxValue;
        for (var i = 0; i + 1 < path.Length; i++)
        {
            var (ax, ay) = path[i];
            var (dx, dy) = (path[i + 1].X - ax, path[i + 1].Y - ay);
            var t = Math.Clamp((((x - ax) * dx) + ((y - ay) * dy)) / ((dx * dx) + (dy * dy)), 0, 1);
            best = Math.Min(best, Math.Sqrt(Math.Pow(x - (ax + (t * dx)), 2) + Math.Pow(y - (ay + (t * dy)), 2)));
        }

        return best;
    }

    /// <summary>The map's road of four bands (border, edge, fill set down and right, worn middle), at the pictures' scale.</summary>
    private static void Road(Svg svg, (double X, double Y)[] path)
    {
        const double unit = 60;
        var d = "M" + string.Join(" L", path.Select(p => Svg.F($"{p.X} {p.Y}")));
        var shifted = "M" + string.Join(" L", path.Select(p => Svg.F($"{p.X + (0.035 * unit)} {p.Y + (0.035 * unit)}")));
        void Band(string line, string colour, double width, double opacity = 1) =>
            svg.Add(Svg.F($"<path d=\"{line}\" fill=\"none\" stroke=\"{colour}\" stroke-width=\"{width * unit}\" stroke-linejoin=\"round\" stroke-linecap=\"round\" opacity=\"{opacity}\"/>"));
        Band(d, Colour.Dark("#78603c", 0.28f), 2.0);
        Band(d, "#78603c", 1.82);
        Band(shifted, "#d6ba7e", 1.52);
        Band(shifted, Colour.Light("#d6ba7e", 0.12f), 0.76, 0.8);
    }

    /// <summary>Ripples where the finger lands and a gloved hand pointing at them from below right.</summary>
    private static void Tap(Svg svg, double x, double y)
    {
        svg.Add(Svg.F($"<circle cx=\"{x}\" cy=\"{y}\" r=\"20\" fill=\"none\" stroke=\"#ffffff\" stroke-width=\"4\" opacity=\"0.85\"/>"));
        svg.Add(Svg.F($"<circle cx=\"{x}\" cy=\"{y}\" r=\"34\" fill=\"none\" stroke=\"#ffffff\" stroke-width=\"3\" opacity=\"0.45\"/>"));
        var glove = svg.Linear("glove", 0, 0, 1, 1, (0, "#ffffff", 1), (0.6, "#eef2f8", 1), (1, "#b8c2d4", 1));
        svg.Add(Svg.F($"<g transform=\"translate({x} {y}) rotate(-24)\">"));
        svg.Add($"<ellipse cx=\"14\" cy=\"96\" rx=\"34\" ry=\"10\" fill=\"#000000\" opacity=\"0.2\"/>");
        svg.Add($"<path d=\"M-9 8 Q-9 -4 0 -4 Q9 -4 9 8 L9 40 Q13 33 21 35 Q28 37 28 45 Q33 39 40 42 Q46 45 45 54 Q51 50 56 55 Q60 60 58 70 L54 86 Q50 100 36 100 L4 100 Q-8 100 -14 90 L-30 64 Q-35 55 -28 50 Q-21 46 -15 54 L-9 62 Z\" fill=\"{glove}\" stroke=\"{UiInk}\" stroke-width=\"4\" stroke-linejoin=\"round\"/>");
        svg.Add($"<path d=\"M9 44 L9 58 M28 46 L28 60 M45 56 L45 66\" stroke=\"{UiInk}\" stroke-width=\"3\" stroke-linecap=\"round\" opacity=\"0.55\"/>");
        svg.Add("<path d=\"M-4 6 Q-4 2 0 2\" stroke=\"#ffffff\" stroke-width=\"3\" fill=\"none\" stroke-linecap=\"round\"/>");
        svg.Add($"<rect x=\"-6\" y=\"96\" width=\"52\" height=\"16\" rx=\"6\" fill=\"#5a8cd2\" stroke=\"{UiInk}\" stroke-width=\"4\"/>");
        svg.Add("</g>");
    }

    private static string Tutorial(string what) => $"Tutorial picture: {what} (made by tools/Kestrelon.Art pictures from the shipped sprites).";

    /// <summary>An empty spot tapped: the build ring of tower icons around it, each with its price in coins.</summary>
    private static string TutorialBuild(ArtLibrary lib)
    {
        var svg = new Svg(TutorialWidth, TutorialHeight, 0.5, 0.5, Tutorial("tap an empty spot, pick a tower from the ring"));
        Meadow(svg, lib, Across(392));
        svg.Add(lib["tree"].At(96, 200, 1.1, "d0_"));
        svg.Add(lib["bush"].At(700, 170, 1.0, "d1_"));
        svg.Add(lib["flowers_grass"].At(660, 300, 1.0, "d2_"));
        var spot = (X: 400.0, Y: 222.0);
        svg.Add(lib["spot_grass"].At(spot.X, spot.Y, 1.3, "sp_"));
        svg.Add(Svg.F($"<circle cx=\"{spot.X}\" cy=\"{spot.Y}\" r=\"138\" fill=\"#ffffff\" opacity=\"0.12\" stroke=\"#ffffff\" stroke-width=\"5\" stroke-opacity=\"0.6\"/>"));
        string[] kinds = ["tower_archer", "tower_magic", "tower_cannonner", "tower_gunmen"];
        (double X, double Y)[] around = [(-138, 0), (-52, -118), (52, -118), (138, 0)];
        for (var i = 0; i < kinds.Length; i++)
        {
            var (x, y) = (spot.X + around[i].X, spot.Y + around[i].Y);
            svg.Add(lib["icon_" + kinds[i]].Fit(x, y, 96, 96, $"i{i}_").Svg);
            svg.Add(lib["coin"].Fit(x + 34, y + 36, 34, 34, $"c{i}_").Svg);
        }

        Tap(svg, spot.X + 6, spot.Y + 8);
        return svg.ToString();
    }

    /// <summary>A tower tapped: its upgrade and sell buttons; beside it, the same kind one level up with a star more.</summary>
    private static string TutorialUpgrade(ArtLibrary lib)
    {
        var svg = new Svg(TutorialWidth, TutorialHeight, 0.5, 0.5, Tutorial("tap a tower to upgrade or sell it; each upgrade adds a star"));
        Meadow(svg, lib, Across(420));
        svg.Add(lib["bush"].At(60, 320, 1.0, "d0_"));
        svg.Add(lib["spot_grass"].At(230, 320, 1.25, "s0_"));
        svg.Add(lib["tower_archer_l2_idle_0"].At(230, 312, 1.05, "t0_"));
        svg.Add(lib["level_stars_1"].Fit(230, 372, 150, 38, "ls0_").Svg);
        svg.Add(lib["spot_grass"].At(620, 320, 1.25, "s1_"));
        svg.Add(lib["tower_archer_l3_idle_0"].At(620, 312, 1.05, "t1_"));
        svg.Add(lib["level_stars_2"].Fit(620, 372, 150, 38, "ls1_").Svg);

        // From the tapped tower to the next level: a bold arrow.
        var arrow = svg.Linear("arrow", 0, 0, 0, 1, (0, "#9cf08c", 1), (0.5, "#5ac85a", 1), (1, "#2e8a34", 1));
        svg.Add($"<path d=\"M388 214 L460 214 L460 190 L512 236 L460 282 L460 258 L388 258 Z\" fill=\"{arrow}\" stroke=\"{UiInk}\" stroke-width=\"5\" stroke-linejoin=\"round\"/>");
        svg.Add("<path d=\"M394 220 L462 220 L462 204 L476 216\" stroke=\"#ffffff\" stroke-width=\"3\" fill=\"none\" stroke-linecap=\"round\" opacity=\"0.6\"/>");

        // The tapped tower's buttons: upgrade (green, a price in coins) above, sell (red, a coin back) beside.
        var up = (X: 330.0, Y: 92.0);
        svg.Add(lib["round_green_normal"].Fit(up.X, up.Y, 92, 92, "bu_").Svg);
        svg.Add($"<path d=\"M330 60 L356 90 L342 90 L342 116 L318 116 L318 90 L304 90 Z\" fill=\"#ffffff\" stroke=\"{UiInk}\" stroke-width=\"4\" stroke-linejoin=\"round\"/>");
        for (var i = 0; i < 3; i++)
        {
            svg.Add(lib["coin"].Fit(398 + (i * 22), 96 - (i * 10), 38, 38, $"c{i}_").Svg);
        }

        var sell = (X: 128.0, Y: 124.0);
        svg.Add(lib["round_red_normal"].Fit(sell.X, sell.Y, 78, 78, "bs_").Svg);
        svg.Add(lib["coin"].Fit(sell.X, sell.Y - 2, 40, 40, "cs_").Svg);
        Tap(svg, up.X + 4, up.Y + 4);
        return svg.ToString();
    }

    /// <summary>The skull at the road's start tapped: the next wave comes early, with coins for the haste.</summary>
    private static string TutorialCallWave(ArtLibrary lib)
    {
        var svg = new Svg(TutorialWidth, TutorialHeight, 0.5, 0.5, Tutorial("tap the skull at a road's start to call the next wave early"));
        Meadow(svg, lib, [(-60, 300), (250, 300), (420, 190), (860, 190)]);
        svg.Add(lib["tree"].At(600, 84, 1.0, "d0_"));
        svg.Add(lib["oak"].At(700, 420, 1.1, "d1_"));
        svg.Add(lib["bush"].At(520, 420, 1.0, "d2_"));
        string[] walkers = ["enemy_wofl_green_walk_1", "enemy_wofl_blue_walk_3", "enemy_mercenary_red_hair_walk_0", "enemy_wofl_gray_walk_2"];
        (double X, double Y)[] at = [(300, 266), (400, 206), (520, 196), (640, 196)];
        for (var i = 0; i < walkers.Length; i++)
        {
            // The files face left: the wave walks in from the left, so they are mirrored.
            svg.Add(lib[walkers[i]].At(at[i].X, at[i].Y, 1.2, $"e{i}_", flip: true));
        }

        var mark = (X: 100.0, Y: 170.0);
        svg.Add(lib["callwave_skull"].Fit(mark.X, mark.Y, 120, 120, "m_").Svg);
        for (var i = 0; i < 3; i++)
        {
            svg.Add(lib["coin"].Fit(190 + (i * 40), 86 - (i * 14), 46, 46, $"c{i}_").Svg);
        }

        Tap(svg, mark.X + 6, mark.Y + 10);
        return svg.ToString();
    }

    /// <summary>The skill board open, freeze picked, and the road tapped where it lands: the frost wave over the wave.</summary>
    private static string TutorialSkills(ArtLibrary lib)
    {
        var svg = new Svg(TutorialWidth, TutorialHeight, 0.5, 0.5, Tutorial("open the skill board, pick a power, tap the road where it strikes"));
        Meadow(svg, lib, Across(200));
        svg.Add(lib["tree"].At(90, 110, 0.9, "d0_"));
        svg.Add(lib["bush"].At(740, 100, 0.9, "d1_"));
        var target = (X: 520.0, Y: 204.0);
        svg.Add(lib["cast_freeze"].Fit(target.X, target.Y, 250, 190, "f_").Svg);
        string[] walkers = ["enemy_wofl_green_walk_0", "enemy_wofl_gray_walk_2", "enemy_wofl_blue_walk_1"];
        for (var i = 0; i < walkers.Length; i++)
        {
            svg.Add(lib[walkers[i]].At(440 + (i * 80), 226 + (i % 2 * 8), 1.1, $"e{i}_", flip: true));
        }

        // The board along the bottom: the five skills, freeze picked in a gold ring.
        var board = svg.Linear("board", 0, 0, 0, 1, (0, "#2a3e68", 0.95), (1, "#1a2844", 0.95));
        svg.Add($"<rect x=\"30\" y=\"336\" width=\"470\" height=\"100\" rx=\"26\" fill=\"{board}\" stroke=\"{UiInk}\" stroke-width=\"4\"/>");
        svg.Add("<rect x=\"34\" y=\"340\" width=\"462\" height=\"92\" rx=\"23\" fill=\"none\" stroke=\"#5a78b4\" stroke-width=\"2\"/>");
        string[] skills = ["skill_guardian", "skill_freeze", "skill_fire_of_lord", "skill_mine_on_road", "skill_poison"];
        for (var i = 0; i < skills.Length; i++)
        {
            var x = 80 + (i * 92);
            if (i == 1)
            {
                svg.Add(Svg.F($"<circle cx=\"{x}\" cy=\"386\" r=\"47\" fill=\"#ffe27a\" opacity=\"0.5\" stroke=\"#ffd24a\" stroke-width=\"5\"/>"));
            }

            svg.Add(lib[skills[i]].Fit(x, 386, 80, 80, $"k{i}_").Svg);
        }

        // Where the picked power goes: dashes from the board to the road.
        svg.Add(Svg.F($"<path d=\"M172 336 Q250 236 {target.X - 70} {target.Y + 30}\" fill=\"none\" stroke=\"{UiInk}\" stroke-width=\"9\" stroke-dasharray=\"16 14\" stroke-linecap=\"round\" opacity=\"0.5\"/>"));
        svg.Add(Svg.F($"<path d=\"M172 336 Q250 236 {target.X - 70} {target.Y + 30}\" fill=\"none\" stroke=\"#ffffff\" stroke-width=\"5\" stroke-dasharray=\"16 14\" stroke-linecap=\"round\"/>"));
        Tap(svg, target.X + 4, target.Y + 8);
        return svg.ToString();
    }
}
