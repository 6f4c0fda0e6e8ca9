/*
 * Tests the level files and the code that reads and checks them. The shipped content must pass as
 * it stands; the failure tests copy it to a temporary folder, break one thing there, and expect an
 * exact message from LevelLibrary.Load, LevelAuthoring.Validate or both. Each such folder is
 * deleted in a finally block. The last test breaks levels in memory only and reads the lines that
 * the authoring checks log.
 */
using System.Numerics;
using Kestrelon.Game.Tests.Core;
using Xunit;

namespace Kestrelon.Game.Tests.Level;

public class LevelContentTests
{
    /// <summary>
    /// Copies the top-level files and the levels folder, but no other subfolder, into a new
    /// temporary directory, so a test can damage files without touching the shipped content. The
    /// caller owns the directory and must delete it.
    /// </summary>
    private static string CopyContent()
    {
        var dir = Directory.CreateTempSubdirectory("kestrelon-levels-").FullName;
        foreach (var f in Directory.GetFiles(Application.ContentPath))
        {
            File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        }

        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        foreach (var f in Directory.GetFiles(Path.Combine(Application.ContentPath, "levels")))
        {
            File.Copy(f, Path.Combine(dir, "levels", Path.GetFileName(f)));
        }

        return dir;
    }

    [Fact]
    public void The_twenty_levels_keep_the_playing_rules()
    {
        var enemies = GameContent.Load(Application.ContentPath).Enemies;
        var problems = LevelAuthoring.Validate(Application.ContentPath, enemies, out var count);
        Assert.Empty(problems);
        Assert.Equal(20, count);
        var levels = LevelLibrary.Load(Application.ContentPath, enemies).LEVELS;
        // Bosses belong to every fifth level, and the numbers are compared in order, so LEVELS
        // must also be sorted by level.
        Assert.Equal([5, 10, 15, 20], levels.Where(l => l.OBJ_BOSS is not null).Select(l => l.iLevel));
        // The three opening levels stay simple: one road each and 8 to 10 waves.
        Assert.All(levels.Take(3), l => Assert.True(l.ROADS.Count == 1 && l.iMAX_WAVE_CONFIG is >= 8 and <= 10));
        Assert.Equal(30, levels.Max(l => l.iMAX_WAVE_CONFIG));
        Assert.Equal(3, levels.Select(l => l.eKindOfMap).Distinct().Count());
    }

