using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// Paints a level's map under its roads and spots: the theme's ground as mirrored tiles with details
/// strewn over them, each road as a worn surface between darker edges with pebbles or tracks on it and
/// grass, stones or snow over its borders, the decorations placed by the level's layout, and the gate at
/// the end of the first road. Placement is seeded by the level number, so a level always looks the same
/// and the game's own random draws are untouched. Without the SVG art (headless, tests) it falls back to
/// flat shapes.
/// </summary>
public static class MapArt
{
    /// <summary>Half extents of what the camera shows at 16:9: everything outside is never seen.</summary>
    private static readonly Vector2 View = new(8.9f, 5f);

    private const float ROAD_EDGE = 1.82f;
    private const float ROAD_FILL = 1.52f;
    private const float CORNER_RADIUS = 0.75f;

    /// <summary>Names of the sprites a theme paints with.</summary>
    public sealed record Palette(
        string Key,
        string[] Ground,
        string[] Details,
        string[] RoadDetails,
        string Edge,
        string[] Groves,
        string[] Scatter,
        string Gate);

    public static Palette For(KIND_OF_MAPS kind) => kind switch
    {
        KIND_OF_MAPS.RedLand => new("canyon", Tiles("canyon"), ["scrub_canyon", "pebbles_canyon", "scrub_canyon", "crack_canyon", "pebbles_canyon", "scrub_canyon"], ["road_stones", "road_stones_small"], "edge_canyon",
            ["redrock", "boulders_canyon", "redrock"], ["cactus", "barrel_cactus", "drybush", "cactus", "drybush", "bones"], "gate_canyon"),
        KIND_OF_MAPS.SnowLand => new("snow", Tiles("snow"), ["drift_snow", "pebbles_snow", "tuft_snow", "drift_snow"], ["road_tracks", "road_tracks_small"], "edge_snow",
            ["snowpine", "snowpine_small", "snowpine"], ["ice", "snowrock", "frozen_bush", "snowpine_small"], "gate_snow"),
        _ => new("grass", Tiles("grass"), ["tuft_grass", "flowers_grass", "tuft_grass", "pebbles_grass"], ["road_pebbles", "road_pebbles_small"], "edge_grass",
            ["tree", "oak", "pine", "tree"], ["bush", "rock", "flowerbush", "stump", "bush"], "gate_grass"),
    };

    /// <summary>Every sprite name the map of a theme asks for.</summary>
    public static IEnumerable<string> SpriteNames(KIND_OF_MAPS kind)
    {
        var p = For(kind);
        return p.Ground.Concat(p.Details).Concat(p.RoadDetails).Append(p.Edge).Concat(p.Groves).Concat(p.Scatter).Append(p.Gate).Distinct();
    }

    public static void Paint(GameObject map, LevelLayout layout)
    {
        var colours = LevelArt.Theme(layout.eKindOfMap);
        var palette = For(layout.eKindOfMap);
        var roads = layout.ROADS.Select(Rounded).ToList();

        // A generator per layer, so a change to how one layer is strewn leaves the others as they were.
        Ground(map, palette, colours.Ground, Seeded(layout, 1));
        GroundDetails(map, layout, palette, Seeded(layout, 2));
        for (var r = 0; r < roads.Count; r++)
        {
            Road(map, r, roads[r], colours);
        }

        RoadDetails(map, roads, palette, Seeded(layout, 3));
        Decorations(map, layout, palette, Seeded(layout, 4));
        Gate(map, layout, palette);
    }

    private static Hash Seeded(LevelLayout layout, uint layer) => new(((uint)layout.iLevel * 7919u) ^ (layer * 2654435761u));

