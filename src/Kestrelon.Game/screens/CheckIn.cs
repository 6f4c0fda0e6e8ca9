using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The daily check-in: five weeks of seven gifts taken one per calendar day in a fixed order. A gift is due
/// when today's year is later than the stored one, or its day of year later than the stored day.
/// </summary>
public class CheckIn : PopUp, ICheckInPopup
{
    public const string PULSE = "Pulse";

    /// <summary>The device clock; tests and the campaign bot set their own.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public List<Button> LIST_BUTTON_WEEK = [];
    public List<CheckIn_ButtonDay> LIST_BUTTON_DAY = [];
    public int iIndexOfWeek = 1;
    public int iNumberOfGiftsReceived;
    public int iCurrentYear;
    public int iCurrentDayOfYear;
    public Text? txtTextResuft;

    /// <summary>The free-gem offer on the popup; it hides itself while no rewarded video is ready.</summary>
    public TheFreeGem? m_FreeGem;

    public static readonly Color WeekChosen = Color.White;
    public static readonly Color WeekOther = Color.Grey;

    /// <summary>Today's local date, without the time of day.</summary>
    public static DateTime GetToday() => Clock.GetLocalNow().Date;

    /// <summary>
    /// Whether a gift can be claimed today by the stored year and day of year (a new record always can); a
    /// clock set back to an earlier year compares the day of year only.
    /// </summary>
    public static bool IsDue(DateTime _today, int _year, int _dayOfYear) => _today.Year > _year || _today.DayOfYear > _dayOfYear;

    /// <summary>Takes the record's check-in fields and says whether a gift is due today.</summary>
    public bool CheckToShowCheckInPopup()
    {
        var player = TheDataManager.THE_PLAYER_DATA;
        iNumberOfGiftsReceived = player.iNumberOfGiftsReceived;
        iCurrentYear = player.iCurrentYear;
        iCurrentDayOfYear = player.iCurrentDayOfYear;
        var today = GetToday();
        DebugLog.Log("TIME HE THONG: " + NumberText.Of(today.Year) + "/DayOfYear: " + NumberText.Of(today.DayOfYear));
        DebugLog.Log("CURRENT: " + NumberText.Of(iCurrentYear) + "/DayOfYear: " + NumberText.Of(iCurrentDayOfYear));
        return IsDue(today, iCurrentYear, iCurrentDayOfYear);
    }

    /// <summary>A day button's claim: only the next gift, and only once a day.</summary>
    public void GetGiftCheckIn(int _indexOfGift)
    {
        var player = TheDataManager.THE_PLAYER_DATA;
        iCurrentYear = player.iCurrentYear;
        iCurrentDayOfYear = player.iCurrentDayOfYear;
        DebugLog.Log("_indexOfGift - iNumberOfGiftsReceived: " + NumberText.Of(_indexOfGift) + "/" + NumberText.Of(iNumberOfGiftsReceived));
        var today = GetToday();
        var gifts = TheCheckInGiftManager.Instance;
        if (_indexOfGift != iNumberOfGiftsReceived || !IsDue(today, iCurrentYear, iCurrentDayOfYear) || gifts is null || _indexOfGift >= gifts.LIST_GIFT.Count)
        {
            TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_can_not);
            DebugLog.Log("Chưa dến ngày!");
            return;
        }

        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_coin);
        player.iNumberOfGiftsReceived = iNumberOfGiftsReceived;
        player.iCurrentYear = today.Year;
        player.iCurrentDayOfYear = today.DayOfYear;
        TheDataManager.Instance?.SerialzerPlayerData();
        var gift = (TheCheckInGiftManager.Gift)_indexOfGift;
        gifts.ReturnGift(gift);

        // The grant saved before the count went up; without this save a restart would hand gift k out again.
        TheDataManager.Instance?.SerialzerPlayerData();
        ShowTextAnimation("+" + NumberText.Of(gifts.GetGiftValue(gift)));
        iNumberOfGiftsReceived++;
        foreach (var day in LIST_BUTTON_DAY)
        {
            if (day.iIndex == _indexOfGift)
            {
                day.SetUp();
            }
        }
    }

    /// <summary>Shows the seven days of week <paramref name="_week"/> (1 to 5).</summary>
    public void ButtonWeek(int _week)
    {
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
        iIndexOfWeek = _week;
        for (var j = 0; j < LIST_BUTTON_DAY.Count; j++)
        {
            LIST_BUTTON_DAY[j].iIndex = (7 * _week) - 7 + j;
            LIST_BUTTON_DAY[j].SetUp();
        }

        for (var i = 0; i < LIST_BUTTON_WEEK.Count; i++)
        {
            if (LIST_BUTTON_WEEK[i].GameObject.GetComponent<Image>() is { } image)
            {
                image.Color = i == _week - 1 ? WeekChosen : WeekOther;
            }
        }
    }

    /// <summary>Writes the amount just received and plays its animation again from the start.</summary>
    public void ShowTextAnimation(string _text)
    {
        if (txtTextResuft is null)
        {
            return;
        }

        txtTextResuft.Content = _text;
        txtTextResuft.GameObject.SetActive(false);
        txtTextResuft.GameObject.SetActive(true);
    }

    /// <summary>The week tab whose marker shows (zero-based).</summary>
    public int MarkedWeek { get; private set; }

    protected override void StartWiring()
    {
        for (var i = 0; i < LIST_BUTTON_WEEK.Count; i++)
        {
            var week = i + 1;
            LIST_BUTTON_WEEK[i].OnClick.AddListener(() => ButtonWeek(week));
        }

        foreach (var day in LIST_BUTTON_DAY)
        {
            day.m_CheckIn = this;
        }

        txtTextResuft?.GameObject.SetActive(false);
    }

    protected override void OnShown()
    {
        m_FreeGem?.GameObject.SetActive(true);

        // The count is read before the days are drawn, so a popup shown without the due test draws the record's days.
        iNumberOfGiftsReceived = TheDataManager.THE_PLAYER_DATA.iNumberOfGiftsReceived;
        ButtonWeek(WeekOf(iNumberOfGiftsReceived) + 1);
        MarkedWeek = WeekOf(iNumberOfGiftsReceived);
        for (var i = 0; i < LIST_BUTTON_WEEK.Count; i++)
        {
            var tab = LIST_BUTTON_WEEK[i].Transform;
            if (tab.ChildCount > 1)
            {
                tab.GetChild(1).GameObject.SetActive(i == MarkedWeek);
            }
        }
    }

    // With every gift taken the count points past the last week: the last week stays on show.
    private int WeekOf(int _count) => Math.Clamp(_count / 7, 0, Math.Max(0, LIST_BUTTON_WEEK.Count - 1));
}
