/*
 * Checks the encyclopedia scene: its tabs for towers, enemies and power-ups, the description
 * beside them and the tips screen. The constructor loads the scene, so each test starts on the
 * towers tab with the first tower selected. Tests tap buttons and compare the labels, icons and
 * tints with the entries in TheDataManager, which keeps most expectations free of fixed game text.
 * A TowerInfo, EnemyInfo or SkillInfo component on the button ties it to what it describes.
 */
using Kestrelon.Engine.UI;
using Kestrelon.Game.Tests.Core;
using Xunit;

namespace Kestrelon.Game.Tests.Screens;

public sealed class EncyclopediaTests : IDisposable
{
    private readonly TestGame game = new();

    public EncyclopediaTests()
    {
        game.Frames(1);
        SceneManager.LoadScene(SCENE.Encyclopedia.ToString());
        // Gives the newly loaded scene two frames before a test reaches for Book, which relies on
        // the scene's Instance being set.
        game.Frames(2);
    }

    public void Dispose() => game.Dispose();

    private static MainCode_Encyclopedia Book => MainCode_Encyclopedia.Instance!;

    /// <summary>
    /// Selection shows only as a tint on the Image of the button's own object: white when chosen,
    /// TabOther or ItemOther when not.
    /// </summary>
    private static Color Tint(Button b) => b.GameObject.GetComponent<Image>()!.Color;

    [Fact]
    public void It_opens_on_the_towers_tab_with_the_first_tower_described_and_its_button_white()
    {
        Assert.True(Book.LIST_PANEL_GROUP[0].ActiveSelf);
        Assert.False(Book.LIST_PANEL_GROUP[1].ActiveSelf);
        Assert.Equal(Color.White, Tint(Book.LIST_BUTTON_GROUP[0]));
        Assert.Equal(MainCode_Encyclopedia.TabOther, Tint(Book.LIST_BUTTON_GROUP[1]));
        var first = Book.LIST_IMAGE_BUTTON_TOWERS[0];
        var info = first.GameObject.GetComponent<TowerInfo>()!;
        // The expected entry is looked up through the button's own TowerInfo, so changing which
        // tower comes first does not break the test.
        var data = TheDataManager.Instance!.TOWER_DATA_MANAGER.Get(info.eTower)!;
        Assert.Equal(data.strTowerName.ToUpperInvariant(), Book.txtName!.Content);
        Assert.Equal(Color.White, Tint(first));
        Assert.All(Book.LIST_IMAGE_BUTTON_TOWERS.Skip(1), b => Assert.Equal(MainCode_Encyclopedia.ItemOther, Tint(b)));
        Assert.Equal(data.GetDamage(info.eTowerLevel).ToString(System.Globalization.CultureInfo.InvariantCulture), Book.txtDamage!.Content);
        Assert.EndsWith(" s", Book.txtAttackSpeed!.Content, StringComparison.Ordinal);
        Assert.EndsWith(" m", Book.txtRange!.Content, StringComparison.Ordinal);
        // A tower has no move speed to show. The placeholder here begins with a space, unlike the
        // plain "..." expected for an enemy's defence, and the comparison is exact.
        Assert.Equal(" ...", Book.txtMoveSpeed!.Content);
        Assert.Same(first.GameObject.GetComponent<Image>()!.Sprite, Book.imgMainIcon!.Sprite);
    }

    /// <summary>
    /// An unlock level of 0 reads "Unlocked", and a higher one names the level. The bullet count is
    /// mentioned only above 1, so 6 and 2 give "With 2 bullets - Unlock at level 6".
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Arrows. - Unlocked")]
    [InlineData(4, 1, "Arrows. - Unlock at level 4")]
    [InlineData(0, 3, "Arrows. With 3 bullets - Unlocked")]
    [InlineData(6, 2, "Arrows. With 2 bullets - Unlock at level 6")]
    public void A_tower_reads_its_bullets_and_how_it_is_unlocked(int unlockAt, int bullets, string text)
    {
        // All four tower levels get the same bullet count, so the expected text does not depend on
        // which level is asked for.
        var data = new TowerData { strContent = "Arrows.", iLevelToUnlock = unlockAt, NUMBER_OF_BULLET = [bullets, bullets, bullets, bullets] };
        Assert.Equal(text, MainCode_Encyclopedia.TowerContent(data, TOWER_LEVEL.level_2));
    }

