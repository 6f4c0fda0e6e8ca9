using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// Pictures of the screens between levels: an icon per upgrade in a bought and a grey look, the stars of
/// the three colours, gems, coins, the check-in tick and the gift icons.
/// </summary>
public static class MetaArt
{
    internal static Dictionary<string, Sprite>? sprites;

    public static Sprite Get(string name)
    {
        sprites ??= Build();
        return SvgSprites.Find(name) ?? sprites[name];
    }

    /// <summary>The upgrade's icon: <paramref name="bought"/> in its colours, otherwise grey.</summary>
    public static Sprite Upgrade(UPGRADE upgrade, bool bought) => Get("upgrade_" + (int)upgrade + (bought ? "_white" : "_gray"));

    /// <summary>A portrait of the enemy kind in its body and head colours, winged when it flies, crowned when a boss.</summary>
    public static Sprite Enemy(ENEMY kind) => Get("enemy_" + kind);

    public static Sprite Star(STAR_TYPE star) => Get("star_" + star);

    public static Sprite EmptyStar => Get("star_empty");

    public static Sprite Gem => Get("gem");

    public static Sprite Coin => Get("coin");

    public static Sprite Tick => Get("tick");

    /// <summary>A plain card to stretch behind a day or an offer; white leaves its colours as drawn.</summary>
    public static Sprite Card => Get("card");

    public static Color StarColour(STAR_TYPE star) => star switch
    {
        STAR_TYPE.blue => Color.FromBytes(90, 170, 255),
        STAR_TYPE.yellow => Color.FromBytes(255, 205, 50),
        _ => Color.FromBytes(245, 245, 250),
    };

    private static Dictionary<string, Sprite> Build()
    {
        var b = new AtlasBuilder("meta", 2048, 1024);
        foreach (var upgrade in Enum.GetValues<UPGRADE>())
        {
            var u = upgrade;
            b.Add("upgrade_" + (int)u + "_white", 96, 96, c => UpgradeIcon(c, u, x => x));
            b.Add("upgrade_" + (int)u + "_gray", 96, 96, c => UpgradeIcon(c, u, Grey));
        }

        foreach (var star in Enum.GetValues<STAR_TYPE>())
        {
            var colour = StarColour(star);
            b.Add("star_" + star, 64, 64, c => DrawStar(c, colour));
        }

        b.Add("star_empty", 64, 64, c => DrawStar(c, Color.FromBytes(70, 78, 96)));
        b.Add("gem", 64, 64, DrawGem);
        b.Add("coin", 64, 64, c =>
        {
            c.FillCircle(32, 32, 28, Color.FromBytes(250, 205, 50));
            c.Ring(32, 32, 28, 4, Color.FromBytes(200, 150, 30));
            c.FillRoundedRect(27, 18, 10, 28, 4, Color.FromBytes(200, 150, 30));
        });
        b.Add("button_green", 240, 96, c => DrawButton(c, Color.FromBytes(80, 190, 90)));
        b.Add("button_orange", 240, 96, c => DrawButton(c, Color.FromBytes(235, 150, 60)));
        b.Add("button_blue", 240, 96, c => DrawButton(c, Color.FromBytes(90, 150, 230)));
        foreach (var kind in Enum.GetValues<ENEMY>())
        {
            var k = kind;
            b.Add("enemy_" + k, 64, 64, c => DrawEnemy(c, k));
        }

        b.Add("card", 96, 128, c =>
        {
            c.FillRoundedRect(0, 0, 96, 128, 14, Color.FromBytes(46, 62, 100));
            c.FillRoundedRect(4, 4, 88, 120, 11, Color.FromBytes(56, 76, 122));
        });
        b.Add("tick", 64, 64, c =>
        {
            c.FillCircle(32, 32, 28, Color.FromBytes(70, 190, 90));
            // Canvas y grows downwards: the short stroke goes down to the corner, the long one up.
            c.Line(18, 32, 28, 43, 7, Color.White);
            c.Line(28, 43, 47, 21, 7, Color.White);
        });
        return b.Build(out _);
    }

    private static Color Grey(Color c)
    {
        var l = (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);
        l = 0.25f + (l * 0.45f);
        return new Color(l, l, l, c.A);
    }

