/*
 * Buys a gem pack through the deposit panel and follows the PayPal choice until it fails, stalls
 * or sends its request. The constructor starts a game, points the payment settings at the loopback
 * server, registers a failure callback and opens the purchase. A test then sets the launch and
 * query answers, picks the route with isPayCenter and pumps the host until an outcome shows.
 * Results are read from the failed list, the on-screen notice, the log, the purchase ledger and
 * the requests the server recorded.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kestrelon.Engine;
using Kestrelon.Game.Tests.Core;
using Kestrelon.Game.Tests.Net;
using NetWork;

namespace Kestrelon.Game.Tests.Payments;

/// <summary>The deposit panel's PayPal routes against a loopback server that answers as the test says.</summary>
public sealed class DepositFlowTests : IDisposable
{
    private readonly LoopbackServer server = new();
    private readonly TestGame game;
    private readonly MemoryLogSink log = new();
    private readonly List<int> failed = [];
    /// <summary>
    /// Kept in a field because Dispose has to unregister the same delegate that was registered; a
    /// second lambda would not match it.
    /// </summary>
    private readonly CallbackDef.OnCallBackParams1_Commodity onFailed;
    private string launch = "";
    private string query = "";

    public DepositFlowTests()
    {
        game = new TestGame();
        FunctionDefine.payCenterUrl = server.BaseUrl;
        FunctionDefine.payCenterAppSecret = "s3cr3t-s3cr3t-16";
        FunctionDefine.authKey = "k3y";
        Log.Sink = log;
        Application.UrlOpener = _ => { };
        // The handler reads launch and query when a request arrives, so a test may set them after
        // construction. Both launch routes share the one answer, and its shape must suit the route
        // under test.
        server.Handler = seen => seen.Path switch
        {
            "/api/v1/payments/paypal" or "/api/charge/create/" => (200, launch),
            "/api/v1/client/orders/query" => (200, query),
            _ => (404, "{}"),
        };
        onFailed = c => failed.Add(c.id);
        FunctionDefine.AddChargeFailCallback(onFailed);
        game.Seconds(1.1);
        // The product bought here is what later checks see as commodity 2 at 4.99.
        InAppPurchaseManager.Instance!.BuyProductID(GEM_PACK.gempack_3);
    }

    public void Dispose()
    {
        FunctionDefine.RemoveChargeFailCallback(onFailed);
        // The flag is static, and tests that leave it alone rely on it being false to take the
        // game server route.
        FunctionDefine.isPayCenter = false;
        PurchaseLedger.Current = null;
        game.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// The data argument is pasted in as raw JSON, so callers pass an object or the word null. The
    /// error object is present even when status is 1.
    /// </summary>
    private static string Envelope(int status, string data) => "{\"info\":\"\",\"status\":" + status + ",\"error\":{\"error_code\":7,\"error_msg\":\"no\"},\"data\":" + data + "}";

    private bool FailedShown() => Note.Instance is { } note && note.GameObject.ActiveInHierarchy && note.txtContent == FunctionDefine.FailedNotice;

    /// <summary>
    /// Returns at the first of three outcomes: the failed notice, the payment view or a failure
    /// callback. A test that needs two of them together must pump again.
    /// </summary>
    private void PayPal()
    {
        DepositInfoUI.Instance!.OnCharge(DepositInfoUI.channel_key_paypal);
        Assert.True(LoopbackServer.Pump(game.Host, () => FailedShown() || PayViewCanvas.Instance!.GameObject.ActiveInHierarchy || failed.Count > 0));
        game.Frames(2);
    }

    /// <summary>
    /// States 0, 1 and 2 all count as unpaid: the callback gets commodity 2, the notice shows and
    /// the gem balance stays as it was.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Pay_center_complete_goes_straight_to_the_query_and_an_unpaid_order_fails(int orderState)
    {
        FunctionDefine.isPayCenter = true;
        launch = Envelope(1, "{\"step\":\"complete\",\"order_no\":\"N1\"}");
        query = Envelope(1, "{\"order_no\":\"N1\",\"status\":" + orderState + "}");
        var gems = TheDataManager.THE_PLAYER_DATA.GEM;
        PayPal();
        Assert.True(LoopbackServer.Pump(game.Host, () => failed.Count > 0 && FailedShown()));
        Assert.Equal([2], failed);
        Assert.False(PayViewCanvas.Instance!.GameObject.ActiveInHierarchy);
        Assert.Equal(gems, TheDataManager.THE_PLAYER_DATA.GEM);
        Assert.Contains(server.Requests, r => r.Path == "/api/v1/client/orders/query" && r.Query.Contains("order_no=N1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_pay_center_launch_shows_failed_without_a_callback()
    {
        FunctionDefine.isPayCenter = true;
        // Status 0 ends the attempt at the launch, so the notice appears but, unlike after an
        // unpaid query, the failure callback does not run.
        launch = Envelope(0, "null");
        PayPal();
        Assert.True(FailedShown());
        Assert.Empty(failed);
        Assert.Contains(log.Lines, l => l.Text.Contains("LaunchPaypalCharge_PayC: status=0", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_launch_step_is_logged_and_leaves_the_panel_open()
    {
        FunctionDefine.isPayCenter = true;
        launch = Envelope(1, "{\"step\":\"wait_form\",\"order_no\":\"N1\"}");
        // PayPal() is not used because an unknown step produces none of the outcomes it waits for;
        // the log line is the sign that the answer was handled.
        DepositInfoUI.Instance!.OnCharge(DepositInfoUI.channel_key_paypal);
        Assert.True(LoopbackServer.Pump(game.Host, () => log.Lines.Any(l => l.Text.Contains("payc_response.data.step = wait_form", StringComparison.Ordinal))));
        Assert.True(DepositInfoUI.Instance.GameObject.ActiveSelf);
        Assert.False(FailedShown());
    }

    [Fact]
    public void A_game_server_order_under_risk_control_fails_without_a_web_view()
    {
        // The end time lies 600 seconds ahead of the server clock, so the risk control period is
        // still running when the answer is read.
        var end = (int)(ServerTimeTool.ServerTimeSpanSeconds + 600);
        launch = "{\"code\":0,\"data\":{\"step\":\"risk_control\",\"order_id\":\"G1\",\"risk_charge_end_time\":" + end + ",\"url\":\"http://127.0.0.1/x\"}}";
        PayPal();
        Assert.True(FailedShown());
        Assert.False(PayViewCanvas.Instance!.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(PurchaseLedger.Current!.Entries, e => e.order_id == "G1");
    }

    [Fact]
    public void Closing_the_panel_raises_no_callback()
    {
        DepositInfoUI.Instance!.OnCloseBtn();
        game.Frames(2);
        Assert.False(DepositInfoUI.Instance.GameObject.ActiveSelf);
        Assert.Empty(failed);
    }

    private static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    [Fact]
    public void The_pay_center_launch_sends_the_price_in_dollars_the_ledgers_order_and_a_signature_over_exactly_those_fields()
    {
        FunctionDefine.isPayCenter = true;
        FunctionDefine.payCenterAppKey = "app-key-1";
        TheDataManager.THE_PLAYER_DATA.userId = 77;
        // A refused launch ends the flow early, which is enough because only the outgoing request
        // and the ledger entry are examined.
        launch = Envelope(0, "null");
        PayPal();

        var seen = Assert.Single(server.Requests, r => r.Path == "/api/v1/payments/paypal");
        Assert.Equal("POST", seen.Method);
        var form = System.Web.HttpUtility.ParseQueryString(seen.Body);
        Assert.Equal("nonce app_key app_user_id app_order_id amount callback_url currency timestamp signature", string.Join(' ', form.AllKeys));
        // The ledger must hold one entry, and its app_order_id must be the one sent, which ties
        // the request to the local record.
        var order = Assert.Single(PurchaseLedger.Current!.Entries);
        Assert.Equal((2, 4.99f, PurchaseLedger.Launched), (order.commodity_id, (float)order.amount, order.state));
        // 4.99 goes as its 15-digit single-precision form, which the pay center reads as 499 cents.
        Assert.Equal(
            ("app-key-1", "77", order.app_order_id, "4.98999977111816", DepositInfoUI.PaypalCallbackUrl, "USD"),
            (form["app_key"], form["app_user_id"], form["app_order_id"], form["amount"], form["callback_url"], form["currency"]));
        Assert.Matches("^[0-9a-z]{16}$", form["nonce"]);
        Assert.InRange(long.Parse(form["timestamp"]!, CultureInfo.InvariantCulture), 1, long.MaxValue);

        // The signature is rebuilt from the received body alone: names in ordinal order without
        // signature, name and value encoded separately, an ampersand after each pair, then the
        // plain secret. A field signed but not sent, or sent but not signed, would change the
        // hash.
        var signing = string.Concat(form.AllKeys.Where(k => k != "signature").Order(StringComparer.Ordinal).Select(k => B64(k!) + B64(form[k]!) + "&"))
            + FunctionDefine.payCenterAppSecret;
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(signing))), form["signature"]);
    }
}
