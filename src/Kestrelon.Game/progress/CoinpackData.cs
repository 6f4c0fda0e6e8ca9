namespace SHOP;

/// <summary>Coins for the level being played, bought with gems.</summary>
public class CoinpackData : SellingProduct
{
    public COIN_PACK eCoin;
    public int _priceGem;

    public override void Get()
    {
    }
}
