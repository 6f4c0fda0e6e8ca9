/*
 * Buys things in the shop with simulated taps and checks gems, stock, unlocks, notes and sounds.
 * OpenShop shows the popup and picks a tab, then a test sets the player's gems, taps a row and
 * reads the result from the player data and from the texts on screen. Tests that need a level with
 * coins use CombatGame, the others a plain TestGame. Prices are mostly met exactly or missed by a
 * little, since the edge between enough and too few gems is what these tests guard.
 */
using Kestrelon.Engine.UI;
using Kestrelon.Game.Tests.Combat;
using Kestrelon.Game.Tests.Core;
using Xunit;

namespace Kestrelon.Game.Tests.Screens;

public class ShopTests
{
    /// <summary>
    /// Looked up anew at each use, so it follows THE_PLAYER_DATA if a new game replaces the object.
    /// </summary>
    private static ThePlayerData Player => TheDataManager.THE_PLAYER_DATA;

    /// <summary>
    /// The popup is shown first and the tab chosen afterwards, so the tab asked for wins over
    /// whatever the shop opens on. The frame then lets the rows of that panel update before a test
    /// taps them.
    /// </summary>
    private static Shop OpenShop(TestGame game, Shop.PANEL panel)
    {
        ThePopupManager.Instance!.Show(ThePopupManager.POP_UP.Shop);
        Shop.Instane!.ShowPanel(panel);
        game.Frames(1);
        return Shop.Instane;
    }

    /// <summary>
    /// Both conditions are needed: the text may remain from an earlier note after it has closed,
    /// and an open note may be a different one.
    /// </summary>
    private static bool NoteShows(string text) =>
        ThePopupManager.Instance!.Get(ThePopupManager.POP_UP.Note)!.IS_SHOWING && Note.Instance!.txtContent == text;

    /// <summary>
    /// Counts from the start of the game and matches the end of the clip name, so a folder in front
    /// of the name does not matter.
    /// </summary>
    private static int Sounds(TestGame game, string name) => game.Audio.Played.Count(p => p.Clip.EndsWith(name, StringComparison.Ordinal));

    /// <summary>
    /// The price of 12.5 is compared unrounded but charged as 12: 13 gems are enough and leave 1,
    /// while 12 gems are too few and stay 12.
    /// </summary>
    [Theory]
    [InlineData(13, true, 1)]
    [InlineData(12, false, 12)]
    public void A_power_up_of_12_and_a_half_gems_is_bought_with_13_for_12_and_refused_with_12(int gems, bool bought, int left)
    {
        using var game = new TestGame();
        game.Frames(1);
        var product = TheDataManager.Instance!.SELLING_SKILL_MANAGER.Get(POWER_UP.freeze)!;
        // Changed before the shop opens, so that the row picks up the new price for its text as
        // well as for the purchase.
        product._priceGem = 12.5f;
        var shop = OpenShop(game, Shop.PANEL.PowerUps);
        var row = shop.POWERUP_UI_MANAGER.Single(r => r.eSkill == POWER_UP.freeze);
        Player.GEM = gems;
        var stock = Player.GetNumberOfSkill(POWER_UP.freeze);

        game.Tap(row.buBuy!);

        Assert.Equal(left, Player.GEM);
        Assert.Equal(stock + (bought ? product.iValueToAdd : 0), Player.GetNumberOfSkill(POWER_UP.freeze));
        // The row's own count is checked along with the player data, so a purchase that does not
        // refresh the text fails. After a refusal it must still show the old stock.
        Assert.Equal(bought ? (stock + product.iValueToAdd).ToString(System.Globalization.CultureInfo.InvariantCulture) : stock.ToString(System.Globalization.CultureInfo.InvariantCulture), row.txtCurrentValue!.Content);
        Assert.Equal("12.5", row.txtPrice!.Content);
        Assert.Equal(bought ? 1 : 0, Sounds(game, "ui_buy_something"));
        Assert.Equal(!bought, NoteShows(Note.TextOf(Note.NOTE.NotEnoughtGem, 50)));
    }

