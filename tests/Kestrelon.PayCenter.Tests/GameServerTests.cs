/*
 * Exercises the game server side of the sandbox: creating charges, committing them after payment,
 * and the ways a request or an answer can be wrapped. Calls are built by chaining Add on
 * sandbox.GameServer(path) and then sent as a form, as JSON or encrypted. In the answers, code 0
 * means that the call was handled; whether an order is paid is told separately by data.status,
 * which is 3 once it is. One test launches through the pay center and commits here, which shows
 * that both sides see the same orders.
 */
using System.Text;

namespace Kestrelon.PayCenter.Tests;

public class GameServerTests
{
    [Fact]
    public async Task Paypal_order_through_the_game_server_to_status_3()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var create = await sandbox.SendJson(sandbox.GameServer("charge/create/").Add("name", "paypal").Add("charge_id", "1").Form());
        Assert.Equal(0, (int)create["code"]!);
        var data = create["data"]!;
        var orderId = (string)data["order_id"]!;
        Assert.StartsWith("paypal_", orderId);
        // The id was sent as text but must come back as a JSON number, since this cast throws on a
        // JSON string.
        Assert.Equal(1, (int)data["charge_id"]!);
        Assert.Equal("webview", (string)data["step"]!);
        // The end time belongs to the risk control step alone, so an ordinary webview order has
        // none.
        Assert.Null(data["risk_charge_end_time"]);
        Assert.Equal(["/sandbox/return/"], data["monitor"]!["sub_string"]!.AsArray().Select(n => (string)n!));
        var url = (string)data["url"]!;
        var page = await sandbox.Http.GetStringAsync(url);
        Assert.Contains("4.99", page);

        // Committing before paying: another status, with an error.
        var early = await sandbox.SendJson(sandbox.GameServer("charge/webview/commit").Add("order_id", orderId).Form());
        // An unpaid order is not a failed call: code stays 0, and the caller has to look at status
        // and error to learn that nothing was paid.
        Assert.Equal(0, (int)early["code"]!);
        Assert.NotEqual(3, (int)early["data"]!["status"]!);
        Assert.NotEqual("", (string)early["data"]!["error"]!);

