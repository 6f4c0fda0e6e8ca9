using System.Numerics;
using Kestrelon.Engine.Rendering;
using SkiaSharp;

namespace Kestrelon.Game;

/// <summary>
/// Pictures of the screens outside a level: stars per mode, the level buttons per mode and star count,
/// the mode buttons of the Ready popup and the you-are-here board come from the SVG art; the small map
/// of every level is drawn from its roads into an atlas of its own the first time a screen asks (the
/// title screen needs none, so the first frame does not wait for them).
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

    private static Sprite Get(string name) => SvgSprites.Get(name);

    /// <summary>The small maps of every level, drawn from the level files the first time the level map asks.</summary>
    private static Dictionary<string, Sprite> Build()
    {
        var b = new AtlasBuilder("front-door", 2048, 2048);
        var library = LevelLibrary.Current ??= LevelLibrary.Load(Application.ContentPath, GameContent.Current?.Enemies);
        foreach (var layout in library.LEVELS)
        {
            var l = layout;
            b.Add("map_" + l.iLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), 320, 180, c => MapThumbnail(c, l));
        }

        return b.Build(out _);
    }

    /// <summary>
    /// The level's ground, roads and building spots, fitted into the picture: the roads in the map's bands
    /// (border, edge, fill set down and right, worn middle), the spots as small outlined plates, light from
    /// the top left, all antialiased.
    /// </summary>
    private static void MapThumbnail(SKCanvas c, LevelLayout l)
    {
        var (ground, road, edge, spot) = LevelArt.Theme(l.eKindOfMap);
        var frame = new SKRoundRect(new SKRect(5, 5, 315, 175), 12);
        using var paint = new SKPaint { IsAntialias = true, Color = Ink };
        c.DrawRoundRect(new SKRoundRect(new SKRect(0, 0, 320, 180), 16), paint);
        using (var light = SKShader.CreateLinearGradient(new SKPoint(5, 5), new SKPoint(140, 260), [Sk(Color.Lerp(ground, Color.White, 0.12f)), Sk(Color.Lerp(ground, Color.Black, 0.15f))], SKShaderTileMode.Clamp))
        {
            paint.Shader = light;
            c.DrawRoundRect(frame, paint);
            paint.Shader = null;
        }

        c.Save();
        c.ClipRoundRect(frame, antialias: true);
        static SKPoint P(Vector2 w) => new(160 + (w.X / 8.9f * 150), 90 - (w.Y / 5f * 84));
        using var roads = new SKPathBuilder();
        foreach (var r in l.ROADS)
        {
            for (var i = 0; i < r.Count; i++)
            {
                if (i == 0)
                {
                    roads.MoveTo(P(r[i]));
                }
                else
                {
                    roads.LineTo(P(r[i]));
                }
            }
        }

        using var path = roads.Detach();
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeCap = SKStrokeCap.Round;
        paint.StrokeJoin = SKStrokeJoin.Round;
        void Band(Color colour, float width, float shift = 0)
        {
            paint.Color = Sk(colour);
            paint.StrokeWidth = width;
            c.Save();
            c.Translate(shift, shift);
            c.DrawPath(path, paint);
            c.Restore();
        }

        Band(Color.Lerp(edge, Color.Black, 0.28f), 17);
        Band(edge, 15.5f);
        Band(road, 12.5f, 0.5f);
        Band(Color.Lerp(road, Color.White, 0.12f), 6, 0.5f);

        foreach (var s in l.TowerPos ?? [])
        {
            var p = P(s);
            paint.Style = SKPaintStyle.Fill;
            paint.Color = new SKColor(0, 0, 0, 70);
            c.DrawOval(p.X + 1.5f, p.Y + 2, 7, 4.5f, paint);
            paint.Color = Sk(Color.Lerp(spot, Color.White, 0.35f));
            c.DrawOval(p.X, p.Y, 6.5f, 5, paint);
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = 1.5f;
            paint.Color = Ink;
            c.DrawOval(p.X, p.Y, 6.5f, 5, paint);
        }

        c.Restore();
    }

    private static readonly SKColor Ink = new(40, 32, 40);

    private static SKColor Sk(Color c) => new((byte)Math.Round(c.R * 255), (byte)Math.Round(c.G * 255), (byte)Math.Round(c.B * 255), (byte)Math.Round(c.A * 255));
}
