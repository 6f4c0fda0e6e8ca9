namespace Kestrelon.Game;

// The members that reach into the running game: the player record, the popup manager, the shared random generator.
public static partial class HelperFuncs
{
    /// <summary>Draws from the game's one seeded generator, so ids and nonces replay with the seed.</summary>
    internal static int RandomInt(int min, int max) => RandomCenter.Instance.GetIntRange(min, max);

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