    [Fact]
    public void A_coin_pack_paid_with_exactly_its_price_leaves_0_gems_and_raises_the_level_coins()
    {
        using var g = new CombatGame();
        var shop = OpenShop(g.Game, Shop.PANEL.Coins);
        Assert.True(shop.PANEL_MANAGER.Get(2)!.buButton!.GameObject.ActiveSelf);
        Assert.True(shop.objBoardCoin!.ActiveSelf);
        var row = shop.COINPACK_UI_MANAGER[0];
        // Exactly the price, so the comparison has to accept an equal amount. The same tap
        // repeated further down then finds 0 gems and must be refused.
        Player.GEM = row.thisCoinPackData!._priceGem;
        var coins = g.Level.iOriginalCoin;

        g.TapButton(row.buBuy!);

        Assert.Equal(0, Player.GEM);
        Assert.Equal(coins + row.thisCoinPackData.iValueToAdd, g.Level.iOriginalCoin);
        Assert.Equal((coins + row.thisCoinPackData.iValueToAdd).ToString(System.Globalization.CultureInfo.InvariantCulture), shop.objBoardCoin.GetComponent<TheBoardInfo>()!.txtValue!.Content);

        // Short of the price: the note, and nothing is taken.
        g.TapButton(row.buBuy!);
        Assert.Equal(0, Player.GEM);
        Assert.True(NoteShows(Note.TextOf(Note.NOTE.NotEnoughtGem, 50)));
    }

