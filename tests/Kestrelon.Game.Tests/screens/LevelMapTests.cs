/*
 * Checks the level map: which levels are open, which picture and stars each shows, where the "you
 * are here" marker stands and where the buttons lead. Most tests build a FrontDoorGame, write
 * stars into its player record and only then load the scene, so that the map is drawn from them.
 * Levels are indexed from 0 in the record and on the buttons, while labels and the marker count
 * from 1. Small helpers at the top measure the marker and define what a hidden level looks like.
 */
using System.Numerics;
using Kestrelon.Engine.UI;
using Xunit;

namespace Kestrelon.Game.Tests.Screens;

public class LevelMapTests
{
    private static ThePlayerData Player => FrontDoorGame.Player;

    /// <summary>
    /// The difference of two anchored positions, in canvas units; a positive Y means that the
    /// marker is above the button.
    /// </summary>
    private static Vector2 MarkerOffset(ButtonLevel button) =>
        Map.objBoardYouAreHere!.GetComponent<RectTransform>()!.AnchoredPosition - button.GetComponent<RectTransform>()!.AnchoredPosition;

    private static MainCode_LevelSelection Map => FrontDoorGame.Map;

    private static string MarkerText => Map.objBoardYouAreHere!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content;

    /// <summary>
    /// Distances are given in world units and converted to canvas units here. Both axes are
    /// compared to 3 decimals because they are floats, and an X of 0 means straight above.
    /// </summary>
    private static void AssertMarkerAbove(ButtonLevel button, float worldUnits)
    {
        var offset = MarkerOffset(button);
        Assert.Equal(0, offset.X, 3);
        Assert.Equal(worldUnits * MainCode_LevelSelection.CANVAS_UNITS_PER_WORLD_UNIT, offset.Y, 3);
    }

    /// <summary>
    /// A hidden level still has its button, which can be tapped. It is hidden by having no picture
    /// and a fully transparent label, and locked by its flag.
    /// </summary>
    private static void AssertHidden(ButtonLevel b)
    {
        Assert.Null(b.ShownPicture);
        Assert.True(b.bLocked);
        Assert.Equal(0f, b.txtText!.Color.A);
    }

    [Fact]
    public void A_new_player_sees_level_1_unwon_with_the_marker_1_above_it_and_every_other_level_hidden()
    {
        using var g = new FrontDoorGame();
        g.Load(SCENE.LevelSelection);
        var first = Map.GetButton(0)!;
        Assert.Same(first.imaRenderNomarl, first.ShownPicture);
        // Index 0 of the sprite list is the picture for no stars, which an open but unwon level
        // shows; its label stays empty until it is won.
        Assert.Same(Map.LIST_SPRITE_OF_BUTTON_LEVEL_NORMAL[0], first.ShownPicture!.Sprite);
        Assert.Equal("", first.txtText!.Content);
        Assert.False(first.bLocked);
        Assert.Equal("1", MarkerText);
        // Over level 1 the marker stands at 0.3 world units, lower than the 0.55 expected over
        // level 2 in the next test.
        AssertMarkerAbove(first, 0.3f);
        Assert.Equal(20, Map.Buttons.Count());
        foreach (var b in Map.Buttons.Skip(1))
        {
            AssertHidden(b);
        }

        Assert.Equal("0", Map.txtTotalStar!.Content);
    }

    [Fact]
    public void After_a_2_star_win_on_level_1_it_shows_2_normal_stars_and_the_marker_moves_to_level_2()
    {
        using var g = new FrontDoorGame();
        Player.SetStar(0, 2, DIFFICUFT.Normal);
        g.Load(SCENE.LevelSelection);
        var first = Map.GetButton(0)!;
        Assert.Same(first.imaRenderNomarl, first.ShownPicture);
        // The star count is the index into the sprite list, so a 2-star win shows entry 2. Level 2
        // is open but unwon and shows entry 0.
        Assert.Same(Map.LIST_SPRITE_OF_BUTTON_LEVEL_NORMAL[2], first.ShownPicture!.Sprite);
        Assert.Equal("1", first.txtText!.Content);
        var second = Map.GetButton(1)!;
        Assert.False(second.bLocked);
        Assert.Same(Map.LIST_SPRITE_OF_BUTTON_LEVEL_NORMAL[0], second.ShownPicture!.Sprite);
        Assert.Equal("2", MarkerText);
        AssertMarkerAbove(second, 0.55f);
        // One win opens only the next level; the one after it stays hidden.
        AssertHidden(Map.GetButton(2)!);
    }

