using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestrelon.PayCenter.Tests;

/// <summary>
/// Requests built by hand from the wire formats, as the client
/// library must build them (that library is another project). Deliberately independent of the
/// service's own helpers.
/// </summary>
internal static class WireClient
{
    private const string NonceChars = "abcdefghijklmnopqrstuvwxyz0123456789";

    public static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public static string Sha1Lower(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    public static string Md5Lower(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    public static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>16 characters of the 36-character alphabet.</summary>
    public static string Nonce() => RandomNumberGenerator.GetString(NonceChars, 16);

    /// <summary>Sorted in plain character order of the keys.</summary>
    public static List<KeyValuePair<string, string>> Sorted(IEnumerable<KeyValuePair<string, string>> pairs) =>
        pairs.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();

    /// <summary>Base64(key) + Base64(value) + "&amp;" per sorted pair, then the secret; MD5.</summary>
    public static string PayCenterSignature(IEnumerable<KeyValuePair<string, string>> pairs, string appSecret)
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in Sorted(pairs))
        {
            sb.Append(B64(key)).Append(B64(value)).Append('&');
        }

        return Md5Lower(sb.Append(appSecret).ToString());
    }

    /// <summary>"key=value" joined by "&amp;", sorted, then the auth key; SHA-1.</summary>
    public static string GameServerSignature(IEnumerable<KeyValuePair<string, string>> pairs, string authKey) =>
        Sha1Lower(string.Join("&", Sorted(pairs).Where(p => p.Key != "file").Select(p => p.Key + "=" + p.Value)) + authKey);

    /// <summary>"signature=" first, then the sorted pairs, "&amp;" in values as "%26".</summary>
    public static string Query(IEnumerable<KeyValuePair<string, string>> pairs, string signature) =>
        "signature=" + signature + string.Concat(Sorted(pairs).Select(p => "&" + p.Key + "=" + p.Value.Replace("&", "%26", StringComparison.Ordinal)));

