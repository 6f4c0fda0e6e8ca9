using System.Text.Json.Nodes;
using Kestrelon.PayCenter.Storage;
using Kestrelon.PayCenter.Wire;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kestrelon.PayCenter.Endpoints;

/// <summary>The sandbox test cards: one per step of the card launch that the client handles.</summary>
public static class TestCards
{
    public const string PaysAtOnce = "4242424242424242";
    public const string NeedsThreeDSecure = "4000000000003220";
    public const string Declined = "4000000000000002";
    public const string WaitForm = "4000000000009995";
    public const string Browser = "4000000000000077";

    /// <summary>The Luhn check over a text of digits.</summary>
    public static bool IsLuhnValid(string digits)
    {
        var sum = 0;
        var doubleIt = false;
        for (var i = digits.Length - 1; i >= 0; i--)
        {
            var d = digits[i] - '0';
            if (d is < 0 or > 9)
            {
                return false;
            }

            if (doubleIt)
            {
                d *= 2;
                if (d >= 10)
                {
                    d -= 9;
                }
            }

            sum += d;
            doubleIt = !doubleIt;
        }

        return sum % 10 == 0;
    }
}

/// <summary>"payments/credit_card": the launch follows the table of <see cref="TestCards"/>.</summary>
internal static class CardLaunch
{
    public static JsonObject Launch(HttpContext context, Sandbox sandbox, SignedParams request)
    {
        var candidate = PayCenterApi.NewOrder(sandbox, request, "credit_card", out var problem);
        if (candidate is null)
        {
            return PayCenterApi.Failed(400, problem);
        }

        // A repeated launch answers the order it made, whatever card the repeat carries.
        var order = sandbox.Orders.FindByAppOrder(candidate.AppOrderId!);
        string? code = null;
        if (order is null)
        {
            var number = (request["card_number"] ?? "").Replace(" ", "", StringComparison.Ordinal);
            code = number == TestCards.NeedsThreeDSecure ? WireCrypto.RandomCode() : null;
            var prepared = Prepare(sandbox, candidate, number, code);
            if (prepared is null)
            {
                return PayCenterApi.Failed(400, "The card number is not valid.");
            }

            (order, var created) = sandbox.Orders.CreateOrGet(prepared);
            if (created)
            {
                Log.OrderCreated(sandbox.Logger, order.Route, order.OrderNo, order.Channel, order.Step);
            }
            else
            {
                code = null;
            }
        }

        if (order.NeedsCode && OrderStatus.IsOpen(order.Status))
        {
            code = CodeFor(sandbox, order, code);
        }

        return Answer(context, sandbox, order, code);
    }

    /// <summary>
    /// The clear code of an open 3-D Secure order for its helper: the one just made, the one its page
    /// shows, or (after a restart forgot it) a new one that replaces the stored hash.
    /// </summary>
    private static string? CodeFor(Sandbox sandbox, Order order, string? fresh)
    {
        var code = fresh ?? sandbox.ShownCode(order.OrderNo);
        if (code is null)
        {
            code = WireCrypto.RandomCode();
            if (!sandbox.Orders.ReplaceCode(order.OrderNo, sandbox.Codes.Hash(order.OrderNo, code)))
            {
                return null;
            }
        }

        sandbox.ShowCode(order.OrderNo, code);
        return code;
    }

    private static Order? Prepare(Sandbox sandbox, Order order, string number, string? code) => number switch
    {
        TestCards.PaysAtOnce => order with { Step = "complete", Status = OrderStatus.PaySuccess, PayAt = order.CreatedAt },
        TestCards.NeedsThreeDSecure => order with
        {
            Step = "webview", Status = OrderStatus.Paying, OtpHash = sandbox.Codes.Hash(order.OrderNo, code!),
        },
        TestCards.Declined => order with { Step = "declined", Status = OrderStatus.PayFailed },
        TestCards.WaitForm => order with { Step = "wait_form", Status = OrderStatus.Created },
        TestCards.Browser => order with { Step = "browser", Status = OrderStatus.Paying },
        _ when number.Length is >= 12 and <= 19 && TestCards.IsLuhnValid(number) =>
            order with { Step = "complete", Status = OrderStatus.PaySuccess, PayAt = order.CreatedAt },
        _ => null,
    };

    private static JsonObject Answer(HttpContext context, Sandbox sandbox, Order order, string? code)
    {
        var baseUrl = Sandbox.BaseUrl(context);
        var url = order.Step switch
        {
            "webview" when order.NeedsCode => baseUrl + Sandbox.ThreeDsMarker + order.OrderNo,
            "browser" => baseUrl + "/sandbox/checkout/" + order.OrderNo,
            _ => "",
        };
        var data = PayCenterApi.LaunchData(order, url, Sandbox.ReturnMarker);
        data["request_id"] = WireCrypto.RandomId(16);
        data["fields"] = order.Step == "wait_form"
            ? new JsonArray(new JsonObject
            {
                ["key"] = "phone",
                ["type"] = "phone",
                ["title"] = "Phone Number",
                ["placeholder"] = "+1 555 010 0000",
            })
            : new JsonArray();
        data["helpers"] = code is not null ? new JsonArray(ThreeDsHelper(sandbox.Options.AppSecret, code)) : new JsonArray();
        if (order.Step == "declined")
        {
            return PayCenterApi.Failed(402, "The card was declined (sandbox test card).", data);
        }

        return PayCenterApi.Succeeded(data);
    }

    /// <summary>
    /// The 3-D Secure page's helper: a script that defines <c>all()</c>, which fills in the one-time
    /// code. The web view Base64-decodes every script after <c>HelperToJavaScript</c> has deciphered
    /// it, so the enciphered text is the Base64 of the script;
    /// content = IV text (16 characters) + "#" + Base64(AES-CBC-PKCS#7 under the application secret).
    /// </summary>
    public static JsonObject ThreeDsHelper(string appSecret, string code)
    {
        var script = "function all(){var f=document.getElementById('otp');if(f){f.value='" + code + "';"
            + "f.dispatchEvent(new Event('input',{bubbles:true}));}var b=document.getElementById('confirm');if(b){b.focus();}return 'ok';}";
        var iv = WireCrypto.RandomToken(16);
        var content = iv + "#" + WireCrypto.AesToolEncrypt(appSecret, iv, WireCrypto.ToBase64(script));
        return new JsonObject { ["sub_string"] = Sandbox.ThreeDsMarker, ["content"] = content };
    }
}
