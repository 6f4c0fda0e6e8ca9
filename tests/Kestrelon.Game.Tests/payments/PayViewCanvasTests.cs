/*
 * Opens payments in PayViewCanvas on a scripted page and follows them to a grant or a failure. The
 * constructor replaces the static log sink, address opener, callbacks and page provider, builds
 * the view and adds both transports; Dispose undoes the replacements. A typical test calls Show,
 * runs a few frames, moves the page or closes the view, then pumps until succeeded or failed has
 * an entry. The server's Answer method reads orderState, so a test decides there whether the order
 * is paid. The tests at the end call the address and name helpers directly.
 */
using System.Text;
using System.Web;
using Kestrelon.Engine;
using Kestrelon.Engine.Web;
using Kestrelon.Game.Tests.Net;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.Game.Tests.Payments;

/// <summary>
/// The payment web view on the scripted page: page events, script injection, the end-of-payment watch
/// and both confirmation routes against a loopback server that plays the pay center and the game server.
/// </summary>
public sealed class PayViewCanvasTests : IDisposable
{
    /// <summary>
    /// An address containing this fragment counts as the end of the payment, because Params puts it
    /// into sub_string.
    /// </summary>
    private const string Marker = "/sandbox/return/";
    private readonly LoopbackServer server = new();
    private readonly GameHost host = GameHosts.Fresh();
    private readonly ScriptedWebPageProvider pages = new();
    private readonly MemoryLogSink log = new();
    private readonly ILogSink previousSink = Log.Sink;
    private readonly Action<string> previousOpener = Application.UrlOpener;
    private readonly List<int> succeeded = [];
    private readonly List<int> failed = [];
    private readonly List<string> openerClosed = [];
    private readonly PayViewCanvas view;

    /// <summary>The order state the loopback pay center reports (3 = paid).</summary>
    private int orderState = 3;

    public PayViewCanvasTests()
    {
        Log.Sink = log;
        Application.UrlOpener = _ => { };
        FunctionDefine.payCenterUrl = server.BaseUrl;
        FunctionDefine.payCenterAppSecret = "s3cr3t-s3cr3t-16";
        FunctionDefine.authKey = "k3y";
        FunctionDefine.isOpenMessageEncrypt = false;
        FunctionDefine.isPayCenter = true;
        FunctionDefine.chargeSuccessCallBackParams1 = c => succeeded.Add(c.id);
        FunctionDefine.chargeFailCallBackParams1 = c => failed.Add(c.id);
        // The view looks up the opener to close by deposite_type; Params uses paypal, so
        // credit_card must stay out of the list.
        PayViewCanvas.openerClose["paypal"] = () => openerClosed.Add("paypal");
        PayViewCanvas.openerClose["credit_card"] = () => openerClosed.Add("credit_card");
        TheDataManager.THE_PLAYER_DATA.userId = 7;
        ServerTimeTool.serverTimeSpanSeconds = 1_700_000_000;
        ServerTimeTool.realtimeSinceStartup = Time.RealtimeSinceStartup;
        server.Handler = Answer;
        WebPages.Provider = pages;
        new GameObject("Waitting").AddComponent<WaittingUI>();
        new GameObject("Net").AddComponent<WebPipeManager>();
        new GameObject("PayC").AddComponent<WebPipePayCenterManager>();
        view = PayViewScene.Build();
        host.Step(1f / 60f);
    }

    public void Dispose()
    {
        WebPages.Provider = null;
        Log.Sink = previousSink;
        Application.UrlOpener = previousOpener;
        FunctionDefine.chargeSuccessCallBackParams1 = null;
        FunctionDefine.chargeFailCallBackParams1 = null;
        PayViewCanvas.openerClose.Clear();
        server.Dispose();
    }

    /// <summary>
    /// orderState is read when the request arrives, so it can change between two payments in one
    /// test. Both confirmation routes report the same state, and other paths get 404.
    /// </summary>
    private (int Status, string Body)? Answer(LoopbackServer.Seen seen) => seen.Path switch
    {
        "/api/v1/client/orders/query" => (200, "{\"info\":\"\",\"status\":1,\"data\":{\"order_no\":\"N1\",\"status\":" + orderState + "}}"),
        "/api/charge/webview/commit" => (200, "{\"code\":0,\"data\":{\"status\":" + orderState + ",\"error\":\"not paid\"}}"),
        _ => (404, "{}"),
    };

    private static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    private static ChargeMallResponse.Commodity Gem(int id = 4) => new() { id = id, amount = 4.99 };

