using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// Pictures of the screens outside a level: stars per mode, the level buttons per mode and star count,
/// the mode buttons of the Ready popup, the you-are-here board, the decorations of the level map and a
/// small map of every level drawn from its roads. Drawn once, into their own atlas, the first time a
/// screen asks (the title screen needs none, so the first frame does not wait for them).
/// </summary>
public static class FrontDoorArt
{
    internal static Dictionary<string, Sprite>? sprites;

    public static readonly Color NormalColour = Color.FromBytes(250, 205, 60);
    public static readonly Color HardColour = Color.FromBytes(240, 110, 60);
    public static readonly Color NightmateColour = Color.FromBytes(180, 100, 240);

    /// <summary>The decorations the map scatters over its regions.</summary>
    public static readonly string[] Decorations = ["tree", "pine", "snowpine", "rock", "redrock", "bush", "castle", "cactus"];

    public static Sprite StarEmpty => Get("star_empty");

    public static Sprite Star(DIFFICUFT mode) => Get("star_" + ModeKey(mode));

    /// <summary>The level button's picture of a mode with 0 to 3 stars (the Normal one with 0 is the unwon look).</summary>
    public static Sprite LevelButton(DIFFICUFT mode, int stars) => Get("level_" + ModeKey(mode) + "_" + Math.Clamp(stars, 0, 3).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static List<Sprite> LevelButtons(DIFFICUFT mode) => [.. Enumerable.Range(0, 4).Select(s => LevelButton(mode, s))];

    public static Sprite ModeButton => Get("mode_button");

    public static Sprite ModeButtonChosen => Get("mode_button_chosen");

    public static Sprite Marker => Get("marker");

    public static Sprite Decoration(string name) => Get(name);

    /// <summary>The small map of a level (1-based), or null when there is no such level.</summary>
    public static Sprite? MapIcon(int level)
    {
        sprites ??= Build();
        return sprites.GetValueOrDefault("map_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static string ModeKey(DIFFICUFT mode) => mode switch
    {
        DIFFICUFT.Hard => "hard",
        DIFFICUFT.Nightmate => "nightmate",
        _ => "normal",
    };

    private static Sprite Get(string name)
    {
        sprites ??= Build();
        return SvgSprites.Find(name) ?? sprites[name];
    }

    private static Dictionary<string, Sprite> Build()
    {
        var b = new AtlasBuilder("front-door", 2048, 2048);
        var ink = Color.FromBytes(40, 32, 40);
        b.Add("star_empty", 96, 96, c => StarShape(c, Color.FromBytes(70, 64, 80), Color.FromBytes(110, 104, 120)));
        foreach (var mode in new[] { DIFFICUFT.Normal, DIFFICUFT.Hard, DIFFICUFT.Nightmate })
        {
            var colour = ColourOf(mode);
            b.Add("star_" + ModeKey(mode), 96, 96, c => StarShape(c, ink, colour));
            for (var stars = 0; stars <= 3; stars++)
            {
                var n = stars;
                b.Add("level_" + ModeKey(mode) + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), 160, 200, c => LevelBadge(c, mode, n, ink));
            }
        }

        b.Add("mode_button", 360, 120, c =>
        {
            c.FillRoundedRect(0, 6, 360, 114, 30, Color.FromBytes(20, 26, 44, 160));
            c.FillRoundedRect(0, 0, 360, 112, 30, Color.FromBytes(70, 86, 130));
            c.FillRoundedRect(8, 8, 344, 48, 22, Color.FromBytes(96, 114, 160));
        });
        b.Add("mode_button_chosen", 360, 120, c =>
        {
            c.FillRoundedRect(0, 6, 360, 114, 30, Color.FromBytes(20, 26, 44, 160));
            c.FillRoundedRect(0, 0, 360, 112, 30, Color.FromBytes(255, 226, 120));
            c.FillRoundedRect(8, 8, 344, 96, 24, Color.FromBytes(70, 130, 80));
            c.FillRoundedRect(14, 12, 332, 40, 20, Color.FromBytes(100, 170, 100));
        });
        b.Add("marker", 130, 150, c =>
        {
            c.FillPolygon([new(45, 96), new(85, 96), new(65, 146)], ink);
            c.FillPolygon([new(50, 96), new(80, 96), new(65, 136)], Color.FromBytes(250, 90, 70));
            c.FillRoundedRect(2, 2, 126, 100, 24, ink);
            c.FillRoundedRect(8, 8, 114, 88, 20, Color.FromBytes(250, 90, 70));
            c.FillRoundedRect(14, 12, 102, 34, 16, Color.FromBytes(255, 140, 120));
        });
        AddDecorations(b, ink);
        var library = LevelLibrary.Current ??= LevelLibrary.Load(Application.ContentPath, GameContent.Current?.ENEMY_DATA_MANAGER);
        foreach (var layout in library.LEVELS)
        {
            var l = layout;
            b.Add("map_" + l.iLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), 320, 180, c => MapThumbnail(c, l));
        }

        return b.Build(out _);
    }

    private static Color ColourOf(DIFFICUFT mode) => mode switch
    {
        DIFFICUFT.Hard => HardColour,
        DIFFICUFT.Nightmate => NightmateColour,
        _ => NormalColour,
    };

    private static void StarShape(PixelCanvas c, Color outline, Color fill)
    {
        c.FillPolygon(StarPoints(48, 50, 46, 20), outline);
        c.FillPolygon(StarPoints(48, 50, 38, 16), fill);
        c.FillPolygon(StarPoints(44, 44, 16, 7), Color.Lerp(fill, Color.White, 0.45f));
    }

    private static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            var a = (-MathF.PI / 2) + (k * MathF.PI / 5);
            var r = k % 2 == 0 ? outer : inner;
            pts[k] = new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }

