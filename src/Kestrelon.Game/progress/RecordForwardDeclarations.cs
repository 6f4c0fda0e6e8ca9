namespace Kestrelon.Game;

// Interim declarations of the player record and platform records so the core compiles on its own;
// the persistence work replaces this file with the real classes.
public partial class ThePlayerData
{
    public bool TESTING_MODE;
    public int iGemFormWatchingAds = 50;
    public int iCurrentLevel;
    public TheEnumManager.DIFFICUFT GAME_DIFFICUFT;

    public int GEM { get; set; }
}

public partial class TheDataManager : Behaviour
{
    public static TheDataManager? Instance;
    public static ThePlayerData? THE_PLAYER_DATA;

    public void ResetGame()
    {
    }

    public void SerialzerPlayerData()
    {
    }
}

public partial class InfoGame
{
    public TheEnumManager.PLATFORM ePlatform;
    public string strEmailReport = string.Empty;
}

public partial class MyGeneric_Platform : TheGeneric<InfoGame>
{
    public InfoGame? Get(TheEnumManager.PLATFORM _platform) => MY_LIST.Find(i => i.ePlatform == _platform);
}
