/*
 * Paints one frame of a tower as SVG text from a kind, a zero-based level and a pose. Paint makes
 * a new TowerPainter, whose constructor turns the level into the measures and colours shared by
 * the drawing steps, and Draw runs those steps in a fixed order. The steps append to one Svg, so
 * call order is stacking order and a later shape covers an earlier one. Gradients and clips go
 * into that Svg under fixed ids, where the first definition of an id stays, so an id must keep one
 * set of colours within a picture. Round parts share one scheme: an angle between 0 and pi gives x
 * by its cosine, left to right, and the downward bulge of the front by its sine.
 */
namespace Kestrelon.Art;

/// <summary>A kind's colour from light to deep, lit from the top left.</summary>
internal sealed record Palette(string Light, string Base, string Shade, string Deep);

/// <summary>Which picture of a row: an idle frame or a firing frame, counted from 0.</summary>
internal readonly record struct Pose(bool Fire, int Step)
{
    public static Pose Idle(int step) => new(false, step);

    public static Pose Firing(int step) => new(true, step);
}

/// <summary>
/// Draws one frame of one tower kind at one level. Every tower shares the round body that grows with the
/// level (wood, then dressed stone, steel trim, gold trim and a crest) and carries its kind's weapon in
/// the opening at the top; the firing frames move only the weapon, so a tower keeps its outline while it
/// shoots.
/// </summary>
internal sealed partial class TowerPainter
{
    /// <summary>
    /// Svg writes the same numbers as size and as viewBox, so one drawing unit is one pixel; y
    /// grows downwards.
    /// </summary>
    public const int Width = 144;
    public const int Height = 240;

    /// <summary>The middle of the base, where the tower stands on its spot.</summary>
    public const double BaseY = 220;

    /// <summary>
    /// These spellings are keys: KindPalette, Title, IdleFrames and Rim compare them exactly and
    /// Name puts them into file names. A kind respelled only here would fall to the default arms
    /// and be painted as a thunder tower.
    /// </summary>
    public static readonly string[] Kinds =
    [
        "tower_archer", "tower_magic", "tower_cannonner", "tower_gunmen", "tower_poison", "tower_rocket_laucher", "tower_thunder",
    ];

    /// <summary>
    /// Half of Width; the shapes are laid out around this axis, so the two must change together.
    /// </summary>
    private const double Cx = 72;
    /// <summary>
    /// Indexed by the zero-based level, like BodyHalfWidth, so a level outside 0 to 3 throws in the
    /// constructor before anything is drawn.
    /// </summary>
    private static readonly double[] BodyHeight = [70, 84, 96, 106];
    private static readonly double[] BodyHalfWidth = [40, 42, 44, 46];

    private static readonly Palette Wood = new("#d2a466", "#a4733f", "#70492a", "#4e321c");
    /// <summary>
    /// The digit in the stone names is the level as shown to people, one more than the index:
    /// Stone2 belongs to level 1.
    /// </summary>
    private static readonly Palette Stone2 = new("#e6dcc6", "#c0b49a", "#877b64", "#5e5446");
    private static readonly Palette Stone3 = new("#dedad0", "#b6ae9e", "#7e7666", "#57503f");
    private static readonly Palette Stone4 = new("#f2eada", "#d2c6aa", "#92856a", "#62573f");
    private static readonly Palette Steel = new("#e4ebf2", "#a4b0bc", "#66717e", "#454d57");
    private static readonly Palette Gold = new("#fff1ac", "#f2c24c", "#aa7a1a", "#6e4c0c");
    private static readonly Palette Iron = new("#8a9099", "#555b64", "#363a41", "#24272c");

    private readonly Svg svg;
    private readonly string kind;
    private readonly int level;
    private readonly Pose pose;
    private readonly Palette pal;
    private readonly double top;
    private readonly double rx;

