/*
 * Turns a Look and a Frame into SVG shapes on an SvgWriter. Draw picks the routine of the look's
 * Family; that routine works out the frame's angles and offsets, opens a transformed group and
 * then paints broadly from the far side to the near side, since later shapes cover earlier ones.
 * Shared helpers draw limbs, weapons, heads, eyes and wings inside the caller's group, so their
 * coordinates are relative to whatever groups are open. No state is kept between calls apart from
 * what goes to the SvgWriter, and each routine closes the groups it opens.
 */
using static Kestrelon.Art.SvgWriter;

namespace Kestrelon.Art;

/// <summary>One pose of a body plan: which clip it belongs to and how far through it.</summary>
internal readonly record struct Frame(string Clip, int Index)
{
    /// <summary>
    /// Walking and flying share one flag, so the body plans need no separate flying branch. The
    /// comparison is exact and case-sensitive. With another clip name all three flags are false,
    /// and HumanPose, BeastBody and Snail then take their dying branch.
    /// </summary>
    public bool Walk => Clip is "walk" or "fly";

    public bool Attack => Clip == "attack";

    public bool Die => Clip == "die";
}

/// <summary>
/// The hand-drawn parts of each body plan (limbs, heads, gear, wings, shells, balloons) and the poses
/// of their frames. Drawing units: the ground point under the enemy is the origin, y grows downwards,
/// the enemy faces right and a small enemy stands about 58 units tall.
/// </summary>
internal static class EnemyParts
{
    /// <summary>
    /// Frame.Index must stay below the count of its clip. The pose tables are arrays with exactly
    /// this many entries, so a larger index throws in some places, while the switch expressions
    /// quietly use their last pose. Raising a count means extending each table and switch of that
    /// clip, and the wisps' quarter turn per frame assumes four.
    /// </summary>
    public const int WalkFrames = 4;
    public const int AttackFrames = 3;
    public const int DieFrames = 3;

    /// <summary>The drawing box of a body plan in drawing units: left, top, right, bottom.</summary>
    public static (float L, float T, float R, float B) Box(Look k) => k.Family switch
    {
        Family.Humanoid => (-34, -74, 34, 6),
        Family.Beast => k.Beast is Beast.Bear ? (-36, -60, 40, 6) : (-36, -52, 40, 6),
        Family.Spider => (-34, -44, 36, 6),
        Family.Snail => (-30, -42, 32, 6),
        Family.Bug => (-34, -46, 34, 6),
        Family.Log => k.Boss ? (-34, -70, 34, 6) : (-36, -46, 36, 6),
        _ => (-38, -74, 38, 6),
    };

    /// <summary>The part of the drawing box a portrait shows: the figure itself, without room for swings and falls.</summary>
    public static (float L, float T, float R, float B) PortraitBox(Look k) => k.Family switch
    {
        Family.Humanoid => (-26, -66, 30, 4),
        Family.Beast => k.Beast is Beast.Bear ? (-30, -54, 40, 4) : (-32, -48, 38, 4),
        Family.Spider => (-32, -36, 32, 4),
        Family.Snail => (-26, -40, 26, 4),
        Family.Bug => (-28, -40, 30, -2),
        Family.Log => k.Boss ? (-30, -70, 30, 4) : (-30, -40, 30, -4),
        _ => (-38, -72, 38, 0),
    };

    /// <summary>
    /// Shapes are added in drawing units with the feet at the origin; neither Scale nor Box is
    /// applied here. Airship is the default branch, so a Family value added without a case would be
    /// drawn as an airship.
    /// </summary>
    public static void Draw(SvgWriter s, Look k, Frame f)
    {
        switch (k.Family)
        {
            case Family.Humanoid:
                Humanoid(s, k, f);
                break;
            case Family.Beast:
                BeastBody(s, k, f);
                break;
            case Family.Spider:
                Spider(s, k, f);
                break;
            case Family.Snail:
                Snail(s, k, f);
                break;
            case Family.Bug:
                Bug(s, k, f);
                break;
            case Family.Log:
                Log(s, k, f);
                break;
            default:
                Airship(s, k, f);
                break;
        }
    }

    /// <summary>
    /// Takes degrees, as SVG's rotate does, so that one angle can feed both the maths and the
    /// transform text.
    /// </summary>
    private static float Sin(float deg) => MathF.Sin(deg * MathF.PI / 180f);

    private static float Cos(float deg) => MathF.Cos(deg * MathF.PI / 180f);

    /// <summary>
    /// Falling backwards about the feet, kept in the middle of the frame and on the ground, and starting to
    /// fade; the game fades the last frame out the rest of the way.
    /// </summary>
    private static (string Transform, float Opacity) Fall(Frame f, float height)
    {
        // An empty transform and full opacity leave the other clips where they stand, so Humanoid
        // can open the group without asking which clip it is.
        if (!f.Die)
        {
            return ("", 1f);
        }

        // Negative angles turn anticlockwise on screen, where y grows downwards, so a figure
        // facing right falls on its back.
        float[] angle = [-22, -62, -90];
        float[] fade = [1f, 0.92f, 0.82f];
        var a = angle[f.Index];
        // Turning about the feet alone would leave the lying body to the left of them. On the last
        // frame with height 60, Sin(90) is 1, so the shift is 30 to the right and the body spans
        // about -30 to 30. The lift of -9 raises it, because its back half would otherwise lie
        // below the ground.
        var lift = -9 * Sin(-a);
        // SVG applies the rightmost transform first, so the figure turns about its feet and is
        // then moved; swapped, the shift itself would be turned.
        return ($"translate({N(height * 0.5f * Sin(-a))} {N(lift)}) rotate({N(a)})", fade[f.Index]);
    }

    // ---------------------------------------------------------------- people

    private readonly record struct Pose(float LegF, float LegB, float ArmF, float ArmB, float Blade, float Bob, float Lean, bool Dead);

    /// <summary>
    /// Limb angles are degrees from hanging straight down: negative swings forward, to the right,
    /// and positive back. An arm at -85 points almost level ahead, and one at 150 is up behind the
    /// head. Blade is the tilt of the weapon from upright within the leaning upper body, positive
    /// forwards. Bob moves the upper body, negative being up, and Lean tips it about the hips,
    /// positive forwards.
    /// </summary>
    private static Pose HumanPose(Look k, Frame f)
    {
        var withShield = k.Shield is not null;
        // With no weapon in hand both arms take part in the attack: at frame 1 they rise to 165
        // and 160 degrees, where an armed figure raises the front arm to 150 and leaves the back
        // one at 20.
        var both = k.Weapon == Weapon.None;
        if (f.Walk)
        {
            // The upper body is highest on frames 1 and 3, when the legs pass close under it, and
            // lowest at the full strides of frames 0 and 2, so the four frames loop as two steps.
            float[] legF = [-26, -6, 22, 6];
            float[] bob = [0, -2.2f, 0, -2.2f];
            // The back leg takes the opposite angle at nine tenths and the arms follow from the
            // same number, so one table keeps the gait in step. Frame 0 gives legs of -26 and 23.4
            // and a swing of -18.2; an empty front hand then goes to 18.2, against its own leg.
            var legB = -legF[f.Index] * 0.9f;
            var swing = legF[f.Index] * 0.7f;
            // A weapon is carried upright; an empty hand swings, and a shambler holds both arms out.
            var armF = k.Head == Head.Zombie ? -80 + (swing * 0.3f) : both ? -swing : -25 + (swing * 0.35f);
            // Behind a shield the far arm is the one that carries the weapon, so it gets the
            // steadier motion: at frame 0 it is at -25 - 6.37 = -31.37 degrees, and over the cycle
            // it moves by about a third of a free swing. The zombie's outstretched arms take
            // priority over both.
            var armB = k.Head == Head.Zombie ? -72 - (swing * 0.3f) : withShield ? -25 + (swing * 0.35f) : swing;
            return new Pose(legF[f.Index], legB, armF, armB, 30, bob[f.Index], k.Head == Head.Ape ? 14 : 3, false);
        }

        if (f.Attack)
        {
            // Wind-up, raise and strike. The lean goes from 2 to -8 to 12, back and then into the
            // blow, and the blade from 55 through -55, behind the shoulder, to 100, just past
            // level in front.
            return f.Index switch
            {
                0 => new Pose(-12, 10, both ? -50 : -40, both ? -30 : -20, 55, 0, 2, false),
                1 => new Pose(-16, 14, both ? 165 : 150, both ? 160 : 20, -55, -1, -8, false),
                _ => new Pose(-24, 20, both ? -70 : -85, both ? -60 : -30, 100, 1, 12, false),
            };
        }

        // Dead is set in each of these poses; with it Arm leaves out the weapon and the heads
        // cross out or darken their eyes. The arms go up towards 170 and 160 degrees while Fall
        // turns the whole figure.
        return f.Index switch
        {
            0 => new Pose(-14, 12, 130, 110, 160, 0, -6, true),
            1 => new Pose(-20, 18, 150, 130, 200, 0, -4, true),
            _ => new Pose(-8, 8, 170, 160, 220, 0, 0, true),
        };
    }

    /// <summary>
    /// The outer group carries the fall and fade for the whole figure; the inner one, opened twice,
    /// carries the bob and lean for what is above the hips. The legs are drawn between the two uses
    /// of the inner group, so the feet stay planted while the body moves, and they lie over the
    /// cape and back arm but under the torso.
    /// </summary>
    private static void Humanoid(SvgWriter s, Look k, Frame f)
    {
        var p = HumanPose(k, f);
        var ape = k.Head == Head.Ape;
        var (fall, fade) = Fall(f, 60);
        s.Open(fall, fade);

        // Leg takes its length from the hip height, so this gives the ape shorter legs: 12 units
        // against 15.
        var hipY = ape ? -15f : -18f;
        // The three numbers of rotate are an angle and a centre, so the lean pivots at the hips
        // and the waist stays joined to the legs.
        var upper = $"translate(0 {N(p.Bob)}) rotate({N(p.Lean)} 0 {N(hipY)})";
        var shieldArmIsBack = k.Shield is not null;
        var backSkin = Colour.Dark(k.Skin, 0.22f);
        // Sleeves follow the body: bare bone for a skeleton, a darker plate for armour, plain
        // clothes otherwise. The far arm is darkened once more where it is drawn, which separates
        // it from the near one.
        var sleeve = k.Bones ? k.Skin : k.Armour ? Colour.Dark(k.Main, 0.1f) : k.Main;
        // From a shoulder at -34 an ape's arm of 26 hangs to -8, close to the ground; a plain arm
        // of 14 from -37 ends at -23, at belt height.
        var armLen = ape ? 26f : 14f;

        // Far side first: cape, back arm, back leg.
        s.Open(upper);
        if (k.Cape is { } cape)
        {
            // The minus before the hem's x is literal text, so 15 + 2 × Bob has to stay positive.
            // The strongest upward bob, -2.2, leaves 10.6, which draws the hem in as the body
            // rises.
            s.Path($"M -8 -38 Q -20 -22 -{N(15 + (p.Bob * 2))} -10 L -4 -14 Z", s.Lit(Colour.Dark(cape, 0.15f)));
        }

        // The nested choice comes down to one rule: the back hand holds the weapon when there is a
        // shield and is empty otherwise. The front arm below uses the opposite test, so the weapon
        // is drawn in one hand only.
        Arm(s, k, -3, hipY - 19, p.ArmB, Colour.Dark(sleeve, 0.2f), backSkin, armLen, shieldArmIsBack || (k.Weapon == Weapon.None) ? (shieldArmIsBack ? k.Weapon : Weapon.None) : Weapon.None, p.Blade, p.Dead);
        s.Close();

        Leg(s, k, -3, hipY, p.LegB, true);
        Leg(s, k, 3, hipY, p.LegF, false);

        s.Open(upper);
        Torso(s, k, hipY);
        // The head's middle is fixed for people at (2, -47); an ape's is set forward and lower, at
        // (9, -41), to go with its stoop.
        HeadPart(s, k, ape ? 9 : 2, ape ? hipY - 26 : -47, p.Dead);
        var frontWeapon = shieldArmIsBack ? Weapon.None : k.Weapon;
        Arm(s, k, 3, hipY - 19, p.ArmF, sleeve, k.Skin, armLen, frontWeapon, p.Blade, p.Dead);
        if (k.Shield is { } shield)
        {
            // Drawn last so that it covers the front arm. The group already moves with the bob,
            // and the extra 0.3 of it makes the shield ride a little further than the body.
            ShieldPart(s, k, shield, 9, -28 + (p.Bob * 0.3f));
        }

        s.Close();
        s.Close();
    }

