/*
 * Checks, without sending anything, what the payment and KYC requests put into their path,
 * parameters and retry settings, and how answer texts become typed objects. Requests are built
 * with a null callback and read directly. Answers go through ResponseParser.ToObjectEx, which
 * chooses the class by the api path, or through JsonHelper.ToObject where the test names the class
 * itself. Other tests cover values worked out from an answer, such as balances, risk state and
 * channel names. The risk test sets the static server clock before it compares end times.
 */
using Kestrelon.Engine;
using NetWork;

namespace Kestrelon.Game.Tests.Net;

public class CatalogueTests
{
    [Fact]
    public void Request_paths_parameters_and_settings()
    {
        // With an empty first argument the path stays at its bare prefix; a method such as
        // "alipay" is added behind the slash.
        var create = new ChargeCreateRequest("", "paypal", 3, null);
        Assert.Equal("charge/create/", create.api);
        Assert.Equal(["name", "charge_id"], create.Params.Select(p => p.Key));
        var commit = new ChargeWebviewCommitRequest("o1", "", "", null);
        // The empty end_url and url_params are left out of the parameters; the request below fills
        // both and gets them after order_id.
        Assert.Equal(["order_id"], commit.Params.Select(p => p.Key));
        Assert.Equal((5, 0f, 150, true), (commit.repeat, commit.repeatSpace, commit.timeout, commit.CallOnceWhenError));
        var full = new ChargeWebviewCommitRequest("o1", "https://x/end", "a=1", null);
        Assert.Equal(["order_id", "end_url", "url_params"], full.Params.Select(p => p.Key));
        var q = new QueryOrderPayCRequest("a", null);
        Assert.Equal((3, 0f, 60, true), (q.repeat, q.repeatSpace, q.timeout, q.CallOnceWhenError));
        var kyc = new KYCCompleteRequest("L1", 2, null);
        Assert.Equal([new("kyc_level", "L1"), new KeyValuePair<string, object?>("kyc_type", 2)], kyc.Params);
        var mall = new ChargeMallRequest(null);
        Assert.Equal((1, 1.0f, 15, false, 2, "fail"), (mall.repeat, mall.repeatSpace, mall.timeout, mall.CallOnceWhenError, mall.needLog, mall.failDesc));
    }

    [Fact]
    public void Order_requests_draw_fresh_session_ids()
    {
        // The session id is read by position as the fourth parameter, so adding or moving a
        // parameter ahead of it breaks this test.
        var a = (string)new CraeteOrderPayCRequest("paypal", 1, 0, null).Params[3].Value!;
        var b = (string)new CraeteOrderPayCRequest("paypal", 1, 0, null).Params[3].Value!;
        Assert.Equal((32, 32), (a.Length, b.Length));
        Assert.NotEqual(a, b);
    }

    [Theory]
    [InlineData("charge/create/", typeof(ChargeCreateResponse))]
    [InlineData("charge/webview/commit", typeof(ChargeWebviewCommitResponse))]
    [InlineData("charge/create/credit_card", typeof(ChargeCreateCreditResponse))]
    [InlineData("charge/form/commit", typeof(ChargeFormCommitResponse))]
    [InlineData("payment/query", typeof(QueryOrderPayCResponse))]
    [InlineData("kyc/status", typeof(KYCStatusResponse))]
    public void Every_catalogued_answer_has_its_parser(string api, Type type)
    {
        // The data member is null on purpose: the class must follow from the path alone, even when
        // the answer carries no content.
        var resp = ResponseParser.ToObjectEx(api, "{\"code\":0,\"data\":null}");
        Assert.IsType(type, resp);
    }

    [Fact]
    public void Create_with_any_method_is_parsed()
    {
        // The request itself is dropped. It is built before the parse so that its constructor has
        // already run for this path when the parser is looked up.
        _ = new ChargeCreateRequest("alipay", "x", 1, null);
        Assert.IsType<ChargeCreateResponse>(ResponseParser.ToObjectEx("charge/create/alipay", "{\"code\":0}"));
    }

    [Fact]
    public void Unregistered_and_malformed_answers()
    {
        // A path without a parser yields an ordinary response with code 100000 and a text that
        // names the path, not null or an exception.
        var none = ResponseParser.ToObjectEx("no/such", "{}")!;
        Assert.Equal((100000, "[no/such]: error=未注册解析器"), (none.code, none.error));
        var bad = ResponseParser.ToObjectEx("charge/mall", "{\"code\":")!;
        Assert.Equal(100000, bad.code);
        // Only the start and the end of the text are compared, because the middle holds the
        // message of the failed parse. The end repeats the raw answer, here the cut-off JSON.
        Assert.StartsWith("[charge/mall]: error=", bad.error, StringComparison.Ordinal);
        Assert.EndsWith(", json={\"code\":", bad.error, StringComparison.Ordinal);
    }

    [Fact]
    public void Commit_answer_maps_member_by_member()
    {
        var r = (ChargeWebviewCommitResponse)ResponseParser.ToObjectEx("charge/webview/commit",
            "{\"code\":0,\"time\":5,\"data\":{\"status\":3,\"order_id\":\"G_1\",\"balance\":{\"money\":1.5,\"chips\":20,\"bonus\":0.5},\"charge_activity_id\":null}}")!;
        // Cash is money plus bonus, 1.5 + 0.5 = 2.0, while Diamond takes the 20 chips. TimeSpan
        // comes from the "time" member of the answer.
        Assert.Equal((3, "G_1", 2.0, 20, 5), (r.data!.status, r.data.order_id, r.data.balance!.Cash, r.data.balance.Diamond, r.TimeSpan));
        Assert.Null(r.data.charge_activity_id);
    }

