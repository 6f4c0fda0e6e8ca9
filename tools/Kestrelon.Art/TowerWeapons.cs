/*
 * Builds the SVG markup for the weapon on top of a tower, and for the scenery behind it at level
 * 3. Back and Weapon both switch on kind; Weapon hands over to one method per weapon, and those
 * call small helpers such as Stroke, Orb, Gem and Rocket. They return nothing and append to the
 * shared svg, reading pose, level, pal and the anchors Cx, top and rx. SVG paints later elements
 * over earlier ones, so the order of the Add calls is the layering. Y grows downward, so top minus
 * something lies above the platform.
 */
namespace Kestrelon.Art;

/// <summary>The weapon each kind carries on top, in its idle and firing poses, and what stands behind it.</summary>
internal sealed partial class TowerPainter
{
    /// <summary>
    /// Angles are kept in degrees because SVG rotate takes degrees; Math.Sin and Math.Cos need
    /// radians, so multiply by this before calling them.
    /// </summary>
    private const double Deg = Math.PI / 180;

    /// <summary>
    /// Tones run from light to dark, in the same order in which Guns passes Light, Base, Shade and
    /// Deep.
    /// </summary>
    private static readonly Palette Skin = new("#ffe0bc", "#f2c69a", "#c8946a", "#9a6a48");
    private static readonly Palette Copper = new("#f6b27a", "#c8763a", "#8a4a1e", "#5c300e");

    /// <summary>Parts that stand behind the weapon: spire posts, side turrets, arches.</summary>
    private void Back()
    {
        // The scenery belongs to level 3 only. Magic relies on this: it leaves out its own lamp
        // posts at that level because the turrets here carry the orbs.
        if (level != 3)
        {
            return;
        }

        // A kind without a case gets no scenery, even at level 3.
        switch (kind)
        {
            case "tower_archer":
                // Post centres sit 3 inside rx, and the roof below reaches 10 beyond it, so the
                // eave overhangs both posts.
                foreach (var x in new[] { Cx - rx + 3, Cx + rx - 3 })
                {
                    svg.Add($"<rect x=\"{x - 4}\" y=\"{top - 50}\" width=\"8\" height=\"54\" rx=\"2\" fill=\"{Shaded("post", Stone4)}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\"/>");
                    svg.Add($"<rect x=\"{x - 5}\" y=\"{top - 14}\" width=\"10\" height=\"4\" fill=\"{Gold.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.5\"/>");
                }

                // Comes after the posts so that the roof covers their upper ends: they reach top -
                // 50, while the eave starts at top - 46.
                Spire(Cx, top - 46, rx + 10, 44);
                break;
            case "tower_magic":
                foreach (var x in new[] { Cx - rx - 1, Cx + rx + 1 })
                {
                    svg.Add($"<path d=\"{Cylinder(x, top - 28, top + 8, 9, 3.5)}\" fill=\"{Shaded("turret", Stone4)}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\"/>");
                    svg.Add($"<rect x=\"{x - 10}\" y=\"{top - 30}\" width=\"20\" height=\"4\" rx=\"2\" fill=\"{Gold.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.5\"/>");
                    Spire(x, top - 29, 12, 34);
                    // The orb rests on the roof's point: the spire ends at top - 63 and the orb's
                    // lower edge is at top - 60.5. The halo shrinks over the shot, 2.8, 2.3, 1.8,
                    // and swings between 2 and 2.3 over idle steps 0 and 1.
                    Orb(x, top - 66, 5.5, pose.Fire ? 2.8 - (0.5 * pose.Step) : 2 + (0.3 * pose.Step), pose.Fire && pose.Step == 0);
                }

                break;
            case "tower_poison":
                {
                    // Half the distance between the posts. The arch ends use it too, so they land
                    // on the post centres.
                    var span = 24 + 8;
                    foreach (var x in new[] { Cx - span, Cx + span })
                    {
                        svg.Add($"<rect x=\"{x - 4}\" y=\"{top - 42}\" width=\"8\" height=\"46\" rx=\"2\" fill=\"{Shaded("post", Stone4)}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\"/>");
                    }

                    // One path is stroked three times, wide ink first and then narrower gold,
                    // which leaves an ink edge of (10 - 6.5) / 2 = 1.75 on each side. A quadratic
                    // curve rises only halfway to its control point, so the arch peaks at top -
                    // 58, not top - 78.
                    var arch = Svg.F($"M{Cx - span} {top - 38} Q{Cx} {top - 78} {Cx + span} {top - 38}");
                    svg.Add($"<path d=\"{arch}\" stroke=\"{Svg.Ink}\" stroke-width=\"10\" fill=\"none\" stroke-linecap=\"round\"/>");
                    svg.Add($"<path d=\"{arch}\" stroke=\"{Gold.Base}\" stroke-width=\"6.5\" fill=\"none\" stroke-linecap=\"round\"/>");
                    svg.Add($"<path d=\"{arch}\" stroke=\"{Gold.Light}\" stroke-width=\"2\" fill=\"none\" stroke-linecap=\"round\" transform=\"translate(-1 -1.5)\"/>");
                    Glow("archglow", Cx, top - 60, pose.Fire ? 20 : 15, pal.Light);
                    // Centred one unit above the arch's peak at top - 58, so move it together with
                    // the curve.
                    Gem(Cx, top - 59, 7);
                    break;
                }

            case "tower_rocket_laucher":
                // A half ellipse from side to side; sweep flag 1 takes it over the top, to a
                // height of top - 20.
                svg.Add($"<path d=\"M{Cx - 26} {top + 2} A26 22 0 0 1 {Cx + 26} {top + 2} Z\" fill=\"{svg.Linear("dome", 0, 0, 1, 1, (0, pal.Light, 1), (0.5, pal.Base, 1), (1, pal.Shade, 1))}\" stroke=\"{Svg.Ink}\" stroke-width=\"3\"/>");
                // Sweep flag 0 makes this arc sag downward, so the gold band reads as wrapping
                // round the front of the dome.
                svg.Add($"<path d=\"M{Cx - 25} {top - 4} A26 8 0 0 0 {Cx + 25} {top - 4}\" stroke=\"{Gold.Base}\" stroke-width=\"4\" fill=\"none\"/>");
                svg.Add($"<ellipse cx=\"{Cx - 10}\" cy=\"{top - 12}\" rx=\"6\" ry=\"4\" fill=\"#ffffff\" opacity=\"0.45\"/>");
                break;
        }
    }