    /// <summary>
    /// Scripts are passed in as plain text and encoded here, since the view expects Base64. Their
    /// order is kept, which matters because the first match wins.
    /// </summary>
    private PayViewParams Params(string url, params (string Fragment, string Script)[] scripts) => new()
    {
        deposite_type = "paypal",
        order_id = "2026-12-25-1-123456-7",
        order_no = "N1",
        url = url,
        sub_string = [Marker],
        javascripts = [.. scripts.Select(s => new JavaScript { sub_string = s.Fragment, script = B64(s.Script) })],
    };

    private string Page(string path) => server.BaseUrl + path;

    /// <summary>
    /// This follows the newest page, so a test that needs an earlier one after another Show must
    /// keep its own reference.
    /// </summary>
    private ScriptedWebPage Current => pages.Last!;

    private bool Pump(Func<bool> condition) => LoopbackServer.Pump(host, condition, 20);

    private List<LoopbackServer.Seen> Seen(string path) => [.. server.Requests.Where(r => r.Path == path)];

    private static string? QueryValue(LoopbackServer.Seen seen, string key) => HttpUtility.ParseQueryString(seen.Query)[key];

    private static string? FormValue(LoopbackServer.Seen seen, string key) => HttpUtility.ParseQueryString(seen.Body)[key];

