/*
 * Runs the core rules of the game on a headless host: status, events, singletons, scene switches,
 * timers, random draws, popups, sound and text size. A test that needs a clock or scene objects
 * builds a TestGame, acts through entry points such as ThePopupManager.Instance, and steps time
 * with Frames or Seconds. Time stands still between those calls, so enough must be stepped for a
 * delay or a tap to take effect before asserting. Managers and events are shared static state,
 * which is why each TestGame is disposed at the end of its test.
 */
using System.Globalization;
using Kestrelon.Engine;
using Kestrelon.Game;
using static Kestrelon.Game.TheGameStatusManager;

namespace Kestrelon.Game.Tests.Core;

public class GameStatusTests
{
    /// <summary>A popup that records how often it was shown.</summary>
    private sealed class CountingPopup : PopUp
    {
        public int Shown { get; private set; }

        protected override void OnShown() => Shown++;
    }

    /// <summary>
    /// A counter on both result popups shows that the right one opened and that the other stayed
    /// shut. It needs the persistent objects, because the manager instance is used without a null
    /// check.
    /// </summary>
    private static (CountingPopup Victory, CountingPopup Gameover) AddResultPopups()
    {
        var manager = ThePopupManager.Instance!;
        CountingPopup Make(ThePopupManager.POP_UP id)
        {
            var o = new GameObject(id.ToString(), manager.Transform);
            o.SetActive(false);
            var p = o.AddComponent<CountingPopup>();
            p.ePopUp = id;
            manager.LIST_POPUP.Add(p);
            return p;
        }

        return (Make(ThePopupManager.POP_UP.Victory), Make(ThePopupManager.POP_UP.Gameover));
    }

    /// <summary>
    /// The first result request decides which popup comes; later ones must not add another. The
    /// status is not guarded that way: the last request, Victory, is what CURRENT_STATUS holds,
    /// although defeat was shown.
    /// </summary>
    [Fact]
    public void Two_defeat_requests_in_one_frame_show_one_defeat_popup_two_seconds_later()
    {
        using var game = new TestGame();
        var (victory, gameover) = AddResultPopups();
        game.Frames(1);
        CURRENT_STATUS = GAME_STATUS.Playing;
        SetGameStatus(GAME_STATUS.Gameover);
        SetGameStatus(GAME_STATUS.Gameover);
        SetGameStatus(GAME_STATUS.Victory);
        // The delay is bracketed: nothing at 1.9 s, one showing at 2.1 s, and still one at 5.1 s,
        // when a second scheduled popup would long have appeared.
        game.Seconds(1.9);
        Assert.Equal(0, gameover.Shown);
        game.Seconds(0.2);
        Assert.Equal(1, gameover.Shown);
        game.Seconds(3);
        Assert.Equal(1, gameover.Shown);
        Assert.Equal(0, victory.Shown);
        Assert.Equal(GAME_STATUS.Victory, CURRENT_STATUS);
    }

    /// <summary>
    /// The pairs include repeats, such as Loading to Loading, as well as changes. The new value
    /// must be readable at once, with no frame stepped in between.
    /// </summary>
    [Theory]
    [InlineData(GAME_STATUS.Loading, GAME_STATUS.Loading)]
    [InlineData(GAME_STATUS.Loading, GAME_STATUS.Playing)]
    [InlineData(GAME_STATUS.Playing, GAME_STATUS.Pausing)]
    [InlineData(GAME_STATUS.Gameover, GAME_STATUS.Gameover)]
    [InlineData(GAME_STATUS.Victory, GAME_STATUS.Loading)]
    public void SetGameStatus_stores_the_status_in_every_case(GAME_STATUS from, GAME_STATUS to)
    {
        using var game = new TestGame();
        CURRENT_STATUS = from;
        SetGameStatus(to);
        Assert.Equal(to, CURRENT_STATUS);
        Assert.True(CurrentStatus(to));
    }