    /// <summary>
    /// The hardest mode with at least one star wins, even if an easier one has more: 3 Normal and 1
    /// Hard show Hard with 1 star. A 0 is no win, so 3, 0, 0 stays on Normal.
    /// </summary>
    [Theory]
    [InlineData(3, 1, -1, DIFFICUFT.Hard, 1)]
    [InlineData(3, 3, 2, DIFFICUFT.Nightmate, 2)]
    [InlineData(3, 0, 0, DIFFICUFT.Normal, 3)]
    [InlineData(1, 0, 0, DIFFICUFT.Normal, 1)]
    public void A_won_level_shows_its_best_mode_with_that_modes_stars(int normal, int hard, int nightmate, DIFFICUFT shown, int stars)
    {
        using var g = new FrontDoorGame();
        Player.SetStar(0, normal, DIFFICUFT.Normal);
        Player.SetStar(0, hard, DIFFICUFT.Hard);
        Player.SetStar(0, nightmate, DIFFICUFT.Nightmate);
        g.Load(SCENE.LevelSelection);
        var b = Map.GetButton(0)!;
        var (image, list) = shown switch
        {
            DIFFICUFT.Hard => (b.imaRenderHard, Map.LIST_SPRITE_OF_BUTTON_LEVEL_HARD),
            DIFFICUFT.Nightmate => (b.imaRenderNightmate, Map.LIST_SPRITE_OF_BUTTON_LEVEL_NIGHTMATE),
            _ => (b.imaRenderNomarl, Map.LIST_SPRITE_OF_BUTTON_LEVEL_NORMAL),
        };
        Assert.Same(image, b.ShownPicture);
        Assert.Same(list[stars], image!.Sprite);
        Assert.Equal(shown, b.eDifficuft);
        // Single fails on none as well as on two, so exactly one of the three mode images may be
        // active.
        Assert.Single(new[] { b.imaRenderNomarl, b.imaRenderHard, b.imaRenderNightmate }, i => i!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_hidden_level_writes_LOCKED_and_opens_nothing()
    {
        using var g = new FrontDoorGame();
        g.Load(SCENE.LevelSelection);
        var log = new Kestrelon.Engine.MemoryLogSink();
        var old = Kestrelon.Engine.Log.Sink;
        // Swapped in after the scene has loaded, so the log holds only what is written from the
        // tap onwards. The sink is static and is put back even if the tap throws.
        Kestrelon.Engine.Log.Sink = log;
        try
        {
            // Index 4 is hidden for a new player, but its button still receives the tap and must
            // refuse it itself.
            g.TapLevel(4);
        }
        finally
        {
            Kestrelon.Engine.Log.Sink = old;
        }

        Assert.Contains(log.Lines, l => l.Text == "LOCKED");
        Assert.False(FrontDoorGame.Showing(ThePopupManager.POP_UP.Ready));
        Assert.False(ThePopupManager.Instance!.IsShowing());
    }

    [Fact]
    public void In_test_mode_every_level_is_open_and_opens_the_Ready_popup_for_itself()
    {
        using var g = new FrontDoorGame(testMode: true);
        g.Load(SCENE.LevelSelection);
        for (var k = 0; k < 20; k++)
        {
            var b = Map.GetButton(k)!;
            Assert.False(b.bLocked);
            g.TapLevel(k);
            Assert.True(FrontDoorGame.Showing(ThePopupManager.POP_UP.Ready), "level " + (k + 1));
            Assert.Equal("LEVEL " + (k + 1), FrontDoorGame.Ready.txtTitle!.Content);
            Assert.Equal(k, Player.iCurrentLevel);
            // Closed before the next round; left open, the popup would satisfy the next check
            // without the new tap having done anything.
            ThePopupManager.Instance!.Hide(ThePopupManager.POP_UP.Ready);
            g.Game.Frames(1);
        }
    }

    [Fact]
    public void The_total_star_label_counts_normal_stars_only()
    {
        using var g = new FrontDoorGame();
        // Normal gives 3 + 2 = 5. Counting the Hard and Nightmate stars as well would give 10.
        Player.SetStar(0, 3, DIFFICUFT.Normal);
        Player.SetStar(1, 2, DIFFICUFT.Normal);
        Player.SetStar(0, 3, DIFFICUFT.Hard);
        Player.SetStar(0, 2, DIFFICUFT.Nightmate);
        g.Load(SCENE.LevelSelection);
        Assert.Equal("5", Map.txtTotalStar!.Content);
    }

    [Fact]
    public void The_map_starts_at_its_left_end_and_the_wheel_walks_it_sideways()
    {
        using var g = new FrontDoorGame();
        g.Load(SCENE.LevelSelection);
        var scroll = Map.m_ScrollRectLevel!;
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
        // The pointer is placed over the map first, because the wheel acts on what lies under it.
        // Scrolling by -3 then moves the position up from 0, its left end.
        g.Game.Host.Script!.MoveTo(new Vector2(640, 360));
        g.Game.Host.Script.Scroll(-3);
        g.Game.Frames(2);
        Assert.True(scroll.HorizontalNormalizedPosition > 0);
    }

    /// <summary>
    /// Level 0 is open from the start; a later one needs at least 1 Normal star at the index before
    /// it. Level 2 with stars only at index 0 finds no entry at index 1 and stays closed without an
    /// error. A level already won stays open, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0], true)]
    [InlineData(1, new int[0], false)]
    [InlineData(1, new[] { 1 }, true)]
    [InlineData(2, new[] { 3 }, false)]
    [InlineData(1, new[] { 2, 3 }, true)]
    public void A_level_is_open_on_the_map_after_a_normal_win_of_the_one_before(int level, int[] normalStars, bool open)
    {
        // The rule takes only a record and a level, so this test needs no running game.
        var data = new ThePlayerData();
        for (var k = 0; k < normalStars.Length; k++)
        {
            data.SetStar(k, normalStars[k], DIFFICUFT.Normal);
        }

        Assert.Equal(open, MainCode_LevelSelection.IsOpenOnMap(data, level));
    }

    [Theory]
    [InlineData("Back", "Menu")]
    [InlineData("Upgrade", "Upgrade")]
    [InlineData("Book", "Encyclopedia")]
    public void The_screen_buttons_lead_to_their_scenes(string button, string scene)
    {
        using var g = new FrontDoorGame();
        g.Load(SCENE.LevelSelection);
        // Attribute arguments must be constants, so the rows name the buttons and the switch finds
        // them once the map exists. An unknown name falls through to the book button.
        var b = button switch
        {
            "Back" => Map.buBack!,
            "Upgrade" => Map.buUpgrade!,
            _ => Map.buBook!,
        };
        g.Tap(b);
        g.Game.Seconds(1);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void The_shop_button_opens_the_shop_on_its_power_up_panel()
    {
        using var g = new FrontDoorGame();
        g.Load(SCENE.LevelSelection);
        g.Tap(Map.buShop!);
        Assert.True(FrontDoorGame.Showing(ThePopupManager.POP_UP.Shop));
        // That the shop is showing is not enough: this button has to lead to the power-up panel in
        // particular.
        Assert.Equal(Shop.PANEL.PowerUps, Shop.Instane!.CurrentPanel);
    }
}