    [Fact]
    public void Validate_names_the_file_when_a_mark_is_moved_away_from_its_road()
    {
        var dir = CopyContent();
        try
        {
            var path = LevelLayout.PathOf(dir, 3);
            var layout = LevelLayout.Load(dir, 3)!;
            // The moved mark leaves level 3's first road with none within 5, and Single below
            // demands that this one edit cause exactly one problem.
            layout.MARK_GROUP[0].vPos = new Vector2(3, 3);
            File.WriteAllText(path, layout.ToJson());
            var problems = LevelAuthoring.Validate(dir, null, out _);
            var p = Assert.Single(problems);
            Assert.StartsWith("content/levels/LEVEL_3.json: ROADS[0]: no call-wave mark within 5", p);
            Assert.Throws<ContentException>(() => LevelLibrary.Load(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Each row gives the text to find in level 1's file, its replacement and the whole expected
    /// message. The finds depend on the file's exact spacing and values, so reformatting or
    /// retuning that level means updating the rows.
    /// </summary>
    [Theory]
    [InlineData("\"iMAX_WAVE_CONFIG\": 8", "\"iMAX_WAVE_CONFIG\": \"eight\"", "content/levels/LEVEL_1.json: iMAX_WAVE_CONFIG: must be a whole number")]
    [InlineData("\"enemy_bad\"", "\"enemy_nobody\"", "content/levels/LEVEL_1.json: LIST_CONFIG_ENEMY_FOR_LEVEL[0]: unknown ENEMY 'enemy_nobody'")]
    [InlineData("\"ROADS\"", "\"ROAD\"", "content/levels/LEVEL_1.json: ROAD: unknown field")]
    [InlineData("[-5.5, 2.6], [-4.5, -2.2]", "[-5.5, 2.6], [-5.5, 2.6], [-4.5, -2.2]", "content/levels/LEVEL_1.json: ROADS[0][2]: the same point as the one before (a segment of no length)")]
    [InlineData("\"TowerPos\": [", "\"LIST_DECORATION\": [{ \"pos\": [1, 1] }],\n  \"TowerPos\": [", "content/levels/LEVEL_1.json: LIST_DECORATION[0].sprite: missing")]
    [InlineData("\"TowerPos\": [", "\"LIST_DECORATION\": [{ \"sprite\": \"tree\", \"pos\": [1, 1], \"scale\": 9 }],\n  \"TowerPos\": [", "content/levels/LEVEL_1.json: LIST_DECORATION[0].scale: must be from 0.25 to 4, got 9")]
    public void A_broken_level_file_is_refused_naming_the_file_and_the_field(string find, string replace, string message)
    {
        var dir = CopyContent();
        try
        {
            var path = LevelLayout.PathOf(dir, 1);
            var text = File.ReadAllText(path);
            // Without this check, a find text that no longer occurs would leave the file valid,
            // and the test would fail later for a misleading reason.
            Assert.Contains(find, text);
            File.WriteAllText(path, text.Replace(find, replace));
            var e = Assert.Throws<ContentException>(() => LevelLibrary.Load(dir));
            Assert.Equal(message, e.Message);
            // Loading must not write to the file: a refused level keeps the author's text exactly
            // as it was.
            Assert.Equal(text.Replace(find, replace), File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_level_without_building_spots_is_refused()
    {
        var dir = CopyContent();
        try
        {
            var layout = LevelLayout.Load(dir, 2)!;
            layout.TowerPos = [];
            File.WriteAllText(LevelLayout.PathOf(dir, 2), layout.ToJson());
            var e = Assert.Throws<ContentException>(() => LevelLibrary.Load(dir));
            Assert.Equal("content/levels/LEVEL_2.json: TowerPos: no building spots, so no tower can be built", e.Message);
            // Both routes must give the same wording, so an author sees in validation what the
            // game would refuse at load.
            Assert.Contains(e.Message, LevelAuthoring.Validate(dir, null, out _));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_missing_level_in_the_middle_of_the_numbering_is_an_error_naming_it()
    {
        var dir = CopyContent();
        try
        {
            File.Delete(LevelLayout.PathOf(dir, 5));
            const string message = "content/levels/LEVEL_5.json: missing, but content/levels/LEVEL_6.json exists: number the levels without a gap";
            Assert.Equal(message, Assert.Throws<ContentException>(() => LevelLibrary.Load(dir)).Message);
            Assert.Equal(message, Assert.Single(LevelAuthoring.Validate(dir, null, out var count)));
            // Counting stops at the gap: with level 5 gone, only levels 1 to 4 are counted
            // although 6 to 20 are still there.
            Assert.Equal(4, count);

            // The last level may go: the numbering still has no gap.
            File.Delete(LevelLayout.PathOf(dir, 20));
            // Level 5 is put back so that the removal of level 20 is the only difference left,
            // giving 20 - 1 = 19 levels.
            File.Copy(LevelLayout.PathOf(Application.ContentPath, 5), LevelLayout.PathOf(dir, 5));
            Assert.Equal(19, LevelLibrary.Load(dir).LEVELS.Count);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Authoring_checks_report_roads_without_marks_and_levels_without_spots()
    {
        var levels = LevelLibrary.ReadAll(Application.ContentPath);
        // The list is zero-based while levels are numbered from 1, so index 1 is level 2 and index
        // 2 is level 3, as the expected results show.
        levels[1].MARK_GROUP.Clear();
        levels[2].TowerPos = null;
        var log = new List<string>();
        Assert.Equal([2], LevelAuthoring.CheckErrorOfPrefabLevel(levels, log.Add));
        Assert.Equal(["CHECKING...", "ERROR: Road != MarkRoak: LEVEL2", "CHECK 21: DONE"], log);
        // The log is shared by both checks and has to be emptied, or the first check's lines would
        // be compared again.
        log.Clear();
        Assert.Equal([3], LevelAuthoring.CheckTowerPosGroup(levels, log.Add));
        Assert.Equal(["NOT TOWERPOS AT LEVEL: 3", " DONE"], log);
        var unused = LevelAuthoring.CheckAllEnemyToUse(levels, _ => { });
        Assert.DoesNotContain("enemy_bad", unused);
        Assert.Contains("boss_bear", unused);
    }
}
