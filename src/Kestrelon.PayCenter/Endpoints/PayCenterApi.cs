using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrelon.PayCenter.Storage;
using Kestrelon.PayCenter.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Kestrelon.PayCenter.Endpoints;

/// <summary>
/// The pay-center API under "/api/v1": form POSTs and GETs checked by the
/// MD5-over-Base64 signature with the application secret and key; answers in the
/// <c>PayCenterResponse</c> envelope.
/// </summary>
internal static class PayCenterApi
{
    /// <summary>A request whose timestamp is further than this from the server clock is refused.</summary>
    public const long MaxSkewSeconds = 300;

    public const int RefusedCode = 401;

    /// <summary>
    /// The order query only reads. Its GET can come twice with the same bytes when the HTTP stack resends it
    /// after a connection died on the way back, so a repeat of it is answered rather than refused.
    /// </summary>
    public const string OrderQueryApi = "client/orders/query";

    public static void Map(IEndpointRouteBuilder routes, Sandbox sandbox)
    {
        routes.MapMethods("/api/v1/{**path}", ["GET", "POST"], context => Handle(context, sandbox));
    }

    private static async Task Handle(HttpContext context, Sandbox sandbox)
    {
        var api = (context.Request.RouteValues["path"] as string) ?? "";
        JsonObject answer;
        try
        {
            var request = await ReadVerified(context, sandbox, api);
            answer = request is null ? Refused() : api switch
            {
                "payments/paypal" => LaunchPaypal(context, sandbox, request),
                "payments/credit_card" => CardLaunch.Launch(context, sandbox, request),
                "payments/apple_pay" => LaunchApplePay(sandbox, request),
                OrderQueryApi => Query(sandbox, request),
                "pay/merchant" => Succeeded(new JsonObject
                {
                    ["id"] = 1,
                    ["merchant_id"] = "kestrelon-sandbox",
                    ["gateway"] = "sandbox",
                    ["group"] = request["group"] ?? "",
                }),
                _ => Failed(404, "unknown api"),
            };
        }
        catch (StorageUnavailableException)
        {
            // Nothing was acknowledged; the fault is logged once where it was found.
            answer = Refused();
        }

        await Sandbox.WriteJson(context, answer);
    }

    /// <summary>The one answer of every refusal, whatever its reason.</summary>
    public static JsonObject Refused() => Failed(RefusedCode, "request refused");

    private static async Task<SignedParams?> ReadVerified(HttpContext context, Sandbox sandbox, string api)
    {
        SignedParams? request;
        try
        {
            if (HttpMethods.IsGet(context.Request.Method))
            {
                request = SignedParams.FromQuery(context.Request.QueryString.Value);
            }
            else if (context.Request.HasFormContentType)
            {
                request = SignedParams.FromForm(await context.Request.ReadFormAsync(context.RequestAborted));
            }
            else if (context.Request.HasJsonContentType())
            {
                using var document = await JsonDocument.ParseAsync(
                    new LimitedStream(context.Request.Body, Sandbox.MaxBodyBytes), cancellationToken: context.RequestAborted);
                request = SignedParams.FromJsonObject(document.RootElement);
            }
            else
            {
                request = null;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or BadHttpRequestException or IOException or JsonException)
        {
            request = null;
        }

        var reason = request is null ? "unreadable" : Check(request, sandbox, api);
        if (reason is not null)
        {
            Log.PayCenterRefused(sandbox.Logger, api, reason);
            return null;
        }

        return request;
    }

    /// <summary>Null when the request passes; otherwise the reason, for the log only.</summary>
    private static string? Check(SignedParams request, Sandbox sandbox, string api)
    {
        // A card number in a query string ends up in every log and proxy on the way; launches are form POSTs.
        if (request.IsGet && (request.CarriesCardData || api == "payments/credit_card"))
        {
            return "card data over GET";
        }

        var nonce = request["nonce"];
        if (string.IsNullOrEmpty(nonce) || nonce.Length > 64 || request.Timestamp is not { } ts)
        {
            return "missing nonce or timestamp";
        }

        // Both comparisons run, whatever the first one says.
        var keyOk = WireCrypto.FixedTimeEquals(request["app_key"] ?? "", sandbox.Options.AppKey);
        var expected = WireCrypto.Md5Hex(request.PayCenterSigningString(sandbox.Options.AppSecret));
        var signatureOk = WireCrypto.FixedTimeEquals(expected, request.Signature);
        if (!(keyOk & signatureOk))
        {
            return "bad signature or application key";
        }

        if (Math.Abs(sandbox.Now - ts) > MaxSkewSeconds)
        {
            return "timestamp outside the window";
        }

        if (sandbox.Replays.MayHaveForgotten(ts))
        {
            return "signed before the seen-request store was lost";
        }

        // Only now, with the request proven, is anything stored. The signature does not cover the
        // path, so a pair seen on one path is refused on every other.
        return sandbox.Replays.RememberNonce("paycenter", nonce, ts, api) switch
        {
            Seen.New => null,
            Seen.SamePath when api == OrderQueryApi => null,
            Seen.SamePath => "replayed nonce and timestamp",
            _ => "nonce and timestamp seen on another path",
        };
    }

    public static JsonObject Succeeded(JsonNode data) => new()
    {
        ["info"] = "",
        ["status"] = 1,
        ["error"] = null,
        ["data"] = data,
    };

    public static JsonObject Failed(int code, string message, JsonNode? data = null)
    {
        var body = new JsonObject
        {
            ["info"] = "",
            ["status"] = 0,
            ["error"] = new JsonObject { ["error_code"] = code, ["error_msg"] = message },
        };
        if (data is not null)
        {
            body["data"] = data;
        }

        return body;
    }

    /// <summary>The launch fields every launch answer shares.</summary>
    public static JsonObject LaunchData(Order order, string url, params string[] markers) => new()
    {
        ["step"] = order.Step,
        ["order_no"] = order.OrderNo,
        ["app_order_id"] = order.AppOrderId ?? "",
        ["url"] = url,
        ["status"] = order.Status,
        ["monitor"] = new JsonObject { ["sub_string"] = Sandbox.Markers(markers) },
    };

    /// <summary>The fields of a launch before its step is known; null when they are unusable.</summary>
    public static Order? NewOrder(Sandbox sandbox, SignedParams request, string channel, out string problem)
    {
        problem = "";
        var appOrderId = request["app_order_id"] ?? "";
        if (appOrderId.Length is 0 or > 128)
        {
            problem = "app_order_id is required";
            return null;
        }

        var amountText = request["amount"] ?? "";
        if (!Sandbox.TryParseCents(amountText, out _))
        {
            problem = "amount must be a number of dollars and cents from 0.01 to 100000";
            return null;
        }

        var currency = string.IsNullOrEmpty(request["currency"]) ? "USD" : request["currency"]!;
        if (currency.Length != 3 || !currency.All(char.IsAsciiLetterUpper))
        {
            problem = "currency must be a three-letter code";
            return null;
        }

        var now = sandbox.Now;
        return new Order
        {
            OrderNo = "PC" + DateTimeOffset.FromUnixTimeSeconds(now).UtcDateTime.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)
                + WireCrypto.RandomId(10),
            Route = "paycenter",
            Channel = channel,
            AppOrderId = appOrderId,
            AppUserId = request["app_user_id"] ?? "",
            // Kept as sent: the order query answers it back as the client wrote it.
            Amount = amountText,
            Currency = currency,
            Step = "",
            Status = OrderStatus.Created,
            CreatedAt = now,
        };
    }

