/*
 * Tests the build menu and the tower panel through taps on the map, as a player would use them,
 * with CombatGame turning world points into screen taps.
 */
using System.Numerics;
using Xunit;

namespace Kestrelon.Game.Tests.Combat;

public class BuildMenuTests
{
    [Fact]
    public void Buying_through_taps_spends_the_build_price_and_replaces_the_spot()
    {
        using var g = new CombatGame();
        var spots = g.Spots().Count;
        var price = Tower.LookUpData(TOWER.tower_archer)!.GetPriceToBuild(TOWER_LEVEL.level_1);
        // Exactly the price is given, so a balance of zero afterwards shows that the full price
        // was taken and no more.
        g.Level.iOriginalCoin = price;
        var tower = g.Build(TOWER.tower_archer);
        Assert.Equal(0, g.Level.iOriginalCoin);
        Assert.Equal(spots - 1, g.Spots().Count);
        Assert.IsType<TowerArcher>(tower);
        Assert.False(g.Menu.IsShowing());
    }
}

public class TowerPanelTests
{
    [Fact]
    public void Tapping_a_tower_shows_its_icon_and_one_lit_star_per_level()
    {
        using var g = new CombatGame();
        g.Level.iOriginalCoin = 100000;
        var tower = g.Build(TOWER.tower_archer);
        var panel = MainCode_Gameplay.Instance!.m_boardInfoTower!;
        Assert.Equal(4, panel.LIST_STAR.Count);
        Assert.Equal(4, panel.LIST_STAR.Distinct().Count());

        foreach (var level in Enum.GetValues<TOWER_LEVEL>())
        {
            tower.eTowerLevel = level;
            // Tapping empty ground closes the panel first, so the next tap has to open it afresh
            // and read the new level. The level's number is also the index of its star picture.
            g.TapWorld(new Vector3(8.6f, -4.8f, 0));
            Assert.False(panel.GameObject.ActiveSelf);
            g.TapWorld(tower.Transform.Position);
            Assert.True(panel.GameObject.ActiveSelf);
            Assert.NotNull(tower.TOWER_DATA!.sprIcon);
            Assert.Same(tower.TOWER_DATA.sprIcon, panel.iImageIconTower!.Sprite);
            Assert.Same(panel.LIST_STAR[(int)level], panel.imaStarLevel!.Sprite);
        }
    }
}
