namespace Kestrelon.Game;

/// <summary>Per-platform game information: name, links, support addresses and advertising ids.</summary>
public class InfoGame
{
    public PLATFORM ePlatform;
    public string NAME_GAME = "";
    public string strLinkMoreGame = "";
    public string strLinkLike = "";
    public string strFacebook = "";
    public string strEmailReport = "";
    public string strEmailUser = "";
    public string strWebsite = "";
    public string strAdmob_IdPublisher = "";
    public string strAdmob_Id_Banner = "";
    public string strAdmob_Id_Interstitital = "";
    public string strAdmob_Id_VideoReward = "";
    public string strTestDevicesId = "";

    /// <summary>The advertising service's game id, copied when ads initialise.</summary>
    public string strAdsGameId = "";
}