    /// <summary>
    /// Duplicates are kept and a removal takes the last match, as with C# delegates. From a, b, a
    /// it leaves a, b; removing the first match would leave b, a and fail the final assertion.
    /// </summary>
    [Fact]
    public void Handlers_run_in_subscription_order_twice_when_subscribed_twice_and_unsubscribe_removes_one()
    {
        using var game = new TestGame();
        var calls = new List<string>();
        GameEvent a = () => calls.Add("a");
        GameEvent b = () => calls.Add("b");
        TheEventManager.PostGameEvent_OnUpdateBoardInfo(); // nobody listens: nothing happens
        TheEventManager.OnUpdateBoardInfo += a;
        TheEventManager.OnUpdateBoardInfo += b;
        TheEventManager.OnUpdateBoardInfo += a;
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        Assert.Equal(["a", "b", "a"], calls);
        calls.Clear();
        TheEventManager.OnUpdateBoardInfo -= a;
        TheEventManager.OnUpdateSkillBoard -= b; // not registered there: no effect
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        Assert.Equal(["a", "b"], calls);
    }
}

public class SingletonTests
{
    private sealed class Keeper : InstanceMonoBase<Keeper>
    {
        public int Awakened { get; private set; }

        protected override void _Awake() => Awakened++;
    }

    /// <summary>
    /// The list has two entries, so 0 overwrites "a" while -1, 2 and 99 append: a value set at 99
    /// lands at index 2, with no gap filled. Get answers null below zero and at the count.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(99)]
    public void TheGeneric_Set_out_of_range_appends_and_in_range_replaces(int index)
    {
        var g = new TheGeneric<string>();
        g.MY_LIST.AddRange(["a", "b"]);
        g.Set("x", index);
        if (index is >= 0 and < 2)
        {
            Assert.Equal(2, g.MY_LIST.Count);
            Assert.Equal("x", g.Get(index));
        }
        else
        {
            Assert.Equal(["a", "b", "x"], g.MY_LIST);
        }

        Assert.Null(g.Get(-1));
        Assert.Null(g.Get(g.MY_LIST.Count));
    }

    /// <summary>
    /// The first object keeps the Instance slot. The loser goes with its whole GameObject and never
    /// gets _Awake, so set-up placed there runs for the surviving instance alone, which is also
    /// kept across scene loads.
    /// </summary>
    [Fact]
    public void InstanceMonoBase_keeps_the_older_instance_and_the_newcomer_destroys_itself()
    {
        using var game = new TestGame(persistentObjects: false);
        var first = new GameObject("first").AddComponent<Keeper>();
        var second = new GameObject("second").AddComponent<Keeper>();
        game.Frames(1);
        Assert.Same(first, Keeper.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Equal(1, first.Awakened);
        Assert.Equal(0, second.Awakened);
        Assert.True(first.GameObject.KeepAcrossLoads);
    }

    [Fact]
    public void CSingleton_creates_once()
    {
        // The instance is shared by the whole process and an earlier test may have created it, so
        // it is reset before the two reads are compared.
        RandomCenter.ResetInstance();
        Assert.Same(RandomCenter.Instance, RandomCenter.Instance);
    }
}

public class SceneSwitchTests
{
    /// <summary>
    /// A curtain timed by game time would never finish at scale 0 and would finish early at scale
    /// 2, where 0.45 s of real time is 0.9 s of game time. Passing at both scales shows that real
    /// time is used.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void A_scene_load_runs_in_real_time_and_leaves_time_scale_one(float scale)
    {
        using var game = new TestGame();
        SceneManager.LoadScene("Menu");
        game.Frames(2);
        Time.TimeScale = scale;
        var manager = ThePopupManager.Instance!;
        manager.SCENE_MANAGER.LoadScene(TheEnumManager.SCENE.Upgrade, _isback: false);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("LoadingIn", Loading.Instance!.CurrentState);
        Time.TimeScale = scale; // a pause set again during the curtain does not stop the switch
        // Seconds counts unscaled time. At 0.45 s the curtain is still closing over Menu; at 0.65
        // s the scene has changed and the curtain is opening.
        game.Seconds(0.45);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        game.Seconds(0.2);
        Assert.Equal("Upgrade", SceneManager.ActiveSceneName);
        Assert.True(manager.SCENE_MANAGER.isLoadingScene(TheEnumManager.SCENE.Upgrade));
        Assert.Equal(TheEnumManager.SCENE.Upgrade, manager.SCENE_MANAGER.CURRENT_SCENE);
        Assert.Equal("LoadingOut", Loading.Instance.CurrentState);
        Assert.Contains(game.Audio.Played, p => p.Clip == "ui_click_next");
        Assert.True(manager.IsAlive); // the manager survives the switch
    }

