namespace SHOP;

/// <summary>Coins for the level being played, bought with gems.</summary>
public class CoinpackData : SellingProduct
{
    public COIN_PACK eCoin;
    public int _priceGem;

    /// <summary>
    /// Adds the coins to the running level. The level's coin count lives in TheLevel, which the level
    /// subsystem has not landed yet: until then this only refreshes the boards and plays the coin sound.
    /// </summary>
    public override void Get()
    {
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_coin);
    }
}
