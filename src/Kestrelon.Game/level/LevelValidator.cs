using System.Globalization;
using System.Numerics;
using DATA_CONFIG;

namespace Kestrelon.Game;

/// <summary>
/// The rules a level layout must keep to be played: a call-wave mark within 5.0 of each road's first
/// point, roads that stay in the playing field once they entered it, building spots, off the roads,
/// ordinary enemy kinds in the list and a known boss. Each problem names the file and the field.
/// </summary>
public static class LevelValidator
{
    /// <summary>Half extents of the playing field box of the enemies.</summary>
    public const float FIELD_X = 8.7f;
    public const float FIELD_Y = 4.8f;

    /// <summary>How near a mark must be to a road's first point for the wave scheduler to find it.</summary>
    public const float MARK_RANGE = 5.0f;

    /// <summary>Closest a building spot may be to the middle line of a road.</summary>
    public const float SPOT_CLEARANCE = 0.75f;

    /// <summary>Closest two building spots may be to each other.</summary>
    public const float SPOT_SPACING = 0.9f;

    // The visible part of the world with the size-5 camera at 16:9; a mark outside it cannot be tapped.
    private const float VIEW_X = 8.85f;
    private const float VIEW_Y = 4.95f;

    public static List<string> Check(LevelLayout level, EnemyDataManager? enemies = null)
    {
        var problems = new List<string>();
        void Problem(string field, string text) => problems.Add(level.strFile + ": " + field + ": " + text);

        for (var i = 0; i < level.LIST_CONFIG_ENEMY_FOR_LEVEL.Count; i++)
        {
            var kind = level.LIST_CONFIG_ENEMY_FOR_LEVEL[i];
            if (IsBoss(kind))
            {
                Problem("LIST_CONFIG_ENEMY_FOR_LEVEL[" + N(i) + "]", "'" + kind + "' is a boss kind; bosses come only as OBJ_BOSS");
            }
            else if (enemies is not null && enemies.Get(kind) is null)
            {
                Problem("LIST_CONFIG_ENEMY_FOR_LEVEL[" + N(i) + "]", "no enemy record for '" + kind + "'");
            }
        }

        if (level.OBJ_BOSS is { } boss)
        {
            if (!IsBoss(boss))
            {
                Problem("OBJ_BOSS", "'" + boss + "' is not a boss kind");
            }
            else if (!Enum.IsDefined(boss) || (enemies is not null && enemies.Get(boss) is null))
            {
                Problem("OBJ_BOSS", "no boss template for '" + boss + "'");
            }
        }

        if (level.MARK_GROUP.Count != level.ROADS.Count)
        {
            Problem("MARK_GROUP", N(level.MARK_GROUP.Count) + " marks for " + N(level.ROADS.Count) + " roads (one mark per road)");
        }

        for (var m = 0; m < level.MARK_GROUP.Count; m++)
        {
            var p = level.MARK_GROUP[m].vPos;
            if (Math.Abs(p.X) > VIEW_X || Math.Abs(p.Y) > VIEW_Y)
            {
                Problem("MARK_GROUP[" + N(m) + "].pos", "outside the view, so it cannot be tapped");
            }

            if (UnderHud(p, new Vector2(0.5f, 0.5f)) is { } panel)
            {
                Problem("MARK_GROUP[" + N(m) + "].pos", "lies under the HUD's " + panel.Name + ", so it cannot be tapped");
            }
        }

        for (var r = 0; r < level.ROADS.Count; r++)
        {
            var road = level.ROADS[r];
            var first = road[0];
            var nearest = NearestMark(level, first, out var distance);
            if (nearest < 0)
            {
                Problem("ROADS[" + N(r) + "]", "no call-wave mark within " + F(MARK_RANGE) + " of its first point " + P(first));
            }

            var entered = false;
            for (var j = 0; j < road.Count; j++)
            {
                var inside = InField(road[j]);
                if (entered && !inside)
                {
                    Problem("ROADS[" + N(r) + "][" + N(j) + "]", "leaves the playing field box (±" + F(FIELD_X) + ", ±" + F(FIELD_Y) + ") after entering it");
                    break;
                }

                entered |= inside;
            }

            if (!entered)
            {
                Problem("ROADS[" + N(r) + "]", "never enters the playing field");
            }

            foreach (var (segment, point, panel) in UnderHud(road))
            {
                Problem("ROADS[" + N(r) + "][" + N(segment) + "]", "enemies walking at " + P(point) + " pass under the HUD's " + panel.Name);
            }
        }

        if (level.TowerPos is not { Count: > 0 })
        {
            Problem("TowerPos", "no building spots, so no tower can be built");
        }

        if (level.TowerPos is { } spots)
        {
            for (var s = 0; s < spots.Count; s++)
            {
                var p = spots[s];
                if (!InField(p))
                {
                    Problem("TowerPos[" + N(s) + "]", "outside the playing field");
                }

                if (UnderHud(p, new Vector2(0.48f, 0.35f)) is { } panel)
                {
                    Problem("TowerPos[" + N(s) + "]", "lies under the HUD's " + panel.Name + ", so it cannot be tapped");
                }

                for (var r = 0; r < level.ROADS.Count; r++)
                {
                    var d = DistanceToRoad(level.ROADS[r], p);
                    if (d < SPOT_CLEARANCE)
                    {
                        Problem("TowerPos[" + N(s) + "]", "lies on ROADS[" + N(r) + "] (" + F(d) + " from it)");
                    }
                }

                for (var o = 0; o < s; o++)
                {
                    if (Vector2.Distance(spots[o], p) < SPOT_SPACING)
                    {
                        Problem("TowerPos[" + N(s) + "]", "overlaps TowerPos[" + N(o) + "]");
                    }
                }
            }
        }

        return problems;
    }

