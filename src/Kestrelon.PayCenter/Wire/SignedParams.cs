using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Kestrelon.PayCenter.Wire;

/// <summary>
/// The parameters of one request as received, in arrival order, and the two signing strings built
/// from them: the SHA-1 string of the game server and the MD5-over-Base64
/// string of the pay center. The "signature" pair itself is held apart.
/// </summary>
internal sealed class SignedParams
{
    public const string SignatureKey = "signature";
    public const int MaxParams = 64;

    private readonly List<KeyValuePair<string, string>> pairs;

    private SignedParams(List<KeyValuePair<string, string>> pairs, string? signature, bool isGet)
    {
        this.pairs = pairs;
        Signature = signature;
        IsGet = isGet;
    }

    public string? Signature { get; }

    public bool IsGet { get; }

    public IReadOnlyList<KeyValuePair<string, string>> Pairs => pairs;

    /// <summary>The first value of a key, or null.</summary>
    public string? this[string key]
    {
        get
        {
            foreach (var pair in pairs)
            {
                if (string.Equals(pair.Key, key, StringComparison.Ordinal))
                {
                    return pair.Value;
                }
            }

            return null;
        }
    }

    /// <summary>A card number or security code is among the parameters.</summary>
    public bool CarriesCardData => this["card_number"] is not null || this["cvc"] is not null || this["cvv"] is not null;

    public static SignedParams FromPairs(IEnumerable<KeyValuePair<string, string>> source, bool isGet)
    {
        var list = new List<KeyValuePair<string, string>>();
        string? signature = null;
        foreach (var pair in source)
        {
            if (string.Equals(pair.Key, SignatureKey, StringComparison.Ordinal))
            {
                // A second "signature" makes the request ambiguous: keep none, so it fails.
                signature = signature is null ? pair.Value : "";
                continue;
            }

            list.Add(pair);
        }

        return new SignedParams(list, signature, isGet);
    }

    /// <summary>
    /// Parses a raw query string the way the clients render it:
    /// pairs split at "&amp;", key and value at the first "=", then percent escapes undone ("%26" is the
    /// client's own escape of "&amp;"; other escapes are the HTTP stack's). "+" stays a plus sign.
    /// </summary>
    public static SignedParams? FromQuery(string? rawQuery)
    {
        var query = rawQuery ?? "";
        if (query.StartsWith('?'))
        {
            query = query[1..];
        }

        var list = new List<KeyValuePair<string, string>>();
        foreach (var part in query.Split('&'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            var eq = part.IndexOf('=', StringComparison.Ordinal);
            var key = eq < 0 ? part : part[..eq];
            var value = eq < 0 ? "" : part[(eq + 1)..];
            list.Add(new(Uri.UnescapeDataString(key), Uri.UnescapeDataString(value)));
            if (list.Count > MaxParams)
            {
                return null;
            }
        }

        return FromPairs(list, isGet: true);
    }

    public static SignedParams? FromForm(IFormCollection form)
    {
        if (form.Count > MaxParams)
        {
            return null;
        }

        var list = new List<KeyValuePair<string, string>>();
        foreach (var (key, values) in form)
        {
            foreach (var value in values)
            {
                list.Add(new(key, value ?? ""));
            }
        }

        return FromPairs(list, isGet: false);
    }

    /// <summary>
    /// A JSON object whose members are the pairs (every value a JSON string;
    /// a number or literal is taken by its JSON text). Null when the body is not such an object.
    /// </summary>
    public static SignedParams? FromJsonObject(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        var list = new List<KeyValuePair<string, string>>();
        foreach (var member in root.EnumerateObject())
        {
            string value;
            switch (member.Value.ValueKind)
            {
                case JsonValueKind.String:
                    value = member.Value.GetString() ?? "";
                    break;
                case JsonValueKind.Number:
                case JsonValueKind.True:
                case JsonValueKind.False:
                    value = member.Value.GetRawText();
                    break;
                default:
                    return null;
            }

            list.Add(new(member.Name, value));
            if (list.Count > MaxParams)
            {
                return null;
            }
        }

        return FromPairs(list, isGet: false);
    }

    /// <summary>
    /// The game-server signing string: pairs sorted by key in ordinal order
    /// (pairs of one key keep their arrival order), "key=value" joined by "&amp;", "file" left out,
    /// "&amp;" written "%26" in GET values whose key contains "picture", then the auth key.
    /// </summary>
    public string GameServerSigningString(string authKey)
    {
        var sb = new StringBuilder();
        var first = true;
        foreach (var pair in Sorted())
        {
            if (string.Equals(pair.Key, "file", StringComparison.Ordinal))
            {
                continue;
            }

            if (!first)
            {
                sb.Append('&');
            }

            first = false;
            var value = IsGet && pair.Key.Contains("picture", StringComparison.Ordinal)
                ? pair.Value.Replace("&", "%26", StringComparison.Ordinal)
                : pair.Value;
            sb.Append(pair.Key).Append('=').Append(value);
        }

        return sb.Append(authKey).ToString();
    }

    /// <summary>
    /// The pay-center signing string: for each pair sorted by key,
    /// Base64(key) + Base64(value) + "&amp;", then the application secret.
    /// </summary>
    public string PayCenterSigningString(string appSecret)
    {
        var sb = new StringBuilder();
        foreach (var pair in Sorted())
        {
            sb.Append(WireCrypto.ToBase64(pair.Key)).Append(WireCrypto.ToBase64(pair.Value)).Append('&');
        }

        return sb.Append(appSecret).ToString();
    }

    /// <summary>The "timestamp" parameter as Unix seconds, or null when missing or not an integer.</summary>
    public long? Timestamp =>
        long.TryParse(this["timestamp"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ts)
            ? ts
            : null;

    // List.Sort is not stable; OrderBy is, which fixes the order of repeated keys as they arrived.
    private IEnumerable<KeyValuePair<string, string>> Sorted() =>
        pairs.OrderBy(p => p.Key, StringComparer.Ordinal);
}