    private static void DrawStar(PixelCanvas c, Color colour)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? 29f : 12f;
            var a = (MathF.PI / 2) + (i * MathF.PI / 5);
            // Canvas y grows downwards: the first point is the top one.
            points[i] = new Vector2(32 + (r * MathF.Cos(a)), 35 - (r * MathF.Sin(a)));
        }

        c.FillPolygon(points, colour);
    }

    private static void DrawEnemy(PixelCanvas c, ENEMY kind)
    {
        var (body, head, _, flies) = EnemyArt.Look(kind);
        c.FillCircle(32, 32, 30, Color.FromBytes(36, 48, 80));
        if (flies)
        {
            c.FillEllipse(16, 26, 12, 9, new Color(1, 1, 1, 0.8f));
        }

        c.FillCircle(30, 42, 16, body);
        c.FillCircle(36, 22, 11, head);
        c.FillCircle(41, 21, 3, Color.Black);
        if (kind.ToString().StartsWith("boss", StringComparison.Ordinal))
        {
            c.FillRoundedRect(26, 6, 20, 7, 2, Color.FromBytes(250, 210, 40));
        }
    }

    private static void DrawButton(PixelCanvas c, Color colour)
    {
        c.FillRoundedRect(0, 0, 240, 96, 30, Color.FromBytes((byte)(colour.R * 180), (byte)(colour.G * 180), (byte)(colour.B * 180)));
        c.FillRoundedRect(0, 0, 240, 88, 30, colour);
        c.FillRoundedRect(16, 12, 208, 22, 11, new Color(1, 1, 1, 0.22f));
    }

    private static void DrawGem(PixelCanvas c)
    {
        Span<Vector2> points = [new(10, 40), new(22, 54), new(42, 54), new(54, 40), new(32, 8)];
        c.FillPolygon(points, Color.FromBytes(60, 200, 230));
        Span<Vector2> shine = [new(22, 40), new(32, 52), new(42, 40), new(32, 16)];
        c.FillPolygon(shine, Color.FromBytes(170, 240, 255));
    }

    /// <summary>A disc in the branch's colour with a sign for what the upgrade changes.</summary>
    private static void UpgradeIcon(PixelCanvas c, UPGRADE u, Func<Color, Color> tone)
    {
        var i = (int)u;
        var (disc, sign) = i switch
        {
            <= 2 => (Color.FromBytes(230, 110, 50), i),
            <= 6 => (Color.FromBytes(70, 110, 200), 3),
            <= 11 => (Color.FromBytes(150, 80, 170), 4),
            <= 32 => (TowerColour((i - 12) / 3), 5 + ((i - 12) % 3)),
            _ => (Color.FromBytes(200, 160, 40), i == 33 ? 7 : 8),
        };
        var white = tone(Color.White);
        var ink = tone(Color.FromBytes(40, 40, 50));
        c.FillCircle(48, 48, 44, tone(disc));
        c.Ring(48, 48, 44, 4, white);
        switch (sign)
        {
            case 0:
                c.FillCircle(44, 42, 16, tone(Color.FromBytes(255, 230, 120)));
                c.Line(54, 52, 72, 74, 8, tone(Color.FromBytes(255, 200, 90)));
                break;
            case 1:
                c.FillEllipse(48, 42, 24, 14, ink);
                c.FillCircle(48, 54, 7, tone(Color.FromBytes(255, 60, 40)));
                break;
            case 2:
                c.Line(48, 16, 48, 80, 6, white);
                c.Line(20, 32, 76, 64, 6, white);
                c.Line(20, 64, 76, 32, 6, white);
                break;
            case 3:
                Span<Vector2> shield = [new(24, 72), new(72, 72), new(70, 40), new(48, 16), new(26, 40)];
                c.FillPolygon(shield, white);
                c.FillRoundedRect(44, 28, 8, 38, 3, tone(disc));
                break;
            case 4:
                // A boot held back: slower or softer enemies.
                c.FillRoundedRect(32, 22, 20, 40, 6, white);
                c.FillRoundedRect(32, 56, 38, 16, 6, white);
                c.Line(20, 18, 76, 78, 6, tone(Color.FromBytes(230, 60, 60)));
                break;
            case 5:
                // Sword: more damage.
                c.Line(30, 22, 66, 70, 9, white);
                c.Line(22, 40, 44, 24, 7, tone(Color.FromBytes(250, 205, 50)));
                break;
            case 6:
                // Eye: more range.
                c.FillEllipse(48, 48, 32, 18, white);
                c.FillCircle(48, 48, 10, ink);
                break;
            case 7:
                // Coin with a cut: cheaper to build.
                c.FillCircle(48, 48, 22, tone(Color.FromBytes(250, 205, 50)));
                c.Ring(48, 48, 22, 4, tone(Color.FromBytes(200, 150, 30)));
                c.Line(28, 70, 68, 26, 6, white);
                break;
            default:
                // Two arrows: quicker reloads.
                c.Line(26, 30, 70, 30, 6, white);
                c.Line(58, 20, 70, 30, 6, white);
                c.Line(70, 62, 26, 62, 6, white);
                c.Line(38, 72, 26, 62, 6, white);
                break;
        }
    }

    // The seven tower branches in UPGRADE order: archer, thunder, gunner, witch, poison, rocket, stone.
    private static Color TowerColour(int branch) => branch switch
    {
        0 => Color.FromBytes(80, 150, 70),
        1 => Color.FromBytes(70, 120, 220),
        2 => Color.FromBytes(150, 110, 70),
        3 => Color.FromBytes(150, 80, 200),
        4 => Color.FromBytes(90, 170, 60),
        5 => Color.FromBytes(200, 70, 60),
        _ => Color.FromBytes(130, 130, 140),
    };
}
