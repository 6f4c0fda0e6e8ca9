/*
 * Tests the pictures of the fight: that the art files match the names the code asks for, and that
 * towers and soldiers show the right frames at the right time. The file test compares two sets of
 * names and needs no running game. The others place a tower or a soldier in a CombatGame, step it
 * frame by frame and collect the sprites shown, then compare them with the idle, firing, walking
 * or striking row they should come from.
 */
using System.Numerics;
using Kestrelon.Engine.Rendering;
using Xunit;

namespace Kestrelon.Game.Tests.Combat;

public class CombatArtTests
{
    /// <summary>
    /// Gives one test row per buildable tower, so a kind added to BUILDABLE is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<TOWER> Kinds => new(CombatArt.BUILDABLE);

    private static string ArtFolder => Path.Combine(Application.ContentPath, "art");

    private static IEnumerable<string> SvgNames(string folder) =>
        Directory.EnumerateFiles(folder, "*.svg", SearchOption.AllDirectories).Select(Path.GetFileNameWithoutExtension)!;

    [Fact]
    public void Every_sprite_the_fight_asks_for_has_its_file_and_every_file_of_the_fight_is_asked_for()
    {
        // Names are compared by exact case, so a sprite whose file differs only in case is
        // reported even on a file system that ignores case.
        var files = SvgNames(ArtFolder).ToHashSet(StringComparer.Ordinal);
        var asked = CombatArt.SpriteNames().ToHashSet(StringComparer.Ordinal);
        var missing = asked.Where(n => !files.Contains(n)).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "no file under content/art for: " + string.Join(", ", missing));

        // Only the folders in ART_FOLDERS are searched for unused files, while the check above
        // accepts a file from anywhere under art.
        var unused = CombatArt.ART_FOLDERS.SelectMany(f => SvgNames(Path.Combine(ArtFolder, f))).Where(n => !asked.Contains(n)).Order(StringComparer.Ordinal).ToList();
        Assert.True(unused.Count == 0, "files no template draws: " + string.Join(", ", unused));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_level_shows_a_picture_of_its_own_and_an_upgrade_changes_it(TOWER kind)
    {
        using var g = new CombatGame(2);
        var tower = g.Place<Tower>(kind, new Vector2(0, 0));
        var look = tower.m_look!;
        var seen = new HashSet<Sprite>();
        foreach (var level in Enum.GetValues<TOWER_LEVEL>())
        {
            // The tower is placed at level_1, so the first pass checks it as it stands. Later
            // passes refill the coins before upgrading, so that the price cannot stop the upgrade.
            if (level > TOWER_LEVEL.level_1)
            {
                g.Level.iOriginalCoin = 1_000_000;
                tower.UpgradeTower();
                g.Game.Frames(1);
            }

            Assert.Equal(level, tower.eTowerLevel);
            var shown = look.Current!;
            Assert.Equal(CombatArt.FrameName(kind, level, false, 0), look.LIST_IDLE[(int)level][0].Name);
            Assert.Contains(shown, look.LIST_IDLE[(int)level]);
            // Add returns false for a sprite already in the set, so the level is compared with all
            // the levels before it, not just the last.
            Assert.True(seen.Add(shown), $"{kind} shows the same picture at {level} as at a level before");
            // A level with no renderer of its own has null in LIST_RENDER and uses the one of the
            // first level.
            Assert.Contains(look.LIST_RENDER[(int)level] ?? look.LIST_RENDER[0]!, tower.GameObject.GetComponentsInChildren<SpriteRenderer>());
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_firing_frames_play_when_the_tower_shoots_and_idle_comes_back_after(TOWER kind)
    {
        using var g = new CombatGame(2);
        var tower = g.Place<Tower>(kind, new Vector2(0, 0), TOWER_LEVEL.level_3);
        var look = tower.m_look!;
        // The rows are indexed from zero, so index 2 belongs to level_3, the level the tower was
        // placed with.
        var idle = look.LIST_IDLE[2];
        var fire = look.LIST_FIRE[2];

        // Nothing in range: no shot, so no firing frame, only the idle row.
        for (var i = 0; i < 90; i++)
        {
            g.Game.Frames(1);
            Assert.Contains(look.Current!, idle);
        }

        g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], tower.GetCurrentPos() + new Vector2(0.8f, 0));
        var shownFire = new HashSet<Sprite>();
        var frames = 0;
        // One counter bounds both loops, about 180 frames for the first shot and about 400 in
        // total, so a tower that never fires or never stops ends in a failed assertion instead of
        // an endless loop.
        while (!look.IsFiring && frames++ < 180)
        {
            g.Game.Frames(1);
        }

        Assert.True(look.IsFiring, kind + " never played its firing frames with an enemy in range");
        while (look.IsFiring && frames++ < 400)
        {
            shownFire.Add(look.Current!);
            g.Game.Frames(1);
        }

        Assert.False(look.IsFiring, kind + " never went back to idle");
        Assert.Contains(look.Current!, idle);
        // At least two different sprites are required, since a single frozen firing frame would
        // otherwise pass.
        Assert.True(shownFire.Count >= 2 && shownFire.All(fire.Contains), kind + " showed " + string.Join(", ", shownFire.Select(s => s.Name)));
    }