    [Fact]
    public void Enemy_buttons_are_numbered_in_order_those_beyond_the_kinds_hide_and_a_pressed_one_shows_its_picture()
    {
        game.Tap(Book.LIST_BUTTON_GROUP[1]);
        var kinds = Enum.GetValues<ENEMY>().Length;
        var buttons = Book.LIST_IMAGE_BUTTON_ENEMIES;
        // There must be spare buttons, because the check below that they are hidden would pass on
        // an empty list.
        Assert.True(buttons.Count > kinds);
        Assert.Equal(Enumerable.Range(0, buttons.Count), buttons.Select(b => b.GameObject.GetComponent<EnemyInfo>()!.iIndex));
        Assert.All(buttons.Take(kinds), b => Assert.True(b.GameObject.ActiveSelf));
        Assert.All(buttons.Skip(kinds), b => Assert.False(b.GameObject.ActiveSelf));

        // Taken after the change of tab but before the press, so the last check shows that the
        // press itself replaced the picture.
        var towerIcon = Book.imgMainIcon!.Sprite;
        game.Tap(buttons[12]);
        // The button's place in the list is also the enemy's index in the data, which the
        // numbering check above makes certain.
        var data = TheDataManager.Instance!.ENEMY_DATA_MANAGER.Get(12)!;
        Assert.Equal(data.strName.ToUpperInvariant(), Book.txtName!.Content);
        Assert.Equal(data.iConfig_BaseHp.ToString(System.Globalization.CultureInfo.InvariantCulture), Book.txtHP!.Content);
        Assert.Equal("...", Book.txtDefense!.Content);
        Assert.Equal(Color.White, Tint(buttons[12]));
        Assert.Equal(MainCode_Encyclopedia.ItemOther, Tint(buttons[0]));
        Assert.Same(buttons[12].GameObject.GetComponent<Image>()!.Sprite, Book.imgMainIcon.Sprite);
        Assert.NotSame(towerIcon, Book.imgMainIcon.Sprite);
    }

    [Fact]
    public void A_power_up_hides_the_statistics_and_shows_its_product_text()
    {
        game.Tap(Book.LIST_BUTTON_GROUP[2]);
        // Relies on freeze being second in the power-up list; the product below is looked up by
        // kind, so a new order would make the texts differ.
        var freeze = Book.LIST_IMAGE_BUTTON_SKILL[1];
        game.Tap(freeze);
        var product = TheDataManager.Instance!.SELLING_SKILL_MANAGER.Get(POWER_UP.freeze)!;
        Assert.False(Book.objBoardInfo!.ActiveSelf);
        // A power-up's name is shown as stored, whereas tower and enemy names are turned into
        // capitals.
        Assert.Equal(product.strName, Book.txtName!.Content);
        Assert.Equal(product.strContent, Book.txtContent!.Content);
        // The picture comes from the SkillInfo component, not from the button's Image as it does
        // for towers and enemies.
        Assert.Same(freeze.GameObject.GetComponent<SkillInfo>()!.sprIcon, Book.imgMainIcon!.Sprite);
        // The label is cleared although its board is hidden, so the damage of the tower selected
        // at the start does not linger in it.
        Assert.Equal("...", Book.txtDamage!.Content);
    }

    [Fact]
    public void The_tips_go_round_in_both_directions()
    {
        var tips = TheDataManager.Instance!.TIP_MANAGER;
        // With a single tip, each step would land on the same text and the round trip would prove
        // nothing.
        Assert.True(tips.iTotal > 1);
        game.Tap(Book.buScreenTips!);
        Assert.True(Book.objTipsScreen!.ActiveSelf);
        Assert.Equal("TIP: " + tips.GetTips(0), Book.txtTipsContent!.Content);

        // Going back from tip 0 wraps to the last one, and going forward from there returns to 0.
        // With 10 tips the indices run 0, 9, 0, 1.
        game.Tap(Book.buBackTips!);
        Assert.Equal("TIP: " + tips.GetTips(tips.iTotal - 1), Book.txtTipsContent.Content);
        game.Tap(Book.buNextTips!);
        Assert.Equal("TIP: " + tips.GetTips(0), Book.txtTipsContent.Content);
        game.Tap(Book.buNextTips!);
        Assert.Equal("TIP: " + tips.GetTips(1), Book.txtTipsContent.Content);

        game.Tap(Book.buGotIt!);
        Assert.False(Book.objTipsScreen.ActiveSelf);
    }
}
