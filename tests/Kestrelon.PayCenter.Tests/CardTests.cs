/*
 * Posts card launches to a sandbox over HTTP and checks the step that comes back and the state the
 * order is left in. The sandbox tests start their own instance, launch with a fresh client order
 * id, take order_no from the answer and, where the state matters, query the order by it. Two
 * different status values are read: the one at the top of an answer tells whether the call
 * succeeded (1) or not (0), while data.status in a query is the order's own, seen here as 1 while
 * open, 2 after a decline and 3 once paid. The last theory calls the Luhn check directly and needs
 * no sandbox.
 */
namespace Kestrelon.PayCenter.Tests;

public class CardTests
{
    [Fact]
    public async Task Card_4242_pays_at_once()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var launch = await sandbox.SendJson(sandbox.CardLaunch(TestSandbox.NewAppOrderId(), "4242424242424242").Post());
        Assert.Equal(1, (int)launch["status"]!);
        Assert.Equal("complete", (string)launch["data"]!["step"]!);
        var query = await sandbox.QueryOrder((string)launch["data"]!["order_no"]!);
        Assert.Equal(3, (int)query["data"]!["status"]!);
    }

    [Fact]
    public async Task Card_3220_needs_the_3ds_page_whose_helper_fills_in_the_code()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var launch = await sandbox.SendJson(sandbox.CardLaunch(TestSandbox.NewAppOrderId(), "4000000000003220").Post());
        Assert.Equal(1, (int)launch["status"]!);
        var data = launch["data"]!;
        Assert.Equal("webview", (string)data["step"]!);
        var orderNo = (string)data["order_no"]!;
        var url = (string)data["url"]!;
        Assert.Contains("/sandbox/3ds/", url);
        // The pages to watch for are named by a fragment of their address. The confirm at the end
        // of this test redirects to /sandbox/return/ plus the order number, which contains this
        // fragment, so the two must change together.
        Assert.Equal(["/sandbox/return/"], data["monitor"]!["sub_string"]!.AsArray().Select(n => (string)n!));

        var helpers = data["helpers"]!.AsArray();
        var helper = Assert.Single(helpers)!;
        var fragment = (string)helper["sub_string"]!;
        // The helper applies to pages whose address contains its fragment, so it has to match the
        // page just launched.
        Assert.Contains(fragment, url);
        var content = (string)helper["content"]!;
        // The part before the first '#' must be 16 characters long. The whole content, prefix
        // included, then goes to HelperToScript with the app secret.
        Assert.Equal(16, content.Split('#')[0].Length);
        var script = WireClient.HelperToScript(content, sandbox.Keys.AppSecret);
        Assert.NotNull(script);
        Assert.Contains("function all()", script);

        var page = await sandbox.Http.GetStringAsync(url);
        // Without a match, Groups[1].Value is an empty string rather than an error, so the length
        // check below is what catches a page without a code.
        var code = System.Text.RegularExpressions.Regex.Match(page, "id=\"code\">(\\d{6})<").Groups[1].Value;
        Assert.Equal(6, code.Length);
        // The quotes make sure the script holds the code as a complete string literal, not as part
        // of a longer number.
        Assert.Contains("'" + code + "'", script);
        Assert.Contains("id=\"otp\"", page);

        // A wrong code leaves the order open; the right one (what all() fills in) pays it.
        using (var wrong = await sandbox.Http.PostAsync($"/sandbox/3ds/{orderNo}/confirm",
            new FormUrlEncodedContent([new("code", code == "000000" ? "111111" : "000000")])))
        {
            // The code sent differs from the real one even if the page happens to show 000000,
            // because 111111 is sent then. The answer is a page with a message, not the redirect
            // that a right code gets.
            Assert.Equal(System.Net.HttpStatusCode.OK, wrong.StatusCode);
            Assert.Contains("not right", await wrong.Content.ReadAsStringAsync());
        }

        // Reading the open state here proves that the 3 read at the end comes from the second
        // confirm.
        Assert.Equal(1, (int)(await sandbox.QueryOrder(orderNo))["data"]!["status"]!);
        var location = await sandbox.Press($"/sandbox/3ds/{orderNo}/confirm", [new("code", code)]);
        Assert.Equal($"/sandbox/return/{orderNo}?result=paid", location);
        Assert.Equal(3, (int)(await sandbox.QueryOrder(orderNo, "1"))["data"]!["status"]!);
    }

    [Fact]
    public async Task Card_0002_is_declined_with_a_message()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var launch = await sandbox.SendJson(sandbox.CardLaunch(TestSandbox.NewAppOrderId(), "4000000000000002").Post());
        Assert.Equal(0, (int)launch["status"]!);
        Assert.Contains("declined", (string)launch["error"]!["error_msg"]!);
        // A decline reports failure at the top level but still carries data with an order number,
        // so the failed order can be queried.
        var query = await sandbox.QueryOrder((string)launch["data"]!["order_no"]!);
        Assert.Equal(2, (int)query["data"]!["status"]!);
    }

    [Fact]
    public async Task Card_9995_answers_wait_form_with_fields()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var launch = await sandbox.SendJson(sandbox.CardLaunch(TestSandbox.NewAppOrderId(), "4000000000009995").Post());
        Assert.Equal(1, (int)launch["status"]!);
        Assert.Equal("wait_form", (string)launch["data"]!["step"]!);
        Assert.NotEmpty(launch["data"]!["fields"]!.AsArray());
    }

    [Fact]
    public async Task Card_0077_answers_browser_with_the_checkout_page()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var launch = await sandbox.SendJson(sandbox.CardLaunch(TestSandbox.NewAppOrderId(), "4000000000000077").Post());
        Assert.Equal(1, (int)launch["status"]!);
        Assert.Equal("browser", (string)launch["data"]!["step"]!);
        var orderNo = (string)launch["data"]!["order_no"]!;
        Assert.EndsWith("/sandbox/checkout/" + orderNo, (string)launch["data"]!["url"]!);
        // The launch itself does not pay. Pressing the page's pay button does, and only then is 3
        // expected.
        await sandbox.Press($"/sandbox/checkout/{orderNo}/pay");
        Assert.Equal(3, (int)(await sandbox.QueryOrder(orderNo))["data"]!["status"]!);
    }

    /// <summary>
    /// Neither number is a variant of the 4242 card, and the second has 15 digits, so acceptance
    /// must not depend on a 16-digit length.
    /// </summary>
    [Theory]
    [InlineData("5555555555554444")]
    [InlineData("378282246310005")]
    public async Task Another_luhn_valid_number_pays_at_once(string number)
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var launch = await sandbox.SendJson(sandbox.CardLaunch(TestSandbox.NewAppOrderId(), number).Post());
        Assert.Equal("complete", (string)launch["data"]!["step"]!);
    }

    /// <summary>
    /// Luhn doubles each second digit from the right and wants a sum divisible by 10. For
    /// 4242424242424242 the eight 4s give 64 and the eight 2s give 16, which makes 80; ending in 1
    /// instead makes it 79, so the number is refused.
    /// </summary>
    [Fact]
    public async Task A_number_failing_the_luhn_check_is_refused_and_makes_no_order()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var appOrderId = TestSandbox.NewAppOrderId();
        var launch = await sandbox.SendJson(sandbox.CardLaunch(appOrderId, "4242424242424241").Post());
        Assert.Equal(0, (int)launch["status"]!);
        // The indexer gives null both for a missing member and for a JSON null, so either form of
        // "no data" passes.
        Assert.Null(launch["data"]);
        // The same client order id can still be launched with a good card.
        var retry = await sandbox.SendJson(sandbox.CardLaunch(appOrderId, "4242424242424242").Post());
        Assert.Equal("complete", (string)retry["data"]!["step"]!);
    }

    /// <summary>
    /// An empty number is expected to pass, so a caller cannot rely on this check alone to know
    /// that a number was entered.
    /// </summary>
    [Theory]
    [InlineData("4242424242424242", true)]
    [InlineData("4000000000003220", true)]
    [InlineData("4000000000000002", true)]
    [InlineData("4000000000009995", true)]
    [InlineData("4000000000000077", true)]
    [InlineData("4242424242424241", false)]
    [InlineData("", true)]
    public void Luhn_check_of_the_card_form(string number, bool valid) =>
        Assert.Equal(valid, Endpoints.TestCards.IsLuhnValid(number));
}
