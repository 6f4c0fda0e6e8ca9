using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// Makes the object tree of a level layout: the root with <see cref="TheLevel"/>, "ROADS" (one road per
/// child, one way point per grandchild), "MARK_GROUP" (the call-wave marks), "TowerPos" (the building
/// spots) and "MAP" (ground and road drawings, not read by the logic).
/// </summary>
public static class LevelTemplate
{
    /// <summary>Serves "Levels/LEVEL_n" as the level's template from the current library.</summary>
    public static void AddResourceProvider() => Resources.AddProvider(static (path, type) =>
    {
        if (type != typeof(Template) || !path.StartsWith(LevelLibrary.RESOURCE_PREFIX, StringComparison.Ordinal)
            || !int.TryParse(path.AsSpan(LevelLibrary.RESOURCE_PREFIX.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            return null;
        }

        var library = LevelLibrary.Current ??= LevelLibrary.Load(Application.ContentPath, GameContent.Current?.ENEMY_DATA_MANAGER);
        return library.Get(n) is { } layout ? Create(layout) : null;
    });

    public static Template Create(LevelLayout layout) => new("LEVEL_" + layout.iLevel, parent => Build(layout, parent));

    public static GameObject Build(LevelLayout layout, Transform? parent)
    {
        var root = new GameObject("LEVEL_" + layout.iLevel, parent);
        root.SetActive(false);
        var theme = LevelArt.Theme(layout.eKindOfMap);

        var map = new GameObject("MAP", root.Transform);
        DrawMap(map, layout, theme);

        var roads = new GameObject("ROADS", root.Transform);
        for (var r = 0; r < layout.ROADS.Count; r++)
        {
            var road = new GameObject("ROAD_" + (r + 1), roads.Transform);
            var points = layout.ROADS[r];
            for (var j = 0; j < points.Count; j++)
            {
                var wp = new GameObject("POS_" + (j + 1), road.Transform);
                wp.Transform.LocalPosition = new Vector3(points[j], 0);
            }

            road.AddComponent<TheRoad>();
        }

        var marks = new GameObject("MARK_GROUP", root.Transform);
        foreach (var m in layout.MARK_GROUP)
        {
            BuildMark(marks.Transform, m);
        }

        if (layout.TowerPos is { } spots)
        {
            var group = new GameObject("TowerPos", root.Transform);
            foreach (var p in spots)
            {
                BuildSpot(group.Transform, p, layout.eKindOfMap);
            }

            group.AddComponent<ObjPos>();
        }

        var level = root.AddComponent<TheLevel>();
        level.eKindOfMap = layout.eKindOfMap;
        level.iOriginalHeart = layout.iOriginalHeart;
        level.iMAX_WAVE_CONFIG = layout.iMAX_WAVE_CONFIG;
        level.iBasePriceForTowerPos = layout.iBasePriceForTowerPos;
        level.LIST_CONFIG_ENEMY_FOR_LEVEL = [.. layout.LIST_CONFIG_ENEMY_FOR_LEVEL];
        level.OBJ_BOSS = layout.OBJ_BOSS is { } boss ? EnemyArt.Template(boss) : null;
        level.GROUP_ROADS = roads.Transform;
        level.GROUP_STARTING_MARK = marks.Transform;
        root.SetActive(true);
        return root;
    }

    /// <summary>A building spot: tapped as <c>PointBuilding</c>; the sell path of the build menu puts one back.</summary>
    public static GameObject BuildSpot(Transform? parent, Vector2 p, KIND_OF_MAPS theme)
    {
        var colours = LevelArt.Theme(theme);
        var spot = new GameObject("SPOT", parent);
        spot.Transform.LocalPosition = new Vector3(p, p.Y);
        if (LevelArt.Spot(theme) is { } art)
        {
            var sr = spot.AddComponent<SpriteRenderer>();
            sr.Sprite = art;
            sr.SortingOrder = 2;
        }
        else
        {
            DrawSpotShapes(spot, colours);
        }

        var box = spot.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.95f, 0.7f);
        spot.AddComponent<TheItems>().m_items = ITEMS.PointBuilding;
        return spot;
    }

    private static void DrawSpotShapes(GameObject spot, (Color Ground, Color Road, Color Edge, Color Spot) colours)
    {
        var plate = spot.AddComponent<ShapeRenderer>();
        plate.Shape = ShapeKind.RoundedRect;
        plate.Size = new Vector2(0.95f, 0.6f);
        plate.CornerRadius = 0.25f;
        plate.Color = colours.Spot;
        plate.SortingOrder = 2;
        var rim = new GameObject("Rim", spot.Transform).AddComponent<ShapeRenderer>();
        rim.Shape = ShapeKind.Ring;
        rim.Size = new Vector2(0.62f, 0.62f);
        rim.Thickness = 0.05f;
        rim.Color = new Color(1, 1, 1, 0.45f);
        rim.SortingOrder = 3;
    }

    private static void BuildMark(Transform parent, MarkLayout m)
    {
        var o = new GameObject("MARK", parent);
        o.SetActive(false);
        o.Transform.LocalPosition = new Vector3(m.vPos, 0);
        var glow = o.AddComponent<ShapeRenderer>();
        glow.Shape = ShapeKind.Ring;
        glow.Size = new Vector2(0.95f, 0.95f);
        glow.Thickness = 0.06f;
        glow.Color = new Color(1, 0.85f, 0.3f, 0.8f);
        glow.SortingOrder = 100;
        var picture = new GameObject("Picture", o.Transform);
        picture.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        picture.AddComponent<SpriteRenderer>().SortingOrder = 101;
        var label = new GameObject("Label", o.Transform);
        var text = label.AddComponent<TextRenderer>();
        text.Color = Color.White;
        text.SortingOrder = 102;
        var circle = o.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        o.AddComponent<TheItems>().m_items = ITEMS.StartingWaveMark;
        var mark = o.AddComponent<TheStartingWaveMark>();
        mark.m_textMesh = text;
        mark.fTime = m.fTime;
        o.SetActive(true);
    }

    private static void DrawMap(GameObject map, LevelLayout layout, (Color Ground, Color Road, Color Edge, Color Spot) theme)
    {
        var ground = new GameObject("Ground", map.Transform);
        var g = ground.AddComponent<ShapeRenderer>();
        g.Shape = ShapeKind.RoundedRect;
        g.Size = new Vector2(17.8f, 10f);
        g.CornerRadius = 0;
        g.Color = theme.Ground;
        g.SortingOrder = -100;
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(17.8f, 10f);
        ground.AddComponent<TheItems>().m_items = ITEMS.Background;

        // Scattered decorations by theme: trees on grass, rocks on red land, snowy pines on snow.
        var decoration = layout.eKindOfMap switch
        {
            KIND_OF_MAPS.RedLand => Color.FromBytes(130, 70, 45),
            KIND_OF_MAPS.SnowLand => Color.FromBytes(70, 110, 90),
            _ => Color.FromBytes(50, 115, 50),
        };
        var seed = layout.iLevel * 7919;
        for (var i = 0; i < 26; i++)
        {
            seed = (seed * 1103515245) + 12345;
            var x = ((int)((uint)seed >> 8) % 1700 / 100f) - 8.5f;
            seed = (seed * 1103515245) + 12345;
            var y = ((int)((uint)seed >> 8) % 900 / 100f) - 4.5f;
            var p = new Vector2(Math.Abs(x) > 8.5f ? 8.5f * Math.Sign(x) : x, Math.Abs(y) > 4.5f ? 4.5f * Math.Sign(y) : y);
            // Nothing stands under the HUD bar along the top or the skill button at the bottom left.
            if (p.Y > 3.7f || (p.X < -6.6f && p.Y < -3.4f))
            {
                continue;
            }

            if (layout.ROADS.Any(r => LevelValidator.DistanceToRoad(r, p) < 1.2f) || (layout.TowerPos?.Any(s => Vector2.Distance(s, p) < 0.9f) ?? false))
            {
                continue;
            }

            var d = new GameObject("Decor", map.Transform);
            d.Transform.LocalPosition = new Vector3(p, p.Y);
            if (LevelArt.Decoration(layout.eKindOfMap, seed) is { } art)
            {
                // Drawn art stands on its base above the roads, so a canopy near a road is not cut by it.
                var sr = d.AddComponent<SpriteRenderer>();
                sr.Sprite = art;
                sr.SortingOrder = -75;
                continue;
            }

            var s = d.AddComponent<ShapeRenderer>();
            s.Shape = layout.eKindOfMap == KIND_OF_MAPS.RedLand ? ShapeKind.RoundedRect : ShapeKind.Circle;
            s.Size = new Vector2(0.55f, 0.45f);
            s.CornerRadius = 0.15f;
            s.Color = decoration;
            s.SortingOrder = -90;
        }

        for (var r = 0; r < layout.ROADS.Count; r++)
        {
            var pts = layout.ROADS[r].Select(p => new Vector3(p, 0)).ToArray();
            var edge = new GameObject("RoadEdge_" + (r + 1), map.Transform).AddComponent<LineRenderer>();
            edge.Width = 1.9f;
            edge.Color = theme.Edge;
            edge.SortingOrder = -80;
            edge.SetPositions(pts);
            var road = new GameObject("Road_" + (r + 1), map.Transform).AddComponent<LineRenderer>();
            road.Width = 1.6f;
            road.Color = theme.Road;
            road.SortingOrder = -79;
            road.SetPositions(pts);
        }

        // The base the enemies walk to, at the end of the first road.
        var end = layout.ROADS[0][^1];
        var gate = new GameObject("Base", map.Transform);
        gate.Transform.LocalPosition = new Vector3(end, end.Y);
        var gs = gate.AddComponent<ShapeRenderer>();
        gs.Shape = ShapeKind.RoundedRect;
        gs.Size = new Vector2(0.8f, 1.2f);
        gs.CornerRadius = 0.2f;
        gs.Color = Color.FromBytes(90, 80, 120);
        gs.SortingOrder = -70;
    }
}
