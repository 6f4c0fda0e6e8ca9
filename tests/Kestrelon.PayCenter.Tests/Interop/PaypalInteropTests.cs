/*
 * Runs the game's own request classes against a freshly started sandbox and follows a PayPal order
 * from creation to its settled state. The pay center route launches an order and then queries it
 * by order number; the game server route creates a charge and then commits it. Between the two
 * calls PayOnCheckout pays on the page whose address came with the first answer, and without that
 * step an order reads as paid only when the sandbox is set to complete at once. The shared
 * "engine" collection keeps these tests from running in parallel with others in it, which matters
 * because the client's web pipe managers hold static state.
 */
using Kestrelon.Game;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.PayCenter.Tests.Interop;

/// <summary>A PayPal payment end to end, by both routes, with the game's own request classes.</summary>
[Collection("engine")]
public sealed class PaypalInteropTests
{
    /// <summary>
    /// The amount is taken as a double so that a caller can pass a widened float as well as an
    /// exact literal. The order id comes from the caller, who needs it again to compare with the
    /// answers.
    /// </summary>
    private static LaunchPaypalRequest PaypalLaunch(string appOrderId, double amount)
    {
        var request = new LaunchPaypalRequest(null) { waitName = "DepositInfoUI" };
        request.AddParam("app_order_id", appOrderId);
        request.AddParam("amount", amount);
        request.AddParam("callback_url", "http://");
        request.AddParam("currency", "USD");
        return request;
    }

    [Fact]
    public async Task Pay_center_checkout_paid_on_the_page_queries_as_paid()
    {
        await using var rig = await InteropRig.StartAsync();
        var appOrderId = InteropRig.NewAppOrderId();
        // A catalogue price held as a 32-bit float goes out widened, digits and all.
        var launch = rig.PayCenter<LaunchPaypalResponse>(PaypalLaunch(appOrderId, (double)4.99f));
        Assert.False(launch.IsFailed, launch.ErrorString());
        var data = launch.data!;
        Assert.Equal(("webview", appOrderId), (data.step, data.app_order_id));
        // The page address must end in the order number, which ties the page that PayOnCheckout
        // opens to the order queried below.
        Assert.Equal(rig.PayCenterUrl + "/sandbox/checkout/" + data.order_no, data.url);
        // Assert.Single both demands exactly one marker and returns it; it is held until the
        // checkout has been paid.
        var marker = Assert.Single(data.monitor!.sub_string!);

        var query = new QueryOrderRequest(data.order_no!, null);
        var before = rig.PayCenter<QueryOrderResponse>(query, get: true);
        // Queried before the page is paid, so that the later PaySuccess is shown to come from the
        // payment and not from the launch.
        Assert.Equal((int)QueryOrderState.Paying, before.data!.status);

        var back = await rig.PayOnCheckout(data.url!);
        // The address the page leads back to must contain the marker announced at launch, or a
        // client watching for that text would miss the end of the payment.
        Assert.Contains(marker, back, StringComparison.Ordinal);

        var after = new QueryOrderRequest(data.order_no!, null);
        // Unlike the query before payment, this one also sends pay_status.
        after.AddParam("pay_status", 1);
        var paid = rig.PayCenter<QueryOrderResponse>(after, get: true);
        Assert.False(paid.IsFailed, paid.ErrorString());
        Assert.Equal((int)QueryOrderState.PaySuccess, paid.data!.status);
        // 4.99f widened to a double is 4.98999977111816406..., and the order reports it with 15
        // significant digits as 4.98999977111816. An answer of 4.99 would mean that the amount was
        // rounded on the way.
        Assert.Equal((data.order_no, appOrderId, "USD", "4.98999977111816"),
            (paid.data.order_no, paid.data.app_order_id, paid.data.currency, paid.data.amount));
    }

    [Fact]
    public async Task Pay_center_that_completes_at_once_answers_complete_and_a_paid_order()
    {
        // The hook changes the sandbox's options, so the launch answers "complete" and the order
        // is already paid: the query below succeeds with no visit to a checkout page.
        await using var rig = await InteropRig.StartAsync(o => o.PayPalStep = "complete");
        var launch = rig.PayCenter<LaunchPaypalResponse>(PaypalLaunch(InteropRig.NewAppOrderId(), 19.99));
        Assert.False(launch.IsFailed, launch.ErrorString());
        Assert.Equal("complete", launch.data!.step);
        var paid = rig.PayCenter<QueryOrderResponse>(new QueryOrderRequest(launch.data.order_no!, null), get: true);
        Assert.Equal((int)QueryOrderState.PaySuccess, paid.data!.status);
        Assert.Equal("19.99", paid.data.amount);
    }

