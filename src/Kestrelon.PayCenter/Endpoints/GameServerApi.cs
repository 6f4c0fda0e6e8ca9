/*
 * Serves one catch-all route whose path names the call. Handle has ReadVerified read and check the
 * request, passes it to Dispatch for a result code, data and error text, then wraps these in
 * Envelope and sends them with Write. A request that fails verification never reaches Dispatch,
 * and its answer does not say why; the reason goes only to the log. Orders, options, the clock and
 * the replay memory live in the shared Sandbox, so the methods here keep no state of their own. Of
 * the calls dispatched, only charge/create stores an order; the mall, commit and query calls build
 * their answers from options or stored orders.
 */
using System.Globalization;
using System.Text;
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
/// The game-server API under "/api": form POSTs, JSON bodies and the encrypted
/// wrapper, all checked by their SHA-1 signatures with the auth key; answers in the <c>Response</c>
/// envelope, packed when "gz_compress" = 1.
/// </summary>
internal static class GameServerApi
{
    /// <summary>Code of every refused request (<c>HttpRespCode.SignError</c>).</summary>
    public const int SignError = 1099;

    /// <summary>A game-server request older (or newer) than this is refused; its retries keep the first timestamp.</summary>
    public const long MaxAgeSeconds = 15 * 60;

    public static void Map(IEndpointRouteBuilder routes, Sandbox sandbox)
    {
        // The double-star parameter captures the rest of the path with its slashes, so
        // /api/kyc/info arrives as kyc/info and new calls need a case in Dispatch, not a route.
        routes.MapMethods("/api/{**path}", ["GET", "POST"], context => Handle(context, sandbox));
    }

    private static async Task Handle(HttpContext context, Sandbox sandbox)
    {
        // A bare /api has no path value; the empty name is still verified first and then ends as
        // an unknown api.
        var api = (context.Request.RouteValues["path"] as string) ?? "";
        SignedParams? request;
        int code;
        JsonNode? data;
        string error;
        try
        {
            // Verification and dispatch share one try block because both use storage: the first
            // records the signature, the second may look up or create an order. If the fault comes
            // after the signature was recorded, a retry on the same path is still accepted.
            request = await ReadVerified(context, sandbox, api);
            (code, data, error) = request is null ? (SignError, null, "") : Dispatch(context, sandbox, api, request);
        }
        catch (StorageUnavailableException)
        {
            // Nothing was acknowledged; the fault is logged once where it was found.
            request = null;
            (code, data, error) = (SignError, null, "");
        }

        // Bad requests and storage faults meet here and get the same answer, so a caller cannot
        // tell them apart. It is sent uncompressed because no verified request is left to ask for
        // packing.
        if (request is null)
        {
            await Write(context, Envelope(sandbox, SignError, "request refused"), compress: false);
            return;
        }

        var body = Envelope(sandbox, code, error);
        if (data is not null)
        {
            // The key is added only when there is data; an error answer has no data key at all
            // rather than a null one.
            body["data"] = data;
        }

        await Write(context, body, compress: request["gz_compress"] == "1");
    }