    /// <summary>
    /// The leg is drawn straight down from the hip at the origin and the group turns it, so x and
    /// hipY place the joint and the angle swings the foot. The 3 units taken off the hip height
    /// leave room for the foot, which ends close to the ground.
    /// </summary>
    private static void Leg(SvgWriter s, Look k, float x, float hipY, float angle, bool back)
    {
        var legLen = -hipY - 3;
        s.Open($"translate({N(x)} {N(hipY)}) rotate({N(angle)})");
        if (k.Bones)
        {
            s.Limb($"M 0 0 L 0 {N(legLen)}", back ? Colour.Dark(k.Skin, 0.2f) : k.Skin, 3.2f);
            s.Ellipse(2.5f, legLen + 1, 4.5f, 2.4f, back ? Colour.Dark(k.Skin, 0.2f) : k.Skin);
        }
        else
        {
            // The same limit as the belly in Torso, strictly above 1.3: a Bulk of exactly 1.3
            // keeps legs 8 wide and the straight torso.
            var w = k.Bulk > 1.3f ? 10f : 8f;
            var pants = back ? Colour.Dark(k.Second, 0.22f) : k.Second;
            s.Rect(-w / 2, -2, w, legLen, w / 2, s.Lit(pants));
            // An ape wears no boots, so its feet take the skin colour instead; the far foot is
            // darkened in both cases.
            var boot = k.Head == Head.Ape ? Colour.Dark(k.Skin, back ? 0.2f : 0) : back ? Colour.Dark(k.Boots, 0.2f) : k.Boots;
            // The toe reaches up to 5 units past the front of the leg while the heel stays flush
            // with the back, which makes the foot point right.
            s.Path($"M {N(-w / 2)} {N(legLen - 4)} L {N(w / 2)} {N(legLen - 4)} Q {N(w / 2 + 5)} {N(legLen - 2)} {N(w / 2 + 4)} {N(legLen + 2)} L {N(-w / 2)} {N(legLen + 2)} Z", s.Lit(boot));
        }

        s.Close();
    }

    /// <summary>
    /// There are three ways out. Bones draws a spine, ribs and pelvis and returns, the ape draws
    /// its chest and returns, and what is left gets clothes or armour, a belt, a buckle and a
    /// highlight. Armour therefore has no effect on the torso of a skeleton or an ape.
    /// </summary>
    private static void Torso(SvgWriter s, Look k, float hipY)
    {
        var top = hipY - 22;
        if (k.Bones)
        {
            // A spine and a cage of ribs.
            s.Limb($"M 0 {N(hipY)} L 0 {N(top)}", Colour.Dark(k.Skin, 0.1f), 3f);
            // Three ribs, 5 units apart: with hips at -18 the top is -40 and they sit at -36, -31
            // and -26.
            for (var i = 0; i < 3; i++)
            {
                var y = top + 4 + (i * 5);
                s.Limb($"M -7 {N(y + 2)} Q 0 {N(y - 3)} 8 {N(y + 2)}", k.Skin, 2.6f);
            }

            s.Limb($"M -6 {N(hipY)} Q 0 {N(hipY - 4)} 6 {N(hipY)}", k.Skin, 3f);
            return;
        }

        // Half the width, so the belt further down runs from -w to w: a Bulk of 1.75 gives 17.5
        // and a belt of 35.
        var w = 10f * k.Bulk;
        if (k.Head == Head.Ape)
        {
            s.Ellipse(2, hipY - 12, w + 2, 15, s.Lit(k.Main));
            // The silver back of an old male, and a bare chest.
            s.Path($"M {N(-w)} {N(hipY - 8)} Q {N(-w)} {N(hipY - 26)} {N(4)} {N(hipY - 27)} Q {N(-4)} {N(hipY - 20)} {N(-w + 4)} {N(hipY - 4)} Z", s.Lit("#b8b4b0"), false, " opacity=\"0.85\"");
            s.Ellipse(9, hipY - 11, 8, 11, s.Lit(k.Accent));
            s.Path($"M 5 {N(hipY - 14)} Q 9 {N(hipY - 12)} 13 {N(hipY - 14)}", "none", false, $" stroke=\"{Colour.Dark(k.Accent, 0.35f)}\" stroke-width=\"1.2\"");
            s.Shine(-3, hipY - 20, 6, 3.5f);
            return;
        }

        // The outline bulges more in front than behind (w + 4 against w + 2), so the belly hangs
        // in the direction the figure faces.
        if (k.Bulk > 1.3f)
        {
            // A belly.
            s.Path($"M {N(-w * 0.7f)} {N(top)} Q 0 {N(top - 4)} {N(w * 0.7f)} {N(top)} Q {N(w + 4)} {N(hipY - 8)} {N(w * 0.6f)} {N(hipY + 1)} L {N(-w * 0.6f)} {N(hipY + 1)} Q {N(-w - 2)} {N(hipY - 8)} {N(-w * 0.7f)} {N(top)} Z", s.Lit(k.Main));
        }
        else
        {
            s.Path($"M {N(-w + 1)} {N(top)} Q 0 {N(top - 4)} {N(w - 1)} {N(top)} L {N(w)} {N(hipY)} Q 0 {N(hipY + 3)} {N(-w)} {N(hipY)} Z", s.Lit(k.Main));
        }

        if (k.Armour)
        {
            // Plate lines and a crest mark on the chest.
            s.Path($"M {N(-w + 2)} {N(top + 8)} Q 0 {N(top + 11)} {N(w - 2)} {N(top + 8)}", "none", true);
            s.Circle(2, top + 13, 2.6f, s.Lit(k.Accent));
        }
        else
        {
            s.Path($"M 0 {N(top + 1)} L 3 {N(top + 7)}", "none", true);
        }

        s.Rect(-w, hipY - 5, w * 2, 4.5f, 1.5f, s.Lit(k.Armour ? Colour.Dark(k.Metal, 0.35f) : "#5a3a22"));
        s.Rect(1, hipY - 5.5f, 4.5f, 5.5f, 1, s.Lit("#e0c060"));
        s.Shine(-w * 0.4f, top + 5, w * 0.35f, 3.2f);
    }

    /// <summary>
    /// The hand is at (0, len) in the turned group. The arm is drawn first, then the weapon, then
    /// the fist over its grip. Sleeve and skin come ready shaded from Humanoid, which knows whether
    /// this is the near or the far side.
    /// </summary>
    private static void Arm(SvgWriter s, Look k, float x, float y, float angle, string sleeve, string skin, float len, Weapon weapon, float blade, bool dead)
    {
        s.Open($"translate({N(x)} {N(y)}) rotate({N(angle)})");
        if (k.Bones)
        {
            s.Limb($"M 0 0 L 0 {N(len)}", skin, 3f);
        }
        else
        {
            var w = k.Head == Head.Ape ? 8.5f : 6.5f;
            s.Rect(-w / 2, -2.5f, w, len + 1, w / 2, s.Lit(sleeve));
        }

        if (weapon != Weapon.None && !dead)
        {
            // The weapon's group sits inside the arm's, so subtracting the arm's angle cancels it
            // and blade is measured from the upper body. With an arm at -31.37 and a blade of 30
            // the inner turn is 61.37, and the two add up to 30.
            s.Open($"translate(0 {N(len)}) rotate({N(blade - angle)})");
            WeaponPart(s, k, weapon);
            s.Close();
        }

        s.Circle(0, len, k.Head == Head.Ape ? 5f : 3.6f, s.Lit(skin));
        s.Close();
    }

    /// <summary>
    /// Weapons are drawn upright around the hand at the origin: the blade or head towards negative
    /// y, the grip a few units below. They reach from 17 units up for the knife to about 41 for the
    /// tree, and a longer one would need more room in Box. Weapon.None has no case, since Arm
    /// doesn't call this for an empty hand.
    /// </summary>
    private static void WeaponPart(SvgWriter s, Look k, Weapon w)
    {
        var metal = s.Lit(k.Metal);
        var wood = s.Lit(EnemyLooks.WoodColour);
        switch (w)
        {
            case Weapon.Sword:
                s.Path("M -2.2 -3 L -2.2 -25 L 0 -29 L 2.2 -25 L 2.2 -3 Z", metal);
                s.Path("M 0 -5 L 0 -25", "none", false, $" stroke=\"#ffffff\" stroke-opacity=\"0.6\" stroke-width=\"1\"");
                s.Rect(-6, -4, 12, 3, 1.5f, s.Lit("#c8a040"));
                s.Rect(-1.6f, -1, 3.2f, 6, 1.2f, s.Lit(EnemyLooks.LeatherColour));
                break;
            case Weapon.Knife:
                s.Path("M -1.8 -2 L -1.8 -13 L 0.5 -17 L 1.8 -12 L 1.8 -2 Z", metal);
                s.Rect(-3.5f, -3, 7, 2.5f, 1, s.Lit("#5a4030"));
                break;
            case Weapon.Axe:
                s.Rect(-1.6f, -24, 3.2f, 30, 1.6f, wood);
                s.Path("M 1 -24 Q 11 -27 12 -16 Q 6 -13 1 -15 Z", metal);
                break;
            case Weapon.LongAxe:
                s.Rect(-1.6f, -34, 3.2f, 40, 1.6f, wood);
                s.Path("M 1 -34 Q 15 -38 16 -22 Q 8 -18 1 -22 Z", metal);
                s.Path("M -1 -33 Q -7 -31 -7 -26 Q -4 -25 -1 -26 Z", metal);
                break;
            case Weapon.Club:
                s.Path("M -1.8 5 L -2.6 -8 Q -6.5 -21 0 -24 Q 6.5 -21 2.6 -8 L 1.8 5 Z", wood);
                s.Circle(-1.5f, -16, 1.2f, Colour.Dark(EnemyLooks.WoodColour, 0.4f), false);
                break;
            case Weapon.WoodSword:
                s.Path("M -2.4 -3 L -2.4 -22 Q 0 -26 2.4 -22 L 2.4 -3 Z", s.Lit("#c89a5a"));
                s.Rect(-5, -4, 10, 3, 1.5f, wood);
                break;
            case Weapon.Mace:
                s.Rect(-1.6f, -18, 3.2f, 24, 1.6f, s.Lit("#6a5a4a"));
                s.Path("M 0 -30 L 2 -25 L 7 -24 L 3 -20 L 5 -15 L 0 -18 L -5 -15 L -3 -20 L -7 -24 L -2 -25 Z", metal);
                // The disc covers the middle of the star drawn before it and leaves the points
                // showing as spikes.
                s.Circle(0, -22, 5, metal);
                break;
            case Weapon.Pitchfork:
                s.Rect(-1.3f, -22, 2.6f, 30, 1.3f, s.Lit("#6a4a30"));
                // A stroked line has no fill to outline, so the same prongs are drawn twice: 4
                // wide in ink, then 2 wide in metal, which leaves a rim of one unit on each side.
                s.Path("M -6 -22 L -6 -30 M 0 -22 L 0 -32 M 6 -22 L 6 -30 M -6 -22 L 6 -22", "none", false, $" stroke=\"{Ink}\" stroke-width=\"4\" stroke-linecap=\"round\"");
                s.Path("M -6 -22 L -6 -30 M 0 -22 L 0 -32 M 6 -22 L 6 -30 M -6 -22 L 6 -22", "none", false, $" stroke=\"{k.Metal}\" stroke-width=\"2\" stroke-linecap=\"round\"");
                break;
            case Weapon.Staff:
                s.Rect(-1.4f, -30, 2.8f, 40, 1.4f, s.Lit("#4a3a2a"));
                // The halo needs a colour, so a look without a Glow gets a fixed pale green. It is
                // drawn before the knob, which covers its middle.
                s.Circle(0, -33, 6.5f, s.Glow(k.Glow ?? "#b8ff60", 0.9f), false);
                s.Circle(0, -33, 4.2f, s.Lit(EnemyLooks.WoodColour == "" ? "#fff" : "#e8e4d0"));
                s.Circle(-1.4f, -33.5f, 1, Ink, false);
                s.Circle(1.6f, -33.5f, 1, Ink, false);
                break;
            case Weapon.Greatsword:
                s.Path("M -3 -4 L -3 -34 L 0 -40 L 3 -34 L 3 -4 Z", metal);
                s.Path("M 0 -6 L 0 -34", "none", false, $" stroke=\"#ffffff\" stroke-opacity=\"0.55\" stroke-width=\"1.2\"");
                // The guard is gold on a plain greatsword and darkened metal when the look has a
                // Glow.
                s.Path("M -8 -6 Q 0 -2 8 -6 L 8 -3 Q 0 1 -8 -3 Z", s.Lit(k.Glow is null ? "#c8a040" : Colour.Dark(k.Metal, 0.2f)));
                s.Rect(-1.8f, -2, 3.6f, 7, 1.4f, s.Lit("#3a2a2a"));
                break;
            case Weapon.Tree:
                s.Path("M -2.5 6 L -4 -12 Q -9 -28 -2 -34 Q 8 -30 4 -12 L 2.5 6 Z", s.Lit("#8a5a30"));
                s.Path("M -5 -20 L -11 -26", "none", true);
                s.Circle(-11, -28, 4.5f, s.Lit(k.Accent));
                s.Circle(2, -36, 5.5f, s.Lit(k.Accent));
                break;
            case Weapon.Scimitar:
                s.Path("M -2 -3 Q -4 -18 4 -30 Q 3 -18 3 -3 Z", metal);
                s.Rect(-5.5f, -4, 11, 3, 1.5f, s.Lit("#e0b040"));
                s.Rect(-1.6f, -1, 3.2f, 6, 1.2f, s.Lit("#3a2a2a"));
                break;
        }
    }

