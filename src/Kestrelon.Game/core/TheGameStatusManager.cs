namespace Kestrelon.Game;

/// <summary>The one status of the level being played; it gates every movement and attack.</summary>
public static class TheGameStatusManager
{
    public enum GAME_STATUS
    {
        Loading = 0,
        Playing = 1,
        Pausing = 2,
        Victory = 3,
        Gameover = 4,
    }

    public static GAME_STATUS CURRENT_STATUS = GAME_STATUS.Loading;

    /// <summary>The popup manager that shows the result popups; it registers itself when it starts.</summary>
    public static IPopupHost? PopupHost;

    /// <summary>
    /// Stores the status; leaving <c>Playing</c> for a result asks for the result popup 2 s later, so a
    /// second request in the same level finds the status no longer <c>Playing</c> and shows nothing.
    /// </summary>
    public static void SetGameStatus(GAME_STATUS eGameStatus)
    {
        if (eGameStatus is GAME_STATUS.Gameover or GAME_STATUS.Victory && CURRENT_STATUS == GAME_STATUS.Playing)
        {
            PopupHost!.ShowResult(eGameStatus, 2.0f);
        }

        CURRENT_STATUS = eGameStatus;
    }

    public static bool CurrentStatus(GAME_STATUS eGameStatus) => CURRENT_STATUS == eGameStatus;
}
