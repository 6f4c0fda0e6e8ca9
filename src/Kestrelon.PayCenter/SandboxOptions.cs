using System.Text;
using System.Text.Json;
using Kestrelon.PayCenter.Wire;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Kestrelon.PayCenter;

/// <summary>
/// Everything the sandbox needs: the shared keys of both services, the order database and the
/// sandbox switches. Standalone, these come from configuration (see <see cref="FromConfiguration"/>);
/// in-process, the game fills them (see <see cref="ForDataFolder"/>).
/// </summary>
public sealed class SandboxOptions
{
    public const string AppKeySetting = "PayCenter:AppKey";
    public const string AppSecretSetting = "PayCenter:AppSecret";
    public const string PayPalStepSetting = "PayCenter:PayPalStep";
    public const string AuthKeySetting = "GameServer:AuthKey";
    public const string MessageEncryptKeySetting = "GameServer:MessageEncryptKey";
    public const string RiskControlSecondsSetting = "GameServer:RiskControlSeconds";
    public const string PricesSection = "GameServer:Prices";
    public const string DatabaseSetting = "Storage:Database";

    /// <summary>Name of the key file that <see cref="ForDataFolder"/> keeps in a data folder.</summary>
    public const string KeyFileName = "paycenter-keys.json";

    /// <summary>Name of the order database that <see cref="ForDataFolder"/> uses in a data folder.</summary>
    public const string DatabaseFileName = "paycenter.db";

    /// <summary>Application key the pay-center client sends as "app_key" (<c>payCenterAppKey</c>).</summary>
    public string AppKey { get; set; } = "";

    /// <summary>Secret of the pay-center signature and of the card-page scripts (<c>payCenterAppSecret</c>); 16, 24 or 32 UTF-8 bytes.</summary>
    public string AppSecret { get; set; } = "";

    /// <summary>Text appended to every game-server signing string (<c>authKey</c>).</summary>
    public string AuthKey { get; set; } = "";

    /// <summary>AES key text of the encrypted wrapper (<c>messageEncryptKey</c>); 16, 24 or 32 UTF-8 bytes.</summary>
    public string MessageEncryptKey { get; set; } = "";

    /// <summary>Path of the SQLite order database; the seen-nonce store sits beside it.</summary>
    public string DatabasePath { get; set; } = "";

    /// <summary>"webview" (default): PayPal launches open the sandbox checkout; "complete": they pay at once.</summary>
    public string PayPalStep { get; set; } = "webview";

    /// <summary>Above 0: every game-server charge is created under risk control for that many seconds.</summary>
    public int RiskControlSeconds { get; set; }

    /// <summary>Dollar price of each game-server commodity id (the game server knows its catalogue); unknown ids cost <see cref="DefaultPrice"/>.</summary>
    public IDictionary<int, decimal> Prices { get; } = new Dictionary<int, decimal>
    {
        [0] = 0.99m, [1] = 4.99m, [2] = 9.99m, [3] = 19.99m, [4] = 49.99m, [5] = 99.99m,
    };

    /// <summary>Price of a commodity id missing from <see cref="Prices"/>.</summary>
    public decimal DefaultPrice { get; set; } = 0.99m;

    /// <summary>Port of the in-process host on 127.0.0.1; 0 (default) takes a free port.</summary>
    public int Port { get; set; }

    /// <summary>Optional logging set-up for the in-process host (by default it logs warnings to nowhere).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    public bool PayPalCompletesAtOnce => string.Equals(PayPalStep, "complete", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Reads the settings of the usual ASP.NET Core layering. Throws <see cref="SandboxConfigurationException"/>
    /// naming the first missing or unusable setting; no key has a default.
    /// </summary>
    public static SandboxOptions FromConfiguration(IConfiguration config)
    {
        var options = new SandboxOptions
        {
            AppKey = config[AppKeySetting] ?? "",
            AppSecret = config[AppSecretSetting] ?? "",
            AuthKey = config[AuthKeySetting] ?? "",
            MessageEncryptKey = config[MessageEncryptKeySetting] ?? "",
            DatabasePath = config[DatabaseSetting] ?? "",
            PayPalStep = config[PayPalStepSetting] ?? "webview",
        };
        if (int.TryParse(config[RiskControlSecondsSetting], System.Globalization.CultureInfo.InvariantCulture, out var risk))
        {
            options.RiskControlSeconds = risk;
        }

        foreach (var child in config.GetSection(PricesSection).GetChildren())
        {
            if (!int.TryParse(child.Key, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var id)
                || !decimal.TryParse(child.Value, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out var price))
            {
                throw new SandboxConfigurationException($"The setting {PricesSection}:{child.Key} must be a commodity id with a price such as 4.99.");
            }

            options.Prices[id] = price;
        }

        options.Validate();
        return options;
    }

