/*
 * Fills one shop row from the pack that eCoinPack picks and sells it for gems. Set eCoinPack and
 * tranTrack before Init, which finds the labels and button by child name, stores the pack and
 * hooks Buy to the button. Buy then works only on that stored pack.
 */
using Kestrelon.Engine.UI;
using SHOP;

namespace Kestrelon.Game;

/// <summary>A row offering coins for the running level, paid in gems.</summary>
public class CoinTrackUI
{
    public COIN_PACK eCoinPack;
    public Transform? tranTrack;
    public Text? txtName;
    public Text? txtValueToAdd;
    public Button? buBuy;
    public Text? txtPrice;
    public CoinpackData? thisCoinPackData;

    public void Init()
    {
        txtName = ShopRow.Text(tranTrack, "Text_Name");
        txtValueToAdd = ShopRow.Text(tranTrack, "Text_Coin");
        buBuy = ShopRow.Button(tranTrack, "ButtonBuy");
        txtPrice = buBuy?.GameObject.GetComponentInChildren<Text>(true);
        thisCoinPackData = TheDataManager.Instance?.SELLING_COINPACK_MANAGER.Get(eCoinPack);
        // Without a pack the labels stay as they were and the button gets no Buy listener.
        if (thisCoinPackData is null)
        {
            return;
        }

        ShopRow.Write(txtName, thisCoinPackData.strName);
        ShopRow.Write(txtValueToAdd, NumberText.Of(thisCoinPackData.iValueToAdd));
        ShopRow.Write(txtPrice, NumberText.Of(thisCoinPackData._priceGem));
        buBuy?.OnClick.AddListener(Buy);
    }

    /// <summary>Takes the gem price and adds the coins to the running level.</summary>
    public void Buy()
    {
        if (thisCoinPackData is not { } pack)
        {
            return;
        }

        var player = TheDataManager.THE_PLAYER_DATA;
        // Only a balance below the price is refused: at a price of 50, 49 gems bring the note,
        // while 50 buy the pack and leave 0.
        if (player.GEM < pack._priceGem)
        {
            Shop.ShowNote(Note.NOTE.NotEnoughtGem);
            return;
        }

        player.GEM -= pack._priceGem;
        pack.Get();
    }
}
