namespace Kestrelon.Game;

/// <summary>
/// The daily check-in gift table: entry k is the gift given when k gifts have been received.
/// </summary>
public class TheCheckInGiftManager : InstanceMonoBase<TheCheckInGiftManager>
{
    public enum Gift
    {
        Gift_BoomFromSkySkill_2_1 = 0,
        Gift_AddGem_20 = 1,
        Gift_FreezeSkill_2_1 = 2,
        Gift_AddGem_30 = 3,
        Gift_AddBloodSkill_2 = 4,
        Gift_AddGem_40 = 5,
        Gift_AddGem_50 = 6,
        Gift_FreezeSkill_2_2 = 7,
        Gift_GuardiaSkill_2_1 = 8,
        Gift_AddGem_60 = 9,
        Gift_MineOnRoadSkill_2_1 = 10,
        Gift_FreezeSkill_2_3 = 11,
        Gift_BoomFromSkySkill_2_2 = 12,
        Gift_AddGem_70 = 13,
        Gift_GuardiaSkill_2_2 = 14,
        Gift_FreezeSkill_2_4 = 15,
        Gift_MineOnRoadSkill_2_2 = 16,
        Gift_AddGem_75 = 17,
        Gift_AddBlood_2_1 = 18,
        Gift_BoomFromSkySkill_2_3 = 19,
        Gift_FreezeSkill_2_5 = 20,
        Gift_AddGem_80 = 21,
        Gift_AddBlood_2_2 = 22,
        Gift_GuardiaSkill_2_3 = 23,
        Gift_BoomFromSkySkill_2_4 = 24,
        Gift_MineOnRoadSkill_2_3 = 25,
        Gift_AddGem_90 = 26,
        Gift_AddBlood_2_3 = 27,
        Gift_AddBlood_2_4 = 28,
        Gift_MineOnRoadSkill_2_4 = 29,
        Gift_AddGem_120 = 30,
        Gift_AddBlood_2_5 = 31,
        Gift_FreezeSkill_2_6 = 32,
        Gift_BoomFromSkySkill_2_5 = 33,
        Gift_AddGem_200 = 34,
    }

    public enum KIND_OF_GIFT
    {
        Gifl_Is_Skill = 0,
        Gift_Is_Gem = 1,
    }

    /// <summary>One gift of the table.</summary>
    public class GIFT_ELE
    {
        public Gift eGift;
        public KIND_OF_GIFT eKindOfGift;
        public POWER_UP eSkill;

        /// <summary>The picture on the day button; the check-in popup's builder gives each gift one.</summary>
        public Kestrelon.Engine.Rendering.Sprite? sprIcon;
        public int iValue;
    }

    public List<GIFT_ELE> LIST_GIFT = [];

    protected override void _Awake() =>
        LIST_GIFT = (GameContent.Current ??= GameContent.Load(Application.ContentPath)).Gifts;

    public GIFT_ELE GetGift(Gift _gift) => LIST_GIFT[(int)_gift];

    public int GetGiftValue(Gift _gift) => GetGift(_gift).iValue;

    /// <summary>
    /// Grants the gift (which saves) and counts it; the count reaches the file with the next save.
    /// </summary>
    public void ReturnGift(Gift _gift)
    {
        var gift = GetGift(_gift);
        var player = TheDataManager.THE_PLAYER_DATA;
        if (gift.eKindOfGift == KIND_OF_GIFT.Gift_Is_Gem)
        {
            player.GEM = ThePlayerData.Plus(player.GEM, gift.iValue);
            DebugLog.Log("GIFT GEM NOW!");
        }
        else
        {
            player.SetNumberOfSkill(gift.eSkill, ThePlayerData.Plus(player.GetNumberOfSkill(gift.eSkill), gift.iValue));
            DebugLog.Log("GIFT SKILL NOW!");
        }

        player.iNumberOfGiftsReceived = ThePlayerData.Plus(player.iNumberOfGiftsReceived, 1);
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
    }
}
