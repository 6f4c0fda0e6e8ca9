/*
 * Buys an archer tower through the build menu in a running CombatGame and checks the coins, the
 * spots and the menu.
 */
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
        // The level holds exactly the price, so a balance of 0 shows it was charged once.
        g.Level.iOriginalCoin = price;
        var tower = g.Build(TOWER.tower_archer);
        Assert.Equal(0, g.Level.iOriginalCoin);
        Assert.Equal(spots - 1, g.Spots().Count);
        Assert.IsType<TowerArcher>(tower);
        Assert.False(g.Menu.IsShowing());
    }
}
