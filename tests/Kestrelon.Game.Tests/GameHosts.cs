namespace Kestrelon.Game.Tests;

internal static class GameHosts
{
    /// <summary>
    /// Set to 1 (as the mutation-testing commands do) and every test host also forgets the content, art and
    /// font read by an earlier test, so each test that needs them reads them itself and is seen doing so.
    /// </summary>
    public const string ColdCachesVariable = "KESTRELON_TEST_COLD_CACHES";

    private static readonly bool ColdCaches = Environment.GetEnvironmentVariable(ColdCachesVariable) == "1";

    /// <summary>A headless host with the game's statics put back as a new process has them.</summary>
    public static GameHost Fresh(int width = 1280, int height = 720)
    {
        var host = GameHost.CreateHeadless(width, height);
        GameState.Reset();
        if (ColdCaches)
        {
            GameState.DropCaches();
        }

        return host;
    }
}
