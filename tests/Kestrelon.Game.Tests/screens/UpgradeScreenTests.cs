/*
 * Checks the upgrade screen: selecting an upgrade, buying it with stars, giving it back and
 * leaving for the level map. The constructor starts a game and runs one frame, tests then give the
 * player stars and open the scene, and the static shortcuts read the screen and the player data
 * from there. Shortly after opening, the screen selects upgrade 0 by itself, so tests that make
 * their own selection wait for that first.
 */
using Kestrelon.Engine.UI;
using Kestrelon.Game.Tests.Core;
using Xunit;

namespace Kestrelon.Game.Tests.Screens;

public sealed class UpgradeScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this game is not shared
    /// between tests and Dispose ends it after each one.
    /// </summary>
    private readonly TestGame game = new();

    public UpgradeScreenTests()
    {
        game.Frames(1);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Only usable after Open, since the screen belongs to the upgrade scene.
    /// </summary>
    private static MainCode_Upgrade Screen => MainCode_Upgrade.Instance!;

    private static DATA_CONFIG.UpgradeDataManager Upgrades => TheDataManager.Instance!.UPGRADE_DATA_MANAGER;

    private static ThePlayerData Player => TheDataManager.THE_PLAYER_DATA;

    private void Open()
    {
        SceneManager.LoadScene(SCENE.Upgrade.ToString());
        game.Frames(2);
    }

    /// <summary>Opens the screen and lets its own selection of upgrade 0 happen, as a player would see it.</summary>
    private void OpenSettled()
    {
        Open();
        game.Seconds(0.12);
    }

    /// <summary>
    /// Single makes this fail when an upgrade has no button or more than one, so a test can't tap
    /// the wrong one.
    /// </summary>
    private ButtonUpgrade ButtonOf(UPGRADE u) =>
        game.Host.RootObjects.SelectMany(o => o.GetComponentsInChildren<ButtonUpgrade>()).Single(b => b.eUpgrade == u);

    private void Select(UPGRADE u) => game.Tap(ButtonOf(u).GetButton()!);

    private static Color Tint(Button b) => b.GameObject.GetComponent<Image>()!.Color;

    private int Sounds(string name) => game.Audio.Played.Count(p => p.Clip.EndsWith(name, StringComparison.Ordinal));

    /// <summary>
    /// Sets stars for levels 0, 1, 2 and so on. In a harder mode each level first gets one star in
    /// Normal: Hard with 3, 3 gives 1, 1 in Normal and 3, 3 in Hard.
    /// </summary>
    private static void EarnStars(DIFFICUFT mode, params int[] stars)
    {
        for (var i = 0; i < stars.Length; i++)
        {
            Player.SetStar(i, mode == DIFFICUFT.Normal ? stars[i] : 1, DIFFICUFT.Normal);
            Player.SetStar(i, stars[i], mode);
        }
    }

    [Fact]
    public void The_screen_opens_with_nothing_selected_and_describes_upgrade_0_a_tenth_of_a_second_later()
    {
        // Open and not OpenSettled, because the short time before the automatic selection is what
        // is looked at first.
        Open();
        Assert.Null(Screen.m_ButtonUpgrade);
        Assert.Equal(MainCode_Upgrade.Dimmed, Tint(Screen.buUpgrade!));
        Assert.Equal(MainCode_Upgrade.Dimmed, Tint(Screen.buReset!));
        Assert.Equal("", Screen.txtName!.Content);

        game.Seconds(0.12);
        var first = Upgrades.Get((UPGRADE)0)!;
        Assert.Same(ButtonOf((UPGRADE)0), Screen.m_ButtonUpgrade);
        Assert.Equal(first.strName.ToUpperInvariant(), Screen.txtName.Content);
        Assert.Equal(first.strContent, Screen.txtContent!.Content);
        Assert.Equal(Color.White, Tint(Screen.buUpgrade!));
        Assert.Equal(MainCode_Upgrade.Dimmed, Tint(Screen.buReset!));
        Assert.Same(MetaArt.Upgrade((UPGRADE)0, false), Screen.imaMainIcon!.Sprite);
    }

    /// <summary>
    /// Ten stars earned less seven spent leaves three. A price of 3 uses them up exactly and must
    /// be accepted; a price of 4 is one too many and must change nothing.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Ten_white_stars_with_seven_spent_buy_a_price_3_upgrade_and_refuse_a_price_4(int price, bool bought)
    {
        EarnStars(DIFFICUFT.Normal, 3, 3, 3, 1);
        foreach (var spent in new[] { UPGRADE.Skill_MoreRangeForFireFromSky, UPGRADE.Reinforcement_MoreTimelife30Percent, UPGRADE.TowerArcher_ReducePriceToBuild })
        {
            // Marked as active directly, without a purchase, so the spent stars follow from these
            // upgrades' own prices. The check below makes sure that they really add up to seven.
            Upgrades.Get(spent)!.ACTIVED = true;
        }

        Assert.Equal(7, Upgrades.GetTotalStarWasUsed(STAR_TYPE.white));
        var target = Upgrades.Get(UPGRADE.Reinforcement_MoreHp)!;
        Assert.Equal(STAR_TYPE.white, target.eStarType);
        target.iStarPrice = price;
        // Without the wait, the screen's own selection of upgrade 0 could come after the test's
        // and the purchase would go to the wrong upgrade.
        OpenSettled();
        Select(UPGRADE.Reinforcement_MoreHp);
        var before = Sounds("ui_upgrade_upgrade");

        game.Tap(Screen.buUpgrade!);

        Assert.Equal(bought, target.bActived);
        Assert.Equal(bought, Player.GetActiveOfUpgradeSystem("Reinforcement_MoreHp"));
        Assert.Equal(bought ? 1 : 0, Sounds("ui_upgrade_upgrade") - before);
        Assert.Same(MetaArt.Upgrade(UPGRADE.Reinforcement_MoreHp, bought), ButtonOf(UPGRADE.Reinforcement_MoreHp).CurrentSprite);
        Assert.Equal(bought ? MainCode_Upgrade.Dimmed : Color.White, Tint(Screen.buUpgrade!));
        Assert.Equal(bought ? Color.White : MainCode_Upgrade.Dimmed, Tint(Screen.buReset!));
    }

    [Fact]
    public void A_test_build_buys_without_stars()
    {
        // No stars are earned in this test, so the purchase can only succeed because of the mode.
        ThePlatformManager.Instance!.CHOOSING_MODE = ThePlatformManager.MODE.Testting;
        OpenSettled();
        Select(UPGRADE.Other_MoreAttackSpeedForAllTower);
        game.Tap(Screen.buUpgrade!);
        Assert.True(Upgrades.Get(UPGRADE.Other_MoreAttackSpeedForAllTower)!.bActived);
    }

    [Fact]
    public void Giving_back_a_price_5_upgrade_returns_its_5_stars_at_once_and_saves()
    {
        // Two Hard levels with 3 stars give 6 blue stars. Buying for 5 leaves 1 and the board
        // reads 5/6, spent over earned; giving back returns it to 6 available and 0/6.
        EarnStars(DIFFICUFT.Hard, 3, 3);
        OpenSettled();
        Select(UPGRADE.Reinforcement_2To3Man);
        game.Tap(Screen.buUpgrade!);
        Assert.Equal(1, Upgrades.GetStarAvailable(STAR_TYPE.blue, Player));
        var board = game.Host.RootObjects.SelectMany(o => o.GetComponentsInChildren<TheBoardInfo>()).Single(b => b.eBoardInfo == BOARD_INFO.StarToUpgradeBoard_Hard);
        Assert.Equal("5/6", board.txtValue!.Content);
        var before = Sounds("ui_upgrade_reset");

        game.Tap(Screen.buReset!);

        Assert.Equal(6, Upgrades.GetStarAvailable(STAR_TYPE.blue, Player));
        Assert.Equal("0/6", board.txtValue.Content);
        Assert.Equal(1, Sounds("ui_upgrade_reset") - before);
        // The file is parsed again from disk, so giving an upgrade back must save at once and not
        // wait for the player to leave the screen.
        Assert.False(PlayerDataFile.FromXml(File.ReadAllText(TheDataManager.Instance!.PATH_OF_PLAYER_DATA_XML)).GetActiveOfUpgradeSystem("Reinforcement_2To3Man"));

        // Giving back what is not bought does nothing.
        game.Tap(Screen.buReset!);
        Assert.Equal(1, Sounds("ui_upgrade_reset") - before);
    }

    [Fact]
    public void The_tree_holds_every_upgrade_once_and_the_back_button_leads_to_the_level_map()
    {
        Open();
        var buttons = game.Host.RootObjects.SelectMany(o => o.GetComponentsInChildren<ButtonUpgrade>()).ToList();
        // The sorted buttons must equal the full list of enum values, which catches a missing
        // upgrade and a doubled one alike.
        Assert.Equal(Enum.GetValues<UPGRADE>(), buttons.Select(b => b.eUpgrade).Order());
        // Two upgrades in the same cell would lower the distinct count, and one button would lie
        // over the other.
        Assert.Equal(buttons.Count, buttons.Select(b => UpgradeScene.Cell(b.eUpgrade)).Distinct().Count());

        game.Tap(Screen.buBack!);
        game.Seconds(3);
        Assert.Equal(SCENE.LevelSelection.ToString(), SceneManager.ActiveSceneName);
    }
}
