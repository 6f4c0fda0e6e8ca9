/*
 * Fills one shop row from the gem pack that eGemPack picks, which must be set with tranTrack
 * before Init, and hands a tap on its button to the shop's purchase call.
 */
using System.Globalization;
using Kestrelon.Engine.UI;
using SHOP;

namespace Kestrelon.Game;

/// <summary>A row offering a gem pack for real money.</summary>
public class GemTrackUI
{
    public GEM_PACK eGemPack;
    public Transform? tranTrack;
    public Text? txtName;
    public Text? txtValueToAdd;
    public Button? buBuy;
    public Text? txtPrice;
    public GempackData? thisGemPackData;

    public void Init()
    {
        txtName = ShopRow.Text(tranTrack, "Text_Name");
        txtValueToAdd = ShopRow.Text(tranTrack, "Text_Gem");
        buBuy = ShopRow.Button(tranTrack, "ButtonBuy");
        txtPrice = buBuy?.GameObject.GetComponentInChildren<Text>(true);
        thisGemPackData = TheDataManager.Instance?.SELLING_GEMPACK_MANAGER.Get(eGemPack);
        if (thisGemPackData is null)
        {
            return;
        }

        ShopRow.Write(txtName, thisGemPackData.strName);
        ShopRow.Write(txtValueToAdd, NumberText.Of(thisGemPackData.iValueToAdd));
        // The invariant culture keeps the decimal point in every locale: 1.5 reads "1.5 $", not
        // "1,5 $".
        ShopRow.Write(txtPrice, thisGemPackData.fPrice.ToString(CultureInfo.InvariantCulture) + " $");
        // The listener captures this pack id, so a later change of thisGemPackData does not alter
        // what the button orders.
        var pack = thisGemPackData.ePack;
        buBuy?.OnClick.AddListener(() => Shop.BuyProductID(pack));
    }
}
