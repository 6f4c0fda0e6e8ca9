/*
 * Draws the projectiles and impact effects as SVG text, one method per picture. All is the way in:
 * it pairs each file name with its text and passes the frame number to the animated ones. Each
 * painter makes its own Svg, registers gradients on it, adds shapes from back to front and returns
 * the finished text, so no state passes between pictures or frames. Within an animation, only the
 * parts that depend on the frame number differ.
 */
namespace Kestrelon.Art;

/// <summary>
/// What the towers launch, and the strike of the thunder tower. Projectiles that turn along their path point
/// along +x; the fireball from the sky trails its flames upward.
/// </summary>
internal static class ProjectilePainter
{
    /// <summary>
    /// Degrees to radians, as Math.Cos and Math.Sin expect.
    /// </summary>
    private const double Deg = Math.PI / 180;

    /// <summary>Every projectile and impact file: name and text.</summary>
    public static IEnumerable<(string Name, string Text)> All()
    {
        // The sequence is lazy: a picture is drawn when the caller reaches it, and drawn again if
        // the sequence is enumerated twice. File names count frames from 0, the descriptions
        // inside the pictures from 1.
        yield return ("arrow", Arrow());
        yield return ("cannon_stone", Stone());
        // These three painters only tell frame 0 from the rest, so raising the bound would repeat
        // the second picture until they learn more frames.
        for (var i = 0; i < 2; i++)
        {
            yield return ($"rocket_{i}", Rocket(i));
            yield return ($"poison_shell_{i}", PoisonShell(i));
            yield return ($"muzzle_flash_{i}", MuzzleFlash(i));
        }

        for (var i = 0; i < 3; i++)
        {
            yield return ($"magic_bolt_{i}", MagicBolt(i));
            yield return ($"fireball_{i}", Fireball(i));
            yield return ($"thunder_flash_{i}", ThunderFlash(i));
        }
    }

    /// <summary>
    /// A soft light that fades from white through the colour to nothing at radius r. With strength
    /// 0.8 the opacity is 0.8 at the centre, 0.6 at 30 percent of the radius and 0 at the edge. The
    /// id must differ from the other gradients of the same picture, since fills refer to gradients
    /// by id.
    /// </summary>
    private static void Glow(Svg svg, string id, double x, double y, double r, string colour, double strength = 0.9)
    {
        var g = svg.Radial(id, 0.5, 0.5, 0.5, (0, "#ffffff", strength), (0.3, colour, strength * 0.75), (1, colour, 0));
        svg.Add($"<circle cx=\"{x}\" cy=\"{y}\" r=\"{r}\" fill=\"{g}\"/>");
    }

    private static string Arrow()
    {
        var svg = new Svg(56, 16, 0.5, 0.5, "Arrow in flight, pointing right: pale shaft, steel head, white fletching.");
        // The shaft is stroked twice along one line: ink 5 wide, then wood 2.6 wide, which leaves
        // a 1.2 outline on each side. The head and fletching come later and cover its ends.
        svg.Add($"<path d=\"M6 8 L44 8\" stroke=\"{Svg.Ink}\" stroke-width=\"5\" stroke-linecap=\"round\"/>");
        svg.Add("<path d=\"M6 8 L44 8\" stroke=\"#e6c084\" stroke-width=\"2.6\" stroke-linecap=\"round\"/>");
        svg.Add($"<path d=\"M42 3 L54 8 L42 13 L44 8 Z\" fill=\"#d4dae2\" stroke=\"{Svg.Ink}\" stroke-width=\"1.8\" stroke-linejoin=\"round\"/>");
        svg.Add($"<path d=\"M3 2.5 L12 8 L3 13.5 L8 8 Z M9 3 L17 8 L9 13 L13 8 Z\" fill=\"#f6f2e8\" stroke=\"{Svg.Ink}\" stroke-width=\"1.4\" stroke-linejoin=\"round\"/>");
        svg.Add("<path d=\"M14 6.8 L40 6.8\" stroke=\"#fff6de\" stroke-width=\"1\" opacity=\"0.8\"/>");
        return svg.ToString();
    }