    private TowerPainter(string kind, int level, Pose pose)
    {
        this.kind = kind;
        this.level = level;
        this.pose = pose;
        pal = KindPalette(kind);
        // The y of the body's upper edge, from which the upper parts are measured: 140, 126, 114
        // and 104 for levels 0 to 3.
        top = BaseY - 10 - BodyHeight[level];
        rx = BodyHalfWidth[level];
        // Counted from 1 for the reader of the SVG comment, while Name keeps the step counted from
        // 0.
        var what = pose.Fire ? "firing frame " + (pose.Step + 1) : "idle";
        // The pivot, where the tower object stands, is 6 px below the middle of the base, on the spot's top face.
        svg = new Svg(Width, Height, 0.5, Math.Round((Height - BaseY - 6) / Height, 4), $"{Title(kind)}, level {level + 1}, {what}. Light from the top left; outlined, it is an actor.");
    }

    /// <summary>The kind's one colour, the same at every level.</summary>
    public static Palette KindPalette(string kind) => kind switch
    {
        "tower_archer" => new("#9edb74", "#4fa83e", "#2f7a2a", "#1e5220"),
        "tower_magic" => new("#cba6f4", "#8e5bd0", "#5e3496", "#3e2068"),
        "tower_cannonner" => new("#d8aa7a", "#9a6a42", "#6a4426", "#4a2e18"),
        "tower_gunmen" => new("#d0d8e2", "#8a96a4", "#5c6674", "#3e4652"),
        "tower_poison" => new("#dcf680", "#9ad62a", "#5e9418", "#3c6610"),
        "tower_rocket_laucher" => new("#ff9a82", "#d8443a", "#962620", "#641612"),
        _ => new("#fffbd0", "#f0dc6a", "#b89e34", "#7c6a1e"),
    };

    /// <summary>How many idle frames a kind loops (a still tower has one).</summary>
    public static int IdleFrames(string kind) => kind is "tower_magic" or "tower_poison" or "tower_thunder" ? 2 : 1;

    public const int FireFrames = 3;

    /// <summary>The file name of a frame: <c>tower_archer_l1_idle_0</c>, <c>tower_archer_l4_fire_2</c>.</summary>
    public static string Name(string kind, int level, Pose pose) => $"{kind}_l{level + 1}_{(pose.Fire ? "fire" : "idle")}_{pose.Step}";

    /// <summary>
    /// The level is zero-based here. Each picture gets its own painter and Svg, which is why fixed
    /// gradient ids cannot clash between frames.
    /// </summary>
    public static string Paint(string kind, int level, Pose pose) => new TowerPainter(kind, level, pose).Draw();

    /// <summary>
    /// The last arm answers for tower_thunder and for an unlisted name alike, as in KindPalette, so
    /// an unknown kind does not throw.
    /// </summary>
    private static string Title(string kind) => kind switch
    {
        "tower_archer" => "Archer tower",
        "tower_magic" => "Witch tower",
        "tower_cannonner" => "Cannon tower",
        "tower_gunmen" => "Gunner tower",
        "tower_poison" => "Poison tower",
        "tower_rocket_laucher" => "Rocket tower",
        _ => "Thunder tower",
    };

    /// <summary>
    /// The last arm only ever means level 3, because the constructor has already indexed its
    /// four-entry arrays with the level.
    /// </summary>
    private Palette Body => level switch
    {
        0 => Wood,
        1 => Stone2,
        2 => Stone3,
        _ => Stone4,
    };

    /// <summary>
    /// Null means the tower has no metal rings; Bands relies on that to draw nothing at levels 0
    /// and 1.
    /// </summary>
    private Palette? Trim => level switch
    {
        2 => Steel,
        3 => Gold,
        _ => null,
    };

    /// <summary>
    /// The cap overhangs the body by 5 on each side; Rim uses the same radius, so the parapet
    /// follows the cap's edge.
    /// </summary>
    private double CapRx => rx + 5;

    private const double CapRy = 11;

