using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Kestrelon.PayCenter.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kestrelon.PayCenter.Endpoints;

/// <summary>What every endpoint shares: options, stores, clock, logger and small answer helpers.</summary>
internal sealed partial class Sandbox : IDisposable
{
    /// <summary>The end-of-payment marker that <c>monitor.sub_string</c> carries.</summary>
    public const string ReturnMarker = "/sandbox/return/";

    /// <summary>The address fragment of the 3-D Secure page, where its helper script runs.</summary>
    public const string ThreeDsMarker = "/sandbox/3ds/";

    public const int MaxBodyBytes = 256 * 1024;

    public static readonly JsonSerializerOptions Json = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>How long a seen request is kept: past every timestamp window on both sides of the clock.</summary>
    public const long SeenKeepSeconds = 2 * GameServerApi.MaxAgeSeconds;

    private const int MaxShownCodes = 10_000;

    private readonly ConcurrentDictionary<string, string> shownCodes = new(StringComparer.Ordinal);

    public Sandbox(SandboxOptions options, TimeProvider clock, ILogger logger)
    {
        Options = options;
        Clock = clock;
        Logger = logger;
        Health = new StorageHealth(logger);
        Codes = new OneTimeCodes(options.AppSecret);
        Orders = new OrderStore(options.DatabasePath, clock, Health, Codes);
        try
        {
            Replays = new ReplayStore(NoncePath(options.DatabasePath), clock, Health, SeenKeepSeconds, historyExpected: Orders.HadOrders);
        }
        catch
        {
            Orders.Dispose();
            throw;
        }
    }

    public SandboxOptions Options { get; }

    public TimeProvider Clock { get; }

    public ILogger Logger { get; }

    public OrderStore Orders { get; }

    public ReplayStore Replays { get; }

    public StorageHealth Health { get; }

    public OneTimeCodes Codes { get; }

    public long Now => Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>The seen-nonce file beside the order database: "x/paycenter.db" gives "x/paycenter.nonces.db".</summary>
    public static string NoncePath(string databasePath)
    {
        var folder = Path.GetDirectoryName(databasePath) ?? "";
        return Path.Combine(folder, Path.GetFileNameWithoutExtension(databasePath) + ".nonces" + Path.GetExtension(databasePath));
    }

    /// <summary>
    /// Remembers the clear code of an open 3-D Secure order in memory only, for its page to show as
    /// the bank's message would; the database holds its hash.
    /// </summary>
    public void ShowCode(string orderNo, string code)
    {
        if (shownCodes.Count >= MaxShownCodes)
        {
            // Abandoned orders must not grow this without end; their pages offer a new code.
            shownCodes.Clear();
        }

        shownCodes[orderNo] = code;
    }

    public string? ShownCode(string orderNo) => shownCodes.TryGetValue(orderNo, out var code) ? code : null;

    public void ForgetCode(string orderNo) => shownCodes.TryRemove(orderNo, out _);

    public static string BaseUrl(HttpContext context) =>
        context.Request.Scheme + "://" + context.Request.Host.Value + context.Request.PathBase.Value;

    public static bool IsOrderId(string? id) => id is not null && OrderIdPattern().IsMatch(id);

    public static string IsoTime(long? unixSeconds) =>
        unixSeconds is { } s
            ? DateTimeOffset.FromUnixTimeSeconds(s).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)
            : "";

    /// <summary>Amounts the service takes: from one cent up to this.</summary>
    public const decimal MaxAmount = 100_000m;

    /// <summary>
    /// A launch amount as whole cents: plain decimal digits with at most two decimals, from 0.01 to
    /// <see cref="MaxAmount"/>. The client holds prices as 32-bit floats and sends them widened in
    /// their 15-digit form (4.99 arrives as "4.98999977111816"): exactly that text of a cent amount
    /// is that amount. Anything else with more decimals, an exponent or a sign is refused.
    /// </summary>
    public static bool TryParseCents(string text, out decimal cents)
    {
        cents = 0m;
        if (text.Length is 0 or > 32
            || !decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        var rounded = Math.Round(value, 2, MidpointRounding.AwayFromZero);
        if (rounded is < 0.01m or > MaxAmount)
        {
            return false;
        }

        if (value != rounded
            && !string.Equals(text, ((double)(float)rounded).ToString("G15", CultureInfo.InvariantCulture), StringComparison.Ordinal))
        {
            return false;
        }

        cents = rounded;
        return true;
    }

    /// <summary>An amount as a number for display and the game-server records; 0 when it does not parse.</summary>
    public static decimal AmountValue(string amount) =>
        decimal.TryParse(amount, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0m;

    public static string AmountText(decimal value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    public static JsonArray Markers(params string[] fragments)
    {
        var array = new JsonArray();
        foreach (var fragment in fragments)
        {
            array.Add(fragment);
        }

        return array;
    }

    public static async Task WriteJson(HttpContext context, JsonNode body, int statusCode = StatusCodes.Status200OK)
    {
        context.Response.StatusCode = statusCode;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        await context.Response.WriteAsync(body.ToJsonString(Json), context.RequestAborted);
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,80}$")]
    private static partial Regex OrderIdPattern();

    public void Dispose()
    {
        Orders.Dispose();
        Replays.Dispose();
    }
}