    /// <summary>
    /// Draws the weapon for the current kind, level and pose. The kind strings are matched exactly
    /// as spelled here, and anything unmatched falls through to Coil instead of failing.
    /// </summary>
    private void Weapon()
    {
        // Weapons are drawn a size up from the parts so they read from across the map.
        var scaled = kind != "tower_magic";
        // Magic stays unscaled because it places things on the tower itself: its rune at top + 40
        // would slide to top + 50.8, and its posts are set from rx.
        if (scaled)
        {
            // Scales about the point (Cx, top + 4), which stays put so the weapon keeps its
            // footing: a point at top - 16 moves to top - 22. Outlines grow as well, 2.5 becoming
            // 3.25. The group is closed below under the same condition, and the two must stay
            // paired.
            svg.Add($"<g transform=\"translate({Cx} {top + 4}) scale(1.3) translate({-Cx} {-top - 4})\">");
        }

        switch (kind)
        {
            case "tower_archer":
                if (level < 2)
                {
                    Archer(Cx - 3, top + 4, 1);
                }
                else
                {
                    // From level 2 two archers stand back to back. The right one is added second
                    // and one unit lower, so it overlaps the left one.
                    Archer(Cx - 17, top + 4, -1);
                    Archer(Cx + 16, top + 5, 1);
                }

                break;
            case "tower_magic":
                Magic();
                break;
            case "tower_cannonner":
                Cannon();
                break;
            case "tower_gunmen":
                Guns();
                break;
            case "tower_poison":
                Cauldron();
                break;
            case "tower_rocket_laucher":
                Rockets();
                break;
            default:
                Coil();
                break;
        }

        if (scaled)
        {
            svg.Add("</g>");
        }
    }

    /// <summary>A pointed roof in the kind's colour over a round eave, with a gold finial and a glowing gem.</summary>
    private void Spire(double x, double eave, double half, double height)
    {
        var roof = svg.Linear("spire", 0, 0, 1, 0.6, (0, pal.Light, 1), (0.45, pal.Base, 1), (1, pal.Deep, 1));
        // The eave sags by 4 at its middle, half the control offset of 8, and height is measured
        // from the eave up to the point.
        svg.Add($"<path d=\"M{x - half} {eave} Q{x} {eave + 8} {x + half} {eave} L{x} {eave - height} Z\" fill=\"{roof}\" stroke=\"{Svg.Ink}\" stroke-width=\"3\" stroke-linejoin=\"round\"/>");
        svg.Add($"<path d=\"M{x - (half * 0.45)} {eave + 2} L{x} {eave - height + 4} M{x + (half * 0.4)} {eave + 2.5} L{x} {eave - height + 4}\" stroke=\"{pal.Deep}\" stroke-width=\"1.6\" opacity=\"0.5\"/>");
        svg.Add($"<path d=\"M{x - (half * 0.7)} {eave - 4} L{x - 2} {eave - height + 8}\" stroke=\"#ffffff\" stroke-width=\"2.5\" stroke-linecap=\"round\" opacity=\"0.45\"/>");
        // Repeats the roof's lower curve after the fill, so the gold trim covers the ink line
        // there. Keep both curves the same.
        svg.Add($"<path d=\"M{x - half} {eave} Q{x} {eave + 8} {x + half} {eave}\" stroke=\"{Gold.Base}\" stroke-width=\"3.5\" fill=\"none\" stroke-linecap=\"round\"/>");
        svg.Add($"<circle cx=\"{x}\" cy=\"{eave - height}\" r=\"3.5\" fill=\"{Gold.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.5\"/>");
    }

    /// <summary>
    /// A gold diamond 2r wide and 3r high with a smaller stone laid on it. For r = 7 the frame is
    /// 14 by 21 and the stone 8.68 by 14, so gold shows all round.
    /// </summary>
    private void Gem(double x, double y, double r)
    {
        svg.Add($"<path d=\"M{x} {y - (r * 1.5)} L{x + r} {y} L{x} {y + (r * 1.5)} L{x - r} {y} Z\" fill=\"{Gold.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"2\" stroke-linejoin=\"round\"/>");
        var gem = svg.Radial("gem", 0.35, 0.3, 0.7, (0, "#ffffff", 1), (0.35, pal.Light, 1), (1, pal.Base, 1));
        svg.Add($"<path d=\"M{x} {y - r} L{x + (r * 0.62)} {y} L{x} {y + r} L{x - (r * 0.62)} {y} Z\" fill=\"{gem}\"/>");
    }

    /// <summary>A thick line with an ink edge: an arm, a strut, a bow.</summary>
    private void Stroke(string d, string colour, double width, double ink = 2.5)
    {
        // The ink goes first and is wider by the ink amount, so half of it shows on each side:
        // width 3.4 with ink 2.5 gives a 5.9 line and an edge of 1.25.
        svg.Add($"<path d=\"{d}\" stroke=\"{Svg.Ink}\" stroke-width=\"{width + ink}\" fill=\"none\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>");
        svg.Add($"<path d=\"{d}\" stroke=\"{colour}\" stroke-width=\"{width}\" fill=\"none\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>");
    }