    /// <summary>
    /// Runs once per painter, since a second run would append every shape again. Weapon comes
    /// between Cap and Rim, so the weapon stands over the dark opening while the front parapet
    /// hides its foot. Bands follow Banners, so the upper ring passes over the banner tops, and
    /// Crest follows Rim to lie on the parapet.
    /// </summary>
    private string Draw()
    {
        // Shifted right and down, away from the light at the top left, and drawn first so that it
        // lies under the tower.
        svg.Shadow(Cx + 7, BaseY + 3, 60, 15);
        Footing();
        Side();
        Banners();
        Bands();
        Back();
        Cap();
        Weapon();
        Rim();
        Crest();
        Pips();
        return svg.ToString();
    }

    /// <summary>
    /// Both arcs bulge downwards: the lower one is the visible front edge, and the upper one dips
    /// into the shape, so the caller must draw an ellipse over the top to close it. Footing does so
    /// itself; for Side, Cap does.
    /// </summary>
    private static string Cylinder(double cx, double yTop, double yBottom, double rx, double ry) =>
        Svg.F($"M{cx - rx} {yTop} L{cx - rx} {yBottom} A{rx} {ry} 0 0 0 {cx + rx} {yBottom} L{cx + rx} {yTop} A{rx} {ry} 0 0 1 {cx - rx} {yTop} Z");

    /// <summary>
    /// Runs left to right with the base colour at 0.38 rather than in the middle, which keeps the
    /// lit part left of centre and makes the side look round.
    /// </summary>
    private string Shaded(string id, Palette p) =>
        svg.Linear(id, 0, 0, 1, 0, (0, p.Light, 1), (0.38, p.Base, 1), (0.85, p.Shade, 1), (1, p.Deep, 1));

    private void Footing()
    {
        var fr = rx + 9;
        // A wooden tower still stands on grey stone; from level 1 the footing takes the body's own
        // palette.
        var p = level == 0 ? new Palette("#b4aea0", "#8e887a", "#66615a", "#4a4640") : Body;
        svg.Add($"<path d=\"{Cylinder(Cx, BaseY - 12, BaseY, fr, 10)}\" fill=\"{Shaded("footing", p)}\" stroke=\"{Svg.Ink}\" stroke-width=\"3.5\" stroke-linejoin=\"round\"/>");
        svg.Add($"<ellipse cx=\"{Cx}\" cy=\"{BaseY - 12}\" rx=\"{fr}\" ry=\"10\" fill=\"{p.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"3\"/>");
        if (level == 0)
        {
            // Rough field stones along the footing.
            for (var k = 0; k < 7; k++)
            {
                // The half step centres the seven stones on the front: k = 3 gives a right angle,
                // so x = 72, y = 224 and a half width of 8, while k = 0 gives x near 24 and a half
                // width near 3.3, narrowed as if seen from the side.
                var a = Math.PI * (k + 0.5) / 7;
                var x = Cx - (fr * Math.Cos(a));
                var y = BaseY - 5 + (9 * Math.Sin(a));
                svg.Add($"<ellipse cx=\"{x}\" cy=\"{y}\" rx=\"{6 * Math.Sin(a) + 2}\" ry=\"4\" fill=\"{p.Light}\" opacity=\"0.55\"/>");
            }
        }
    }

