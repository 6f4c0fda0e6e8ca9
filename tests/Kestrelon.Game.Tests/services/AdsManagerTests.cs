/*
 * Tests the ad flow of TheAdsManager in a TestGame: which video or interstitial is asked for, and
 * what the player receives after it. Most tests put a ReadyAdService into Advertising.Service
 * before the first frame. A call on the manager then reaches Show, which returns its fixed outcome
 * at once, and the test steps game time to see whether a reward follows. Rewards are read from
 * THE_PLAYER_DATA, from the note popup and, for packs, from the saved data.
 */
using Kestrelon.Game.Tests.Core;
using Xunit;
using static Kestrelon.Game.TheAdsManager;

namespace Kestrelon.Game.Tests.Services;

/// <summary>An advertising service with a video always ready that ends every show with one outcome.</summary>
internal sealed class ReadyAdService(AdShowResult outcome) : IAdService
{
    public List<string> Shown { get; } = [];

    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId) => IsInitialized = true;

    public bool IsReady(string placement) => true;

    /// <summary>
    /// Records the placement before calling back, and calls back inside Show itself, so any delay
    /// seen by a test comes from the manager and not from the service. With a null callback the
    /// show is only recorded.
    /// </summary>
    public void Show(string placement, Action<AdShowResult>? onResult)
    {
        Shown.Add(placement);
        onResult?.Invoke(outcome);
    }

    public void HideBanner()
    {
    }
}

public class AdsManagerTests
{
    // The note claims its Instance when first shown, so a test asks the manager.
    private static bool NoteIsShowing() => ThePopupManager.Instance!.Get(ThePopupManager.POP_UP.Note)!.IS_SHOWING;

    /// <summary>
    /// Takes the five power-up counts as one tuple. Tuples compare by value, so one Assert.Equal
    /// covers all the counts, including the mines, which no pack here changes.
    /// </summary>
    private static (int Freeze, int Fire, int Guardian, int Mine, int Poison) Stock()
    {
        var d = TheDataManager.THE_PLAYER_DATA;
        return (d.iSkillFreeze, d.iSkillBoomFromSky, d.iSkillGuardian, d.iSkillMineOnRoad, d.iSkillPoison);
    }

    [Fact]
    public void The_desktop_service_is_initialised_at_start_and_never_ready()
    {
        using var game = new TestGame();
        game.Frames(1);
        var service = Assert.IsType<DesktopAdService>(Advertising.Service);
        // Initialisation is delayed: one frame after the start it has not happened yet, and 0.3
        // seconds later it has.
        Assert.False(service.IsInitialized);
        game.Seconds(0.3);
        Assert.True(service.IsInitialized);
        Assert.True(Instance!.bIsInit);
        Assert.False(Instance.isReadyRewardedVideoAd());

        Instance.WatchRewardedVideo(REWARED_VIDEO.FreeGem);
        Instance.ShowFullAds();
        Instance.ShowFullAdsOneTimeInGame();
        Instance.ShowFullAdsOneTimeInGame();
        // Two seconds is longer than the one-second reward delay, so a late reward or note would
        // have appeared by now.
        game.Seconds(2);
        Assert.Equal(REWARED_VIDEO.Null, Instance.eRewaredVideo);
        Assert.True(Instance.bShowOneTime);
        Assert.False(NoteIsShowing());
    }

    /// <summary>
    /// Each row gives the pack, the amounts added to freeze, fire, guardian and poison, and the
    /// gift offered next. Pack 2, for example, adds one freeze, one fire and one guardian and moves
    /// CURRENT_GIFT on to pack 3; after pack 3 the gift is Null.
    /// </summary>
    [Theory]
    [InlineData(REWARED_VIDEO.GetGift_Pack1, 1, 1, 0, 0, REWARED_VIDEO.GetGift_Pack2)]
    [InlineData(REWARED_VIDEO.GetGift_Pack2, 1, 1, 1, 0, REWARED_VIDEO.GetGift_Pack3)]
    [InlineData(REWARED_VIDEO.GetGift_Pack3, 1, 1, 1, 1, REWARED_VIDEO.Null)]
    public void A_finished_video_pays_its_pack_one_second_of_game_time_later(REWARED_VIDEO pack, int freeze, int fire, int guardian, int poison, REWARED_VIDEO next)
    {
        using var game = new TestGame();
        var service = new ReadyAdService(AdShowResult.Finished);
        Advertising.Service = service;
        game.Frames(1);
        var before = Stock();
        var ads = Instance!;
        ads.WatchRewardedVideo(pack);
        Assert.Equal([PlacementRewarded], service.Shown);

        // The reward waits for game time: nothing while the game is paused.
        Time.TimeScale = 0;
        game.Seconds(3);
        Assert.Equal(before, Stock());
        Time.TimeScale = 1;
        // The paused seconds count for nothing, so the delay stands at 0.9 seconds here and at 1.1
        // after the next step, on either side of the one-second mark.
        game.Seconds(0.9);
        Assert.Equal(before, Stock());
        game.Seconds(0.2);

        Assert.Equal((before.Freeze + freeze, before.Fire + fire, before.Guardian + guardian, before.Mine, before.Poison + poison), Stock());
        Assert.Equal(next, ads.CURRENT_GIFT);
        Assert.Equal(REWARED_VIDEO.Null, ads.eRewaredVideo);
        Assert.True(Note.Instance!.IS_SHOWING);
        Assert.Equal("Congratulations, you got the gift!", Note.Instance.txtContent);

        // The stock was saved with each power-up.
        var saved = TheDataManager.Instance!.DeserialzerPlayerData()!;
        // Compares the stored data with the expected count, so a grant that changed only the live
        // object would fail here.
        Assert.Equal(before.Poison + poison, saved.iSkillPoison);
    }