    /// <summary>Reads the request in whichever of the three forms it came and checks it; null on any refusal.</summary>
    private static async Task<SignedParams?> ReadVerified(HttpContext context, Sandbox sandbox, string api)
    {
        SignedParams? request;
        var reason = "";
        try
        {
            // A GET is read from its query string alone. For other methods the content type
            // decides, and one that is neither JSON nor a form is refused as unreadable.
            if (HttpMethods.IsGet(context.Request.Method))
            {
                request = SignedParams.FromQuery(context.Request.QueryString.Value);
            }
            else if (context.Request.HasJsonContentType())
            {
                // The document is disposed at the end of this block, after which its elements can
                // no longer be read, so FromJsonBody has to finish inside it.
                using var document = await ReadJson(context);
                request = document is null ? null : FromJsonBody(document.RootElement, sandbox, ref reason);
            }
            else if (context.Request.HasFormContentType)
            {
                request = SignedParams.FromForm(await context.Request.ReadFormAsync(context.RequestAborted));
            }
            else
            {
                request = null;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or BadHttpRequestException or IOException)
        {
            request = null;
        }

        // This also covers a request unpacked from the encrypted wrapper: the wrapper's signature
        // was checked in FromJsonBody, and the inner request must pass with its own signature here
        // as well.
        if (request is not null && !IsSignedAndFresh(request, sandbox, api, ref reason))
        {
            request = null;
        }

        if (request is null)
        {
            // An empty reason means that no check named one: an unsupported content type, an
            // oversized body, broken JSON or parameters that could not be read.
            Log.GameServerRefused(sandbox.Logger, api, reason.Length > 0 ? reason : "unreadable");
        }

        return request;
    }

    /// <summary>
    /// The order of the checks matters. The signature is verified before the timestamp and the
    /// replay memory are consulted, and the signature is recorded last, so a request refused by an
    /// earlier check leaves no entry behind.
    /// </summary>
    private static bool IsSignedAndFresh(SignedParams request, Sandbox sandbox, string api, ref string reason)
    {
        if (request.IsGet && request.CarriesCardData)
        {
            reason = "card data over GET";
            return false;
        }

        var expected = WireCrypto.Sha1Hex(request.GameServerSigningString(sandbox.Options.AuthKey));
        if (!WireCrypto.FixedTimeEquals(expected, request.Signature))
        {
            reason = "bad signature";
            return false;
        }

        // A missing timestamp counts as stale. The window is 900 seconds in both directions,
        // limits included: at time 10000, 9100 and 10900 pass while 9099 and 10901 are refused.
        if (request.Timestamp is not { } ts || Math.Abs(sandbox.Now - ts) > MaxAgeSeconds)
        {
            reason = "stale timestamp";
            return false;
        }

        if (sandbox.Replays.MayHaveForgotten(ts))
        {
            reason = "signed before the seen-request store was lost";
            return false;
        }

        // The signature does not cover the path and the client never sends one signature to two
        // paths: one seen on another path within its window is a replay.
        if (sandbox.Replays.RememberSignature("gameserver", request.Signature!, api) == Seen.OtherPath)
        {
            reason = "signature seen on another path";
            return false;
        }

        // A signature seen before on the same path also gets here, so that a client may retry.
        // Handlers therefore have to tolerate repeats; ChargeCreate does it through the request
        // digest.
        return true;
    }

    /// <summary>
    /// A plain JSON body or the encrypted wrapper: the wrapper's outer
    /// signature and timestamp are checked before anything is inflated or decrypted.
    /// </summary>
    private static SignedParams? FromJsonBody(JsonElement root, Sandbox sandbox, ref string reason)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object. A body
        // without the encrypted property is treated as a plain request, and its signature is
        // checked later by IsSignedAndFresh.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("encrypted", out var encryptedElement))
        {
            return SignedParams.FromJsonObject(root);
        }

        if (encryptedElement.ValueKind != JsonValueKind.String
            || !root.TryGetProperty("timestamp", out var tsElement)
            || !root.TryGetProperty("signature", out var sigElement)
            || sigElement.ValueKind != JsonValueKind.String)
        {
            reason = "malformed wrapper";
            return null;
        }

        var encrypted = encryptedElement.GetString() ?? "";
        // The raw text keeps a number exactly as it was sent, since the signature covers
        // characters and not a value. A timestamp sent as 1700000000 or as the same digits in a
        // string hashes alike; other kinds become empty and fail the parse below.
        var timestampText = tsElement.ValueKind switch
        {
            JsonValueKind.Number => tsElement.GetRawText(),
            JsonValueKind.String => tsElement.GetString() ?? "",
            _ => "",
        };
        // The key follows the timestamp directly, without a separator. Changing the field order or
        // this layout makes the signature of every wrapper fail.
        var outer = WireCrypto.Sha1Hex("encrypted=" + encrypted + "&timestamp=" + timestampText + sandbox.Options.AuthKey);
        if (!WireCrypto.FixedTimeEquals(outer, sigElement.GetString()))
        {
            reason = "bad wrapper signature";
            return null;
        }

        // Only digits with an optional sign are accepted, so forms such as 1e9 or a fraction are
        // refused as stale even when correctly signed.
        if (!long.TryParse(timestampText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ts)
            || Math.Abs(sandbox.Now - ts) > MaxAgeSeconds)
        {
            reason = "stale timestamp";
            return null;
        }

        // The payload was encrypted first and compressed second, so it is inflated before it is
        // decrypted. A null from either step ends in the same reason.
        var cipher = WireCrypto.ZipDecompress(encrypted, Sandbox.MaxBodyBytes * 2);
        var plain = cipher is null ? null : WireCrypto.DecryptEnvelope(sandbox.Options.MessageEncryptKey, cipher);
        if (plain is null)
        {
            reason = "undecryptable wrapper";
            return null;
        }

        try
        {
            using var inner = JsonDocument.Parse(plain);
            var request = SignedParams.FromJsonObject(inner.RootElement);
            // Ties the inner request to the time already checked on the wrapper. An inner body
            // without a timestamp compares as different and is refused too. A null request skips
            // this test and is returned as null, which the caller logs as unreadable.
            if (request is not null && request.Timestamp != ts)
            {
                reason = "wrapper and body timestamps differ";
                return null;
            }

            return request;
        }
        catch (JsonException)
        {
            reason = "undecryptable wrapper";
            return null;
        }
    }

