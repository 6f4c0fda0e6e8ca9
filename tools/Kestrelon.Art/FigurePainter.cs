/*
 * Draws the soldier and the tower witch as SVG text, one picture per call, from shapes placed
 * relative to a point on the ground. Soldier makes the canvas, lays the shadow and hands over to
 * Figure, which stacks legs, tunic, sword arm, head and shield; Line and Sword add the inked limbs
 * and the blade. Witch builds her picture on her own. Nothing is kept between calls: the Svg made
 * in each call collects the elements. SVG paints later elements over earlier ones, so the order of
 * the Add calls is the depth order, and moving a call changes what hides what.
 */
namespace Kestrelon.Art;

/// <summary>
/// The people of the fight: the reinforcement soldier (idle, walk, attack and fall) and the witch of the
/// witch tower. Both face left in the files; the game mirrors them to face right.
/// </summary>
internal static class FigurePainter
{
    /// <summary>
    /// Side of the square canvas. The feet line at 88 and the foot positions 34 and 48 in Soldier
    /// are absolute numbers, so they do not follow a change made here.
    /// </summary>
    public const int SoldierSize = 96;

    /// <summary>
    /// Radians in one degree: multiplying turns degrees into radians, dividing turns radians back
    /// into degrees, as Sword does for its rotation.
    /// </summary>
    private const double Deg = Math.PI / 180;
    private const string Tunic = "#4a7ccc";
    private const string TunicLight = "#8ab4f0";
    private const string TunicShade = "#2c5296";
    private static readonly Palette Skin = new("#ffe0bc", "#f2c69a", "#c8946a", "#9a6a48");
    private static readonly Palette Steel = new("#eef3f8", "#b0bcc8", "#6e7a88", "#4a5460");

    /// <summary>
    /// Names and counts have to match the poses coded in Soldier and Figure: four walk steps of 90
    /// degrees close one stride, attack has poses for steps 0, 1 and the rest, and die has angles
    /// for steps 0 to 2 and the rest.
    /// </summary>
    public static readonly (string Clip, int Frames)[] SoldierClips = [("idle", 2), ("walk", 4), ("attack", 3), ("die", 4)];

    /// <summary>
    /// Steps count from 0, though the description shows step + 1. The arguments are not checked: an
    /// unknown clip gets the resting pose, and a step past the end of attack or die gets that
    /// clip's last pose.
    /// </summary>
    public static string Soldier(string clip, int step)
    {
        const double feetY = 88;
        // The fourth argument is the share of the height that lies below the feet: (96 - 88) / 96,
        // rounded to 0.0833.
        var svg = new Svg(SoldierSize, SoldierSize, 0.5, Math.Round((SoldierSize - feetY) / SoldierSize, 4), $"Reinforcement soldier, {clip} frame {step + 1}: blue tunic and shield (the player's colour), facing left.");
        if (clip == "die")
        {
            // SVG turns positive angles clockwise, so the soldier, who faces left, goes over
            // backwards to the right and lies flat at 90 from step 3 on.
            var angle = step switch { 0 => 16.0, 1 => 48, 2 => 80, _ => 90 };
            // The shadow is added before the rotated group opens, so it stays level on the ground.
            // It slides and widens with the fall: step 2 puts its centre at 64 with a half width
            // of 32.
            svg.Shadow(48 + (step * 8), feetY + 1, 20 + (step * 6), 5, 0.4);
            // The pivot is the point where Figure sets the feet, so they stay put while the body
            // turns. He stands at 34 here because lying down takes room on the right: the helmet's
            // top is 61.5 above the feet and ends near x = 95.5, while from 48 it would pass the
            // canvas edge.
            svg.Add($"<g transform=\"rotate({angle} 34 {feetY})\">");
            Figure(svg, 34, feetY, "die", step);
            svg.Add("</g>");
            return svg.ToString();
        }

        svg.Shadow(51, feetY + 1, 20, 5);
        Figure(svg, 48, feetY, clip, step);
        return svg.ToString();
    }