    /// <summary>An archer from the waist up, facing <paramref name="f"/> (1 right, −1 left): bow, hood, quiver.</summary>
    private void Archer(double x, double y, int f)
    {
        // Bend of the bow and pull of the string: nocked, drawn, loosed, reaching for the next arrow.
        var (bend, pull, arrow) = pose.Fire ? pose.Step switch
        {
            0 => (15.0, 15.0, true),
            1 => (8.0, 0.0, false),
            _ => (9.0, 2.0, false),
        }
        : (10.0, 3.0, true);
        // Here (bx, by) is the grip of the bow and (px, py) the point where the string is held.
        // Multiplying by f mirrors the offsets. With x = 100, f = 1 and the bow fully drawn, bx is
        // 113 and px is 98.
        var bx = x + (13 * f);
        var by = y - 19;
        var px = bx - (f * pull);
        var py = by - 1;

        // The quiver goes in first so the body covers part of it. The sign of f tilts its top
        // backward whichever way the archer faces.
        svg.Add($"<g transform=\"rotate({-20 * f} {x - (9 * f)} {y - 20})\"><rect x=\"{x - (9 * f) - 3.5}\" y=\"{y - 32}\" width=\"7\" height=\"18\" rx=\"2\" fill=\"{Wood.Shade}\" stroke=\"{Svg.Ink}\" stroke-width=\"2\"/>"
            + Svg.F($"<path d=\"M{x - (9 * f) - 3} {y - 32} L{x - (9 * f) - 1.5} {y - 39} L{x - (9 * f)} {y - 32} M{x - (9 * f) + 0.5} {y - 32} L{x - (9 * f) + 2} {y - 38} L{x - (9 * f) + 3.5} {y - 32}\" fill=\"#f4f0e4\" stroke=\"{Svg.Ink}\" stroke-width=\"1\"/></g>"));
        var tunic = svg.Linear("tunic", 0, 0, 1, 0, (0, pal.Light, 1), (0.5, pal.Base, 1), (1, pal.Shade, 1));
        svg.Add($"<path d=\"M{x - 10} {y + 2} L{x - 8} {y - 19} Q{x} {y - 24} {x + 8} {y - 19} L{x + 10} {y + 2} Z\" fill=\"{tunic}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\" stroke-linejoin=\"round\"/>");
        svg.Add($"<rect x=\"{x - 9.5}\" y=\"{y - 7}\" width=\"19\" height=\"3.5\" fill=\"{Wood.Deep}\"/>");
        var skin = svg.Radial("skin", 0.35, 0.3, 0.75, (0, Skin.Light, 1), (0.6, Skin.Base, 1), (1, Skin.Shade, 1));
        svg.Add($"<circle cx=\"{x + f}\" cy=\"{y - 28}\" r=\"7.5\" fill=\"{skin}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\"/>");
        // The crown is the same for both directions; only the face opening and the trailing point
        // at the back use f.
        svg.Add($"<path d=\"M{x - 7.5 + f} {y - 28} A7.8 7.8 0 0 1 {x + 8.5 + f} {y - 28} L{x + (6 * f) + f} {y - 30} Q{x + f} {y - 34} {x - (5 * f) + f} {y - 27} L{x - (13 * f)} {y - 21} Z\" fill=\"{pal.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"2\" stroke-linejoin=\"round\"/>");
        svg.Add($"<circle cx=\"{x + (4.5 * f)}\" cy=\"{y - 27.5}\" r=\"1.4\" fill=\"{Svg.Ink}\"/>");

        // The bow's ends stay fixed and only the control point moves, so the bend shows at half
        // its value: 15 bulges the bow by about 7.5.
        Stroke(Svg.F($"M{bx} {by - 17} Q{bx + (f * bend)} {by} {bx} {by + 15}"), "#9a6430", 3.2, 2.6);
        svg.Add($"<path d=\"M{bx} {by - 17} L{px} {py} L{bx} {by + 15}\" stroke=\"#f6f0dc\" stroke-width=\"1.3\" fill=\"none\"/>");
        if (arrow)
        {
            // The arrow has a fixed length of 25 from the string, so drawing the string pulls the
            // whole arrow back with it.
            var tip = px + (f * 25);
            Stroke(Svg.F($"M{px} {py} L{tip} {py}"), "#e0b878", 1.8, 1.8);
            svg.Add($"<path d=\"M{tip} {py - 3} L{tip + (5 * f)} {py} L{tip} {py + 3} Z\" fill=\"#d0d6de\" stroke=\"{Svg.Ink}\" stroke-width=\"1.2\"/>");
            svg.Add($"<path d=\"M{px} {py} L{px - (3 * f)} {py - 3.5} M{px} {py} L{px - (3 * f)} {py + 3.5}\" stroke=\"#f4f0e4\" stroke-width=\"1.8\"/>");
        }
        else if (pose.Step == 1)
        {
            // Speed lines for the loosed arrow. There is no need to test pose.Fire here, since the
            // idle pose has an arrow and never reaches this branch.
            svg.Add($"<path d=\"M{bx + (6 * f)} {py} L{bx + (26 * f)} {py} M{bx + (9 * f)} {py - 5} L{bx + (20 * f)} {py - 5}\" stroke=\"#ffffff\" stroke-width=\"2\" stroke-linecap=\"round\" opacity=\"0.85\"/>");
        }

        // The rear hand follows the string, except in the last firing step, when it goes back over
        // the shoulder to the quiver. The front hand below stays on the grip. Both arms come last
        // so they lie over the bow and tunic.
        var rear = pose.Fire && pose.Step == 2 ? Svg.F($"M{x - (2 * f)} {y - 19} L{x - (9 * f)} {y - 30}") : Svg.F($"M{x - (2 * f)} {y - 19} L{px} {py}");
        Stroke(rear, Skin.Base, 3.4);
        Stroke(Svg.F($"M{x + (5 * f)} {y - 19} L{bx} {by}"), Skin.Base, 3.4);
    }

    /// <summary>
    /// Draws a glowing ball. The halo is a multiple of the radius, not a size: r = 5.5 with halo
    /// 2.8 gives a glow radius of 5.5 * 2.8 * 1.6 = 24.64.
    /// </summary>
    private void Orb(double x, double y, double r, double halo, bool flare)
    {
        Glow("orbglow", x, y, r * halo * 1.6, pal.Light, flare ? 1 : 0.85);
        // A flare pushes the light stop out from 0.3 to 0.55, so the bright core fills more of the
        // ball.
        var orb = svg.Radial("orb", 0.35, 0.3, 0.75, (0, "#ffffff", 1), (flare ? 0.55 : 0.3, pal.Light, 1), (1, pal.Base, 1));
        svg.Add($"<circle cx=\"{x}\" cy=\"{y}\" r=\"{r}\" fill=\"{orb}\" stroke=\"{Svg.Ink}\" stroke-width=\"2\"/>");
        if (flare)
        {
            for (var k = 0; k < 8; k++)
            {
                // Eight rays 45 degrees apart, turned by 22.5 so that none lies exactly level or
                // upright. Each starts clear of the ball at 1.5r and ends at 2.8r.
                var a = (k * 45 + 22.5) * Deg;
                svg.Add($"<path d=\"M{x + (r * 1.5 * Math.Cos(a))} {y + (r * 1.5 * Math.Sin(a))} L{x + (r * 2.8 * Math.Cos(a))} {y + (r * 2.8 * Math.Sin(a))}\" stroke=\"#ffffff\" stroke-width=\"2\" stroke-linecap=\"round\" opacity=\"0.9\"/>");
            }
        }
    }

