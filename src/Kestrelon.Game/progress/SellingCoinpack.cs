using SHOP;

namespace DATA_CONFIG;

/// <summary>Coin packs on sale, for gems.</summary>
public class SellingCoinpack : TheGeneric<CoinpackData>
{
    public CoinpackData? Get(COIN_PACK _pack) => MY_LIST.Find(p => p.eCoin == _pack);
}
