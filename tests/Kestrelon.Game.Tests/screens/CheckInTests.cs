/*
 * Runs the check-in popup inside a TestGame with a clock that moves only when a test sets it. The
 * constructor puts that clock into the static CheckIn.Clock, and Dispose puts the system clock
 * back. A typical test calls Open, taps a day through Claim, then reads the player record, the
 * popup's labels and the sounds played. Day buttons carry a zero-based gift index that runs on
 * from week to week, so the number of gifts received is also the index of the next gift.
 */
using Kestrelon.Game.Tests.Core;
using Xunit;

namespace Kestrelon.Game.Tests.Screens;

public sealed class CheckInTests : IDisposable
{
    private readonly TestGame game = new();
    /// <summary>
    /// Starts on day 69 of 2026 (31 + 28 + 10), the number the first test expects in the record.
    /// </summary>
    private readonly TestClock clock = new(new DateTime(2026, 3, 10, 9, 0, 0));

    public CheckInTests()
    {
        // Set before the first frame runs, so that a date read from CheckIn.Clock in that frame is
        // already the test's own.
        CheckIn.Clock = clock;
        game.Frames(1);
    }

    public void Dispose()
    {
        // The clock is static and outlives this instance; left in place, it would keep later tests
        // on a stopped date.
        CheckIn.Clock = TimeProvider.System;
        game.Dispose();
    }

    private sealed class TestClock(DateTime now) : TimeProvider
    {
        public DateTime Now { get; set; } = now;

        /// <summary>
        /// The zero offset makes Now count as UTC. Give Now a value of unspecified or UTC kind, as
        /// the tests do: DateTimeOffset throws for a local one on a machine whose own offset is not
        /// zero.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(Now, TimeSpan.Zero);

        /// <summary>
        /// Keeps local time equal to Now on a machine in another time zone, where 23:00 on 31
        /// December could otherwise already be 1 January.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private static ThePlayerData Player => TheDataManager.THE_PLAYER_DATA;

    private static CheckIn Popup => (CheckIn)ThePopupManager.Instance!.Get(ThePopupManager.POP_UP.CheckIn)!;

    /// <summary>
    /// Counts from the start of the game, not since the last call, and compares only the end of the
    /// clip name, so a path before it does not matter.
    /// </summary>
    private int Sounds(string name) => game.Audio.Played.Count(p => p.Clip.EndsWith(name, StringComparison.Ordinal));

    /// <summary>What the title screen does: the due test, then the popup.</summary>
    private CheckIn Open()
    {
        // The answer is dropped, so the popup opens even when nothing is due.
        Popup.CheckToShowCheckInPopup();
        ThePopupManager.Instance!.Show(ThePopupManager.POP_UP.CheckIn);
        game.Frames(1);
        return Popup;
    }

    /// <summary>
    /// Single throws unless exactly one listed button has this index, so the day must lie in the
    /// week on show: 0 to 6 in week 1, 7 to 13 in week 2.
    /// </summary>
    private void Claim(int day) => game.Tap(Popup.LIST_BUTTON_DAY.Single(d => d.iIndex == day).buButton!);

    [Fact]
    public void A_new_player_is_due_sees_week_1_with_day_1_next_and_claiming_it_grants_gift_0_and_stores_today()
    {
        Assert.True(Popup.CheckToShowCheckInPopup());
        var popup = Open();
        Assert.Equal(Enumerable.Range(0, 7), popup.LIST_BUTTON_DAY.Select(d => d.iIndex));
        Assert.Equal("DAY 1", popup.LIST_BUTTON_DAY[0].txtTitle!.Content);
        Assert.True(popup.LIST_BUTTON_DAY[0].IsNext);
        Assert.False(popup.LIST_BUTTON_DAY[1].IsNext);
        Assert.Equal(0, popup.MarkedWeek);
        // The gift's value and the stock are read before the claim, so the test checks the
        // increase and does not depend on the amounts in the game data.
        var gift = TheCheckInGiftManager.Instance!.GetGift(TheCheckInGiftManager.Gift.Gift_BoomFromSkySkill_2_1);
        var stock = Player.GetNumberOfSkill(POWER_UP.fire_of_lord);

        Claim(0);

        Assert.Equal(stock + gift.iValue, Player.GetNumberOfSkill(POWER_UP.fire_of_lord));
        Assert.Equal(1, Player.iNumberOfGiftsReceived);
        Assert.Equal((2026, 69), (Player.iCurrentYear, Player.iCurrentDayOfYear));
        Assert.True(popup.LIST_BUTTON_DAY[0].IsTicked);
        Assert.Equal("+" + gift.iValue, popup.txtTextResuft!.Content);
        Assert.True(popup.txtTextResuft.GameObject.ActiveSelf);
        Assert.Equal(1, Sounds("ui_coin"));
        // Reading the file back shows that the claim also saved the record; the checks above would
        // pass on the copy in memory alone.
        var saved = PlayerDataFile.FromXml(File.ReadAllText(TheDataManager.Instance!.PATH_OF_PLAYER_DATA_XML));
        Assert.Equal((1, 2026, 69), (saved.iNumberOfGiftsReceived, saved.iCurrentYear, saved.iCurrentDayOfYear));
    }

