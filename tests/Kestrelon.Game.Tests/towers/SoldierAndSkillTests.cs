/*
 * Plays soldiers, timed skills and the sale of a tower inside a CombatGame that each test creates
 * and disposes for itself. Soldiers come from Group, which instantiates a reinforcement prefab and
 * steps one frame before handing them out, while skills are fetched from TheSkillManager and
 * driven directly. The tests then advance game time with Frames or Seconds and read the state
 * back. The managers are reached through static Instance members, so each test creates its
 * CombatGame before it touches them.
 */
using System.Numerics;
using Xunit;

namespace Kestrelon.Game.Tests.Combat;

public class SoldierAndSkillTests
{
    /// <summary>
    /// Y is passed a second time as the depth, so (-6, -4) is placed at (-6, -4, -4). Upgrades that
    /// shape the group have to be set before this call, because it already steps a frame with the
    /// group active.
    /// </summary>
    private static List<Soldier> Group(CombatGame g, bool three, Vector2 at)
    {
        var pools = TheObjPoolingManager.Instance!;
        var o = GameObject.Instantiate(three ? pools.objSkill_Reinforcements_3Mans! : pools.objSkill_Reinforcements_2Mans!, new Vector3(at, at.Y));
        o.SetActive(true);
        g.Game.Frames(1);
        return o.GetComponentsInChildren<Soldier>();
    }

    /// <summary>
    /// Writes the flag straight into the upgrade data, so no purchase or currency is involved.
    /// </summary>
    private static void SetUpgrade(UPGRADE upgrade, bool on) => TheDataManager.Instance!.UPGRADE_DATA_MANAGER.Get(upgrade)!.bActived = on;

