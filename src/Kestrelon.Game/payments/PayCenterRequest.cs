/*
 * Collects the parameters of a pay-center call and writes them out, signed, as a query string,
 * form fields or JSON. Each of the three writers first refreshes the timestamp in Params, then has
 * GenSignature digest the signing string, and adds the result beside the parameters rather than
 * into Params. Signing sorts Params in place, so where a writer signs relative to its own loop
 * matters. Post and Get hand the object to WebPipePayCenterManager.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using NetWork;

namespace NetWorkPayC;

/// <summary>
/// Receives the answer as text; parsing it, and handling text that does not parse, is up to the
/// callback.
/// </summary>
public delegate void delegate_OnResult(string text);

/// <summary>
/// One call to the pay center. Carries a nonce, the app key and the player's id; a fresh timestamp and
/// an MD5 signature over Base64 pairs keyed by <see cref="FunctionDefine.payCenterAppSecret"/> are made
/// at every attempt. The signing string is never logged.
/// </summary>
public class PayCenterRequest
{
    public const string SignatureName = "signature";
    public const string nonceChars = "abcdefghijklmnopqrstuvwxyz0123456789";
    public const int defTimeOut = 30;

    public delegate_OnResult? OnResult;
    public string api = "";
    public bool isGet;
    public string postContentType = "";
    public bool useRawData;
    public float delayRe;
    public int repeat = 1;
    public float repeatSpace;
    public int failType;
    public string failDesc = "Fail";
    public CallbackDef.OnCallBackParams0? OnFailedOK;
    public List<KeyValuePair<string, object?>> Params = [];
    /// <summary>
    /// The digest of the latest GenSignature call, null before the first. It stays out of Params,
    /// otherwise a second attempt would sign the first one's signature.
    /// </summary>
    public string? signature;
    public bool needToken = true;
    public int timeout = defTimeOut;
    public bool isUnique = true;
    private string _waitName = "";
    public Transform? waitParent;
    public Transform? waitParentEx;
    public string waitDesc = "";

    private static readonly JsonWriterOptions jsonWriter = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public PayCenterRequest(delegate_OnResult? OnResult)
    {
        this.OnResult = OnResult;
        // Drawn once per object, so repeated attempts with the same request keep their nonce while
        // the timestamp moves on.
        AddParam("nonce", CreateNoncestr());
        AddParam("app_key", FunctionDefine.payCenterAppKey);
        AddParam("app_user_id", HelperFuncs.GetUserId());
    }

    /// <summary>Overlay name; stored with the "PayC_" prefix so it never collides with a game-server overlay.</summary>
    public string waitName
    {
        get => _waitName;
        // Reading returns the prefixed name: setting "PayViewCanvas" reads back as
        // "PayC_PayViewCanvas", and assigning that value again would prefix it twice.
        set => _waitName = "PayC_" + value;
    }

    /// <summary>
    /// Appends without looking for the key, so a key added twice is signed twice.
    /// </summary>
    public void AddParam(string key, object? value) => Params.Add(new KeyValuePair<string, object?>(key, value));

    public static string CreateNoncestr()
    {
        var sb = new StringBuilder(16);
        for (var i = 0; i < 16; i++)
            sb.Append(nonceChars[HelperFuncs.RandomInt(0, nonceChars.Length)]);
        return sb.ToString();
    }

#pragma warning disable CA5351 // The pay center's signature is MD5 over the Base64 pairs: the peer checks exactly this digest.
    /// <summary>
    /// Gives 32 lower-case hex digits, the form GenSignature uses; GetMD5X2 gives the same digest
    /// in upper case, which is a different text to a peer that compares exactly.
    /// </summary>
    public static string GetMD5x2(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    public static string GetMD5X2(string text) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));
#pragma warning restore CA5351

    public static string Hash(string text) => HttpRequest.Hash(text);

    /// <summary>Every attempt carries the server clock's current second.</summary>
    public void AutoTimestampParam()
    {
        // An existing timestamp is replaced at its index, so a repeated attempt does not carry two
        // of them.
        var i = Params.FindIndex(p => p.Key == "timestamp");
        var pair = new KeyValuePair<string, object?>("timestamp", ServerTimeTool.ServerTimeSpanSecondsInt32);
        if (i < 0)
            Params.Add(pair);
        else
            Params[i] = pair;
    }

    /// <summary>The signing string: sorted Base64(key)+Base64(value)+"&amp;" for every pair, then the secret.</summary>
    public string SigningString()
    {
        // Reorders Params itself, so this must not be called while a loop is running over the
        // list.
        ParamText.SortByKey(Params);
        var sb = new StringBuilder();
        // With UTF-8 text, the pair a=1 adds "YQ==MQ==&". The last pair keeps its "&" too, so the
        // secret follows directly after one.
        foreach (var (key, value) in Params)
            sb.Append(HelperFuncs.StringToBase64String(key)).Append(HelperFuncs.StringToBase64String(ParamText.Of(value))).Append('&');
        return sb.Append(FunctionDefine.payCenterAppSecret).ToString();
    }

    public string GenSignature()
    {
        signature = GetMD5x2(SigningString());
        DebugLog.Log(DebugLog.Deposit + "【PayCenterRequest " + api + "】" + DebugLog.End + " signatured=" + signature);
        return signature;
    }

    public string GenGetParams()
    {
        AutoTimestampParam();
        // Signing before the loop means the query is written in sorted order: without further
        // parameters it is signature, app_key, app_user_id, nonce, timestamp. Escaping happens
        // only in the output; the digest covers the unescaped values.
        var digest = GenSignature();
        var sb = new StringBuilder(SignatureName + "=" + digest);
        foreach (var (key, value) in Params)
            sb.Append('&').Append(Uri.EscapeDataString(key)).Append('=').Append(ParamText.QueryValue(value));
        return sb.ToString();
    }

    public void SetWebPipeFields(WebForm form)
    {
        // Must come before the loop, or the form would lack the timestamp that the signature
        // covers.
        AutoTimestampParam();
        foreach (var (key, value) in Params)
        {
            if (string.IsNullOrEmpty(key))
            {
                DebugLog.LogError("HttpRequest WWWForm 错误 api=" + api + " error:Key=null");
                continue;
            }
            if (value == null)
            {
                DebugLog.LogError("HttpRequest WWWForm 错误 api=" + api + " error:Value=null");
                continue;
            }
            form.AddField(key, ParamText.Of(value));
        }
        // Signed after the loop because the sort changes the list, and a foreach over a changed
        // List throws.
        form.AddField(SignatureName, GenSignature());
    }

    /// <summary>One JSON member per pair with its own type (numbers, texts, booleans), "signature" last.</summary>
    public string GenPostJsonData()
    {
        AutoTimestampParam();
        using var ms = new MemoryStream();
        // The writer has its own inner block because it buffers: disposing it flushes the rest
        // into the stream before ToArray reads it.
        using (var w = new Utf8JsonWriter(ms, jsonWriter))
        {
            w.WriteStartObject();
            foreach (var (key, value) in Params)
            {
                if (string.IsNullOrEmpty(key))
                {
                    DebugLog.LogError("PayCenterRequest GenPostData 错误 api=" + api + " error:Key=null");
                    continue;
                }
                switch (value)
                {
                    case null:
                        DebugLog.LogError("PayCenterRequest GenPostData 错误 api=" + api + " error:Value=null");
                        break;
                    case int or uint or long or ulong:
                        w.WritePropertyName(key);
                        // The invariant culture keeps the minus sign and digits valid JSON
                        // whatever the device's language.
                        w.WriteRawValue(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                        break;
                    case float or double:
                        w.WritePropertyName(key);
                        // Uses the same ParamText.Of text as the signing string, so the number
                        // sent has exactly the digits that were signed. WriteRawValue checks its
                        // input, so that text must be a valid JSON number.
                        w.WriteRawValue(ParamText.Of(value));
                        break;
                    case decimal m:
                        w.WriteNumber(key, m);
                        break;
                    case string s:
                        w.WriteString(key, s);
                        break;
                    case bool b:
                        w.WriteBoolean(key, b);
                        break;
                    default:
                        DebugLog.LogError("PayCenterRequest Wrong WWWForm Field key=" + key);
                        break;
                }
            }
            // Signing waits until the loop has ended, since it sorts the list being enumerated.
            w.WriteString(SignatureName, GenSignature());
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public byte[] GenPostByteData() => Encoding.UTF8.GetBytes(GenPostJsonData());

    public void Post() => WebPipePayCenterManager.Post(this);

    public void Get() => WebPipePayCenterManager.Get(this);
}
