/*
 * Checks when towers search, fire, upgrade and sell, and how the tower kinds carry out an attack.
 * Most tests place a tower near a standing enemy, step game time with Frames, Seconds or Until,
 * and read the enemy's hit points or the count of attack sounds. Tests that call Attack themselves
 * first cancel the tower's repeating Attack timer, because its shots would otherwise mix with
 * theirs. Where a test needs a set bullet count, Copy builds separate tower data, so the data the
 * tower was placed with stays unchanged.
 */
using System.Numerics;
using Xunit;

namespace Kestrelon.Game.Tests.Combat;

public class TowerRulesTests
{
    /// <summary>
    /// With the tower at the origin, an enemy's X on the axis is also its distance from the tower.
    /// </summary>
    private static readonly Vector2 Spot = new(0, 0);

    [Fact]
    public void A_new_tower_searches_at_once_and_fires_first_half_a_second_after_Init()
    {
        using var g = new CombatGame();
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], new Vector2(1, 0));
        var tower = g.Place<TowerGunner>(TOWER.tower_gunmen, Spot);
        // Every deadline below is measured from this moment, right after the tower is placed.
        var start = Time.GameTime;
        g.Game.Frames(1);
        Assert.Same(enemy, tower.CURRENT_ENEMY);
        // Each shot is bracketed by 0.02 seconds: no damage at 0.48, one hit at 0.52, and a second
        // hit one fire interval later.
        g.Until(start + 0.5 - 0.02);
        Assert.Equal(100000, enemy.HEALTH.iCurrentHp);
        g.Until(start + 0.5 + 0.02);
        Assert.Equal(100000 - tower.iCurrentDamage, enemy.HEALTH.iCurrentHp);
        g.Until(start + 0.5 + tower.fCurrentFireRate + 0.02);
        Assert.Equal(100000 - (2 * tower.iCurrentDamage), enemy.HEALTH.iCurrentHp);
    }

    /// <summary>
    /// The range is exclusive: an enemy at exactly fCurrentRange is ignored, and one 0.01 nearer is
    /// picked.
    /// </summary>
    [Theory]
    [InlineData(0.0f, false)]
    [InlineData(0.01f, true)]
    public void An_enemy_exactly_at_the_range_is_not_picked(float inside, bool picked)
    {
        using var g = new CombatGame();
        var tower = g.Place<TowerGunner>(TOWER.tower_gunmen, Spot);
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], new Vector2(tower.fCurrentRange - inside, 0));
        tower.FindCurrentEnemy();
        Assert.Equal(picked, tower.CURRENT_ENEMY == enemy);
    }

    [Fact]
    public void No_tower_fires_unless_the_game_is_playing_and_the_timers_keep_running()
    {
        using var g = new CombatGame();
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], new Vector2(1, 0));
        var tower = g.Place<TowerElectric>(TOWER.tower_thunder, Spot);
        TheGameStatusManager.CURRENT_STATUS = TheGameStatusManager.GAME_STATUS.Loading;
        g.Game.Seconds(2);
        Assert.Equal(100000, enemy.HEALTH.iCurrentHp);
        // The timer is still pending after two seconds of Loading, so the status holds back the
        // shot and not the schedule.
        Assert.True(tower.IsInvoking(nameof(Tower.Attack)));
        TheGameStatusManager.CURRENT_STATUS = TheGameStatusManager.GAME_STATUS.Playing;
        // Because the timer kept its beat, a shot falls due within one fire interval of returning
        // to Playing; 0.05 is slack.
        g.Game.Seconds(tower.fCurrentFireRate + 0.05);
        Assert.True(enemy.HEALTH.iCurrentHp < 100000);
    }

    /// <summary>
    /// The first value is how many coins are missing. With 0 the exact price is enough and the
    /// balance drops to zero; with 1 the level and the coins stay as they were and the Note popup
    /// opens.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Upgrading_needs_the_whole_price_and_restarts_both_timers(int short_, bool upgraded)
    {
        using var g = new CombatGame();
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], new Vector2(1, 0));
        var tower = g.Place<TowerGunner>(TOWER.tower_gunmen, Spot);
        // Carries the tower past its first shot at 0.5 seconds, so the upgrade meets timers that
        // are already running.
        g.Game.Seconds(0.7);
        var price = tower.TOWER_DATA!.GetPriceToUpgrade(TOWER_LEVEL.level_1);
        g.Level.iOriginalCoin = price - short_;
        var hp = enemy.HEALTH.iCurrentHp;
        // Clearing the target means that finding it again after one frame can only come from a new
        // search.
        tower.CURRENT_ENEMY = null;
        tower.UpgradeTower();
        var at = Time.GameTime;
        Assert.Equal(upgraded ? TOWER_LEVEL.level_2 : TOWER_LEVEL.level_1, tower.eTowerLevel);
        Assert.Equal(upgraded ? 0 : price - 1, g.Level.iOriginalCoin);
        Assert.Equal(!upgraded, ThePopupManager.Instance!.Get(ThePopupManager.POP_UP.Note)!.IS_SHOWING);
        if (upgraded)
        {
            // The search runs again at once and the first shot of the new level comes 0.5 s later.
            g.Game.Frames(1);
            Assert.Same(enemy, tower.CURRENT_ENEMY);
            // Counted from the upgrade, nothing lands by 0.45 seconds, and by 0.55 there is one
            // hit with the damage of the new level.
            g.Until(at + 0.45);
            Assert.Equal(hp, enemy.HEALTH.iCurrentHp);
            g.Until(at + 0.55);
            Assert.Equal(hp - tower.iCurrentDamage, enemy.HEALTH.iCurrentHp);
        }
    }

    [Fact]
    public void Selling_refunds_45_percent_of_the_current_level_build_price()
    {
        using var g = new CombatGame();
        var tower = g.Place<TowerStone>(TOWER.tower_cannonner, Spot, TOWER_LEVEL.level_3);
        // Starting from zero makes the balance after the sale equal to the refund.
        g.Level.iOriginalCoin = 0;
        tower.SellTower();
        // The cast drops the fraction, so a build price of 101 would refund 45, from 45.45. The
        // price is the one for building level 3, not a sum over the levels paid for.
        Assert.Equal((int)(0.45f * tower.TOWER_DATA!.GetPriceToBuild(TOWER_LEVEL.level_3)), g.Level.iOriginalCoin);
        g.Game.Frames(1);
        Assert.False(tower.GameObject.IsAlive);
    }

    [Fact]
    public void A_level_3_archer_volley_spaces_its_arrows_and_stops_when_the_target_dies()
    {
        using var g = new CombatGame();
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], new Vector2(1, 0));
        var tower = g.Place<TowerArcher>(TOWER.tower_archer, Spot, TOWER_LEVEL.level_3);
        tower.CancelInvoke(nameof(Tower.Attack));
        tower.TOWER_DATA = Copy(tower.TOWER_DATA!, bullets: 3);
        var before = g.Sounds("attack_archer");
        var start = Time.GameTime;
        tower.Attack(enemy);
        // The first arrow leaves inside Attack itself, before any game time passes.
        Assert.Equal(before + 1, g.Sounds("attack_archer"));
        // Arrows are 0.2 seconds apart, so the count has not moved at 0.17 and has grown by one at
        // 0.21.
        g.Until(start + 0.17);
        Assert.Equal(before + 1, g.Sounds("attack_archer"));
        g.Until(start + 0.21);
        Assert.Equal(before + 2, g.Sounds("attack_archer"));

        // The target leaves play: no more arrows, but the volley still runs out its pauses.
        enemy.SetStatus(STATUS.Die);
        var shots = tower.TOWER_DATA.GetNumberOfBullet(TOWER_LEVEL.level_3);
        // A pause belongs to each of the three arrows, the last and the unfired ones included, so
        // the volley lasts 3 x 0.2 = 0.6 seconds: still shooting at 0.58, over at 0.62.
        g.Until(start + (0.2 * shots) - 0.02);
        Assert.Equal(before + 2, g.Sounds("attack_archer"));
        Assert.True(tower.IsShooting);
        g.Until(start + (0.2 * shots) + 0.02);
        Assert.False(tower.IsShooting);
    }

    [Fact]
    public void An_upgrade_during_the_last_pause_of_a_volley_adds_its_arrow()
    {
        using var g = new CombatGame();
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], new Vector2(1, 0));
        var tower = g.Place<TowerArcher>(TOWER.tower_archer, Spot, TOWER_LEVEL.level_3);
        tower.CancelInvoke(nameof(Tower.Attack));
        var data = Copy(tower.TOWER_DATA!, bullets: 2);
        // The list is indexed by the numeric value of the level. Level 3 keeps two arrows and only
        // level 4 gets three.
        data.NUMBER_OF_BULLET[(int)TOWER_LEVEL.level_4] = 3;
        tower.TOWER_DATA = data;
        var before = g.Sounds("attack_archer");
        var start = Time.GameTime;
        tower.Attack(enemy);
        // The arrows at 0 and 0.2 are out, and the pause after the second runs until 0.4.
        g.Until(start + 0.3);
        Assert.Equal(before + 2, g.Sounds("attack_archer"));

        // The second arrow is gone; the pause after it is the last one of a level-3 volley.
        tower.eTowerLevel = TOWER_LEVEL.level_4;
        // The bullet count is read again when the pause ends at 0.4. It is now 3, so one more
        // arrow leaves, and its own pause ends the volley at 0.6.
        g.Until(start + 0.42);
        Assert.Equal(before + 3, g.Sounds("attack_archer"));
        g.Until(start + 0.62);
        Assert.False(tower.IsShooting);
        Assert.Equal(before + 3, g.Sounds("attack_archer"));
    }

    [Fact]
    public void Volleys_overlap_without_a_cap_when_attacks_come_faster_than_they_end()
    {
        using var g = new CombatGame();
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], new Vector2(1, 0));
        var tower = g.Place<TowerArcher>(TOWER.tower_archer, Spot, TOWER_LEVEL.level_3);
        tower.CancelInvoke(nameof(Tower.Attack));
        // Thirty arrows at 0.2 seconds each keep a volley alive for 6 seconds, so none of the
        // twelve ends during the test.
        tower.TOWER_DATA = Copy(tower.TOWER_DATA!, bullets: 30);
        var before = g.Sounds("attack_archer");
        for (var i = 0; i < 12; i++)
        {
            tower.Attack(enemy);
        }

        Assert.Equal(12, tower._wait.Running);
        Assert.Equal(before + 12, g.Sounds("attack_archer"));
        g.Game.Seconds(0.21);
        // Each volley fires one arrow on the call and one at 0.2 seconds: 12 + 12 = 24.
        Assert.Equal(before + 24, g.Sounds("attack_archer"));
    }

    [Fact]
    public void A_level_4_rocket_salvo_is_always_three()
    {
        using var g = new CombatGame();
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], new Vector2(1, 0));
        var tower = g.Place<TowerRocketLaucher>(TOWER.tower_rocket_laucher, Spot, TOWER_LEVEL.level_4);
        tower.CancelInvoke(nameof(Tower.Attack));
        // The data asks for 7, so hearing 3 shows that the level 4 salvo does not take its size
        // from it.
        tower.TOWER_DATA = Copy(tower.TOWER_DATA!, bullets: 7);
        var before = g.Sounds("attack_rocket_laucher");
        tower.Attack(enemy);
        g.Game.Seconds(2);
        Assert.Equal(before + 3, g.Sounds("attack_rocket_laucher"));
    }

    /// <summary>
    /// Only a target with a positive X difference turns her by 180 degrees; one straight above, at
    /// difference 0, counts as not on the right.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 180f)]
    [InlineData(0f, 2f, 0f)]
    [InlineData(-2f, 0f, 0f)]
    public void The_witch_turns_to_mirror_only_for_a_target_on_her_right(float dx, float dy, float yaw)
    {
        using var g = new CombatGame();
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], new Vector2(dx, dy));
        var tower = g.Place<TowerMagic>(TOWER.tower_magic, Spot);
        tower.CancelInvoke(nameof(Tower.Attack));
        tower.Attack(enemy);
        // The attack sprite is set within the call, and by 0.32 seconds the normal one is back.
        Assert.Same(tower.m_spriteWitch_attack, tower.m_WitchSpriterRenderer!.Sprite);
        g.Game.Seconds(0.32);
        Assert.Same(tower.m_spriteWitch_normal, tower.m_WitchSpriterRenderer.Sprite);
        Assert.Equal(yaw, tower.m_WitchSpriterRenderer.Transform.EulerAngles.Y, 2);
    }

    /// <summary>
    /// Only the offset counts, so the pair is shifted to (3, 2). Steepness matters below the tower:
    /// (2, -1) gives 45 but (1, -2) gives 90. The even diagonal (-1, -1) goes with the steep case
    /// at 90, while (-2, -1) gives 135.
    /// </summary>
    [Theory]
    [InlineData(1f, -2f, 90)]
    [InlineData(2f, -1f, 45)]
    [InlineData(1f, 0f, 45)]
    [InlineData(1f, 1f, 0)]
    [InlineData(-1f, 1f, 180)]
    [InlineData(-2f, -1f, 135)]
    [InlineData(-1f, -1f, 90)]
    public void The_gunner_flash_follows_the_table(float dx, float dy, int angle) =>
        Assert.Equal(angle, TowerGunner.FlashAngle(new Vector2(3 + dx, 2 + dy), new Vector2(3, 2)));

    [Fact]
    public void A_level_4_thunder_tower_draws_two_lines_and_a_flash_of_scale_3()
    {
        using var g = new CombatGame();
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], new Vector2(1, 0));
        var tower = g.Place<TowerElectric>(TOWER.tower_thunder, Spot, TOWER_LEVEL.level_4);
        tower.CancelInvoke(nameof(Tower.Attack));
        tower.Attack(enemy);
        Assert.Equal(2, tower.LIST_ELECTRIC_LEVEL.Count(e => e.GameObject.ActiveSelf));
        Assert.Equal(3f, tower.m_objThunder!.Transform.LocalScale.X, 3);
        // Two lines are drawn, yet the damage is taken once.
        Assert.Equal(100000 - tower.iCurrentDamage, enemy.HEALTH.iCurrentHp);
        // The lines and the flash switch themselves off again within a quarter of a second.
        g.Game.Seconds(0.25);
        Assert.Equal(0, tower.LIST_ELECTRIC_LEVEL.Count(e => e.GameObject.ActiveSelf));
        Assert.False(tower.m_objThunder.ActiveSelf);
    }

    /// <summary>
    /// The lists are spread into new ones, so editing the copy leaves the source alone. The bullet
    /// count fills four slots, one for each level; a field not listed here keeps its default.
    /// </summary>
    private static TowerData Copy(TowerData d, int bullets) => new()
    {
        eTower = d.eTower,
        LIST_DAMAGE = [.. d.LIST_DAMAGE],
        LIST_FIRE_RATE = [.. d.LIST_FIRE_RATE],
        LIST_RANGE = [.. d.LIST_RANGE],
        NUMBER_OF_BULLET = [bullets, bullets, bullets, bullets],
        iBasePriceToBuild = d.iBasePriceToBuild,
    };
}
