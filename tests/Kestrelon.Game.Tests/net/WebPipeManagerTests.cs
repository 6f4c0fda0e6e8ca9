/*
 * Drives WebPipeManager over real sockets against a loopback server and counts the requests that
 * arrive and the callbacks that come back. The constructor points the static settings at the
 * server, creates the manager and the waiting overlay and steps the host once. A test then posts a
 * request and pumps the host until an answer is in the list or the api has left
 * WebPipeManager.uniqueAPIs, the set of calls under way. Where nothing more may happen, the host
 * runs on for a while before the final count.
 */
using System.IO.Compression;
using System.Text;
using Kestrelon.Engine;
using NetWork;

namespace Kestrelon.Game.Tests.Net;

public sealed class WebPipeManagerTests : IDisposable
{
    private readonly LoopbackServer server = new();
    private readonly GameHost host = GameHosts.Fresh();
    private readonly GameObject managerObject;
    private readonly List<Response> answers = [];

    public WebPipeManagerTests()
    {
        // The address is given without a path; the requests arrive under /api, as the first test
        // checks.
        FunctionDefine.payCenterUrl = server.BaseUrl;
        FunctionDefine.authKey = "k3y";
        FunctionDefine.isOpenMessageEncrypt = false;
        managerObject = new GameObject("Net");
        managerObject.AddComponent<WebPipeManager>();
        new GameObject("Waitting").AddComponent<WaittingUI>();
        host.Step(1f / 60f);
    }

    public void Dispose() => server.Dispose();

    private void OnResult(Response r) => answers.Add(r);

    /// <summary>
    /// True once the api is no longer under way, which is also the case if it was never posted. It
    /// does not tell whether a callback came.
    /// </summary>
    private bool Settled(string api) => LoopbackServer.Pump(host, () => !WebPipeManager.uniqueAPIs.Contains(api));

    [Fact]
    public void Same_api_twice_sends_once_with_headers_and_signed_form()
    {
        new ChargeCreateRequest("", "paypal", 9, OnResult).Post();
        // The second post finds the same api under way and is dropped without a callback of its
        // own, so there is one request and one answer.
        new ChargeCreateRequest("", "paypal", 9, OnResult).Post();
        server.Handler = _ => (200, "{\"code\":0,\"data\":{\"order_id\":\"G1\",\"url\":\"https://pay/x\",\"monitor\":{\"sub_string\":[\"/done\"]}}}");
        Assert.True(Settled("charge/create/"));
        // Runs on after the first call has settled, so that a queued second send would still show
        // up in the count.
        host.Run(5);
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/api/charge/create/"), (seen.Method, seen.Path));
        Assert.StartsWith("name=paypal&charge_id=9&timestamp=", seen.Body, StringComparison.Ordinal);
        Assert.Contains("&signature=", seen.Body, StringComparison.Ordinal);
        Assert.Equal(Application.Version, seen.Headers["AppVer"]);
        Assert.Equal(Application.Platform, seen.Headers["AppPlatform"]);
        Assert.NotNull(seen.Headers["OrvoVer"]);
        var resp = Assert.IsType<ChargeCreateResponse>(Assert.Single(answers));
        Assert.Equal(("G1", "/done"), (resp.data!.order_id, resp.data.monitor!.sub_string![0]));
    }

    [Fact]
    public void Five_failing_sends_call_back_once_after_the_last()
    {
        server.Handler = _ => (500, "boom");
        // The request class itself asks for five sends without a pause; the pause is set here so
        // that the waiting between them is covered too. Five is the total, not the number of extra
        // tries.
        var r = new ChargeWebviewCommitRequest("o1", "", "", OnResult) { repeatSpace = 0.5f };
        r.Post();
        Assert.True(LoopbackServer.Pump(host, () => answers.Count > 0));
        Assert.Equal(5, server.Requests.Count);
        var a = Assert.Single(answers);
        Assert.Equal(HttpRespCode.WebPipeError, a.code);
        Assert.StartsWith("[charge/webview/commit]: error=Request Successfully, but server error. Status Code: 500-", a.error, StringComparison.Ordinal);
        Assert.EndsWith("Text: boom", a.error, StringComparison.Ordinal);
        // A sixth send or a late second callback would arrive in this stretch.
        host.Run(120);
        Assert.Single(answers);
    }