    /// <summary>
    /// The point (x, y) is near the middle of the face, which spans 7 units to either side. The
    /// cross on it takes the Accent colour, so a shield whose face is close to Accent would hardly
    /// show it.
    /// </summary>
    private static void ShieldPart(SvgWriter s, Look k, string face, float x, float y)
    {
        s.Path($"M {N(x - 7)} {N(y - 9)} Q {N(x)} {N(y - 12)} {N(x + 7)} {N(y - 9)} L {N(x + 6)} {N(y + 3)} Q {N(x)} {N(y + 11)} {N(x - 6)} {N(y + 3)} Z", s.Lit(face));
        s.Path($"M {N(x)} {N(y - 9)} L {N(x)} {N(y + 7)} M {N(x - 6)} {N(y - 2)} L {N(x + 6)} {N(y - 2)}", "none", false, $" stroke=\"{k.Accent}\" stroke-width=\"2.2\"");
        s.Shine(x - 3, y - 6, 2.5f, 1.6f);
    }

    /// <summary>
    /// Three cases in order of priority: a dead eye is a cross whatever the look says, a glowing
    /// one is a halo with a bright core in place of white and pupil, and the rest is plain. The
    /// pupil sits 0.6 × size ahead of the middle, so the eye looks to the right, the way the enemy
    /// faces.
    /// </summary>
    private static void Eye(SvgWriter s, Look k, float x, float y, bool dead, float size = 1f)
    {
        if (dead)
        {
            s.Path($"M {N(x - (2 * size))} {N(y - (2 * size))} L {N(x + (2 * size))} {N(y + (2 * size))} M {N(x + (2 * size))} {N(y - (2 * size))} L {N(x - (2 * size))} {N(y + (2 * size))}", "none", false, $" stroke=\"{Ink}\" stroke-width=\"1.6\" stroke-linecap=\"round\"");
            return;
        }

        if (k.Glow is { } glow)
        {
            s.Circle(x, y, 4.5f * size, s.Glow(glow), false);
            s.Ellipse(x, y, 1.9f * size, 2.1f * size, glow, false);
            return;
        }

        s.Ellipse(x, y, 2.2f * size, 2.6f * size, "#ffffff", false);
        s.Circle(x + (0.6f * size), y + (0.2f * size), 1.3f * size, k.Eye, false);
    }

    /// <summary>
    /// Slopes down towards the front, from 1.5 above y to 0.8 below it, which gives the face a
    /// scowl.
    /// </summary>
    private static void Brow(SvgWriter s, float x, float y) =>
        s.Path($"M {N(x - 3.5f)} {N(y - 1.5f)} L {N(x + 3)} {N(y + 0.8f)}", "none", false, $" stroke=\"{Ink}\" stroke-width=\"1.8\" stroke-linecap=\"round\"");

    /// <summary>
    /// The point (hx, hy) is the middle of the skull and each head is drawn from offsets to it, so
    /// a head can be moved from the caller alone. The crown comes after the switch, over whichever
    /// head was drawn.
    /// </summary>
    private static void HeadPart(SvgWriter s, Look k, float hx, float hy, bool dead)
    {
        const float r = 10f;
        switch (k.Head)
        {
            case Head.Skull:
                s.Path($"M {N(hx - 9)} {N(hy + 1)} Q {N(hx - 10)} {N(hy - 11)} {N(hx)} {N(hy - 11)} Q {N(hx + 10)} {N(hy - 11)} {N(hx + 9)} {N(hy + 1)} L {N(hx + 8)} {N(hy + 6)} L {N(hx - 3)} {N(hy + 6)} Z", s.Lit(k.Skin));
                s.Rect(hx - 1, hy + 5, 9, 4.5f, 1.5f, s.Lit(Colour.Dark(k.Skin, 0.1f)));
                s.Ellipse(hx + 4.5f, hy - 2, 3, 3.4f, "#3a3030", false);
                s.Ellipse(hx - 2.5f, hy - 2, 2.4f, 3, "#3a3030", false);
                // The sockets are dark on their own; the ember in the front one needs a Glow and
                // goes out on death.
                if (!dead && k.Glow is { } g)
                {
                    s.Circle(hx + 4.5f, hy - 2, 4, s.Glow(g), false);
                    s.Circle(hx + 4.5f, hy - 2, 1.3f, g, false);
                }

                s.Path($"M {N(hx + 1)} {N(hy + 6)} L {N(hx + 1)} {N(hy + 9)} M {N(hx + 4)} {N(hy + 6)} L {N(hx + 4)} {N(hy + 9)}", "none", false, $" stroke=\"{Ink}\" stroke-width=\"1\"");
                s.Shine(hx - 4, hy - 7, 3.5f, 2);
                break;
            case Head.Wolf:
                // The far ear goes in before the skull circle and the near one after it, so the
                // far one is partly hidden behind the head.
                s.Path($"M {N(hx - 6)} {N(hy - 6)} L {N(hx - 4)} {N(hy - 17)} L {N(hx + 1)} {N(hy - 8)} Z", s.Lit(Colour.Dark(k.Skin, 0.15f)));
                s.Circle(hx, hy, r - 1, s.Lit(k.Skin));
                s.Path($"M {N(hx + 3)} {N(hy - 4)} Q {N(hx + 16)} {N(hy - 2)} {N(hx + 16)} {N(hy + 3)} Q {N(hx + 10)} {N(hy + 7)} {N(hx + 2)} {N(hy + 5)} Z", s.Lit(Colour.Light(k.Skin, 0.35f)));
                s.Circle(hx + 15.5f, hy - 0.5f, 2, Ink, false);
                s.Path($"M {N(hx + 1)} {N(hy - 7)} L {N(hx + 4)} {N(hy - 18)} L {N(hx + 8)} {N(hy - 6)} Z", s.Lit(k.Skin));
                Eye(s, k, hx + 5, hy - 3, dead, 0.85f);
                Brow(s, hx + 5, hy - 6);
                s.Path($"M {N(hx + 8)} {N(hy + 4)} L {N(hx + 9)} {N(hy + 7)} L {N(hx + 10)} {N(hy + 4)}", "#ffffff", false);
                break;
            case Head.Ape:
                s.Circle(hx - 1, hy - 1, r + 1, s.Lit(k.Main));
                s.Ellipse(hx + 4.5f, hy + 1.5f, 8.5f, 8, s.Lit(k.Accent));
                Eye(s, k, hx + 4, hy - 3, dead, 0.9f);
                s.Path($"M {N(hx - 1)} {N(hy - 6)} L {N(hx + 9)} {N(hy - 6)}", "none", false, $" stroke=\"{Ink}\" stroke-width=\"2.2\" stroke-linecap=\"round\"");
                s.Path($"M {N(hx + 3)} {N(hy + 5)} Q {N(hx + 6)} {N(hy + 7)} {N(hx + 9)} {N(hy + 5)}", "none", false, $" stroke=\"{Ink}\" stroke-width=\"1.4\"");
                s.Circle(hx + 8.5f, hy + 1, 0.9f, Ink, false);
                break;
            default:
                HumanHead(s, k, hx, hy, r, dead);
                break;
        }

        if (k.Crown)
        {
            var gold = s.Lit(EnemyLooks.GoldColour);
            // The reference height is 11 units above the middle of the head, or 15 over a golden
            // mane, whose hair stands higher. The points rise up to 9 above it and the base dips 3
            // below it, so that the crown sits on the skull without a gap.
            var cy = hy - r - (k.Head == Head.GoldenMane ? 5 : 1);
            s.Path($"M {N(hx - 8)} {N(cy + 3)} L {N(hx - 9)} {N(cy - 7)} L {N(hx - 4)} {N(cy - 2)} L {N(hx)} {N(cy - 9)} L {N(hx + 4)} {N(cy - 2)} L {N(hx + 9)} {N(cy - 7)} L {N(hx + 8)} {N(cy + 3)} Z", gold);
            s.Circle(hx, cy - 1, 1.6f, "#e0303a", false);
            s.Circle(hx - 5, cy + 0.5f, 1.2f, "#40b0f0", false);
            s.Circle(hx + 5, cy + 0.5f, 1.2f, "#40d070", false);
        }
    }