    private static string Stone()
    {
        var svg = new Svg(36, 36, 0.5, 0.5, "Cannon stone: a rough round boulder, lit from the top left.");
        // The bright centre of the gradient and the white ellipse below share the upper left
        // corner; move them together, or the stone seems lit from two sides.
        var fill = svg.Radial("stone", 0.35, 0.3, 0.75, (0, "#d6ccbc", 1), (0.5, "#9a8e7c", 1), (1, "#5e5446", 1));
        svg.Add($"<path d=\"M18 3 L27 6 L33 14 L32 24 L26 31 L16 33 L8 29 L3 20 L5 10 L11 4 Z\" fill=\"{fill}\" stroke=\"{Svg.Ink}\" stroke-width=\"2.8\" stroke-linejoin=\"round\"/>");
        svg.Add("<path d=\"M14 18 L20 16 L23 22 M24 11 L27 14\" stroke=\"#5e5446\" stroke-width=\"1.8\" fill=\"none\" stroke-linecap=\"round\" opacity=\"0.7\"/>");
        svg.Add("<ellipse cx=\"12\" cy=\"11\" rx=\"5\" ry=\"3\" fill=\"#ffffff\" opacity=\"0.5\" transform=\"rotate(-30 12 11)\"/>");
        return svg.ToString();
    }

    private static string Rocket(int frame)
    {
        var svg = new Svg(72, 28, 0.58, 0.5, $"Rocket in flight, pointing right, frame {frame + 1}: red body, white band, grey nose, its flame flickering.");
        // Only the flame changes: its tip reaches x = 2 in the first frame and x = 6 in the
        // second. The fixed body keeps the rocket from jittering.
        var flame = frame == 0 ? "M20 8 L2 14 L20 20 Z" : "M20 9 L6 14 L20 19 L12 14 Z";
        Glow(svg, "exhaust", 16, 14, 12, "#ffa030", 0.8);
        svg.Add($"<path d=\"{flame}\" fill=\"#ffcf40\" stroke=\"#e2701c\" stroke-width=\"1.5\" stroke-linejoin=\"round\"/>");
        svg.Add("<path d=\"M20 11 L11 14 L20 17 Z\" fill=\"#ffffff\"/>");
        svg.Add($"<path d=\"M24 7 L18 2 L21 14 L18 26 L24 21 Z\" fill=\"#555b64\" stroke=\"{Svg.Ink}\" stroke-width=\"1.6\" stroke-linejoin=\"round\"/>");
        var body = svg.Linear("body", 0, 0, 0, 1, (0, "#ffffff", 1), (0.3, "#ff9a82", 1), (0.6, "#d8443a", 1), (1, "#641612", 1));
        svg.Add($"<rect x=\"20\" y=\"8\" width=\"36\" height=\"12\" rx=\"5\" fill=\"{body}\" stroke=\"{Svg.Ink}\" stroke-width=\"2\"/>");
        svg.Add("<rect x=\"38\" y=\"8.5\" width=\"4.5\" height=\"11\" fill=\"#ffffff\" opacity=\"0.9\"/>");
        // The nose starts at x = 54, while the body runs to 56, so the overlap hides the body's
        // rounded right end.
        svg.Add($"<path d=\"M54 8 Q66 10 70 14 Q66 18 54 20 Z\" fill=\"#d8dadc\" stroke=\"{Svg.Ink}\" stroke-width=\"2\" stroke-linejoin=\"round\"/>");
        return svg.ToString();
    }

    private static string PoisonShell(int frame)
    {
        var svg = new Svg(40, 32, 0.55, 0.5, $"Poison shell, frame {frame + 1}: a wobbling glob of acid green with a drip trailing behind.");
        var fill = svg.Radial("glob", 0.4, 0.3, 0.7, (0, "#ffffff", 1), (0.3, "#dcf680", 1), (0.75, "#9ad62a", 1), (1, "#5e9418", 1));
        // Squash and stretch: wide and low, then narrower and taller. The products of the radii,
        // 120 and 126.5, stay close, so the glob seems to wobble rather than grow.
        var (rx, ry) = frame == 0 ? (12.0, 10.0) : (11.0, 11.5);
        Glow(svg, "halo", 24, 16, 16, "#c8f060", 0.5);
        // The tail starts at the glob's left edge, 24 - rx, and so follows the wobble: x = 12,
        // then 13. Drawn before the glob, its open end is hidden under the outline.
        svg.Add($"<path d=\"M{24 - rx} 16 Q6 {16 - (ry * 0.4)} 2 16 Q6 {16 + (ry * 0.4)} {24 - rx} 16\" fill=\"#9ad62a\" stroke=\"#3c6610\" stroke-width=\"1.5\"/>");
        svg.Add($"<ellipse cx=\"24\" cy=\"16\" rx=\"{rx}\" ry=\"{ry}\" fill=\"{fill}\" stroke=\"#2e4e0c\" stroke-width=\"2.4\"/>");
        svg.Add($"<circle cx=\"{(frame == 0 ? 9 : 7)}\" cy=\"{(frame == 0 ? 22 : 10)}\" r=\"2.4\" fill=\"#9ad62a\" stroke=\"#2e4e0c\" stroke-width=\"1.2\"/>");
        return svg.ToString();
    }