    [Fact]
    public void A_scene_switch_hides_every_popup()
    {
        using var game = new TestGame();
        var manager = ThePopupManager.Instance!;
        game.Frames(1);
        manager.Show(ThePopupManager.POP_UP.Note);
        Assert.True(manager.IsShowing());
        // The count taken here is the index of the next recorded sound, so the check below reads
        // what LoadScene added. Its _isback flag selects ui_click_back instead of ui_click_next.
        var before = game.Audio.Played.Count;
        manager.SCENE_MANAGER.LoadScene(TheEnumManager.SCENE.Menu, _isback: true);
        Assert.Equal("ui_click_back", game.Audio.Played[before].Clip);
        game.Seconds(0.6);
        Assert.False(manager.IsShowing());
    }
}

public class UtilityTests
{
    /// <summary>
    /// The next tick is set from the moment that was due, not from the moment of reading. Read at
    /// 1.3 s with 1.0 due, the timer is 0.3 late, so the next tick is 2.0 and not 2.3: false at
    /// 1.9, true at 2.0.
    /// </summary>
    [Fact]
    public void HighIntervalTime_carries_lateness_into_the_next_tick()
    {
        using var game = new TestGame(persistentObjects: false);
        var t = new HighIntervalTime(1f);
        Assert.True(t.IsNextTime); // clock 0
        game.Seconds(1.3);
        Assert.True(t.IsNextTime);
        Assert.Equal(2.0f, t.nextTime, 1); // 1.3 + 1 − 0.3
        game.Seconds(0.6);
        Assert.False(t.IsNextTime);
        game.Seconds(0.1);
        Assert.True(t.IsNextTime);
    }

    /// <summary>
    /// The clock is first moved to 10 s, where a timer measured from zero would be due at once. A
    /// true reading restarts the interval, so a second read in the same frame is false.
    /// </summary>
    [Fact]
    public void IntervalTime_ticks_strictly_after_its_interval()
    {
        using var game = new TestGame(persistentObjects: false);
        game.Seconds(10);
        var t = new IntervalTime(2f);
        var start = Time.GameTime;
        // At 1/60 s a frame, 120 frames make the interval. The margin ends the loop at that
        // boundary despite rounding, and one more frame brings the elapsed time to about 2.017 s.
        while (Time.GameTime - start < 2.0 - 1e-6)
        {
            Assert.False(t.IsNextTime);
            game.Frames(1);
        }

        game.Frames(1);
        Assert.True(t.IsNextTime);
        Assert.False(t.IsNextTime);
    }

    /// <summary>
    /// The upper bound is exclusive. A count at least as large as the range returns all of it in
    /// order, so 3 to 7 with count 10 gives 3, 4, 5, 6. A smaller count gives distinct values from
    /// the range.
    /// </summary>
    [Fact]
    public void GetRandomList_returns_the_range_in_order_or_distinct_random_values()
    {
        using var game = new TestGame(persistentObjects: false);
        Assert.Equal(Enumerable.Range(0, 10), RandomCenter.Instance.GetRandomList(0, 10, 10));
        Assert.Equal(Enumerable.Range(3, 4), RandomCenter.Instance.GetRandomList(3, 7, 10));
        Assert.Empty(RandomCenter.Instance.GetRandomList(5, 5, 3));
        var three = RandomCenter.Instance.GetRandomList(0, 10, 3);
        Assert.Equal(3, three.Distinct().Count());
        Assert.All(three, v => Assert.InRange(v, 0, 9));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        RandomCenter.Instance.InitState(7);
        // ToList forces these five draws before the generator is seeded again. Left lazy, they
        // would run only inside the assertion, after the second InitState.
        var a = Enumerable.Range(0, 5).Select(_ => RandomCenter.Instance.GetIntRange(0, 1000)).ToList();
        RandomCenter.Instance.InitState(7);
        var b = Enumerable.Range(0, 5).Select(_ => RandomCenter.Instance.GetIntRange(0, 1000)).ToList();
        Assert.Equal(a, b);
    }