    [Fact]
    public void Soldiers_never_choose_flying_enemies()
    {
        using var g = new CombatGame();
        var soldier = Group(g, false, Vector2.Zero)[0];
        // The flier stands alone at 0.3, so a null target means it was rejected and not merely
        // beaten by a better candidate.
        g.Standing(ENEMY.enemy_bug, soldier.GetCurrentPos() + new Vector2(0.3f, 0));
        soldier.FindCurrentEnemy();
        Assert.Null(soldier.CURRENT_ENEMY);
        // The walker is twice as far away as the flier, 0.6 against 0.3, so picking it shows that
        // a nearer flying enemy is passed over and does not end the search.
        var walker = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], soldier.GetCurrentPos() + new Vector2(0.6f, 0));
        soldier.FindCurrentEnemy();
        Assert.Same(walker, soldier.CURRENT_ENEMY);
    }

    [Fact]
    public void A_soldier_whose_target_leaves_play_walks_back_to_its_post_and_stands()
    {
        using var g = new CombatGame();
        var soldier = Group(g, false, Vector2.Zero)[0];
        var post = soldier.vOldPos;
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], post + new Vector2(1.2f, 0));
        g.Game.Seconds(3);
        // Without this check the final comparison would also pass for a soldier that had never
        // left its post.
        Assert.NotEqual(post, soldier.GetCurrentPos());
        enemy.SetStatus(STATUS.Die);
        g.Game.Seconds(5);
        // The comparison has no tolerance: the soldier must end on the post itself, not just close
        // to it.
        Assert.Equal(post, soldier.GetCurrentPos());
        Assert.Equal(Soldier.STATUS.Idiel, soldier.eStatus);
    }

    [Fact]
    public void An_enemy_whose_soldier_died_walks_on_along_its_road()
    {
        using var g = new CombatGame();
        var group = Group(g, false, Vector2.Zero);
        var soldier = group[0];
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], soldier.GetCurrentPos() + new Vector2(0.3f, 0));
        enemy.SetSoldierAttack(soldier);
        g.Game.Seconds(1);
        Assert.Equal(STATUS.Attacking, enemy.eStatus);

        // The whole group has to fall, since a surviving comrade could engage the enemy and keep
        // it from walking on.
        foreach (var man in group)
        {
            man.ReduceHP(man.iCurrentHP);
        }

        g.Game.Seconds(3);
        Assert.Equal(STATUS.Moving, enemy.eStatus);
        Assert.Null(enemy.CURRENT_SOLDIER_TARGET);
        // Two positions one second apart show real travel; the Moving status alone would not.
        var at = enemy.Transform.Position;
        g.Game.Seconds(1);
        Assert.NotEqual(at, enemy.Transform.Position);
    }

    [Fact]
    public void A_soldier_struck_for_exactly_its_hit_points_dies_and_one_less_leaves_it_standing()
    {
        using var g = new CombatGame();
        var soldiers = Group(g, false, Vector2.Zero);
        // Covers both sides of the boundary: the first soldier keeps 1 hit point and lives, the
        // second reaches 0 and dies on the next frame.
        soldiers[0].ReduceHP(soldiers[0].iCurrentHP - 1);
        soldiers[1].ReduceHP(soldiers[1].iCurrentHP);
        g.Game.Frames(1);
        Assert.True(soldiers[0].GameObject.IsAlive);
        Assert.False(soldiers[1].GameObject.IsAlive);
        // A dead soldier still answers GetCurrentPos, with the far-off point (1000, 1000).
        Assert.Equal(new Vector2(1000, 1000), soldiers[1].GetCurrentPos());
    }

    [Fact]
    public void Healing_stops_at_the_maximum()
    {
        using var g = new CombatGame();
        var soldier = Group(g, false, Vector2.Zero)[0];
        soldier.ReduceHP(10);
        soldier.SkillAddMoreHP(soldier.GetCurrentPos());
        // Healing acts within the call, making good the 10 lost points at once. The check after
        // 1.1 seconds catches later healing that would climb past the maximum.
        Assert.Equal(soldier.GetMaxHp(), soldier.iCurrentHP);
        g.Game.Seconds(1.1);
        Assert.Equal(soldier.GetMaxHp(), soldier.iCurrentHP);
    }

    /// <summary>
    /// The upgrades multiply: 30 x 1.3 = 39, 30 x 1.5 = 45, and both give 30 x 1.3 x 1.5 = 58.5,
    /// where adding the percentages would give 54.
    /// </summary>
    [Theory]
    [InlineData(false, false, 30f)]
    [InlineData(true, false, 39f)]
    [InlineData(false, true, 45f)]
    [InlineData(true, true, 58.5f)]
    public void The_life_time_upgrades_each_lengthen_the_life_in_turn(bool plus30, bool plus50, float life)
    {
        using var g = new CombatGame();
        SetUpgrade(UPGRADE.Reinforcement_MoreTimelife30Percent, plus30);
        SetUpgrade(UPGRADE.Reinforcement_MoreTimelife50Percent, plus50);
        var soldier = Group(g, false, new Vector2(-6, -4))[0];
        Assert.Equal(life, soldier.fScheduledTimelife, 2);
        // Brackets the end of life by 0.2 seconds on either side: with a life of 30 the soldier is
        // alive at 29.8 and gone at 30.2.
        g.Game.Seconds(life - 0.2);
        Assert.True(soldier.GameObject.IsAlive);
        g.Game.Seconds(0.4);
        Assert.False(soldier.GameObject.IsAlive);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void Guardian_places_the_three_man_group_with_its_upgrade(bool upgrade, int men)
    {
        using var g = new CombatGame();
        SetUpgrade(UPGRADE.Reinforcement_2To3Man, upgrade);
        var skill = TheSkillManager.Instance!.POWER_UI_MANAGER.Get((int)POWER_UP.guardian)!;
        skill.iCurrentValue = 3;
        skill.Active(new Vector2(-5, -3));
        g.Game.Frames(2);
        // Active hands back no group, so the men are counted over the root objects, with dead
        // roots adding nothing.
        Assert.Equal(men, g.Game.Host.RootObjects.Sum(o => o.IsAlive ? o.GetComponentsInChildren<Soldier>().Count : 0));
    }

    [Fact]
    public void The_last_unit_of_stock_greys_the_button_saves_and_the_skill_no_longer_arms()
    {
        using var g = new CombatGame();
        var skill = TheSkillManager.Instance!.POWER_UI_MANAGER.Get((int)POWER_UP.freeze)!;
        // A stock of one makes the single use below reach zero.
        skill.iCurrentValue = 1;
        skill.SetPowerUp();
        Assert.Equal(MainCode_Gameplay.INPUT_PLAYER.ReadyToUseSkill, MainCode_Gameplay.Instance!.eCURRENT_INPUT);
        skill.Active(Vector2.Zero);
        Assert.Equal(0, skill.iCurrentValue);
        Assert.Equal(skill.coGray, skill.buCall!.GameObject.GetComponent<Kestrelon.Engine.UI.Image>()!.Color);
        Assert.Equal("0", skill.txtCurrentValue!.Content);
        // Reading the file shows that the use itself wrote the new stock to disk, not only to
        // memory.
        Assert.Contains("<iSkillFreeze>0</iSkillFreeze>", File.ReadAllText(Path.Combine(g.Game.DataDir, "PlayerData.xml")));
        g.Game.Seconds(4);
        skill.SetPowerUp();
        Assert.Equal(MainCode_Gameplay.INPUT_PLAYER.Normal, MainCode_Gameplay.Instance.eCURRENT_INPUT);
    }

    [Fact]
    public void Right_after_a_use_the_skill_waits_for_its_ring_even_with_stock_left()
    {
        using var g = new CombatGame();
        var skill = TheSkillManager.Instance!.POWER_UI_MANAGER.Get((int)POWER_UP.freeze)!;
        skill.iCurrentValue = 5;
        skill.Active(Vector2.Zero);
        Assert.False(skill.isReady);
        // The second call comes while isReady is false and must cost nothing, so the stock goes
        // from 5 to 4 and not to 3.
        skill.Active(Vector2.Zero);
        Assert.Equal(4, skill.iCurrentValue);
        g.Game.Seconds(skill.thisCircleTime!.fTimeLife + 0.05);
        Assert.True(skill.isReady);
    }

    /// <summary>
    /// The freeze is centred on x = -1 and the enemy stands at distance - 1, so 3.0 puts it at x =
    /// 2, exactly three away. The limit is inclusive, and 3.01 is already outside.
    /// </summary>
    [Theory]
    [InlineData(3.0f, true)]
    [InlineData(3.01f, false)]
    public void Freeze_reaches_exactly_three(float distance, bool frozen)
    {
        using var g = new CombatGame();
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], new Vector2(distance - 1, 0));
        TheSkillManager.Instance!.PostPowerUpEvent(POWER_UP.freeze, new Vector2(-1, 0));
        Assert.Equal(frozen, enemy.bIsFreeze);
    }

    [Fact]
    public void Fireball_offsets_stay_at_or_below_the_tapped_height_within_a_step_and_a_half()
    {
        using var g = new CombatGame();
        var seen = new HashSet<float>();
        // The offset varies between calls, so many are drawn: X is held only to a range, while Y
        // must be -1 or 0, and the set proves that both occur.
        for (var i = 0; i < 400; i++)
        {
            var d = TheSkillManager.FireballOffset();
            Assert.InRange(d.X, -1.5f, 1.5f);
            Assert.Contains(d.Y, new[] { -1f, 0f });
            seen.Add(d.Y);
        }

        Assert.Equal(2, seen.Count);
    }

    [Theory]
    [InlineData(11, KIND_OF_MAPS.SnowLand)]
    [InlineData(12, KIND_OF_MAPS.GlassMap)]
    public void Selling_puts_back_the_spot_of_the_map_kind(int level, KIND_OF_MAPS spotKind)
    {
        using var g = new CombatGame(level);
        var spot = g.Spots()[0];
        g.Level.iOriginalCoin = 1000;
        var tower = g.Build(TOWER.tower_archer, spot);
        // Taken before the sale, because the new spot must appear where the tower stood.
        var at = tower.Transform.Position;
        g.TapWorld(at + new Vector3(0, 0.3f, 0));
        Assert.True(g.Menu.objBoardUpradeTower!.ActiveSelf);
        g.TapButton(g.Menu.buSellTower!);
        var put = g.Game.Host.RootObjects.First(o => o.IsAlive && o.GetComponent<TheItems>() is { m_items: ITEMS.PointBuilding });
        // Only X and Y are compared, which leaves depth out of the rule.
        Assert.Equal(new Vector2(at.X, at.Y), new Vector2(put.Transform.Position.X, put.Transform.Position.Y));
        // The spot's colour tells the map kinds apart: level 11 must show the SnowLand theme and
        // level 12 the GlassMap theme.
        Assert.Equal(LevelArt.Theme(spotKind).Spot, put.GetComponent<Kestrelon.Engine.Rendering.ShapeRenderer>()!.Color);
        Assert.False(tower.GameObject.IsAlive);
    }
}
