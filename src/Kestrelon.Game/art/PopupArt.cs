using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// Pictures of the popups, each atlas drawn the first time it is asked for: the logo and the rating star,
/// and the four tutorial pictures (build, upgrade, call a wave, skills) in the colours of the map.
/// </summary>
public static class PopupArt
{
    public const int PictureWidth = 640;
    public const int PictureHeight = 360;

    internal static Dictionary<string, Sprite>? small;
    internal static List<Sprite>? tutorial;

    public static Sprite Logo => Small()["logo"];

    public static Sprite Star => Small()["star"];

    /// <summary>What each tutorial picture explains, in picture order.</summary>
    public static readonly string[] TutorialCaptions =
    [
        "Tap an empty building spot to open the build ring, then pick a tower. Towers cost coins.",
        "Tap a tower to upgrade it with coins, or to sell it back. Each upgrade adds a star.",
        "Tap the skull at the start of a road to call the next wave early and win bonus coins.",
        "Open the skill board, pick a power, then tap the road where it should strike.",
    ];

    public static List<Sprite> TutorialPictures()
    {
        if (tutorial is not null)
        {
            return tutorial;
        }

        var b = new AtlasBuilder("tutorial", 2048, 1024);
        b.Add("tutorial_build", PictureWidth, PictureHeight, DrawBuild);
        b.Add("tutorial_upgrade", PictureWidth, PictureHeight, DrawUpgrade);
        b.Add("tutorial_callwave", PictureWidth, PictureHeight, DrawCallWave);
        b.Add("tutorial_skills", PictureWidth, PictureHeight, DrawSkills);
        var sprites = b.Build(out _);
        tutorial = [sprites["tutorial_build"], sprites["tutorial_upgrade"], sprites["tutorial_callwave"], sprites["tutorial_skills"]];
        return tutorial;
    }

    private static Dictionary<string, Sprite> Small()
    {
        if (small is not null)
        {
            return small;
        }

        var b = new AtlasBuilder("popups", 512, 512);
        b.Add("logo", 256, 256, DrawLogo);
        b.Add("star", 100, 100, c => StarShape(c, 50, 52, 46, 20, Color.FromBytes(250, 205, 50), Color.FromBytes(200, 140, 30)));
        small = b.Build(out _);
        return small;
    }

    private static readonly Color Gold = Color.FromBytes(250, 205, 50);
    private static readonly Color Ink = Color.FromBytes(35, 35, 45);
    private static readonly Color Ripple = new(1, 1, 1, 0.8f);

    /// <summary>A shield with a tower on a hill under a bird in flight.</summary>
    private static void DrawLogo(PixelCanvas c)
    {
        var (ground, road, edge, _) = LevelArt.Theme(KIND_OF_MAPS.GlassMap);
        c.FillCircle(128, 128, 124, Color.FromBytes(245, 235, 210));
        c.FillCircle(128, 128, 112, Color.FromBytes(70, 120, 200));
        c.FillEllipse(128, 198, 84, 38, ground);
        c.FillEllipse(128, 216, 40, 12, road);
        var (roof, wall) = CombatArt.Colours(TOWER.tower_archer);
        c.FillRoundedRect(96, 116, 64, 96, 8, wall);
        c.FillRect(88, 100, 80, 26, roof);
        for (var i = 0; i < 4; i++)
        {
            c.FillRect(88 + (i * 22), 88, 14, 16, roof);
        }

        c.FillRoundedRect(118, 170, 20, 42, 8, edge);
        // The bird: two swept wings and a body.
        c.FillPolygon([new Vector2(128, 64), new Vector2(64, 30), new Vector2(96, 66)], Color.White);
        c.FillPolygon([new Vector2(128, 64), new Vector2(192, 30), new Vector2(160, 66)], Color.White);
        c.FillEllipse(128, 64, 12, 8, Color.White);
        c.Ring(128, 128, 118, 8, Gold);
    }

    private static void DrawBuild(PixelCanvas c)
    {
        Ground(c, 260);
        var spot = new Vector2(320, 170);
        Spot(c, spot);
        c.Ring(spot.X, spot.Y, 118, 6, new Color(1, 1, 1, 0.55f));
        TOWER[] kinds = [TOWER.tower_archer, TOWER.tower_magic, TOWER.tower_cannonner, TOWER.tower_gunmen];
        Vector2[] around = [new(-118, 0), new(0, -118), new(118, 0), new(0, 118)];
        for (var i = 0; i < kinds.Length; i++)
        {
            var at = spot + around[i];
            if (at.Y > PictureHeight - 40)
            {
                at.Y = PictureHeight - 40;
            }

            var (roof, wall) = CombatArt.Colours(kinds[i]);
            c.FillCircle(at.X, at.Y, 36, Color.FromBytes(30, 40, 60));
            c.Ring(at.X, at.Y, 36, 4, Gold);
            c.FillRoundedRect(at.X - 13, at.Y - 10, 26, 30, 4, wall);
            c.FillRect(at.X - 17, at.Y - 20, 34, 12, roof);
            Coin(c, at.X + 28, at.Y + 26, 11);
        }

        Tap(c, spot.X + 4, spot.Y + 6);
    }