    private void Side()
    {
        var bottom = BaseY - 12;
        var d = Cylinder(Cx, top, bottom, rx, 9);
        var p = Body;
        svg.Add($"<path d=\"{d}\" fill=\"{Shaded("side", p)}\"/>");
        // Planks, stone lines and highlight are drawn past the body's edge and cut to this path,
        // so they need not work out where the curve ends.
        var clip = svg.Clip("sideclip", d);
        if (level == 0)
        {
            // Planks of a wooden tower, closer together towards the edges of the round body.
            for (var k = 1; k < 9; k++)
            {
                // Equal angles give unequal gaps: at rx = 40 the two middle planks are about 14
                // apart, the outermost two about 7. k = 0 and k = 9 are left out because they
                // would fall on the outline.
                var x = Cx - (rx * Math.Cos(Math.PI * k / 9));
                // Runs 10 past the bottom because the lower edge sags by 9 in the middle; the clip
                // removes the rest.
                svg.Add($"<path d=\"M{x} {top} L{x} {bottom + 10}\" stroke=\"{p.Deep}\" stroke-width=\"2\" opacity=\"0.55\" clip-path=\"{clip}\"/>");
            }

            svg.Add($"<path d=\"M{Cx - rx} {top + 30} A{rx} 9 0 0 0 {Cx + rx} {top + 30}\" stroke=\"{p.Deep}\" stroke-width=\"5\" fill=\"none\" opacity=\"0.7\"/>");
            // The same hoop line one unit higher, thin and pale, gives the dark hoop a lit upper
            // edge.
            svg.Add($"<path d=\"M{Cx - rx} {top + 29} A{rx} 9 0 0 0 {Cx + rx} {top + 29}\" stroke=\"{p.Light}\" stroke-width=\"1.5\" fill=\"none\" opacity=\"0.6\"/>");
        }
        else
        {
            // Dressed stone: courses that follow the round body, joints staggered row by row.
            var row = 0;
            // Each pass draws a course line and the joints above it. The extra 8 admits a pass
            // whose line lies below the body but whose joints are still needed: at level 1 the
            // bottom is 208, and the pass at y = 210 fills the strip under the line at 196.
            for (var y = top + 14; y < bottom + 8; y += 14, row++)
            {
                svg.Add($"<path d=\"M{Cx - rx} {y} A{rx} 9 0 0 0 {Cx + rx} {y}\" stroke=\"{p.Deep}\" stroke-width=\"2\" fill=\"none\" opacity=\"0.5\" clip-path=\"{clip}\"/>");
                for (var k = 0; k < 6; k++)
                {
                    // Joints are 30 degrees apart and odd rows shift by 15, so each joint falls
                    // midway between those of the next row: 7.5 degrees starts an even row, 22.5
                    // an odd one.
                    var a = Math.PI * (k + 0.25 + (0.5 * (row % 2))) / 6;
                    var x = Cx - (rx * Math.Cos(a));
                    // Starts on the course line above, using the same sag of 9 that the arcs have,
                    // so joints meet the lines all round the body.
                    var y0 = y - 14 + (9 * Math.Sin(a));
                    svg.Add($"<path d=\"M{x} {y0} L{x} {y0 + 14}\" stroke=\"{p.Deep}\" stroke-width=\"1.6\" opacity=\"0.45\" clip-path=\"{clip}\"/>");
                }
            }
        }

        // One soft highlight on the lit side, a darker crease on the far side.
        svg.Add($"<rect x=\"{Cx - (rx * 0.72)}\" y=\"{top + 8}\" width=\"{rx * 0.3}\" height=\"{bottom - top - 8}\" rx=\"{rx * 0.15}\" fill=\"#ffffff\" opacity=\"0.28\" clip-path=\"{clip}\"/>");
        // The outline comes last and unclipped, so its full width covers the cut ends of the
        // details.
        svg.Add($"<path d=\"{d}\" fill=\"none\" stroke=\"{Svg.Ink}\" stroke-width=\"3.5\" stroke-linejoin=\"round\"/>");
    }

    private void Banners()
    {
        var hang = top + 10;
        // Grows with the body, from 28 at level 0 to 40 at level 3.
        var length = 28 + (level * 4);
        if (level == 0)
        {
            Banner(Cx, hang, 18, length);
            return;
        }

        // Two banners from level 1 on leave the middle of the body free, where Crest sets its gem
        // at level 3.
        Banner(Cx - (rx * 0.52), hang, 16, length);
        Banner(Cx + (rx * 0.52), hang, 16, length);
    }