    /// <summary>The soldier standing with his feet at (x, feetY), facing left.</summary>
    private static void Figure(Svg svg, double x, double feetY, string clip, int step)
    {
        // Facing direction, -1 for left. Only the shoes, head and shield take their offset from
        // it; the arm, sword, eye and helmet details have left-facing offsets written in, so
        // changing the sign alone does not turn the figure.
        const int f = -1;
        var phase = clip == "walk" ? step * 90 * Deg : 0;
        // Negative is up. The body rises 2 on odd walk steps and 1 on the second idle frame. The
        // hip, and through it everything above, follows, while the feet are measured from feetY
        // and stay on the ground.
        var bob = clip == "walk" ? (step % 2 == 1 ? -2 : 0) : clip == "idle" && step == 1 ? -1 : 0;
        var hip = feetY - 20 + bob;

        // Legs: a stride that swaps feet through the four walking frames.
        for (var leg = 0; leg < 2; leg++)
        {
            // The legs run half a turn apart. At step 0 both swings are 0 and leg 0 is lifted by
            // 3; at step 1 the feet stand 8 to either side with no lift; steps 2 and 3 repeat this
            // with the legs exchanged, and a step 4 would equal step 0.
            var swing = clip == "walk" ? 8 * Math.Sin(phase + (leg * Math.PI)) : leg == 0 ? -3 : 3;
            // The cosine is cut off at 0 so that a foot never sinks below the ground line during
            // the other half of its cycle.
            var lift = clip == "walk" ? Math.Max(0, 3 * Math.Cos(phase + (leg * Math.PI))) : 0;
            var footX = x + swing;
            var footY = feetY - 2 - lift;
            var colour = leg == 0 ? "#2e3650" : "#3c4664";
            // Leg 0 has the darker colour and is painted first, so it reads as the far leg. Both
            // start at the hip, where the tunic drawn later covers their tops.
            Line(svg, Svg.F($"M{x + (leg == 0 ? 3 : -3)} {hip} L{footX} {footY - 3}"), colour, 6);
            svg.Add($"<ellipse cx=\"{footX + (f * 2)}\" cy=\"{footY}\" rx=\"5.5\" ry=\"3.2\" fill=\"#5a3a22\" stroke=\"{Svg.Ink}\" stroke-width=\"2\"/>");
        }

        var shoulder = hip - 22;
        var body = svg.Linear("tunic", 0, 0, 1, 0, (0, TunicLight, 1), (0.45, Tunic, 1), (1, TunicShade, 1));
        svg.Add($"<path d=\"M{x - 11} {hip + 4} L{x - 9} {shoulder + 2} Q{x} {shoulder - 3} {x + 9} {shoulder + 2} L{x + 11} {hip + 4} Q{x} {hip + 8} {x - 11} {hip + 4} Z\" fill=\"{body}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\" stroke-linejoin=\"round\"/>");
        svg.Add($"<rect x=\"{x - 10.5}\" y=\"{hip - 4}\" width=\"21\" height=\"4\" fill=\"#6a4424\"/>");
        svg.Add($"<rect x=\"{x - 2}\" y=\"{hip - 4.5}\" width=\"4\" height=\"5\" fill=\"#f2c24c\" stroke=\"{Svg.Ink}\" stroke-width=\"1\"/>");

        // Sword hand: at rest, raised back, swung forward, followed through.
        var (hx, hy, tx, ty) = clip switch
        {
            "attack" => step switch
            {
                0 => (x + 6.0, shoulder - 2, x + 16, shoulder - 22),
                1 => (x - 14.0, shoulder + 6, x - 38, shoulder + 2),
                _ => (x - 10.0, shoulder + 14, x - 28, shoulder + 30),
            },
            "die" => (x + 12.0, shoulder + 10, x + 22, shoulder - 8),
            _ => (x + 10.0, shoulder + 12, x + 13, shoulder - 12),
        };
        // The arm comes first, then the sword, then the hand, so that the fist closes over the
        // grip.
        Line(svg, Svg.F($"M{x + 5} {shoulder + 3} L{hx} {hy}"), TunicShade, 5);
        // The blade is as long as the distance from hand to tip, so a new pose should keep that
        // distance near the others, which run from about 20.6 (die) to 24.3 (the strike), or the
        // sword seems to change size.
        Sword(svg, hx, hy, tx, ty);
        svg.Add($"<circle cx=\"{hx}\" cy=\"{hy}\" r=\"3\" fill=\"{Skin.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.6\"/>");
        if (clip == "attack" && step == 1)
        {
            // The trail of the blow starts near the raised tip of attack step 0 and ends near the
            // tip of this step, so it has to be moved along if either pose changes.
            svg.Add($"<path d=\"M{x + 12} {shoulder - 20} Q{x - 30} {shoulder - 20} {x - 40} {shoulder + 8}\" stroke=\"#ffffff\" stroke-width=\"3\" fill=\"none\" stroke-linecap=\"round\" opacity=\"0.75\"/>");
        }

        // Head: face, steel helmet with a nose guard and a blue crest.
        var hxc = x + f;
        // Measured from the shoulder, so the head bobs with the body. The helmet is painted after
        // the face and covers it from 2 below the centre upwards; the nose guard and crest go on
        // top of it.
        var hyc = shoulder - 9;
        var skin = svg.Radial("skin", 0.35, 0.3, 0.75, (0, Skin.Light, 1), (0.6, Skin.Base, 1), (1, Skin.Shade, 1));
        svg.Add($"<circle cx=\"{hxc}\" cy=\"{hyc}\" r=\"8.5\" fill=\"{skin}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\"/>");
        svg.Add($"<circle cx=\"{hxc - 4}\" cy=\"{hyc + 1}\" r=\"1.4\" fill=\"{Svg.Ink}\"/>");
        var helmet = svg.Linear("helmet", 0, 0, 1, 1, (0, Steel.Light, 1), (0.5, Steel.Base, 1), (1, Steel.Shade, 1));
        svg.Add($"<path d=\"M{hxc - 9.5} {hyc - 1} A9.5 9.5 0 0 1 {hxc + 9.5} {hyc - 1} L{hxc + 9.5} {hyc + 2} L{hxc - 9.5} {hyc + 2} Z\" fill=\"{helmet}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.2\" stroke-linejoin=\"round\"/>");
        svg.Add($"<rect x=\"{hxc - 6}\" y=\"{hyc}\" width=\"2.6\" height=\"7\" rx=\"1\" fill=\"{Steel.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.2\"/>");
        svg.Add($"<path d=\"M{hxc - 3} {hyc - 10} Q{hxc + 6} {hyc - 17} {hxc + 13} {hyc - 9} Q{hxc + 6} {hyc - 11} {hxc - 3} {hyc - 8} Z\" fill=\"{Tunic}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.6\" stroke-linejoin=\"round\"/>");
        svg.Add($"<ellipse cx=\"{hxc - 4}\" cy=\"{hyc - 6}\" rx=\"3\" ry=\"1.8\" fill=\"#ffffff\" opacity=\"0.55\"/>");

        // The shield in front, in the player's blue with a gold cross.
        var sx = x + (f * 9);
        // Hangs from the hip, so it bobs too, and is lifted by 3 on the strike. Being drawn last,
        // it hides the front of the tunic.
        var sy = hip - 8 + (clip == "attack" && step == 1 ? -3 : 0);
        var shield = svg.Radial("shield", 0.35, 0.3, 0.75, (0, "#9cc4ff", 1), (0.55, "#3f7fd8", 1), (1, "#24539c", 1));
        svg.Add($"<circle cx=\"{sx}\" cy=\"{sy}\" r=\"11.5\" fill=\"{shield}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.6\"/>");
        svg.Add($"<circle cx=\"{sx}\" cy=\"{sy}\" r=\"9\" fill=\"none\" stroke=\"{Steel.Base}\" stroke-width=\"1.6\"/>");
        svg.Add($"<path d=\"M{sx} {sy - 6} L{sx} {sy + 6} M{sx - 6} {sy} L{sx + 6} {sy}\" stroke=\"#f2c24c\" stroke-width=\"3\" stroke-linecap=\"round\"/>");
        svg.Add($"<ellipse cx=\"{sx - 4}\" cy=\"{sy - 5}\" rx=\"3\" ry=\"2\" fill=\"#ffffff\" opacity=\"0.5\"/>");
    }

