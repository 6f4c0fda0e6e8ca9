/*
 * Drives a payment sandbox over HTTP, with a fresh TestSandbox for each test, and checks both the
 * refusal and what it leaves behind. The helpers launch a card order that needs a 3DS code, post
 * to a page's button address, and read an order's status back through a query. An order that is
 * still open reports status 1 and a failed one reports 2. The tests on signed calls build one
 * signed request and send it to several paths, and the amount test puts the same figure through a
 * PayPal and a card launch.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Kestrelon.PayCenter.Tests;

/// <summary>The holes an attacker would try first: pages that settle what they should not, guessed codes, replays, odd amounts.</summary>
public partial class AttackTests
{
    /// <summary>
    /// This card number makes the launch answer with the address of a code page. The app order id
    /// is new on each call, so orders do not collide.
    /// </summary>
    private static async Task<(string OrderNo, string Url)> ThreeDsOrder(TestSandbox sandbox)
    {
        var launch = await sandbox.SendJson(sandbox.CardLaunch(TestSandbox.NewAppOrderId(), "4000000000003220").Post());
        return ((string)launch["data"]!["order_no"]!, (string)launch["data"]!["url"]!);
    }

    /// <summary>
    /// Reads the status inside data, which belongs to the order. The status at the top level of an
    /// answer says whether the call itself was accepted.
    /// </summary>
    private static async Task<int> Status(TestSandbox sandbox, string orderNo) =>
        (int)(await sandbox.QueryOrder(orderNo))["data"]!["status"]!;

    /// <summary>
    /// Without a code an empty form is posted. Redirects are not followed, which lets callers
    /// inspect the status code and the Location header; the caller disposes the response.
    /// </summary>
    private static async Task<HttpResponseMessage> Post(TestSandbox sandbox, string path, string? code = null) =>
        await sandbox.Http.PostAsync(path, new FormUrlEncodedContent(code is null ? [] : [new("code", code)]));

    [Theory]
    [InlineData("/sandbox/checkout/{0}/pay")]
    [InlineData("/sandbox/checkout/{0}/cancel")]
    public async Task The_checkout_buttons_posted_for_a_3ds_order_settle_nothing(string action)
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var (orderNo, _) = await ThreeDsOrder(sandbox);

        using var pressed = await Post(sandbox, string.Format(System.Globalization.CultureInfo.InvariantCulture, action, orderNo));
        // The order exists, but not as a checkout order, so both its buttons and its checkout page
        // answer 404.
        Assert.Equal(HttpStatusCode.NotFound, pressed.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await sandbox.Http.GetAsync("/sandbox/checkout/" + orderNo)).StatusCode);
        // The 404 alone would not prove that nothing was settled; the order must also still be
        // open.
        Assert.Equal(1, await Status(sandbox, orderNo));
    }

    [Fact]
    public async Task The_3ds_buttons_posted_for_a_paypal_order_settle_nothing()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var launch = await sandbox.SendJson(sandbox.PaypalLaunch(TestSandbox.NewAppOrderId()).Post());
        var orderNo = (string)launch["data"]!["order_no"]!;

        foreach (var action in new[] { "confirm", "cancel", "resend" })
        {
            // A code goes along with all three actions, so a missing field cannot be the cause of
            // the refusal.
            using var pressed = await Post(sandbox, $"/sandbox/3ds/{orderNo}/{action}", "000000");
            Assert.Equal(HttpStatusCode.NotFound, pressed.StatusCode);
        }

        Assert.Equal(1, await Status(sandbox, orderNo));
    }

    [Fact]
    public async Task Five_wrong_codes_fail_the_order_and_a_sixth_try_even_with_the_right_code_pays_nothing()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var (orderNo, url) = await ThreeDsOrder(sandbox);
        var code = CodeOnPage().Match(await sandbox.Http.GetStringAsync(url)).Groups[1].Value;
        // Picks a code that is sure to differ from the right one, even if that happens to be
        // 000000.
        var wrong = code == "000000" ? "111111" : "000000";

        for (var tries = 1; tries <= 4; tries++)
        {
            using var answer = await Post(sandbox, $"/sandbox/3ds/{orderNo}/confirm", wrong);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            // The page counts down from five: 4 tries left after the first wrong code, 2 after the
            // third, and its own wording after the fourth.
            Assert.Contains(tries == 4 ? "One try left" : $"{5 - tries} tries left", await answer.Content.ReadAsStringAsync());
            Assert.Equal(1, await Status(sandbox, orderNo));
        }

        // The fifth wrong code gets a redirect with result=failed where the earlier ones got a
        // page, and the order moves to status 2.
        Assert.Equal($"/sandbox/return/{orderNo}?result=failed", await sandbox.Press($"/sandbox/3ds/{orderNo}/confirm", [new("code", wrong)]));
        Assert.Equal(2, await Status(sandbox, orderNo));

        // Failure is final: the right code and a resend both lead to the same failed address, and
        // the status stays 2.
        Assert.Equal($"/sandbox/return/{orderNo}?result=failed", await sandbox.Press($"/sandbox/3ds/{orderNo}/confirm", [new("code", code)]));
        Assert.Equal(2, await Status(sandbox, orderNo));
        Assert.Equal($"/sandbox/return/{orderNo}?result=failed", await sandbox.Press($"/sandbox/3ds/{orderNo}/resend"));
    }

    [Fact]
    public async Task Guesses_sent_all_at_once_get_five_tries_between_them()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var (orderNo, url) = await ThreeDsOrder(sandbox);
        var code = CodeOnPage().Match(await sandbox.Http.GetStringAsync(url)).Groups[1].Value;

        // Twenty distinct wrong guesses race: at most four are told to try again; the fifth to count fails the order.
        var guesses = Enumerable.Range(1, 20)
            .Select(i => ((int.Parse(code, System.Globalization.CultureInfo.InvariantCulture) + i) % 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture));
        // Adding 1 to 20 modulo a million never gives the right code back; from 999990, adding 15
        // wraps to 000005. WhenAll starts all twenty requests before waiting for any of them.
        var answers = await Task.WhenAll(guesses.Select(g => Post(sandbox, $"/sandbox/3ds/{orderNo}/confirm", g)));
        // At least sixteen of the twenty must therefore be redirects, however the requests
        // interleave.
        Assert.InRange(answers.Count(a => a.StatusCode == HttpStatusCode.OK), 0, 4);
        Assert.All(answers.Where(a => a.StatusCode != HttpStatusCode.OK),
            a => Assert.Equal($"/sandbox/return/{orderNo}?result=failed", a.Headers.Location!.ToString()));
        // The right code comes last to show that the race left no try open.
        Assert.Equal($"/sandbox/return/{orderNo}?result=failed", await sandbox.Press($"/sandbox/3ds/{orderNo}/confirm", [new("code", code)]));
        Assert.Equal(2, await Status(sandbox, orderNo));
    }

    [Fact]
    public async Task A_game_server_signature_made_for_one_path_is_refused_on_another()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var call = sandbox.GameServer("charge/create/paypal").Add("name", "paypal").Add("charge_id", "1");
        // The fields are signed once and reused, so the requests below differ only in their path.
        var pairs = call.Render(out var signature);
        pairs.Add(new("signature", signature));
        // Builds a new message on each call, because HttpClient refuses to send the same one
        // twice.
        HttpRequestMessage To(string api) => new(HttpMethod.Post, "api/" + api) { Content = new FormUrlEncodedContent(pairs) };

        var first = await sandbox.SendJson(To("charge/create/paypal"));
        Assert.Equal(0, (int)first["code"]!);
        var elsewhere = await sandbox.SendJson(To("charge/create/credit_card"));
        // Code 1099 is the refusal of a signature made for another path, where 0 means accepted,
        // and no data comes with it.
        Assert.Equal(1099, (int)elsewhere["code"]!);
        Assert.Null(elsewhere["data"]);
        Assert.Equal(1099, (int)(await sandbox.SendJson(To("charge/webview/commit")))["code"]!);

        // The transport's own retry, to the same path, still answers the order it made.
        var retry = await sandbox.SendJson(To("charge/create/paypal"));
        // The repeat must return the first order's id, so a retry does not create a second order.
        Assert.Equal((string)first["data"]!["order_id"]!, (string)retry["data"]!["order_id"]!);
    }

    [Fact]
    public async Task A_pay_center_query_replayed_on_another_path_is_refused_while_its_own_repeat_is_answered()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var launch = await sandbox.SendJson(sandbox.PaypalLaunch(TestSandbox.NewAppOrderId()).Post());
        var query = sandbox.PayCenter("client/orders/query").Add("order_no", (string)launch["data"]!["order_no"]!);
        var target = query.Get().RequestUri!.ToString();
        // Swaps only the path and leaves the signed query string exactly as it was rendered.
        HttpRequestMessage To(string api) => new(HttpMethod.Get, target.Replace("client/orders/query", api, StringComparison.Ordinal));

        // Sent twice on purpose: repeating the query on its own path is allowed, so a refusal
        // elsewhere cannot be put down to reuse alone.
        Assert.Equal(1, (int)(await sandbox.SendJson(To("client/orders/query")))["status"]!);
        Assert.Equal(1, (int)(await sandbox.SendJson(To("client/orders/query")))["status"]!);
        var elsewhere = await sandbox.SendJson(To("pay/merchant"));
        Assert.Equal("request refused", (string)elsewhere["error"]!["error_msg"]!);
    }

    /// <summary>
    /// Both ends are inclusive, 0.01 and 100000. Being close to a whole cent is not enough:
    /// 4.98999977111816 is taken, but the shorter 4.98999977 is refused. A decimal comma or a
    /// leading space is refused too.
    /// </summary>
    [Theory]
    [InlineData("4.99", true)]
    [InlineData("0.01", true)]
    [InlineData("100000", true)]
    [InlineData("4.98999977111816", true)] // 4.99 held as a 32-bit float and widened, as the client sends it
    [InlineData("19.9899997711182", true)]
    [InlineData("1e-28", false)]
    [InlineData("0.001", false)]
    [InlineData("0.009", false)]
    [InlineData("4.999", false)]
    [InlineData("4.98999977", false)]
    [InlineData("0", false)]
    [InlineData("-4.99", false)]
    [InlineData("100000.01", false)]
    [InlineData("4,99", false)]
    [InlineData(" 4.99", false)]
    public async Task A_launch_amount_is_dollars_and_cents_from_one_cent(string amount, bool taken)
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var paypal = await sandbox.SendJson(sandbox.PaypalLaunch(TestSandbox.NewAppOrderId(), amount).Post());
        Assert.Equal(taken ? 1 : 0, (int)paypal["status"]!);
        // The card launch must judge the amount just as the PayPal launch does.
        var card = await sandbox.SendJson(TestSandbox.CardLaunch(sandbox.Keys, TestSandbox.NewAppOrderId(), "4242424242424242", amount).Post());
        Assert.Equal(taken ? 1 : 0, (int)card["status"]!);
        if (!taken)
        {
            // The message has to name the amount, which rules out a refusal for some other reason.
            Assert.Contains("amount", (string)paypal["error"]!["error_msg"]!);
            Assert.Null(paypal["data"]);
        }
    }

    [Theory]
    [InlineData("charge/create/")]
    [InlineData("payment/order")]
    public async Task A_negative_charge_id_is_refused(string api)
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var answer = await sandbox.SendJson(sandbox.GameServer(api).Add("name", "paypal").Add("charge_id", "-1").Form());
        // Code 20001 differs from the 1099 given for a signature on the wrong path, so the two
        // refusals can be told apart.
        Assert.Equal(20001, (int)answer["code"]!);
        Assert.Null(answer["data"]);
    }

    /// <summary>
    /// Group 1 holds the six digits shown on the page. If the markup changes and nothing matches,
    /// the group is empty and int.Parse in the racing test throws.
    /// </summary>
    [GeneratedRegex("id=\"code\">(\\d{6})<")]
    private static partial Regex CodeOnPage();
}