    /// <summary>Orb lamps on posts (the witch herself stands on the platform), and the rune window on the body.</summary>
    private void Magic()
    {
        var flare = pose.Fire && pose.Step == 0;
        // The halo fades over the shot, 3.2, 2.7, 2.2, and pulses between 2.1 and 2.45 over idle
        // steps 0 and 1.
        var halo = pose.Fire ? 3.2 - (0.5 * pose.Step) : 2.1 + (0.35 * pose.Step);
        var rune = Svg.F($"M{Cx} {top + 30} L{Cx + 3} {top + 37} L{Cx + 9} {top + 38} L{Cx + 4} {top + 42} L{Cx + 6} {top + 49} L{Cx} {top + 45} L{Cx - 6} {top + 49} L{Cx - 4} {top + 42} L{Cx - 9} {top + 38} L{Cx - 3} {top + 37} Z");
        if (pose.Fire)
        {
            // Added before the dark disc, so only the part beyond the disc's radius of 12 shows.
            // The glow shrinks from 26 to 21 to 16 and stays wider than the disc through step 2.
            Glow("runeglow", Cx, top + 40, 26 - (pose.Step * 5), pal.Light);
        }

        svg.Add($"<circle cx=\"{Cx}\" cy=\"{top + 40}\" r=\"12\" fill=\"#2c1f44\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\"/>");
        svg.Add($"<path d=\"{rune}\" fill=\"{pal.Light}\" opacity=\"{(pose.Fire ? 1 : 0.7)}\"/>");
        // The rune is drawn at each level, but at level 3 the lamps are left to the turrets and
        // orbs that Back draws.
        if (level == 3)
        {
            return;
        }

        // Levels 0 and 1 have a single lamp on the right; level 2 has one on each side.
        var posts = level == 2 ? new[] { Cx - rx + 5, Cx + rx - 5 } : new[] { Cx + rx - 5 };
        var post = level == 0 ? Wood : level == 2 ? Steel : Stone2;
        foreach (var x in posts)
        {
            svg.Add($"<rect x=\"{x - 3.5}\" y=\"{top - 22}\" width=\"7\" height=\"28\" rx=\"2\" fill=\"{Shaded("post", post)}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.2\"/>");
            svg.Add($"<path d=\"M{x - 7} {top - 22} L{x + 7} {top - 22} L{x + 4} {top - 27} L{x - 4} {top - 27} Z\" fill=\"{post.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"2\" stroke-linejoin=\"round\"/>");
            // The orb grows with level while its centre stays put, so it sinks deeper into the
            // cup: its lower edge is at top - 27.5 at level 0 and top - 25.5 at level 2. It comes
            // after the cup and covers the overlap.
            Orb(x, top - 34, 6.5 + level, halo, flare);
        }
    }

    /// <summary>
    /// Barrel metal and trim by level. Band is null at level 0, so callers must fall back to
    /// another palette or skip the trim. Guns uses both values; Cannon takes only Metal and picks
    /// its own band.
    /// </summary>
    private (Palette Metal, Palette? Band) GunMetal => level switch
    {
        0 => (Iron, null),
        1 => (Iron, Steel),
        2 => (Steel, Iron),
        _ => (Steel, Gold),
    };

