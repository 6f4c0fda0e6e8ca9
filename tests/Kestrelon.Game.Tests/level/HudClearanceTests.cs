/*
 * Checks that the on-screen panels and the enemy roads stay apart. The first test opens the skill
 * board, lays out the canvas, turns each panel's screen corners into a world rectangle and samples
 * every road against those rectangles. The second compares built panels with the rectangles
 * HudLayout declares, and the third shows that the level check reports a road moved under the top
 * bar. Together they tie the real overlay to the numbers the level check works from.
 */
using System.Globalization;
using System.Numerics;
using Kestrelon.Engine.UI;
using Xunit;

namespace Kestrelon.Game.Tests.Level;

/// <summary>
/// The overlay as built, measured on screen and taken back into the world, against the roads each level
/// actually loads: nowhere may an enemy walking a road stand under a panel that stays on screen, nor under
/// the skill board, which is open while the player aims at the road.
/// </summary>
public class HudClearanceTests
{
    /// <summary>
    /// These are object names looked up in the overlay's tree. Renaming a panel there makes the
    /// test fail with "no ... in the overlay" instead of skipping it.
    /// </summary>
    private static readonly string[] Panels = ["TopBar", "WaveBar", "AddCoin", "Faster", "Setting", "ShowBoardSkill", "BoardSkill"];

    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, 20)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_enemy_walks_under_a_hud_panel(int level)
    {
        using var game = new LevelGame(level);
        var overlay = UIGameplay.Instance!;
        // Opened, as while a power is aimed.
        if (!overlay.IsBoardSkillShown)
        {
            overlay.ShowBoardSkill();
        }

        Assert.True(overlay.IsBoardSkillShown);
        // The board may have been opened just now and no frame is stepped in between, so the
        // layout is run by hand before corners are read.
        overlay.GameObject.GetComponent<Canvas>()!.Layout();
        var camera = Camera.Main!;
        var rects = new List<(string Name, Vector2 Min, Vector2 Max)>();
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var name in Panels)
        {
            var panel = FindDeep(overlay.Transform, name);
            Assert.True(panel is not null, "no " + name + " in the overlay");
            panel!.GameObject.GetComponent<RectTransform>()!.GetScreenCorners(corners);
            // Starting from the opposite extremes lets the first corner replace both values, and
            // taking the minimum and maximum makes the result independent of corner order and of
            // which way screen Y runs.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var w = camera.ScreenToWorldPoint(c);
                min = Vector2.Min(min, w);
                max = Vector2.Max(max, w);
            }

            rects.Add((name, min, max));
        }

        // Hits are collected instead of failing on the first, so one run can name several roads
        // and panels; the message is cut to ten distinct lines.
        var faults = new List<string>();
        foreach (var road in game.Level.LIST_THE_ROAD)
        {
            var points = road.LIST_POS;
            for (var j = 0; j + 1 < points.Count; j++)
            {
                // Samples lie at most 0.05 world units apart, both ends included: a segment 1.02
                // long gives 20.4, rounded up to 21 steps and 22 points.
                var steps = (int)MathF.Ceiling(Vector2.Distance(points[j], points[j + 1]) / 0.05f);
                for (var k = 0; k <= steps; k++)
                {
                    var p = Vector2.Lerp(points[j], points[j + 1], k / (float)steps);
                    foreach (var (name, min, max) in rects)
                    {
                        // What an enemy at this road point can cover: its jittered feet and its body above them.
                        if (p.X + HudLayout.ENEMY_REACH_SIDE > min.X && p.X - HudLayout.ENEMY_REACH_SIDE < max.X
                            && p.Y + HudLayout.ENEMY_REACH_UP > min.Y && p.Y - HudLayout.ENEMY_REACH_DOWN < max.Y)
                        {
                            faults.Add(string.Create(CultureInfo.InvariantCulture, $"LEVEL_{level} {road.GameObject.Name} at ({p.X:0.00}, {p.Y:0.00}) is under {name}"));
                        }
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(10)));
    }

    [Fact]
    public void The_built_panels_cover_what_the_layout_says()
    {
        using var game = new LevelGame(7);
        var overlay = UIGameplay.Instance!;
        // Opened, as while a power is aimed.
        if (!overlay.IsBoardSkillShown)
        {
            overlay.ShowBoardSkill();
        }

        Assert.True(overlay.IsBoardSkillShown);
        overlay.GameObject.GetComponent<Canvas>()!.Layout();
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var panel in new[] { HudLayout.TopBar, HudLayout.WaveBar, HudLayout.SkillButton, HudLayout.SkillBoard })
        {
            FindDeep(overlay.Transform, panel.Name)!.GameObject.GetComponent<RectTransform>()!.GetScreenCorners(corners);
            // Corners 0 and 2 are diagonally opposite, which is enough for the rectangle; the Min
            // and Max below sort them, and each side may differ by 0.02.
            var a = Camera.Main!.ScreenToWorldPoint(corners[0]);
            var b = Camera.Main!.ScreenToWorldPoint(corners[2]);
            var (min, max) = panel.WorldRect();
            Assert.Equal(min.X, MathF.Min(a.X, b.X), 0.02f);
            Assert.Equal(min.Y, MathF.Min(a.Y, b.Y), 0.02f);
            Assert.Equal(max.X, MathF.Max(a.X, b.X), 0.02f);
            Assert.Equal(max.Y, MathF.Max(a.Y, b.Y), 0.02f);
        }
    }

    [Fact]
    public void A_road_moved_under_the_top_bar_is_named_by_the_level_check()
    {
        var layout = LevelLayout.Load(Application.ContentPath, 7)!;
        // Only the loaded copy is changed, never the content file. The first two points now form a
        // level stretch at Y 3.4, from X -9.8 to -2.5.
        layout.ROADS[0][0] = new Vector2(-9.8f, 3.4f);
        layout.ROADS[0][1] = new Vector2(-2.5f, 3.4f);
        var problems = LevelValidator.Check(layout);
        Assert.Contains(problems, p => p.StartsWith("content/levels/LEVEL_7.json: ROADS[0][0]: enemies walking at (", StringComparison.Ordinal) && p.EndsWith("pass under the HUD's TopBar", StringComparison.Ordinal));
    }

    /// <summary>
    /// Searches depth first, testing a node before its children and the children in order, so the
    /// first match wins when names repeat. Returns null when the whole subtree has none.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.GameObject.Name == name)
        {
            return t;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            if (FindDeep(t.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