        // Only the path of the page address is used, and "/pay" is appended to it. The location
        // returned is where the web view would land, and it is sent back below as end_url.
        var location = await sandbox.Press(new Uri(url).AbsolutePath + "/pay");
        // The location begins with a slash, which is trimmed so that joining it to the base
        // address does not double it.
        var commit = await sandbox.SendJson(sandbox.GameServer("charge/webview/commit")
            .Add("order_id", orderId).Add("end_url", sandbox.BaseAddress + location.TrimStart('/')).Form());
        Assert.Equal(0, (int)commit["code"]!);
        Assert.Equal(3, (int)commit["data"]!["status"]!);
        Assert.Equal(orderId, (string)commit["data"]!["order_id"]!);
        Assert.Equal("", (string)commit["data"]!["error"]!);
    }

    [Fact]
    public async Task A_card_payment_of_the_pay_center_commits_through_the_game_server_by_its_client_order_id()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var appOrderId = TestSandbox.NewAppOrderId();
        await sandbox.SendJson(sandbox.CardLaunch(appOrderId, "4242424242424242").Post());
        // The id is the one the client made up for the launch, not the pay center's order_no, and
        // no end_url is sent. The card was paid at launch, so the commit finds the order at 3
        // straight away.
        var commit = await sandbox.SendJson(sandbox.GameServer("charge/webview/commit").Add("order_id", appOrderId).Form());
        Assert.Equal(3, (int)commit["data"]!["status"]!);
    }

    [Fact]
    public async Task An_exact_repeat_of_a_create_answers_the_same_order()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        // The call object is kept so that it can be sent twice. Building a second one could give
        // it a new timestamp, and it would then count as a new order.
        var call = sandbox.GameServer("charge/create/").Add("name", "paypal").Add("charge_id", "2");
        var first = await sandbox.SendJson(call.Form());
        var retry = await sandbox.SendJson(call.Form()); // same timestamp and signature, as a transport retry sends it
        // A client that lost the first answer must be able to send again without opening a second
        // charge.
        Assert.Equal((string)first["data"]!["order_id"]!, (string)retry["data"]!["order_id"]!);
    }

    [Fact]
    public async Task A_risk_control_scenario_answers_step_risk_control_with_an_end_time()
    {
        // The callback changes the options before the sandbox starts. Here it sets a risk control
        // period of 600 seconds.
        await using var sandbox = await TestSandbox.StartAsync(o => o.RiskControlSeconds = 600);
        var create = await sandbox.SendJson(sandbox.GameServer("charge/create/").Add("name", "paypal").Add("charge_id", "1").Form());
        Assert.Equal("risk_control", (string)create["data"]!["step"]!);
        var end = (long)create["data"]!["risk_charge_end_time"]!;
        // The end time is compared with the clock at the moment of checking, not of creation. If
        // two seconds pass in between, the difference is 598, so ten seconds of slack are allowed
        // either way.
        Assert.InRange(end - WireClient.Now, 590, 610);
    }

    [Fact]
    public async Task The_json_body_and_the_encrypted_wrapper_are_accepted()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var plain = await sandbox.SendJson(sandbox.GameServer("charge/create/").Add("name", "paypal").Add("charge_id", "3").Json());
        Assert.Equal(0, (int)plain["code"]!);

        var encrypted = await sandbox.SendJson(sandbox.GameServer("charge/create/").Add("name", "paypal").Add("charge_id", "4")
            .Encrypted(sandbox.Keys.MessageEncryptKey));
        Assert.Equal(0, (int)encrypted["code"]!);
        Assert.StartsWith("paypal_", (string)encrypted["data"]!["order_id"]!);

        // Same path, parameters and key as the accepted call above, so the altered outer part is
        // the only reason for the refusal. The refusal carries no data, hence no order id.
        var tampered = await sandbox.SendJson(sandbox.GameServer("charge/create/").Add("name", "paypal").Add("charge_id", "4")
            .Encrypted(sandbox.Keys.MessageEncryptKey, tamperOuter: true));
        Assert.Equal(1099, (int)tampered["code"]!);
        Assert.Null(tampered["data"]);
    }

    [Fact]
    public async Task The_envelope_cipher_layout_is_the_same_for_the_same_key_and_payload()
    {
        // Block 0 is the encryption of a zero block, so the random IV cancels out.
        var key = "0123456789abcdef0123456789abcdef";
        var payload = Encoding.UTF8.GetBytes("{\"a\":\"b\"}");
        // Compares two runs of the test client's own encryption and involves no sandbox. A layout
        // that let the random IV show in the result would make them differ.
        Assert.Equal(WireClient.AesEnvelopeEncrypt(key, payload), WireClient.AesEnvelopeEncrypt(key, payload));
        // Gives the async method something to await; without it the compiler warns that the method
        // runs synchronously.
        await Task.CompletedTask;
    }

    [Fact]
    public async Task A_compressed_answer_is_zlib_then_base64()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        using var response = await sandbox.Http.SendAsync(sandbox.GameServer("charge/mall").Add("gz_compress", "1").Form());
        var body = await response.Content.ReadAsStringAsync();
        // Base64 has no brace in its alphabet, so a brace here would mean that the JSON was sent
        // uncompressed.
        Assert.DoesNotContain("{", body);
        var json = WireClient.Parse(WireClient.ZipDecompress(body));
        Assert.Equal(0, (int)json["code"]!);
        Assert.NotEmpty(json["data"]!["list"]!.AsArray());
    }

    /// <summary>
    /// Pairs a path with a member its data must have. With null, data only has to be present and
    /// may be of another JSON kind, since AsObject below throws on an array.
    /// </summary>
    [Theory]
    [InlineData("charge/mall", "list")]
    [InlineData("charge/channel", null)]
    [InlineData("charge/create/credit_card", "fields")]
    [InlineData("charge/recommend/channel", "channel")]
    [InlineData("charge/form/commit", "step")]
    [InlineData("payment/user/channel", "channel_list")]
    [InlineData("payment/order", "app_order_id")]
    [InlineData("payment/query", "status")]
    [InlineData("kyc/token", "token")]
    [InlineData("kyc/submit", "kyc_status")]
    [InlineData("kyc/info", "need_kyc")]
    [InlineData("kyc/reward", "reward_bonus")]
    [InlineData("kyc/status", "kyc_level")]
    public async Task Every_other_catalogued_path_answers_well_formed(string api, string? member)
    {
        await using var sandbox = await TestSandbox.StartAsync();
        // The branches below ignore what Add returns, so they rely on it changing this call object
        // itself. Paths without a branch are sent with no extra parameters.
        var call = sandbox.GameServer(api);
        if (api == "payment/order")
        {
            call.Add("name", "paypal").Add("charge_id", "1").Add("use_channel_recommend", "0").Add("session_id", new string('a', 32));
        }
        else if (api == "payment/query")
        {
            call.Add("app_order_id", "x");
        }
        else if (api.StartsWith("kyc/", StringComparison.Ordinal))
        {
            call.Add("kyc_level", "1").Add("kyc_type", "1");
        }
        else if (api == "charge/create/credit_card")
        {
            call.Add("charge_id", "1");
        }

        var answer = await sandbox.SendJson(call.Form());
        Assert.Equal(0, (int)answer["code"]!);
        Assert.NotNull(answer["data"]);
        if (member is not null)
        {
            // Asks for the key rather than a value, so a member that is present but null still
            // counts as well formed.
            Assert.True(answer["data"]!.AsObject().ContainsKey(member), api + " lacks " + member);
        }
    }
}