    private void Cannon()
    {
        var length = 30 + (level * 4);
        var thick = 13 + (level * 1.6);
        // Negative values push the barrel back along its own axis. The kick is strongest in step 0
        // and nearly gone by the last step.
        var recoil = pose.Fire ? pose.Step switch { 0 => -7.0, 1 => -3.0, _ => -1.0 } : 0;
        const double angle = -32;
        var (px, py) = (Cx - 6, top - 12);
        var carriage = level >= 2 ? Steel : Wood;
        svg.Add($"<path d=\"M{Cx - 22} {top + 3} L{Cx - 18} {top - 14} L{Cx + 6} {top - 10} L{Cx + 12} {top + 3} Z\" fill=\"{Shaded("carriage", carriage)}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\" stroke-linejoin=\"round\"/>");

        // The Steel comparison only matters at level 2, as level 3 is handled first. That level
        // gets a darker grey than Steel, which lets its Steel band stand out.
        var metal = level == 3 ? new Palette("#f6d28a", "#c8923e", "#8a5a1e", "#5a3a10") : GunMetal.Metal == Steel ? new Palette("#a8b0ba", "#6a727c", "#454b54", "#2c3036") : Iron;
        // Null at levels 0 and 1: the ring round the barrel is then left out, the muzzle uses the
        // barrel metal, and the wheel hub uses Iron.
        var band = level == 3 ? Gold : level == 2 ? Steel : null;
        var barrel = svg.Linear("barrel", 0, 0, 0, 1, (0, metal.Light, 1), (0.45, metal.Base, 1), (1, metal.Deep, 1));
        // Transforms apply from right to left: the recoil shifts the barrel along its own length,
        // then it is tilted, then moved to the pivot. The negative angle raises the muzzle.
        svg.Add($"<g transform=\"translate({px} {py}) rotate({angle}) translate({recoil} 0)\">");
        svg.Add($"  <circle cx=\"-12\" cy=\"0\" r=\"{thick * 0.42}\" fill=\"{metal.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\"/>");
        // The barrel tapers from full thickness at the breech to 0.8 of it at the muzzle.
        svg.Add($"  <path d=\"M-11 {-thick / 2} L{length} {-thick * 0.4} L{length} {thick * 0.4} L-11 {thick / 2} Q-16 0 -11 {-thick / 2} Z\" fill=\"{barrel}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.8\" stroke-linejoin=\"round\"/>");
        svg.Add($"  <rect x=\"{length - 5}\" y=\"{-thick * 0.52}\" width=\"7\" height=\"{thick * 1.04}\" rx=\"2\" fill=\"{(band ?? metal).Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.2\"/>");
        svg.Add($"  <ellipse cx=\"{length + 2}\" cy=\"0\" rx=\"2\" ry=\"{thick * 0.3}\" fill=\"#1a1a1e\"/>");
        if (band is not null)
        {
            svg.Add($"  <rect x=\"{length * 0.3}\" y=\"{-thick * 0.5}\" width=\"5\" height=\"{thick}\" fill=\"{band.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.5\"/>");
        }

        svg.Add($"  <path d=\"M-6 {-thick * 0.28} L{length - 7} {-thick * 0.22}\" stroke=\"#ffffff\" stroke-width=\"2.2\" stroke-linecap=\"round\" opacity=\"0.5\"/>");
        svg.Add("</g>");

        // The wheel in front of the carriage, spokes and an iron tyre.
        var wx = Cx - 4;
        var wy = top - 1;
        svg.Add($"<circle cx=\"{wx}\" cy=\"{wy}\" r=\"9.5\" fill=\"{Wood.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\"/>");
        svg.Add($"<path d=\"M{wx - 8} {wy} L{wx + 8} {wy} M{wx} {wy - 8} L{wx} {wy + 8} M{wx - 5.6} {wy - 5.6} L{wx + 5.6} {wy + 5.6} M{wx - 5.6} {wy + 5.6} L{wx + 5.6} {wy - 5.6}\" stroke=\"{Wood.Deep}\" stroke-width=\"1.8\"/>");
        svg.Add($"<circle cx=\"{wx}\" cy=\"{wy}\" r=\"2.6\" fill=\"{(band ?? Iron).Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.2\"/>");

        // Flash and Smoke are placed outside the rotated group, so the muzzle point is worked out
        // by hand with the same pivot, angle and recoil. At level 0 in step 0, mouth is 30 + 5 - 7
        // = 28, which puts the point about 23.7 right of and 14.8 above the pivot. Change the
        // group's transform and this together.
        var mouth = length + 5 + recoil;
        var mx = px + (mouth * Math.Cos(angle * Deg));
        var my = py + (mouth * Math.Sin(angle * Deg));
        if (pose.Fire)
        {
            switch (pose.Step)
            {
                case 0:
                    Flash(mx, my, 14 + level, angle);
                    break;
                case 1:
                    // The smoke comes first so that the dying flash still shows over it.
                    Smoke(mx + 4, my - 3, 12 + level, 0.9);
                    Flash(mx - 1, my + 1, 6, angle);
                    break;
                default:
                    Smoke(mx + 9, my - 12, 14 + level, 0.5);
                    break;
            }
        }
    }

    /// <summary>
    /// Draws the drum, then its dome or hoop, then the barrels over them, and last the muzzle
    /// effects for the firing step.
    /// </summary>
    private void Guns()
    {
        var recoil = pose.Fire ? pose.Step switch { 0 => -6.0, 1 => -3.0, _ => -1.0 } : 0;
        var (metal, band) = GunMetal;
        var drum = level == 0 ? Wood : new Palette(pal.Light, pal.Base, pal.Shade, pal.Deep);
        var dy = top - 6;
        svg.Add($"<path d=\"{Cylinder(Cx, dy - 10, dy + 6, 22, 7)}\" fill=\"{Shaded("drum", drum)}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.8\"/>");
        svg.Add($"<ellipse cx=\"{Cx}\" cy=\"{dy - 10}\" rx=\"22\" ry=\"7\" fill=\"{drum.Light}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\"/>");
        if (level == 3)
        {
            // The outer arc goes over the top and the flatter one returns along the front rim, so
            // the dome sits on the drum. Its peak is at dy - 34, where the gold knob is placed.
            svg.Add($"<path d=\"M{Cx - 22} {dy - 10} A22 24 0 0 1 {Cx + 22} {dy - 10} A22 7 0 0 1 {Cx - 22} {dy - 10} Z\" fill=\"{svg.Linear("dome", 0, 0, 1, 1, (0, pal.Light, 1), (0.5, pal.Base, 1), (1, pal.Deep, 1))}\" stroke=\"{Svg.Ink}\" stroke-width=\"3\"/>");
            svg.Add($"<path d=\"M{Cx - 21} {dy - 12} A22 7 0 0 0 {Cx + 21} {dy - 12}\" stroke=\"{Gold.Base}\" stroke-width=\"4\" fill=\"none\"/>");
            svg.Add($"<ellipse cx=\"{Cx - 8}\" cy=\"{dy - 24}\" rx=\"7\" ry=\"4.5\" fill=\"#ffffff\" opacity=\"0.5\"/>");
            svg.Add($"<circle cx=\"{Cx}\" cy=\"{dy - 34}\" r=\"3.5\" fill=\"{Gold.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.5\"/>");
        }
        else if (band is not null)
        {
            svg.Add($"<path d=\"M{Cx - 22} {dy - 1} A22 7 0 0 0 {Cx + 22} {dy - 1}\" stroke=\"{band.Base}\" stroke-width=\"3\" fill=\"none\"/>");
        }

        // From level 2 there are three barrels whose spacing of 5 equals their thickness, so they
        // touch. Below that there is one barrel, 7 thick at level 0 and 8 at level 1.
        var barrels = level >= 2 ? new[] { -5.0, 0, 5 } : [0.0];
        var thick = level >= 2 ? 5.0 : 7 + level;
        var length = 32 + (level * 3);
        var barrel = svg.Linear("gunbarrel", 0, 0, 0, 1, (0, metal.Light, 1), (0.5, metal.Base, 1), (1, metal.Deep, 1));
        svg.Add($"<g transform=\"translate({Cx + 10} {dy - 4}) rotate(8) translate({recoil} 0)\">");
        foreach (var off in barrels)
        {
            svg.Add($"  <rect x=\"0\" y=\"{off - (thick / 2)}\" width=\"{length}\" height=\"{thick}\" rx=\"{thick / 2.5}\" fill=\"{barrel}\" stroke=\"{Svg.Ink}\" stroke-width=\"2\"/>");
        }

        // Height of the two clamps. The outer barrel centres are 10 apart, so three barrels fill
        // 15 and the clamp is 10 + 5 + 3 = 18, 1.5 over on each side. A single barrel at level 0
        // gives 10.
        var h = (barrels.Length > 1 ? 10 : 0) + thick + 3;
        svg.Add($"  <rect x=\"{length - 6}\" y=\"{-h / 2}\" width=\"5\" height=\"{h}\" rx=\"1.5\" fill=\"{(band ?? metal).Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.8\"/>");
        svg.Add($"  <rect x=\"4\" y=\"{-h / 2 - 1}\" width=\"9\" height=\"{h + 2}\" rx=\"2\" fill=\"{(band ?? metal).Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.8\"/>");
        svg.Add("</g>");

        // Repeats the barrel group's transform by hand, because the effects sit outside it. At
        // level 0 in step 0 the distance is 32 + 3 - 6 = 29, about 28.7 right and 4 down. The 8
        // degrees must match the rotate above.
        var mx = Cx + 10 + ((length + 3 + recoil) * Math.Cos(8 * Deg));
        var my = dy - 4 + ((length + 3 + recoil) * Math.Sin(8 * Deg));
        if (pose.Fire)
        {
            switch (pose.Step)
            {
                case 0:
                    Flash(mx, my, 9 + level, 8);
                    break;
                case 1:
                    Smoke(mx + 3, my - 3, 8, 0.85);
                    break;
                default:
                    Smoke(mx + 6, my - 12, 10, 0.45);
                    break;
            }
        }
    }