    /// <summary>
    /// Draws the sword lying along the x axis with the hand at the origin, then moves and turns it
    /// into place. The grip reaches 6 behind the hand and the tip lies at len. The grey line runs
    /// from 4 to len - 5, so len has to be more than 9.
    /// </summary>
    private static void Sword(Svg svg, double hx, double hy, double tx, double ty)
    {
        var len = Math.Sqrt(((tx - hx) * (tx - hx)) + ((ty - hy) * (ty - hy)));
        // Atan2 and SVG's rotate both count clockwise when y points down, so the angle needs no
        // change of sign. For the strike at x = 48, hand (34, 52) and tip (10, 48) give a length
        // of about 24.3 and an angle of about -170.5.
        var a = Math.Atan2(ty - hy, tx - hx) / Deg;
        svg.Add($"<g transform=\"translate({hx} {hy}) rotate({a})\">");
        svg.Add($"  <path d=\"M2 -2.2 L{len - 4} -2 L{len} 0 L{len - 4} 2 L2 2.2 Z\" fill=\"#eef2f6\" stroke=\"{Svg.Ink}\" stroke-width=\"1.8\" stroke-linejoin=\"round\"/>");
        svg.Add($"  <path d=\"M4 -0.6 L{len - 5} -0.6\" stroke=\"#9aa6b2\" stroke-width=\"1\"/>");
        svg.Add($"  <rect x=\"0\" y=\"-5\" width=\"3\" height=\"10\" rx=\"1\" fill=\"#f2c24c\" stroke=\"{Svg.Ink}\" stroke-width=\"1.4\"/>");
        svg.Add($"  <rect x=\"-6\" y=\"-1.6\" width=\"6\" height=\"3.2\" fill=\"#6a4424\" stroke=\"{Svg.Ink}\" stroke-width=\"1\"/>");
        svg.Add("</g>");
    }