    [Fact]
    public void Commodity_values()
    {
        var c = JsonHelper.ToObject<ChargeMallResponse.Commodity>(
            "{\"id\":1,\"amount\":4.99,\"extra_items\":{\"1\":2.5,\"2\":100,\"pack_id\":7.9,\"card_number\":-2.7},\"first_buy\":1,\"extra_recommend\":3}");
        // Key "1" of extra_items gives the cash and key "2" the diamonds. The whole-number values
        // are cut toward zero: 7.9 becomes 7 and -2.7 becomes -2, where rounding would give 8 and
        // -3. An extra_recommend of 3 reads as 1, and the absent start time as 0.
        Assert.Equal((2.5, 100.0, 0.0, 7, -2, true, 1), (c.RewardCash, c.RewardDiamond, c.StartTime, c.PackId, c.CardNum, c.IsFirstBuy, c.UseChannelRecommend));
        var empty = new ChargeMallResponse.Commodity();
        // A commodity without extra_items must give zeros and false, not throw.
        Assert.Equal((0.0, 0.0, 0.0, 0, 0, false, 0), (empty.RewardCash, empty.RewardDiamond, empty.StartTime, empty.PackId, empty.CardNum, empty.IsFirstBuy, empty.UseChannelRecommend));
    }

    [Fact]
    public void Risk_control_compares_with_the_server_second()
    {
        ServerTimeTool.serverTimeSpanSeconds = 1000;
        // The server second counts on from this anchor, so the checks below run at about second
        // 1000.
        ServerTimeTool.realtimeSinceStartup = Time.RealtimeSinceStartup;
        Assert.False(new ChargeCreateResponse.Data { step = "risk_control" }.IsInRisk);
        // The end time must lie after the server second: 1000 is already over, 1001 still holds.
        // That leaves the lines below less than a second or so to run.
        Assert.False(new ChargeCreateResponse.Data { step = "risk_control", risk_charge_end_time = 1000 }.IsInRisk);
        Assert.True(new ChargeCreateResponse.Data { step = "risk_control", risk_charge_end_time = 1001 }.IsInRisk);
        // except_risk_control lifts the risk even though the end time is still ahead.
        Assert.False(new CraeteOrderPayCResponse.Data { step = "risk_control", risk_charge_end_time = 1001, except_risk_control = true }.IsInRisk);
        Assert.True(new CraeteOrderPayCResponse.Data { step = "risk_user" }.IsRiskUser);
    }

    /// <summary>
    /// The name is what stands before the last underscore, so "a_b_c" gives "a_b" and not "a".
    /// Without an underscore, with nothing before it, or with a null id, the result is an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData("visa_123", "visa")]
    [InlineData("a_b_c", "a_b")]
    [InlineData("nochannel", "")]
    [InlineData("_123", "")]
    [InlineData(null, "")]
    public void Channel_name_of_an_order_id(string? orderId, string channel) =>
        Assert.Equal(channel, new ChargeCreateCreditResponse.Data { order_id = orderId }.ChannelName());

    [Fact]
    public void Card_answer_errors()
    {
        // Code 400 hides the text of the answer behind "Fail", and 401 lets it through. Without an
        // error code the text is ignored and the result is empty.
        Assert.Equal("Fail", new ChargeCreateCreditResponse.Data { error_code = 400, error = "text" }.ErrorEx);
        Assert.Equal("text", new ChargeCreateCreditResponse.Data { error_code = 401, error = "text" }.ErrorEx);
        Assert.Equal("", new ChargeCreateCreditResponse.Data { error = "text" }.ErrorEx);
        Assert.True(new ChargeCreateCreditResponse.Data { step = "wait_form", fields = [new()] }.WaitForm);
        // The step alone is not enough: with no fields to fill in there is no form to wait for.
        Assert.False(new ChargeCreateCreditResponse.Data { step = "wait_form", fields = [] }.WaitForm);
    }

    [Fact]
    public void Extra_params_are_added_once()
    {
        var d = JsonHelper.ToObject<CraeteOrderPayCResponse.Data>("{\"extra_params\":{\"k\":\"v\"}}");
        var json = d.GetExtraParamJson();
        // The pairs sent by the server stay in front and the device values follow them. The user
        // agent's value is not compared.
        Assert.StartsWith("{\"k\":\"v\",\"user_agent\":", json, StringComparison.Ordinal);
        Assert.Contains("\"platform\":\"Android\"", json, StringComparison.Ordinal);
        Assert.EndsWith("\"client_ips\":0}", json, StringComparison.Ordinal);
        // The first call leaves its mark on the object and a second one gives an empty string, so
        // a caller has to keep the first result.
        Assert.Equal("", d.GetExtraParamJson());
    }

    [Fact]
    public void Pay_center_channels_from_the_map()
    {
        var r = JsonHelper.ToObject<ChargeChannelPayCResponse>("{\"code\":0,\"data\":{\"channel_list\":{\"paypal\":[\"a\"],\"visa\":[]}}}");
        // The channel names are the keys of the map, so "visa" counts although its list is empty.
        Assert.Equal(["paypal", "visa"], r.ToChargeChannels().Select(c => c.name!));
        // An answer without data gives an empty list, which callers can loop over without a null
        // check.
        Assert.Empty(new ChargeChannelPayCResponse().ToChargeChannels());
    }

    [Fact]
    public void Query_answer_texts()
    {
        var d = new QueryOrderPayCResponse.Data { error_msg = "e" };
        // With only error_msg set, the tip falls back to that same text and the channel name is
        // empty, not null.
        Assert.Equal(("", "e", "e"), (d.ChannelName, d.ErrorMsg, d.TipsMsg));
    }
}