    [Fact]
    public void Default_request_reports_a_failure_once_without_retry()
    {
        server.Handler = _ => (500, "");
        new ChargeMallRequest(OnResult).Post();
        // This request sends once by default, so the first failure is also the last and is
        // reported straight away.
        Assert.True(Settled("charge/mall"));
        host.Run(120);
        Assert.Single(server.Requests);
        Assert.Equal(HttpRespCode.WebPipeError, Assert.Single(answers).code);
    }

    private sealed class ReportRequest : HttpRequest
    {
        public ReportRequest(delegate_OnResult r)
            : base(r) => api = "client/report";
    }

    [Fact]
    public void Client_report_is_never_parsed_nor_reported()
    {
        server.Handler = _ => (200, "not json at all");
        new ReportRequest(OnResult).Post();
        // Both conditions are needed: an empty set alone could also mean that the request has not
        // gone out yet.
        Assert.True(LoopbackServer.Pump(host, () => !server.Requests.IsEmpty && !WebPipeManager.uniqueAPIs.Contains("client/report")));
        host.Run(10);
        // The body is not JSON and would give another api an error answer; for this path the
        // callback stays silent.
        Assert.Empty(answers);
    }

    [Fact]
    public void Refused_address_reports_the_initial_state()
    {
        // Set after the constructor, so it replaces the server's address for this test. The
        // refusal comes before a connection is made, which is why the server sees no request.
        WebPipeManager.GSAPIURL = "http://example.com/api";
        new ChargeMallRequest(OnResult).Post();
        Assert.True(LoopbackServer.Pump(host, () => answers.Count > 0));
        Assert.Equal(-3, answers[0].code);
        Assert.Contains("refused address", answers[0].error, StringComparison.Ordinal);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Time_out_reports_minus_seven()
    {
        // The server never answers, so only the request's own time-out of 1 can end the call.
        server.Handler = _ => null;
        new ChargeMallRequest(OnResult) { timeout = 1 }.Post();
        Assert.True(LoopbackServer.Pump(host, () => answers.Count > 0));
        Assert.Equal(HttpRespCode.TimedOut, answers[0].code);
    }

    [Fact]
    public void Abort_reports_minus_five()
    {
        server.Handler = _ => null;
        new ChargeMallRequest(OnResult).Post();
        // Waits until the request has reached the server, so that destroying the manager cuts off
        // a call that is really under way.
        Assert.True(LoopbackServer.Pump(host, () => !server.Requests.IsEmpty));
        GameObject.Destroy(managerObject);
        // The callback must still arrive although the object that carried the manager is gone.
        Assert.True(LoopbackServer.Pump(host, () => answers.Count > 0));
        Assert.Equal(HttpRespCode.Aborted, answers[0].code);
    }

    [Fact]
    public void Dropped_connection_is_a_transport_error()
    {
        using var raw = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        raw.Start();
        var port = ((System.Net.IPEndPoint)raw.LocalEndpoint).Port;
        _ = Task.Run(async () =>
        {
            using var c = await raw.AcceptTcpClientAsync();
            // Lingering for zero seconds makes the close at the end of this block reset the
            // connection instead of ending it in the normal way, so the client sees a transport
            // error and not an empty answer.
            c.Client.LingerState = new System.Net.Sockets.LingerOption(true, 0);
        });
        WebPipeManager.GSAPIURL = "http://127.0.0.1:" + port + "/api";
        new ChargeMallRequest(OnResult).Post();
        Assert.True(LoopbackServer.Pump(host, () => answers.Count > 0));
        // A transport failure is reported as the negative number of the request state it ended in.
        Assert.Equal(-(int)HTTPRequestStates.Error, answers[0].code);
    }

    [Fact]
    public void Delays_wait_in_game_time()
    {
        Time.TimeScale = 0;
        try
        {
            new ChargeMallRequest(OnResult) { delayReq = 0.5f }.Post();
            // With the time scale at 0 the delay of 0.5 cannot run out, however many steps the
            // host takes.
            host.Run(300);
            Assert.Empty(server.Requests);
            Time.TimeScale = 1;
            Assert.True(LoopbackServer.Pump(host, () => answers.Count > 0));
        }
        finally
        {
            // The time scale is static, so it is put back even if an assertion fails; otherwise
            // later tests would stand still.
            Time.TimeScale = 1;
        }
    }

    [Fact]
    public void Retry_waits_in_game_time()
    {
        server.Handler = _ => (500, "");
        var r = new KYCOptionalGetRewardRequest("L1", OnResult) { CallOnceWhenError = true };
        r.Post();
        Assert.True(LoopbackServer.Pump(host, () => !server.Requests.IsEmpty));
        host.Run(3);
        Time.TimeScale = 0;
        try
        {
            // The server has seen the first send, and the next one waits for a pause that does not
            // pass while game time stands still.
            host.Run(300);
            Assert.Single(server.Requests);
        }
        finally
        {
            Time.TimeScale = 1;
        }
        Assert.True(LoopbackServer.Pump(host, () => answers.Count > 0));
        // With CallOnceWhenError the callback comes only after the last failure, so the count of
        // three sends is final at this point.
        Assert.Equal(3, server.Requests.Count);
    }

    public static TheoryData<string, int> Bodies()
    {
        using var ms = new MemoryStream();
        // The stream is closed before ms is read, because it writes its last bytes on closing; the
        // final argument keeps ms open.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, true))
            z.Write(Encoding.UTF8.GetBytes("{\"code\":0}"));
        return new()
        {
            { "{\"code\":0}", 0 },
            { Convert.ToBase64String(ms.ToArray()), 0 },
            { "bm90IHpsaWI=", HttpRespCode.UnZipFail },
        };
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Compressed_answers(string body, int code)
    {
        server.Handler = _ => (200, body);
        var r = new ChargeMallRequest(OnResult);
        // Asking for compression adds the gz_compress=1 parameter to the form, which is checked at
        // the end.
        r.UseGZipCompress();
        r.Post();
        Assert.True(Settled("charge/mall"));
        Assert.Equal(code, Assert.Single(answers).code);
        Assert.Contains("gz_compress=1", server.Requests.First().Body, StringComparison.Ordinal);
    }

    /// <summary>
    /// A parsed answer is final whatever its code, so it is sent once. Codes 1119, 1128 and 1204
    /// are kept from the callback. A body of "null" or broken JSON counts as a failure and uses up
    /// both sends.
    /// </summary>
    [Theory]
    [InlineData("charge/mall", "{\"code\":0}", true, 1)]
    [InlineData("charge/mall", "{\"code\":1000}", true, 1)]
    [InlineData("charge/mall", "{\"code\":1099}", true, 1)]
    [InlineData("charge/mall", "{\"code\":1100}", true, 1)]
    [InlineData("charge/mall", "{\"code\":20001}", true, 1)]
    [InlineData("charge/mall", "{\"code\":1119}", false, 1)]
    [InlineData("charge/mall", "{\"code\":1204}", false, 1)]
    [InlineData("charge/mall", "{\"code\":1128}", false, 1)]
    [InlineData("charge/mall", "{\"code\":4242}", true, 1)]
    [InlineData("charge/mall", "null", true, 2)]
    [InlineData("charge/mall", "{\"code\":", true, 2)]
    public void Code_table_callback_and_retry(string api, string body, bool callback, int sends)
    {
        server.Handler = _ => (200, body);
        var r = new ChargeMallRequest(OnResult) { repeat = 2, repeatSpace = 0 };
        r.Post();
        // The api can leave the set while its callback is still queued for the main thread, so the
        // queue must be empty as well.
        Assert.True(LoopbackServer.Pump(host, () => server.Requests.Count >= sends && !WebPipeManager.uniqueAPIs.Contains(api) && MainThread.Pending == 0));
        host.Run(30);
        Assert.Equal(sends, server.Requests.Count);
        // CallOnceWhenError is off here, so each failed send calls back: two sends give two
        // answers.
        Assert.Equal(callback ? sends : 0, answers.Count);
    }

    [Fact]
    public void Request_that_may_not_run_without_token_is_never_sent()
    {
        new ChargeMallRequest(OnResult) { doWithNoToken = false }.Post();
        host.Run(60);
        Assert.Empty(server.Requests);
        // The api must not stay in the set, since a later post of the same api would be dropped as
        // already under way.
        Assert.Empty(WebPipeManager.uniqueAPIs);
    }

    [Fact]
    public void Overlay_shows_while_in_flight_and_hides_after()
    {
        server.Handler = _ => null;
        new ChargeMallRequest(OnResult) { waitName = "DepositInfoUI", timeout = 1 }.Post();
        // The unanswered request keeps the call open long enough for the overlay to be seen.
        Assert.True(LoopbackServer.Pump(host, () => WaittingUI.Instance!.HasOpenedUI()));
        Assert.True(LoopbackServer.Pump(host, () => answers.Count > 0));
        // Checked without another step: the overlay must already be closed when the callback has
        // run.
        Assert.False(WaittingUI.Instance!.HasOpenedUI());
    }
}