    private static string MuzzleFlash(int frame)
    {
        var svg = new Svg(64, 32, 0.06, 0.5, $"Gunner's muzzle flash, frame {frame + 1}, blazing to the right.");
        // The outline is built from len and half, so both frames share one shape. In frame 0 it
        // starts 6.5 either side of the axis, flares to 13 at x = 27, narrows to 4.55 at x = 36
        // and ends in a tip at x = 60.
        var len = frame == 0 ? 60.0 : 44;
        var half = frame == 0 ? 13.0 : 9;
        Glow(svg, "flashglow", 18, 16, 16, "#ffb030");
        svg.Add($"<path d=\"M2 {16 - (half * 0.5)} L{len * 0.45} {16 - half} L{len * 0.6} {16 - (half * 0.35)} L{len} 16 L{len * 0.6} {16 + (half * 0.35)} L{len * 0.45} {16 + half} L2 {16 + (half * 0.5)} Z\" fill=\"#ffcf40\" stroke=\"#e2701c\" stroke-width=\"1.6\" stroke-linejoin=\"round\"/>");
        svg.Add($"<path d=\"M3 {16 - (half * 0.28)} L{len * 0.62} 16 L3 {16 + (half * 0.28)} Z\" fill=\"#fff6c0\"/>");
        svg.Add("<circle cx=\"8\" cy=\"16\" r=\"4\" fill=\"#ffffff\"/>");
        return svg.ToString();
    }

    private static string MagicBolt(int frame)
    {
        var svg = new Svg(48, 48, 0.5, 0.5, $"Witch's bolt, frame {frame + 1}: a violet orb with a white core and turning sparkles.");
        Glow(svg, "boltglow", 24, 24, 22 - (frame * 1.5), "#b080f0");
        var orb = svg.Radial("orb", 0.38, 0.32, 0.7, (0, "#ffffff", 1), (0.4, "#e0c8ff", 1), (1, "#8e5bd0", 1));
        svg.Add($"<circle cx=\"24\" cy=\"24\" r=\"9\" fill=\"{orb}\" stroke=\"#3e2068\" stroke-width=\"2.4\"/>");
        for (var k = 0; k < 3; k++)
        {
            // Three sparkles stand 120 degrees apart and advance 40 per frame, so after three
            // frames they would be back on the same spots and the turn loops evenly. SVG's y axis
            // points down, so they turn clockwise.
            var a = ((k * 120) + (frame * 40)) * Deg;
            var x = 24 + (15 * Math.Cos(a));
            var y = 24 + (15 * Math.Sin(a));
            var r = 4.2 - (k * 0.6);
            // A four-pointed star: tips at distance r along the axes, waists at 0.3 r in both x
            // and y between them. For k = 0 that is 4.2 and 1.26.
            svg.Add($"<path d=\"M{x} {y - r} L{x + (r * 0.3)} {y - (r * 0.3)} L{x + r} {y} L{x + (r * 0.3)} {y + (r * 0.3)} L{x} {y + r} L{x - (r * 0.3)} {y + (r * 0.3)} L{x - r} {y} L{x - (r * 0.3)} {y - (r * 0.3)} Z\" fill=\"#ffffff\"/>");
        }

        return svg.ToString();
    }

