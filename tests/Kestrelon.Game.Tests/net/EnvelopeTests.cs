/*
 * Pins down the exact text and bytes a request sends: signature, form, query, JSON body and
 * encrypted wrapper, together with the AES helpers and the server clock. Expected values are fixed
 * strings or are worked out here with the SHA-1 and AES classes of .NET. The keys and the
 * encryption switch are static fields of FunctionDefine, which the constructor sets anew for each
 * test. Most requests get a fixed timestamp, because it is part of the signed text and a running
 * clock would change the digests.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kestrelon.Engine;
using NetWork;

namespace Kestrelon.Game.Tests.Net;

public class EnvelopeTests
{
    private const int Ts = 1700000000;
    private const string MsgKey = "0123456789abcdef";

    public EnvelopeTests()
    {
        FunctionDefine.authKey = "k3y";
        FunctionDefine.messageEncryptKey = MsgKey;
        FunctionDefine.isOpenMessageEncrypt = true;
    }

    private static ChargeCreateRequest Create()
    {
        var r = new ChargeCreateRequest("", "paypal", 12, null) { needLog = 0 };
        r.SetNotUpdateTimestamp(Ts);
        return r;
    }

    /// <summary>
    /// The pairs are sorted by key, joined with ampersands, and the auth key follows the last value
    /// with no separator. An empty key adds nothing, which gives the second case. The digest is
    /// SHA-1 in lower-case hex.
    /// </summary>
    [Theory]
    [InlineData("k3y", "charge_id=12&name=paypal&timestamp=1700000000k3y", "d6a2feb7770ea49f8d9c0023eba0aaedf9cd76ae")]
    [InlineData("", "charge_id=12&name=paypal&timestamp=1700000000", "2ff7c4897305257f0cacf0668e9e3226ec51d5e0")]
    public void Signature_is_sorted_pairs_then_auth_key(string authKey, string signing, string digest)
    {
        FunctionDefine.authKey = authKey;
        var r = Create();
        Assert.Equal("charge/create/", r.api);
        Assert.Equal(digest, r.GenSignature());
        // The signature field holds the text that was signed, not the digest. GenSignature fills
        // it, so it has to be read after that call.
        Assert.Equal(signing, r.signature);
    }

    [Fact]
    public async Task Form_fields_keep_first_order_and_end_with_signature()
    {
        var r = Create();
        var form = new WebForm();
        r.SetWebPipeFields(form);
        // Sorting is for signing only: the form keeps the order in which the parameters were
        // added, then timestamp and signature.
        Assert.Equal(["name", "charge_id", "timestamp", "signature"], form.fields.Select(f => f.Key));
        var body = await form.ToContent().ReadAsStringAsync();
        Assert.Equal("name=paypal&charge_id=12&timestamp=1700000000&signature=d6a2feb7770ea49f8d9c0023eba0aaedf9cd76ae", body);
    }

    [Fact]
    public void Retry_sends_the_first_timestamp_and_signature()
    {
        var r = new ChargeMallRequest(null) { needLog = 0 };
        ServerTimeTool.serverTimeSpanSeconds = Ts;
        ServerTimeTool.realtimeSinceStartup = Time.RealtimeSinceStartup;
        var first = new WebForm();
        r.SetWebPipeFields(first);
        // The clock jumps by 50 seconds between the two fills. The request must keep its first
        // timestamp, or the second form would carry another time and another digest.
        ServerTimeTool.serverTimeSpanSeconds = Ts + 50;
        var second = new WebForm();
        r.SetWebPipeFields(second);
        Assert.Equal(first.fields, second.fields);
        Assert.Contains(new KeyValuePair<string, string>("timestamp", "1700000000"), second.fields);
    }

    [Fact]
    public void Get_query_escapes_its_values_but_signs_them_plain_except_ampersands_of_picture_keys()
    {
        var r = new ChargeMallRequest(null) { needLog = 0, isGet = true };
        r.AddParam("q", "x&y");
        r.AddParam("picture_url", "a&b");
        r.AddParam("a", "1");
        r.AddParam("a", "2");
        // This pair goes out in the query, but its key is left out of the signed text.
        r.AddParam("file", "not signed");
        r.SetNotUpdateTimestamp(Ts);
        var query = r.GenGetParams();
        // In the signed text only the ampersand of picture_url becomes %26, while q keeps its
        // plain "x&y". The two pairs named "a" both stay, in the order they were added.
        Assert.Equal("a=1&a=2&picture_url=a%26b&q=x&y&timestamp=1700000000k3y", r.signature);
        // The query puts the signature first and the sorted pairs after it, with escaped values:
        // the space turns into %20 and both ampersands into %26.
        Assert.Equal("signature=e028878ddcdc747609433e262b12f6f669761521&a=1&a=2&file=not%20signed&picture_url=a%26b&q=x%26y&timestamp=1700000000", query);
    }

    [Fact]
    public void Post_signature_keeps_ampersands_of_picture_keys()
    {
        var r = new ChargeMallRequest(null) { needLog = 0 };
        r.AddParam("q", "x&y");
        r.AddParam("picture_url", "a&b");
        r.AddParam("a", "1");
        r.AddParam("a", "2");
        r.SetNotUpdateTimestamp(Ts);
        // These are the pairs signed in the GET test, yet the digest is another one, because a
        // POST signs the picture_url value with its ampersand as it is.
        Assert.Equal("0ad6873695d39517ce6e9a3eae17526b6992d9d6", r.GenSignature());
    }

    [Fact]
    public void Json_body_writes_every_value_as_a_string_and_signature_last()
    {
        var r = Create();
        // A pair with an empty key and a pair with a null value are both dropped from the body. In
        // the signed text they stay as "=skipped", which sorts first, and "nothing=".
        r.AddParam("", "skipped");
        r.AddParam("nothing", null);
        var json = r.GenPostJsonData();
        // GenPostJsonData has to run before this line, since it fills r.signature, from which the
        // expected digest is computed.
        Assert.Equal("{\"name\":\"paypal\",\"charge_id\":\"12\",\"timestamp\":\"1700000000\",\"signature\":\"" + Sha1(r.signature!) + "\"}", json);
        // Skipped pairs are still signed.
        Assert.Equal("=skipped&charge_id=12&name=paypal&nothing=&timestamp=1700000000k3y", r.signature);
    }

    [Fact]
    public void Encrypted_wrapper_has_outer_signature_number_timestamp_and_the_inner_body_inside()
    {
        var r = Create();
        // The request asks for encryption here, but the wrapper is made only while
        // isOpenMessageEncrypt is on as well.
        r.UseEncrypt();
        var body = Encoding.UTF8.GetString(WebPipeManager.CheckUseEncryptData(r));
        using var doc = JsonDocument.Parse(body);
        var members = doc.RootElement.EnumerateObject().ToList();
        Assert.Equal(["encrypted", "timestamp", "signature"], members.Select(m => m.Name));
        // The outer timestamp is a JSON number, unlike the one in the inner body, which is a
        // string.
        Assert.Equal(JsonValueKind.Number, members[1].Value.ValueKind);
        Assert.Equal(Ts, members[1].Value.GetInt32());
        var encrypted = members[0].Value.GetString()!;
        // The wrapper is signed by the same rule as a plain request: the sorted pairs, here
        // encrypted and timestamp, then the auth key.
        Assert.Equal(Sha1("encrypted=" + encrypted + "&timestamp=1700000000k3y"), members[2].Value.GetString());
        Assert.Equal(r.encryptSignatured, members[2].Value.GetString());

        // Unwrapping runs backwards: decompress first, then decrypt, so the sender encrypts before
        // it compresses. The inner body is complete, with its own signature.
        var cipher = HelperFuncs.ZipDecompress(encrypted);
        var inner = AESUtils.AESDecrypt(MsgKey, Encoding.UTF8.GetBytes(cipher));
        Assert.Equal("{\"name\":\"paypal\",\"charge_id\":\"12\",\"timestamp\":\"1700000000\",\"signature\":\"d6a2feb7770ea49f8d9c0023eba0aaedf9cd76ae\"}", inner);
    }

    [Fact]
    public void Plain_body_when_the_master_switch_is_off()
    {
        FunctionDefine.isOpenMessageEncrypt = false;
        var r = Create();
        r.UseEncrypt();
        Assert.StartsWith("{\"name\":", Encoding.UTF8.GetString(WebPipeManager.CheckUseEncryptData(r)), StringComparison.Ordinal);
    }

    [Fact]
    public void Envelope_cipher_starts_with_the_zero_block_and_is_deterministic()
    {
        var payload = Encoding.UTF8.GetBytes("{\"a\":\"payload longer than one block\"}");
        var a = AESUtils.AESEncrypt(MsgKey, payload);
        var b = AESUtils.AESEncrypt(MsgKey, payload);
        Assert.Equal(a, b);
        var bytes = Convert.FromBase64String(a);
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(MsgKey);
        // The first 16 bytes are a zero block encrypted on its own. They then serve as the
        // chaining value for the payload, just as if CBC had started with a zero block in front of
        // it.
        Assert.Equal(aes.EncryptEcb(new byte[16], PaddingMode.None), bytes[..16]);
        Assert.Equal(aes.EncryptCbc(payload, bytes[..16], PaddingMode.PKCS7), bytes[16..]);
    }

    [Fact]
    public void Envelope_inverses_return_the_text_and_the_padded_bytes()
    {
        var cipher = Encoding.UTF8.GetBytes(AESUtils.AESEncrypt(MsgKey, "héllo wörld"));
        Assert.Equal("héllo wörld", AESUtils.AESDecrypt(MsgKey, cipher));
        // This variant leaves the padding in place. The text has 11 characters but 13 bytes in
        // UTF-8, so three bytes of value 3 fill the block of 16.
        var plain = AESUtils.AESDecryptBytes(MsgKey, cipher);
        var raw = Encoding.UTF8.GetBytes("héllo wörld");
        var pad = 16 - (raw.Length % 16);
        Assert.Equal(raw.Concat(Enumerable.Repeat((byte)pad, pad)), plain);
    }

    /// <summary>
    /// The keys are 5 and 17 bytes long, and AES takes 16, 24 or 32. The failure comes back as an
    /// empty string, so callers have to check for that and not catch an exception.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("0123456789abcdef0")]
    public void Envelope_cipher_with_a_bad_key_gives_empty(string key) => Assert.Equal("", AESUtils.AESEncrypt(key, "x"));

    [Fact]
    public void Envelope_decrypt_of_garbage_gives_empty()
    {
        Assert.Equal("", AESUtils.AESDecrypt(MsgKey, Encoding.UTF8.GetBytes("not base64!")));
        // This input is valid base64, but its 20 bytes are not a whole number of 16-byte blocks,
        // so it fails in the cipher and not in the decoding.
        Assert.Empty(AESUtils.AESDecryptBytes(MsgKey, Encoding.UTF8.GetBytes(Convert.ToBase64String(new byte[20]))));
    }

    [Fact]
    public void Second_pair_carries_the_iv_in_clear_and_round_trips()
    {
        var data = Encoding.UTF8.GetBytes("second pair");
        var enc = AESUtils.AesEncrypt2(MsgKey, data);
        // The result is base64 text held as bytes. Once decoded, the first 16 bytes are the IV and
        // the rest is the CBC cipher text.
        var all = Convert.FromBase64String(Encoding.UTF8.GetString(enc));
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(MsgKey);
        Assert.Equal(data, aes.DecryptCbc(all[16..], all[..16], PaddingMode.PKCS7));
        Assert.Equal(data, AESUtils.AesDecrypt2(MsgKey, enc));
    }

    [Fact]
    public void AESTool_round_trips_with_a_text_iv()
    {
        // Key and IV are plain texts of 16 characters, which makes an AES-128 key and one block.
        var tool = new AESTool("s3cr3t-s3cr3t-16", "iv-iv-iv-iv-iv-1", CipherMode.CBC, PaddingMode.PKCS7);
        Assert.Equal("alert(1)", tool.Decipher(tool.Encrypt("alert(1)")));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-5.0)]
    [InlineData(1700000000.0)]
    public void Server_clock_ignores_zero_negative_and_same_value(double seconds)
    {
        ServerTimeTool.serverTimeSpanSeconds = 1700000000;
        // -123 is a marker: if Set accepted the value, it would move this anchor too. Even a
        // repeated equal value must leave it untouched.
        ServerTimeTool.realtimeSinceStartup = -123;
        ServerTimeTool.Set(seconds);
        Assert.Equal(1700000000, ServerTimeTool.serverTimeSpanSeconds);
        Assert.Equal(-123, ServerTimeTool.realtimeSinceStartup);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 10.5 gives 10 and 11.5 gives 12. The first case needs
    /// the clock to stand still after the anchor, as the least step past 10.5 rounds to 11.
    /// </summary>
    [Theory]
    [InlineData(10.5, 10)]
    [InlineData(11.5, 12)]
    [InlineData(11.4, 11)]
    public void Server_clock_rounds_halves_to_even(double at, int expected)
    {
        ServerTimeTool.serverTimeSpanSeconds = at;
        ServerTimeTool.realtimeSinceStartup = Time.RealtimeSinceStartup;
        Assert.Equal(expected, ServerTimeTool.ServerTimeSpanSecondsInt32);
    }

    private static string Sha1(string s) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(s)));
}
