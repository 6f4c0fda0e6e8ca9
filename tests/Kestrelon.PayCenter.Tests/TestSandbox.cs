/*
 * Starts the payment service for a test and gives it an HTTP client, signed request builders and a
 * folder that lasts as long as the sandbox. StartAsync makes a new folder and keys and goes on to
 * StartInAsync, which takes both from the caller; either returns only once the service is
 * listening. RestartAsync swaps the server and the client but keeps folder, keys and
 * configuration, so stored data carries over. Disposing the sandbox stops the service and deletes
 * the folder, even one the caller prepared.
 */
using System.Text.Json.Nodes;

namespace Kestrelon.PayCenter.Tests;

/// <summary>The service on 127.0.0.1 with a free port and a temp folder for its database.</summary>
internal sealed class TestSandbox : IAsyncDisposable
{
    /// <summary>
    /// Null until StartServerAsync has run; BaseAddress and RestartAsync rely on it being set.
    /// </summary>
    private SandboxServer? server;

    private TestSandbox(string folder, SandboxKeys keys, Action<SandboxOptions>? configure)
    {
        Folder = folder;
        Keys = keys;
        Configure = configure;
    }

    public string Folder { get; }

    public SandboxKeys Keys { get; }

    /// <summary>
    /// Kept so that a restart applies the same changes to the options again.
    /// </summary>
    public Action<SandboxOptions>? Configure { get; }

    /// <summary>
    /// Replaced at each restart, so read it from the sandbox every time; a client held from before
    /// is disposed.
    /// </summary>
    public HttpClient Http { get; private set; } = null!;

    public Uri BaseAddress => server!.BaseAddress;

    public static Task<TestSandbox> StartAsync(Action<SandboxOptions>? configure = null)
    {
        // The random name keeps sandboxes apart, so tests running side by side do not share a
        // database.
        var folder = Path.Combine(Path.GetTempPath(), "kestrelon-paycenter-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return StartInAsync(folder, SandboxKeys.Generate(), configure);
    }

    /// <summary>The service on a folder the test prepared, with these keys.</summary>
    public static async Task<TestSandbox> StartInAsync(string folder, SandboxKeys keys, Action<SandboxOptions>? configure = null)
    {
        var sandbox = new TestSandbox(folder, keys, configure);
        await sandbox.StartServerAsync();
        return sandbox;
    }

    public SandboxOptions Options()
    {
        var options = new SandboxOptions
        {
            AppKey = Keys.AppKey,
            AppSecret = Keys.AppSecret,
            AuthKey = Keys.AuthKey,
            MessageEncryptKey = Keys.MessageEncryptKey,
            DatabasePath = Path.Combine(Folder, "paycenter.db"),
        };
        // Runs last, so a test can override any value set above, the database path included.
        Configure?.Invoke(options);
        return options;
    }

    public async Task RestartAsync()
    {
        Http.Dispose();
        // Awaited before the next start, because both runs use the same database file.
        await server!.DisposeAsync();
        await StartServerAsync();
    }

    private async Task StartServerAsync()
    {
        server = await SandboxHost.StartAsync(Options());
        // The base address is known only once the server has started. Redirects are not followed,
        // since Press has to see the 303 and its Location.
        Http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = server.BaseAddress };
    }

    public PayCenterCall PayCenter(string api) => new(api, Keys.AppKey, Keys.AppSecret);

    public GameServerCall GameServer(string api) => new(api, Keys.AuthKey);

    public async Task<JsonObject> SendJson(HttpRequestMessage request)
    {
        using var response = await Http.SendAsync(request);
        // Only the HTTP status is checked here; what the JSON says about the outcome is left to
        // the caller.
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return WireClient.Parse(await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Month and day carry no leading zero (9 March gives "3-9"), and the random part lies between
    /// 100000 and 999998, as the upper bound is exclusive. The final 7 equals the default user id
    /// of PayCenterCall.
    /// </summary>
    public static string NewAppOrderId() =>
        $"{DateTime.Now:yyyy-M-d}-{DateTimeOffset.Now.ToUnixTimeMilliseconds()}-{Random.Shared.Next(100000, 999999)}-7";

    /// <summary>
    /// The default amount is 4.99 as a single-precision float printed with 15 digits, sent as
    /// unrounded text.
    /// </summary>
    public PayCenterCall PaypalLaunch(string appOrderId, string amount = "4.98999977111816") =>
        PayCenter("payments/paypal").Add("app_order_id", appOrderId).Add("amount", amount)
            .Add("callback_url", "http://").Add("currency", "USD");

    public PayCenterCall CardLaunch(string appOrderId, string cardNumber) => CardLaunch(Keys, appOrderId, cardNumber);

    /// <summary>A card launch as the card form sends it, for a service with these keys.</summary>
    public static PayCenterCall CardLaunch(SandboxKeys keys, string appOrderId, string cardNumber, string amount = "4.98999977111816") =>
        new PayCenterCall("payments/credit_card", keys.AppKey, keys.AppSecret).Add("app_order_id", appOrderId).Add("amount", amount)
            .Add("callback_url", "https://example.com/callback").Add("currency", "USD").Add("country", "US")
            .Add("card_number", cardNumber).Add("cvc", "123").Add("year", "2030").Add("month", "12")
            .Add("first_name", "Ada").Add("last_name", "Lovelace").Add("email", "ada@example.com").Add("white_list", "");

    public async Task<JsonObject> QueryOrder(string orderNo, string? payStatus = null)
    {
        var call = PayCenter("client/orders/query").Add("order_no", orderNo);
        // Left out altogether when null, because an added parameter would be sent and would enter
        // the signature.
        if (payStatus is not null)
        {
            call.Add("pay_status", payStatus);
        }

        return await SendJson(call.Get());
    }

    /// <summary>Presses a button of a sandbox page: a form POST; answers the redirect's address.</summary>
    public async Task<string> Press(string path, IEnumerable<KeyValuePair<string, string>>? fields = null)
    {
        using var response = await Http.PostAsync(path, new FormUrlEncodedContent(fields ?? []));
        Assert.Equal(System.Net.HttpStatusCode.SeeOther, response.StatusCode);
        // Returned as the service wrote it, so a relative address stays relative, as in
        // "/sandbox/return/PC1?result=paid".
        return response.Headers.Location!.ToString();
    }

    public async ValueTask DisposeAsync()
    {
        // The server must stop before the folder is deleted, as it works on the database inside
        // it.
        Http.Dispose();
        if (server is not null)
        {
            await server.DisposeAsync();
        }

        // A file still in use leaves the temp folder behind but does not fail the test. Exceptions
        // of other types still come through.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
