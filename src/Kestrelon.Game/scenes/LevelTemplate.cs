/*
 * Turns a LevelLayout into a tree of game objects. A request for a level's resource path goes to
 * the provider, which finds the layout and wraps it in a template; the template holds Build as a
 * callback that takes the parent. Build keeps the root inactive while it adds map, roads, marks
 * and spots, then gives TheLevel its settings and group transforms and switches the tree on. Roads
 * and way points keep the order of the layout's lists.
 */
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
        // Digits only after the prefix: NumberStyles.None refuses signs and spaces, so "-1" or "
        // 3" gives null, as does a wrong type or prefix.
        if (type != typeof(Template) || !path.StartsWith(LevelLibrary.RESOURCE_PREFIX, StringComparison.Ordinal)
            || !int.TryParse(path.AsSpan(LevelLibrary.RESOURCE_PREFIX.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            return null;
        }

        // Loads the library on the first level request and keeps it in Current for later ones. The
        // enemies are passed in at that moment, or null if no content is set yet.
        var library = LevelLibrary.Current ??= LevelLibrary.Load(Application.ContentPath, GameContent.Current?.Enemies);
        return library.Get(n) is { } layout ? Create(layout) : null;
    });

    public static Template Create(LevelLayout layout) => new("LEVEL_" + layout.iLevel, parent => Build(layout, parent));

    public static GameObject Build(LevelLayout layout, Transform? parent)
    {
        var root = new GameObject("LEVEL_" + layout.iLevel, parent);
        // Nothing below goes live until SetActive(true) at the end, when TheLevel has its settings
        // and both group references.
        root.SetActive(false);
        var theme = LevelArt.Theme(layout.eKindOfMap);

        var map = new GameObject("MAP", root.Transform);
        DrawMap(map, layout);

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

            // Added once all its way points exist as children.
            road.AddComponent<TheRoad>();
        }

        var marks = new GameObject("MARK_GROUP", root.Transform);
        foreach (var m in layout.MARK_GROUP)
        {
            BuildMark(marks.Transform, m);
        }

        // A null list makes no TowerPos group, while an empty one makes a group with no spots.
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
        // Copies the list, so adding or removing entries on the running level leaves the layout as
        // it was.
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
        // The height also goes into z, so a spot at (2, -1.5) gets z = -1.5; way points and marks
        // keep z at 0.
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

        // Set for both looks, so the tap area is the same with art or shapes.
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
        // A child carries the ring as its own shape, one sorting step above the plate so it is not
        // hidden.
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
        // Ring, picture and label take 100, 101 and 102, so they stack in that order above the
        // spots at 2 and 3.
        glow.SortingOrder = 100;
        var picture = new GameObject("Picture", o.Transform);
        picture.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        picture.AddComponent<SpriteRenderer>().SortingOrder = 101;
        var label = new GameObject("Label", o.Transform);
        var text = label.AddComponent<TextRenderer>();
        text.Color = Color.White;
        text.SortingOrder = 102;
        var circle = o.AddComponent<CircleCollider2D>();
        // Reaches just past the ring, whose radius is 0.95 / 2 = 0.475.
        circle.Radius = 0.5f;
        o.AddComponent<TheItems>().m_items = ITEMS.StartingWaveMark;
        var mark = o.AddComponent<TheStartingWaveMark>();
        mark.m_textMesh = text;
        mark.fTime = m.fTime;
        // Switched on once text and time are set; it still waits for the root, which Build
        // activates last.
        o.SetActive(true);
    }

    private static void DrawMap(GameObject map, LevelLayout layout) => MapArt.Paint(map, layout);
}
