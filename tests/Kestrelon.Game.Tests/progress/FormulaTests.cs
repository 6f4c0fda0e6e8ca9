/*
 * Checks the arithmetic behind tower prices, tower values, enemy hit points and spendable stars
 * against numbers worked out by hand. Tower makes a separate table with the same values at all
 * four levels, while Upgrade changes an entry in the manager's own list, which is where the tower
 * formulas look up their percentages. A test therefore builds the tower, sets bActived on the
 * upgrades it needs and asks for the value again. Enemy hit points also depend on the mode and
 * level held in the static player record.
 */
namespace Kestrelon.Game.Tests.Progress;

public sealed class FormulaTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so upgrades changed by one case
    /// do not reach the next. No start is needed, since the upgrade list and the player record are
    /// already there.
    /// </summary>
    private readonly DataManagerFixture game = new(start: false);

    public void Dispose() => game.Dispose();

    [Fact]
    public void Build_upgrade_and_sell_prices_follow_the_table_values()
    {
        var data = Tower(TOWER.tower_archer, damage: 10, bullets: 2, range: 2.5f, reload: 1.5f, basePrice: 50);

        // The variable part is 10 × 2 for damage and bullets, plus trunc(15 × 2.5) = 37, plus
        // trunc(20 / 1.5) = 13, which makes 70. With the base of 50 the tower costs 120. Upgrading
        // at level 1 costs 0.9 of that, 108, and selling returns half of the 108.
        Assert.Equal(120, data.GetPriceToBuild(TOWER_LEVEL.level_1));
        Assert.Equal(108, data.GetPriceToUpgrade(TOWER_LEVEL.level_1));
        Assert.Equal(54, data.GetPriceToSell(TOWER_LEVEL.level_1));
    }

    /// <summary>
    /// The table is the same at every level, so the build price stays 120 and the rows show the
    /// factor alone: 0.9, 1.5, 2.0 and 1.2 for levels 1 to 4.
    /// </summary>
    [Theory]
    [InlineData(TOWER_LEVEL.level_1, 108)]
    [InlineData(TOWER_LEVEL.level_2, 180)]
    [InlineData(TOWER_LEVEL.level_3, 240)]
    [InlineData(TOWER_LEVEL.level_4, 144)]
    public void The_upgrade_factor_depends_on_the_current_level(TOWER_LEVEL level, int price)
    {
        var data = Tower(TOWER.tower_archer, damage: 10, bullets: 2, range: 2.5f, reload: 1.5f, basePrice: 50);

        Assert.Equal(price, data.GetPriceToUpgrade(level));
    }

    /// <summary>
    /// The variable part is worked out by Init. A tower asked for its price earlier answers with
    /// the base alone, so Init has to run before prices are used.
    /// </summary>
    [Fact]
    public void Before_init_the_price_is_the_base_alone()
    {
        var data = Tower(TOWER.tower_archer, damage: 10, bullets: 2, range: 2.5f, reload: 1.5f, basePrice: 50, init: false);

        Assert.Equal(50, data.GetPriceToBuild(TOWER_LEVEL.level_1));
    }

    [Fact]
    public void An_active_damage_upgrade_raises_damage_truncated()
    {
        var data = Tower(TOWER.tower_magic, damage: 7, bullets: 1, range: 2f, reload: 1f, basePrice: 0);
        var upgrade = Upgrade(UPGRADE.TowerMagic_MoreDamage, FACTOR_TYPE.up, 20);
        Assert.Equal(7, data.GetDamage(TOWER_LEVEL.level_1));

        upgrade.bActived = true;

        // 7 raised by 20 percent is 8.4, cut to 8. The archer tower below stays at 7 because the
        // upgrade belongs to the magic tower.
        Assert.Equal(8, data.GetDamage(TOWER_LEVEL.level_1));
        Assert.Equal(7, Tower(TOWER.tower_archer, 7, 1, 2f, 1f, 0).GetDamage(TOWER_LEVEL.level_1));
    }

    [Fact]
    public void Own_and_general_price_cuts_apply_in_turn_to_the_variable_part_only()
    {
        // Variable part 100: damage 30 + trunc(15 × 2) + trunc(20 / 0.5).
        var data = Tower(TOWER.tower_gunmen, damage: 30, bullets: 1, range: 2f, reload: 0.5f, basePrice: 30);
        Assert.Equal(130, data.GetPriceToBuild(TOWER_LEVEL.level_1));

        Upgrade(UPGRADE.TowerGunmen_ReducePriceToBuild, FACTOR_TYPE.down, 10).bActived = true;
        Upgrade(UPGRADE.Other_ReducePriceTowerToBuildForAllTower, FACTOR_TYPE.down, 10).bActived = true;

        // The cuts follow one another: 100 becomes 90, then 81. Adding the percentages first would
        // give 80, and cutting the base as well would give a total near 105 instead of 111.
        Assert.Equal(30 + 81, data.GetPriceToBuild(TOWER_LEVEL.level_1));
    }

    /// <summary>
    /// Three sources are mixed here: an upgrade of the tower's own kind, one for all towers and one
    /// for reinforcements. Reload time is better when smaller, so its factor type is down. Hit
    /// points are truncated: 95 × 1.3 = 123.5 gives 123.
    /// </summary>
    [Fact]
    public void Range_reload_and_soldier_hit_points_take_their_upgrades()
    {
        var data = Tower(TOWER.tower_thunder, damage: 5, bullets: 1, range: 2f, reload: 1f, basePrice: 0);
        data.iHp = 95;
        Upgrade(UPGRADE.TowerThunder_MoreRange, FACTOR_TYPE.up, 10).bActived = true;
        Upgrade(UPGRADE.Other_MoreAttackSpeedForAllTower, FACTOR_TYPE.down, 10).bActived = true;
        Upgrade(UPGRADE.Reinforcement_MoreHp, FACTOR_TYPE.up, 30).bActived = true;

        Assert.Equal(2.2f, data.GetRange(TOWER_LEVEL.level_1), 4);
        Assert.Equal(0.9f, data.GetFireRate(TOWER_LEVEL.level_1), 4);
        Assert.Equal(123, data.GetHp());
    }

    [Theory]
    [InlineData(FACTOR_TYPE.up, 12f)]
    [InlineData(FACTOR_TYPE.down, 8f)]
    [InlineData((FACTOR_TYPE)5, 0f)]
    public void The_percent_rule(FACTOR_TYPE factor, float expected)
    {
        var config = new UpgradeConfig { eFactorType = factor, fValueConfig = 20 };

        Assert.Equal(expected, config.GetResuftValueConfig_Percent(10f), 4);
    }

    /// <summary>
    /// Several rows differ from another in one input. Level index 0 instead of 3 lowers 105 to 84,
    /// Nightmate instead of Hard raises 160 to 170 at wave 10, and 30 waves instead of 22 lower 166
    /// to 155 at wave 11.
    /// </summary>
    [Theory]
    [InlineData(1, DIFFICUFT.Normal, 20, 3, 105)]
    [InlineData(10, DIFFICUFT.Hard, 20, 3, 160)]
    [InlineData(11, DIFFICUFT.Nightmate, 20, 3, 188)]
    [InlineData(15, DIFFICUFT.Hard, 20, 3, 205)]
    [InlineData(20, DIFFICUFT.Nightmate, 20, 3, 300)]
    [InlineData(1, DIFFICUFT.Normal, 20, 0, 84)]
    [InlineData(10, DIFFICUFT.Nightmate, 20, 3, 170)]
    [InlineData(11, DIFFICUFT.Hard, 22, 3, 166)]
    [InlineData(14, DIFFICUFT.Nightmate, 20, 3, 212)]
    [InlineData(11, DIFFICUFT.Hard, 30, 3, 155)]
    [InlineData(12, DIFFICUFT.Normal, 12, 2, 128)]
    public void Enemy_hit_points_by_wave_difficulty_and_level(int wave, DIFFICUFT mode, int waves, int level, int hp)
    {
        TheDataManager.THE_PLAYER_DATA.GAME_DIFFICUFT = mode;
        TheDataManager.THE_PLAYER_DATA.iCurrentLevel = level;
        var enemy = new EnemiesData { iConfig_BaseHp = 100 };

        Assert.Equal(hp, enemy.GetHp(wave, waves));
        // GetHp has a side effect: it also stores its result as the enemy's current hit points.
        Assert.Equal(hp, enemy._currentHP);
    }

    [Fact]
    public void Stars_available_are_earned_stars_minus_the_bought_upgrades_of_the_colour()
    {
        var player = TheDataManager.THE_PLAYER_DATA;
        player.LIST_STAR_NORMAL = [3, 3, 3, 1];
        player.LIST_STAR_HARD = [3, 0, 0, 0];
        var upgrades = game.Manager.UPGRADE_DATA_MANAGER;
        upgrades.MY_LIST =
        [
            new() { eUpgrade = UPGRADE.TowerArcher_MoreDamage, eStarType = STAR_TYPE.white, iStarPrice = 7, bActived = true },
            new() { eUpgrade = UPGRADE.TowerArcher_MoreRange, eStarType = STAR_TYPE.white, iStarPrice = 5, bActived = false },
            new() { eUpgrade = UPGRADE.Reinforcement_2To3Man, eStarType = STAR_TYPE.blue, iStarPrice = 2, bActived = true },
        ];

        // Normal earned 3 + 3 + 3 + 1 = 10 white stars, and the active white upgrade cost 7. The
        // inactive one costs nothing yet. Blue works the same way with Hard stars: 3 - 2 = 1.
        Assert.Equal(3, upgrades.GetStarAvailable(STAR_TYPE.white, player));
        Assert.True(upgrades.GetStarAvailable(STAR_TYPE.white, player) >= 3);
        Assert.False(upgrades.GetStarAvailable(STAR_TYPE.white, player) >= 4);
        Assert.Equal(1, upgrades.GetStarAvailable(STAR_TYPE.blue, player));
        Assert.Equal(0, upgrades.GetStarAvailable(STAR_TYPE.yellow, player));
        Assert.Equal(0, upgrades.GetStarAvailable((STAR_TYPE)7, player));

        upgrades.MY_LIST[1].ACTIVED = true;
        // Both white upgrades are now active, so 10 - 12 gives -2. The result is not held at 0,
        // and a caller has to expect a negative number.
        Assert.Equal(-2, upgrades.GetStarAvailable(STAR_TYPE.white, player));
        upgrades.MY_LIST[1].ACTIVED = false;
        Assert.Equal(3, upgrades.GetStarAvailable(STAR_TYPE.white, player));
        Assert.False(player.GetActiveOfUpgradeSystem("TowerArcher_MoreRange"));
    }

    /// <summary>
    /// Repeats one value for all four levels, so a difference between levels in a result comes from
    /// the formula and not from the table.
    /// </summary>
    private TowerData Tower(TOWER kind, int damage, int bullets, float range, float reload, int basePrice, bool init = true)
    {
        var data = new TowerData
        {
            eTower = kind,
            LIST_DAMAGE = [damage, damage, damage, damage],
            NUMBER_OF_BULLET = [bullets, bullets, bullets, bullets],
            LIST_RANGE = [range, range, range, range],
            LIST_FIRE_RATE = [reload, reload, reload, reload],
            iBasePriceToBuild = basePrice,
        };
        if (init)
        {
            data.Init();
        }

        return data;
    }

    /// <summary>
    /// Returns the manager's live entry, switched off, so that a test can read the plain value
    /// first and then turn the upgrade on.
    /// </summary>
    private UpgradeConfig Upgrade(UPGRADE id, FACTOR_TYPE factor, int percent)
    {
        var config = game.Manager.UPGRADE_DATA_MANAGER.Get(id)!;
        config.eFactorType = factor;
        config.fValueConfig = percent;
        config.bActived = false;
        return config;
    }
}