    /// <summary>
    /// Paints in three layers: what hangs behind the face, the face itself, then headgear over it.
    /// Executioner and zombie heads return after the face with features of their own; the others
    /// share one eye, brow and mouth, which the last switch may partly cover again. Bare and Imp
    /// have no case there, as they need no headgear.
    /// </summary>
    private static void HumanHead(SvgWriter s, Look k, float hx, float hy, float r, bool dead)
    {
        // Behind the face: hair, hood backs, manes, ears.
        switch (k.Head)
        {
            case Head.GoldenMane:
                s.Circle(hx - 2, hy - 1, r + 9, s.Glow(k.Glow ?? "#fff0a0", 0.7f), false);
                s.Path($"M {N(hx - 4)} {N(hy - 14)} L {N(hx - 8)} {N(hy - 20)} L {N(hx - 9)} {N(hy - 12)} L {N(hx - 17)} {N(hy - 12)} L {N(hx - 13)} {N(hy - 5)} L {N(hx - 20)} {N(hy)} L {N(hx - 13)} {N(hy + 3)} L {N(hx - 17)} {N(hy + 10)} L {N(hx - 8)} {N(hy + 8)} L {N(hx - 6)} {N(hy + 14)} L {N(hx)} {N(hy + 6)} L {N(hx + 6)} {N(hy - 6)} L {N(hx + 4)} {N(hy - 16)} Z", s.Lit("#f4c030"));
                break;
            case Head.RedHair:
                s.Path($"M {N(hx - 10)} {N(hy + 6)} L {N(hx - 15)} {N(hy + 2)} L {N(hx - 12)} {N(hy - 4)} L {N(hx - 14)} {N(hy - 10)} L {N(hx - 6)} {N(hy - 12)} L {N(hx - 4)} {N(hy - 16)} L {N(hx + 3)} {N(hy - 13)} L {N(hx + 9)} {N(hy - 14)} L {N(hx + 8)} {N(hy - 6)} Z", s.Lit(k.Accent));
                break;
            case Head.Hood:
                // This is the back of the hood; its front edge follows in the last switch, so the
                // face sits between the two. Both use the cape's colour, or Main without a cape,
                // and must match.
                s.Path($"M {N(hx - 12)} {N(hy + 8)} Q {N(hx - 14)} {N(hy - 12)} {N(hx + 1)} {N(hy - 13)} Q {N(hx + 12)} {N(hy - 12)} {N(hx + 11)} {N(hy + 2)} L {N(hx + 6)} {N(hy + 9)} Z", s.Lit(k.Cape ?? k.Main));
                break;
            case Head.Imp:
                s.Path($"M {N(hx - 6)} {N(hy - 1)} L {N(hx - 17)} {N(hy - 6)} L {N(hx - 7)} {N(hy + 4)} Z", s.Lit(Colour.Dark(k.Skin, 0.15f)));
                break;
        }

        // The executioner's mask covers the whole face, so the circle takes the clothes' colour
        // instead of the skin's.
        var face = k.Head == Head.ExecutionerHood ? k.Main : k.Skin;
        s.Circle(hx, hy, k.Head == Head.Imp ? r + 1.5f : r, s.Lit(face));
        s.Shine(hx - 4, hy - 5, 3.8f, 2.2f);

        switch (k.Head)
        {
            case Head.ExecutionerHood:
                s.Path($"M {N(hx - 9)} {N(hy - 5)} L {N(hx - 2)} {N(hy - 20)} L {N(hx + 8)} {N(hy - 6)} Z", s.Lit(k.Main));
                s.Ellipse(hx + 5, hy - 2, 3.4f, 2.4f, "#141018", false);
                // The light in the eye hole goes out on death; this head returns before the shared
                // eye and so gets no cross.
                if (!dead)
                {
                    s.Circle(hx + 5.6f, hy - 2, 1.2f, "#ffe070", false);
                }

                s.Rect(hx - 8, hy + 7, 16, 5, 2, s.Lit(k.Accent));
                return;
            case Head.Zombie:
                s.Path($"M {N(hx - 8)} {N(hy - 6)} L {N(hx - 5)} {N(hy - 12)} L {N(hx - 1)} {N(hy - 8)} L {N(hx + 2)} {N(hy - 12)} L {N(hx + 5)} {N(hy - 8)}", "none", false, $" stroke=\"#3a3a2a\" stroke-width=\"2.2\" stroke-linecap=\"round\"");
                Eye(s, k, hx + 5, hy - 1, dead, 0.9f);
                // The far eye. On death it is painted in the face colour and all but vanishes,
                // leaving the single cross drawn by Eye.
                s.Circle(hx, hy - 1, 2, dead ? face : "#f0f0d8", false);
                s.Path($"M {N(hx + 1)} {N(hy + 5)} L {N(hx + 8)} {N(hy + 4)} M {N(hx + 3)} {N(hy + 3.5f)} L {N(hx + 3)} {N(hy + 6)} M {N(hx + 6)} {N(hy + 3)} L {N(hx + 6)} {N(hy + 5.5f)}", "none", false, $" stroke=\"{Ink}\" stroke-width=\"1.1\"");
                s.Path($"M {N(hx - 7)} {N(hy + 1)} L {N(hx - 3)} {N(hy + 4)}", "none", false, $" stroke=\"#8a3a3a\" stroke-width=\"1.2\"");
                return;
        }

        // The face: an eye looking ahead, a brow and a mouth.
        var glowLess = k with { Glow = k.Head == Head.Imp ? k.Glow : null };
        // The copy named glowLess keeps Glow for imps and clears it for the other heads that get
        // here, so that their eye is a plain one. For those, Glow shows elsewhere: in the halo of
        // the golden mane or the slit of the horned helmet.
        Eye(s, glowLess, hx + 5, hy - 1.5f, dead);
        Brow(s, hx + 5, hy - 5.5f);
        if (k.Head == Head.Imp)
        {
            s.Path($"M {N(hx + 2)} {N(hy + 5)} Q {N(hx + 6)} {N(hy + 8)} {N(hx + 10)} {N(hy + 4)}", "#ffffff", false, $" stroke=\"{Ink}\" stroke-width=\"1.2\"");
            var horn = s.Lit("#f4e6c0");
            s.Path($"M {N(hx - 5)} {N(hy - 8)} Q {N(hx - 9)} {N(hy - 16)} {N(hx - 4)} {N(hy - 21)} Q {N(hx - 3)} {N(hy - 14)} {N(hx)} {N(hy - 10)} Z", horn);
            s.Path($"M {N(hx + 3)} {N(hy - 10)} Q {N(hx + 5)} {N(hy - 18)} {N(hx + 11)} {N(hy - 20)} Q {N(hx + 8)} {N(hy - 14)} {N(hx + 7)} {N(hy - 8)} Z", horn);
        }
        else
        {
            s.Path($"M {N(hx + 4)} {N(hy + 5)} L {N(hx + 8)} {N(hy + 4.5f)}", "none", false, $" stroke=\"{Ink}\" stroke-width=\"1.3\" stroke-linecap=\"round\"");
            // The ellipse reaches 11.2 units from the middle, 1.2 past the face's radius of 10,
            // and so shows as a nose in profile.
            s.Ellipse(hx + 9.6f, hy + 1, 1.6f, 2, s.Lit(Colour.Dark(k.Skin, 0.1f)), false);
        }

        switch (k.Head)
        {
            case Head.Bandana:
                s.Path($"M {N(hx - 10)} {N(hy - 3)} Q {N(hx - 9)} {N(hy - 12)} {N(hx)} {N(hy - 11)} Q {N(hx + 9)} {N(hy - 11)} {N(hx + 10)} {N(hy - 4)} Q {N(hx)} {N(hy - 7)} {N(hx - 10)} {N(hy - 3)} Z", s.Lit(k.Accent));
                s.Path($"M {N(hx - 9)} {N(hy - 4)} L {N(hx - 16)} {N(hy + 1)} L {N(hx - 14)} {N(hy - 6)} Z", s.Lit(Colour.Dark(k.Accent, 0.2f)));
                // The mask runs over the eye drawn earlier and dims it, so a living bandit gets a
                // bright dot on top; a dead one gets none.
                s.Path($"M {N(hx + 1)} {N(hy - 3.5f)} Q {N(hx + 6)} {N(hy - 4.5f)} {N(hx + 10.5f)} {N(hy - 3)} L {N(hx + 10)} {N(hy)} Q {N(hx + 6)} {N(hy - 1)} {N(hx + 1)} {N(hy)} Z", "#2a2a30", false, " opacity=\"0.85\"");
                if (!dead)
                {
                    s.Circle(hx + 5.6f, hy - 1.8f, 1.2f, "#ffffff", false);
                }

                break;
            case Head.Hood:
                s.Path($"M {N(hx - 11)} {N(hy + 2)} Q {N(hx - 12)} {N(hy - 12)} {N(hx + 1)} {N(hy - 12)} Q {N(hx + 11)} {N(hy - 11)} {N(hx + 10)} {N(hy - 3)} Q {N(hx + 2)} {N(hy - 7)} {N(hx - 3)} {N(hy + 6)} Z", s.Lit(k.Cape ?? k.Main));
                break;
            case Head.Helmet:
                s.Path($"M {N(hx - 11)} {N(hy - 1)} Q {N(hx - 11)} {N(hy - 13)} {N(hx)} {N(hy - 13)} Q {N(hx + 11)} {N(hy - 13)} {N(hx + 11)} {N(hy - 2)} Z", s.Lit(k.Metal));
                s.Rect(hx - 12, hy - 3, 24, 3.5f, 1.5f, s.Lit(Colour.Dark(k.Metal, 0.15f)));
                s.Rect(hx + 6.5f, hy - 3, 2.5f, 8, 1, s.Lit(k.Metal));
                s.Path($"M {N(hx - 2)} {N(hy - 13)} Q {N(hx - 8)} {N(hy - 20)} {N(hx - 14)} {N(hy - 15)}", "none", false, $" stroke=\"{k.Accent}\" stroke-width=\"3\" stroke-linecap=\"round\"");
                s.Shine(hx - 4, hy - 9, 3.5f, 1.8f);
                break;
            case Head.HornedHelmet:
                s.Path($"M {N(hx - 11)} {N(hy - 1)} Q {N(hx - 11)} {N(hy - 13)} {N(hx)} {N(hy - 13)} Q {N(hx + 11)} {N(hy - 13)} {N(hx + 11)} {N(hy - 2)} Z", s.Lit(k.Metal));
                s.Rect(hx - 12, hy - 3, 24, 3.5f, 1.5f, s.Lit(Colour.Dark(k.Metal, 0.15f)));
                // The dark slit covers most of the shared eye, so a lit one has to be added again
                // over it; that needs a Glow and goes out on death.
                s.Rect(hx + 2, hy - 3, 10, 3, 1, "#1a1418", false);
                if (!dead && k.Glow is { } hg)
                {
                    s.Circle(hx + 7, hy - 1.5f, 1.4f, hg, false);
                }

                var bone = s.Lit("#f0e6c8");
                s.Path($"M {N(hx - 8)} {N(hy - 9)} Q {N(hx - 18)} {N(hy - 12)} {N(hx - 16)} {N(hy - 24)} Q {N(hx - 12)} {N(hy - 15)} {N(hx - 5)} {N(hy - 12)} Z", bone);
                s.Path($"M {N(hx + 6)} {N(hy - 11)} Q {N(hx + 14)} {N(hy - 14)} {N(hx + 16)} {N(hy - 25)} Q {N(hx + 19)} {N(hy - 12)} {N(hx + 9)} {N(hy - 6)} Z", bone);
                break;
            case Head.RedHair:
                s.Path($"M {N(hx - 10)} {N(hy - 2)} Q {N(hx - 10)} {N(hy - 12)} {N(hx + 1)} {N(hy - 11)} Q {N(hx + 10)} {N(hy - 11)} {N(hx + 10)} {N(hy - 4)} L {N(hx + 5)} {N(hy - 7)} L {N(hx + 2)} {N(hy - 4)} L {N(hx - 2)} {N(hy - 7)} L {N(hx - 5)} {N(hy - 2)} Z", s.Lit(k.Accent));
                break;
            case Head.GoldenMane:
                s.Path($"M {N(hx - 10)} {N(hy - 3)} Q {N(hx - 9)} {N(hy - 13)} {N(hx + 1)} {N(hy - 12)} Q {N(hx + 10)} {N(hy - 11)} {N(hx + 11)} {N(hy - 4)} L {N(hx + 5)} {N(hy - 8)} L {N(hx + 1)} {N(hy - 5)} L {N(hx - 4)} {N(hy - 9)} Z", s.Lit("#ffd84a"));
                s.Path($"M {N(hx + 3)} {N(hy + 3)} Q {N(hx + 6)} {N(hy + 12)} {N(hx + 10)} {N(hy + 4)}", s.Lit("#f4c030"));
                break;
            case Head.FeatherHat:
                s.Ellipse(hx, hy - 8, 16, 3.5f, s.Lit("#3a2a2a"));
                s.Path($"M {N(hx - 8)} {N(hy - 9)} Q {N(hx - 8)} {N(hy - 19)} {N(hx)} {N(hy - 19)} Q {N(hx + 8)} {N(hy - 19)} {N(hx + 8)} {N(hy - 9)} Z", s.Lit("#4a3434"));
                s.Rect(hx - 8, hy - 12, 16, 3, 1, s.Lit(k.Accent), false);
                s.Path($"M {N(hx - 6)} {N(hy - 13)} Q {N(hx - 16)} {N(hy - 28)} {N(hx - 24)} {N(hy - 22)} Q {N(hx - 14)} {N(hy - 18)} {N(hx - 7)} {N(hy - 10)} Z", s.Lit("#e04a3a"));
                s.Path($"M {N(hx + 1)} {N(hy - 3)} L {N(hx + 10)} {N(hy - 3)}", "none", false, $" stroke=\"{Ink}\" stroke-width=\"1.2\"");
                // An eye patch: it is centred on the same point as the shared eye and drawn later,
                // so it hides it.
                s.Circle(hx + 5, hy - 1.5f, 2.8f, "#201818", false);
                break;
        }
    }