    /// <summary>
    /// GetValue removes what it returns, so five draws from Reset(5) are 0 to 4 in some order. A
    /// sixth throws instead of refilling the bag.
    /// </summary>
    [Fact]
    public void RandomIdxs_draws_every_value_once_and_fails_when_empty()
    {
        var bag = new RandomIdxs();
        bag.Reset(5);
        var drawn = Enumerable.Range(0, 5).Select(_ => bag.GetValue()).Order().ToList();
        Assert.Equal([0, 1, 2, 3, 4], drawn);
        Assert.Throws<ArgumentOutOfRangeException>(() => bag.GetValue());
    }

    /// <summary>
    /// Only the exact member name matches; another case or a trailing space gives POWER_UP.Null
    /// without throwing. The text "Null" gives the same result, so callers cannot tell it from an
    /// unknown name.
    /// </summary>
    [Theory]
    [InlineData("freeze", TheEnumManager.POWER_UP.freeze)]
    [InlineData("fire_of_lord", TheEnumManager.POWER_UP.fire_of_lord)]
    [InlineData("Freeze", TheEnumManager.POWER_UP.Null)]
    [InlineData("", TheEnumManager.POWER_UP.Null)]
    [InlineData("poison ", TheEnumManager.POWER_UP.Null)]
    [InlineData("Null", TheEnumManager.POWER_UP.Null)]
    public void ConverStringToEnum_Skill_matches_names_exactly(string text, TheEnumManager.POWER_UP expected) =>
        Assert.Equal(expected, TheEnumManager.ConverStringToEnum_Skill(text));

