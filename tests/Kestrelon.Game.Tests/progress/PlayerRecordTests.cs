/*
 * Exercises the player record by itself, without a data manager: stars per level and mode,
 * power-up stocks, tower flags and the upgrade list. The star lists are indexed by level from 0,
 * and the Normal list leads, because a first Normal result also adds a 0 for that level to the
 * other two modes. Later results replace an entry when they are better. Queries outside a list or
 * a known mode answer with -1 or 0 and do not throw.
 */
namespace Kestrelon.Game.Tests.Progress;

public class PlayerRecordTests
{
    [Fact]
    public void First_normal_win_appends_and_opens_the_level_in_the_other_modes_with_zero()
    {
        var p = new ThePlayerData();
        p.SetStar(0, 3, DIFFICUFT.Normal);

        Assert.Equal([3], p.LIST_STAR_NORMAL);
        Assert.Equal([0], p.LIST_STAR_HARD);
        Assert.Equal([0], p.LIST_STAR_NIGHTMATE);
        // One Normal result means level index 0 is done, so the player stands at index 1.
        Assert.Equal(1, p.GetCurrentLevelOfPlayer());

        p.SetStar(0, 2, DIFFICUFT.Hard);
        Assert.Equal(2, p.GetStar(0, DIFFICUFT.Hard));
    }

    [Theory]
    [InlineData(DIFFICUFT.Normal, 2, 1, 2)]
    [InlineData(DIFFICUFT.Normal, 2, 3, 3)]
    [InlineData(DIFFICUFT.Hard, 2, 1, 2)]
    [InlineData(DIFFICUFT.Nightmate, 1, 3, 3)]
    public void A_later_result_keeps_the_best(DIFFICUFT mode, int first, int second, int kept)
    {
        var p = new ThePlayerData();
        // Hard and Nightmate accept a result once the level has a Normal one, so those cases win
        // in Normal first. For Normal itself this call already records the first result.
        p.SetStar(0, mode == DIFFICUFT.Normal ? first : 3, DIFFICUFT.Normal);
        if (mode != DIFFICUFT.Normal)
        {
            p.SetStar(0, first, mode);
        }

        p.SetStar(0, second, mode);

        Assert.Equal(kept, p.GetStar(0, mode));
    }

    /// <summary>
    /// Level index 1 has no Normal result yet. Storing the stars would make a Hard or Nightmate
    /// list longer than the Normal one, so the call leaves all three at one entry. An unknown mode
    /// is ignored too.
    /// </summary>
    [Theory]
    [InlineData(DIFFICUFT.Hard)]
    [InlineData(DIFFICUFT.Nightmate)]
    [InlineData((DIFFICUFT)7)]
    public void A_result_for_a_level_without_a_normal_result_is_dropped(DIFFICUFT mode)
    {
        var p = new ThePlayerData();
        p.SetStar(0, 3, DIFFICUFT.Normal);

        p.SetStar(1, 3, mode);

        Assert.Single(p.LIST_STAR_NORMAL);
        Assert.Single(p.LIST_STAR_HARD);
        Assert.Single(p.LIST_STAR_NIGHTMATE);
        Assert.Equal(-1, p.GetStar(1, mode));
    }

    [Fact]
    public void Star_queries_beyond_the_lists_or_outside_the_modes()
    {
        var p = new ThePlayerData();
        Assert.Equal(0, p.GetTotalStar(DIFFICUFT.Normal));
        Assert.Equal(-1, p.GetStar(0, DIFFICUFT.Normal));

        p.SetStar(0, 3, DIFFICUFT.Normal);
        p.SetStar(1, 2, DIFFICUFT.Normal);
        p.SetStar(1, 1, DIFFICUFT.Hard);

        Assert.Equal(5, p.GetTotalStar(DIFFICUFT.Normal));
        // Winning level 1 in Normal opened it in Hard with 0, and the later Hard result made that
        // 1. Level 0 still counts 0, so the total is 1.
        Assert.Equal(1, p.GetTotalStar(DIFFICUFT.Hard));
        Assert.Equal(0, p.GetTotalStar((DIFFICUFT)9));
        Assert.Equal(-1, p.GetStar(2, DIFFICUFT.Normal));
        Assert.Equal(-1, p.GetStar(-1, DIFFICUFT.Normal));
        Assert.Equal(-1, p.GetStar(0, (DIFFICUFT)9));
    }

    [Theory]
    [InlineData(POWER_UP.guardian)]
    [InlineData(POWER_UP.freeze)]
    [InlineData(POWER_UP.fire_of_lord)]
    [InlineData(POWER_UP.mine_on_road)]
    [InlineData(POWER_UP.poison)]
    public void Each_power_up_has_its_own_stock(POWER_UP skill)
    {
        var p = new ThePlayerData();
        p.SetNumberOfSkill(skill, 9);

        foreach (var other in Enum.GetValues<POWER_UP>())
        {
            // Null has no stock and stays at -1; the other kinds keep their 2, so a setter that
            // wrote to the wrong field would show here.
            var expected = other == skill ? 9 : other == POWER_UP.Null ? -1 : 2;
            Assert.Equal(expected, p.GetNumberOfSkill(other));
        }
    }

    [Fact]
    public void Tower_flags_map_to_their_kinds_and_soldiers_have_none()
    {
        var p = new ThePlayerData();
        foreach (var tower in Enum.GetValues<TOWER>())
        {
            // The loop includes the two soldier kinds on purpose: setting a flag they do not have
            // must pass without an exception and leave them locked.
            p.SetUnlockTower(tower, true);
        }

        Assert.True(p.UnlockTower_Mage && p.UnlockTower_Archer && p.UnlockTower_Cannonner && p.UnlockTower_Gunner
            && p.UnlockTower_Poison && p.UnlockTower_RocketLaucher && p.UnlockTower_Thunder);
        Assert.False(p.CheckUnlockTower(TOWER.soldier));
        Assert.False(p.CheckUnlockTower(TOWER.tower_soldier));

        p.SetUnlockTower(TOWER.tower_thunder, false);
        Assert.False(p.CheckUnlockTower(TOWER.tower_thunder));
        Assert.True(p.CheckUnlockTower(TOWER.tower_rocket_laucher));
    }

    [Fact]
    public void The_upgrade_list_keeps_one_entry_per_id_with_the_last_flag()
    {
        var p = new ThePlayerData();
        p.SetActiveOfUpgradeSystem("TowerArcher_MoreDamage", true);
        p.SetActiveOfUpgradeSystem("Reinforcement_MoreHp", true);
        p.SetActiveOfUpgradeSystem("TowerArcher_MoreDamage", false);

        // Ids and flags sit in two parallel lists joined by index. The third call finds its id at
        // index 0 and changes the flag there; appending would leave two entries for one id.
        Assert.Equal(["TowerArcher_MoreDamage", "Reinforcement_MoreHp"], p.LIST_ID_OF_UPGRADE_SYSTEM);
        Assert.Equal([false, true], p.LIST_VALUE_OF_UPGRADE_SYSTEM);
        Assert.False(p.GetActiveOfUpgradeSystem("TowerArcher_MoreDamage"));
        Assert.True(p.GetActiveOfUpgradeSystem("Reinforcement_MoreHp"));
        // Ids are compared with case, and an id that is not in the list counts as inactive.
        Assert.False(p.GetActiveOfUpgradeSystem("reinforcement_morehp"));
        Assert.False(p.GetActiveOfUpgradeSystem("Boss_ReduceMovementSpeed"));
    }
}
