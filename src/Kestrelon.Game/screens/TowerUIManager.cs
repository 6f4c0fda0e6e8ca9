using Kestrelon.Engine.UI;
using SHOP;

namespace Kestrelon.Game;

/// <summary>The towers tab: its rows and the board that asks how to pay for the chosen tower.</summary>
public class TowerUIManager : TheGeneric<TowerTrackUI>
{
    /// <summary>The payment board: gems or real money for <see cref="CHOOSING_TOWER"/>.</summary>
    public class BuyingPopup
    {
        public GameObject? objBoardToBuy;
        public Button? buBuyWithCash;
        public Button? buBuyWithGem;
        public Button? buClose;
        public SellingTowerData? CHOOSING_TOWER;

        public void Init()
        {
            CHOOSING_TOWER = null;
            buClose?.OnClick.AddListener(Close);
            buBuyWithCash?.OnClick.AddListener(BuyWithCash);
            buBuyWithGem?.OnClick.AddListener(BuyWithGem);
        }

        public void Open(SellingTowerData _product)
        {
            TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
            CHOOSING_TOWER = _product;
            ShopRow.Write(buBuyWithGem?.GameObject.GetComponentInChildren<Text>(true), NumberText.Of(_product._priceGem));
            ShopRow.Write(buBuyWithCash?.GameObject.GetComponentInChildren<Text>(true), _product._priceCash.ToString(System.Globalization.CultureInfo.InvariantCulture) + " $");
            objBoardToBuy?.SetActive(true);
        }

        public void Hide() => objBoardToBuy?.SetActive(false);

        public bool IsOpen => objBoardToBuy is { ActiveSelf: true };

        private void Close()
        {
            TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_back);
            Hide();
        }

        private void BuyWithCash()
        {
            if (CHOOSING_TOWER is { } product)
            {
                Shop.BuyProductID(product.eTower);
            }

            Hide();
        }

        /// <summary>A balance equal to the gem price is enough and leaves 0.</summary>
        private void BuyWithGem()
        {
            Hide();
            if (CHOOSING_TOWER is not { } product)
            {
                return;
            }

            var player = TheDataManager.THE_PLAYER_DATA;
            if (player.GEM - product._priceGem < 0)
            {
                Shop.ShowNote(Note.NOTE.NotEnoughtGem);
                return;
            }

            player.GEM -= product._priceGem;
            product.Get();
            TheDataManager.Instance?.SerialzerPlayerData();
            TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        }
    }

    public BuyingPopup BUYING_POPUP = new();

    public void Init()
    {
        BUYING_POPUP.Init();
        foreach (var row in MY_LIST)
        {
            row.Init(this);
        }
    }

    /// <summary>A tap on a row's buy button: an unlocked tower needs nothing; otherwise the payment board opens.</summary>
    public void Buy(TowerTrackUI _row)
    {
        if (_row.thisTowerData is { IsUnlocked: true })
        {
            Shop.ShowNote(Note.NOTE.TowerIsReady);
            return;
        }

        if (_row.thisSellingTowerData is { } product)
        {
            BUYING_POPUP.Open(product);
        }
    }

    /// <summary>Any unlock, also one paid outside the shop: the board closes and the masks follow.</summary>
    public void OnUnlockTower()
    {
        BUYING_POPUP.Hide();
        foreach (var row in MY_LIST)
        {
            row.Refresh();
        }
    }
}
