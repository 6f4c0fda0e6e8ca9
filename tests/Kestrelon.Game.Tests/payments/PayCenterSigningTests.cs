/*
 * Pins the bytes that pay center requests sign and send, and the way its answers are read. The
 * constructor sets the key, secret, user and server clock, and tests that compare exact text also
 * replace the random nonce, so the signatures can be repeated. Form, query string and JSON
 * requests are each built without a network and compared with their signature. The later tests
 * feed envelopes and encrypted page helpers to the response types.
 */
using System.Security.Cryptography;
using System.Text;
using Kestrelon.Engine;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.Game.Tests.Net;

public class PayCenterSigningTests
{
    /// <summary>
    /// At 16 bytes this also serves as the AES key for the encrypted helpers below.
    /// </summary>
    private const string Secret = "s3cr3t-s3cr3t-16";

    public PayCenterSigningTests()
    {
        FunctionDefine.payCenterAppKey = "appkey";
        FunctionDefine.payCenterAppSecret = Secret;
        TheDataManager.THE_PLAYER_DATA.userId = 7;
        ServerTimeTool.serverTimeSpanSeconds = 1700000000;
        // The server time is taken relative to this engine clock reading, so both values are set
        // together; the timestamp then starts at 1700000000.
        ServerTimeTool.realtimeSinceStartup = Time.RealtimeSinceStartup;
    }

    private static LaunchPaypalRequest Paypal()
    {
        var r = new LaunchPaypalRequest(null);
        // Params[0] holds the nonce, which is random for a new request. Overwriting it in place
        // keeps the order and makes the signature predictable.
        r.Params[0] = new KeyValuePair<string, object?>("nonce", "abcdefghijklmnop");
        r.AddParam("amount", (double)4.99f);
        return r;
    }

    [Fact]
    public void Signing_string_is_base64_pairs_each_ending_in_ampersand_then_the_secret()
    {
        var r = Paypal();
        var form = new WebForm();
        r.SetWebPipeFields(form);
        // The pairs are sorted by name, with timestamp last although it is only added while the
        // fields are written. Name and value are encoded separately, so padding can appear in the
        // middle.
        const string expected = "YW1vdW50NC45ODk5OTk3NzExMTgxNg==&YXBwX2tleQ==YXBwa2V5&YXBwX3VzZXJfaWQ=Nw==&bm9uY2U=YWJjZGVmZ2hpamtsbW5vcA==&dGltZXN0YW1wMTcwMDAwMDAwMA==&" + Secret;
        Assert.Equal(expected, r.SigningString());
        Assert.Equal("2224e6960cd7dc550dc4e87f869d9249", r.signature);
        Assert.Contains(new KeyValuePair<string, string>("amount", "4.98999977111816"), form.fields);
        Assert.Equal(new KeyValuePair<string, string>("signature", "2224e6960cd7dc550dc4e87f869d9249"), form.fields[^1]);
    }

    [Fact]
    public void Every_attempt_carries_a_fresh_timestamp_and_signature()
    {
        var r = Paypal();
        r.SetWebPipeFields(new WebForm());
        var first = r.signature;
        // Moving the clock by 9 seconds must change the signature. The old timestamp is replaced
        // rather than joined by a second one, so Params still has a single entry.
        ServerTimeTool.serverTimeSpanSeconds = 1700000009;
        var form = new WebForm();
        r.SetWebPipeFields(form);
        Assert.NotEqual(first, r.signature);
        Assert.Contains(new KeyValuePair<string, string>("timestamp", "1700000009"), form.fields);
        Assert.Single(r.Params, p => p.Key == "timestamp");
    }

    [Fact]
    public void Nonces_are_sixteen_characters_of_the_alphabet_and_differ()
    {
        var a = new QueryOrderRequest("o1", null);
        var b = new QueryOrderRequest("o1", null);
        var na = (string)a.Params[0].Value!;
        var nb = (string)b.Params[0].Value!;
        Assert.Equal(16, na.Length);
        Assert.All(na, c => Assert.Contains(c, PayCenterRequest.nonceChars));
        Assert.NotEqual(na, nb);
        Assert.Equal(["nonce", "app_key", "app_user_id", "order_no"], a.Params.Select(p => p.Key));
        // These are the defaults a query starts with; tests that need quick time-outs override
        // timeout and repeat.
        Assert.Equal((5, 2.0f, 60), (a.repeat, a.repeatSpace, a.timeout));
    }

