namespace Kestrelon.Game;

// The members that reach into the running game: the player record, the popup manager, the shared random generator.
public static partial class HelperFuncs
{
    private static Random random = new();

    /// <summary>Reseeds the generator behind ids and nonces (replays and tests).</summary>
    public static void InitRandom(int seed) => random = new Random(seed);

    internal static int RandomInt(int min, int max) => random.Next(min, max);

    /// <summary>Where the player's user id comes from; the player record installs itself here when loaded.</summary>
    public static Func<int> userIdSource = () => 0;

    public static int GetUserId() => userIdSource();

    /// <summary>Shows the one-line notice; the popup manager installs the note popup here.</summary>
    public static Action<string> notificationSink = text => DebugLog.Log(text);

    public static void ShowNotification(string text) => notificationSink(text);
}