    [Fact]
    public void CultureConverter_reads_a_point_under_a_comma_decimal_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses the point for grouping, so a parse bound to the current culture would
            // read "2.5" as 25. The old culture is restored in the finally block, even after a
            // failed assertion.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(2.5f, CultureConverter.ToSingle("2.5"));
            Assert.Equal(4.99, CultureConverter.ToDouble("4.99"));
            Assert.Equal(2.5f, CultureConverter.ToSingle((object)"2.5"));
            Assert.Throws<FormatException>(() => CultureConverter.ToSingle("abc"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Adding or removing a member of ENEMY, UPGRADE or SOUND_IN_GAME changes a checked length. For
    /// ITEMS_POOLING and TOWER one number is pinned, which catches a shift before that member but
    /// not an addition after it.
    /// </summary>
    [Fact]
    public void Enumerations_keep_their_numbers()
    {
        Assert.Equal(50, Enum.GetValues<TheEnumManager.ENEMY>().Length);
        Assert.Equal(33, (int)TheEnumManager.ENEMY.boss_bad);
        Assert.Equal(49, (int)TheEnumManager.ENEMY.boss_spide_yellow);
        Assert.Equal(35, Enum.GetValues<TheEnumManager.UPGRADE>().Length);
        Assert.Equal(17, (int)TheEnumManager.ITEMS_POOLING.EffEnemyText);
        Assert.Equal(39, Enum.GetValues<TheSound.SOUND_IN_GAME>().Length);
        Assert.Equal(8, (int)TheEnumManager.TOWER.tower_thunder);
    }
}

public class PopupTests
{
    /// <summary>
    /// The events report real changes of state, so two shows count one opening and two hides count
    /// one closing. The lambdas need no removal, because disposing the TestGame clears the event
    /// bus.
    /// </summary>
    [Fact]
    public void Showing_an_open_popup_again_does_nothing_and_hiding_a_closed_one_raises_no_close_event()
    {
        using var game = new TestGame();
        game.Frames(1);
        var opened = 0;
        var closed = 0;
        TheEventManager.OnOpenUIPopup += () => opened++;
        TheEventManager.OnCloseUIPopup += () => closed++;
        var manager = ThePopupManager.Instance!;
        manager.Show(ThePopupManager.POP_UP.Note);
        manager.Show(ThePopupManager.POP_UP.Note);
        Assert.Equal(1, opened);
        manager.Hide(ThePopupManager.POP_UP.Note);
        manager.Hide(ThePopupManager.POP_UP.Note);
        Assert.Equal(1, closed);
        manager.Show(ThePopupManager.POP_UP.Victory); // no such popup here: nothing but no failure
        Assert.Equal(1, opened);
    }

    /// <summary>
    /// A NOTE kind looks up its text, while free text switches the static eNote to AddContent and
    /// keeps its markup. TextOf inserts the number only where the text has a place for it: the gem
    /// line shows 50, the coin line does not.
    /// </summary>
    [Fact]
    public void Note_writes_the_text_of_its_kind_and_free_text()
    {
        using var game = new TestGame();
        game.Frames(1);
        ThePopupManager.Instance!.Show(ThePopupManager.POP_UP.Note);
        Note.Instance!.ShowPopupNote(Note.NOTE.Need3StarToUnlock);
        Assert.Equal("Need 3 stars to unlock !", Note.Instance.txtContent);
        Note.Instance.ShowPopupNote("<color=#00FFDFFF>Failed</color>");
        Assert.Equal(Note.NOTE.AddContent, Note.eNote);
        Assert.Equal("<color=#00FFDFFF>Failed</color>", Note.Instance.txtContent);
        Assert.Equal("Watch Ads to get +50 GEMS now!", Note.TextOf(Note.NOTE.WatchAdsToGetFreeGem, 50));
        Assert.Equal("Woop! Not enghout coin! \n Do you wan't more?", Note.TextOf(Note.NOTE.NotEnoughtCoin, 50));
    }

    /// <summary>
    /// The comparison is exact, so escaping the brackets, the spaces or the line break would fail
    /// here.
    /// </summary>
    [Fact]
    public void The_bug_report_link_is_joined_without_encoding()
    {
        Assert.Equal(
            "mailto:bugs@example.org?subject=[Kestrelon -v1.2] Bug Report&body=Hi! \n Continue your email...",
            ThePopupManager.BugEmailLink("bugs@example.org", "1.2"));
    }

    /// <summary>
    /// The picture keeps 16:9, about 1.778, and is centred. A 2000 x 1000 window is wider at 2.0,
    /// so the width is 1.778 / 2 = 0.8889 with about 0.0556 free on each side. At 1024 x 768 the
    /// height is 1.333 / 1.778 = 0.75, with 0.125 free above and below.
    /// </summary>
    [Theory]
    [InlineData(2000, 1000, 0.0555f, 0f, 0.8889f, 1f, true)]
    [InlineData(1024, 768, 0f, 0.125f, 1f, 0.75f, true)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f, false)]
    public void The_popup_camera_is_fitted_to_a_centred_16_by_9_area(int w, int h, float x, float y, float vw, float vh, bool bars)
    {
        using var game = new TestGame();
        game.Host.SetScreenSize(w, h);
        var cam = GameScenes.MainCamera();
        var manager = ThePopupManager.Instance!;
        manager.SetCameraForPopupCanvas(cam);
        // The second call shows that fitting is repeatable: it must neither shrink the picture
        // further nor add another BlackCamera.
        manager.SetCameraForPopupCanvas(cam);
        Assert.Equal(x, cam.Rect.X, 3);
        Assert.Equal(y, cam.Rect.Y, 3);
        Assert.Equal(vw, cam.Rect.Width, 3);
        Assert.Equal(vh, cam.Rect.Height, 3);
        Assert.Equal(bars, manager.bHadBlackCamera);
        Assert.Equal(bars ? 1 : 0, game.Host.RootObjects.Count(o => o.Name == "BlackCamera"));
        if (bars)
        {
            // Behind the picture, painting only the bars: first in drawing order, no world objects.
            var black = game.Host.RootObjects.Single(o => o.Name == "BlackCamera");
            Assert.Same(black.GetComponent<Camera>(), Camera.AllCameras[0]);
            Assert.Equal(0, black.GetComponent<Camera>()!.CullingMask);
            Assert.Same(black.GetComponent<CameraBlack>(), CameraBlack.Instance);
        }

        // A later change of the window's shape re-fits the picture and brings the bars when needed.
        game.Host.SetScreenSize(1440, 720);
        // One frame is enough to notice the new size without another call. The window is now 2:1,
        // so bars appear even in the case that began without them.
        game.Frames(1);
        Assert.Equal(0.0556f, cam.Rect.X, 3);
        Assert.Equal(0.8889f, cam.Rect.Width, 3);
        Assert.True(manager.bHadBlackCamera);
    }
}

public class SoundTests
{
    [Fact]
    public void Muting_music_is_stored_and_the_next_start_begins_muted()
    {
        using (var game = new TestGame())
        {
            game.Frames(1);
            Assert.False(TheMusic.Instance!.Mute);
            TheMusic.Instance.Mute = true;
            Assert.Equal("mute", StoredSettings.GetString("music"));
            var dir = game.DataDir;
            // This second host plays the next start of the program. It gets the same data folder
            // so that the stored settings are found, and it is stepped directly because
            // game.Frames would step the first host.
            var again = GameHosts.Fresh();
            Application.SetPersistentDataPath(dir);
            GameScenes.CreatePersistentObjects(ThePlatformManager.MODE.Release);
            again.Step(TestGame.Dt);
            Assert.True(TheMusic.Instance!.Mute);
            Assert.False(TheSound.Instance!.Mute);
            Assert.Equal("no", StoredSettings.GetString("sound"));
        }
    }

