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

    public Sandbox(SandboxOptions options, TimeProvider clock, ILogger logger)
    {
        Options = options;
        Clock = clock;
        Logger = logger;
        Orders = new OrderStore(options.DatabasePath, clock);
        Replays = new ReplayStore(NoncePath(options.DatabasePath), clock, keepSeconds: 900);
    }

    public SandboxOptions Options { get; }

    public TimeProvider Clock { get; }

    public ILogger Logger { get; }

    public OrderStore Orders { get; }

    public ReplayStore Replays { get; }

    public long Now => Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>The seen-nonce file beside the order database: "x/paycenter.db" gives "x/paycenter.nonces.db".</summary>
    public static string NoncePath(string databasePath)
    {
        var folder = Path.GetDirectoryName(databasePath) ?? "";
        return Path.Combine(folder, Path.GetFileNameWithoutExtension(databasePath) + ".nonces" + Path.GetExtension(databasePath));
    }

    public static string BaseUrl(HttpContext context) =>
        context.Request.Scheme + "://" + context.Request.Host.Value + context.Request.PathBase.Value;

    public static bool IsOrderId(string? id) => id is not null && OrderIdPattern().IsMatch(id);

    public static string IsoTime(long? unixSeconds) =>
        unixSeconds is { } s
            ? DateTimeOffset.FromUnixTimeSeconds(s).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)
            : "";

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