    [Fact]
    public void A_soldier_walks_and_strikes_in_frames_and_leaves_his_fall_where_he_dies()
    {
        using var g = new CombatGame(2);
        var pools = TheObjPoolingManager.Instance!;
        var group = GameObject.Instantiate(pools.objSkill_Reinforcements_2Mans!, new Vector3(0, 0, 0));
        group.SetActive(true);
        g.Game.Frames(1);
        var soldier = group.GetComponentsInChildren<Soldier>()[0];
        var figure = soldier.m_tranRender!.GameObject.GetComponent<SpriteRenderer>()!;
        var walk = CombatArt.Row("soldier_walk");
        var strike = CombatArt.Row("soldier_attack");

        var foe = soldier.GetCurrentPos() + new Vector2(1.3f, 0);
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], foe);
        var walking = new HashSet<Sprite>();
        var striking = new HashSet<Sprite>();
        for (var i = 0; i < 240; i++)
        {
            // The enemy stands its ground, as one fighting a soldier does.
            CombatGame.Hold(enemy, foe);
            g.Game.Frames(1);
            // The sprite is filed under the status the soldier has after the frame; frames in any
            // other status are ignored.
            if (soldier.eStatus == Soldier.STATUS.Moving)
            {
                walking.Add(figure.Sprite!);
            }
            else if (soldier.eStatus == Soldier.STATUS.Attacking)
            {
                striking.Add(figure.Sprite!);
            }
        }

        Assert.True(walking.Count >= 3 && walking.All(walk.Contains), "walking showed " + string.Join(", ", walking.Select(s => s.Name)));
        Assert.True(striking.Count >= 2 && striking.All(strike.Contains), "striking showed " + string.Join(", ", striking.Select(s => s.Name)));

        var fallen = soldier.objFallen!;
        // The place is noted before the blow, so the fall is compared with where he stood when he
        // died.
        var where = soldier.GetCurrentPos();
        soldier.ReduceHP(soldier.iCurrentHP);
        g.Game.Frames(1);
        Assert.False(soldier.IsAlive);
        Assert.True(fallen.ActiveSelf);
        Assert.Equal(where, new Vector2(fallen.Transform.Position.X, fallen.Transform.Position.Y));
        var fall = fallen.GetComponentInChildren<SpriteFrames>()!;
        g.Game.Seconds(0.6);
        // After 0.6 seconds the fall rests on its last frame instead of starting over; one more
        // second and the object is switched off.
        Assert.Equal(fall.Frames.Count - 1, fall.Index);
        g.Game.Seconds(1.0);
        Assert.False(fallen.ActiveSelf);
        Assert.True(enemy.IsAlive);
    }
}
