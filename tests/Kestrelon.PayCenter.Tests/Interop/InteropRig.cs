using System.Diagnostics;
using System.Text.RegularExpressions;
using Kestrelon.Engine;
using Kestrelon.Game;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.PayCenter.Tests.Interop;

/// <summary>The engine's state is process-wide: every test that steps a game host runs alone.</summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}

/// <summary>
/// The real sandbox on 127.0.0.1 and a headless game host whose two transports are pointed at it with
/// the sandbox's own keys. The host is stepped frame by frame until an answer has been handled.
/// </summary>
internal sealed partial class InteropRig : IAsyncDisposable
{
    private const int MaxFrames = 20_000;
    private static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(20);

    private readonly SandboxServer server;

    private InteropRig(string folder, SandboxOptions options, SandboxServer server, GameHost host)
    {
        Folder = folder;
        Options = options;
        this.server = server;
        Host = host;
        Http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = server.BaseAddress };
    }

    public string Folder { get; }

    public SandboxOptions Options { get; }

    public GameHost Host { get; }

    /// <summary>What the web view would use to press the buttons of the sandbox pages.</summary>
    public HttpClient Http { get; }

    public string PayCenterUrl => server.PayCenterUrl;

    public static async Task<InteropRig> StartAsync(Action<SandboxOptions>? configure = null, Action<DepositSettings>? client = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrelon-interop-tests", Guid.NewGuid().ToString("N"));
        var options = SandboxOptions.ForDataFolder(folder);
        configure?.Invoke(options);
        var server = await SandboxHost.StartAsync(options);

        var settings = new DepositSettings
        {
            payCenterUrl = server.PayCenterUrl,
            payCenterAppKey = options.AppKey,
            payCenterAppSecret = options.AppSecret,
            authKey = options.AuthKey,
            messageEncryptKey = options.MessageEncryptKey,
            buildCode = "100",
            isPayCenter = true,
        };
        client?.Invoke(settings);
        var host = GameHost.CreateHeadless();
        GameState.Reset();
        FunctionDefine.Apply(settings);
        TheDataManager.THE_PLAYER_DATA = new ThePlayerData { userId = 7 };
        ServerTimeTool.Set(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        new GameObject("Waitting").AddComponent<WaittingUI>();
        new GameObject("Net").AddComponent<WebPipeManager>();
        new GameObject("PayC").AddComponent<WebPipePayCenterManager>();
        host.Step(1f / 60f);
        return new InteropRig(folder, options, server, host);
    }

    /// <summary>Steps the host until the condition holds; false when the frame or wall-time budget ran out.</summary>
    public bool Pump(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < MaxFrames && clock.Elapsed < MaxWait; frame++)
        {
            if (condition())
            {
                return true;
            }

            Host.Step(1f / 60f);
            Thread.Sleep(1);
        }

        return condition();
    }

    /// <summary>Sends a pay-center request and steps until its answer text arrives.</summary>
    public string PayCenter(PayCenterRequest request, bool get = false)
    {
        string? answer = null;
        request.OnResult = text => answer = text;
        if (get)
        {
            request.Get();
        }
        else
        {
            request.Post();
        }

        Assert.True(Pump(() => answer is not null), "no answer to " + request.api);
        return answer!;
    }

    public T PayCenter<T>(PayCenterRequest request, bool get = false)
        where T : PayCenterResponse => PayCenterResponse.ToObject<T>(PayCenter(request, get));

    /// <summary>Sends a game-server request as a form (or JSON) POST and steps until its callback runs.</summary>
    public Response GameServer(HttpRequest request)
    {
        Response? answer = null;
        request.OnResult = r => answer = r;
        request.Post();
        Assert.True(Pump(() => answer is not null), "no answer to " + request.api);
        return answer!;
    }

    /// <summary>Presses a button of a sandbox page (a form POST) and answers where it redirects.</summary>
    public async Task<string> Press(string path, IEnumerable<KeyValuePair<string, string>>? fields = null)
    {
        using var response = await Http.PostAsync(path, new FormUrlEncodedContent(fields ?? []));
        Assert.Equal(System.Net.HttpStatusCode.SeeOther, response.StatusCode);
        return response.Headers.Location!.ToString();
    }

    /// <summary>Presses Pay on the checkout page that a launch answered with.</summary>
    public Task<string> PayOnCheckout(string url)
    {
        var path = new Uri(url).AbsolutePath;
        Assert.Matches(CheckoutPath(), path);
        return Press(path + "/pay");
    }

    public static string NewAppOrderId() => HelperFuncs.GenerateOrderId(HelperFuncs.GetUserId());

    [GeneratedRegex("^/sandbox/checkout/[A-Za-z0-9_-]+$")]
    private static partial Regex CheckoutPath();

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await server.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
