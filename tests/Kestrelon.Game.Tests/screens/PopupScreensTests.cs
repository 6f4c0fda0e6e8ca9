/*
 * Drives the popups through simulated frames and taps, then checks what the player would see and
 * what was stored. A test builds a TestGame or a LevelGame, lets the popup manager exist, opens a
 * popup by its id or by tapping its button, and then reads the popup object it was given. Much of
 * the checked state is static, such as Time.TimeScale, StoredSettings, Application.OpenedUrls and
 * ThePopupManager.Instance, so a test holds its game in a using declaration or block and sets up
 * its own starting values. Waits are part of the checks: they sit just before and just after a
 * delay, or run long enough for a late effect to show.
 */
using Kestrelon.Engine.UI;
using Kestrelon.Game.Tests.Core;
using Kestrelon.Game.Tests.Level;
using Xunit;

namespace Kestrelon.Game.Tests.Screens;

/// <summary>Opens a popup the way a screen does, and reads a button's label.</summary>
internal static class Press
{
    /// <summary>
    /// Needs a game whose ThePopupManager already exists, which is why callers run a frame first.
    /// Two more frames pass after Show, so the popup has started and laid itself out before a test
    /// touches it. A T that does not match the popup registered under the id fails at the cast.
    /// </summary>
    public static T Show<T>(TestGame game, ThePopupManager.POP_UP id)
        where T : PopUp
    {
        ThePopupManager.Instance!.Show(id);
        game.Frames(2);
        return (T)ThePopupManager.Instance.Get(id)!;
    }

    /// <summary>
    /// Takes the first Text found under the button, so a button without one fails here with a null
    /// reference rather than with a wrong label.
    /// </summary>
    public static string LabelOf(Button button) => button.GetComponentInChildren<Text>()!.Content;
}

public class RatePopupTests
{
    /// <summary>
    /// Index 4 and 8 open the dialog and 5 does not, which gives the step of four. Index 0 is also
    /// divisible by four but must stay closed, so a bare remainder test would fail the first row.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(8, true)]
    public void The_rating_dialog_follows_a_win_on_every_fourth_level_from_index_4(int levelIndex, bool opens)
    {
        using var game = new TestGame();
        game.Frames(1);
        // No level is loaded here, so the result popups are asked for by hand before Victory is
        // shown.
        GameplayScene.EnsureResultPopups();
        // Set before Victory shows, so the level index is already in place whenever the popup
        // reads it.
        TheDataManager.THE_PLAYER_DATA.iCurrentLevel = levelIndex;
        var popups = ThePopupManager.Instance!;
        popups.Show(ThePopupManager.POP_UP.Victory);
        // The two waits enclose a delay of about one second: at 0.9 s the dialog must still be
        // closed, and at 1.1 s it must have opened if it is going to.
        game.Seconds(0.9);
        Assert.False(popups.Get(ThePopupManager.POP_UP.Rate)!.IS_SHOWING);
        game.Seconds(0.2);
        Assert.Equal(opens, popups.Get(ThePopupManager.POP_UP.Rate)!.IS_SHOWING);
        // Three more seconds show that an open dialog stays until it is answered, and that on the
        // other levels it does not merely come late.
        game.Seconds(3);
        Assert.Equal(opens, popups.Get(ThePopupManager.POP_UP.Rate)!.IS_SHOWING);
    }

    /// <summary>
    /// Both rows start on the same first page and end on different second pages, yet with the same
    /// pair of labels. The labels alone therefore can't tell the pages apart, and the test also
    /// compares eTyle and the text.
    /// </summary>
    [Theory]
    [InlineData("yes", Rate.TYLE.HowAboutARating, "How about a rating on store, then?", "OK, SURE", "NO, THANKS")]
    [InlineData("no", Rate.TYLE.WouldYouMindGivingUsSomeFeedback, "Would you mind giving us some feedback?", "OK, SURE", "NO, THANKS")]
    public void The_first_answer_turns_to_the_second_page(string answer, Rate.TYLE page, string text, string yes, string no)
    {
        using var game = new TestGame();
        game.Frames(1);
        var rate = Press.Show<Rate>(game, ThePopupManager.POP_UP.Rate);
        Assert.Equal(Rate.TYLE.EnjoyingThisGame, rate.eTyle);
        Assert.Equal("Enjoying this game?", rate.txtContent!.Content);
        Assert.Equal(("YES", "NO REALLY"), (Press.LabelOf(rate.buYes!), Press.LabelOf(rate.buNot!)));

        // The same two buttons serve both pages. An answer changes the page, text and labels in
        // place, so the popup must still be showing afterwards.
        game.Tap(answer == "yes" ? rate.buYes! : rate.buNot!);
        Assert.True(rate.IS_SHOWING);
        Assert.Equal(page, rate.eTyle);
        Assert.Equal(text, rate.txtContent.Content);
        Assert.Equal((yes, no), (Press.LabelOf(rate.buYes!), Press.LabelOf(rate.buNot!)));
    }