    /// <summary>
    /// Draws the pot, its brew and then either idle bubbles with steam or a glob leaving the pot.
    /// Everything hangs on y0, the height of the rim.
    /// </summary>
    private void Cauldron()
    {
        var prx = 17 + (level * 2.4);
        // The rim rises one unit per level as the pot widens; the radius goes from 17 at level 0
        // to 24.2 at level 3.
        var y0 = top - 12 - level;
        // This palette colours only the rim. The body gradient is built from Iron at each level.
        var pot = level == 3 ? Gold : Iron;
        var potFill = svg.Linear("pot", 0, 0, 1, 0, (0, "#7a808a", 1), (0.4, Iron.Base, 1), (1, Iron.Deep, 1));
        svg.Add($"<path d=\"M{Cx - prx} {y0} Q{Cx - prx - 5} {y0 + 20} {Cx} {y0 + 22} Q{Cx + prx + 5} {y0 + 20} {Cx + prx} {y0} Z\" fill=\"{potFill}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.8\" stroke-linejoin=\"round\"/>");
        if (level >= 2)
        {
            svg.Add($"<path d=\"M{Cx - prx - 2} {y0 + 9} Q{Cx} {y0 + 16} {Cx + prx + 2} {y0 + 9}\" stroke=\"{(level == 3 ? Gold : Steel).Base}\" stroke-width=\"3.5\" fill=\"none\"/>");
        }

        svg.Add($"<path d=\"M{Cx - prx + 3} {y0 + 4} Q{Cx - prx + 2} {y0 + 13} {Cx - prx + 9} {y0 + 17}\" stroke=\"#ffffff\" stroke-width=\"2.2\" fill=\"none\" stroke-linecap=\"round\" opacity=\"0.4\"/>");
        // Added between the body and the rim, so the glow lies over the pot but behind the rim and
        // brew.
        Glow("brewglow", Cx, y0 - 6, prx * 1.5, pal.Light, pose.Fire ? 0.8 : 0.5);
        svg.Add($"<ellipse cx=\"{Cx}\" cy=\"{y0}\" rx=\"{prx + 1}\" ry=\"6\" fill=\"{pot.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.6\"/>");
        var brew = svg.Radial("brew", 0.4, 0.35, 0.7, (0, pal.Light, 1), (0.6, pal.Base, 1), (1, pal.Shade, 1));
        svg.Add($"<ellipse cx=\"{Cx}\" cy=\"{y0 + 0.5}\" rx=\"{prx - 3}\" ry=\"4\" fill=\"{brew}\"/>");

        // A bubble with a small highlight up and to the left, scaled with r.
        void Bubble(double x, double y, double r)
        {
            svg.Add($"<circle cx=\"{x}\" cy=\"{y}\" r=\"{r}\" fill=\"{pal.Light}\" stroke=\"{pal.Shade}\" stroke-width=\"1.2\"/>");
            svg.Add($"<circle cx=\"{x - (r * 0.35)}\" cy=\"{y - (r * 0.35)}\" r=\"{r * 0.3}\" fill=\"#ffffff\" opacity=\"0.8\"/>");
        }

        if (!pose.Fire)
        {
            if (pose.Step == 0)
            {
                Bubble(Cx - 6, y0 - 1.5, 3);
                Bubble(Cx + 6, y0, 2);
            }
            else
            {
                Bubble(Cx - 1, y0 - 3, 3.8);
                Bubble(Cx + 9, y0 - 1, 2.2);
                Bubble(Cx - 10, y0, 1.6);
            }

            var wisp = pose.Step == 0 ? Svg.F($"M{Cx - 4} {y0 - 8} Q{Cx - 10} {y0 - 16} {Cx - 3} {y0 - 22} Q{Cx + 3} {y0 - 28} {Cx - 2} {y0 - 34}") : Svg.F($"M{Cx + 3} {y0 - 8} Q{Cx + 9} {y0 - 17} {Cx + 2} {y0 - 24} Q{Cx - 4} {y0 - 30} {Cx + 1} {y0 - 36}");
            svg.Add($"<path d=\"{wisp}\" stroke=\"{pal.Light}\" stroke-width=\"4\" fill=\"none\" stroke-linecap=\"round\" opacity=\"0.4\"/>");
            // The idle pose ends here; the code below is for the firing steps only.
            return;
        }

        var glob = svg.Radial("glob", 0.35, 0.3, 0.75, (0, "#ffffff", 1), (0.3, pal.Light, 1), (1, pal.Base, 1));
        // The glob's flight: it swells out of the brew to about y0 - 11, hangs free at y0 - 26,
        // then is smaller, fainter and off to the right at y0 - 40.
        switch (pose.Step)
        {
            case 0:
                svg.Add($"<path d=\"M{Cx - prx + 4} {y0} Q{Cx} {y0 - 22} {Cx + prx - 4} {y0} Z\" fill=\"{glob}\" stroke=\"{pal.Deep}\" stroke-width=\"2\"/>");
                break;
            case 1:
                svg.Add($"<circle cx=\"{Cx + 3}\" cy=\"{y0 - 26}\" r=\"{8 + level}\" fill=\"{glob}\" stroke=\"{pal.Deep}\" stroke-width=\"2.2\"/>");
                Bubble(Cx - 2, y0 - 10, 3);
                Bubble(Cx + 5, y0 - 4, 2.2);
                break;
            default:
                svg.Add($"<circle cx=\"{Cx + 12}\" cy=\"{y0 - 40}\" r=\"{5 + (level * 0.5)}\" fill=\"{glob}\" stroke=\"{pal.Deep}\" stroke-width=\"2\" opacity=\"0.85\"/>");
                Bubble(Cx - prx + 2, y0 - 5, 2.4);
                Bubble(Cx + prx - 1, y0 - 6, 2.6);
                Bubble(Cx - 4, y0 - 2, 3);
                break;
        }
    }