    private static JsonObject LaunchPaypal(HttpContext context, Sandbox sandbox, SignedParams request)
    {
        var candidate = NewOrder(sandbox, request, "paypal", out var problem);
        if (candidate is null)
        {
            return Failed(400, problem);
        }

        candidate = sandbox.Options.PayPalCompletesAtOnce
            ? candidate with { Step = "complete", Status = OrderStatus.PaySuccess, PayAt = candidate.CreatedAt }
            : candidate with { Step = "webview", Status = OrderStatus.Paying };
        var (order, created) = sandbox.Orders.CreateOrGet(candidate);
        if (created)
        {
            Log.OrderCreated(sandbox.Logger, order.Route, order.OrderNo, order.Channel, order.Step);
        }

        var url = order.Step == "webview" ? Sandbox.BaseUrl(context) + "/sandbox/checkout/" + order.OrderNo : "";
        return Succeeded(LaunchData(order, url, Sandbox.ReturnMarker));
    }

    private static JsonObject LaunchApplePay(Sandbox sandbox, SignedParams request)
    {
        var candidate = NewOrder(sandbox, request, "apple_pay", out var problem);
        if (candidate is null)
        {
            return Failed(400, problem);
        }

        var (order, _) = sandbox.Orders.CreateOrGet(
            candidate with { Step = "complete", Status = OrderStatus.PaySuccess, PayAt = candidate.CreatedAt });
        return Succeeded(new JsonObject
        {
            ["step"] = order.Step,
            ["order_no"] = order.OrderNo,
            ["app_order_id"] = order.AppOrderId ?? "",
            ["status"] = order.Status,
        });
    }

    private static JsonObject Query(Sandbox sandbox, SignedParams request)
    {
        var orderNo = request["order_no"] ?? "";
        var appOrderId = request["app_order_id"] ?? "";
        // A client whose launch answer was lost knows only its own order id.
        var order = Sandbox.IsOrderId(orderNo) ? sandbox.Orders.Get(orderNo)
            : orderNo.Length == 0 && appOrderId.Length is > 0 and <= 128 ? sandbox.Orders.FindByAppOrder(appOrderId)
            : null;
        if (order is not null && orderNo.Length == 0 && order.AppUserId != (request["app_user_id"] ?? ""))
        {
            order = null;
        }
        if (order is null)
        {
            return Failed(404, "order not found");
        }

        var amount = Sandbox.AmountValue(order.Amount);
        return Succeeded(new JsonObject
        {
            ["request_id"] = WireCrypto.RandomId(16),
            ["order_no"] = order.OrderNo,
            ["app_order_id"] = order.AppOrderId ?? "",
            ["currency"] = order.Currency,
            ["amount"] = order.Amount,
            ["fee"] = "0.00",
            ["net_amount"] = order.Status == OrderStatus.PaySuccess ? Sandbox.AmountText(amount) : "0.00",
            ["status"] = order.Status,
            ["created_at"] = Sandbox.IsoTime(order.CreatedAt),
            ["pay_at"] = Sandbox.IsoTime(order.PayAt),
        });
    }
}

/// <summary>A read-only view of a stream that fails past a byte limit.</summary>
internal sealed class LimitedStream(Stream inner, long limit) : Stream
{
    private long total;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => total; set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => Count(inner.Read(buffer, offset, count));

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Count(await inner.ReadAsync(buffer, cancellationToken));

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    private int Count(int read)
    {
        total += read;
        return total > limit ? throw new InvalidDataException("body too large") : read;
    }
}