    /// <summary>
    /// Only yes followed by yes stores "done" under "like" and opens the rating address. No
    /// followed by yes opens a mail instead, and a second no opens nothing, whichever page it is
    /// given on.
    /// </summary>
    [Theory]
    [InlineData("yes", "yes", "https://kestrelon.example/rate/android", "done")]
    [InlineData("yes", "no", null, "")]
    [InlineData("no", "yes", "mailto:bugs@kestrelon.example?subject=", "")]
    [InlineData("no", "no", null, "")]
    public void The_second_answer_rates_or_writes_and_closes(string first, string second, string? opened, string like)
    {
        using var game = new TestGame();
        game.Frames(1);
        var rate = Press.Show<Rate>(game, ThePopupManager.POP_UP.Rate);
        game.Tap(first == "yes" ? rate.buYes! : rate.buNot!);
        // This tap lands on the same button objects as the first one, but now they carry the
        // second page's meaning.
        game.Tap(second == "yes" ? rate.buYes! : rate.buNot!);

        Assert.False(rate.IS_SHOWING);
        Assert.Equal(like, StoredSettings.GetString("like"));
        // A null address means that nothing at all may be opened, which is stricter than not
        // finding one particular address.
        if (opened is null)
        {
            Assert.Empty(Application.OpenedUrls);
        }
        else
        {
            // Assert.Single also catches a link opened twice. Only the start is compared, because
            // the mail link may go on after "subject=".
            Assert.StartsWith(opened, Assert.Single(Application.OpenedUrls), StringComparison.Ordinal);
        }

        // Shown again, it starts over on its first page.
        ThePopupManager.Instance!.Show(ThePopupManager.POP_UP.Rate);
        // The popup object is reused, so its page would still be the second one if showing it did
        // not reset it. The frame lets that reset take effect before it is read.
        game.Frames(1);
        Assert.Equal(Rate.TYLE.EnjoyingThisGame, rate.eTyle);
        Assert.Equal("YES", Press.LabelOf(rate.buYes!));
    }

    /// <summary>
    /// Stores the setting in one run, starts a fresh host on the same data directory and reads it
    /// back, so a value kept only in memory would not pass.
    /// </summary>
    [Fact]
    public void The_like_setting_survives_a_restart()
    {
        string dir;
        using (var game = new TestGame())
        {
            game.Frames(1);
            var rate = Press.Show<Rate>(game, ThePopupManager.POP_UP.Rate);
            game.Tap(rate.buYes!);
            // The first yes only turns the page; this second one is what stores "done".
            game.Tap(rate.buYes!);
            dir = game.DataDir;
            // The directory is noted before the fresh host is made and handed over after it, so
            // the lookup below goes to the first run's data. It all happens inside the using
            // block, while the first game has not yet been disposed.
            GameHosts.Fresh();
            Application.SetPersistentDataPath(dir);
            Assert.Equal("done", StoredSettings.GetString("like"));
        }
    }
}

public class SettingPopupTests
{
    /// <summary>
    /// The time scale goes from 2 to 0 and back to 2. Closing must restore the speed the player had
    /// chosen, not simply set it to 1.
    /// </summary>
    [Fact]
    public void The_pause_button_opens_settings_which_freeze_the_level_until_closed_and_keep_double_speed()
    {
        using var g = new LevelGame(2);
        var ui = UIGameplay.Instance!;
        // Double speed is switched on first, because at normal speed a popup that always restored
        // 1 would pass as well.
        g.Game.Tap(ui.buFaster!);
        Assert.Equal(2f, Time.TimeScale);

        g.Game.Tap(ui.buSetting!);
        var setting = (Setting)ThePopupManager.Instance!.Get(ThePopupManager.POP_UP.Setting)!;
        Assert.True(setting.IS_SHOWING);
        Assert.Equal(0f, Time.TimeScale);
        // Seconds keeps running frames while the scale is 0, so an unchanged GameTime shows that
        // the level's clock is frozen and not that the host stood still.
        var gameTime = Time.GameTime;
        g.Game.Seconds(2);
        Assert.Equal(gameTime, Time.GameTime);

        g.Game.Tap(setting.buClose!);
        Assert.False(setting.IS_SHOWING);
        Assert.Equal(2f, Time.TimeScale);
    }