    private static string Fireball(int frame)
    {
        var svg = new Svg(80, 120, 0.5, 0.27, $"Fireball from the sky, frame {frame + 1}: a blazing rock with its flames streaming up behind.");
        // Gives -4, 0 and 4. Some points add it and others subtract it, so neighbouring tongues
        // lean opposite ways: the first outer tip goes 30, 34, 38 while the middle one goes 50,
        // 46, 42. The flame's foot stays put around the rock.
        var sway = (frame - 1) * 4.0;
        // The gradient runs from bottom to top, so the flame is solid at the rock and fades out at
        // the tips.
        var outer = svg.Linear("outer", 0, 1, 0, 0, (0, "#ff7a20", 1), (0.6, "#e2401c", 0.85), (1, "#a01c10", 0));
        svg.Add($"<path d=\"M16 86 Q{8 + sway} 50 {34 + sway} 4 Q{38 + sway} 40 {46 - sway} 18 Q{52 - sway} 48 {66 + sway} 10 Q{70} 60 64 86 Z\" fill=\"{outer}\"/>");
        var inner = svg.Linear("inner", 0, 1, 0, 0, (0, "#ffe680", 1), (0.7, "#ffb030", 0.8), (1, "#ff8020", 0));
        svg.Add($"<path d=\"M26 88 Q{22 - sway} 60 {40 - sway} 30 Q{46 + sway} 56 {56 + sway} 40 Q{58} 70 54 88 Z\" fill=\"{inner}\"/>");
        // Placed between flames and rock so that it brightens the foot of the flames without
        // washing out the rock, which has the same centre.
        Glow(svg, "heat", 40, 88, 30, "#ffb030", 0.9);
        var rock = svg.Radial("rock", 0.35, 0.3, 0.75, (0, "#ffe0a0", 1), (0.4, "#c8602a", 1), (1, "#5a2410", 1));
        svg.Add($"<circle cx=\"40\" cy=\"88\" r=\"15\" fill=\"{rock}\" stroke=\"#3a160a\" stroke-width=\"3\"/>");
        svg.Add("<path d=\"M33 84 L40 88 L46 83 M38 95 L43 92\" stroke=\"#ffe680\" stroke-width=\"2\" fill=\"none\" stroke-linecap=\"round\"/>");
        return svg.ToString();
    }

    private static string ThunderFlash(int frame)
    {
        var svg = new Svg(96, 96, 0.5, 0.5, $"Thunder strike on an enemy, frame {frame + 1}: a white-hot star of pale yellow with forked sparks.");
        // Every length below scales with r, so the whole strike shrinks from frame to frame.
        var r = frame switch { 0 => 44.0, 1 => 40, _ => 38 };
        Glow(svg, "strike", 48, 48, r, "#f0dc6a", frame == 2 ? 0.9 : 1);
        var points = string.Empty;
        // Sixteen points, 22.5 degrees apart, alternate between long and short and make an
        // eight-pointed star; in frame 0 the lengths are 31.68 and 12.32. The Z added later closes
        // it, so the first point isn't repeated.
        for (var k = 0; k < 16; k++)
        {
            var a = ((k * 22.5) + (frame * 11)) * Deg;
            var len = k % 2 == 0 ? r * 0.72 : r * 0.28;
            // A plain interpolated string follows the current culture, and a decimal comma would
            // split one coordinate into two in path data.
            points += Svg.F($"{(k == 0 ? "M" : " L")}{48 + (len * Math.Cos(a))} {48 + (len * Math.Sin(a))}");
        }

        svg.Add($"<path d=\"{points} Z\" fill=\"#fffbd0\" stroke=\"#b89e34\" stroke-width=\"1.8\" stroke-linejoin=\"round\" />");
        svg.Add($"<circle cx=\"48\" cy=\"48\" r=\"{r * 0.2}\" fill=\"#ffffff\"/>");
        // The last frame has no sparks, which leaves the star and glow to end the strike.
        if (frame < 2)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = ((k * 120) + 30 + (frame * 50)) * Deg;
                // Each spark is a zigzag from 0.3 r to 0.95 r, starting on top of the star. The
                // angle is already in radians, so the bends of 0.3 and -0.1 are about 17 and 6
                // degrees.
                var d = Svg.F($"M{48 + (r * 0.3 * Math.Cos(a))} {48 + (r * 0.3 * Math.Sin(a))} L{48 + (r * 0.6 * Math.Cos(a + 0.3))} {48 + (r * 0.6 * Math.Sin(a + 0.3))} L{48 + (r * 0.95 * Math.Cos(a - 0.1))} {48 + (r * 0.95 * Math.Sin(a - 0.1))}");
                // The same path is stroked wide in yellow, then thin in white, for a hot core with
                // a 1.2 rim on each side.
                svg.Add($"<path d=\"{d}\" stroke=\"#f0dc6a\" stroke-width=\"4\" fill=\"none\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>");
                svg.Add($"<path d=\"{d}\" stroke=\"#ffffff\" stroke-width=\"1.6\" fill=\"none\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>");
            }
        }

        return svg.ToString();
    }
}
