using System.Numerics;
using Kestrelon.Engine.Rendering;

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