    [Fact]
    public void Sounds_play_by_identifier_even_when_muted_and_soldier_attacks_pick_one_of_three()
    {
        using var game = new TestGame();
        game.Frames(1);
        // Muting does not drop the request: the clip still reaches the audio player and is
        // recorded.
        TheSound.Instance!.Mute = true;
        TheSound.Instance.PlaySoundInGame(TheSound.SOUND_IN_GAME.tower_build);
        Assert.Equal(("tower_build", true, false, true), game.Audio.Played[^1]);
        // The clip is drawn at random. If the three are equally likely, 30 calls miss one of them
        // with a chance of about 3 × (2/3)^30, or 1 in 64,000.
        for (var i = 0; i < 30; i++)
        {
            TheSound.Instance.PlayerSoundSoldierAttack();
        }

        var picked = game.Audio.Played.Where(p => p.Clip.StartsWith("attack_soldier", StringComparison.Ordinal)).Select(p => p.Clip).Distinct().Order();
        Assert.Equal(["attack_soldier", "attack_soldier1", "attack_soldier2"], picked);
    }
}

public class NotificationTests
{
    [Fact]
    public void A_notification_opens_the_note_with_the_free_text()
    {
        using var game = new TestGame();
        game.Frames(1);
        HelperFuncs.ShowNotification("<color=#00FFDFFF>Failed</color>");
        Assert.True(ThePopupManager.Instance!.Get(ThePopupManager.POP_UP.Note)!.IS_SHOWING);
        Assert.Equal("<color=#00FFDFFF>Failed</color>", Note.Instance!.txtContent);
    }
}

public class NotePopupTests
{
    /// <summary>
    /// Corners 0 and 2 are diagonally opposite, so their average is the middle of the button.
    /// Nothing is laid out here, unlike in TestGame.Tap, so callers step frames first to have
    /// current corners.
    /// </summary>
    private static System.Numerics.Vector2 CentreOf(Kestrelon.Engine.UI.Button button)
    {
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        button.GetComponent<Kestrelon.Engine.UI.RectTransform>()!.GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2;
    }

    /// <summary>
    /// The gift depends on the kind of note and not on the button pressed. The balance is read
    /// before the note opens, so the difference is the gift alone.
    /// </summary>
    [Fact]
    public void Closing_the_free_gem_note_with_its_close_button_still_adds_the_gems()
    {
        using var game = new TestGame();
        game.Frames(2);
        var before = TheDataManager.THE_PLAYER_DATA.GEM;
        ThePopupManager.Instance!.Show(ThePopupManager.POP_UP.Note);
        Note.Instance!.ShowPopupNote(Note.NOTE.GetFreeGem);
        game.Frames(2);
        game.Host.Script!.Tap(CentreOf(Note.Instance.buClose!));
        game.Frames(4);
        Assert.False(Note.Instance.IS_SHOWING);
        Assert.Equal(before + TheDataManager.Instance!.iGemFormWatchingAds, TheDataManager.THE_PLAYER_DATA.GEM);
    }

