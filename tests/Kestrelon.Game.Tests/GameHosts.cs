namespace Kestrelon.Game.Tests;

internal static class GameHosts
{
    /// <summary>A headless host with the game's statics put back as a new process has them.</summary>
    public static GameHost Fresh(int width = 1280, int height = 720)
    {
        var host = GameHost.CreateHeadless(width, height);
        GameState.Reset();
        return host;
    }
}