    [Fact]
    public void Show_opens_the_address_in_a_fresh_web_view_and_times_each_load()
    {
        view.Show(Gem(), Params(Page("/sandbox/checkout/N1")));
        Assert.True(view.GameObject.ActiveSelf);
        Assert.NotNull(view.webView);
        // webViewTemp is the template; the payment has to run in a web view of its own.
        Assert.NotSame(view.webViewTemp, view.webView);
        host.Run(3);
        Assert.Equal([Page("/sandbox/checkout/N1")], Current.Visited);
        Assert.Equal(Page("/sandbox/checkout/N1"), view.currPageFinishedUrl);
        Assert.Equal("PayViewCanvas PageFinished: " + Page("/sandbox/checkout/N1"), view.desc!.Content);
        var timing = Assert.Single(view.loadUrlTimes);
        Assert.True(timing.finished);
        Assert.True(timing.end > 0, "a load spans at least one frame here");
        Assert.True(log.Contains("AutoCreateWebView success"));
        // The web view is sized to its rectangle.
        Assert.True(Current.Viewport.Width > 0 && Current.Viewport.Height > 0);
        Assert.Empty(Current.AddedScripts);
        // Players get the site's name, not the developer's address bar.
        Assert.Equal(PayViewCanvas.SiteTitle(Page("/sandbox/checkout/N1")), view.title!.Content);
        Assert.True(view.title.GameObject.ActiveSelf);
        Assert.False(view.inputField!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Reaching_an_end_marker_confirms_once_and_a_paid_order_grants_and_closes_the_opener()
    {
        view.Show(Gem(), Params(Page("/sandbox/checkout/N1")));
        host.Run(3);
        // Two markers in one address, and the watch sees it on many ticks: one confirmation only.
        view.payViewParams!.sub_string.Add("result=");
        // This address contains both fragments, the path marker and result=, and so could be
        // mistaken for two endings.
        Current.Navigate(Page(Marker + "N1?result=paid"));
        Assert.True(Pump(() => succeeded.Count > 0));
        // The watch gets many more ticks here, so a repeated confirmation would show up as a
        // second query.
        host.Run(150);
        var query = Assert.Single(Seen("/api/v1/client/orders/query"));
        // pay_status 1 says that the end address was reached; closing the view early sends 0
        // instead.
        Assert.Equal(("N1", "1"), (QueryValue(query, "order_no"), QueryValue(query, "pay_status")));
        Assert.Equal([4], succeeded);
        Assert.Empty(failed);
        Assert.Equal(["paypal"], openerClosed);
        Assert.Equal(3, view.buyStatus);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Null(view.webView);
        Assert.True(Current.Disposed);
        // The checkout page and the return page make two loads.
        Assert.Equal(2, view.allUrlLoadCount);
    }

    public static TheoryData<string, string?> ScriptPages => new()
    {
        // First entry whose fragment occurs in the address wins.
        { "/sandbox/3ds/N1", "function all(){return 'second';}" },
        { "/sandbox/3ds/N1?step=first", "function all(){return 'first';}" },
        { "/sandbox/checkout/N1", null },
    };

    [Theory]
    [MemberData(nameof(ScriptPages))]
    public void The_first_script_whose_fragment_the_address_holds_is_added_then_run_a_second_later(string path, string? expected)
    {
        // An address with step=first holds both fragments and gets the first script; without it
        // only /sandbox/3ds/ matches. The checkout address holds neither, so nothing is added.
        view.Show(Gem(), Params(Page(path), ("step=first", "function all(){return 'first';}"), ("/sandbox/3ds/", "function all(){return 'second';}")));
        host.Run(4);
        if (expected is null)
        {
            Assert.Empty(Current.AddedScripts);
            return;
        }

        Assert.Equal([(Page(path), expected)], Current.AddedScripts);
        // Adding the script only defines all; this separate call starts it after 1000
        // milliseconds.
        Assert.Equal(["setTimeout(all,1000);"], Current.Evaluated.Select(e => e.Script));
    }

    [Fact]
    public void When_the_delayed_run_fails_all_runs_at_once_and_a_failed_add_runs_nothing()
    {
        // The fake page refuses scripts that begin with setTimeout and accepts the rest, which
        // forces the fallback to a direct call of all.
        pages.Configure = p => p.EvaluateResult = js => js.StartsWith("setTimeout", StringComparison.Ordinal) ? WebResult.Error("1", "no timers") : WebResult.Done("ok");
        view.Show(Gem(), Params(Page("/sandbox/3ds/N1"), ("/sandbox/3ds/", "function all(){}")));
        Assert.True(Pump(() => Current.Evaluated.Count >= 2));
        Assert.Equal(["setTimeout(all,1000);", "all();"], Current.Evaluated.Select(e => e.Script));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("setTimeout(all,1000) failed", StringComparison.Ordinal));

        // The close confirms the first opening; its answer must be in before the second opening, or it
        // would close that one.
        view.OnClose(true);
        Assert.True(Pump(() => succeeded.Count + failed.Count > 0));
        // Configure is replaced before the second Show so that the new page refuses the added
        // script. Nothing may be evaluated then, because all would not be defined.
        pages.Configure = p => p.AddScriptResult = _ => WebResult.Error("-1", "blocked");
        view.Show(Gem(), Params(Page("/sandbox/3ds/N2"), ("/sandbox/3ds/", "function all(){}")));
        Assert.True(Pump(() => log.Contains("AddJavaScript failed")));
        // A few more frames in which a wrongly following run would show.
        host.Run(5);
        Assert.Single(Current.AddedScripts);
        Assert.Empty(Current.Evaluated);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("AddJavaScript failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The matching fragment is in all four addresses, so the scheme decides: plain http on a
    /// foreign host, a file and unparsable text are refused. The loopback server also uses http but
    /// passes as the pay center's own address.
    /// </summary>
    [Theory]
    [InlineData("http://pay.example.com/sandbox/3ds/N1", false)]
    [InlineData("https://pay.example.com/sandbox/3ds/N1", true)]
    [InlineData("file:///tmp/sandbox/3ds/N1", false)]
    [InlineData("not an address /sandbox/3ds/", false)]
    public void Scripts_go_only_into_https_pages_or_the_pay_centers_own(string url, bool injected)
    {
        // The first page does not contain the fragment, so a script counted later can only come
        // from the navigation.
        view.Show(Gem(), Params(Page("/sandbox/checkout/N1"), ("/sandbox/3ds/", "function all(){}")));
        host.Run(3);
        Current.Navigate(url);
        host.Run(3);
        Assert.Equal(injected, Current.AddedScripts.Count == 1);
        Assert.True(PayViewCanvas.MayRunScripts(Page("/sandbox/3ds/N1")));
    }

    [Fact]
    public void A_script_that_is_not_base64_is_dropped_with_an_error()
    {
        var p = Params(Page("/sandbox/3ds/N1"));
        // Added directly to the list, this script skips the encoding in Params; its parentheses
        // and braces are not Base64 characters.
        p.javascripts.Add(new JavaScript { sub_string = "/sandbox/3ds/", script = "function all(){}" });
        view.Show(Gem(), p);
        host.Run(4);
        Assert.Empty(Current.AddedScripts);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("not Base64", StringComparison.Ordinal));
    }

    /// <summary>
    /// Closing early does not decide the outcome: the order state does, so state 3 still grants the
    /// gems and state 1 fails with the notice.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(1, false)]
    public void Closing_before_the_end_asks_the_pay_center_with_pay_status_0(int state, bool granted)
    {
        orderState = state;
        view.Show(Gem(), Params(Page("/sandbox/checkout/N1")));
        host.Run(3);
        view.OnClose(true);
        // The view hides at once, while the answer to the query arrives only after further
        // pumping.
        Assert.False(view.GameObject.ActiveSelf);
        Assert.True(Pump(() => succeeded.Count + failed.Count > 0));
        var query = Assert.Single(Seen("/api/v1/client/orders/query"));
        Assert.Equal("0", QueryValue(query, "pay_status"));
        Assert.Equal(granted ? [4] : [], succeeded);
        Assert.Equal(granted ? [] : [4], failed);
        Assert.Equal(!granted, log.Contains(FunctionDefine.FailedNotice));
    }

    [Fact]
    public void Escape_on_the_page_closes_the_view_and_still_asks_for_the_order()
    {
        view.Show(Gem(), Params(Page("/sandbox/checkout/N1")));
        host.Run(3);
        // The reference is kept so that the disposal of this page can still be checked after
        // Escape has closed the view.
        var page = Current;
        var centre = view.webView!.GameObject.GetComponent<Kestrelon.Engine.UI.RectTransform>()!;
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        centre.GetScreenCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the page and
        // the tap lands inside it.
        var middle = (corners[0] + corners[2]) / 2;
        host.Script!.Tap(middle);
        host.Run(3);
        Assert.Contains(page.Inputs, i => i.StartsWith("down ", StringComparison.Ordinal));
        Assert.Contains(page.Inputs, i => i.StartsWith("up ", StringComparison.Ordinal));
        host.Script.Type("ab");
        host.Script.PressKey(Key.Enter);
        host.Run(3);
        Assert.Contains("text a", page.Inputs);
        Assert.Contains("text b", page.Inputs);
        Assert.Contains("key Enter", page.Inputs);
        host.Script.PressKey(Key.Escape);
        Assert.True(Pump(() => succeeded.Count > 0));
        Assert.Equal("0", QueryValue(Assert.Single(Seen("/api/v1/client/orders/query")), "pay_status"));
        Assert.True(page.Disposed);
        Assert.Null(view.webView);
    }

    [Fact]
    public void A_malformed_query_answer_fails_the_payment()
    {
        // The HTTP status is 200 but the body is HTML, so the failure comes from reading the
        // envelope and not from the transport.
        server.Handler = _ => (200, "<html>gateway</html>");
        view.Show(Gem(), Params(Page("/sandbox/checkout/N1")));
        host.Run(3);
        Current.Navigate(Page(Marker + "N1"));
        Assert.True(Pump(() => failed.Count > 0));
        Assert.Empty(succeeded);
        Assert.True(log.Contains(FunctionDefine.FailedNotice));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(1, false)]
    public void The_game_server_route_commits_the_end_address(int state, bool granted)
    {
        // Turning the flag off after construction sends the confirmation to the game server, which
        // identifies the order by order_id; order_no is left empty.
        FunctionDefine.isPayCenter = false;
        orderState = state;
        var p = Params(Page("/sandbox/checkout/G1"));
        p.order_id = "paypal_G1";
        p.order_no = "";
        view.Show(Gem(), p);
        host.Run(3);
        Current.Navigate(Page(Marker + "G1?result=paid"));
        Assert.True(Pump(() => succeeded.Count + failed.Count > 0));
        var commit = Assert.Single(Seen("/api/charge/webview/commit"));
        // The whole end address travels in end_url, query included, and no separate url_params
        // field is sent.
        Assert.Equal(("paypal_G1", Page(Marker + "G1?result=paid")), (FormValue(commit, "order_id"), FormValue(commit, "end_url")));
        Assert.Null(FormValue(commit, "url_params"));
        Assert.Equal(granted ? [4] : [], succeeded);
        Assert.Equal(granted ? [] : [4], failed);
        // The game-server route leaves the opener alone.
        Assert.Empty(openerClosed);
        Assert.Empty(Seen("/api/v1/client/orders/query"));
    }

    [Fact]
    public void A_browser_that_ends_mid_payment_fails_it_and_the_next_payment_gets_a_new_page()
    {
        // The first order is unpaid, so losing the browser ends in a failure; the state goes back
        // to 3 before the second payment.
        orderState = 1;
        view.Show(Gem(), Params(Page("/sandbox/checkout/N1")));
        host.Run(3);
        var first = Current;
        // Ending the page stands for a browser process that exits. The end marker was not reached,
        // so the query carries pay_status 0.
        first.End("browser exited");
        Assert.True(Pump(() => failed.Count > 0));
        Assert.Equal("0", QueryValue(Assert.Single(Seen("/api/v1/client/orders/query")), "pay_status"));
        Assert.True(log.Contains(FunctionDefine.FailedNotice));
        Assert.Null(view.webView);

        orderState = 3;
        // Commodity 5 instead of 4 shows that the grant belongs to the second payment and not to a
        // leftover of the first.
        view.Show(Gem(5), Params(Page("/sandbox/checkout/N2")));
        host.Run(3);
        Assert.NotSame(first, Current);
        Assert.Equal([Page("/sandbox/checkout/N2")], Current.Visited);
        Current.Navigate(Page(Marker + "N2"));
        Assert.True(Pump(() => succeeded.Count > 0));
        Assert.Equal([5], succeeded);
    }

    [Fact]
    public void Without_an_in_app_browser_the_system_browser_opens_and_the_developer_commits()
    {
        var opened = new List<string>();
        Application.UrlOpener = opened.Add;
        // Without a provider there is no page to script, so Show hands the address to the opener
        // and displays the editor panel in place of the mobile one.
        WebPages.Provider = null;
        var p = Params(Page("/sandbox/checkout/N1"), ("/sandbox/3ds/", "function all(){}"));
        view.Show(Gem(), p);
        Assert.Equal([Page("/sandbox/checkout/N1")], opened);
        Assert.True(view.gob_Editor!.ActiveSelf);
        Assert.False(view.gob_MobilePlatform!.ActiveSelf);
        Assert.Equal(p.order_id, view.if_order_id!.Text);
        // The script is shown decoded, below the fragment it belongs to.
        Assert.Equal(" <size=36><color=#ff0000ff>sub_string=/sandbox/3ds/</color></size>\nscript=function all(){}\n", view.if_js!.Text);
        Assert.Empty(pages.Pages);

        // The end address is typed in by hand. It contains the marker, so committing sends
        // pay_status 1, just as the watch would.
        view.if_end_url!.Text = Page(Marker + "N1");
        view.OnCommit();
        Assert.True(Pump(() => succeeded.Count > 0));
        Assert.Equal("1", QueryValue(Assert.Single(Seen("/api/v1/client/orders/query")), "pay_status"));
        Assert.False(view.GameObject.ActiveSelf);

        // A file address must not reach the system browser, so opened keeps its single entry.
        view.Show(Gem(), Params("file:///etc/passwd"));
        Assert.Single(opened);
    }

    /// <summary>
    /// Matches are joined by commas. PayPal and 3DS are found despite their capitals because the
    /// address is lower-cased first, and an empty address gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("https://www.PayPal.com/checkout?3DS=1", "paypal,3ds")]
    [InlineData("https://bank.example/arcot/reddot/glocash", "arcot,reddot,glocash")]
    [InlineData("", "")]
    public void Url_keywords_are_found_in_the_lower_cased_address(string url, string expected) =>
        Assert.Equal(expected, PayViewCanvas.GetURLKeywords(url));

    /// <summary>
    /// One matching fragment is enough: /done is absent from the first address, but the second
    /// fragment is there.
    /// </summary>
    [Theory]
    [InlineData("https://x/sandbox/return/1", true)]
    [InlineData("https://x/sandbox/checkout/1", false)]
    [InlineData("", false)]
    public void Charge_end_is_any_fragment_in_the_address(string url, bool end) =>
        Assert.Equal(end, PayViewCanvas.CheckChargeEnd(["/done", "/sandbox/return/"], url));

    /// <summary>
    /// A set channel wins over the order id. Otherwise the id is cut at its last underscore, so
    /// paypal_123_abc gives paypal_123, while _abc and abc have nothing before one and give an
    /// empty name.
    /// </summary>
    [Theory]
    [InlineData("", "paypal_123_abc", "paypal_123")]
    [InlineData("", "_abc", "")]
    [InlineData("", "abc", "")]
    [InlineData("card", "paypal_1", "card")]
    public void Channel_name_comes_from_the_channel_or_the_order_id(string channel, string orderId, string expected) =>
        Assert.Equal(expected, new PayViewParams { channel = channel, order_id = orderId }.ChannelName());

    /// <summary>
    /// https earns the word Secure, plain http shows the host with its port, and an address without
    /// a host leaves just Payment.
    /// </summary>
    [Theory]
    [InlineData("https://www.paypal.com/checkout?x=1", "Secure payment  ·  www.paypal.com")]
    [InlineData("http://127.0.0.1:5080/sandbox/checkout/1", "Payment  ·  127.0.0.1:5080")]
    [InlineData("about:blank", "Payment")]
    public void The_toolbar_names_the_site_the_page_comes_from(string url, string expected) =>
        Assert.Equal(expected, PayViewCanvas.SiteTitle(url));

    /// <summary>
    /// The start is left at zero, so the end time is the duration; 1.254 is written with two
    /// decimals as 1.25.
    /// </summary>
    [Fact]
    public void Load_timing_reads_as_duration_and_address() =>
        Assert.Equal("1.25_https://x/", new LoadUrlTime { url = "https://x/", end = 1.254f }.ToTAValue);
}
