namespace SHOP;

/// <summary>Coins for the level being played, bought with gems.</summary>
public class CoinpackData : SellingProduct
{
    public COIN_PACK eCoin;
    public int _priceGem;

    /// <summary>Adds the coins to the running level (the shop sells packs only inside one).</summary>
    public override void Get()
    {
        if (TheLevel.Instance is { } level)
        {
            level.iOriginalCoin += iValueToAdd;
        }

        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_coin);
    }
}
