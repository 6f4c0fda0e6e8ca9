/*
 * Sends signed requests to a sandbox and checks which ones it refuses, how it words the refusal
 * and what a refused request leaves behind. Two envelopes occur: pay center calls answer with a
 * status, 1 for accepted and 0 for refused, while game server calls answer with a code, 0 for
 * accepted and 1099 for refused. The tests build a call, then change one thing, such as the
 * signature, timestamp, nonce, user or host name, so that a refusal can be traced to that change.
 * Several end with a request that must pass, which shows that the refusal was not a general
 * failure.
 */
namespace Kestrelon.PayCenter.Tests;

public class SecurityTests
{
    /// <summary>
    /// Changes only the last character, so the length stays the same and the text stays
    /// hexadecimal: "a0" becomes "a1", and "a1" or "af" becomes "a0". The result always differs
    /// from the input, which must not be empty.
    /// </summary>
    private static string Flip(string hex) => hex[..^1] + (hex[^1] == '0' ? '1' : '0');

    [Fact]
    public async Task A_tampered_pay_center_signature_is_refused_with_the_generic_answer_and_stores_nothing()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var appOrderId = TestSandbox.NewAppOrderId();
        var refused = await sandbox.SendJson(sandbox.PaypalLaunch(appOrderId).Post(Flip));
        Assert.Equal(0, (int)refused["status"]!);
        Assert.Equal("request refused", (string)refused["error"]!["error_msg"]!);
        Assert.Null(refused["data"]);

        // A tampered parameter (the amount) under the old signature is refused the same way.
        var call = sandbox.PaypalLaunch(appOrderId);
        var rendered = call.Render(out var signature);
        // If there were no amount pair, FindIndex would give -1 and the indexer would throw, so
        // the test cannot go on with an unchanged request.
        rendered[rendered.FindIndex(p => p.Key == "amount")] = new("amount", "0.01");
        rendered.Add(new("signature", signature));
        var tampered = await sandbox.SendJson(new HttpRequestMessage(HttpMethod.Post, "api/v1/payments/paypal")
        {
            Content = new FormUrlEncodedContent(rendered),
        });
        // Comparing the whole JSON text shows that a caller cannot tell a wrong signature from a
        // changed amount.
        Assert.Equal(refused.ToJsonString(), tampered.ToJsonString());

