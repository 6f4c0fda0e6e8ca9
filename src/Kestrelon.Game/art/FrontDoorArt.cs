using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// Pictures of the screens outside a level: stars per mode, the level buttons per mode and star count,
/// the mode buttons of the Ready popup, the you-are-here board and a
/// small map of every level drawn from its roads. Drawn once, into their own atlas, the first time a
/// screen asks (the title screen needs none, so the first frame does not wait for them).
/// </summary>
public static class FrontDoorArt
{
    internal static Dictionary<string, Sprite>? sprites;

    public static readonly Color NormalColour = Color.FromBytes(250, 205, 60);
    public static readonly Color HardColour = Color.FromBytes(240, 110, 60);
    public static readonly Color NightmateColour = Color.FromBytes(180, 100, 240);

    public static Sprite StarEmpty => Get("star_empty");

    public static Sprite Star(DIFFICUFT mode) => Get("star_" + ModeKey(mode));

    /// <summary>The level button's picture of a mode with 0 to 3 stars (the Normal one with 0 is the unwon look).</summary>
    public static Sprite LevelButton(DIFFICUFT mode, int stars) => Get("level_" + ModeKey(mode) + "_" + Math.Clamp(stars, 0, 3).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static List<Sprite> LevelButtons(DIFFICUFT mode) => [.. Enumerable.Range(0, 4).Select(s => LevelButton(mode, s))];

    public static Sprite ModeButton => Get("mode_button");

    public static Sprite ModeButtonChosen => Get("mode_button_chosen");

    public static Sprite Marker => Get("marker");

    /// <summary>A decoration of the level map or the end screen (trees, rocks, the keep), or null while no SVG file draws it.</summary>
    public static Sprite? Decoration(string name) => SvgSprites.Find(name);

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
        var library = LevelLibrary.Current ??= LevelLibrary.Load(Application.ContentPath, GameContent.Current?.Enemies);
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
