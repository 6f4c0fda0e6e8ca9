/*
 * Sells charges of one power-up for gems from a row of the shop. Shop calls Init once while
 * wiring, which looks up the product and finds the row's labels by child name, then calls Refresh
 * at each show so the owned count is current. A press on the buy button runs Buy, which compares
 * price and balance, takes the gems, grants the product and redraws the row.
 */
using System.Globalization;
using Kestrelon.Engine.UI;
using SHOP;

namespace Kestrelon.Game;

/// <summary>A row offering charges of one power-up, paid in gems.</summary>
public class PowerUpTrackUI
{
    public POWER_UP eSkill;
    public Transform? tranTrack;
    public Text? txtName;
    public Text? txtCurrentValue;
    public Text? txtContent;
    public Button? buBuy;
    public Text? txtValueToAdd;
    public Text? txtPrice;
    public SellingSkillData? thisData;

    /// <summary>
    /// Needs eSkill and tranTrack set beforehand, because the lookups start from them. Each call
    /// registers Buy on the button again, so run it once per row.
    /// </summary>
    public void Init()
    {
        thisData = TheDataManager.Instance?.SELLING_SKILL_MANAGER.Get(eSkill);
        txtName = ShopRow.Text(tranTrack, "Text_Name");
        txtCurrentValue = ShopRow.Text(tranTrack, "Text_Number");
        txtContent = ShopRow.Text(tranTrack, "Text_Content");
        buBuy = ShopRow.Button(tranTrack, "ButtonBuy");
        txtValueToAdd = ShopRow.Text(tranTrack, "Text_NumberToAdd");
        txtPrice = buBuy?.GameObject.GetComponentInChildren<Text>(true);
        buBuy?.OnClick.AddListener(Buy);
        Refresh();
    }

    public void Refresh()
    {
        if (thisData is null)
        {
            return;
        }

        ShopRow.Write(txtName, thisData.strName);
        ShopRow.Write(txtCurrentValue, NumberText.Of(TheDataManager.THE_PLAYER_DATA.GetNumberOfSkill(eSkill)));
        ShopRow.Write(txtContent, thisData.strContent);
        ShopRow.Write(txtValueToAdd, "+" + NumberText.Of(thisData.iValueToAdd));
        ShopRow.Write(txtPrice, thisData._priceGem.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A price with a fraction is affordable when it does not exceed the balance and costs its whole part,
    /// so 12.5 gems can be paid with 13 and takes 12.
    /// </summary>
    public void Buy()
    {
        if (thisData is not { } product)
        {
            return;
        }

        var player = TheDataManager.THE_PLAYER_DATA;
        if (product._priceGem > player.GEM)
        {
            Shop.ShowNote(Note.NOTE.NotEnoughtGem);
            return;
        }

        player.GEM -= (int)product._priceGem;
        product.Get();
        // Redrawn after Get, so the label reads the count that the purchase leaves behind.
        Refresh();
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_buy_something);
    }
}