    [Fact]
    public void Get_query_and_typed_json_body()
    {
        var r = new GetMerchantRequest("g&1", null);
        r.Params[0] = new KeyValuePair<string, object?>("nonce", "abcdefghijklmnop");
        var query = r.GenGetParams();
        // The signature leads and the other names follow in sorted order. The ampersand in g&1 is
        // escaped as %26, and the empty version is still sent.
        Assert.Equal("signature=" + r.signature + "&app_key=appkey&app_user_id=7&group=g%261&nonce=abcdefghijklmnop&timestamp=1700000000&version=", query);
        Assert.Equal(Md5(r.SigningString()), r.signature);

        var j = new LaunchCreditCardRequest(null);
        j.Params[0] = new KeyValuePair<string, object?>("nonce", "abcdefghijklmnop");
        j.AddParam("amount", (double)4.99f);
        j.AddParam("save", true);
        // A plain object has no JSON form here, so the bad entry is left out of the body. Numbers
        // and booleans stay unquoted, and fields keep the order they were added in, with timestamp
        // and signature at the end.
        j.AddParam("bad", new object());
        var json = j.GenPostJsonData();
        Assert.Equal("{\"nonce\":\"abcdefghijklmnop\",\"app_key\":\"appkey\",\"app_user_id\":7,\"amount\":4.98999977111816,\"save\":true,\"timestamp\":1700000000,\"signature\":\"" + j.signature + "\"}", json);
    }

    [Fact]
    public void Wait_name_is_prefixed()
    {
        var r = new QueryOrderRequest("o", null) { waitName = "DepositInfoUI" };
        Assert.Equal("PayC_DepositInfoUI", r.waitName);
    }

    [Fact]
    public void Envelope_values()
    {
        var ok = PayCenterResponse.ToObject<QueryOrderResponse>("{\"info\":\"\",\"status\":1,\"data\":{\"order_no\":\"N1\",\"status\":3}}");
        Assert.False(ok.IsFailed);
        Assert.Equal((int)QueryOrderState.PaySuccess, ok.data!.status);
        Assert.Equal("", ok.ErrorString());
        // Without an error object the detailed text is empty, but the text for the user still
        // falls back to a general message.
        Assert.Equal("Charge Failed", ok.ErrorStringToUser);

        var missing = PayCenterResponse.ToObject<PayCenterResponse>("{\"info\":\"x\"}");
        // An absent status reads as -1, so an incomplete envelope counts as failed and can be told
        // from a reported 0.
        Assert.Equal(-1, missing.Status);
        Assert.True(missing.IsFailed);

        // A transport failure is wrapped as an ordinary envelope with status 0 and error_code 0.
        // Its details stay in ErrorString, while the user sees the general text; the card declined
        // case shows a server message getting through with code 5.
        var failed = PayCenterResponse.ToObject<PayCenterResponse>(WebPipePayCenterManager.FailedEnvelope("Request Successfully, but server error. Status Code: 500-x, Text: "));
        Assert.Equal(0, failed.Status);
        Assert.Equal("error_code=0,error_msg=Request Successfully, but server error. Status Code: 500-x, Text: ", failed.ErrorString());
        Assert.Equal("Charge Failed", failed.ErrorStringToUser);
        Assert.Equal("card declined", PayCenterResponse.ToObject<PayCenterResponse>("{\"status\":0,\"error\":{\"error_code\":5,\"error_msg\":\"card declined\"}}").ErrorStringToUser);
    }

    /// <summary>
    /// A good helper is a 16-character IV, one # and Base64 ciphertext. The other rows lack the
    /// separator, have a second one, hold bad Base64, shorten the IV, carry a block that was not
    /// made with the key, or are empty; each must give no script instead of an exception.
    /// </summary>
    public static TheoryData<string, string[]> Helpers()
    {
        var iv = "0123456789ABCDEF";
        var good = iv + "#" + new AESTool(Secret, iv, CipherMode.CBC, PaddingMode.PKCS7).Encrypt("document.title='x';");
        return new()
        {
            { good, ["document.title='x';"] },
            { iv + new AESTool(Secret, iv, CipherMode.CBC, PaddingMode.PKCS7).Encrypt("x"), [] },
            { good + "#extra", [] },
            { iv + "#not base64!", [] },
            { "short#" + Convert.ToBase64String(new byte[16]), [] },
            { iv + "#" + Convert.ToBase64String(new byte[16]), [] },
            { "", [] },
        };
    }

    [Theory]
    [MemberData(nameof(Helpers))]
    public void Page_scripts_come_only_from_well_formed_helpers(string content, string[] scripts)
    {
        var data = new LaunchCreditCardResponse.Data
        {
            helpers =
            [
                new() { sub_string = "/3ds", content = content },
                new() { sub_string = "", content = content },
            ],
        };
        // Both helpers carry the same content, but the one with an empty sub_string is dropped, so
        // good content gives one script and not two.
        var list = data.HelperToJavaScript();
        Assert.Equal(scripts, list.Select(j => j.script!));
        Assert.All(list, j => Assert.Equal("/3ds", j.sub_string));
    }

    private static string Md5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));
}