    private void Banner(double x, double y, double w, double length)
    {
        var fill = svg.Linear("banner", 0, 0, 1, 0, (0, pal.Light, 1), (0.45, pal.Base, 1), (1, pal.Shade, 1));
        // The middle of the lower edge sits 8 higher than the corners, which cuts the swallowtail.
        svg.Add($"<path d=\"M{x - (w / 2)} {y} L{x + (w / 2)} {y} L{x + (w / 2)} {y + length} L{x} {y + length - 8} L{x - (w / 2)} {y + length} Z\" fill=\"{fill}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\" stroke-linejoin=\"round\"/>");
        var edge = level == 3 ? Gold.Base : pal.Light;
        svg.Add($"<path d=\"M{x - (w / 2) + 3} {y + 4} L{x - (w / 2) + 3} {y + length - 5}\" stroke=\"{edge}\" stroke-width=\"2.2\" stroke-linecap=\"round\" opacity=\"0.85\"/>");
        if (level >= 2)
        {
            var mark = level == 3 ? Gold.Light : "#ffffff";
            svg.Add($"<circle cx=\"{x}\" cy=\"{y + (length * 0.4)}\" r=\"{w * 0.22}\" fill=\"{mark}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.5\"/>");
        }

        var rod = level == 3 ? Gold : level == 2 ? Steel : Wood;
        svg.Add($"<rect x=\"{x - (w / 2) - 3}\" y=\"{y - 3}\" width=\"{w + 6}\" height=\"5\" rx=\"2.5\" fill=\"{rod.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.8\"/>");
    }

    private void Bands()
    {
        if (Trim is not { } t)
        {
            return;
        }

        // One ring just under the cap and one just above the footing. Each is a wide ink arc with
        // a narrower metal arc over it, which leaves 1.5 of ink showing on either side.
        foreach (var y in new[] { top + 5, BaseY - 18 })
        {
            var arc = Svg.F($"M{Cx - rx} {y} A{rx} 9 0 0 0 {Cx + rx} {y}");
            svg.Add($"<path d=\"{arc}\" stroke=\"{Svg.Ink}\" stroke-width=\"9\" fill=\"none\"/>");
            svg.Add($"<path d=\"{arc}\" stroke=\"{t.Base}\" stroke-width=\"6\" fill=\"none\"/>");
            // The ring's own curve raised by 1.5 and stopped left of the middle: at 0.2 of rx from
            // the axis the sag is about 8.8, and 8.8 - 1.5 gives the 7.3 used here.
            svg.Add($"<path d=\"{Svg.F($"M{Cx - rx} {y - 1.5} A{rx} 9 0 0 0 {Cx - (rx * 0.2)} {y + 7.3}")}\" stroke=\"{t.Light}\" stroke-width=\"2\" fill=\"none\" opacity=\"0.9\"/>");
            for (var k = 1; k < 8; k++)
            {
                var a = Math.PI * k / 8;
                svg.Add($"<circle cx=\"{Cx - (rx * Math.Cos(a))}\" cy=\"{y + (9 * Math.Sin(a))}\" r=\"1.5\" fill=\"{t.Shade}\"/>");
            }
        }
    }

    private void Cap()
    {
        var p = Body;
        var fill = svg.Linear("cap", 0, 0, 1, 1, (0, p.Light, 1), (1, p.Base, 1));
        svg.Add($"<ellipse cx=\"{Cx}\" cy=\"{top}\" rx=\"{CapRx}\" ry=\"{CapRy}\" fill=\"{fill}\" stroke=\"{Svg.Ink}\" stroke-width=\"3.5\"/>");
        // Smaller than the cap by 8 and 4.5, which leaves a pale rim around the dark opening.
        svg.Add($"<ellipse cx=\"{Cx}\" cy=\"{top + 1}\" rx=\"{CapRx - 8}\" ry=\"{CapRy - 4.5}\" fill=\"{p.Deep}\" opacity=\"0.85\"/>");
    }