    private static void DrawUpgrade(PixelCanvas c)
    {
        Ground(c, 270);
        var at = new Vector2(250, 210);
        Spot(c, at);
        var (roof, wall) = CombatArt.Colours(TOWER.tower_magic);
        c.FillRoundedRect(at.X - 45, at.Y - 130, 90, 130, 10, wall);
        c.FillRect(at.X - 55, at.Y - 150, 110, 30, roof);
        for (var i = 0; i < 4; i++)
        {
            c.FillRect(at.X - 55 + (i * 30), at.Y - 166, 20, 18, roof);
        }

        c.FillCircle(at.X, at.Y - 80, 16, Color.FromBytes(200, 140, 255));
        for (var p = 0; p < 2; p++)
        {
            StarShape(c, at.X - 16 + (p * 32), at.Y - 20, 13, 6, Gold, Color.FromBytes(200, 140, 30));
        }

        // The upgrade badge: a green disc with an arrow, and its price in coins.
        var badge = new Vector2(420, 110);
        c.FillCircle(badge.X, badge.Y, 48, Color.FromBytes(60, 160, 70));
        c.Ring(badge.X, badge.Y, 48, 5, Color.White);
        c.FillPolygon([new Vector2(badge.X, badge.Y - 32), new Vector2(badge.X + 28, badge.Y), new Vector2(badge.X - 28, badge.Y)], Color.White);
        c.FillRect(badge.X - 11, badge.Y - 2, 22, 30, Color.White);
        for (var i = 0; i < 3; i++)
        {
            Coin(c, 490 + (i * 10), 170 - (i * 8), 16);
        }

        // The sell badge, smaller, below.
        var sell = new Vector2(420, 250);
        c.FillCircle(sell.X, sell.Y, 34, Color.FromBytes(190, 80, 70));
        c.Ring(sell.X, sell.Y, 34, 4, Color.White);
        Coin(c, sell.X, sell.Y, 16);
        c.Line(at.X + 55, at.Y - 90, badge.X - 50, badge.Y + 10, 5, new Color(1, 1, 1, 0.6f));
        Tap(c, at.X + 10, at.Y - 60);
    }

    private static void DrawCallWave(PixelCanvas c)
    {
        var (ground, road, edge, _) = LevelArt.Theme(KIND_OF_MAPS.GlassMap);
        c.VerticalGradient(0, 0, PictureWidth, PictureHeight, ground * new Color(1.1f, 1.1f, 1.1f), ground * new Color(0.85f, 0.85f, 0.85f));
        Vector2[] path = [new(-20, 210), new(200, 210), new(330, 140), new(660, 140)];
        for (var i = 0; i < path.Length - 1; i++)
        {
            c.Line(path[i].X, path[i].Y, path[i + 1].X, path[i + 1].Y, 92, edge);
        }

        for (var i = 0; i < path.Length - 1; i++)
        {
            c.Line(path[i].X, path[i].Y, path[i + 1].X, path[i + 1].Y, 78, road);
        }

        Enemy(c, new Vector2(250, 186), ENEMY.enemy_wofl_green);
        Enemy(c, new Vector2(330, 146), ENEMY.enemy_wofl_blue);
        Enemy(c, new Vector2(410, 140), ENEMY.enemy_mercenary_red_hair);

        // The call-wave mark at the road's start: skull, ring and the early-call coins.
        var mark = new Vector2(90, 110);
        c.FillCircle(mark.X, mark.Y, 50, Color.FromBytes(40, 30, 30));
        c.Ring(mark.X, mark.Y, 50, 6, Color.FromBytes(230, 60, 50));
        c.FillCircle(mark.X, mark.Y + 4, 26, Color.FromBytes(240, 240, 230));
        c.FillRect(mark.X - 11, mark.Y + 20, 22, 14, Color.FromBytes(240, 240, 230));
        c.FillCircle(mark.X - 10, mark.Y, 7, Color.FromBytes(40, 30, 30));
        c.FillCircle(mark.X + 10, mark.Y, 7, Color.FromBytes(40, 30, 30));
        for (var i = 0; i < 3; i++)
        {
            Coin(c, 170 + (i * 30), 60 - (i * 6), 14);
        }

        Tap(c, mark.X + 6, mark.Y + 10);
    }

