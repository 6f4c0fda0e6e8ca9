using Kestrelon.Engine;
using Kestrelon.Game;
using Kestrelon.PayCenter;

namespace Kestrelon;

/// <summary>
/// The game's default servers: with no <c>payCenterUrl</c> configured, the sandbox game server and pay
/// center run inside this process on 127.0.0.1. Its keys are made once per data folder and kept there
/// (owner-only); the client reads the same file. It starts on the thread pool so the first frame is not
/// held up; the transports keep their requests until the address has arrived on the main thread.
/// </summary>
internal static class EmbeddedSandbox
{
    /// <summary>The folder under the data folder that holds the sandbox's keys and order database.</summary>
    public const string FolderName = "sandbox";

    private static Task<SandboxServer?>? starting;

    /// <summary>True when the settings name no server, so the sandbox serves (the game marks its transports as waiting for it).</summary>
    public static bool Serves(DepositSettings settings) => settings.payCenterUrl.Length == 0;

    /// <summary>Starts the sandbox on the thread pool; its address reaches the transports on the main thread.</summary>
    public static void Start(DepositSettings settings, string dataFolder)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        starting = Task.Run(async () =>
        {
            try
            {
                var options = SandboxOptions.ForDataFolder(folder);
                var server = await SandboxHost.StartAsync(options).ConfigureAwait(false);
                MainThread.Post(() => Arrived(settings, options, server.PayCenterUrl));
                return server;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SandboxConfigurationException
                or InvalidOperationException or System.Text.Json.JsonException)
            {
                // The payment screens then show "Failed"; the game itself plays on.
                MainThread.Post(() =>
                {
                    Log.Error("the embedded sandbox did not start: " + e.Message);
                    FunctionDefine.ServersArrived(settings);
                });
                return null;
            }
        });
        Application.Quitting += Stop;
    }

    private static void Arrived(DepositSettings settings, SandboxOptions options, string url)
    {
        settings.payCenterUrl = url;
        settings.payCenterAppKey = options.AppKey;
        settings.payCenterAppSecret = options.AppSecret;
        settings.authKey = options.AuthKey;
        settings.messageEncryptKey = options.MessageEncryptKey;
        FunctionDefine.ServersArrived(settings);
        Log.Info("sandbox servers at " + url);
    }

    /// <summary>Stops the sandbox when the game quits; waits a few seconds at most.</summary>
    public static void Stop()
    {
        var task = Interlocked.Exchange(ref starting, null);
        if (task is null)
        {
            return;
        }

        var stopping = Task.Run(async () =>
        {
            if (await task.ConfigureAwait(false) is { } server)
            {
                await server.DisposeAsync().ConfigureAwait(false);
            }
        });
        Task.WhenAny(stopping, Task.Delay(TimeSpan.FromSeconds(5))).GetAwaiter().GetResult();
    }
}