        return pts;
    }

    /// <summary>A round stone badge in the mode's colours with the stars won in a row beneath.</summary>
    private static void LevelBadge(PixelCanvas c, DIFFICUFT mode, int stars, Color ink)
    {
        var (rim, face) = mode switch
        {
            DIFFICUFT.Hard => (Color.FromBytes(150, 50, 40), Color.FromBytes(220, 90, 60)),
            DIFFICUFT.Nightmate => (Color.FromBytes(80, 40, 130), Color.FromBytes(140, 80, 210)),
            _ => (Color.FromBytes(60, 90, 150), Color.FromBytes(90, 140, 210)),
        };
        c.FillEllipse(80, 128, 62, 16, new Color(0, 0, 0, 0.35f));
        c.FillCircle(80, 70, 66, ink);
        c.FillCircle(80, 70, 60, rim);
        c.FillCircle(80, 66, 50, face);
        c.FillEllipse(70, 44, 28, 14, Color.Lerp(face, Color.White, 0.35f));
        if (stars == 0)
        {
            return;
        }

        var colour = ColourOf(mode);
        for (var i = 0; i < 3; i++)
        {
            var cx = 32 + (i * 48);
            var cy = i == 1 ? 166 : 158;
            c.FillPolygon(StarPoints(cx, cy, 24, 10), ink);
            c.FillPolygon(StarPoints(cx, cy, 19, 8), i < stars ? colour : Color.FromBytes(90, 84, 100));
        }
    }

    private static void AddDecorations(AtlasBuilder b, Color ink)
    {
        b.Add("tree", 120, 150, c =>
        {
            c.FillEllipse(60, 140, 40, 8, new Color(0, 0, 0, 0.25f));
            c.FillRoundedRect(50, 84, 20, 56, 6, Color.FromBytes(110, 74, 44));
            c.FillCircle(60, 60, 52, Color.FromBytes(40, 110, 50));
            c.FillCircle(46, 48, 30, Color.FromBytes(70, 150, 70));
            c.FillCircle(74, 70, 26, Color.FromBytes(56, 130, 60));
        });
        b.Add("pine", 100, 160, c => Pine(c, Color.FromBytes(36, 96, 60), Color.FromBytes(56, 126, 76), null));
        b.Add("snowpine", 100, 160, c => Pine(c, Color.FromBytes(50, 100, 90), Color.FromBytes(70, 130, 115), Color.FromBytes(245, 250, 255)));
        b.Add("rock", 120, 80, c =>
        {
            c.FillEllipse(60, 70, 54, 8, new Color(0, 0, 0, 0.25f));
            c.FillPolygon([new(8, 72), new(24, 26), new(60, 8), new(98, 22), new(114, 72)], Color.FromBytes(110, 112, 124));
            c.FillPolygon([new(26, 30), new(60, 12), new(90, 26), new(58, 40)], Color.FromBytes(150, 152, 166));
        });
        b.Add("redrock", 180, 130, c =>
        {
            c.FillEllipse(90, 122, 84, 8, new Color(0, 0, 0, 0.25f));
            c.FillPolygon([new(10, 124), new(30, 30), new(70, 20), new(80, 50), new(120, 14), new(160, 30), new(172, 124)], Color.FromBytes(150, 70, 44));
            c.FillPolygon([new(30, 34), new(70, 24), new(76, 44), new(36, 56)], Color.FromBytes(200, 110, 70));
            c.FillPolygon([new(120, 18), new(158, 32), new(150, 52), new(118, 40)], Color.FromBytes(200, 110, 70));
        });
        b.Add("bush", 110, 70, c =>
        {
            c.FillEllipse(55, 62, 50, 7, new Color(0, 0, 0, 0.25f));
            c.FillCircle(32, 42, 24, Color.FromBytes(60, 130, 60));
            c.FillCircle(60, 34, 28, Color.FromBytes(76, 150, 70));
            c.FillCircle(84, 44, 22, Color.FromBytes(60, 130, 60));
            c.FillCircle(50, 26, 4, Color.FromBytes(250, 120, 140));
            c.FillCircle(74, 40, 4, Color.FromBytes(250, 240, 120));
        });
        b.Add("cactus", 90, 130, c =>
        {
            c.FillEllipse(45, 124, 32, 6, new Color(0, 0, 0, 0.25f));
            c.FillRoundedRect(34, 16, 22, 110, 11, Color.FromBytes(70, 140, 80));
            c.FillRoundedRect(10, 46, 16, 44, 8, Color.FromBytes(70, 140, 80));
            c.FillRoundedRect(10, 80, 30, 14, 7, Color.FromBytes(70, 140, 80));
            c.FillRoundedRect(64, 30, 16, 40, 8, Color.FromBytes(70, 140, 80));
            c.FillRoundedRect(50, 62, 30, 14, 7, Color.FromBytes(70, 140, 80));
        });
        b.Add("castle", 260, 240, c =>
        {
            c.FillEllipse(130, 230, 120, 10, new Color(0, 0, 0, 0.3f));
            c.FillRect(30, 90, 200, 140, ink);
            c.FillRect(36, 96, 188, 130, Color.FromBytes(170, 170, 190));
            for (var i = 0; i < 3; i++)
            {
                var x = 24 + (i * 88);
                c.FillRect(x, 40, 60, 190, ink);
                c.FillRect(x + 6, 46, 48, 180, Color.FromBytes(190, 190, 210));
                c.FillPolygon([new(x - 6, 44), new(x + 30, 0), new(x + 66, 44)], Color.FromBytes(200, 60, 60));
            }

            c.FillRoundedRect(108, 160, 44, 70, 20, Color.FromBytes(90, 60, 40));
            c.FillRect(46, 120, 16, 24, ink);
            c.FillRect(198, 120, 16, 24, ink);
        });
    }

    private static void Pine(PixelCanvas c, Color dark, Color light, Color? snow)
    {
        c.FillEllipse(50, 152, 34, 6, new Color(0, 0, 0, 0.25f));
        c.FillRect(44, 120, 12, 34, Color.FromBytes(100, 70, 44));
        for (var i = 0; i < 3; i++)
        {
            var top = 4 + (i * 36);
            var half = 24 + (i * 10);
            c.FillPolygon([new(50, top), new(50 + half, top + 56), new(50 - half, top + 56)], dark);
            c.FillPolygon([new(50, top + 6), new(50 + (half * 0.4f), top + 46), new(50 - (half * 0.7f), top + 50)], light);
            if (snow is { } s)
            {
                c.FillPolygon([new(50, top), new(50 + (half * 0.45f), top + 22), new(50 - (half * 0.45f), top + 22)], s);
            }
        }
    }

    /// <summary>The level's ground, roads and building spots, fitted into the picture.</summary>
    private static void MapThumbnail(PixelCanvas c, LevelLayout l)
    {
        var (ground, road, edge, spot) = LevelArt.Theme(l.eKindOfMap);
        c.FillRoundedRect(0, 0, 320, 180, 16, Color.FromBytes(40, 32, 40));
        c.FillRoundedRect(5, 5, 310, 170, 12, ground);
        Vector2 P(Vector2 w) => new(160 + (w.X / 8.9f * 150), 90 - (w.Y / 5f * 84));
        foreach (var r in l.ROADS)
        {
            for (var i = 0; i + 1 < r.Count; i++)
            {
                var a = P(r[i]);
                var z = P(r[i + 1]);
                c.Line(a.X, a.Y, z.X, z.Y, 14, edge);
            }
        }

        foreach (var r in l.ROADS)
        {
            for (var i = 0; i + 1 < r.Count; i++)
            {
                var a = P(r[i]);
                var z = P(r[i + 1]);
                c.Line(a.X, a.Y, z.X, z.Y, 9, road);
            }
        }

        foreach (var s in l.TowerPos ?? [])
        {
            var p = P(s);
            c.FillCircle(p.X, p.Y, 6, spot);
        }
    }
}
