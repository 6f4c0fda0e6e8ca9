using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestrelon.Game;

/// <summary>A deposit setting that cannot be used; the message names the field and where it came from, never its value.</summary>
public sealed class DepositSettingsException(string message) : Exception(message);

/// <summary>
/// The deposit module's endpoints, keys and switches, read at start from the settings file
/// "kestrelon.json" in the data folder, then environment variables "Kestrelon__" + field name, then the
/// command line ("--pay-center URL"); a later source wins. <see cref="Load(string, IDictionary, IReadOnlyList{string})"/>
/// validates the result, so a bad key stops the start with a clear message instead of failing mid-payment.
/// </summary>
public sealed class DepositSettings
{
    public const string FileName = "kestrelon.json";
    public const string EnvPrefix = "Kestrelon__";

    public string payCenterUrl = "";
    public string payCenterAppKey = "";
    public string payCenterAppSecret = "";
    public bool isOpenMessageEncrypt;
    public string messageEncryptKey = "";
    public string authKey = "";
    public string buildCode = "";
    public bool isPayCenter;
    public string serverEmail = "";

    /// <summary>The Chromium that shows payment pages in the game; empty: looked for in the usual places.</summary>
    public string chromiumPath = "";

    /// <summary>Where each field's value came from ("kestrelon.json", "Kestrelon__authKey", "--pay-center").</summary>
    public readonly Dictionary<string, string> sources = [];

    public static readonly string[] FieldNames =
    [
        nameof(payCenterUrl), nameof(payCenterAppKey), nameof(payCenterAppSecret), nameof(isOpenMessageEncrypt),
        nameof(messageEncryptKey), nameof(authKey), nameof(buildCode), nameof(isPayCenter), nameof(serverEmail),
        nameof(chromiumPath),
    ];

    public static DepositSettings Load(string dataDir, IReadOnlyList<string> args) =>
        Load(dataDir, Environment.GetEnvironmentVariables(), args);

    /// <summary>Reads and validates the settings; throws <see cref="DepositSettingsException"/> on a bad file or value.</summary>
    public static DepositSettings Load(string dataDir, IDictionary env, IReadOnlyList<string> args)
    {
        var s = new DepositSettings();
        var path = Path.Combine(dataDir, FileName);
        if (File.Exists(path))
            s.ReadFile(path);
        foreach (var field in FieldNames)
        {
            if (env[EnvPrefix + field] is string value)
                s.Set(field, value, EnvPrefix + field);
        }
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == "--pay-center")
            {
                if (i + 1 >= args.Count)
                    throw new DepositSettingsException("--pay-center needs a URL");
                s.Set(nameof(payCenterUrl), args[++i], "--pay-center");
            }
            else if (a.StartsWith("--pay-center=", StringComparison.Ordinal))
            {
                s.Set(nameof(payCenterUrl), a["--pay-center=".Length..], "--pay-center");
            }
        }
        s.Validate();
        return s;
    }

    private void ReadFile(string path)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new DepositSettingsException(path + ": not valid JSON (" + e.Message + ")");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new DepositSettingsException(path + ": the settings must be a JSON object");
            // The fields may sit at the top level or in a "Kestrelon" section, mirroring the variable names.
            if (root.TryGetProperty("Kestrelon", out var section) && section.ValueKind == JsonValueKind.Object)
                ReadObject(section, path);
            ReadObject(root, path);
        }
    }

    private void ReadObject(JsonElement obj, string path)
    {
        foreach (var field in FieldNames)
        {
            if (!obj.TryGetProperty(field, out var v))
                continue;
            var text = v.ValueKind switch
            {
                JsonValueKind.String => v.GetString() ?? "",
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Null => "",
                _ => throw new DepositSettingsException(path + ": " + field + " must be a text or a boolean"),
            };
            Set(field, text, FileName);
        }
    }

    private void Set(string field, string value, string source)
    {
        sources[field] = source;
        switch (field)
        {
            case nameof(payCenterUrl): payCenterUrl = value.Trim().TrimEnd('/'); break;
            case nameof(payCenterAppKey): payCenterAppKey = value; break;
            case nameof(payCenterAppSecret): payCenterAppSecret = value; break;
            case nameof(isOpenMessageEncrypt): isOpenMessageEncrypt = ParseBool(field, value, source); break;
            case nameof(messageEncryptKey): messageEncryptKey = value; break;
            case nameof(authKey): authKey = value; break;
            case nameof(buildCode): buildCode = value; break;
            case nameof(isPayCenter): isPayCenter = ParseBool(field, value, source); break;
            case nameof(serverEmail): serverEmail = value; break;
            case nameof(chromiumPath): chromiumPath = value.Trim(); break;
        }
    }

    private static bool ParseBool(string field, string value, string source) => value.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" => true,
        "false" or "0" or "no" or "" => false,
        _ => throw new DepositSettingsException(field + " (from " + source + ") must be true or false"),
    };

    private string From(string field) => sources.TryGetValue(field, out var s) ? " (from " + s + ")" : "";

    /// <summary>Throws for an unusable base address or AES key; lists every problem found.</summary>
    public void Validate()
    {
        var problems = new List<string>();
        if (payCenterUrl.Length > 0 && !IsAllowedBaseUrl(payCenterUrl, out var why))
            problems.Add(nameof(payCenterUrl) + From(nameof(payCenterUrl)) + ": " + why);
        CheckAesKey(problems, nameof(messageEncryptKey), messageEncryptKey, isOpenMessageEncrypt);
        CheckAesKey(problems, nameof(payCenterAppSecret), payCenterAppSecret, false);
        if (problems.Count > 0)
            throw new DepositSettingsException("Deposit settings: " + string.Join("; ", problems));
    }

    private void CheckAesKey(List<string> problems, string field, string key, bool required)
    {
        if (key.Length == 0)
        {
            if (required)
                problems.Add(field + " is required while isOpenMessageEncrypt is true");
            return;
        }
        var n = Encoding.UTF8.GetByteCount(key);
        if (n is not (16 or 24 or 32))
            problems.Add(field + From(field) + ": an AES key must be 16, 24 or 32 bytes in UTF-8, this one is " + n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>https anywhere; plain http only to a loopback host.</summary>
    public static bool IsAllowedBaseUrl(string url, out string why)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            why = "not an absolute URL";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            why = "";
            return true;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)
        {
            why = "";
            return true;
        }
        why = uri.Scheme == Uri.UriSchemeHttp ? "plain http is allowed only to a loopback host; use https" : "the scheme must be https";
        return false;
    }
}