    /// <summary>
    /// Opens two popups in turn above the settings. Closing either one must leave the scale at 0,
    /// since the settings below still hold the pause; only closing the settings brings it back to
    /// 1.
    /// </summary>
    [Fact]
    public void A_popup_opened_over_the_paused_level_keeps_it_paused_until_the_last_one_closes()
    {
        using var g = new LevelGame(2);
        g.Game.Tap(UIGameplay.Instance!.buSetting!);
        var popups = ThePopupManager.Instance!;
        var setting = (Setting)popups.Get(ThePopupManager.POP_UP.Setting)!;
        g.Game.Tap(setting.buInfo!);
        var about = (AboutUs)popups.Get(ThePopupManager.POP_UP.AboutUs)!;
        Assert.True(about.IS_SHOWING);

        g.Game.Tap(about.buClose!);
        Assert.False(about.IS_SHOWING);
        Assert.True(setting.IS_SHOWING);
        Assert.Equal(0f, Time.TimeScale);

        // The same check with a second popup, opened after the first has closed, so the pause must
        // survive more than one opening and closing.
        g.Game.Tap(setting.buTutorial!);
        var tutorial = (Tutorial)popups.Get(ThePopupManager.POP_UP.Tutorial)!;
        Assert.True(tutorial.IS_SHOWING);
        g.Game.Tap(tutorial.buClose!);
        Assert.Equal(0f, Time.TimeScale);
        g.Game.Tap(setting.buClose!);
        Assert.False(setting.IS_SHOWING);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Escape_in_a_level_opens_the_settings()
    {
        using var g = new LevelGame(2);
        // The key goes through the input script rather than a direct call, so the level's own key
        // handling is covered. Three frames leave room for the press to be read and the popup to
        // open.
        g.Script.PressKey(Key.Escape);
        g.Game.Frames(3);
        Assert.True(ThePopupManager.Instance!.Get(ThePopupManager.POP_UP.Setting)!.IS_SHOWING);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Theory]
    [InlineData("music")]
    [InlineData("sound")]
    public void The_switches_mute_store_their_setting_and_relabel(string which)
    {
        using var game = new TestGame();
        game.Frames(1);
        var setting = Press.Show<Setting>(game, ThePopupManager.POP_UP.Setting);
        // One body covers both switches: the button, its label and the word on it are picked
        // together, and "which" is also the key of the stored setting.
        var (button, label, word) = which == "music" ? (setting.buMusic!, setting.txtMusic!, "MUSIC") : (setting.buSound!, setting.txtSound!, "SOUND");
        var image = button.GetComponent<Image>()!;
        // The colour is read before the first tap, since the switched-off colour is this one
        // multiplied by Setting.OFF. The second tap must bring back exactly this value, so the
        // dimming may not add up over repeated taps.
        var drawn = image.Color;
        Assert.Equal(word + " ON", label.Content);

        game.Tap(button);
        // The stored words are "mute" for off and "no" for on, so the setting answers whether the
        // sound is muted, the reverse of the ON and OFF on the label.
        Assert.Equal("mute", StoredSettings.GetString(which));
        Assert.Equal(word + " OFF", label.Content);
        Assert.Equal(drawn * Setting.OFF, image.Color);
        Assert.True(which == "music" ? TheMusic.Instance!.Mute : TheSound.Instance!.Mute);
        // The other switch is untouched.
        Assert.Equal("no", StoredSettings.GetString(which == "music" ? "sound" : "music"));

        game.Tap(button);
        Assert.Equal("no", StoredSettings.GetString(which));
        Assert.Equal(word + " ON", label.Content);
        Assert.Equal(drawn, image.Color);
    }

    /// <summary>
    /// A label may be as wide as its button less one margin at either end, plus half a unit for
    /// rounding. On a button 300 wide with a margin of 20, a label of 260.5 passes and one of 261
    /// fails.
    /// </summary>
    [Fact]
    public void Every_label_stays_on_its_button_clear_of_the_rounded_ends()
    {
        using var game = new TestGame();
        game.Frames(1);
        var setting = Press.Show<Setting>(game, ThePopupManager.POP_UP.Setting);

        // Keeps the buttons that are wider than tall and carry text, which leaves out square icon
        // buttons. Inactive ones are included, so a label that is hidden at the moment is measured
        // too.
        var pills = setting.GameObject.GetComponentsInChildren<Button>(includeInactive: true)
            .Select(b => (Button: b, Size: b.GetComponent<RectTransform>()!.SizeDelta, Label: b.GetComponentInChildren<Text>(includeInactive: true)))
            .Where(p => p.Size.X > p.Size.Y && p.Label is not null && p.Label.Content.Length > 0).ToList();
        // Assert.All passes on an empty list, so a label known to be there is looked for first.
        Assert.Contains(pills, p => p.Label!.Content == "HOW TO PLAY");
        Assert.All(pills, p => Assert.True(
            p.Label!.PreferredWidth <= p.Size.X - (2 * UiKit.LabelMargin(p.Size.Y)) + 0.5f,
            $"'{p.Label.Content}' is {p.Label.PreferredWidth:F0} wide on a button of {p.Size.X:F0}"));
    }

    [Fact]
    public void Settings_opened_muted_show_off_and_replay_is_grey_outside_a_level()
    {
        using var game = new TestGame();
        game.Frames(1);
        // Muted before the popup opens and without touching its switch, so the label can only be
        // right if the popup reads the state of TheMusic when it shows.
        TheMusic.Instance!.Mute = true;
        var setting = Press.Show<Setting>(game, ThePopupManager.POP_UP.Setting);
        Assert.Equal("MUSIC OFF", setting.txtMusic!.Content);
        Assert.Equal("SOUND ON", setting.txtSound!.Content);
        Assert.Equal(Color.White.WithAlpha(0.8f), setting.txtReplay!.Color);
        Assert.Equal("SETTINGS", setting.txtTitle!.Content);

        // Replay outside a level loads nothing.
        game.Tap(setting.buReplay!);
        // Leaves time for a scene load to finish, so a replay that wrongly started one would be
        // noticed.
        game.Seconds(1);
        Assert.NotEqual(SCENE.Gameplay.ToString(), SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Replay_in_a_level_loads_the_level_again_and_the_links_open_their_addresses()
    {
        using var g = new LevelGame(2);
        g.Game.Tap(UIGameplay.Instance!.buSetting!);
        var setting = (Setting)ThePopupManager.Instance!.Get(ThePopupManager.POP_UP.Setting)!;
        Assert.Equal(Color.White, setting.txtReplay!.Color);
        // The title depends on where the popup is opened: "PAUSED" in a level, "SETTINGS"
        // elsewhere. The replay text is likewise full white here and fainter outside a level.
        Assert.Equal("PAUSED", setting.txtTitle!.Content);
        g.Game.Tap(setting.buFacebook!);
        g.Game.Tap(setting.buRateUs!);
        g.Game.Tap(setting.buBugReport!);
        // The whole list is compared in tap order, so a missing, extra or swapped link fails.
        Assert.Equal(
            ["https://kestrelon.example/community", "https://kestrelon.example/rate/android", ThePopupManager.BugEmailLink("bugs@kestrelon.example", Application.Version)],
            Application.OpenedUrls);

        // The active scene has the same name before and after a replay. Only a different TheLevel
        // object proves that the level was loaded again.
        var level = TheLevel.Instance;
        g.Game.Tap(setting.buReplay!);
        g.Game.Seconds(1);
        Assert.Equal(SCENE.Gameplay.ToString(), SceneManager.ActiveSceneName);
        Assert.NotSame(level, TheLevel.Instance);
        Assert.False(setting.IS_SHOWING);
        // Replay was pressed while the settings held the scale at 0, so the new level would start
        // frozen if the pause were not lifted.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_shop_button_opens_the_shop_on_its_power_up_panel_over_the_settings()
    {
        using var game = new TestGame();
        game.Frames(1);
        var setting = Press.Show<Setting>(game, ThePopupManager.POP_UP.Setting);
        game.Tap(setting.buShop!);
        var shop = (Shop)ThePopupManager.Instance!.Get(ThePopupManager.POP_UP.Shop)!;
        Assert.True(shop.IS_SHOWING);
        Assert.Equal(Shop.PANEL.PowerUps, shop.CurrentPanel);
        // The shop lies over the settings and does not replace them, so both must report that they
        // are showing.
        Assert.True(setting.IS_SHOWING);
    }

    [Fact]
    public void Contact_us_opens_the_service_e_mail()
    {
        using var game = new TestGame();
        game.Frames(1);
        // This is a static field that outlives the game, so it is set before the popup opens and
        // put back in the finally block even when a check fails. Otherwise later tests would see
        // this address.
        FunctionDefine.serverEmail = "help@example.org";
        try
        {
            var setting = Press.Show<Setting>(game, ThePopupManager.POP_UP.Setting);
            game.Tap(setting.btContactUS!);
            // The space in the subject must arrive escaped as %20. The text after "ID:" is left
            // unchecked.
            Assert.StartsWith("mailto:help@example.org?subject=Contact%20us&body=ID:", Assert.Single(Application.OpenedUrls), StringComparison.Ordinal);
        }
        finally
        {
            FunctionDefine.serverEmail = "";
        }
    }
}

public class SmallPopupTests
{
    [Fact]
    public void Quit_leaves_half_a_second_after_ok_also_while_paused()
    {
        using var game = new TestGame();
        game.Frames(1);
        // With the scale at 0, a delay counted in game time would never end. The quit therefore
        // has to wait in real time.
        Time.TimeScale = 0;
        var quit = Press.Show<Quit>(game, ThePopupManager.POP_UP.Quit);
        game.Tap(quit.buOk!);
        // Checked straight after the tap to show that the request is delayed; half a second later
        // it must have been made.
        Assert.False(game.Host.QuitRequested);
        game.Seconds(0.5);
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void Quit_stay_closes_it_without_quitting()
    {
        using var game = new TestGame();
        game.Frames(1);
        var quit = Press.Show<Quit>(game, ThePopupManager.POP_UP.Quit);
        game.Tap(quit.buClose!);
        // Longer than the half second that OK waits, so a quit that had been started by mistake
        // would have happened by now.
        game.Seconds(1);
        Assert.False(quit.IS_SHOWING);
        Assert.False(game.Host.QuitRequested);
    }

    [Fact]
    public void About_shows_the_addresses_and_reset_asks_first()
    {
        using var game = new TestGame();
        game.Frames(1);
        var about = Press.Show<AboutUs>(game, ThePopupManager.POP_UP.AboutUs);
        Assert.Equal("Email: support@kestrelon.example", about.txtEmail!.Content);
        Assert.Equal("https://kestrelon.example", about.txtWebsite!.Content);
        Assert.NotNull(about.imgLogo!.Sprite);

        game.Tap(about.buMoreGame!);
        Assert.Equal(["https://kestrelon.example/games"], Application.OpenedUrls);

        // A marker value: the reset button may only open the question, so the gems must still be
        // 999 while the note waits for an answer.
        TheDataManager.THE_PLAYER_DATA.GEM = 999;
        game.Tap(about.buResetGame!);
        Assert.True(Note.Instance!.IS_SHOWING);
        Assert.Equal(Note.NOTE.ResetGame, Note.eNote);
        Assert.Equal(999, TheDataManager.THE_PLAYER_DATA.GEM);
    }

    /// <summary>
    /// With n pictures the index goes from 0 left to n - 1, right to 0 and right again to 1. For n
    /// = 4 that is 0, 3, 0, 1, while the page text counts from 1.
    /// </summary>
    [Fact]
    public void The_tutorial_starts_on_its_first_picture_and_wraps_both_ways()
    {
        using var game = new TestGame();
        game.Frames(1);
        var tutorial = Press.Show<Tutorial>(game, ThePopupManager.POP_UP.Tutorial);
        var n = tutorial.LIST_SPRITE.Count;
        Assert.True(n >= 4);
        Assert.Same(tutorial.LIST_SPRITE[0], tutorial.imgPicture!.Sprite);
        Assert.Equal("1 / " + n, tutorial.txtPage!.Content);

        game.Tap(tutorial.buLeft!);
        Assert.Equal(n - 1, tutorial.iCurrentPicture);
        Assert.Same(tutorial.LIST_SPRITE[n - 1], tutorial.imgPicture.Sprite);
        // The last entry in the played list belongs to the tap just made. Left and right have
        // different sounds, so the clip also tells which handler ran.
        Assert.Equal(("ui_click_back", true), (game.Audio.Played[^1].Clip, game.Audio.Played[^1].OneShot));
        game.Tap(tutorial.buRight!);
        Assert.Equal(0, tutorial.iCurrentPicture);
        Assert.Equal("ui_click_next", game.Audio.Played[^1].Clip);
        game.Tap(tutorial.buRight!);
        Assert.Equal(1, tutorial.iCurrentPicture);
        Assert.Equal(PopupArt.TutorialCaptions[1], tutorial.txtCaption!.Content);

        // Closed and shown again, it is back on the first picture.
        game.Tap(tutorial.buClose!);
        ThePopupManager.Instance!.Show(ThePopupManager.POP_UP.Tutorial);
        game.Frames(1);
        Assert.Equal(0, tutorial.iCurrentPicture);
    }

    [Fact]
    public void The_free_gift_offers_are_grey_and_do_nothing_while_no_video_is_ready()
    {
        using var game = new TestGame();
        game.Frames(1);
        // Both stocks are noted before the popup opens, so a gift handed out at any point, even on
        // opening, would show in the comparison at the end.
        var before = (TheDataManager.THE_PLAYER_DATA.iSkillFreeze, TheDataManager.THE_PLAYER_DATA.iSkillPoison);
        var offers = Press.Show<RewardedVideo>(game, ThePopupManager.POP_UP.RewardedVideo);
        foreach (var b in new[] { offers.buWatchAds_track1!, offers.buWatchAds_track2!, offers.buWatchAds_track3! })
        {
            var c = b.GetComponent<Image>()!.Color;
            // The green is in the button's picture; the grey tint dims it.
            Assert.Equal(Color.White * RewardedVideo.NOT_READY, c);
            game.Tap(b);
        }

        // Gives a late reward or note time to appear after the three taps. The popup must stay
        // open, and the ads manager must not be left with a video marked as requested.
        game.Seconds(2);
        Assert.True(offers.IS_SHOWING);
        Assert.False(ThePopupManager.Instance!.Get(ThePopupManager.POP_UP.Note)!.IS_SHOWING);
        Assert.Equal(before, (TheDataManager.THE_PLAYER_DATA.iSkillFreeze, TheDataManager.THE_PLAYER_DATA.iSkillPoison));
        Assert.Equal(TheAdsManager.REWARED_VIDEO.Null, TheAdsManager.Instance!.eRewaredVideo);
    }

    [Fact]
    public void Popup_buttons_show_their_hover_pressed_and_disabled_pictures()
    {
        using var game = new TestGame();
        game.Frames(1);
        var quit = Press.Show<Quit>(game, ThePopupManager.POP_UP.Quit);
        var image = quit.buOk!.GetComponent<Image>()!;
        Assert.Equal("button_orange_normal", image.Sprite!.Name);
        // The pointer is driven by hand from here on, because a full tap would pass through the
        // hover and pressed pictures too quickly to look at them.
        var at = ScreenTap.CentreOf(quit.buOk)!.Value;
        var script = game.Host.Script!;
        script.MoveTo(at);
        game.Seconds(0.2);
        Assert.Equal("button_orange_hover", image.Sprite!.Name);
        script.Press(at);
        game.Seconds(0.2);
        Assert.Equal("button_orange_pressed", image.Sprite!.Name);
        // The button is held but not let go, so the press alone must not count as a click.
        Assert.False(game.Host.QuitRequested);
        // Moved away before the release, so that letting go does not click OK and start the quit.
        script.MoveTo(System.Numerics.Vector2.Zero);
        script.Release();
        quit.buOk.Interactable = false;
        game.Seconds(0.2);
        Assert.Equal("button_disabled", image.Sprite!.Name);
        Assert.True(image.Tint.A < 1, "a switched-off button is also faded");
    }

    [Theory]
    [InlineData(ThePlatformManager.MODE.Testting, true)]
    [InlineData(ThePlatformManager.MODE.Release, false)]
    public void The_test_mode_badge_shows_a_second_after_start_only_in_test_mode(ThePlatformManager.MODE mode, bool shown)
    {
        // The persistent objects are left out here so that the next line can create them in the
        // mode under test.
        using var game = new TestGame(persistentObjects: false);
        GameScenes.CreatePersistentObjects(mode);
        game.Frames(2);
        var badge = ThePopupManager.Instance!.TEXT_TEST_MODE!;
        // Hidden in both modes at first, so the check after 1.1 s shows the badge being switched
        // on and not one that was on from the beginning.
        Assert.False(badge.ActiveSelf);
        game.Seconds(1.1);
        Assert.Equal(shown, badge.ActiveSelf);

        // It is letter-boxed with the popups and takes no presses.
        var cam = GameScenes.MainCamera();
        ThePopupManager.Instance.SetCameraForPopupCanvas(cam);
        Assert.Same(cam, badge.GetComponent<Canvas>()!.WorldCamera);
        Assert.False(badge.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }
}