    [Fact]
    public void A_second_claim_the_same_day_is_refused_and_the_next_day_allowed()
    {
        Open();
        Claim(0);
        // Index 1 is the right next gift after one claim, so only the date can be the ground for
        // refusal.
        Claim(1);
        Assert.Equal(1, Player.iNumberOfGiftsReceived);
        Assert.Equal(1, Sounds("ui_can_not"));
        Assert.False(Popup.CheckToShowCheckInPopup());

        clock.Now = clock.Now.AddDays(1);
        Assert.True(Popup.CheckToShowCheckInPopup());
        Claim(1);
        Assert.Equal(2, Player.iNumberOfGiftsReceived);
    }

    /// <summary>
    /// A gift is due when the year is later or the day of the year is higher, each tested by
    /// itself. So a record of 2027, day 10 is due on day 11 of 2026, though that date is earlier,
    /// but not on day 10. The date is built from 1 January plus todayDay - 1 days: 70 gives 11
    /// March 2026.
    /// </summary>
    [Theory]
    [InlineData(2026, 365, 2027, 1, true)]
    [InlineData(2026, 69, 2026, 69, false)]
    [InlineData(2026, 69, 2026, 70, true)]
    [InlineData(0, 0, 2026, 1, true)]
    [InlineData(2027, 10, 2026, 11, true)]
    [InlineData(2027, 10, 2026, 10, false)]
    public void A_gift_is_due_by_a_later_year_or_a_later_day_of_year(int year, int day, int todayYear, int todayDay, bool due) =>
        Assert.Equal(due, CheckIn.IsDue(new DateTime(todayYear, 1, 1).AddDays(todayDay - 1), year, day));

    [Fact]
    public void A_claim_on_31_December_lets_the_next_one_through_on_1_January()
    {
        clock.Now = new DateTime(2026, 12, 31, 23, 0, 0);
        Open();
        Claim(0);
        // Only 90 minutes later, and the day of the year drops from 365 to 1, so the later year
        // alone makes the gift due. The popup is not reopened, so the date has to be read at the
        // tap.
        clock.Now = new DateTime(2027, 1, 1, 0, 30, 0);
        Claim(1);
        Assert.Equal(2, Player.iNumberOfGiftsReceived);
        Assert.Equal((2027, 1), (Player.iCurrentYear, Player.iCurrentDayOfYear));
    }

    [Fact]
    public void After_seven_gifts_the_popup_opens_on_week_2_with_its_marker()
    {
        Player.iNumberOfGiftsReceived = 7;
        var popup = Open();
        // iIndexOfWeek counts from 1, but MarkedWeek and the button lists count from 0: seven
        // gifts give week 2 here and marker 1 below.
        Assert.Equal(2, popup.iIndexOfWeek);
        Assert.Equal(Enumerable.Range(7, 7), popup.LIST_BUTTON_DAY.Select(d => d.iIndex));
        Assert.True(popup.LIST_BUTTON_DAY[0].IsNext);
        Assert.Equal(1, popup.MarkedWeek);
        // The marker is found by position, as child 1 of the week button, so reordering those
        // children breaks this check.
        Assert.True(popup.LIST_BUTTON_WEEK[1].Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.False(popup.LIST_BUTTON_WEEK[0].Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal(CheckIn.WeekChosen, popup.LIST_BUTTON_WEEK[1].GameObject.GetComponent<Kestrelon.Engine.UI.Image>()!.Color);
        Assert.Equal(CheckIn.WeekOther, popup.LIST_BUTTON_WEEK[0].GameObject.GetComponent<Kestrelon.Engine.UI.Image>()!.Color);

        // Looking back at week 1 shows seven ticks.
        game.Tap(popup.LIST_BUTTON_WEEK[0]);
        Assert.All(popup.LIST_BUTTON_DAY, d => Assert.True(d.IsTicked));
    }

    [Fact]
    public void Day_3_is_refused_after_day_1_even_when_a_gift_is_due()
    {
        Open();
        Claim(0);
        clock.Now = clock.Now.AddDays(1);
        // A new day has begun, so a gift is due, but the next index is 1; index 2 is refused for
        // its order alone.
        Claim(2);
        Assert.Equal(1, Player.iNumberOfGiftsReceived);
        Assert.Equal(1, Sounds("ui_can_not"));
    }

    [Fact]
    public void After_the_35th_gift_nothing_more_is_given_and_the_last_week_shows_all_ticked()
    {
        // 35 gifts are five full weeks of seven. The popup has to stay on week 5 here, although
        // the next index, 35, would belong to a sixth.
        Player.iNumberOfGiftsReceived = 35;
        var gems = Player.GEM;
        var popup = Open();
        Assert.Equal(5, popup.iIndexOfWeek);
        Assert.All(popup.LIST_BUTTON_DAY, d => Assert.True(d.IsTicked));
        Assert.False(Player.iNumberOfGiftsReceived < TheCheckInGiftManager.Instance!.LIST_GIFT.Count);
        Claim(34);
        Assert.Equal(35, Player.iNumberOfGiftsReceived);
        Assert.Equal(gems, Player.GEM);
        Assert.Equal(1, Sounds("ui_can_not"));
    }

    [Fact]
    public void The_free_gem_offer_shows_its_amount_and_hides_while_no_video_is_ready()
    {
        var popup = Open();
        // The label is filled in even while the offer itself is inactive, so both can be checked
        // at once.
        Assert.Equal("+50", popup.m_FreeGem!.txtValue!.Content);
        Assert.False(popup.m_FreeGem.GameObject.ActiveSelf);
    }
}