    private static string[] Tiles(string key) => [.. Enumerable.Range(0, 3).Select(v => "ground_" + key + "_" + v.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    private static void Ground(GameObject map, Palette palette, Color colour, Hash rng)
    {
        var ground = new GameObject("Ground", map.Transform);
        var g = ground.AddComponent<ShapeRenderer>();
        g.Shape = ShapeKind.RoundedRect;
        g.Size = new Vector2(17.8f, 10f);
        g.CornerRadius = 0;
        g.Color = colour;
        g.SortingOrder = -101;
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(17.8f, 10f);
        ground.AddComponent<TheItems>().m_items = ITEMS.Background;
        if (SvgSprites.Find(palette.Ground[0]) is null)
        {
            return;
        }

        // Two-unit tiles, mirrored by column and by row (so neighbours always meet along a shared edge),
        // with the variant drawn for each cell.
        var flipColumn = new bool[9];
        var flipRow = new bool[5];
        for (var c = 0; c < flipColumn.Length; c++)
        {
            flipColumn[c] = rng.Next() < 0.5f;
        }

        for (var r = 0; r < flipRow.Length; r++)
        {
            flipRow[r] = rng.Next() < 0.5f;
        }

        for (var r = 0; r < flipRow.Length; r++)
        {
            for (var c = 0; c < flipColumn.Length; c++)
            {
                var sprite = SvgSprites.Find(palette.Ground[(int)(rng.Next() * palette.Ground.Length) % palette.Ground.Length]);
                var tile = new GameObject("Tile", ground.Transform);
                tile.Transform.LocalPosition = new Vector3(-8 + (2 * c), -4 + (2 * r), 0);
                // A hair larger than the cell, so filtering at the edges never lets the fill show between tiles.
                tile.Transform.LocalScale = new Vector3(1.006f, 1.006f, 1);
                var sr = tile.AddComponent<SpriteRenderer>();
                sr.Sprite = sprite;
                sr.FlipX = flipColumn[c];
                sr.FlipY = flipRow[r];
                sr.SortingOrder = -100;
            }
        }
    }

    private static void GroundDetails(GameObject map, LevelLayout layout, Palette palette, Hash rng)
    {
        for (var i = 0; i < 46; i++)
        {
            var p = new Vector2((rng.Next() * 2 - 1) * View.X, (rng.Next() * 2 - 1) * View.Y);
            var name = palette.Details[(int)(rng.Next() * palette.Details.Length) % palette.Details.Length];
            if (NearestRoad(layout, p) < 1.15f || LevelValidator.UnderHud(p, new Vector2(0.3f)) is not null || SvgSprites.Find(name) is not { } sprite)
            {
                continue;
            }

            Place(map, "Detail", sprite, p, -99, rng.Next() < 0.5f, 0.8f + (rng.Next() * 0.4f));
        }
    }

    /// <summary>One road: a dark border, the edge colour, the worn fill lit from the top left and a paler middle.</summary>
    private static void Road(GameObject map, int index, Vector3[] points, (Color Ground, Color Road, Color Edge, Color Spot) colours)
    {
        var suffix = "_" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Line(map, "RoadBorder" + suffix, points, ROAD_EDGE + 0.18f, Color.Lerp(colours.Edge, Color.FromBytes(0, 0, 0), 0.28f), -94, Vector2.Zero);
        Line(map, "RoadEdge" + suffix, points, ROAD_EDGE, colours.Edge, -93, Vector2.Zero);
        // The fill sits a little down and right: a road is worn into the ground, so its upper-left bank
        // shows more of the edge, as the light from the top left would have it.
        Line(map, "Road" + suffix, points, ROAD_FILL, colours.Road, -92, new Vector2(0.035f, -0.035f));
        Line(map, "RoadWorn" + suffix, points, ROAD_FILL * 0.5f, Color.Lerp(colours.Road, Color.White, 0.12f), -91, new Vector2(0.05f, -0.05f));
    }

    private static void Line(GameObject map, string name, Vector3[] points, float width, Color colour, int order, Vector2 shift)
    {
        var line = new GameObject(name, map.Transform).AddComponent<LineRenderer>();
        line.Width = width;
        line.Color = colour;
        line.SortingOrder = order;
        line.MiterJoins = true;
        var shifted = new Vector3[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            shifted[i] = points[i] + new Vector3(shift, 0);
        }

        line.SetPositions(shifted);
    }

    /// <summary>Pebbles or tracks on the surface and tufts over the borders, once per stretch where roads run together.</summary>
    private static void RoadDetails(GameObject map, List<Vector3[]> roads, Palette palette, Hash rng)
    {
        var surface = new List<Vector2>();
        var edges = new List<Vector2>();
        var edge = SvgSprites.Find(palette.Edge);
        foreach (var road in roads)
        {
            foreach (var (p, dir) in Walk(road, 0.85f))
            {
                if (Math.Abs(p.X) > View.X + 0.5f || Math.Abs(p.Y) > View.Y + 0.5f)
                {
                    continue;
                }

                var across = new Vector2(-dir.Y, dir.X);
                var at = p + (across * ((rng.Next() * 2) - 1) * 0.42f);
                if (!surface.Any(q => Vector2.DistanceSquared(q, at) < 0.36f)
                    && SvgSprites.Find(palette.RoadDetails[(int)(rng.Next() * palette.RoadDetails.Length) % palette.RoadDetails.Length]) is { } detail)
                {
                    surface.Add(at);
                    var o = Place(map, "RoadDetail", detail, at, -90, false, 1f);
                    o.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(dir.Y, dir.X) * 180 / MathF.PI);
                }

                if (edge is null)
                {
                    continue;
                }

                foreach (var side in new[] { -1f, 1f })
                {
                    if (rng.Next() < 0.45f)
                    {
                        continue;
                    }

                    var e = p + (across * side * ((ROAD_EDGE / 2) - 0.02f));
                    // Not inside another road (junctions, the inner side of a bend) and not on one already placed.
                    if (roads.Any(r => DistanceToLine(r, e) < (ROAD_EDGE / 2) - 0.1f) || edges.Any(q => Vector2.DistanceSquared(q, e) < 0.3f))
                    {
                        continue;
                    }

                    edges.Add(e);
                    Place(map, "RoadEdgeDetail", edge, e, -89, rng.Next() < 0.5f, 0.8f + (rng.Next() * 0.4f));
                }
            }
        }
    }

    /// <summary>
    /// Groves of the theme's tall scenery around a few seeded centres and smaller things strewn between,
    /// each kept off the roads, the building spots, the call-wave marks and the overlay's panels.
    /// </summary>
    private static void Decorations(GameObject map, LevelLayout layout, Palette palette, Hash rng)
    {
        if (layout.LIST_DECORATION is { Count: > 0 } placed)
        {
            foreach (var d in placed)
            {
                if (SvgSprites.Find(d.strSprite) is { } sprite)
                {
                    Place(map, "Decor", sprite, d.vPos, -75, d.bFlip, d.fScale);
                }
            }

            return;
        }

        var groves = new List<Vector2>();
        for (var attempt = 0; attempt < 40 && groves.Count < 4; attempt++)
        {
            var c = new Vector2((rng.Next() * 2 - 1) * 7.8f, (rng.Next() * 2 - 1) * 3.8f);
            if (NearestRoad(layout, c) > 1.8f && groves.All(g => Vector2.Distance(g, c) > 3.5f))
            {
                groves.Add(c);
            }
        }

        var taken = new List<(Vector2 At, float Radius)>();
        // A second, denser pass where the first left a crowded map nearly bare.
        for (var pass = 0; pass < 2 && (pass == 0 || taken.Count < 12); pass++)
        {
            const float cell = 0.95f;
            for (var gy = -4.6f; gy <= 4.6f; gy += cell)
            {
                for (var gx = -8.6f; gx <= 8.6f; gx += cell)
                {
                    var p = new Vector2(gx + ((rng.Next() - 0.5f) * cell * 0.8f), gy + ((rng.Next() - 0.5f) * cell * 0.8f));
                    var grove = groves.Count == 0 ? float.MaxValue : groves.Min(g => Vector2.Distance(g, p));
                    var inGrove = grove < 1.7f;
                    var chance = inGrove ? 0.75f : pass == 0 ? 0.14f : 0.6f;
                    var roll = rng.Next();
                    var list = inGrove ? palette.Groves : palette.Scatter;
                    var name = list[(int)(rng.Next() * list.Length) % list.Length];
                    var flip = rng.Next() < 0.5f;
                    var scale = 0.85f + (rng.Next() * 0.3f);
                    if (roll > chance || SvgSprites.Find(name) is not { } sprite)
                    {
                        continue;
                    }

                    var half = sprite.WorldSize.X * scale / 2;
                    if (!Clear(layout, p, half, sprite.WorldSize.Y * scale) || taken.Any(t => Vector2.Distance(t.At, p) < t.Radius + (half * 0.8f)))
                    {
                        continue;
                    }

                    taken.Add((p, half * 0.8f));
                    Place(map, "Decor", sprite, p, -75, flip, scale);
                }
            }
        }
    }

    /// <summary>True where a decoration standing at <paramref name="p"/> (its base) keeps off everything that matters.</summary>
    private static bool Clear(LevelLayout layout, Vector2 p, float half, float height)
    {
        if (NearestRoad(layout, p) < (ROAD_EDGE / 2) + half + 0.1f)
        {
            return false;
        }

        if (layout.TowerPos?.Any(s => Math.Abs(s.X - p.X) < 0.6f + half && p.Y - s.Y < 1.6f && s.Y - p.Y < height + 0.45f) ?? false)
        {
            return false;
        }

        if (layout.MARK_GROUP.Any(m => Vector2.Distance(m.vPos, p) < 0.7f + half))
        {
            return false;
        }

        // The overlay and the skill board that opens beside its button.
        var centre = p + new Vector2(0, height / 2);
        var box = new Vector2(half, height / 2);
        return LevelValidator.UnderHud(centre, box + new Vector2(0.1f)) is null && !UnderSkillBoard(centre, box);
    }

    private static bool UnderSkillBoard(Vector2 centre, Vector2 half)
    {
        var (min, max) = HudLayout.SkillBoard.WorldRect();
        return centre.X + half.X > min.X && centre.X - half.X < max.X && centre.Y + half.Y > min.Y && centre.Y - half.Y < max.Y;
    }

    private static void Gate(GameObject map, LevelLayout layout, Palette palette)
    {
        var end = layout.ROADS[0][^1];
        var gate = new GameObject("Base", map.Transform);
        gate.Transform.LocalPosition = new Vector3(end, end.Y);
        if (SvgSprites.Find(palette.Gate) is { } sprite)
        {
            var sr = gate.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingOrder = -70;
            return;
        }

        var gs = gate.AddComponent<ShapeRenderer>();
        gs.Shape = ShapeKind.RoundedRect;
        gs.Size = new Vector2(0.8f, 1.2f);
        gs.CornerRadius = 0.2f;
        gs.Color = Color.FromBytes(90, 80, 120);
        gs.SortingOrder = -70;
    }

    private static GameObject Place(GameObject map, string name, Sprite sprite, Vector2 p, int order, bool flip, float scale)
    {
        var o = new GameObject(name, map.Transform);
        o.Transform.LocalPosition = new Vector3(p, p.Y);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.FlipX = flip;
        sr.SortingOrder = order;
        return o;
    }

    /// <summary>The road's way points with each corner replaced by an arc, so the drawn road bends smoothly.</summary>
    public static Vector3[] Rounded(List<Vector2> road)
    {
        var result = new List<Vector3> { new(road[0], 0) };
        for (var i = 1; i + 1 < road.Count; i++)
        {
            var a = road[i - 1];
            var b = road[i];
            var c = road[i + 1];
            var inDir = b - a;
            var outDir = c - b;
            var lenIn = inDir.Length();
            var lenOut = outDir.Length();
            if (lenIn < 1e-4f || lenOut < 1e-4f)
            {
                continue;
            }

            inDir /= lenIn;
            outDir /= lenOut;
            var turn = MathF.Acos(Math.Clamp(Vector2.Dot(inDir, outDir), -1, 1));
            if (turn < 0.05f)
            {
                result.Add(new Vector3(b, 0));
                continue;
            }

            // Cut back along both legs by the arc's tangent length, never past half of either leg.
            var cut = Math.Min(CORNER_RADIUS * MathF.Tan(turn / 2), Math.Min(lenIn, lenOut) * 0.5f);
            var from = b - (inDir * cut);
            var to = b + (outDir * cut);
            var steps = Math.Max(2, (int)MathF.Ceiling(turn / 0.26f));
            for (var s = 0; s <= steps; s++)
            {
                var t = s / (float)steps;
                // A quadratic curve with the corner as its control point: tangent to both legs.
                var p = ((1 - t) * (1 - t) * from) + (2 * (1 - t) * t * b) + (t * t * to);
                result.Add(new Vector3(p, 0));
            }
        }

        result.Add(new Vector3(road[^1], 0));
        return [.. result];
    }

    /// <summary>Points every <paramref name="step"/> along a polyline, with the direction of travel there.</summary>
    private static IEnumerable<(Vector2 Point, Vector2 Direction)> Walk(Vector3[] line, float step)
    {
        var carry = step / 2;
        for (var i = 0; i + 1 < line.Length; i++)
        {
            var a = new Vector2(line[i].X, line[i].Y);
            var b = new Vector2(line[i + 1].X, line[i + 1].Y);
            var length = Vector2.Distance(a, b);
            if (length < 1e-4f)
            {
                continue;
            }

            var dir = (b - a) / length;
            var d = carry;
            for (; d < length; d += step)
            {
                yield return (a + (dir * d), dir);
            }

            carry = d - length;
        }
    }

    private static float NearestRoad(LevelLayout layout, Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var road in layout.ROADS)
        {
            best = Math.Min(best, LevelValidator.DistanceToRoad(road, p));
        }

        return best;
    }

    private static float DistanceToLine(Vector3[] line, Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < line.Length; i++)
        {
            var a = new Vector2(line[i].X, line[i].Y);
            var ab = new Vector2(line[i + 1].X, line[i + 1].Y) - a;
            var t = ab.LengthSquared() < 1e-8f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = Math.Min(best, Vector2.Distance(p, a + (t * ab)));
        }

        return best;
    }

    /// <summary>A small seeded generator of its own, so painting the map never moves the game's random draws.</summary>
    private sealed class Hash(uint seed)
    {
        private uint state = seed | 1;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