    /// <summary>random IV fed through the encryptor first, then the payload; Base64.</summary>
    public static string AesEnvelopeEncrypt(string keyText, byte[] payload)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(keyText);
        var iv = RandomNumberGenerator.GetBytes(16);
        var plain = iv.Concat(payload).ToArray();
        return Convert.ToBase64String(aes.EncryptCbc(plain, iv, PaddingMode.PKCS7));
    }

    /// <summary>ZipCompress: zlib stream of the UTF-8 bytes, Base64.</summary>
    public static string ZipCompress(string text)
    {
        using var buffer = new MemoryStream();
        using (var z = new ZLibStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(Encoding.UTF8.GetBytes(text));
        }

        return Convert.ToBase64String(buffer.ToArray());
    }

    /// <summary>ZipDecompress.</summary>
    public static string ZipDecompress(string text)
    {
        using var z = new ZLibStream(new MemoryStream(Convert.FromBase64String(text)), CompressionMode.Decompress);
        using var reader = new StreamReader(z, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>the client's <c>AESTool.Decipher</c> of a helper's content.</summary>
    public static string? HelperToScript(string content, string appSecret)
    {
        var parts = content.Split('#');
        if (parts.Length != 2)
        {
            return null;
        }

        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(appSecret);
        var deciphered = Encoding.UTF8.GetString(
            aes.DecryptCbc(Convert.FromBase64String(parts[1]), Encoding.UTF8.GetBytes(parts[0]), PaddingMode.PKCS7));
        // the web view Base64-decodes every script it receives.
        return Encoding.UTF8.GetString(Convert.FromBase64String(deciphered));
    }

    public static JsonObject Parse(string text) => JsonNode.Parse(text)!.AsObject();

    public static string I(long value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One pay-center request object: nonce fixed at construction, fresh timestamp per rendering.</summary>
internal sealed class PayCenterCall
{
    private readonly List<KeyValuePair<string, string>> pairs = [];

    public PayCenterCall(string api, string appKey, string appSecret, int userId = 7)
    {
        Api = api;
        AppSecret = appSecret;
        Add("nonce", WireClient.Nonce());
        Add("app_key", appKey);
        Add("app_user_id", WireClient.I(userId));
    }

    public string Api { get; }

    public string AppSecret { get; }

    public long? FixedTimestamp { get; set; }

    public PayCenterCall Add(string key, string value)
    {
        pairs.Add(new(key, value));
        return this;
    }

    /// <summary>Replaces a parameter (the nonce a client chose, say); the signature still covers it.</summary>
    public PayCenterCall Set(string key, string value)
    {
        pairs.RemoveAll(p => p.Key == key);
        return Add(key, value);
    }

    /// <summary>Algorithm 2: the timestamp is replaced at every rendering (a retry gets a fresh one).</summary>
    public List<KeyValuePair<string, string>> Render(out string signature)
    {
        pairs.RemoveAll(p => p.Key == "timestamp");
        pairs.Add(new("timestamp", WireClient.I(FixedTimestamp ?? WireClient.Now)));
        signature = WireClient.PayCenterSignature(pairs, AppSecret);
        return [.. pairs];
    }

    public HttpRequestMessage Post(Func<string, string>? tamper = null)
    {
        var rendered = Render(out var signature);
        rendered.Add(new("signature", tamper?.Invoke(signature) ?? signature));
        return new HttpRequestMessage(HttpMethod.Post, "api/v1/" + Api) { Content = new FormUrlEncodedContent(rendered) };
    }

    public HttpRequestMessage Get()
    {
        var rendered = Render(out var signature);
        return new HttpRequestMessage(HttpMethod.Get, "api/v1/" + Api + "?" + WireClient.Query(rendered, signature));
    }
}

/// <summary>One game-server request object: timestamp fixed at the first rendering.</summary>
internal sealed class GameServerCall
{
    private readonly List<KeyValuePair<string, string>> pairs = [];

    public GameServerCall(string api, string authKey)
    {
        Api = api;
        AuthKey = authKey;
    }

    public string Api { get; }

    public string AuthKey { get; }

    public GameServerCall Add(string key, string value)
    {
        pairs.Add(new(key, value));
        return this;
    }

    /// <summary>Algorithm 1: a timestamp is added once and kept on retries.</summary>
    public List<KeyValuePair<string, string>> Render(out string signature, long? timestamp = null)
    {
        if (!pairs.Any(p => p.Key == "timestamp"))
        {
            pairs.Add(new("timestamp", WireClient.I(timestamp ?? WireClient.Now)));
        }

        signature = WireClient.GameServerSignature(pairs, AuthKey);
        return [.. pairs];
    }

    /// <summary>Algorithm 4: form POST with "signature" last.</summary>
    public HttpRequestMessage Form(long? timestamp = null, Func<string, string>? tamper = null)
    {
        var rendered = Render(out var signature, timestamp);
        rendered.Add(new("signature", tamper?.Invoke(signature) ?? signature));
        return new HttpRequestMessage(HttpMethod.Post, "api/" + Api) { Content = new FormUrlEncodedContent(rendered) };
    }

    /// <summary>Algorithm 5: the compact JSON body, every value a string, "signature" last.</summary>
    public string JsonBody(long? timestamp = null)
    {
        var rendered = Render(out var signature, timestamp);
        var body = new JsonObject();
        foreach (var (key, value) in rendered)
        {
            body[key] = value;
        }

        body["signature"] = signature;
        return body.ToJsonString();
    }

    public HttpRequestMessage Json(long? timestamp = null) => new(HttpMethod.Post, "api/" + Api)
    {
        Content = new StringContent(JsonBody(timestamp), Encoding.UTF8, "application/json"),
    };

    /// <summary>Algorithm 6: the encrypted wrapper {"encrypted", "timestamp" (number), "signature"}.</summary>
    public HttpRequestMessage Encrypted(string messageKey, long? timestamp = null, bool tamperOuter = false)
    {
        var plain = JsonBody(timestamp);
        var cipher = WireClient.AesEnvelopeEncrypt(messageKey, Encoding.UTF8.GetBytes(plain));
        var encrypted = WireClient.ZipCompress(cipher);
        var ts = long.Parse(pairs.First(p => p.Key == "timestamp").Value, CultureInfo.InvariantCulture);
        var outer = WireClient.Sha1Lower("encrypted=" + encrypted + "&timestamp=" + WireClient.I(ts) + AuthKey);
        if (tamperOuter)
        {
            outer = outer[..^1] + (outer[^1] == '0' ? '1' : '0');
        }

        var body = "{\"encrypted\":" + JsonSerializer.Serialize(encrypted) + ",\"timestamp\":" + WireClient.I(ts)
            + ",\"signature\":" + JsonSerializer.Serialize(outer) + "}";
        return new HttpRequestMessage(HttpMethod.Post, "api/" + Api)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
    }
}
