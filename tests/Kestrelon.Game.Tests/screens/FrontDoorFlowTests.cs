/*
 * Drives the screens around a level: the Ready popup, the menu and end screen, the recording of a
 * result, and a bot that plays three levels in a row. Each test builds its own FrontDoorGame,
 * which starts the game and sets test mode. Stars are written to the player record first, then the
 * scene is loaded and its buttons are tapped. A button that changes scene is given a second of
 * game time before the active scene is checked. Level numbers start at 1 on labels, in
 * LevelOverride and in the bot's results, but at 0 in the record and on the map's buttons.
 */
using Kestrelon.Engine;
using Xunit;

namespace Kestrelon.Game.Tests.Screens;

public class ReadyTests
{
    private static ThePlayerData Player => FrontDoorGame.Player;

    private static Ready Ready => FrontDoorGame.Ready;

    /// <summary>
    /// Hard asks for 3 Normal stars and Nightmate for 3 Hard stars. In the row 3, 2 Nightmate is
    /// refused, because full Normal stars do not make up for the missing Hard one. Test mode lifts
    /// both conditions.
    /// </summary>
    [Theory]
    [InlineData(2, -1, false, DIFFICUFT.Hard, false)]
    [InlineData(3, -1, false, DIFFICUFT.Hard, true)]
    [InlineData(2, -1, true, DIFFICUFT.Hard, true)]
    [InlineData(3, 2, false, DIFFICUFT.Nightmate, false)]
    [InlineData(3, 3, false, DIFFICUFT.Nightmate, true)]
    [InlineData(1, -1, true, DIFFICUFT.Nightmate, true)]
    public void A_harder_mode_needs_3_stars_in_the_one_before_unless_in_test_mode(int normal, int hard, bool testMode, DIFFICUFT mode, bool allowed)
    {
        using var g = new FrontDoorGame(testMode);
        Player.SetStar(0, normal, DIFFICUFT.Normal);
        Player.SetStar(0, hard, DIFFICUFT.Hard);
        g.Load(SCENE.LevelSelection);
        g.TapLevel(0);
        Assert.True(FrontDoorGame.Showing(ThePopupManager.POP_UP.Ready));
        Assert.Equal(DIFFICUFT.Normal, Ready.eChosen);
        var button = mode == DIFFICUFT.Hard ? Ready.buMode_Hard! : Ready.buMore_Nightmate!;
        // && binds tighter than ||, so this reads as one pair per mode. The white tint follows the
        // stars alone: with 2 Normal stars in test mode the Hard button is not white, yet the tap
        // is accepted.
        Assert.Equal(normal == 3 && mode == DIFFICUFT.Hard || hard == 3 && mode == DIFFICUFT.Nightmate, button.TargetGraphic!.Color == Color.White);
        g.Tap(button);
        Assert.Equal(allowed ? mode : DIFFICUFT.Normal, Ready.eChosen);
        // The choice goes into the record at the tap, before Play is pressed, and a refused tap
        // leaves Normal there.
        Assert.Equal(allowed ? mode : DIFFICUFT.Normal, Player.GAME_DIFFICUFT);
        Assert.Equal(!allowed, FrontDoorGame.Showing(ThePopupManager.POP_UP.Note));
        if (!allowed)
        {
            Assert.Equal("Need 3 stars to unlock !", Note.Instance!.txtContent);
            // The refused tap must not move the highlight either, so Normal keeps the chosen
            // sprite.
            Assert.Same(Ready.sprChosenButton, ((Kestrelon.Engine.UI.Image)Ready.buMode_Normal!.TargetGraphic!).Sprite);
        }
    }