    // ---------------------------------------------------------------- beasts

    private static void BeastBody(SvgWriter s, Look k, Frame f)
    {
        // Bull and ox count as one build, so most choices below are between bear, cattle and wolf.
        // The half-axes of the body are 21 by 14 for a bear, 20 by 12 for cattle and 17 by 9 for a
        // wolf.
        var bull = k.Beast is Beast.Bull or Beast.Ox;
        var bear = k.Beast == Beast.Bear;
        float rx = bear ? 21 : bull ? 20 : 17, ry = bear ? 14 : bull ? 12 : 9;
        var bodyY = bear ? -24f : bull ? -23f : -20f;
        // Legs start 3 or 4 units below the body's middle, so taking 6 off its height puts their
        // ends 2 or 3 units above the ground, where the foot's ellipse fills most of the gap. For
        // a wolf that is 20 - 6 = 14, and a near leg from -16 ends at -2.
        var legLen = -bodyY - 6;
        float lf = 0, lb = 0, tilt = 0, bob = 0, headTilt = 0, splay = 0, drop = 0, fade = 1f;
        var dead = false;
        var mouth = false;
        if (f.Walk)
        {
            // The forelegs share lf and the hind legs share lb, its opposite, so the pairs swing
            // apart and together as in a bound rather than in a trot. The body rises 2.5 units on
            // frames 1 and 3, when the legs are closest to upright.
            float[] a = [28, 8, -28, -8];
            float[] b = [0, -2.5f, 0, -2.5f];
            lf = a[f.Index];
            lb = -a[f.Index];
            bob = b[f.Index];
            headTilt = f.Index % 2 == 0 ? 0 : 3;
        }
        else if (f.Attack)
        {
            (lf, lb, tilt, headTilt, mouth) = f.Index switch
            {
                0 => (-10f, 10f, 0f, 4f, false),
                1 => (-40f, 18f, -14f, -10f, true),
                _ => (30f, -25f, 8f, 14f, true),
            };
        }
        else
        {
            // Whatever is neither walk nor attack lands here. Hind legs get -splay and forelegs
            // +splay, which folds both under the belly, as a negative angle swings a foot forward.
            // Drop lowers the body to match: a wolf with legs of 14 sinks 10.5 units on the last
            // frame.
            dead = true;
            (tilt, splay, drop, fade, headTilt) = f.Index switch
            {
                0 => (-12f, 20f, 1f, 1f, -14f),
                1 => (0f, 65f, legLen * 0.6f, 0.92f, 20f),
                _ => (0f, 80f, legLen * 0.75f, 0.82f, 24f),
            };
        }

        // The tilt turns the beast about the middle of its body, and the shift moves everything
        // with it, legs and head included. A negative tilt raises the head end.
        s.Open($"translate(0 {N(bob + drop)}) rotate({N(tilt)} 0 {N(bodyY)})", fade);
        var far = Colour.Dark(k.Main, 0.28f);

        // Far legs, tail, body, near legs, head.
        BeastLeg(s, k, -rx * 0.55f - 2, bodyY + 3, dead ? -splay : lb * 0.8f, legLen, far);
        BeastLeg(s, k, rx * 0.55f - 2, bodyY + 3, dead ? splay : lf * 0.8f, legLen, far);
        // The wolf's tail moves by the whole amount and the cattle's by 0.3 of it, while the
        // bear's stub stays still.
        var tailSwing = f.Walk ? (f.Index % 2 == 0 ? -6 : 6) : dead ? 20 : -10;
        if (bull)
        {
            s.Limb($"M {N(-rx + 2)} {N(bodyY - 4)} Q {N(-rx - 6)} {N(bodyY + tailSwing * 0.3f)} {N(-rx - 5)} {N(bodyY + 10)}", Colour.Dark(k.Main, 0.15f), 2.2f);
            s.Ellipse(-rx - 5, bodyY + 11, 2.5f, 3.5f, s.Lit(Colour.Dark(k.Main, 0.4f)));
        }
        else if (bear)
        {
            s.Circle(-rx + 1, bodyY - 4, 4, s.Lit(k.Main));
        }
        else
        {
            s.Path($"M {N(-rx + 3)} {N(bodyY - 3)} Q {N(-rx - 10)} {N(bodyY - 8 + tailSwing)} {N(-rx - 16)} {N(bodyY - 2 + tailSwing)} Q {N(-rx - 6)} {N(bodyY + 4)} {N(-rx + 3)} {N(bodyY + 3)} Z", s.Lit(k.Main));
            s.Path($"M {N(-rx - 11)} {N(bodyY - 5 + tailSwing)} Q {N(-rx - 14)} {N(bodyY - 3 + tailSwing)} {N(-rx - 16)} {N(bodyY - 2 + tailSwing)}", "none", false, $" stroke=\"{k.Skin}\" stroke-width=\"2.5\" stroke-linecap=\"round\"");
        }

        if (bear)
        {
            // A path instead of an ellipse, for the hump over the shoulders: the top line passes 2
            // units above ry at the middle and is then pulled further up towards the front.
            s.Path($"M {N(-rx)} {N(bodyY + 2)} Q {N(-rx)} {N(bodyY - ry - 4)} {N(0)} {N(bodyY - ry - 2)} Q {N(rx * 0.6f)} {N(bodyY - ry - 6)} {N(rx)} {N(bodyY - 2)} Q {N(rx)} {N(bodyY + ry)} 0 {N(bodyY + ry)} Q {N(-rx)} {N(bodyY + ry)} {N(-rx)} {N(bodyY + 2)} Z", s.Lit(k.Main));
        }
        else
        {
            s.Ellipse(0, bodyY, rx, ry, s.Lit(k.Main));
        }

        s.Ellipse(2, bodyY + (ry * 0.45f), rx * 0.65f, ry * 0.4f, k.Skin, false, " opacity=\"0.55\"");
        s.Shine(-rx * 0.35f, bodyY - (ry * 0.5f), rx * 0.4f, ry * 0.22f, -10);
        if (k.Boss && k.Beast == Beast.Bear)
        {
            // A spiked iron collar and battle scars.
            s.Path($"M {N(rx * 0.35f)} {N(bodyY - ry)} Q {N(rx * 0.6f)} {N(bodyY)} {N(rx * 0.45f)} {N(bodyY + ry * 0.8f)}", "none", false, $" stroke=\"{Ink}\" stroke-width=\"6\" stroke-linecap=\"round\"");
            // The same line again over the wider ink one, 3.5 on 6, which leaves an outline of
            // 1.25 on each side; the two paths have to stay identical.
            s.Path($"M {N(rx * 0.35f)} {N(bodyY - ry)} Q {N(rx * 0.6f)} {N(bodyY)} {N(rx * 0.45f)} {N(bodyY + ry * 0.8f)}", "none", false, $" stroke=\"{k.Accent}\" stroke-width=\"3.5\" stroke-linecap=\"round\"");
            s.Path($"M {N(-rx * 0.4f)} {N(bodyY - 6)} L {N(-rx * 0.1f)} {N(bodyY + 1)} M {N(-rx * 0.25f)} {N(bodyY - 7)} L {N(rx * 0.05f)} {N(bodyY)}", "none", false, " stroke=\"#d8b8a0\" stroke-width=\"1.4\"");
        }

        if (k.Boss && k.Beast == Beast.Ox)
        {
            // An iron-studded harness.
            s.Path($"M {N(-rx * 0.2f)} {N(bodyY - ry)} L {N(-rx * 0.2f)} {N(bodyY + ry)}", "none", false, $" stroke=\"#4a2a1a\" stroke-width=\"4.5\"");
            // Three studs down the strap: with ry at 12 they sit 6.6 above the middle of the body,
            // on it and 6.6 below it.
            for (var i = -1; i <= 1; i++)
            {
                s.Circle(-rx * 0.2f, bodyY + (i * ry * 0.55f), 1.6f, s.Lit(k.Accent));
            }
        }

        // The near legs stand 4 units ahead of the far ones (+2 against -2) and swing at the full
        // angle where the far ones use 0.8 of it in the walk, so the far legs, drawn earlier,
        // still show beside them.
        BeastLeg(s, k, -rx * 0.55f + 2, bodyY + 4, dead ? -splay * 0.8f : lb, legLen, k.Main);
        BeastLeg(s, k, rx * 0.55f + 2, bodyY + 4, dead ? splay * 0.8f : lf, legLen, k.Main);

        // The head's middle lies one unit inside the front of the body, so the two overlap.
        var hx = rx - 1;
        var hy = bodyY - (bull ? 1 : bear ? 6 : 7);
        // The turn is about a point behind and below the head's middle, where the neck would be,
        // so that a nod doesn't part the head from the body. It adds to the tilt of the whole
        // beast: 8 and 14 make 22 degrees on the strike frame.
        s.Open($"rotate({N(headTilt)} {N(hx - 4)} {N(hy + 2)})");
        BeastHead(s, k, hx, hy, dead, mouth);
        s.Close();
        s.Close();
    }

    /// <summary>
    /// The joint is at (x, y), and the leg starts 3 units above it so that its rounded top stays
    /// under the body as it swings. Cattle get a fixed hoof colour; other feet are a little darker
    /// than their leg, which keeps the far feet darker than the near ones.
    /// </summary>
    private static void BeastLeg(SvgWriter s, Look k, float x, float y, float angle, float len, string colour)
    {
        var w = k.Beast is Beast.Wolf ? 5.5f : 7.5f;
        s.Open($"translate({N(x)} {N(y)}) rotate({N(angle)})");
        s.Rect(-w / 2, -3, w, len + 3, w / 2, s.Lit(colour));
        var hoof = k.Beast is Beast.Bull or Beast.Ox ? "#3a2a24" : Colour.Dark(colour, 0.15f);
        s.Ellipse(0.8f, len, (w / 2) + 1.2f, 2.4f, s.Lit(hoof));
        if (k.Beast == Beast.Bear)
        {
            s.Path($"M {N(w / 2 - 1)} {N(len)} l 2.5 1.5 M {N(w / 2 - 3)} {N(len + 1)} l 2.5 1.5", "none", false, " stroke=\"#f0e8d8\" stroke-width=\"1.3\" stroke-linecap=\"round\"");
        }

        s.Close();
    }