    [Fact]
    public void The_coin_tab_shows_only_inside_a_level()
    {
        using var game = new TestGame();
        game.Frames(1);
        var shop = OpenShop(game, Shop.PANEL.Gems);
        Assert.False(shop.PANEL_MANAGER.Get(2)!.buButton!.GameObject.ActiveSelf);
        // Another tab is checked as well, so hiding the whole row of tabs would not pass for
        // hiding the coin tab.
        Assert.True(shop.PANEL_MANAGER.Get(3)!.buButton!.GameObject.ActiveSelf);
        Assert.False(shop.objBoardCoin!.ActiveSelf);
        Assert.False(shop.buFreeGem!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The row's button does not pay by itself. It opens a board holding the chosen tower, and the
    /// board's gem button takes the gems, unlocks the tower and closes the board.
    /// </summary>
    [Fact]
    public void A_tower_bought_with_exactly_its_gem_price_unlocks_leaves_0_and_shows_ready()
    {
        using var game = new TestGame();
        game.Frames(1);
        var shop = OpenShop(game, Shop.PANEL.Towers);
        var row = shop.TOWER_UI_MANAGER.MY_LIST.Single(r => r.eTower == TOWER.tower_thunder);
        Assert.False(row.imaReadyMask!.ActiveSelf);
        Player.GEM = row.thisSellingTowerData!._priceGem;

        game.Tap(row.buBuy!);
        var board = shop.TOWER_UI_MANAGER.BUYING_POPUP;
        Assert.True(board.IsOpen);
        Assert.Same(row.thisSellingTowerData, board.CHOOSING_TOWER);
        Assert.Equal("700", board.buBuyWithGem!.GameObject.GetComponentInChildren<Text>()!.Content);
        Assert.Equal("3.99 $", board.buBuyWithCash!.GameObject.GetComponentInChildren<Text>()!.Content);
        game.Tap(board.buBuyWithGem);

        Assert.Equal(0, Player.GEM);
        Assert.True(Player.UnlockTower_Thunder);
        Assert.False(board.IsOpen);
        Assert.True(row.imaReadyMask.ActiveSelf);
        // Read back from the file on disk, which shows that the purchase was saved and not only
        // changed in memory.
        Assert.True(PlayerDataFile.FromXml(File.ReadAllText(TheDataManager.Instance!.PATH_OF_PLAYER_DATA_XML)).UnlockTower_Thunder);
    }

    [Theory]
    [InlineData(TOWER.tower_archer, "UNLOCKED", "\nFREE FROM THE START.")]
    [InlineData(TOWER.tower_thunder, "UNLOCK AT LEVEL: 11", "\nPRICE: 700 GEMS \nOR FREE FROM LEVEL 11.")]
    public void A_tower_card_and_its_info_say_when_the_tower_unlocks_and_one_open_from_the_start_says_so(TOWER tower, string card, string infoEnd)
    {
        using var game = new TestGame();
        game.Frames(1);
        var shop = OpenShop(game, Shop.PANEL.Towers);
        var row = shop.TOWER_UI_MANAGER.MY_LIST.Single(r => r.eTower == tower);
        Assert.Equal(card, row.txtContent!.Content);

        game.Tap(row.buContent!);

        Assert.True(ThePopupManager.Instance!.Get(ThePopupManager.POP_UP.Note)!.IS_SHOWING);
        Assert.EndsWith("______________________________ " + infoEnd, Note.Instance!.txtContent, StringComparison.Ordinal);
        // A tower that is free from the start must not be described with an unlock level of zero.
        // The other row's "LEVEL 11" does not contain this text, so the check holds for both.
        Assert.DoesNotContain("LEVEL 0", Note.Instance.txtContent, StringComparison.Ordinal);
    }

    [Fact]
    public void Buying_a_ready_tower_says_so_and_opens_no_board()
    {
        using var game = new TestGame();
        game.Frames(1);
        var shop = OpenShop(game, Shop.PANEL.Towers);
        var archer = shop.TOWER_UI_MANAGER.MY_LIST.Single(r => r.eTower == TOWER.tower_archer);
        Assert.True(archer.imaReadyMask!.ActiveSelf);

        game.Tap(archer.buBuy!);

        Assert.True(NoteShows("This Tower is ready to use!"));
        Assert.False(shop.TOWER_UI_MANAGER.BUYING_POPUP.IsOpen);
    }

    [Fact]
    public void A_tower_unlocked_elsewhere_while_the_shop_shows_closes_the_board_and_shows_ready()
    {
        using var game = new TestGame();
        game.Frames(1);
        var shop = OpenShop(game, Shop.PANEL.Towers);
        var row = shop.TOWER_UI_MANAGER.MY_LIST.Single(r => r.eTower == TOWER.tower_rocket_laucher);
        game.Tap(row.buBuy!);
        Assert.True(shop.TOWER_UI_MANAGER.BUYING_POPUP.IsOpen);

        // What a confirmed cash payment does: the product's grant.
        row.thisSellingTowerData!.Get();

        // No frame runs between the grant and these checks, so the open board and the row must
        // react to the unlock itself and not wait for an update.
        Assert.False(shop.TOWER_UI_MANAGER.BUYING_POPUP.IsOpen);
        Assert.True(row.imaReadyMask!.ActiveSelf);
    }

    [Fact]
    public void The_not_enough_gems_note_opens_the_gem_tab_and_the_level_coin_button_the_coin_tab()
    {
        using var g = new CombatGame();
        var shop = OpenShop(g.Game, Shop.PANEL.PowerUps);
        Shop.ShowNote(Note.NOTE.NotEnoughtGem);
        g.Game.Frames(1);
        // OK on this note does more than close it: it moves the open shop from the power-ups to
        // the gem tab. Panel 0 must then be active and panel 1 not, so that two panels never
        // overlap.
        g.TapButton(Note.Instance!.buOk!);
        Assert.True(shop.IS_SHOWING);
        Assert.Equal(Shop.PANEL.Gems, shop.CurrentPanel);
        Assert.True(shop.PANEL_MANAGER.Get(0)!.objPanel!.ActiveSelf);
        Assert.False(shop.PANEL_MANAGER.Get(1)!.objPanel!.ActiveSelf);

        // The shop is closed first, so the next check shows that the level's coin button opens it
        // again, and on a tab other than the one it was left on.
        ThePopupManager.Instance!.Hide(ThePopupManager.POP_UP.Shop);
        g.Game.Frames(1);
        g.TapButton(UIGameplay.Instance!.buAddCoin!);
        Assert.True(shop.IS_SHOWING);
        Assert.Equal(Shop.PANEL.Coins, shop.CurrentPanel);
    }

    [Fact]
    public void A_gem_pack_row_shows_its_dollar_price_and_opens_the_deposit_panel_with_it()
    {
        using var game = new TestGame();
        game.Frames(1);
        var shop = OpenShop(game, Shop.PANEL.Gems);
        var row = shop.GEMPACK_UI_MANAGER[0];
        Assert.Equal("0.99 $", row.txtPrice!.Content);
        Assert.Equal("120", row.txtValueToAdd!.Content);
        var gems = Player.GEM;

        game.Tap(row.buBuy!);
        game.Frames(1);

        Assert.True(DepositInfoUI.Instance!.GameObject.ActiveSelf);
        Assert.Equal("$0.99", DepositInfoUI.Instance.text_amount!.Content);
        Assert.False(shop.IS_SHOWING);
        // Choosing a pack only moves on to the deposit panel. Nothing may be credited at this
        // point, so the gems must equal the amount noted before the tap.
        Assert.Equal(gems, Player.GEM);
    }
}