    [Fact]
    public void Ready_shows_the_level_its_map_a_tip_and_the_chosen_modes_stars()
    {
        using var g = new FrontDoorGame();
        // The win at index 0 opens level 2 on the map, and the 3 Normal stars at index 1 then open
        // its Hard mode.
        Player.SetStar(0, 3, DIFFICUFT.Normal);
        Player.SetStar(1, 3, DIFFICUFT.Normal);
        Player.SetStar(1, 2, DIFFICUFT.Hard);
        g.Load(SCENE.LevelSelection);
        g.TapLevel(1);
        Assert.Equal("LEVEL 2", Ready.txtTitle!.Content);
        Assert.Same(Map().GetSpriteIconMap(1), Ready.imaMapIcon!.Sprite);
        Assert.NotNull(Ready.imaMapIcon.Sprite);
        // The tip may be any from the list, so only membership can be checked.
        Assert.Contains(Ready.txtTip!.Content, TheDataManager.Instance!.TIP_MANAGER.LIST_TIPS);
        Assert.All(Ready.LIST_IMAGE_STAR, s => Assert.Same(Ready.sprStar_Normal, s.Sprite));
        g.Tap(Ready.buMode_Hard!);
        // The 2 Hard stars fill the first two images and leave the third empty.
        Assert.Equal([Ready.sprStar_Hard, Ready.sprStar_Hard, Ready.sprStar_Empty], Ready.LIST_IMAGE_STAR.Select(s => s.Sprite));
        // The map's levels have indices 0 to 19, so 20 is the first one past the end and must give
        // null instead of throwing.
        Assert.Null(Map().GetSpriteIconMap(20));
    }

    [Fact]
    public void Play_loads_the_chosen_level_in_the_chosen_mode()
    {
        // Test mode opens the seventh level and Nightmate on a record without a single win.
        using var g = new FrontDoorGame(testMode: true);
        g.Load(SCENE.LevelSelection);
        g.TapLevel(6);
        g.Tap(Ready.buMore_Nightmate!);
        g.Tap(Ready.buPlay!);
        g.Game.Seconds(1);
        Assert.Equal("Gameplay", SceneManager.ActiveSceneName);
        Assert.Equal(6, Player.iCurrentLevel);
        Assert.Equal(DIFFICUFT.Nightmate, Player.GAME_DIFFICUFT);
        Assert.NotNull(TheLevel.Instance);
    }

    private static MainCode_LevelSelection Map() => FrontDoorGame.Map;
}

public class MenuTests
{
    [Fact]
    public void Escape_on_the_menu_opens_Quit_once_and_again_does_nothing_more()
    {
        using var g = new FrontDoorGame();
        // Adds a popup only when the manager has none of this kind. It has to come after the game
        // is built, because it goes onto the ThePopupManager instance.
        StandInPopup.Ensure(ThePopupManager.POP_UP.Quit);
        g.Load(SCENE.Menu);
        var opened = 0;
        // Kept in a variable so that the same delegate can be taken off the static event at the
        // end.
        GameEvent count = () => opened++;
        TheEventManager.OnOpenUIPopup += count;
        var script = g.Game.Host.Script!;
        script.PressKey(Key.Escape);
        g.Game.Frames(3);
        Assert.True(FrontDoorGame.Showing(ThePopupManager.POP_UP.Quit));
        // Pressed while Quit is showing. The event count rules out a second opening, and the count
        // of showing popups rules out another popup beside it.
        script.PressKey(Key.Escape);
        g.Game.Frames(3);
        Assert.Equal(1, opened);
        Assert.Equal(1, ThePopupManager.Instance!.LIST_POPUP.Count(p => p.IS_SHOWING));
        TheEventManager.OnOpenUIPopup -= count;
    }