    /// <summary>
    /// Draws struts, a tilted rack with level + 1 tubes, and the rockets in them. The last tube,
    /// lowest on screen after the tilt, is the one that fires and reloads.
    /// </summary>
    private void Rockets()
    {
        var count = level + 1;
        const double angle = -40;
        var (px, py) = (Cx - 6, top - 8 - (level == 3 ? 8 : 0));
        var frame = level >= 2 ? Steel : Wood;
        var spread = 8.5;
        // Half the rack's height: half the distance between the outer tube centres plus a margin
        // of 6. One tube gives 6, four give 3 * 8.5 / 2 + 6 = 18.75.
        var half = ((count - 1) * spread / 2) + 6;

        // Struts from the floor of the platform up to the rack.
        Stroke(Svg.F($"M{Cx - 14} {top + 4} L{px + 4} {py + 2} M{Cx + 10} {top + 4} L{px + 14} {py - 8}"), frame.Base, 3.5);
        svg.Add($"<g transform=\"translate({px} {py}) rotate({angle})\">");
        svg.Add($"  <rect x=\"-8\" y=\"{-half}\" width=\"40\" height=\"{half * 2}\" rx=\"3\" fill=\"{Shaded("rack", frame)}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.6\"/>");
        for (var k = 0; k < count; k++)
        {
            // Centres the tubes on the rack's axis. Dividing by 2.0 keeps the half: two tubes sit
            // at -4.25 and 4.25, four at -12.75, -4.25, 4.25 and 12.75.
            var off = (k - ((count - 1) / 2.0)) * spread;
            svg.Add($"  <rect x=\"-6\" y=\"{off - 3}\" width=\"36\" height=\"6\" rx=\"3\" fill=\"{frame.Deep}\" opacity=\"0.8\"/>");
        }

        // The fired rocket is missing in steps 0 and 1, which leaves the rack empty at level 0.
        // The value -1 matches no index, so nothing is skipped.
        var gone = pose.Fire && pose.Step < 2 ? count - 1 : -1;
        for (var k = 0; k < count; k++)
        {
            if (k == gone)
            {
                continue;
            }

            var off = (k - ((count - 1) / 2.0)) * spread;
            // In step 2 the last rocket is back but pulled 14 toward the tail, as if being pushed
            // into its tube.
            var slide = pose.Fire && pose.Step == 2 && k == count - 1 ? -14 : 0;
            Rocket(slide, off);
        }

        if (pose.Fire && pose.Step == 0)
        {
            // Same offset as the last tube, so the flame trails from the rocket that has just
            // left. It is still inside the rotated group, hence the plain x values.
            var off = ((count - 1) / 2.0) * spread;
            svg.Add($"  <path d=\"M-8 {off - 4} L-26 {off} L-8 {off + 4} Z\" fill=\"#ffcf40\" stroke=\"#e2701c\" stroke-width=\"1.5\"/>");
            svg.Add($"  <path d=\"M-8 {off - 2} L-17 {off} L-8 {off + 2} Z\" fill=\"#ffffff\"/>");
        }

        svg.Add("</g>");
        if (pose.Fire)
        {
            // Smoke is placed outside the rotated group, so the point (back, off) is rotated by
            // hand: x cos - y sin and x sin + y cos. With one tube off is 0, and the point lands
            // about 12.3 left of and 10.3 below the pivot.
            var back = -16.0;
            var off = ((count - 1) / 2.0) * spread;
            var sx = px + (back * Math.Cos(angle * Deg)) - (off * Math.Sin(angle * Deg));
            var sy = py + (back * Math.Sin(angle * Deg)) + (off * Math.Cos(angle * Deg));
            // With each step the cloud drifts 3 left and 2 down and grows by 3, and it turns faint
            // in step 2.
            Smoke(sx - (pose.Step * 3), sy + (pose.Step * 2), 9 + (pose.Step * 3), pose.Step == 2 ? 0.35 : 0.8);
        }
    }

    /// <summary>One rocket in the rack's frame, pointing along +x.</summary>
    private void Rocket(double x, double y)
    {
        // Here y is the rocket's centre line and x a point near its tail: the shape runs from x -
        // 7 at the fins to x + 35 at the nose. With x = 0 the nose stands 3 beyond the rack's
        // front edge.
        var body = svg.Linear("rocket", 0, 0, 0, 1, (0, "#ffffff", 1), (0.35, pal.Light, 1), (0.6, pal.Base, 1), (1, pal.Deep, 1));
        var cone = level == 3 ? Gold : new Palette("#f4f4f4", "#d8dadc", "#9a9ca0", "#6a6c70");
        svg.Add($"  <path d=\"M{x - 2} {y - 5} L{x - 7} {y - 8} L{x - 5} {y} L{x - 7} {y + 8} L{x - 2} {y + 5} Z\" fill=\"{Iron.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.5\" stroke-linejoin=\"round\"/>");
        svg.Add($"  <rect x=\"{x - 3}\" y=\"{y - 4}\" width=\"27\" height=\"8\" rx=\"3\" fill=\"{body}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.8\"/>");
        svg.Add($"  <rect x=\"{x + 12}\" y=\"{y - 4}\" width=\"3.5\" height=\"8\" fill=\"#ffffff\" opacity=\"0.9\"/>");
        svg.Add($"  <path d=\"M{x + 24} {y - 4} Q{x + 33} {y - 2} {x + 35} {y} Q{x + 33} {y + 2} {x + 24} {y + 4} Z\" fill=\"{cone.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.8\" stroke-linejoin=\"round\"/>");
    }