    /// <summary>The front of the parapet: a wooden railing at level 1, merlons from level 2 (capped in the kind's colour from level 3).</summary>
    private void Rim()
    {
        if (level == 0)
        {
            for (var k = 0; k < 7; k++)
            {
                var a = Math.PI * (k + 0.5) / 7;
                var x = Cx - (CapRx * 0.96 * Math.Cos(a));
                var y = top + (CapRy * Math.Sin(a));
                svg.Add($"<rect x=\"{x - 2.5}\" y=\"{y - 13}\" width=\"5\" height=\"14\" rx=\"1.5\" fill=\"{Wood.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.6\"/>");
            }

            // Drawn after the posts so that the rail runs across them; it sags by CapRy, as the
            // line of post feet does.
            var rail = Svg.F($"M{Cx - CapRx} {top - 9} A{CapRx} {CapRy} 0 0 0 {Cx + CapRx} {top - 9}");
            svg.Add($"<path d=\"{rail}\" stroke=\"{Svg.Ink}\" stroke-width=\"7.5\" fill=\"none\" stroke-linecap=\"round\"/>");
            svg.Add($"<path d=\"{rail}\" stroke=\"{Wood.Light}\" stroke-width=\"4\" fill=\"none\" stroke-linecap=\"round\"/>");
            return;
        }

        // Only the cannon tower at the top level gets tall pointed merlons with gold tips; the
        // continue below then skips the plain block, the roof and the gold strip.
        var crown = level == 3 && kind == "tower_cannonner";
        var merlons = 5;
        for (var k = 0; k < merlons; k++)
        {
            var a = Math.PI * (k + 0.5) / merlons;
            var x = Cx - (CapRx * 0.9 * Math.Cos(a));
            var y = top + (CapRy * Math.Sin(a)) + 2;
            // Wider towards the viewer: 14 for the middle merlon, about 11.2 for the outer two.
            var w = 10 + (4 * Math.Sin(a));
            var h = crown ? 20 : 13;
            // Asked for on every pass, but Svg writes the definition once and afterwards only
            // returns the reference.
            var fill = svg.Linear("merlon", 0, 0, 1, 1, (0, Body.Light, 1), (1, Body.Shade, 1));
            if (crown)
            {
                svg.Add($"<path d=\"M{x - (w / 2)} {y} L{x - (w / 2)} {y - h + 6} L{x} {y - h - 4} L{x + (w / 2)} {y - h + 6} L{x + (w / 2)} {y} Z\" fill=\"{fill}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\" stroke-linejoin=\"round\"/>");
                svg.Add($"<path d=\"M{x - (w / 2) + 1.5} {y - h + 6} L{x} {y - h - 2.5} L{x + (w / 2) - 1.5} {y - h + 6} Z\" fill=\"{Gold.Base}\"/>");
                continue;
            }

            svg.Add($"<rect x=\"{x - (w / 2)}\" y=\"{y - h}\" width=\"{w}\" height=\"{h}\" rx=\"2\" fill=\"{fill}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\"/>");
            if (level >= 2)
            {
                var roof = svg.Linear("roof", 0, 0, 1, 1, (0, pal.Light, 1), (1, pal.Shade, 1));
                svg.Add($"<path d=\"M{x - (w / 2) - 1.5} {y - h + 5} L{x} {y - h - 4} L{x + (w / 2) + 1.5} {y - h + 5} Z\" fill=\"{roof}\" stroke=\"{Svg.Ink}\" stroke-width=\"2\" stroke-linejoin=\"round\"/>");
            }

            if (level == 3)
            {
                svg.Add($"<rect x=\"{x - (w / 2) + 1}\" y=\"{y - 4}\" width=\"{w - 2}\" height=\"3\" fill=\"{Gold.Base}\"/>");
            }
        }
    }

    /// <summary>The glowing gem of level 4, set in gold on the front of the parapet.</summary>
    private void Crest()
    {
        if (level != 3)
        {
            return;
        }

        var y = top + 24;
        var glow = svg.Radial("crestglow", 0.5, 0.5, 0.5, (0, pal.Light, 0.95), (0.5, pal.Base, 0.45), (1, pal.Base, 0));
        // The first firing frame widens the glow from 17 to 22, so the crest flares with the shot;
        // the gem and its setting stay the same.
        svg.Add($"<circle cx=\"{Cx}\" cy=\"{y}\" r=\"{(pose.Fire && pose.Step == 0 ? 22 : 17)}\" fill=\"{glow}\"/>");
        svg.Add($"<path d=\"M{Cx} {y - 12} L{Cx + 9} {y} L{Cx} {y + 12} L{Cx - 9} {y} Z\" fill=\"{Gold.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\" stroke-linejoin=\"round\"/>");
        var gem = svg.Radial("gem", 0.35, 0.3, 0.7, (0, "#ffffff", 1), (0.35, pal.Light, 1), (1, pal.Base, 1));
        svg.Add($"<path d=\"M{Cx} {y - 8} L{Cx + 5.5} {y} L{Cx} {y + 8} L{Cx - 5.5} {y} Z\" fill=\"{gem}\"/>");
    }