    private static void DrawSkills(PixelCanvas c)
    {
        Ground(c, 170);
        var target = new Vector2(400, 170);
        Enemy(c, new Vector2(360, 166), ENEMY.enemy_wofl_green);
        Enemy(c, new Vector2(430, 172), ENEMY.enemy_wofl_gray);
        Enemy(c, new Vector2(500, 166), ENEMY.enemy_wofl_blue);
        c.FillCircle(target.X, target.Y, 78, new Color(0.55f, 0.82f, 1f, 0.45f));
        c.Ring(target.X, target.Y, 78, 5, Color.White);
        for (var i = 0; i < 3; i++)
        {
            var a = i * MathF.PI / 3;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 36;
            c.Line(target.X - d.X, target.Y - d.Y, target.X + d.X, target.Y + d.Y, 6, Color.White);
        }

        // The skill board along the bottom, the freeze power picked.
        c.FillRoundedRect(40, 280, 380, 66, 18, Color.FromBytes(26, 30, 48, 230));
        Color[] skills =
        [
            Color.FromBytes(70, 110, 200), Color.FromBytes(140, 210, 255), Color.FromBytes(250, 120, 40),
            Color.FromBytes(90, 90, 90), Color.FromBytes(110, 200, 60),
        ];
        for (var i = 0; i < skills.Length; i++)
        {
            var x = 80 + (i * 75);
            c.FillCircle(x, 313, 26, skills[i]);
            c.Ring(x, 313, 26, i == 1 ? 6 : 3, i == 1 ? Gold : Color.White);
        }

        for (var k = 0; k < 6; k++)
        {
            var t0 = k / 6f;
            var t1 = t0 + (0.5f / 6f);
            var from = new Vector2(155, 280);
            c.Line(from.X + ((target.X - 60 - from.X) * t0), from.Y + ((target.Y + 40 - from.Y) * t0), from.X + ((target.X - 60 - from.X) * t1), from.Y + ((target.Y + 40 - from.Y) * t1), 5, Color.White);
        }

        Tap(c, target.X + 4, target.Y + 8);
    }

    /// <summary>Grass with one straight road across at height <paramref name="roadY"/>.</summary>
    private static void Ground(PixelCanvas c, float roadY)
    {
        var (ground, road, edge, _) = LevelArt.Theme(KIND_OF_MAPS.GlassMap);
        c.VerticalGradient(0, 0, PictureWidth, PictureHeight, ground * new Color(1.1f, 1.1f, 1.1f), ground * new Color(0.85f, 0.85f, 0.85f));
        c.FillRect(0, roadY - 46, PictureWidth, 92, edge);
        c.FillRect(0, roadY - 39, PictureWidth, 78, road);
        for (var i = 0; i < 7; i++)
        {
            c.FillCircle(40 + (i * 97), i % 2 == 0 ? 26 : 44, 14, ground * new Color(0.7f, 0.7f, 0.7f));
        }
    }

    private static void Spot(PixelCanvas c, Vector2 at)
    {
        var (_, _, _, spot) = LevelArt.Theme(KIND_OF_MAPS.GlassMap);
        c.FillEllipse(at.X, at.Y, 64, 32, spot);
        c.Ring(at.X, at.Y, 26, 4, new Color(1, 1, 1, 0.6f));
    }

    private static void Enemy(PixelCanvas c, Vector2 at, ENEMY kind)
    {
        var (body, head, _, _) = EnemyArt.Look(kind);
        c.FillEllipse(at.X, at.Y + 20, 22, 7, new Color(0, 0, 0, 0.25f));
        c.FillEllipse(at.X, at.Y, 20, 24, body);
        c.FillCircle(at.X, at.Y - 26, 15, head);
        c.FillCircle(at.X - 5, at.Y - 28, 3, Ink);
        c.FillCircle(at.X + 5, at.Y - 28, 3, Ink);
    }

    private static void Coin(PixelCanvas c, float x, float y, float r)
    {
        c.FillCircle(x, y, r, Gold);
        c.Ring(x, y, r, Math.Max(2, r / 5), Color.FromBytes(200, 140, 30));
    }

    /// <summary>Ripples where the finger lands and a pointing hand below and right of it.</summary>
    private static void Tap(PixelCanvas c, float x, float y)
    {
        c.Ring(x, y, 22, 4, Ripple);
        c.Ring(x, y, 38, 3, new Color(1, 1, 1, 0.45f));
        var outline = Color.FromBytes(60, 60, 70);
        c.FillRoundedRect(x - 3, y - 3, 28, 62, 13, outline);
        c.FillRoundedRect(x - 12, y + 36, 64, 58, 20, outline);
        c.FillRoundedRect(x, y, 22, 56, 11, Color.White);
        c.FillRoundedRect(x - 9, y + 39, 58, 52, 18, Color.White);
    }

    private static void StarShape(PixelCanvas c, float cx, float cy, float outer, float inner, Color fill, Color edge)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            var a = (-MathF.PI / 2) + (k * MathF.PI / 5);
            var r = k % 2 == 0 ? outer : inner;
            pts[k] = new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }

        c.FillPolygon(pts, edge);
        for (var k = 0; k < 10; k++)
        {
            pts[k] = new Vector2(cx, cy) + ((pts[k] - new Vector2(cx, cy)) * 0.8f);
        }

        c.FillPolygon(pts, fill);
    }
}