    [Fact]
    public void Start_leads_to_the_level_map_and_the_unused_buttons_are_hidden()
    {
        using var g = new FrontDoorGame();
        g.Load(SCENE.Menu);
        var menu = MainCode_Menu.Instance!;
        Assert.False(menu.buArchivement!.GameObject.ActiveSelf);
        Assert.False(menu.buLeaderboard!.GameObject.ActiveSelf);
        Assert.Equal("", menu.txtPlayerName!.Content);
        g.Tap(menu.buStart!);
        g.Game.Seconds(1);
        Assert.Equal("LevelSelection", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// 1000 lies past the end of the gift list, so no gift is left and the popup must stay away.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1000, false)]
    public void The_menu_offers_the_check_in_gift_a_second_after_it_opens_while_gifts_are_left(int received, bool shown)
    {
        using var g = new FrontDoorGame();
        FrontDoorGame.Player.iNumberOfGiftsReceived = received;
        g.Load(SCENE.Menu);
        // 0.8 s and then 0.4 s more bracket the one-second delay: not yet at 0.8, decided by 1.2.
        g.Game.Seconds(0.8);
        Assert.False(FrontDoorGame.Showing(ThePopupManager.POP_UP.CheckIn));
        g.Game.Seconds(0.4);
        Assert.Equal(shown, FrontDoorGame.Showing(ThePopupManager.POP_UP.CheckIn));
    }

    [Fact]
    public void The_end_screen_leads_back_to_the_menu_and_opens_the_rating_link()
    {
        using var g = new FrontDoorGame();
        g.Load(SCENE.EndGame);
        var end = MainCode_EndGame.Instance!;
        // The list is static and may hold links opened earlier; the check below expects exactly
        // one entry.
        Application.OpenedUrls.Clear();
        g.Tap(end.buRateUs!);
        Assert.Equal([ThePlatformManager.Instance!.GAME_INFO!.strLinkLike], Application.OpenedUrls);
        g.Tap(end.buMenu!);
        g.Game.Seconds(1);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
    }
}

public class RecordingTests
{
    private static ThePlayerData Player => FrontDoorGame.Player;

    /// <summary>
    /// A result counts only if its level is open on the map, which here means a level no higher
    /// than wonBefore + 1. With no wins, level 3 would belong at index 2 of an empty list, so
    /// nothing is stored.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 2, true)]
    [InlineData(0, 3, false)]
    [InlineData(2, 5, false)]
    public void A_level_played_past_the_map_is_not_recorded_at_another_levels_index(int wonBefore, int level, bool recorded)
    {
        using var g = new FrontDoorGame();
        // Wins are filled in from index 0 without gaps, the way a player would earn them.
        for (var k = 0; k < wonBefore; k++)
        {
            Player.SetStar(k, 2, DIFFICUFT.Normal);
        }

        var log = new MemoryLogSink();
        var old = Log.Sink;
        Log.Sink = log;
        try
        {
            GameplayScene.LevelOverride = level;
            g.Load(SCENE.Gameplay);
            var gems = Player.GEM;
            // Showing the Victory popup is what records the result, so no wave has to be played.
            // The gems are read just before, to catch the reward.
            ThePopupManager.Instance!.Show(ThePopupManager.POP_UP.Victory);
            g.Game.Frames(1);
            Assert.Equal(recorded ? wonBefore + 1 : wonBefore, Player.LIST_STAR_NORMAL.Count);
            Assert.Equal(recorded, Player.GEM > gems);
            if (recorded)
            {
                // The level number counts from 1 and the record from 0, so level 2 is looked up at
                // index 1.
                Assert.Equal(3, Player.GetStar(level - 1, DIFFICUFT.Normal));
            }

            Assert.Equal(!recorded, log.Lines.Any(l => l.Text == "level " + level + " is not open on the map of this record, so its result is not recorded"));
        }
        finally
        {
            // Both settings are static, so they are put back even when a check fails; otherwise
            // later tests would log to this sink and open this level.
            Log.Sink = old;
            GameplayScene.LevelOverride = null;
        }
    }

    [Fact]
    public void Leaving_a_level_mid_wave_records_nothing()
    {
        using var g = new FrontDoorGame();
        g.Load(SCENE.LevelSelection);
        g.TapLevel(0);
        g.Tap(FrontDoorGame.Ready.buPlay!);
        // The first level opens with the tutorial; close it as a player would.
        g.Game.Seconds(2.5);
        // The pattern matches only if the tutorial exists, is showing and has a close button;
        // otherwise the test carries on without a tap.
        if (ThePopupManager.Instance!.Get(ThePopupManager.POP_UP.Tutorial) is { IS_SHOWING: true, buClose: { } close })
        {
            g.Tap(close);
        }

        // RunUntil tells whether the condition came true within its limit, so a mark that never
        // appears fails here. Comparing with true turns a missing level into "not yet".
        Assert.True(g.Game.Host.RunUntil(() => TheLevel.Instance?.LIST_STARTING_MARK.Any(m => m.GameObject.ActiveInHierarchy) == true, 600));
        var mark = TheLevel.Instance!.LIST_STARTING_MARK.First(m => m.GameObject.ActiveInHierarchy);
        // The mark lives in the world and the tap takes a screen position, so the camera converts
        // it.
        g.Game.Host.Script!.Tap(Camera.Main!.WorldToScreenPoint(mark.Transform.Position));
        // More than three enemies on the field show that the wave is under way before the level is
        // left.
        Assert.True(g.Game.Host.RunUntil(() => TheEnemyPooling.Instance?.LIST_ENEMY_IN_GAMEPLAY.Count > 3, 60 * 30));
        ThePopupManager.Instance!.SCENE_MANAGER.LoadScene(SCENE.LevelSelection, false);
        g.Game.Seconds(1);
        Assert.Equal("LevelSelection", SceneManager.ActiveSceneName);
        var saved = PlayerDataFile.FromXml(File.ReadAllText(Path.Combine(g.Game.DataDir, PlayerDataFile.FILE_NAME)));
        // The record in memory and the saved file are both checked, since a wrong result could
        // reach either one.
        foreach (var data in new[] { Player, saved })
        {
            Assert.Empty(data.LIST_STAR_NORMAL);
            Assert.Empty(data.LIST_STAR_HARD);
            Assert.Equal(80, data.GEM);
            Assert.Equal(0, data.iNumberOfTimePlayed_ModeNormal);
        }

        // Level 1 was not won, so level 2 must still be hidden on the map.
        Assert.Null(FrontDoorGame.Map.GetButton(1)!.ShownPicture);
    }
}

public class CampaignTests
{
    /// <summary>Copies the record's Normal stars each time a level ends.</summary>
    private sealed class RecordWatch : ICampaignStage
    {
        public List<(LevelPlayResult Result, int[] Normal)> Seen { get; } = [];

        /// <summary>
        /// The copy matters: the live list goes on growing, and without it all entries would show
        /// the final three stars and fail the length checks.
        /// </summary>
        public void OnLevelEnded(CampaignBot bot, LevelPlayResult result) => Seen.Add((result, [.. TheDataManager.THE_PLAYER_DATA.LIST_STAR_NORMAL]));
    }

    [Fact]
    public void The_campaign_bot_plays_the_first_three_levels_through_the_screens_and_each_win_lands_at_its_level()
    {
        using var g = new FrontDoorGame();
        SceneManager.LoadScene(SCENE.Menu.ToString());
        var watch = new RecordWatch();
        var lines = new List<string>();
        var bot = CampaignBot.Run(g.Game.Host, lines.Add, 3, configure: b => b.Stages.Add(watch), modes: [DIFFICUFT.Normal]);

        // Checked first, so that a bot that gave up reports its reason and not just a wrong number
        // of levels.
        Assert.Null(bot.Failure);
        Assert.Equal(3, watch.Seen.Count);
        for (var i = 0; i < 3; i++)
        {
            var (result, normal) = watch.Seen[i];
            Assert.Equal(i + 1, result.Level);
            Assert.Equal(TheGameStatusManager.GAME_STATUS.Victory, result.Status);
            // After the level at position i the list holds exactly i + 1 entries: level 2 ends
            // with two, its own stars at index 1.
            Assert.Equal(i + 1, normal.Length);
            Assert.Equal(result.Stars, normal[i]);
        }

        Assert.StartsWith("campaign: normal=3/3 hard=0/3 nightmate=0/3 stars=", lines[^1]);
        g.Game.Seconds(2);
        Assert.Equal("LevelSelection", SceneManager.ActiveSceneName);
        var saved = PlayerDataFile.FromXml(File.ReadAllText(Path.Combine(g.Game.DataDir, PlayerDataFile.FILE_NAME)));
        Assert.Equal(watch.Seen.Select(s => s.Result.Stars), saved.LIST_STAR_NORMAL);
        // Three zeros, not an empty list: each level won in Normal also has its place in the Hard
        // list, though Hard was not played.
        Assert.Equal([0, 0, 0], saved.LIST_STAR_HARD);
        // Three wins open the fourth level, so the marker's text, found as child 0 of the board,
        // must say 4.
        Assert.Equal("4", FrontDoorGame.Map.objBoardYouAreHere!.Transform.GetChild(0).GameObject.GetComponent<Kestrelon.Engine.UI.Text>()!.Content);
    }
}