    /// <summary>
    /// The four combinations of two independent switches, encryption and compression; the test
    /// turns a value back into those two flags.
    /// </summary>
    public enum Wire
    {
        Form,
        Encrypted,
        Compressed,
        EncryptedAndCompressed,
    }

    [Theory]
    [InlineData(Wire.Form)]
    [InlineData(Wire.Encrypted)]
    [InlineData(Wire.Compressed)]
    [InlineData(Wire.EncryptedAndCompressed)]
    public async Task Game_server_charge_paid_on_the_page_commits_with_status_3(Wire wire)
    {
        var encrypted = wire is Wire.Encrypted or Wire.EncryptedAndCompressed;
        var compressed = wire is Wire.Compressed or Wire.EncryptedAndCompressed;
        await using var rig = await InteropRig.StartAsync(client: s => s.isOpenMessageEncrypt = encrypted);
        // Changes the request in place and returns it, so it can wrap the argument of a call.
        // Create and commit both go through it; otherwise only one of them would test the chosen
        // wire form.
        HttpRequest Shape(HttpRequest r)
        {
            if (encrypted)
            {
                r.UseEncrypt();
            }

            if (compressed)
            {
                r.UseGZipCompress();
            }

            return r;
        }

        var create = new ChargeCreateRequest("", "paypal", 1, null) { waitName = "DepositInfoUI" };
        var created = Assert.IsType<ChargeCreateResponse>(rig.GameServer(Shape(create)));
        // Passes the server's error text as the assertion message, so that a failure tells why the
        // call was refused.
        Assert.True(created.code == 0, created.error);
        var data = created.data!;
        Assert.Equal(1, data.charge_id);
        Assert.False(data.IsInRisk);
        Assert.StartsWith("paypal_", data.order_id, StringComparison.Ordinal);
        var marker = Assert.Single(data.monitor!.sub_string!);

        var back = await rig.PayOnCheckout(data.url!);
        Assert.Contains(marker, back, StringComparison.Ordinal);
        // PayOnCheckout gives an address without its host, so the sandbox's base address goes in
        // front to make the full end URL.
        var endUrl = rig.PayCenterUrl + back;

        var commit = new ChargeWebviewCommitRequest(data.order_id!, endUrl, "", null) { waitName = "PayViewCanvas" };
        var committed = Assert.IsType<ChargeWebviewCommitResponse>(rig.GameServer(Shape(commit)));
        Assert.True(committed.code == 0, committed.error);
        Assert.Equal((3, data.order_id), (committed.data!.status, committed.data.order_id));
        // The request named only charge id 1 and no price; 4.99 is the sandbox's own amount for
        // that id.
        Assert.Equal(4.99, committed.data.charge_amount!.money);
    }

    [Fact]
    public async Task Game_server_commit_before_paying_is_not_status_3_and_carries_the_reason()
    {
        await using var rig = await InteropRig.StartAsync();
        var created = Assert.IsType<ChargeCreateResponse>(rig.GameServer(new ChargeCreateRequest("", "paypal", 2, null)));
        var committed = Assert.IsType<ChargeWebviewCommitResponse>(
            rig.GameServer(new ChargeWebviewCommitRequest(created.data!.order_id!, "", "", null)));
        // Code 0 says that the commit call itself was handled; that the order is unpaid shows only
        // in the data, as a status other than 3 with an error text. A caller that checks the code
        // alone would take this for a payment.
        Assert.Equal(0, committed.code);
        Assert.NotEqual(3, committed.data!.status);
        Assert.False(string.IsNullOrEmpty(committed.data.error));
    }

    [Fact]
    public async Task Game_server_order_under_risk_control_reads_as_in_risk()
    {
        // Risk control is switched on through the sandbox's options; with the default options the
        // same charge reads as not in risk, as the charge test above asserts.
        await using var rig = await InteropRig.StartAsync(o => o.RiskControlSeconds = 600);
        var created = Assert.IsType<ChargeCreateResponse>(rig.GameServer(new ChargeCreateRequest("", "paypal", 1, null)));
        Assert.Equal(0, created.code);
        Assert.True(created.data!.IsRiskStep);
        Assert.True(created.data.IsInRisk);
    }
}
