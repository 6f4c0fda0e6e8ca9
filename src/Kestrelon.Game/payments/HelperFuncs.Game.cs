namespace Kestrelon.Game;

// The members that reach into the running game, the player record and the popup manager, for the deposit
// module and the purchase manager; the rest of the helpers stand below both.
public static partial class HelperFuncs
{
    /// <summary>The player number of the record in use.</summary>
    public static int GetUserId() => TheDataManager.THE_PLAYER_DATA.userId;

    /// <summary>Shows the one-line notice in the note popup.</summary>
    public static void ShowNotification(string text)
    {
        var manager = ThePopupManager.Instance;
        if (manager is null)
        {
            DebugLog.Log(text);
            return;
        }

        manager.Show(ThePopupManager.POP_UP.Note);
        Note.Instance?.ShowPopupNote(text);
    }
}