    /// <summary>
    /// Drawn from (hx, hy) inside the tilted group that BeastBody opened. The mouth flag is set on
    /// the last two attack frames and adds open jaws, or for cattle a few white strokes before the
    /// nose.
    /// </summary>
    private static void BeastHead(SvgWriter s, Look k, float hx, float hy, bool dead, bool mouth)
    {
        switch (k.Beast)
        {
            case Beast.Wolf:
                s.Path($"M {N(hx - 4)} {N(hy - 5)} L {N(hx - 3)} {N(hy - 15)} L {N(hx + 2)} {N(hy - 7)} Z", s.Lit(Colour.Dark(k.Main, 0.2f)));
                s.Circle(hx, hy, 8, s.Lit(k.Main));
                // An open mouth pulls the lower edge of the muzzle from 6 to 9 units below the
                // middle, which makes room for the red jaw and the fang drawn next.
                s.Path($"M {N(hx + 3)} {N(hy - 3)} Q {N(hx + 15)} {N(hy - 2)} {N(hx + 15)} {N(hy + 2)} Q {N(hx + 10)} {N(hy + (mouth ? 9 : 6))} {N(hx + 2)} {N(hy + 5)} Z", s.Lit(k.Skin));
                s.Circle(hx + 14.5f, hy - 1, 1.8f, Ink, false);
                if (mouth)
                {
                    s.Path($"M {N(hx + 6)} {N(hy + 3)} L {N(hx + 13)} {N(hy + 2)} L {N(hx + 7)} {N(hy + 7)} Z", "#a02a2a", false);
                    s.Path($"M {N(hx + 8)} {N(hy + 2.5f)} l 1 2.5 l 1 -2.6", "#ffffff", false);
                }

                s.Path($"M {N(hx + 1)} {N(hy - 6)} L {N(hx + 4)} {N(hy - 16)} L {N(hx + 7)} {N(hy - 5)} Z", s.Lit(k.Main));
                if (k.Horns)
                {
                    var horn = s.Lit(k.Accent);
                    s.Path($"M {N(hx - 2)} {N(hy - 6)} Q {N(hx - 10)} {N(hy - 12)} {N(hx - 7)} {N(hy - 20)} Q {N(hx - 4)} {N(hy - 12)} {N(hx + 1)} {N(hy - 8)} Z", horn);
                    s.Path($"M {N(hx + 3)} {N(hy - 7)} Q {N(hx + 8)} {N(hy - 14)} {N(hx + 14)} {N(hy - 15)} Q {N(hx + 10)} {N(hy - 10)} {N(hx + 6)} {N(hy - 5)} Z", horn);
                }

                Eye(s, k, hx + 4, hy - 2, dead, 0.8f);
                Brow(s, hx + 4.5f, hy - 5);
                break;
            case Beast.Bear:
                s.Circle(hx - 3, hy - 8, 3.5f, s.Lit(k.Main));
                s.Circle(hx + 2, hy, 9, s.Lit(k.Main));
                s.Ellipse(hx + 8, hy + 2.5f, 6, 4.5f, s.Lit(k.Skin));
                s.Ellipse(hx + 12, hy + 0.5f, 2.2f, 1.7f, Ink, false);
                if (mouth)
                {
                    s.Path($"M {N(hx + 5)} {N(hy + 5)} Q {N(hx + 9)} {N(hy + 10)} {N(hx + 13)} {N(hy + 5)} Z", "#a02a2a");
                }

                Eye(s, k, hx + 5, hy - 3, dead, 0.8f);
                Brow(s, hx + 5.5f, hy - 6);
                break;
            default:
                s.Ellipse(hx + 3, hy + 1, 8, 7.5f, s.Lit(k.Main));
                s.Ellipse(hx + 9, hy + 4, 5.5f, 4.6f, s.Lit(k.Skin));
                s.Circle(hx + 11, hy + 3, 0.9f, Ink, false);
                var big = k.Beast == Beast.Ox;
                // The ox's horns are the bull's with 9 more units of reach: the near tip goes from
                // (hx + 13, hy - 14) to (hx + 22, hy - 17.6), and the control points follow by
                // part of it. With a reach of zero the formulas give the bull's horn.
                var reach = big ? 9f : 0f;
                var hornColour = s.Lit(big ? "#e8e0cc" : "#f0e6c8");
                // Horns sweep up from the crown and forward to a point, like a battering ram on the ox;
                // the far one shows behind.
                s.Path($"M {N(hx - 6)} {N(hy - 3)} C {N(hx - 10)} {N(hy - 12 - reach)} {N(hx - 2)} {N(hy - 19 - reach)} {N(hx + 6 + reach)} {N(hy - 16 - (reach * 0.5f))} C {N(hx + reach * 0.3f)} {N(hy - 14 - reach * 0.6f)} {N(hx - 3)} {N(hy - 10)} {N(hx - 2)} {N(hy - 4)} Z", s.Lit(Colour.Dark(big ? "#e8e0cc" : "#f0e6c8", 0.25f)));
                s.Path($"M {N(hx - 3)} {N(hy - 4)} C {N(hx - 7)} {N(hy - 14 - reach)} {N(hx + 4)} {N(hy - 20 - reach)} {N(hx + 13 + reach)} {N(hy - 14 - (reach * 0.4f))} C {N(hx + 5 + reach * 0.5f)} {N(hy - 14 - reach * 0.6f)} {N(hx + 1)} {N(hy - 11)} {N(hx + 2)} {N(hy - 5)} Z", hornColour);
                if (big)
                {
                    // The cap uses the same formula as the near horn's tip, less 1.5 in x, so a
                    // change to one has to be made to the other.
                    s.Circle(hx + 13 + reach - 1.5f, hy - 14 - (reach * 0.4f), 2.6f, s.Lit(k.Accent));
                }

                s.Ellipse(hx - 5, hy - 2, 4, 2.2f, s.Lit(Colour.Dark(k.Main, 0.15f)), true, $" transform=\"rotate(20 {N(hx - 5)} {N(hy - 2)})\"");
                s.Circle(hx + 11, hy + 7.5f, 2, "none", false, $" stroke=\"{Colour.Dark(EnemyLooks.GoldColour, 0.2f)}\" stroke-width=\"1.2\"");
                Eye(s, k, hx + 5, hy - 1, dead, 0.8f);
                Brow(s, hx + 5.5f, hy - 4);
                if (mouth)
                {
                    s.Path($"M {N(hx + 13)} {N(hy + 3)} q 4 -2 6 -5 M {N(hx + 13)} {N(hy + 5)} q 5 0 7 -2", "none", false, " stroke=\"#ffffff\" stroke-width=\"1.4\" stroke-linecap=\"round\" opacity=\"0.8\"");
                }

                break;
        }
    }

    // ---------------------------------------------------------------- crawlers

    private static void Spider(SvgWriter s, Look k, Frame f)
    {
        // Rear tips the whole spider about a point in its abdomen, negative lifting the head; drop
        // lowers it as it dies.
        float bob = 0, rear = 0, fade = 1f, drop = 0;
        var dead = f.Die;
        // A quarter of a cycle per frame, so a fifth frame would equal the first and the walk
        // loops.
        float[] phase = [0, 90, 180, 270];
        if (f.Walk)
        {
            bob = f.Index % 2 == 0 ? 0 : -1.5f;
        }
        else if (f.Attack)
        {
            // A small lift, a full rear and a lunge downwards. The sign also decides below whether
            // the front legs are held up.
            rear = f.Index switch { 0 => -4f, 1 => -16f, _ => 6f };
        }
        else
        {
            (fade, drop) = f.Index switch { 0 => (1f, 0f), 1 => (0.92f, 4f), _ => (0.82f, 6f) };
        }

        s.Open($"translate(0 {N(bob + drop)}) rotate({N(rear)} -8 -10)", fade);
        var legColour = Colour.Dark(k.Main, 0.15f);
        var farColour = Colour.Dark(k.Main, 0.45f);

        // Four legs on the far side, darker, then four near legs, all behind the body so it reads.
        for (var side = 0; side < 2; side++)
        {
            for (var i = 0; i < 4; i++)
            {
                // Leg roots are 3.2 apart and the legs fan out from the middle: i from 0 to 3
                // gives a spread of -13.5, -4.5, 4.5 and 13.5, so two legs reach back and two
                // forward.
                var baseX = -3 + (i * 3.2f);
                var spread = (i - 1.5f) * 9f;
                // Neighbouring legs are a quarter cycle apart and the two sides half a cycle. At
                // frame 0 the rearmost far leg has an angle of 0, so no step and a lift of 3,
                // while its near twin at 180 degrees stays on the ground.
                var step = f.Walk ? 4 * Sin(phase[f.Index] + (i * 90) + (side * 180)) : 0;
                // The cosine is positive while the sine grows, so a foot is in the air as it moves
                // forward and on the ground as it moves back; Max keeps it from sinking below the
                // ground in that second half.
                var lift = f.Walk ? MathF.Max(0, 3 * Cos(phase[f.Index] + (i * 90) + (side * 180))) : 0;
                float kx, ky, fx, fy;
                if (dead)
                {
                    // Legs curl in.
                    var curl = f.Index == 0 ? 0.5f : 1f;
                    // Curl is the amount of folding, half on the first dying frame and full after
                    // it. At full curl the knee keeps 0.4 of its spread and the foot 0.1, so the
                    // feet draw together under the body.
                    kx = baseX + (spread * (1 - (0.6f * curl)));
                    ky = -18 - (4 * curl);
                    fx = baseX + (spread * (0.6f - (0.5f * curl)));
                    fy = -10 - (3 * curl);
                }
                else if (f.Attack && i >= 2 && rear < 0)
                {
                    // The two front legs of each side, i of 2 and 3, are held up while rear is
                    // negative. On the strike frame rear is 6, so they take the standing branch
                    // and come down.
                    kx = baseX + spread + 6;
                    ky = -26;
                    fx = baseX + spread + 14;
                    fy = -30 + (i * 2);
                }
                else
                {
                    kx = baseX + (spread * 1.05f) + (step * 0.5f);
                    ky = -19 - lift;
                    // The foot stands at 1.7 of the spread and the knee at 1.05 of it, 19 units
                    // up, which bends the leg; the knee follows half of the step. For i = 3 at
                    // rest the foot is at 6.6 + 22.95 = 29.55.
                    fx = baseX + (spread * 1.7f) + step;
                    fy = -lift;
                }

                var d = $"M {N(baseX)} -11 L {N(kx)} {N(ky)} L {N(fx)} {N(fy)}";
                s.Limb(d, side == 0 ? farColour : legColour, 1.9f);
            }
        }

        // Comes after the legs so that it covers the points where they start.
        SpiderBody(s, k, dead, f);

        s.Close();
    }