    /// <summary>
    /// Options for the game's default: keys read from <see cref="KeyFileName"/> in the data folder, or
    /// generated once and written there (owner-only on Unix), and the database in the same folder.
    /// The game's deposit module reads the same file to sign its requests.
    /// </summary>
    public static SandboxOptions ForDataFolder(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var keyFile = Path.Combine(dataFolder, KeyFileName);
        var keys = SandboxKeys.LoadOrCreate(keyFile);
        var options = new SandboxOptions
        {
            AppKey = keys.AppKey,
            AppSecret = keys.AppSecret,
            AuthKey = keys.AuthKey,
            MessageEncryptKey = keys.MessageEncryptKey,
            DatabasePath = Path.Combine(dataFolder, DatabaseFileName),
        };
        options.Validate();
        return options;
    }

    /// <summary>Throws <see cref="SandboxConfigurationException"/> naming the first missing or unusable setting.</summary>
    public void Validate()
    {
        Require(AppKey, AppKeySetting);
        Require(AppSecret, AppSecretSetting);
        Require(AuthKey, AuthKeySetting);
        Require(MessageEncryptKey, MessageEncryptKeySetting);
        Require(DatabasePath, DatabaseSetting);
        RequireAesKey(AppSecret, AppSecretSetting);
        RequireAesKey(MessageEncryptKey, MessageEncryptKeySetting);
        if (!string.Equals(PayPalStep, "webview", StringComparison.OrdinalIgnoreCase) && !PayPalCompletesAtOnce)
        {
            throw new SandboxConfigurationException($"The setting {PayPalStepSetting} must be \"webview\" or \"complete\".");
        }

        foreach (var (id, price) in Prices)
        {
            if (id < 0 || price < 0.01m || price > Endpoints.Sandbox.MaxAmount || decimal.Round(price, 2) != price)
            {
                throw new SandboxConfigurationException(
                    $"The setting {PricesSection}:{id} must be a commodity id from 0 with a price in dollars and cents from 0.01 to 100000.");
            }
        }
    }

    private static void Require(string value, string setting)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            throw new SandboxConfigurationException(
                $"The setting {setting} is missing. Set it in appsettings.json, as the environment variable " +
                $"{setting.Replace(":", "__", StringComparison.Ordinal)}, or on the command line as --{setting}=...");
        }
    }

    private static void RequireAesKey(string value, string setting)
    {
        var length = Encoding.UTF8.GetByteCount(value);
        if (length is not (16 or 24 or 32))
        {
            throw new SandboxConfigurationException(
                $"The setting {setting} must encode to 16, 24 or 32 UTF-8 bytes (it is an AES key); it has {length}.");
        }
    }
}

/// <summary>A setting is missing or unusable; the message names it and never holds a key's value.</summary>
public sealed class SandboxConfigurationException : Exception
{
    public SandboxConfigurationException(string message)
        : base(message)
    {
    }

    public SandboxConfigurationException()
    {
    }

    public SandboxConfigurationException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>The four shared keys, as kept in a data folder's key file.</summary>
public sealed record SandboxKeys(string AppKey, string AppSecret, string AuthKey, string MessageEncryptKey)
{
    private static readonly JsonSerializerOptions FileJson = new() { WriteIndented = true };

    /// <summary>Fresh random keys: 32-character secrets (AES-256 where they serve as AES keys).</summary>
    public static SandboxKeys Generate() => new(
        "kestrelon-" + WireCrypto.RandomId(16),
        WireCrypto.RandomToken(32),
        WireCrypto.RandomToken(32),
        WireCrypto.RandomToken(32));

    /// <summary>Reads the key file, or generates keys and writes it (owner read/write only on Unix).</summary>
    public static SandboxKeys LoadOrCreate(string keyFile)
    {
        if (File.Exists(keyFile))
        {
            var existing = JsonSerializer.Deserialize<SandboxKeys>(File.ReadAllText(keyFile));
            if (existing is not null && !string.IsNullOrEmpty(existing.AppKey) && !string.IsNullOrEmpty(existing.AppSecret)
                && !string.IsNullOrEmpty(existing.AuthKey) && !string.IsNullOrEmpty(existing.MessageEncryptKey))
            {
                return existing;
            }

            throw new SandboxConfigurationException($"The key file {keyFile} is incomplete; delete it to generate new keys.");
        }

        var keys = Generate();
        var temp = keyFile + ".tmp";
        var fileOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temp, fileOptions))
        {
            JsonSerializer.Serialize(stream, keys, FileJson);
        }

        File.Move(temp, keyFile, overwrite: false);
        return keys;
    }
}
