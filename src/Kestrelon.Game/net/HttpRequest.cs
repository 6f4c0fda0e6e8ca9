/*
 * Collects a call's parameters and turns them into signed text only when WebPipeManager builds an
 * exchange. Callers fill the object, then call Post or Get; the manager picks GenGetParams,
 * SetWebPipeFields or the JSON methods from isGet and useRawData. Each rendering settles the
 * timestamp before GenSignature runs, because the digest covers it. Params is shared by these
 * steps and changes under them: the timestamp is added to it and signing sorts it in place, so a
 * retry renders that same list again.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace NetWork;

/// <summary>
/// Failures that the client builds itself arrive as a plain Response, not the API's typed one, so
/// check code before casting.
/// </summary>
public delegate void delegate_OnResult(Response resp);

/// <summary>
/// One call to the game server: named parameters, a timestamp from the server clock, a SHA-1 signature
/// keyed by <see cref="FunctionDefine.authKey"/>, and three renderings (GET query, form, JSON), the last
/// optionally wrapped in the encrypted envelope. Built, rendered and answered on the main thread.
/// </summary>
public class HttpRequest
{
    public const string SignatureName = "signature";
    public const int defTimeOut = 15;
    public const int userLoginTimeOut = 30;

    public static string timezone = "";
    public static string crackCommon = "";

    public delegate_OnResult? OnResult;
    public string api = "";
    public bool isGet;
    public string postContentType = "";
    public bool useRawData;
    /// <summary>
    /// Seconds waited before each send; a retry waits repeatSpace and then this again.
    /// </summary>
    public float delayReq;
    /// <summary>
    /// Sends left, the first included: the manager subtracts one before each send, so 1 means no
    /// retry and 3 allows two.
    /// </summary>
    public int repeat = 1;
    public float repeatSpace = 1.0f;
    /// <summary>
    /// When set, a retryable failure reaches OnResult only once no sends are left; otherwise each
    /// failed attempt invokes it.
    /// </summary>
    public bool CallOnceWhenError;
    public int failType;
    public string failDesc = "fail";
    public CallbackDef.OnCallBackParams0? OnFailedOK;
    public int needLog = 2;
    public List<KeyValuePair<string, object?>> Params = [];
    public byte[]? fileData;
    public string? signature;
    public string? signatured;
    public string? encryptSignature;
    public string? encryptSignatured;
    public bool needToken = true;
    /// <summary>
    /// Seconds for one whole attempt, not for all retries together; WebExchange raises values below
    /// 1 to 1.
    /// </summary>
    public int timeout = defTimeOut;
    public bool isUnique = true;
    /// <summary>
    /// When false, the manager drops the request without invoking OnResult, and a request already
    /// sent is not retried.
    /// </summary>
    public bool doWithNoToken = true;
    public string waitName = "";
    public Transform? waitParent;
    public Transform? waitParentEx;
    public string waitDesc = "";
    public bool updateTimestamp;
    public bool zip;
    public bool isEncrypt;
    public long UserId;

    private static readonly JsonWriterOptions jsonWriter = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public HttpRequest(delegate_OnResult? OnResult)
    {
        this.OnResult = OnResult;
    }

    /// <summary>
    /// Appends without looking for the key, so adding a name twice sends and signs it twice.
    /// </summary>
    public void AddParam(string key, object? value) => Params.Add(new KeyValuePair<string, object?>(key, value));

    public void AddFile(byte[] bytes) => fileData = bytes;

    public void AddLoginParams(string distinct_id)
    {
        AddParam("timezone", Timezone);
        AddParam("language", crackCommon + DeviceInfo.SystemLanguageName);
        AddParam("distinct_id", distinct_id);
    }

    public void UseGZipCompress()
    {
        // Lets the manager unpack the answer; the request body itself is not compressed by this
        // flag.
        zip = true;
        AddParam("gz_compress", 1);
    }

    public void UseEncrypt()
    {
        // Encryption exists only on the raw JSON path, hence useRawData. The envelope is built
        // only while FunctionDefine.isOpenMessageEncrypt is also on; otherwise plain JSON is sent.
        isEncrypt = true;
        useRawData = true;
    }

    public void SetNotUpdateTimestamp(int timestamp)
    {
        // With the flag off, AutoTimestampParam leaves the pair added below alone. Call this
        // before the first rendering, or the list will already hold a timestamp and end up with
        // two.
        updateTimestamp = false;
        AddParam("timestamp", timestamp);
    }

    /// <summary>Whole hours of the local UTC offset (truncated toward zero), computed once per process.</summary>
    public static string Timezone
    {
        get
        {
            if (timezone.Length == 0)
            {
                // The result is kept, so a later change of offset, such as daylight saving, is not
                // picked up. An offset of +5:30 gives "5" and -3:30 gives "-3".
                var offset = TimeZoneInfo.Local.GetUtcOffset(DateTime.Now);
                timezone = offset.Hours.ToString(CultureInfo.InvariantCulture);
                DebugLog.Orange("本地时区 => UTC：" + timezone);
            }
            return timezone;
        }
    }

    /// <summary>SHA-1 of the UTF-8 bytes as 40 upper-case hexadecimal digits.</summary>
#pragma warning disable CA5350 // The game server's envelope is signed with SHA-1: the peer checks exactly this digest.
    public static string Hash(string text) => Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
#pragma warning restore CA5350

    /// <summary>Adds "timestamp" when missing; refreshes it only when <see cref="updateTimestamp"/> is set.</summary>
    public void AutoTimestampParam()
    {
        // With updateTimestamp off, a retry finds the pair from the first rendering here and sends
        // the same time again.
        var i = Params.FindIndex(p => p.Key == "timestamp");
        if (i < 0)
            AddParam("timestamp", ServerTimeTool.ServerTimeSpanSecondsInt32);
        else if (updateTimestamp)
            Params[i] = new KeyValuePair<string, object?>("timestamp", ServerTimeTool.ServerTimeSpanSecondsInt32);
    }

    /// <summary>Sorts <see cref="Params"/>, builds the signing string and returns its lower-case SHA-1 digest.</summary>
    public string GenSignature()
    {
        // Ordinal key order makes the digest independent of the order of AddParam calls: b=2 then
        // a=true is signed as "a=true&b=2" followed directly by the auth key. This rewrites
        // Params, so it must not run while a caller is enumerating the list.
        ParamText.SortByKey(Params);
        var sb = new StringBuilder();
        foreach (var (key, value) in Params)
        {
            // File content stays outside the digest.
            if (key == "file")
                continue;
            if (sb.Length > 0)
                sb.Append('&');
            var text = ParamText.Of(value);
            // An "&" inside a picture value would read as a field separator in the signing string,
            // so for GET "a&b" is signed as "a%26b".
            if (isGet && key.Contains("picture", StringComparison.Ordinal))
                text = text.Replace("&", "%26", StringComparison.Ordinal);
            sb.Append(key).Append('=').Append(text);
        }
        sb.Append(FunctionDefine.authKey);
        signature = sb.ToString();
        signatured = Hash(signature).ToLowerInvariant();
        if (needLog >= 1)
            DebugLog.Log(DebugLog.HttpRequest + "【Request " + api + "】" + DebugLog.End);
        return signatured;
    }

    public string GenGetParams()
    {
        AutoTimestampParam();
        // Signing comes before the loop, so the query lists the parameters in sorted order. The
        // digest covers the unescaped text: "a b" is signed as such but travels as "a%20b". A null
        // value is kept and sent as "key=".
        var digest = GenSignature();
        var sb = new StringBuilder(SignatureName + "=" + digest);
        foreach (var (key, value) in Params)
            sb.Append('&').Append(Uri.EscapeDataString(key)).Append('=').Append(ParamText.QueryValue(value));
        return sb.ToString();
    }

    public void SetWebPipeFields(WebForm form)
    {
        AutoTimestampParam();
        foreach (var (key, value) in Params)
        {
            // A pair without a key or value is logged and left out of the form; the rest of the
            // request still goes out.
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
        // Attaching bytes makes WebForm switch from URL-encoded to multipart content.
        if (fileData != null)
            form.AddBinaryData("file", fileData);
        // Must stay after the loop: GenSignature clears and refills Params, which would make a
        // running enumeration throw.
        form.AddField(SignatureName, GenSignature());
    }

    /// <summary>One JSON object, every value a string, "signature" last; compact.</summary>
    public string GenPostJsonData()
    {
        AutoTimestampParam();
        using var ms = new MemoryStream();
        // The inner block ends before the stream is read because disposing the writer flushes its
        // buffered bytes.
        using (var w = new Utf8JsonWriter(ms, jsonWriter))
        {
            w.WriteStartObject();
            foreach (var (key, value) in Params)
            {
                if (string.IsNullOrEmpty(key))
                {
                    DebugLog.LogError("HttpRequest GenPostData 错误 api=" + api + " error:Key=null");
                    continue;
                }
                if (value == null)
                {
                    DebugLog.LogError("HttpRequest GenPostData 错误 api=" + api + " error:Value=null");
                    continue;
                }
                w.WriteString(key, ParamText.Of(value));
            }
            // Signed after the loop for the same reason as in SetWebPipeFields; a first rendering
            // thus writes the members in insertion order although the digest uses sorted order.
            w.WriteString(SignatureName, GenSignature());
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public byte[] GenPostByteData() => Encoding.UTF8.GetBytes(GenPostJsonData());

    /// <summary>The "timestamp" parameter as a 32-bit integer, or the server clock when there is none.</summary>
    public int GetParamTimeStamp()
    {
        foreach (var (key, value) in Params)
        {
            if (key != "timestamp")
                continue;
            // A text such as "100" converts to 100; text that is no number, or a value outside the
            // 32-bit range, throws. A null value falls through to the server clock.
            return value switch
            {
                int i => i,
                IConvertible c => Convert.ToInt32(c, CultureInfo.InvariantCulture),
                _ => ServerTimeTool.ServerTimeSpanSecondsInt32,
            };
        }
        return ServerTimeTool.ServerTimeSpanSecondsInt32;
    }

    /// <summary>Signs "encrypted={0}&amp;timestamp={1}" followed by the auth key; returns the digest.</summary>
    public string GenEncryptSignature(string encrypted)
    {
        // For encrypted "QUJD" and timestamp 100 the signed text is "encrypted=QUJD&timestamp=100"
        // plus the auth key.
        encryptSignature = string.Format(CultureInfo.InvariantCulture, "encrypted={0}&timestamp={1}", encrypted, GetParamTimeStamp()) + FunctionDefine.authKey;
        encryptSignatured = Hash(encryptSignature).ToLowerInvariant();
        if (needLog >= 1)
            DebugLog.Log(DebugLog.HttpRequest + "【Request " + api + "】EncryptSignature");
        return encryptSignatured;
    }

    /// <summary>
    /// The encrypted wrapper: the plain JSON body enciphered, zlib-packed and Base64-encoded as "encrypted",
    /// the number-typed "timestamp", and "signature" over those two.
    /// </summary>
    public byte[] GenEncryptPostByteData()
    {
        // Runs first because it puts the timestamp into Params; the two later reads then find that
        // stored value, so the number in the envelope matches the one signed. The inner JSON keeps
        // its own signature.
        var plain = GenPostByteData();
        var cipher = AESUtils.AESEncrypt(FunctionDefine.messageEncryptKey, plain);
        var encrypted = HelperFuncs.ZipCompress(cipher);
        var timestamp = GetParamTimeStamp();
        var digest = GenEncryptSignature(encrypted);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, jsonWriter))
        {
            w.WriteStartObject();
            w.WriteString("encrypted", encrypted);
            w.WriteNumber("timestamp", timestamp);
            w.WriteString(SignatureName, digest);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Only hands the request over; the result comes later through OnResult, so finish setting
    /// fields before this call.
    /// </summary>
    public void Post() => WebPipeManager.Post(this);

    public void Get() => WebPipeManager.Get(this);
}