    /// <summary>
    /// The coordinates are fixed numbers because the caller's group already holds bob, rear and
    /// drop. The abdomen lies to the left and the head to the right, around x = 5.
    /// </summary>
    private static void SpiderBody(SvgWriter s, Look k, bool dead, Frame f)
    {
        s.Ellipse(-10, -13, 13, 10, s.Lit(k.Main));
        // A Pattern outside 1 to 3 gets the short bristles of a plain spider.
        switch (k.Pattern)
        {
            case 1:
                s.Circle(-14, -16, 2.4f, k.Accent, false);
                s.Circle(-8, -18, 2, k.Accent, false);
                s.Circle(-11, -10, 1.8f, k.Accent, false);
                break;
            case 2:
                s.Path("M -14 -19 L -6 -19 L -10 -14 L -6 -8 L -14 -8 L -10 -14 Z", k.Accent, false);
                break;
            case 3:
                s.Path("M -19 -17 Q -10 -21 -1 -17 M -21 -12 Q -10 -16 0 -12 M -19 -7 Q -10 -10 -2 -7", "none", false, $" stroke=\"{k.Accent}\" stroke-width=\"2.4\"");
                break;
            default:
                s.Path("M -18 -16 l -2 -2 M -13 -21 l -1 -3 M -6 -21 l 1 -3", "none", false, $" stroke=\"{SvgWriter.Ink}\" stroke-width=\"1.2\" stroke-linecap=\"round\"");
                break;
        }

        s.Shine(-14, -18, 5, 2.6f);
        // For spiders Crown is read in this block only, so it does nothing on one that isn't a
        // boss.
        if (k.Boss)
        {
            // The mothers carry a ridge of spikes and an egg sac.
            s.Path("M -20 -17 L -19 -26 L -15 -20 L -11 -29 L -8 -21 L -3 -27 L -2 -17 Z", s.Lit(k.Crown ? EnemyLooks.GoldColour : Colour.Dark(k.Main, 0.35f)));
            s.Ellipse(-22, -6, 5, 4, s.Lit("#f0ead8"));
            s.Ellipse(-22.5f, -7, 1.8f, 1.2f, "#ffffff", false, " opacity=\"0.7\"");
        }

        s.Circle(5, -11, 7.5f, s.Lit(Colour.Dark(k.Main, 0.12f)));
        // Fangs, longer while biting.
        var bite = f.Attack && f.Index == 2 ? 3 : 0;
        // On the strike frame bite adds 3 to both the curve and the end of each fang, so they
        // reach 9 units down instead of 6.
        s.Path($"M 8 -6 q 2 {N(4 + bite)} -1 {N(6 + bite)} M 11 -7 q 2 {N(4 + bite)} -1 {N(6 + bite)}", "none", false, $" stroke=\"{Colour.Light(k.Accent, 0.5f)}\" stroke-width=\"1.8\" stroke-linecap=\"round\"");
        if (dead)
        {
            s.Path("M 6 -15 l 3 3 M 9 -15 l -3 3", "none", false, $" stroke=\"{SvgWriter.Ink}\" stroke-width=\"1.3\" stroke-linecap=\"round\"");
        }
        else
        {
            var eye = k.Glow ?? "#ffffff";
            // Glow replaces both white and pupils: with one set there is a halo and the eyes take
            // its colour, without it the two larger eyes get pupils.
            if (k.Glow is not null)
            {
                s.Circle(8, -13, 5, s.Glow(k.Glow), false);
            }

            s.Circle(7.5f, -13.5f, 2, eye, false);
            s.Circle(10.5f, -12, 1.6f, eye, false);
            s.Circle(5, -15.5f, 1.2f, eye, false);
            if (k.Glow is null)
            {
                s.Circle(8, -13.3f, 1, SvgWriter.Ink, false);
                s.Circle(10.9f, -11.8f, 0.8f, SvgWriter.Ink, false);
            }
        }
    }

    /// <summary>
    /// Stretch lengthens the body as it glides, headX and headY move the head, retract pulls the
    /// front end in (0 is out, 1 fully in) and tip rolls the snail about the ground point. The foot
    /// and shell are drawn in every pose; the head is not.
    /// </summary>
    private static void Snail(SvgWriter s, Look k, Frame f)
    {
        float stretch = 0, headY = 0, headX = 0, fade = 1, tip = 0, retract = 0;
        if (f.Walk)
        {
            float[] st = [0, 3, 5, 2];
            stretch = st[f.Index];
            headY = f.Index % 2 == 0 ? 0 : -1.5f;
        }
        else if (f.Attack)
        {
            (headX, headY) = f.Index switch { 0 => (0f, 0f), 1 => (-4f, -4f), _ => (7f, 2f) };
        }
        else
        {
            (retract, tip, fade) = f.Index switch { 0 => (0.4f, 0f, 1f), 1 => (1f, -10f, 0.92f), _ => (1f, -18f, 0.82f) };
        }

        s.Open($"rotate({N(tip)} 0 0)", fade);
        var skin = k.Skin;
        // How far forward the foot goes: 18 at rest, 23 at the longest stretch, 11.6 when retract
        // is 0.4 and 2 when it is 1. The last lies behind the shell's front edge at x = 10, so the
        // snail looks drawn in.
        var front = 18 + stretch + headX - (retract * 16);

        // The foot, the head and stalks, then the iron shell.
        s.Path($"M -22 0 Q -24 -5 -14 -6 L {N(front - 6)} -7 Q {N(front + 2)} -7 {N(front + 3)} -2 Q {N(front + 2)} 1 {N(front - 4)} 1 L -18 1 Q -22 1 -22 0 Z", s.Lit(skin));
        // From the second dying frame retract is 1 and head and stalks are left out, so this plan
        // has no crossed eye for the dead.
        if (retract < 1)
        {
            var hx = front - 3;
            var hy = -8 + headY;
            s.Path($"M {N(hx - 7)} -6 Q {N(hx - 6)} {N(hy - 8)} {N(hx)} {N(hy - 8)} Q {N(hx + 5)} {N(hy - 7)} {N(hx + 4)} {N(hy)} L {N(hx + 4)} -4 Z", s.Lit(skin));
            // The far stalk's tip moves by half of headY, against the sign. Its eye and pupil
            // repeat the same term below, so that they stay on the stalk.
            s.Limb($"M {N(hx - 1)} {N(hy - 7)} L {N(hx - 3 - (headY * 0.5f))} {N(hy - 16)}", Colour.Dark(skin, 0.1f), 1.8f);
            s.Limb($"M {N(hx + 2)} {N(hy - 7)} L {N(hx + 4)} {N(hy - 15)}", skin, 1.8f);
            s.Circle(hx - 3 - (headY * 0.5f), hy - 17, 2.4f, "#ffffff");
            s.Circle(hx + 4, hy - 16, 2.6f, "#ffffff");
            s.Circle(hx + 4.6f, hy - 16, 1.2f, SvgWriter.Ink, false);
            s.Circle(hx - 2.5f - (headY * 0.5f), hy - 17, 1, SvgWriter.Ink, false);
            s.Path($"M {N(hx + 1)} {N(hy - 2)} q 2 1.5 3.5 0", "none", false, $" stroke=\"{SvgWriter.Ink}\" stroke-width=\"1.1\"");
        }

        // The shell follows 0.3 of the stretch, so it lags behind the head and the body seems to
        // pull it along.
        var sx = -4 + (stretch * 0.3f);
        s.Circle(sx, -17, 14, s.Lit(k.Main));
        s.Path($"M {N(sx + 1)} -17 m 0 -1 a 3 3 0 1 1 -3 3 a 6 6 0 1 1 6 -7 a 9.5 9.5 0 1 1 -10 11", "none", false, $" stroke=\"{k.Second}\" stroke-width=\"2.2\" stroke-linecap=\"round\"");
        // Five studs from -150 to 10 degrees, 40 apart and 11 units from the shell's middle, which
        // keeps them inside its radius of 14. Negative angles are above the middle, since y grows
        // downwards.
        for (var i = 0; i < 5; i++)
        {
            var a = -150 + (i * 40);
            s.Circle(sx + (11 * Cos(a)), -17 + (11 * Sin(a)), 1.4f, s.Lit(k.Accent), false);
        }

        s.Shine(sx - 6, -25, 4.5f, 2.6f);
        s.Close();
    }

    // ---------------------------------------------------------------- fliers

    private static void Wing(SvgWriter s, float x, float y, float angle, float len, string tint, float opacity)
    {
        // The wing is drawn upright from its root at the origin and then turned, so the root stays
        // on the body. Positive angles lay it forward, and len scales width and height together.
        s.Open($"translate({N(x)} {N(y)}) rotate({N(angle)})", opacity);
        s.Path($"M 0 0 Q {N(-len * 0.4f)} {N(-len * 0.55f)} {N(-len * 0.1f)} {N(-len)} Q {N(len * 0.35f)} {N(-len * 0.7f)} {N(len * 0.25f)} 0 Z", tint, true, " stroke-width=\"1.4\"");
        s.Path($"M 0 -1 Q {N(-len * 0.15f)} {N(-len * 0.5f)} {N(-len * 0.05f)} {N(-len * 0.9f)}", "none", false, " stroke=\"#ffffff\" stroke-opacity=\"0.6\" stroke-width=\"1\"");
        s.Close();
    }

    /// <summary>Wing angle by frame: up, level, down, level; folded when dying.</summary>
    private static float Flap(Frame f) => f.Walk ? new[] { -35f, 5f, 45f, 5f }[f.Index] : f.Attack ? new[] { -20f, -40f, 30f }[f.Index] : 70f;

    /// <summary>
    /// The motion shared by bug, log and oak, turned about the height cy so that they spin in the
    /// air and not about the ground point. Dying spins them 25, 70 and 120 degrees and fades them,
    /// attacking lifts the nose by 10 and then dives by 18, and flying raises them 1.5 units on odd
    /// frames.
    /// </summary>
    private static (string Transform, float Opacity) Tumble(Frame f, float cy)
    {
        if (f.Die)
        {
            float[] spin = [25, 70, 120];
            float[] fade = [1f, 0.92f, 0.82f];
            return ($"rotate({N(spin[f.Index])} 0 {N(cy)})", fade[f.Index]);
        }

        if (f.Attack)
        {
            float[] dive = [0, -10, 18];
            return ($"rotate({N(dive[f.Index])} 0 {N(cy)})", 1f);
        }

        return (f.Index % 2 == 1 ? "translate(0 -1.5)" : "", 1f);
    }

    private static void Bug(SvgWriter s, Look k, Frame f)
    {
        // The middle of the body, 18 units above the ground. It is also the pivot handed to
        // Tumble, so moving the body here moves the pivot with it.
        const float cy = -18f;
        var (t, fade) = Tumble(f, cy);
        s.Open(t, fade);
        var flap = Flap(f);
        var wing = Colour.Light(k.Accent, 0.55f);
        // The far wing goes in first, 20 degrees behind the near one and more transparent, so that
        // it shows behind the body. The near wing is the last shape and uses the same flap, so
        // both beat together.
        Wing(s, -2, cy - 6, flap - 20, 22, wing, 0.6f);
        s.Path($"M -6 {N(cy + 5)} l -3 6 M 0 {N(cy + 6)} l 0 6 M 6 {N(cy + 5)} l 3 5", "none", false, $" stroke=\"{SvgWriter.Ink}\" stroke-width=\"1.8\" stroke-linecap=\"round\"");
        // Carapace with its seam and a stinger behind.
        s.Path($"M -20 {N(cy + 1)} L -25 {N(cy + 3)} L -19 {N(cy + 5)} Z", s.Lit(k.Second));
        s.Ellipse(-4, cy, 17, 10, s.Lit(k.Main));
        s.Path($"M -4 {N(cy - 10)} Q -2 {N(cy)} -6 {N(cy + 9)}", "none", false, $" stroke=\"{k.Second}\" stroke-width=\"1.6\"");
        s.Path($"M -16 {N(cy - 2)} L -10 {N(cy - 4)} M -14 {N(cy + 3)} L -9 {N(cy + 1)}", "none", false, $" stroke=\"{k.Accent}\" stroke-width=\"1.8\" stroke-linecap=\"round\"");
        s.Shine(-10, cy - 6, 6, 2.8f, -15, 0.55f);
        s.Circle(13, cy + 1, 7, s.Lit(k.Skin));
        s.Path($"M 15 {N(cy - 5)} Q 18 {N(cy - 15)} 24 {N(cy - 15)} M 12 {N(cy - 5)} Q 12 {N(cy - 14)} 17 {N(cy - 17)}", "none", false, $" stroke=\"{SvgWriter.Ink}\" stroke-width=\"1.5\" stroke-linecap=\"round\"");
        Eye(s, k, 16, cy - 1, f.Die, 0.85f);
        if (k.Crown)
        {
            // The crown has its own path here, around x = 13, because this head has a radius of 7
            // and HeadPart's crown is shaped for one of 10.
            s.Path($"M 8 {N(cy - 6)} L 7 {N(cy - 13)} L 10.5 {N(cy - 9)} L 13 {N(cy - 15)} L 15.5 {N(cy - 9)} L 19 {N(cy - 13)} L 18 {N(cy - 6)} Z", s.Lit(EnemyLooks.GoldColour));
        }

        Wing(s, 2, cy - 7, flap, 24, wing, 0.72f);
        s.Close();
    }

