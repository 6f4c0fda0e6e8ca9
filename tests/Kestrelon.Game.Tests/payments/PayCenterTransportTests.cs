/*
 * Sends pay center requests through the real transport component to a loopback server. The
 * constructor starts a new host, sets the payment settings and adds the transport and waiting
 * components. A test sets server.Handler, sends a request and pumps the host until answers or the
 * recorded requests show the outcome. Extra frames afterwards expose a late retry or second
 * callback.
 */
using Kestrelon.Engine;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.Game.Tests.Net;

public sealed class PayCenterTransportTests : IDisposable
{
    private readonly LoopbackServer server = new();
    private readonly GameHost host = GameHosts.Fresh();
    private readonly List<string> answers = [];

    public PayCenterTransportTests()
    {
        FunctionDefine.payCenterUrl = server.BaseUrl;
        FunctionDefine.payCenterAppSecret = "s3cr3t-s3cr3t-16";
        TheDataManager.THE_PLAYER_DATA.userId = 7;
        // The server clock is process-wide and measured against the engine clock, which a new host
        // restarts: a reading left by an earlier test could put the timestamp below zero.
        ServerTimeTool.serverTimeSpanSeconds = 1_700_000_000;
        ServerTimeTool.realtimeSinceStartup = Time.RealtimeSinceStartup;
        new GameObject("PayC").AddComponent<WebPipePayCenterManager>();
        new GameObject("Waitting").AddComponent<WaittingUI>();
        // One step lets the newly added components start before a test sends anything.
        host.Step(1f / 60f);
    }

    public void Dispose() => server.Dispose();

    [Fact]
    public void Order_query_goes_as_signed_get_and_answers_raw_text()
    {
        server.Handler = _ => (200, "{\"info\":\"\",\"status\":1,\"data\":{\"status\":3}}");
        new QueryOrderRequest("N&1", answers.Add).Get();
        Assert.True(LoopbackServer.Pump(host, () => answers.Count > 0));
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/api/v1/client/orders/query"), (seen.Method, seen.Path));
        // The order number N&1 must arrive as N%261; unescaped, the ampersand would split it into
        // two parameters.
        Assert.Matches("^\\?signature=[0-9a-f]{32}&app_key=.*&app_user_id=7&nonce=[0-9a-z]{16}&order_no=N%261&timestamp=\\d+$", seen.Query);
        Assert.Null(seen.Headers["AppVer"]);
        Assert.Equal(3, PayCenterResponse.ToObject<QueryOrderResponse>(answers[0]).data!.status);
    }

    [Fact]
    public void Http_error_calls_back_once_with_a_status_zero_envelope()
    {
        server.Handler = _ => (500, "down");
        new QueryOrderRequest("N1", answers.Add).Get();
        Assert.True(LoopbackServer.Pump(host, () => answers.Count > 0));
        // These further frames would reveal a retry or a second callback. An HTTP error is final,
        // unlike a time-out.
        host.Run(300);
        Assert.Single(server.Requests);
        var r = PayCenterResponse.ToObject<PayCenterResponse>(Assert.Single(answers));
        Assert.Equal((0, 0), (r.Status, r.error!.error_code));
        Assert.StartsWith("Request Successfully, but server error. Status Code: 500-", r.error.error_msg, StringComparison.Ordinal);
    }

    [Fact]
    public void Time_outs_are_retried_and_never_call_back()
    {
        // A null answer leaves the request hanging, so each attempt runs into the one-second
        // limit, and repeat 2 gives two requests in all.
        server.Handler = _ => null;
        var r = new QueryOrderRequest("N1", answers.Add) { timeout = 1, repeat = 2 };
        r.Get();
        // Waiting for the second request alone would stop too early; the address leaves uniqueAPIs
        // once the request has been given up.
        Assert.True(LoopbackServer.Pump(host, () => server.Requests.Count == 2 && !WebPipePayCenterManager.uniqueAPIs.Contains(r.api), 15));
        host.Run(30);
        Assert.Empty(answers);
    }

    [Fact]
    public void Launch_is_a_form_post_and_one_in_flight()
    {
        server.Handler = _ => (200, "{\"status\":1}");
        var a = new LaunchPaypalRequest(answers.Add);
        a.AddParam("amount", (double)4.99f);
        a.Post();
        // The first launch is still under way, so this one is dropped: the server sees one request
        // and the shared list gets one answer.
        new LaunchPaypalRequest(answers.Add).Post();
        Assert.True(LoopbackServer.Pump(host, () => answers.Count > 0));
        host.Run(10);
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/api/v1/payments/paypal"), (seen.Method, seen.Path));
        Assert.Contains("amount=4.98999977111816", seen.Body, StringComparison.Ordinal);
        Assert.EndsWith("&signature=" + a.signature, seen.Body, StringComparison.Ordinal);
        Assert.Single(answers);
    }
}
