/*
 * Follows orders through the pay center's HTTP interface with raw JSON answers, without the game's
 * classes, so the field names and numbers on the wire are themselves under test. Each test starts
 * its own sandbox, so no orders carry over. The usual path is a launch, which gives the order
 * number and checkout address, then Press on one of the page's buttons, then QueryOrder for the
 * result. In the answers the outer status belongs to the call and the one inside data to the
 * order: 1 while it is being paid, 3 once paid, 9 when cancelled.
 */
using System.Net;

namespace Kestrelon.PayCenter.Tests;

public class PayCenterFlowTests
{
    [Fact]
    public async Task Paypal_order_through_the_pay_center_from_launch_to_PaySuccess()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var appOrderId = TestSandbox.NewAppOrderId();

        var launch = await sandbox.SendJson(sandbox.PaypalLaunch(appOrderId).Post());
        Assert.Equal(1, (int)launch["status"]!);
        var data = launch["data"]!;
        Assert.Equal("webview", (string)data["step"]!);
        Assert.Equal(appOrderId, (string)data["app_order_id"]!);
        var orderNo = (string)data["order_no"]!;
        var url = (string)data["url"]!;
        var markers = data["monitor"]!["sub_string"]!.AsArray().Select(n => (string)n!).ToList();
        // The whole list is compared, so an added marker fails here as well as a changed one.
        Assert.Equal(["/sandbox/return/"], markers);
        Assert.StartsWith(sandbox.BaseAddress.ToString().TrimEnd('/') + "/sandbox/checkout/", url);

        // The checkout page shows the order with Pay and Cancel.
        var page = await sandbox.Http.GetStringAsync(url);
        Assert.Contains("4.99", page);
        Assert.Contains("USD", page);
        Assert.Contains("paypal", page);
        Assert.Contains("id=\"pay\"", page);
        Assert.Contains("id=\"cancel\"", page);

        // Before paying, the order is still being paid.
        var before = await sandbox.QueryOrder(orderNo, "0");
        Assert.Equal(1, (int)before["data"]!["status"]!);

        // Press returns the address that the button leads to, with the result in its query; the
        // page's return is checked here and the order's own state by the query further down.
        var location = await sandbox.Press($"/sandbox/checkout/{orderNo}/pay");
        Assert.Equal($"/sandbox/return/{orderNo}?result=paid", location);
        // Ties the launch answer to the return address: at least one announced marker must occur
        // in it, as a client recognises the end of the payment by that text.
        Assert.Contains(markers, m => location.Contains(m, StringComparison.Ordinal));
        var returnPage = await sandbox.Http.GetAsync(location);
        Assert.Equal(HttpStatusCode.OK, returnPage.StatusCode);

        var query = await sandbox.QueryOrder(orderNo, "1");
        Assert.Equal(1, (int)query["status"]!);
        // The same field was 1 before the button was pressed, so the change comes from the
        // payment.
        Assert.Equal(3, (int)query["data"]!["status"]!);
        Assert.Equal(orderNo, (string)query["data"]!["order_no"]!);
        Assert.Equal(appOrderId, (string)query["data"]!["app_order_id"]!);
        Assert.Equal("USD", (string)query["data"]!["currency"]!);
        // Only checks that a payment time is filled in, since its value differs from run to run.
        Assert.NotEqual("", (string)query["data"]!["pay_at"]!);
    }

    [Fact]
    public async Task Cancel_settles_the_order_as_cancelled_and_a_later_pay_changes_nothing()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var launch = await sandbox.SendJson(sandbox.PaypalLaunch(TestSandbox.NewAppOrderId()).Post());
        var orderNo = (string)launch["data"]!["order_no"]!;

        Assert.Equal($"/sandbox/return/{orderNo}?result=cancelled", await sandbox.Press($"/sandbox/checkout/{orderNo}/cancel"));
        // Pay is pressed on an order that is already cancelled: the page still leads back with
        // result=cancelled, and the query then reads 9 and not 3. The first settlement is final.
        Assert.Equal($"/sandbox/return/{orderNo}?result=cancelled", await sandbox.Press($"/sandbox/checkout/{orderNo}/pay"));
        Assert.Equal(9, (int)(await sandbox.QueryOrder(orderNo))["data"]!["status"]!);
    }

    [Fact]
    public async Task Paypal_launch_answers_complete_when_the_sandbox_is_set_so()
    {
        await using var sandbox = await TestSandbox.StartAsync(o => o.PayPalStep = "complete");
        var launch = await sandbox.SendJson(sandbox.PaypalLaunch(TestSandbox.NewAppOrderId()).Post());
        Assert.Equal("complete", (string)launch["data"]!["step"]!);
        // No button is pressed in between, so the 3 below shows that the launch itself settled the
        // order.
        var query = await sandbox.QueryOrder((string)launch["data"]!["order_no"]!);
        Assert.Equal(3, (int)query["data"]!["status"]!);
    }

    [Fact]
    public async Task A_repeated_launch_with_the_same_app_order_id_answers_the_same_order()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var appOrderId = TestSandbox.NewAppOrderId();
        var first = await sandbox.SendJson(sandbox.PaypalLaunch(appOrderId).Post());
        var second = await sandbox.SendJson(sandbox.PaypalLaunch(appOrderId).Post());
        // The app order id identifies the order, so a client that repeats a launch does not create
        // a second one to pay.
        Assert.Equal((string)first["data"]!["order_no"]!, (string)second["data"]!["order_no"]!);
    }

    [Fact]
    public async Task Apple_pay_and_merchant_answer_well_formed()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        // Apple Pay has no checkout page here: the launch answers "complete" at once under the
        // default options, where PayPal answers "webview".
        var apple = await sandbox.SendJson(sandbox.PayCenter("payments/apple_pay")
            .Add("app_order_id", TestSandbox.NewAppOrderId()).Add("amount", "1.99").Add("currency", "USD").Post());
        Assert.Equal(1, (int)apple["status"]!);
        Assert.Equal("complete", (string)apple["data"]!["step"]!);

        var merchant = await sandbox.SendJson(sandbox.PayCenter("pay/merchant").Add("group", "default").Add("version", "100").Post());
        Assert.Equal(1, (int)merchant["status"]!);
        Assert.Equal("default", (string)merchant["data"]!["group"]!);
        // Only the presence of the merchant id is checked, while the group must come back as it
        // was sent.
        Assert.NotNull(merchant["data"]!["merchant_id"]);
    }

    [Fact]
    public async Task Healthz_answers_ok()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        // GetStringAsync throws on a status that is not a success, so this checks the status as
        // well as the text; the call carries no signature.
        Assert.Equal("ok", await sandbox.Http.GetStringAsync("/healthz"));
    }
}