    [Fact]
    public void A_finished_free_gem_video_shows_the_gem_note_and_its_closing_pays()
    {
        using var game = new TestGame();
        Advertising.Service = new ReadyAdService(AdShowResult.Finished);
        game.Frames(1);
        var gems = TheDataManager.THE_PLAYER_DATA.GEM;
        Instance!.WatchRewardedVideo(REWARED_VIDEO.FreeGem);
        game.Seconds(1.1);
        Assert.True(Note.Instance!.IS_SHOWING);
        Assert.Equal("Perfect! You get 50 GEMS!", Note.Instance.txtContent);
        // The note alone does not prove payment: the 50 gems are checked only after it is hidden,
        // because closing it is what pays.
        ThePopupManager.Instance!.Hide(ThePopupManager.POP_UP.Note);
        Assert.Equal(gems + 50, TheDataManager.THE_PLAYER_DATA.GEM);
    }

    [Theory]
    [InlineData(AdShowResult.Skipped, "Video was skipped - Do NOT reward the player")]
    [InlineData(AdShowResult.Failed, "Video failed to show")]
    public void A_skipped_or_failed_video_grants_nothing(AdShowResult outcome, string logLine)
    {
        using var game = new TestGame();
        Advertising.Service = new ReadyAdService(outcome);
        var sink = new RecordingSink();
        // Log.Sink is shared by the whole process, so the old sink is kept and put back in the
        // finally block even when an assertion throws.
        var previous = Log.Sink;
        Log.Sink = sink;
        try
        {
            game.Frames(1);
            var before = Stock();
            Instance!.WatchRewardedVideo(REWARED_VIDEO.GetGift_Pack3);
            game.Seconds(2);
            Assert.Equal(before, Stock());
            // Pack 3 was asked for, yet the gift on offer is still pack 1: an unfinished video
            // does not move the sequence on.
            Assert.Equal(REWARED_VIDEO.GetGift_Pack1, Instance.CURRENT_GIFT);
            Assert.False(NoteIsShowing());
            Assert.Contains(sink.Lines, l => l.Contains(logLine, StringComparison.Ordinal));
        }
        finally
        {
            Log.Sink = previous;
        }
    }

    [Fact]
    public void Victory_and_defeat_buttons_ask_for_an_interstitial()
    {
        using var game = new TestGame();
        var service = new ReadyAdService(AdShowResult.Finished);
        Advertising.Service = service;
        game.Frames(1);
        // The popups have to exist before Get is called, since both results are cast and used
        // without a null check.
        GameplayScene.EnsureResultPopups();
        var popups = ThePopupManager.Instance!;
        var victory = (Victory)popups.Get(ThePopupManager.POP_UP.Victory)!;
        var gameover = (Gameover)popups.Get(ThePopupManager.POP_UP.Gameover)!;
        victory.SetButton(victory.buContinue!);
        victory.SetButton(victory.buReplay!);
        gameover.SetButton(gameover.buReplay!);
        gameover.SetButton(gameover.buNext!);
        // Four button presses give four requests in the same session, so these buttons are not
        // held to one ad per game.
        Assert.Equal([PlacementInterstitial, PlacementInterstitial, PlacementInterstitial, PlacementInterstitial], service.Shown);
    }

    private sealed class RecordingSink : ILogSink
    {
        public List<string> Lines { get; } = [];

        public void Write(LogLevel level, string text)
        {
            // The lock lets Write be called from several threads without damaging the list.
            lock (Lines)
            {
                Lines.Add(text);
            }
        }
    }
}