    /// <summary>
    /// For each overlay panel a road passes under, the first place where it does: the segment (from way
    /// point <c>segment</c>) and the point on it. A point counts when an enemy walking there, spread by
    /// the jitter of its way points and standing with its body above its feet, would overlap the panel.
    /// </summary>
    public static IEnumerable<(int Segment, Vector2 Point, HudPanel Panel)> UnderHud(List<Vector2> road)
    {
        // The skill board is open while the player aims a power at the road, so the road stays clear of it too.
        foreach (var panel in HudLayout.Permanent.Append(HudLayout.SkillBoard))
        {
            var (min, max) = panel.WorldRect();
            min -= new Vector2(HudLayout.ENEMY_REACH_SIDE, HudLayout.ENEMY_REACH_UP);
            max += new Vector2(HudLayout.ENEMY_REACH_SIDE, HudLayout.ENEMY_REACH_DOWN);
            var hit = FirstInside(road, min, max);
            if (hit is { } h)
            {
                yield return (h.Segment, h.Point, panel);
            }
        }
    }

    /// <summary>The first overlay panel a box of half size <paramref name="half"/> around <paramref name="p"/> overlaps, or null.</summary>
    public static HudPanel? UnderHud(Vector2 p, Vector2 half)
    {
        foreach (var panel in HudLayout.Permanent)
        {
            var (min, max) = panel.WorldRect();
            if (p.X + half.X > min.X && p.X - half.X < max.X && p.Y + half.Y > min.Y && p.Y - half.Y < max.Y)
            {
                return panel;
            }
        }

        return null;
    }

    private static (int Segment, Vector2 Point)? FirstInside(List<Vector2> road, Vector2 min, Vector2 max)
    {
        const float step = 0.05f;
        for (var j = 0; j + 1 < road.Count; j++)
        {
            var a = road[j];
            var b = road[j + 1];
            var samples = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (var k = 0; k <= samples; k++)
            {
                var p = Vector2.Lerp(a, b, k / (float)samples);
                if (p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y)
                {
                    return (j, p);
                }
            }
        }

        return road.Count == 1 && road[0] is var only && only.X > min.X && only.X < max.X && only.Y > min.Y && only.Y < max.Y ? (0, only) : null;
    }

    public static bool IsBoss(ENEMY kind) => kind.ToString().Contains("boss", StringComparison.Ordinal);

    public static bool InField(Vector2 p) => Math.Abs(p.X) <= FIELD_X && Math.Abs(p.Y) <= FIELD_Y;

    /// <summary>The index of the mark the wave scheduler would pick for a road starting at the point, or −1.</summary>
    public static int NearestMark(LevelLayout level, Vector2 from, out float distance)
    {
        var limit = MARK_RANGE;
        var found = -1;
        for (var m = 0; m < level.MARK_GROUP.Count; m++)
        {
            var d = Vector2.Distance(level.MARK_GROUP[m].vPos, from);
            if (d < limit)
            {
                limit = d;
                found = m;
            }
        }

        distance = limit;
        return found;
    }

    public static float DistanceToRoad(List<Vector2> road, Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < road.Count; i++)
        {
            var a = road[i];
            var ab = road[i + 1] - a;
            var len = ab.LengthSquared();
            var t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
            best = Math.Min(best, Vector2.Distance(p, a + (t * ab)));
        }

        return best;
    }

    public static float RoadLength(List<Vector2> road)
    {
        var sum = 0f;
        for (var i = 0; i + 1 < road.Count; i++)
        {
            sum += Vector2.Distance(road[i], road[i + 1]);
        }

        return sum;
    }

    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static string F(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);

    private static string P(Vector2 v) => "(" + F(v.X) + ", " + F(v.Y) + ")";
}