        // Nothing was stored: the same order id launches a fresh order now.
        var ok = await sandbox.SendJson(sandbox.PaypalLaunch(appOrderId).Post());
        Assert.Equal(1, (int)ok["status"]!);
    }

    [Fact]
    public async Task A_wrong_app_key_is_refused()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        // The real secret signs this call, so the unknown app key is the only thing wrong with it.
        var call = new PayCenterCall("client/orders/query", "someone-else", sandbox.Keys.AppSecret).Add("order_no", "PC1");
        var answer = await sandbox.SendJson(call.Get());
        Assert.Equal("request refused", (string)answer["error"]!["error_msg"]!);
    }

    [Fact]
    public async Task A_stale_pay_center_timestamp_is_refused()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var call = sandbox.PaypalLaunch(TestSandbox.NewAppOrderId());
        // The offsets are in seconds. 305 must fail on either side of the clock and 200 in the
        // past must pass, so the tolerance for old timestamps lies between those two.
        call.FixedTimestamp = WireClient.Now - 305;
        Assert.Equal(0, (int)(await sandbox.SendJson(call.Post()))["status"]!);
        call.FixedTimestamp = WireClient.Now + 305;
        Assert.Equal(0, (int)(await sandbox.SendJson(call.Post()))["status"]!);
        // This is the same call that was refused twice above. It passes once its timestamp is in
        // range, so the refusals did not use it up.
        call.FixedTimestamp = WireClient.Now - 200;
        Assert.Equal(1, (int)(await sandbox.SendJson(call.Post()))["status"]!);
    }

    [Fact]
    public async Task An_exact_pay_center_replay_is_refused_while_a_retry_with_a_fresh_timestamp_passes()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var call = sandbox.PaypalLaunch(TestSandbox.NewAppOrderId());
        var rendered = call.Render(out var signature);
        rendered.Add(new("signature", signature));
        HttpRequestMessage Copy() => new(HttpMethod.Post, "api/v1/payments/paypal") { Content = new FormUrlEncodedContent(rendered) };

        var first = await sandbox.SendJson(Copy());
        Assert.Equal(1, (int)first["status"]!);
        var replay = await sandbox.SendJson(Copy());
        Assert.Equal(0, (int)replay["status"]!);
        Assert.Equal("request refused", (string)replay["error"]!["error_msg"]!);

        // The client's own retry: same object, same nonce, fresh timestamp.
        call.FixedTimestamp = WireClient.Now + 1;
        // Post signs again with the new timestamp. The clock counts whole seconds, so without the
        // added one a quick retry could repeat the first timestamp and become an exact replay.
        var retry = await sandbox.SendJson(call.Post());
        Assert.Equal(1, (int)retry["status"]!);
        // Acceptance alone is not enough: the retry must lead back to the first order, or one
        // purchase would leave two orders open.
        Assert.Equal((string)first["data"]!["order_no"]!, (string)retry["data"]!["order_no"]!);
    }

    [Fact]
    public async Task A_bad_game_server_signature_answers_1099()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var answer = await sandbox.SendJson(sandbox.GameServer("charge/create/").Add("name", "paypal").Add("charge_id", "1").Form(tamper: Flip));
        Assert.Equal(1099, (int)answer["code"]!);
        Assert.Null(answer["data"]);
    }

    [Fact]
    public async Task A_game_server_request_older_than_15_minutes_is_refused_but_one_of_12_minutes_passes()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        // 901 seconds is one more than the 15 minutes allowed; the 750 used below is exactly 12.5
        // minutes.
        var stale = await sandbox.SendJson(sandbox.GameServer("charge/webview/commit").Add("order_id", "x").Form(WireClient.Now - 901));
        Assert.Equal(1099, (int)stale["code"]!);
        // The web-view commit retries for up to 12.5 minutes with its first timestamp.
        var late = await sandbox.SendJson(sandbox.GameServer("charge/webview/commit").Add("order_id", "x").Form(WireClient.Now - 750));
        // No order "x" was launched here, yet the commit answers 0, so this shows only that the
        // request's age was accepted.
        Assert.Equal(0, (int)late["code"]!);
    }

    [Fact]
    public async Task A_get_query_is_signed_over_the_unescaped_values()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        // An ampersand separates pairs in a query string, so the value has to travel escaped, as
        // a%26b. The signature covers a&b, and a server that checked it against the escaped text
        // would refuse the call.
        var call = sandbox.GameServer("kyc/status").Add("kyc_level", "a&b");
        var rendered = call.Render(out var signature);
        using var response = await sandbox.Http.GetAsync("api/kyc/status?" + WireClient.Query(rendered, signature));
        var answer = WireClient.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(0, (int)answer["code"]!);
        Assert.Equal("a&b", (string)answer["data"]!["kyc_level"]!);
    }

    [Fact]
    public async Task A_request_naming_a_host_other_than_loopback_is_turned_away()
    {
        // A page of any site can reach 127.0.0.1 under a name of its own that resolves there.
        await using var sandbox = await TestSandbox.StartAsync();
        // The connection still goes to the sandbox; only the Host header differs. The plain
        // request at the end shows that the same path answers under the client's own host name.
        using var rebound = new HttpRequestMessage(HttpMethod.Get, "/healthz");
        rebound.Headers.Host = "pay.attacker.example";
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, (await sandbox.Http.SendAsync(rebound)).StatusCode);
        Assert.Equal("ok", await sandbox.Http.GetStringAsync("/healthz"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public async Task A_signed_launch_needs_a_nonce_of_1_to_64_characters(int length, bool accepted)
    {
        // Without a nonce the replay guard has nothing to remember: the request must not get that far.
        await using var sandbox = await TestSandbox.StartAsync();
        // The nonce is set before Post signs the call, so the signature is valid even for an empty
        // or overlong one and the length alone decides.
        var call = sandbox.PaypalLaunch(TestSandbox.NewAppOrderId()).Set("nonce", new string('n', length));
        var answer = await sandbox.SendJson(call.Post());
        Assert.Equal(accepted ? 1 : 0, (int)answer["status"]!);
        if (!accepted)
        {
            Assert.Equal("request refused", (string)answer["error"]!["error_msg"]!);
            Assert.Null(answer["data"]);
        }
    }

    [Fact]
    public async Task An_order_the_pay_center_does_not_hold_is_answered_as_not_found_never_as_an_order()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var launch = await sandbox.SendJson(sandbox.PaypalLaunch(TestSandbox.NewAppOrderId()).Post());
        var known = (string)launch["data"]!["order_no"]!;
        // Changing the last character gives a number of the same shape that this sandbox never
        // issued, so the lookup fails and not the format.
        var unknown = known[..^1] + (known[^1] == '0' ? '1' : '0');

        var answer = await sandbox.QueryOrder(unknown);
        // The whole text is compared, so a data member, even a null one, would fail the test.
        Assert.Equal(
            "{\"info\":\"\",\"status\":0,\"error\":{\"error_code\":404,\"error_msg\":\"order not found\"}}",
            answer.ToJsonString());

        // Found by the client's own id only for the user who launched it.
        var byOwnId = sandbox.PayCenter("client/orders/query").Add("app_order_id", "no-such-order");
        Assert.Equal(404, (int)(await sandbox.SendJson(byOwnId.Get()))["error"]!["error_code"]!);
    }

    [Fact]
    public async Task A_client_that_lost_its_launch_answer_finds_its_order_by_its_own_id_and_no_one_else_does()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var appOrderId = TestSandbox.NewAppOrderId();
        var launch = await sandbox.SendJson(sandbox.PaypalLaunch(appOrderId).Post());
        var orderNo = (string)launch["data"]!["order_no"]!;

        var own = await sandbox.SendJson(sandbox.PayCenter("client/orders/query").Add("app_order_id", appOrderId).Get());
        Assert.Equal(1, (int)own["status"]!);
        Assert.Equal((orderNo, appOrderId), ((string)own["data"]!["order_no"]!, (string)own["data"]!["app_order_id"]!));

        // The keys are valid and the signature is right; only the user differs. The answer is the
        // same 404 as for an id that does not exist, so it does not reveal that the order is
        // there.
        var otherUser = new PayCenterCall("client/orders/query", sandbox.Keys.AppKey, sandbox.Keys.AppSecret, userId: 8).Add("app_order_id", appOrderId);
        Assert.Equal(404, (int)(await sandbox.SendJson(otherUser.Get()))["error"]!["error_code"]!);
        // An id of 129 characters is also answered as not found, rather than with a different
        // error.
        var tooLong = sandbox.PayCenter("client/orders/query").Add("app_order_id", new string('x', 129));
        Assert.Equal(404, (int)(await sandbox.SendJson(tooLong.Get()))["error"]!["error_code"]!);
    }
}
