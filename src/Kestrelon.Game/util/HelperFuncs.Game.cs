namespace Kestrelon.Game;

// The members that reach into the running game: the player record, the popup manager, the shared random generator.
public static partial class HelperFuncs
{
    private static readonly Random random = new();

    internal static int RandomInt(int min, int max) => random.Next(min, max);

    public static int GetUserId() => 0;

    public static void ShowNotification(string text) => DebugLog.Log(text);
}