    private static void Log(SvgWriter s, Look k, Frame f)
    {
        // The boss stands upright and so has drawing of its own. Box and PortraitBox make the same
        // split on Boss, and the three have to agree.
        if (k.Boss)
        {
            Oak(s, k, f);
            return;
        }

        const float cy = -20f;
        var (t, fade) = Tumble(f, cy);
        s.Open(t, fade);
        // A quarter turn per frame brings the wisps back to their start after four frames. In the
        // other clips they keep still.
        var wisp = f.Walk ? f.Index * 90 : 0;
        // Magic wisps that carry it, swirling round.
        for (var i = 0; i < 3; i++)
        {
            var a = wisp + (i * 120);
            // The wisps are 120 degrees apart on an ellipse reaching 14 units sideways and 3 up
            // and down, which reads as a ring seen from the side. They shrink from 3.2 to 2.0, and
            // the log is drawn over them.
            s.Circle(-8 + (14 * Cos(a)), cy + 12 + (3 * Sin(a)), 3.2f - (i * 0.6f), s.Glow(k.Glow ?? "#b8ff7a", 0.9f), false);
        }

        s.Rect(-24, cy - 9, 44, 18, 8, s.Lit(k.Main));
        s.Path($"M -18 {N(cy - 3)} L -4 {N(cy - 4)} M -14 {N(cy + 3)} L 6 {N(cy + 2)} M -6 {N(cy - 6)} L 8 {N(cy - 6)}", "none", false, $" stroke=\"{k.Second}\" stroke-width=\"1.6\" stroke-linecap=\"round\"");
        s.Ellipse(20, cy, 5.5f, 9, s.Lit(k.Skin));
        s.Ellipse(20, cy, 3, 5.5f, "none", false, $" stroke=\"{Colour.Dark(k.Skin, 0.3f)}\" stroke-width=\"1.2\"");
        s.Shine(-12, cy - 6, 8, 2, -5, 0.4f);
        // Angry eyes on the bark, a twig with leaves that waves.
        Eye(s, k with { Glow = null }, 6, cy - 2, f.Die, 0.9f);
        // Glow is the colour of the wisps here, so it is cleared for the eyes, which stay plain
        // and still turn into crosses on death.
        Eye(s, k with { Glow = null }, 12, cy - 2, f.Die, 0.9f);
        s.Path($"M 3 {N(cy - 6)} L 8 {N(cy - 4.5f)} M 15 {N(cy - 6)} L 10 {N(cy - 4.5f)}", "none", false, $" stroke=\"{SvgWriter.Ink}\" stroke-width=\"1.6\" stroke-linecap=\"round\"");
        var sway = f.Walk ? new[] { -8f, 0f, 8f, 0f }[f.Index] : 0f;
        // The sway turns about (-8, cy - 9), where the twig leaves the top edge of the log, so the
        // twig waves without coming loose.
        s.Open($"rotate({N(sway)} -8 {N(cy - 9)})");
        s.Limb($"M -8 {N(cy - 9)} Q -10 {N(cy - 16)} -14 {N(cy - 20)}", k.Second, 1.8f);
        // Each leaf turns about its own middle, which is why its centre is repeated in the
        // transform; move both together.
        s.Ellipse(-16, cy - 21, 4.5f, 2.6f, s.Lit(k.Accent), true, $" transform=\"rotate(-30 -16 {N(cy - 21)})\"");
        s.Ellipse(-9, cy - 18, 3.8f, 2.2f, s.Lit(Colour.Dark(k.Accent, 0.15f)), true, $" transform=\"rotate(30 -9 {N(cy - 18)})\"");
        s.Close();
        s.Close();
    }

    private static void Oak(SvgWriter s, Look k, Frame f)
    {
        // Higher than the log's 20 because the tree is taller; Tumble turns it about this point.
        const float cy = -30f;
        var (t, fade) = Tumble(f, cy);
        s.Open(t, fade);
        var swirl = f.Walk ? f.Index * 90 : 0;
        for (var i = 0; i < 4; i++)
        {
            var a = swirl + (i * 90);
            s.Circle(14 * Cos(a), -4 + (3 * Sin(a)), 3.5f, s.Glow(k.Glow ?? "#c8ff60", 0.9f), false);
        }

        // Dangling roots, the trunk with a face, a leafy crown with a crown of gold.
        var sway = f.Walk ? new[] { -6f, 0f, 6f, 0f }[f.Index] : 0f;
        for (var i = -1; i <= 1; i++)
        {
            // A root moves more the further down it goes: its middle by the sway and its tip by
            // 1.5 times that. At a sway of -6 the tips go 9 to the left while the tops stay fixed
            // under the trunk.
            s.Limb($"M {N(i * 6)} -8 Q {N((i * 9) + sway)} -2 {N((i * 8) + (sway * 1.5f))} 2", Colour.Dark(k.Main, 0.2f), 2.2f);
        }

        s.Path("M -12 -8 L -10 -40 Q 0 -44 10 -40 L 12 -8 Q 0 -4 -12 -8 Z", s.Lit(k.Main));
        s.Path("M -6 -12 L -5 -34 M 6 -12 L 5 -30", "none", false, $" stroke=\"{k.Second}\" stroke-width=\"1.4\"");
        // The leaves turn by half the sway, 3 degrees at most, about the top of the trunk at y =
        // -40. The gold crown is inside this group and so moves with them.
        s.Open($"rotate({N(sway * 0.5f)} 0 -40)");
        s.Circle(-13, -46, 11, s.Lit(Colour.Dark(k.Accent, 0.2f)));
        s.Circle(13, -46, 11, s.Lit(Colour.Dark(k.Accent, 0.2f)));
        s.Circle(0, -54, 14, s.Lit(k.Accent));
        s.Shine(-6, -60, 6, 3);
        if (k.Crown)
        {
            s.Path("M -7 -66 L -8 -74 L -4 -70 L 0 -76 L 4 -70 L 8 -74 L 7 -66 Z", s.Lit(EnemyLooks.GoldColour));
        }

        s.Close();
        var eyes = k with { Glow = f.Die ? null : k.Glow };
        Eye(s, eyes, -4, -28, f.Die);
        Eye(s, eyes, 5, -28, f.Die);
        s.Path("M -8 -33 L -2 -31 M 9 -33 L 3 -31", "none", false, $" stroke=\"{SvgWriter.Ink}\" stroke-width=\"1.8\" stroke-linecap=\"round\"");
        // The mouth opens wider on the strike frame, where the curve's control point goes from 3
        // to 6 units below the lip line.
        var jaw = f.Attack && f.Index == 2 ? 6 : 3;
        s.Path($"M -5 -20 Q 0 {N(-20 + jaw)} 5 -20 Z", "#2a1a10");
        s.Close();
    }

    private static void Airship(SvgWriter s, Look k, Frame f)
    {
        const float cy = -44f;
        // Dying tips the ship by 8, 18 and 30 degrees about the balloon's middle, less than Tumble
        // turns the other fliers. The attack doesn't tilt it, since it drops a bomb instead of
        // diving.
        var (t, fade) = f.Die ? ($"rotate({N(new[] { 8f, 18f, 30f }[f.Index])} 0 {N(cy)})", new[] { 1f, 0.92f, 0.82f }[f.Index]) : ("", 1f);
        // The balloon loses height as it dies, down to 0.6 on the last frame. The gondola and
        // ropes keep their shape, as they are drawn outside the squashed group.
        var squash = f.Die ? new[] { 0.9f, 0.75f, 0.6f }[f.Index] : 1f;
        var bob = f.Walk && f.Index % 2 == 1 ? -1.5f : 0;
        s.Open($"translate(0 {N(bob)}) {t}", fade);

        // Ropes, gondola, propeller, then the balloon above.
        s.Path($"M -14 {N(cy + 14)} L -10 -12 M 14 {N(cy + 14)} L 10 -12 M 0 {N(cy + 18)} L 0 -12", "none", false, $" stroke=\"{SvgWriter.Ink}\" stroke-width=\"1.2\"");
        s.Path("M -16 -13 L 16 -13 L 12 -2 Q 0 1 -12 -2 Z", s.Lit(k.Skin));
        s.Path("M -14 -8 L 14 -8", "none", false, $" stroke=\"{Colour.Dark(k.Skin, 0.35f)}\" stroke-width=\"1.2\"");
        var bomb = f.Attack && f.Index >= 1;
        if (k.Armour)
        {
            // Cannons out of the gondola's side.
            s.Rect(8, -12, 12, 4, 1.5f, s.Lit("#3a3a44"));
            s.Rect(-6, -6, 10, 3.6f, 1.5f, s.Lit("#3a3a44"));
            // The flash sits at the muzzle: the upper cannon ends at x = 20 and the glow is
            // centred on 23.
            if (f.Attack && f.Index == 2)
            {
                s.Circle(23, -10, 5, s.Glow("#ffb040", 0.95f), false);
            }
        }

        if (bomb)
        {
            // The bomb is just under the gondola on frame 1 and 5 units lower on frame 2, so it
            // seems to fall; frame 0 has none.
            var by = f.Index == 1 ? 1f : 6f;
            s.Circle(0, by, 4, s.Lit("#3a3a44"));
            s.Path($"M 1 {N(by - 4)} q 2 -3 4 -2", "none", false, " stroke=\"#f0a030\" stroke-width=\"1.4\"");
        }

        // How far the propeller is turned to the viewer. Abs drops the sign further down, so the
        // four flying frames give half-heights of 9, 4.2, 9 and 4.2, and the added 1 would keep a
        // sliver in view even at zero.
        var blade = f.Walk ? new[] { 1f, 0.4f, -1f, -0.4f }[f.Index] : f.Die ? 0.6f : 1f;
        s.Rect(-22, -11, 6, 3, 1, s.Lit("#5a4030"));
        s.Ellipse(-24, -9.5f, 1.8f, 8 * MathF.Abs(blade) + 1, s.Lit("#d8d0c0"), true, " stroke-width=\"1.2\"");
        // Scaling works from the origin, so the balloon is moved there, scaled and moved back,
        // reading the transforms from right to left. Its middle then stays at cy however flat it
        // gets.
        s.Open($"translate(0 {N(cy)}) scale(1 {N(squash)}) translate(0 {N(-cy)})");
        // Tail fins, the balloon, its stripes and a patch.
        s.Path($"M -26 {N(cy - 4)} L -36 {N(cy - 12)} L -34 {N(cy)} L -36 {N(cy + 10)} L -26 {N(cy + 4)} Z", s.Lit(k.Accent));
        s.Ellipse(0, cy, 30, k.Boss ? 17 : 19, s.Lit(k.Main));
        s.Path($"M -22 {N(cy - 12)} Q 0 {N(cy - 4)} 22 {N(cy - 12)} M -24 {N(cy + 10)} Q 0 {N(cy + 2)} 24 {N(cy + 10)}", "none", false, $" stroke=\"{k.Second}\" stroke-width=\"2.4\"");
        if (k.Armour)
        {
            // Five rivets along the middle, 10 units apart from -20 to 20, inside the balloon's
            // half-width of 30.
            for (var i = -2; i <= 2; i++)
            {
                s.Circle(i * 10, cy, 1.8f, s.Lit("#c0c6cc"), false);
            }

            // A skull banner.
            s.Path($"M 20 {N(cy - 14)} L 20 {N(cy - 30)} L 34 {N(cy - 26)} L 20 {N(cy - 22)}", s.Lit(k.Accent));
            s.Circle(25, cy - 26, 2.2f, "#f0ead8", false);
        }
        else
        {
            s.Rect(8, cy + 2, 8, 6, 1, s.Lit(k.Accent), true, " stroke-width=\"1.2\"");
            s.Path($"M 20 {N(cy - 16)} L 20 {N(cy - 28)} L 30 {N(cy - 25)} L 20 {N(cy - 22)}", s.Lit(k.Accent));
        }

        s.Shine(-10, cy - 9, 12, 5, -12, 0.45f);
        // Ends the squashed balloon; the Close after it ends the group of the whole ship.
        s.Close();
        s.Close();
    }
}
