/*
 * Describes a gem pack and, when Get is called, adds its gems to the player record; charging for
 * it is left to the caller.
 */
namespace SHOP;

/// <summary>Gems for real money.</summary>
public class GempackData : SellingProduct
{
    public GEM_PACK ePack;
    public float _price;

    /// <summary>US dollars.</summary>
    public float fPrice => _price;

    public override void Get()
    {
        var player = TheDataManager.THE_PLAYER_DATA;
        player.GEM = ThePlayerData.Plus(player.GEM, iValueToAdd);
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_coin);
    }
}