    private void Pips()
    {
        var n = level + 1;
        for (var i = 0; i < n; i++)
        {
            // Centres the row on the axis with 11 between pips: one pip sits at 72, four at 55.5,
            // 66.5, 77.5 and 88.5.
            var x = Cx - ((n - 1) * 5.5) + (i * 11);
            svg.Add($"<circle cx=\"{x}\" cy=\"{BaseY - 4}\" r=\"3.8\" fill=\"#ffdc3c\" stroke=\"{Svg.Ink}\" stroke-width=\"1.6\"/>");
        }
    }

    /// <summary>A glow of soft light, strongest in the middle.</summary>
    private void Glow(string id, double x, double y, double r, string colour, double strength = 0.9)
    {
        // The id fixes colour and strength for the whole picture, so glows that differ in either
        // need different ids; position and radius may vary freely.
        var g = svg.Radial(id, 0.5, 0.5, 0.5, (0, "#ffffff", strength), (0.25, colour, strength * 0.8), (1, colour, 0));
        svg.Add($"<circle cx=\"{x}\" cy=\"{y}\" r=\"{r}\" fill=\"{g}\"/>");
    }

    /// <summary>A puff of smoke: three grey balls, lit on the upper left.</summary>
    private void Smoke(double x, double y, double r, double opacity)
    {
        var fill = svg.Radial("smoke", 0.35, 0.3, 0.75, (0, "#f4f4f0", 1), (0.7, "#c4c2bc", 1), (1, "#9a9890", 1));
        // Opacity is set on the group, not on the balls, so the puff fades as one shape and its
        // overlaps do not show through. The closing tag below must stay paired with it.
        svg.Add($"<g opacity=\"{opacity}\">");
        svg.Add($"  <circle cx=\"{x - (r * 0.6)}\" cy=\"{y + (r * 0.2)}\" r=\"{r * 0.7}\" fill=\"{fill}\"/>");
        svg.Add($"  <circle cx=\"{x + (r * 0.5)}\" cy=\"{y + (r * 0.25)}\" r=\"{r * 0.75}\" fill=\"{fill}\"/>");
        svg.Add($"  <circle cx=\"{x}\" cy=\"{y - (r * 0.3)}\" r=\"{r * 0.85}\" fill=\"{fill}\"/>");
        svg.Add("</g>");
    }

    /// <summary>A muzzle flash: a bright star with a white core.</summary>
    private void Flash(double x, double y, double r, double angle)
    {
        // Drawn before the group because a round glow needs no turning; it reaches 1.6 r, beyond
        // the star's longest point at 1.2 r.
        Glow("flashglow", x, y, r * 1.6, "#ffb030");
        // The star is drawn around the origin pointing right, then turned and moved into place.
        // The angle is in degrees and a positive one turns clockwise on screen, so -90 points the
        // flash straight up.
        svg.Add($"<g transform=\"translate({x} {y}) rotate({angle})\">");
        svg.Add($"  <path d=\"M{-r * 0.2} {-r * 0.55} L{r * 1.2} 0 L{-r * 0.2} {r * 0.55} L{r * 0.15} 0 Z\" fill=\"#ffcf40\" stroke=\"#e2701c\" stroke-width=\"1.5\" stroke-linejoin=\"round\"/>");
        svg.Add($"  <path d=\"M0 {-r * 0.8} L{r * 0.45} 0 L0 {r * 0.8} L{-r * 0.3} 0 Z\" fill=\"#fff4b0\"/>");
        svg.Add($"  <circle cx=\"{r * 0.15}\" cy=\"0\" r=\"{r * 0.28}\" fill=\"#ffffff\"/>");
        svg.Add("</g>");
    }
}