    private static void Line(Svg svg, string d, string colour, double width)
    {
        // The outline is the same path stroked 2.5 wider and painted first, which leaves a 1.25
        // rim on each side: a leg of width 6 lies on an ink stroke of 8.5.
        svg.Add($"<path d=\"{d}\" stroke=\"{Svg.Ink}\" stroke-width=\"{width + 2.5}\" fill=\"none\" stroke-linecap=\"round\"/>");
        svg.Add($"<path d=\"{d}\" stroke=\"{colour}\" stroke-width=\"{width}\" fill=\"none\" stroke-linecap=\"round\"/>");
    }

    /// <summary>The witch on her tower, facing left: at rest, or thrusting her staff with the orb aflame.</summary>
    public static string Witch(bool attack)
    {
        const double feetY = 92;
        // The feet are at 92 of 100, so 0.08 of the height lies below them. This number is written
        // out and has to change with feetY.
        var svg = new Svg(72, 100, 0.5, 0.08, attack ? "Witch casting: staff thrust forward, orb flaring." : "Witch at rest on her tower, staff upright.");
        const double x = 38;
        var dress = svg.Linear("dress", 0, 0, 1, 0, (0, "#a77ae0", 1), (0.45, "#6e3fb0", 1), (1, "#43226e", 1));
        svg.Add($"<path d=\"M{x - 16} {feetY} Q{x - 10} {feetY - 24} {x - 7} {feetY - 38} L{x + 7} {feetY - 38} Q{x + 10} {feetY - 24} {x + 17} {feetY} Q{x} {feetY + 4} {x - 16} {feetY} Z\" fill=\"{dress}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.5\" stroke-linejoin=\"round\"/>");
        svg.Add($"<path d=\"M{x - 15} {feetY - 2} Q{x} {feetY + 2} {x + 16} {feetY - 2}\" stroke=\"#c8a2f4\" stroke-width=\"2\" fill=\"none\"/>");
        svg.Add($"<path d=\"M{x - 7} {feetY - 30} L{x + 7} {feetY - 30}\" stroke=\"#f2c24c\" stroke-width=\"2.5\"/>");

        // Staff: upright beside her, or thrust forward.
        var (hx, hy, ox, oy) = attack ? (x - 16.0, feetY - 36, x - 30, feetY - 52) : (x - 11.0, feetY - 30, x - 13, feetY - 62);
        // The lower end lies on the line from orb through hand, 0.55 of that distance past the
        // hand, so the staff passes through the fist in both poses. At rest, hand (27, 62) and orb
        // (25, 30) put it at (28.1, 79.6).
        svg.Add($"<path d=\"M{hx + ((hx - ox) * 0.55)} {hy + ((hy - oy) * 0.55)} L{ox} {oy}\" stroke=\"{Svg.Ink}\" stroke-width=\"5.5\" stroke-linecap=\"round\"/>");
        svg.Add($"<path d=\"M{hx + ((hx - ox) * 0.55)} {hy + ((hy - oy) * 0.55)} L{ox} {oy}\" stroke=\"#8a5a2a\" stroke-width=\"3\" stroke-linecap=\"round\"/>");
        var glow = svg.Radial("orbglow", 0.5, 0.5, 0.5, (0, "#ffffff", 1), (0.3, "#d8b8ff", 0.8), (1, "#b080f0", 0));
        svg.Add($"<circle cx=\"{ox}\" cy=\"{oy}\" r=\"{(attack ? 17 : 9)}\" fill=\"{glow}\"/>");
        var orb = svg.Radial("orb", 0.35, 0.3, 0.75, (0, "#ffffff", 1), (0.4, "#d8b8ff", 1), (1, "#8e5bd0", 1));
        svg.Add($"<circle cx=\"{ox}\" cy=\"{oy}\" r=\"5\" fill=\"{orb}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.8\"/>");
        if (attack)
        {
            foreach (var (dx, dy, r) in new[] { (-12.0, -8.0, 3.0), (-6, 11, 2.4), (9, -13, 2.2) })
            {
                // Each spark is two thin crossed diamonds, one tall and one wide, with a half
                // waist of 0.35 r: 1.05 for r = 3. The offsets count from the orb, so the sparks
                // move with it.
                svg.Add($"<path d=\"M{ox + dx} {oy + dy - r} L{ox + dx + (r * 0.35)} {oy + dy} L{ox + dx} {oy + dy + r} L{ox + dx - (r * 0.35)} {oy + dy} Z M{ox + dx - r} {oy + dy} L{ox + dx} {oy + dy + (r * 0.35)} L{ox + dx + r} {oy + dy} L{ox + dx} {oy + dy - (r * 0.35)} Z\" fill=\"#ffffff\"/>");
            }
        }

        // Sleeve and hand come after the staff so that she grips it instead of standing behind it.
        svg.Add($"<path d=\"M{x - 4} {feetY - 35} L{hx} {hy}\" stroke=\"{Svg.Ink}\" stroke-width=\"6\" stroke-linecap=\"round\"/>");
        svg.Add($"<path d=\"M{x - 4} {feetY - 35} L{hx} {hy}\" stroke=\"#6e3fb0\" stroke-width=\"3.6\" stroke-linecap=\"round\"/>");
        svg.Add($"<circle cx=\"{hx}\" cy=\"{hy}\" r=\"2.8\" fill=\"{Skin.Base}\" stroke=\"{Svg.Ink}\" stroke-width=\"1.4\"/>");

        // Head: hair, face, then the tall bent hat with its gold band.
        var hyc = feetY - 46;
        svg.Add($"<path d=\"M{x - 8} {hyc - 2} Q{x - 10} {hyc + 12} {x - 3} {hyc + 14} L{x + 9} {hyc + 13} Q{x + 12} {hyc + 4} {x + 8} {hyc - 2} Z\" fill=\"#3a2452\" stroke=\"{Svg.Ink}\" stroke-width=\"2\"/>");
        var skin = svg.Radial("skin", 0.35, 0.3, 0.75, (0, Skin.Light, 1), (0.6, Skin.Base, 1), (1, Skin.Shade, 1));
        svg.Add($"<circle cx=\"{x - 1}\" cy=\"{hyc}\" r=\"7.5\" fill=\"{skin}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.2\"/>");
        svg.Add($"<circle cx=\"{x - 5}\" cy=\"{hyc}\" r=\"1.3\" fill=\"{Svg.Ink}\"/>");
        var hat = svg.Linear("hat", 0, 0, 1, 1, (0, "#9a6ad8", 1), (0.5, "#5e3496", 1), (1, "#3e2068", 1));
        // The brim covers the top of hair and face, the cone then covers the middle of the brim,
        // and the gold band hides the seam between them, so these three keep this order.
        svg.Add($"<path d=\"M{x - 17} {hyc - 5} Q{x} {hyc - 10} {x + 16} {hyc - 4} Q{x} {hyc} {x - 17} {hyc - 5} Z\" fill=\"{hat}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.2\" stroke-linejoin=\"round\"/>");
        svg.Add($"<path d=\"M{x - 8} {hyc - 7} L{x + 1} {hyc - 34} Q{x + 8} {hyc - 38} {x + 14} {hyc - 30} Q{x + 6} {hyc - 30} {x + 5} {hyc - 25} L{x + 8} {hyc - 7} Z\" fill=\"{hat}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.2\" stroke-linejoin=\"round\"/>");
        svg.Add($"<path d=\"M{x - 8} {hyc - 9} L{x + 8} {hyc - 9}\" stroke=\"#f2c24c\" stroke-width=\"3\"/>");
        svg.Add($"<path d=\"M{x - 4} {hyc - 13} L{x + 1} {hyc - 29}\" stroke=\"#ffffff\" stroke-width=\"2\" stroke-linecap=\"round\" opacity=\"0.4\"/>");
        return svg.ToString();
    }
}
