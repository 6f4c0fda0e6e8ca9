namespace Kestrelon.Game;

/// <summary>The per-platform game information records.</summary>
public class MyGeneric_Platform : TheGeneric<InfoGame>
{
    /// <summary>The first record of the platform, or null.</summary>
    public InfoGame? Get(PLATFORM _platform) => MY_LIST.Find(i => i.ePlatform == _platform);
}