    /// <summary>
    /// Returns null both for a body over the limit and for invalid JSON, an empty body included.
    /// The caller disposes the document.
    /// </summary>
    private static async Task<JsonDocument?> ReadJson(HttpContext context)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            buffer.Write(chunk, 0, read);
            // Counting the bytes actually read also bounds a body that declares no length. The
            // buffer exceeds the limit by at most one chunk of 8192 bytes before reading stops.
            if (buffer.Length > Sandbox.MaxBodyBytes)
            {
                return null;
            }
        }

        try
        {
            // ToArray trims the buffer to the bytes read; the stream's own array could have unused
            // bytes at its end, which would break the parse.
            return JsonDocument.Parse(buffer.ToArray());
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Code 0 is the only success and sets message to ok; for any other code, message and error
    /// carry the same text.
    /// </summary>
    private static JsonObject Envelope(Sandbox sandbox, int code, string error) => new()
    {
        ["code"] = code,
        ["time"] = sandbox.Now,
        ["message"] = code == 0 ? "ok" : error,
        ["error"] = error,
        ["errors"] = new JsonArray(),
        ["tag"] = new JsonObject(),
        ["notification"] = new JsonArray(),
    };

    private static async Task Write(HttpContext context, JsonObject body, bool compress)
    {
        var json = body.ToJsonString(Sandbox.Json);
        // The HTTP status is 200 for refusals and errors as well, so a caller has to look at code
        // in the envelope to learn the outcome.
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.Headers.CacheControl = "no-store";
        if (compress)
        {
            // A packed answer is not JSON until it has been unpacked, hence the plain text type.
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync(WireCrypto.ZipCompress(json), context.RequestAborted);
        }
        else
        {
            context.Response.ContentType = "application/json; charset=utf-8";
            await context.Response.WriteAsync(json, context.RequestAborted);
        }
    }

    private static (int Code, JsonNode? Data, string Error) Dispatch(HttpContext context, Sandbox sandbox, string api, SignedParams request)
    {
        // Handled before the switch because the method is part of the path: charge/create/paypal
        // passes on paypal, and charge/create/ passes on an empty method. Matching is
        // case-sensitive here and in the switch.
        if (api.StartsWith("charge/create/", StringComparison.Ordinal))
        {
            return ChargeCreate(context, sandbox, api["charge/create/".Length..], request);
        }

        return api switch
        {
            "charge/webview/commit" => WebviewCommit(sandbox, request),
            "charge/mall" => (0, Mall(sandbox), ""),
            "charge/channel" => (0, new JsonArray(Channel("paypal"), Channel("credit_card")), ""),
            "charge/recommend/channel" => (0, new JsonObject { ["channel"] = "paypal", ["fields"] = new JsonArray() }, ""),
            "charge/form/commit" => (0, CreditData(null, "", ""), ""),
            "payment/user/channel" => (0, new JsonObject
            {
                ["white_list"] = new JsonArray(),
                ["channel_list"] = new JsonObject { ["paypal"] = new JsonArray(), ["credit_card"] = new JsonArray() },
            }, ""),
            "payment/order" => PaymentOrder(sandbox, request),
            "payment/query" => PaymentQuery(sandbox, request),
            "kyc/token" => (0, new JsonObject { ["status"] = 1, ["token"] = "sandbox-" + WireCrypto.RandomId(24) }, ""),
            "kyc/submit" => (0, new JsonObject { ["status"] = 1, ["kyc_status"] = 1 }, ""),
            "kyc/info" => (0, new JsonObject
            {
                ["token"] = "", ["kyc_level"] = request["kyc_level"] ?? "", ["status"] = 1, ["need_kyc"] = 0,
                ["reward_bonus"] = 0, ["kyc_type"] = 0, ["kyc_source"] = 0, ["is_artificial"] = false,
            }, ""),
            "kyc/reward" => (0, new JsonObject { ["status"] = 1, ["reward_bonus"] = 0 }, ""),
            "kyc/status" => (0, new JsonObject { ["status"] = 1, ["kyc_level"] = request["kyc_level"] ?? "" }, ""),
            _ => (1000, null, "unknown api"),
        };
    }

    private static JsonObject Channel(string name) => new() { ["name"] = name, ["method"] = "", ["merchant_id"] = "sandbox" };

    /// <summary>
    /// An id missing from the price list is not an error; it costs the default price, so any id
    /// that TryChargeId accepts can be ordered.
    /// </summary>
    private static decimal Price(Sandbox sandbox, int chargeId) =>
        sandbox.Options.Prices.TryGetValue(chargeId, out var price) ? price : sandbox.Options.DefaultPrice;

    /// <summary>"charge/create/" followed by the method: an order with its sandbox checkout page.</summary>
    private static (int, JsonNode?, string) ChargeCreate(HttpContext context, Sandbox sandbox, string method, SignedParams request)
    {
        var name = request["name"] ?? "";
        if (!TryChargeId(request, out var chargeId, out var problem))
        {
            return (20001, null, problem);
        }

        // The name parameter wins over the method in the path, and paypal is the last resort. The
        // result is stored as the order's channel, while the form of the answer below depends on
        // the method alone.
        var channel = name.Length > 0 ? name : method.Length > 0 ? method : "paypal";
        // The channel becomes the start of the order number, which is later put into the checkout
        // URL, so only lower-case letters, digits and underscores are let through, 32 at most.
        if (channel.Length > 32 || !channel.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_'))
        {
            return (20001, null, "unknown channel");
        }

        // The clock is read once so that the order number, the creation time and the end of risk
        // control agree. With 30 seconds configured, an order made at 1000 has its end at 1030;
        // with 0 there is no end and the step is webview.
        var now = sandbox.Now;
        long? riskEnd = sandbox.Options.RiskControlSeconds > 0 ? now + sandbox.Options.RiskControlSeconds : null;
        var candidate = new Order
        {
            OrderNo = channel + "_GS" + DateTimeOffset.FromUnixTimeSeconds(now).UtcDateTime.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)
                + WireCrypto.RandomId(10),
            Route = "gameserver",
            Channel = channel,
            ChargeId = chargeId,
            Amount = Sandbox.AmountText(Price(sandbox, chargeId)),
            Currency = "USD",
            Step = riskEnd is null ? "webview" : "risk_control",
            Status = OrderStatus.Created,
            // An exact repeat (a retry keeps timestamp and signature) answers the order it made.
            RequestDigest = "charge/create/" + method + ":" + request.Signature,
            RiskEndTime = riskEnd,
            CreatedAt = now,
        };
        // For a repeated request the stored order comes back and the candidate with its new random
        // number is dropped. The code below must therefore read from order, never from candidate,
        // or a retry would be sent to a checkout page that does not exist.
        var (order, created) = sandbox.Orders.CreateOrGet(candidate);
        if (created)
        {
            Log.OrderCreated(sandbox.Logger, order.Route, order.OrderNo, order.Channel, order.Step);
        }

        var url = Sandbox.BaseUrl(context) + "/sandbox/checkout/" + order.OrderNo;
        if (method == "credit_card")
        {
            return (0, CreditData(order, url, "webview"), "");
        }

        return (0, new JsonObject
        {
            ["step"] = order.Step,
            ["charge_id"] = order.ChargeId,
            ["order_id"] = order.OrderNo,
            ["url"] = url,
            ["risk_charge_end_time"] = order.RiskEndTime,
            ["monitor"] = new JsonObject { ["sub_string"] = Sandbox.Markers(Sandbox.ReturnMarker) },
        }, "");
    }

    /// <summary>A well-formed <c>ChargeCreateCreditResponse.Data</c>.</summary>
    private static JsonObject CreditData(Order? order, string url, string step) => new()
    {
        ["step"] = step,
        ["charge_id"] = order?.ChargeId ?? 0,
        ["order_id"] = order?.OrderNo ?? "",
        ["url"] = url,
        ["js"] = "",
        ["monitor"] = new JsonObject { ["sub_string"] = Sandbox.Markers(Sandbox.ReturnMarker) },
        ["javascript"] = new JsonArray(),
        ["fields"] = new JsonArray(),
        ["user_id"] = 0,
        ["id"] = null,
        ["error"] = "",
        ["error_handle"] = null,
        ["error_code"] = null,
        ["charge_activity_id"] = null,
        ["channel"] = order?.Channel ?? "",
    };

    /// <summary>"charge/webview/commit": status 3 for a paid order; otherwise its state and an error.</summary>
    private static (int, JsonNode?, string) WebviewCommit(Sandbox sandbox, SignedParams request)
    {
        var id = request["order_id"] ?? "";
        var order = Sandbox.IsOrderId(id) ? sandbox.Orders.FindByEitherId(id) : null;
        // An unknown id is answered as a failed payment inside a successful envelope, so the
        // caller finds the problem in the data's status and error, not in code.
        var status = order?.Status ?? OrderStatus.PayFailed;
        var error = order is null ? "unknown order" : status switch
        {
            OrderStatus.PaySuccess => "",
            OrderStatus.Created or OrderStatus.Paying => "payment not completed",
            OrderStatus.PayCancel => "payment cancelled",
            _ => "payment failed",
        };
        // charge_amount shows this sum only once the order is paid and is zero before that,
        // whereas net_amount carries the order's sum in every state.
        var amount = order is null ? 0m : Sandbox.AmountValue(order.Amount);
        return (0, new JsonObject
        {
            ["step"] = status == OrderStatus.PaySuccess ? "complete" : order?.Step ?? "",
            ["charge_id"] = order?.ChargeId ?? 0,
            ["status"] = status,
            ["order_id"] = order?.OrderNo ?? id,
            ["balance"] = Balance(0m),
            ["user_id"] = 0,
            ["id"] = 0,
            ["error"] = error,
            ["error_handle"] = 0,
            ["charge_activity_id"] = null,
            ["charge_amount"] = Balance(status == OrderStatus.PaySuccess ? amount : 0m),
            ["channel"] = order?.Channel ?? "",
            ["net_amount"] = Sandbox.AmountText(amount),
            ["adjust"] = new JsonObject { ["amount"] = 0, ["is_push"] = 0 },
        }, "");
    }

    private static JsonObject Balance(decimal money) => new() { ["money"] = (double)money, ["chips"] = 0, ["bonus"] = 0 };

    private static JsonObject Commodity(int id, decimal amount, int position) => new()
    {
        ["id"] = id,
        ["type"] = 1,
        ["amount"] = (double)amount,
        ["extra_items"] = new JsonObject(),
        ["posision"] = position,
        ["first_buy"] = null,
        ["extra_recommend"] = 0,
    };

    private static JsonObject Mall(Sandbox sandbox)
    {
        var list = new JsonArray();
        var position = 0;
        // Sorting by id makes the positions independent of the order in the options: ids 3 and 1
        // are listed as 1 at position 0 and 3 at position 1. Ids that would cost the default price
        // do not appear.
        foreach (var (id, price) in sandbox.Options.Prices.OrderBy(p => p.Key))
        {
            list.Add(Commodity(id, price, position++));
        }

        return new JsonObject { ["list"] = list, ["config"] = new JsonObject { ["diamond"] = "" }, ["season_card_list"] = new JsonArray() };
    }

    /// <summary>A commodity id: a whole number from 0.</summary>
    private static bool TryChargeId(SignedParams request, out int chargeId, out string problem)
    {
        problem = "";
        // Allowing a sign lets -5 parse and reach the more precise message below. A missing value,
        // a non-number and one too large for an int, such as 3000000000, all get the first
        // message.
        if (!int.TryParse(request["charge_id"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out chargeId))
        {
            problem = "charge_id is required";
            return false;
        }

        if (chargeId < 0)
        {
            problem = "charge_id must not be negative";
            return false;
        }

        return true;
    }

    private static (int, JsonNode?, string) PaymentOrder(Sandbox sandbox, SignedParams request)
    {
        if (!TryChargeId(request, out var chargeId, out var problem))
        {
            return (20001, null, problem);
        }

        // Nothing is stored here: the app order id is only drawn at random, so a repeated call
        // returns another one, and the price and risk control end are worked out afresh from the
        // options.
        return (0, new JsonObject
        {
            ["app_order_id"] = "GS" + WireCrypto.RandomId(20),
            ["amount"] = (double)Price(sandbox, chargeId),
            ["call_back_url"] = "http://",
            ["currency"] = "USD",
            ["charge_id"] = chargeId,
            ["step"] = sandbox.Options.RiskControlSeconds > 0 ? "risk_control" : "webview",
            ["risk_charge_end_time"] = sandbox.Options.RiskControlSeconds > 0 ? sandbox.Now + sandbox.Options.RiskControlSeconds : null,
            ["except_risk_control"] = false,
            ["app_data"] = "",
            ["white_list"] = new JsonArray(),
            ["kyc_info"] = new JsonObject
            {
                ["kyc_level"] = "", ["status"] = 0, ["need_kyc"] = 0, ["token"] = "", ["kyc_source"] = 0, ["is_artificial"] = false,
            },
            ["extra_params"] = new JsonObject(),
        }, "");
    }

    /// <summary>
    /// Unlike WebviewCommit, an unknown id is reported with status Created and error_code 404,
    /// still under envelope code 0, and the id asked for is echoed back. The amounts are filled in
    /// whatever the status, so they are no proof of payment.
    /// </summary>
    private static (int, JsonNode?, string) PaymentQuery(Sandbox sandbox, SignedParams request)
    {
        var id = request["app_order_id"] ?? "";
        var order = Sandbox.IsOrderId(id) ? sandbox.Orders.FindByEitherId(id) : null;
        var amount = order is null ? 0m : Sandbox.AmountValue(order.Amount);
        return (0, new JsonObject
        {
            ["id"] = 0,
            ["order_no"] = order?.OrderNo ?? "",
            ["app_order_id"] = order?.AppOrderId ?? id,
            ["charge_id"] = order?.ChargeId ?? 0,
            ["amount"] = (double)amount,
            ["status"] = order?.Status ?? OrderStatus.Created,
            ["source_name"] = order?.Channel ?? "",
            ["balance"] = Balance(0m),
            ["net_amount"] = (double)amount,
            ["recommend_charge"] = null,
            ["error_code"] = order is null ? 404 : 0,
            ["error_msg"] = order is null ? "unknown order" : "",
            ["tips_msg"] = "",
            ["kyc_info_optional"] = new JsonObject
            {
                ["token"] = "", ["kyc_level"] = "", ["status"] = 0, ["need_kyc"] = 0, ["reward_bonus"] = 0, ["kyc_type"] = 0,
                ["kyc_source"] = 0, ["is_artificial"] = false, ["kyc_trigger_source"] = 0, ["real_certification"] = 0,
                ["need_certification"] = 0,
            },
            ["adjust"] = new JsonObject { ["amount"] = 0, ["is_push"] = 0 },
        }, "");
    }
}