    /// <summary>
    /// Draws a mast wound with copper rings and topped by a charged ball, with sparks round it.
    /// Weapon also uses it for any kind it does not recognise.
    /// </summary>
    private void Coil()
    {
        var height = 32 + (level * 8);
        var tipY = top - height;
        var mast = level switch
        {
            0 => Wood,
            1 => Stone2,
            2 => Steel,
            _ => Gold,
        };
        svg.Add($"<rect x=\"{Cx - 4.5}\" y=\"{tipY}\" width=\"9\" height=\"{height + 4}\" rx=\"2\" fill=\"{Shaded("mast", mast)}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\"/>");
        var coils = 3 + level;
        for (var k = 0; k < coils; k++)
        {
            // Rings climb by 7 and narrow by 0.6 each. At level 3 the sixth is at top - 41, still
            // below the mast's tip at top - 56.
            var y = top - 6 - (k * 7);
            var crx = 10 + level - (k * 0.6);
            svg.Add($"<ellipse cx=\"{Cx}\" cy=\"{y}\" rx=\"{crx}\" ry=\"3.4\" fill=\"none\" stroke=\"{Svg.Ink}\" stroke-width=\"5.2\"/>");
            svg.Add($"<ellipse cx=\"{Cx}\" cy=\"{y}\" rx=\"{crx}\" ry=\"3.4\" fill=\"none\" stroke=\"{Copper.Base}\" stroke-width=\"2.8\"/>");
            svg.Add($"<path d=\"M{Cx - crx + 1} {y + 0.5} A{crx} 3.4 0 0 0 {Cx - 1} {y + 3.3}\" stroke=\"{Copper.Light}\" stroke-width=\"1.4\" fill=\"none\"/>");
        }

        var r = 7 + (level * 1.7);
        // Lowers the ball 3 onto the mast so no gap shows between them, whatever its radius.
        var ballY = tipY - r + 3;
        if (level >= 2)
        {
            var ringY = tipY + 8;
            svg.Add($"<ellipse cx=\"{Cx}\" cy=\"{ringY}\" rx=\"{16 + level}\" ry=\"5\" fill=\"none\" stroke=\"{Svg.Ink}\" stroke-width=\"6.5\"/>");
            svg.Add($"<ellipse cx=\"{Cx}\" cy=\"{ringY}\" rx=\"{16 + level}\" ry=\"5\" fill=\"none\" stroke=\"{(level == 3 ? Gold : Steel).Base}\" stroke-width=\"3.8\"/>");
        }

        if (level == 3)
        {
            foreach (var side in new[] { -1, 1 })
            {
                Stroke(Svg.F($"M{Cx + (side * 3)} {tipY + 4} Q{Cx + (side * 16)} {tipY - 2} {Cx + (side * 15)} {tipY - 16}"), Gold.Base, 3);
                svg.Add($"<circle cx=\"{Cx + (side * 15)}\" cy=\"{tipY - 17}\" r=\"3\" fill=\"{pal.Light}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.5\"/>");
            }
        }

        // Glow size as a multiple of the ball's radius. It drops from 4.6 to 2.5 over the shot,
        // and idles at 2.1 and 2.4 in steps 0 and 1.
        var charge = pose.Fire ? pose.Step switch { 0 => 4.6, 1 => 3.4, _ => 2.5 } : 2.1 + (0.3 * pose.Step);
        Glow("ballglow", Cx, ballY, r * charge, pal.Light, pose.Fire && pose.Step == 0 ? 1 : 0.75);
        var ball = svg.Radial("ball", 0.35, 0.3, 0.75, (0, "#ffffff", 1), (pose.Fire && pose.Step == 0 ? 0.7 : 0.35, pal.Light, 1), (1, pal.Shade, 1));
        svg.Add($"<circle cx=\"{Cx}\" cy=\"{ballY}\" r=\"{r}\" fill=\"{ball}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.2\"/>");

        // Sparks: a few small ones while idle, long arcs while firing.
        var arcs = pose.Fire ? (pose.Step == 0 ? 5 : pose.Step == 1 ? 3 : 1) : 2;
        var reach = pose.Fire ? r * (pose.Step == 0 ? 3.6 : 2.8) : r * 1.9;
        for (var k = 0; k < arcs; k++)
        {
            // Arcs are 72 degrees apart, so five fill the circle. Each step turns them by 37
            // degrees so they jump between frames: the idle pair is at 20 and 92, then 57 and 129.
            // Nothing is random, so a given pose repeats the same sparks.
            var a = ((k * 72) + (pose.Step * 37) + (pose.Fire ? 0 : 20)) * Deg;
            // Starts inside the ball at 0.9r, so the arc has no gap at its root.
            var d = Svg.F($"M{Cx + (r * 0.9 * Math.Cos(a))} {ballY + (r * 0.9 * Math.Sin(a))}");
            for (var j = 1; j <= 3; j++)
            {
                // Three points at even distances from the ball's edge to reach, swung about 12.6
                // degrees to alternate sides, make the zigzag. At level 0 in firing step 0, r is 7
                // and reach 25.2, giving about 13.1, 19.1 and 25.2.
                var t = r + ((reach - r) * j / 3);
                var jitter = (j % 2 == 0 ? 1 : -1) * 0.22;
                d += Svg.F($" L{Cx + (t * Math.Cos(a + jitter))} {ballY + (t * Math.Sin(a + jitter))}");
            }

            // The wide coloured stroke goes under the thin white one, so the arc has a white core
            // with a coloured fringe.
            svg.Add($"<path d=\"{d}\" stroke=\"{pal.Base}\" stroke-width=\"4.5\" fill=\"none\" stroke-linejoin=\"round\" stroke-linecap=\"round\" opacity=\"0.7\"/>");
            svg.Add($"<path d=\"{d}\" stroke=\"#ffffff\" stroke-width=\"1.8\" fill=\"none\" stroke-linejoin=\"round\" stroke-linecap=\"round\"/>");
        }
    }
}