    /// <summary>
    /// The text is read from the label object, which shows that it got beyond the txtContent
    /// string.
    /// </summary>
    [Fact]
    public void The_ok_button_of_a_plain_note_only_hides_it()
    {
        using var game = new TestGame();
        game.Frames(2);
        ThePopupManager.Instance!.Show(ThePopupManager.POP_UP.Note);
        Note.Instance!.ShowPopupNote(Note.NOTE.TowerIsReady);
        Assert.Equal("This Tower is ready to use!", Note.Instance.m_txtContent!.Content);
        game.Frames(2);
        game.Host.Script!.Tap(CentreOf(Note.Instance.buOk!));
        game.Frames(4);
        Assert.False(ThePopupManager.Instance.IsShowing());
    }

    /// <summary>
    /// The scene must change behind a closed curtain: after 0.52 s alpha is 1 and LevelSelection is
    /// already active. Once open it must stop blocking raycasts, or an invisible curtain would
    /// swallow presses.
    /// </summary>
    [Fact]
    public void The_curtain_closes_and_opens_around_a_scene_switch()
    {
        using var game = new TestGame();
        game.Frames(2);
        var group = Loading.Instance!.GetComponent<Kestrelon.Engine.UI.CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        // The level map leaves the curtain to the switcher (the menu opens it itself as it starts).
        ThePopupManager.Instance!.SCENE_MANAGER.LoadScene(TheEnumManager.SCENE.LevelSelection, false);
        game.Seconds(0.52);
        Assert.Equal(1f, group.Alpha, 2);
        Assert.Equal("LevelSelection", SceneManager.ActiveSceneName);
        game.Seconds(1);
        Assert.Equal(0f, group.Alpha, 2);
        Assert.False(group.BlocksRaycasts);
    }
}

public class TextSizeTests
{
    /// <summary>
    /// The size is 1080 / 20 = 54, so the height of 1920 plays no part and a larger iFontSize gives
    /// smaller text. The entry is listed before the first frame, which applies the size.
    /// </summary>
    [Fact]
    public void A_label_gets_the_screen_width_divided_by_its_divisor()
    {
        using var game = new TestGame(persistentObjects: false);
        game.Host.SetScreenSize(1080, 1920);
        var label = new GameObject("label").AddComponent<Kestrelon.Engine.UI.Text>();
        var sizer = new GameObject("sizer").AddComponent<TheTextSizeManager>();
        sizer.LIST_TEXT.Add(new TheTextSizeManager.TEXT_SIZE { txtText = label, iFontSize = 20 });
        game.Frames(1);
        Assert.Equal(54f, label.FontSize);
    }
}

public class PopupShadeTests
{
    [Fact]
    public void An_open_popup_shade_keeps_presses_from_buttons_beneath_it()
    {
        using var game = new TestGame();
        var hud = new GameObject("HUD");
        hud.AddComponent<Kestrelon.Engine.UI.RectTransform>().Stretch();
        hud.AddComponent<Kestrelon.Engine.UI.Canvas>().SortingOrder = 10;
        var clicks = 0;
        var button = UiKit.TextButton(hud, "Corner", new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(160, 0), "HUD", UiKit.Blue);
        button.OnClick.AddListener(() => clicks++);
        game.Frames(2);
        // The point (160, 40) belongs to a 1920 x 1080 layout and is scaled here, because a tap
        // takes screen coordinates.
        var at = new System.Numerics.Vector2(160 * Screen.Width / 1920f, 40 * Screen.Height / 1080f);
        game.Host.Script!.Tap(at);
        game.Frames(3);
        Assert.Equal(1, clicks);

        // The first tap proved that this point hits the button, so an unchanged count now means
        // that the popup kept the press away, not that the tap missed.
        ThePopupManager.Instance!.Show(ThePopupManager.POP_UP.Note);
        game.Frames(1);
        game.Host.Script.Tap(at);
        game.Frames(3);
        Assert.Equal(1, clicks);
    }
}
