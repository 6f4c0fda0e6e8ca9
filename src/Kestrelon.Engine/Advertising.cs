namespace Kestrelon.Engine;

/// <summary>How a shown advertisement ended.</summary>
public enum AdShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>
/// The platform's advertising service. The game initialises it with its game identifier, asks whether a
/// placement ("video", "rewardedVideo") is ready and shows it; the outcome arrives on the main thread.
/// </summary>
public interface IAdService
{
    bool IsInitialized { get; }

    void Initialize(string gameId);

    bool IsReady(string placement);

    /// <summary>Shows the placement when it is ready; <paramref name="onResult"/> gets the outcome.</summary>
    void Show(string placement, Action<AdShowResult>? onResult);

    void HideBanner();
}

/// <summary>
/// The desktop service: it can be initialised but has no advertisements, so nothing is ever ready and
/// every show request is ignored.
/// </summary>
public sealed class DesktopAdService : IAdService
{
    public bool IsInitialized { get; private set; }

    public string GameId { get; private set; } = string.Empty;

    public void Initialize(string gameId)
    {
        GameId = gameId;
        IsInitialized = true;
    }

    public bool IsReady(string placement) => false;

    public void Show(string placement, Action<AdShowResult>? onResult)
    {
    }

    public void HideBanner()
    {
    }
}

/// <summary>The advertising service of the running host (the desktop one unless a host or test sets another).</summary>
public static class Advertising
{
    public static IAdService Service { get; set; } = new DesktopAdService();

    internal static void Reset() => Service = new DesktopAdService();
}
