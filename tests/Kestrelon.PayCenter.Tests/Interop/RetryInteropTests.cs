/*
 * Puts a LosingProxy between client and sandbox to check that a request handled once, but never
 * answered, can be sent again. Each test starts a rig, does any preparation directly, and only
 * then points the static APIURL or GSAPIURL at the proxy, so that the losses hit just the call
 * under test. The proxy's Sent queue holds the raw text of each connection, from which the tests
 * count attempts and compare what was repeated: a launch gets a new timestamp, while a query or a
 * commit repeats the same content.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.PayCenter.Tests.Interop;

/// <summary>
/// Requests whose answers are lost on the way back after the sandbox handled them: the client (and the
/// HTTP stack under it) send them again, and the sandbox's replay guard and idempotent orders must let
/// those repeats through.
/// </summary>
[Collection("engine")]
public sealed partial class RetryInteropTests
{
    /// <summary>
    /// Reads a parameter from a raw HTTP request, whether it stands in the query or in a form body.
    /// The value is returned as sent, without URL decoding, and First throws if the key is missing.
    /// </summary>
    private static string Value(string sent, string key) =>
        ParamPattern().Matches(sent).First(m => m.Groups[1].Value == key).Groups[2].Value;

    private static LaunchPaypalRequest Launch(string appOrderId)
    {
        var request = new LaunchPaypalRequest(null);
        request.AddParam("app_order_id", appOrderId);
        request.AddParam("amount", 4.99);
        request.AddParam("callback_url", "http://");
        request.AddParam("currency", "USD");
        return request;
    }

    [Fact]
    public async Task Pay_center_launch_retry_keeps_the_nonce_with_a_fresh_timestamp_and_answers_the_same_order()
    {
        await using var rig = await InteropRig.StartAsync();
        var appOrderId = InteropRig.NewAppOrderId();
        using var proxy = new LosingProxy(rig.PayCenterUrl);
        WebPipePayCenterManager.APIURL = proxy.Url + "/api/v1";

        var answer = rig.PayCenter<LaunchPaypalResponse>(Launch(appOrderId));
        Assert.False(answer.IsFailed, answer.ErrorString());
        var sent = proxy.Sent.Select(s => s.ToString()).ToArray();
        // The proxy loses one answer by default, so two connections mean one lost attempt and one
        // answered repeat.
        Assert.Equal(2, sent.Length);
        // The nonce stays the same across the attempts while the timestamp must be strictly later,
        // so the sandbox cannot refuse a launch merely for a nonce it has seen.
        Assert.Equal(Value(sent[0], "nonce"), Value(sent[1], "nonce"));
        Assert.True(long.Parse(Value(sent[1], "timestamp"), CultureInfo.InvariantCulture) > long.Parse(Value(sent[0], "timestamp"), CultureInfo.InvariantCulture));

        // The first attempt made the order; a launch of another id makes another one.
        WebPipePayCenterManager.APIURL = rig.PayCenterUrl + "/api/v1";
        var again = rig.PayCenter<LaunchPaypalResponse>(Launch(appOrderId));
        // The same app order id gets the same order number even in a separate call, while a new id
        // gets another; without the second check, a sandbox with one fixed order would pass.
        Assert.Equal(answer.data!.order_no, again.data!.order_no);
        Assert.NotEqual(answer.data.order_no, rig.PayCenter<LaunchPaypalResponse>(Launch(InteropRig.NewAppOrderId())).data!.order_no);
    }

    /// <summary>The HTTP stack resends a GET whose answer was lost byte for byte, as often as it is lost.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task Pay_center_order_query_sent_again_after_a_lost_answer_is_answered(int lost)
    {
        await using var rig = await InteropRig.StartAsync();
        var launch = rig.PayCenter<LaunchPaypalResponse>(Launch(InteropRig.NewAppOrderId()));
        // Paid before the proxy is in place, so only the query below can lose its answer.
        await rig.PayOnCheckout(launch.data!.url!);

        using var proxy = new LosingProxy(rig.PayCenterUrl, lost);
        WebPipePayCenterManager.APIURL = proxy.Url + "/api/v1";
        var query = new QueryOrderRequest(launch.data.order_no!, null);
        query.AddParam("pay_status", 1);
        var answer = rig.PayCenter<QueryOrderResponse>(query, get: true);
        Assert.False(answer.IsFailed, answer.ErrorString());
        Assert.Equal((int)QueryOrderState.PaySuccess, answer.data!.status);

        var sent = proxy.Sent.Select(s => s.ToString()).ToArray();
        // Lost answers plus the one that arrives: with lost = 2 the proxy sees three connections.
        Assert.Equal(lost + 1, sent.Length);
        // The first line of a GET holds the path and the whole query, so one distinct line means
        // that no parameter changed between attempts.
        Assert.Single(sent.Select(s => s.Split('\n')[0]).Distinct());
    }

    [Fact]
    public async Task Game_server_retry_keeps_timestamp_and_signature_and_is_answered()
    {
        await using var rig = await InteropRig.StartAsync();
        var created = Assert.IsType<ChargeCreateResponse>(rig.GameServer(new ChargeCreateRequest("", "paypal", 3, null)));
        await rig.PayOnCheckout(created.data!.url!);

        using var proxy = new LosingProxy(rig.PayCenterUrl);
        WebPipeManager.GSAPIURL = proxy.Url + "/api";
        var commit = new ChargeWebviewCommitRequest(created.data.order_id!, "", "", null);
        var committed = Assert.IsType<ChargeWebviewCommitResponse>(rig.GameServer(commit));
        Assert.Equal((0, 3), (committed.code, committed.data!.status));
        var sent = proxy.Sent.Select(s => s.ToString()).ToArray();
        Assert.Equal(2, sent.Length);
        // The value is 3 although the proxy saw two connections, so repeat is not a count of the
        // attempts made.
        Assert.Equal(3, commit.repeat);
        // Drops the headers by starting four characters after the start of the blank line's
        // "\r\n\r\n", so only the bodies are compared.
        static string Body(string s) => s[(s.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
        Assert.Equal(Body(sent[0]), Body(sent[1]));
    }

    /// <summary>
    /// A key starts the text or follows "?", "&amp;" or a line break, and its value ends at "&amp;"
    /// or white space. In "GET /a?nonce=ab&amp;timestamp=5 HTTP/1.1" this finds nonce = ab and
    /// timestamp = 5; a form body is found through the line break before it.
    /// </summary>
    [GeneratedRegex("(?:^|[?&\\n])([a-z_]+)=([^&\\s]*)")]
    private static partial Regex ParamPattern();
}
