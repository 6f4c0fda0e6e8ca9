using System.Text;
using System.Text.Encodings.Web;
using Kestrelon.PayCenter.Storage;
using Kestrelon.PayCenter.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Kestrelon.PayCenter.Endpoints;

/// <summary>
/// The provider pages: the checkout (Pay, Cancel), the 3-D Secure page (a one-time code that its
/// helper script fills in) and the return page whose address is the end-of-payment marker.
/// </summary>
internal static class SandboxPages
{
    public static void Map(IEndpointRouteBuilder routes, Sandbox sandbox)
    {
        routes.MapGet("/sandbox/checkout/{order}", Guarded(sandbox, Checkout));
        routes.MapPost("/sandbox/checkout/{order}/pay", Guarded(sandbox, (c, s) => Settle(c, s, OrderStatus.PaySuccess, IsCheckout)));
        routes.MapPost("/sandbox/checkout/{order}/cancel", Guarded(sandbox, (c, s) => Settle(c, s, OrderStatus.PayCancel, IsCheckout)));
        routes.MapGet("/sandbox/3ds/{order}", Guarded(sandbox, (c, s) => ThreeDs(c, s, "")));
        routes.MapPost("/sandbox/3ds/{order}/confirm", Guarded(sandbox, ThreeDsConfirm));
        routes.MapPost("/sandbox/3ds/{order}/cancel", Guarded(sandbox, (c, s) => Settle(c, s, OrderStatus.PayCancel, IsThreeDs)));
        routes.MapPost("/sandbox/3ds/{order}/resend", Guarded(sandbox, ThreeDsResend));
        routes.MapGet("/sandbox/return/{order}", Guarded(sandbox, Return));
    }

    /// <summary>The checkout settles PayPal, browser-card and game-server orders: never one that needs a code.</summary>
    private static bool IsCheckout(Order order) => !order.NeedsCode && order.Step is "webview" or "browser" or "risk_control";

    /// <summary>The 3-D Secure page settles only orders that need its code.</summary>
    private static bool IsThreeDs(Order order) => order.NeedsCode;

    /// <summary>A page that cannot reach a sound database says so and records nothing.</summary>
    private static RequestDelegate Guarded(Sandbox sandbox, Func<HttpContext, Sandbox, Task> page) => async context =>
    {
        try
        {
            await page(context, sandbox);
        }
        catch (StorageUnavailableException)
        {
            await Html(context, "Unavailable",
                "<h1>Payments are unavailable</h1><p>The sandbox cannot record payments right now; nothing was charged. Try again later.</p>",
                StatusCodes.Status503ServiceUnavailable);
        }
    };

    private static Order? Find(HttpContext context, Sandbox sandbox, Func<Order, bool> belongs)
    {
        var id = context.Request.RouteValues["order"] as string;
        var order = Sandbox.IsOrderId(id) ? sandbox.Orders.Get(id!) : null;
        return order is not null && belongs(order) ? order : null;
    }

    private static string StatusName(int status) => status switch
    {
        OrderStatus.Created => "Created",
        OrderStatus.Paying => "Awaiting payment",
        OrderStatus.PayFailed => "Failed",
        OrderStatus.PaySuccess => "Paid",
        OrderStatus.PayCancel => "Cancelled",
        _ => "Unknown",
    };

    private static string Result(int status) => status switch
    {
        OrderStatus.PaySuccess => "paid",
        OrderStatus.PayCancel => "cancelled",
        OrderStatus.PayFailed => "failed",
        _ => "pending",
    };

    private static Task Checkout(HttpContext context, Sandbox sandbox)
    {
        var order = Find(context, sandbox, IsCheckout);
        if (order is null)
        {
            return NotFound(context);
        }

        var no = Enc(order.OrderNo);
        var body = new StringBuilder();
        body.Append("<h1>Sandbox checkout</h1>");
        Details(body, order);
        if (OrderStatus.IsOpen(order.Status))
        {
            body.Append("<div class=\"actions\">")
                .Append("<form method=\"post\" action=\"/sandbox/checkout/").Append(no).Append("/pay\"><button id=\"pay\" type=\"submit\">Pay</button></form>")
                .Append("<form method=\"post\" action=\"/sandbox/checkout/").Append(no).Append("/cancel\"><button id=\"cancel\" class=\"secondary\" type=\"submit\">Cancel</button></form>")
                .Append("</div>");
        }
        else
        {
            body.Append("<p>This order is settled. <a href=\"/sandbox/return/").Append(no).Append("?result=")
                .Append(Result(order.Status)).Append("\">Back to the game</a></p>");
        }

        return Html(context, "Sandbox checkout", body.ToString());
    }

    /// <summary>A button of a page: settles the order when it is open and belongs to that page.</summary>
    private static Task Settle(HttpContext context, Sandbox sandbox, int toStatus, Func<Order, bool> belongs)
    {
        var order = Find(context, sandbox, belongs);
        if (order is null)
        {
            return NotFound(context);
        }

        if (sandbox.Orders.TrySettle(order.OrderNo, toStatus))
        {
            sandbox.ForgetCode(order.OrderNo);
            Log.OrderSettled(sandbox.Logger, order.OrderNo, toStatus);
        }

        return RedirectToReturn(context, sandbox, order.OrderNo);
    }

    private static Task RedirectToReturn(HttpContext context, Sandbox sandbox, string orderNo)
    {
        var status = sandbox.Orders.Get(orderNo)?.Status ?? OrderStatus.PayFailed;
        return Redirect(context, Sandbox.ReturnMarker + orderNo + "?result=" + Result(status));
    }

    private static Task Redirect(HttpContext context, string location)
    {
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = location;
        context.Response.Headers.CacheControl = "no-store";
        return Task.CompletedTask;
    }

    private static Task ThreeDs(HttpContext context, Sandbox sandbox, string error)
    {
        var order = Find(context, sandbox, IsThreeDs);
        if (order is null)
        {
            return NotFound(context);
        }

        if (!OrderStatus.IsOpen(order.Status))
        {
            return RedirectToReturn(context, sandbox, order.OrderNo);
        }

        var no = Enc(order.OrderNo);
        var body = new StringBuilder();
        body.Append("<h1>3-D Secure check</h1>");
        Details(body, order);
        var code = sandbox.ShownCode(order.OrderNo);
        body.Append(code is null
            ? "<p>Enter the one-time code your bank sent, or ask for a new one.</p>"
            : "<p>Your bank sent this one-time code: <strong id=\"code\">" + Enc(code) + "</strong></p>");
        if (error.Length > 0)
        {
            body.Append("<p class=\"error\" id=\"error\">").Append(Enc(error)).Append("</p>");
        }

        body.Append("<form method=\"post\" action=\"/sandbox/3ds/").Append(no).Append("/confirm\">")
            .Append("<label for=\"otp\">One-time code</label> <input id=\"otp\" name=\"code\" inputmode=\"numeric\" autocomplete=\"one-time-code\" maxlength=\"6\">")
            .Append(" <button id=\"confirm\" type=\"submit\">Confirm</button></form><div class=\"actions\">");
        if (code is null)
        {
            body.Append("<form method=\"post\" action=\"/sandbox/3ds/").Append(no).Append("/resend\"><button id=\"resend\" class=\"secondary\" type=\"submit\">Send a new code</button></form>");
        }

        body.Append("<form method=\"post\" action=\"/sandbox/3ds/").Append(no).Append("/cancel\"><button id=\"cancel\" class=\"secondary\" type=\"submit\">Cancel</button></form></div>");
        return Html(context, "3-D Secure", body.ToString());
    }

    private static async Task ThreeDsConfirm(HttpContext context, Sandbox sandbox)
    {
        var order = Find(context, sandbox, IsThreeDs);
        if (order is null)
        {
            await NotFound(context);
            return;
        }

        var form = context.Request.HasFormContentType ? await context.Request.ReadFormAsync(context.RequestAborted) : null;
        var code = (form?["code"].ToString() ?? "").Trim();
        if (code.Length > 16)
        {
            code = "";
        }

        var (outcome, triesLeft) = sandbox.Orders.ConfirmCode(order.OrderNo, sandbox.Codes.Hash(order.OrderNo, code));
        switch (outcome)
        {
            case CodeOutcome.Wrong:
                await ThreeDs(context, sandbox, triesLeft == 1
                    ? "That code is not right. One try left."
                    : $"That code is not right. {triesLeft} tries left.");
                return;
            case CodeOutcome.Paid:
                sandbox.ForgetCode(order.OrderNo);
                Log.OrderSettled(sandbox.Logger, order.OrderNo, OrderStatus.PaySuccess);
                break;
            case CodeOutcome.Failed:
                sandbox.ForgetCode(order.OrderNo);
                Log.OrderSettled(sandbox.Logger, order.OrderNo, OrderStatus.PayFailed);
                break;
        }

        await RedirectToReturn(context, sandbox, order.OrderNo);
    }

    /// <summary>A new code, as a bank would send again; wrong codes already entered still count.</summary>
    private static Task ThreeDsResend(HttpContext context, Sandbox sandbox)
    {
        var order = Find(context, sandbox, IsThreeDs);
        if (order is null)
        {
            return NotFound(context);
        }

        var code = WireCrypto.RandomCode();
        if (!sandbox.Orders.ReplaceCode(order.OrderNo, sandbox.Codes.Hash(order.OrderNo, code)))
        {
            return RedirectToReturn(context, sandbox, order.OrderNo);
        }

        sandbox.ShowCode(order.OrderNo, code);
        return Redirect(context, Sandbox.ThreeDsMarker + order.OrderNo);
    }

    private static Task Return(HttpContext context, Sandbox sandbox)
    {
        var order = Find(context, sandbox, static _ => true);
        if (order is null)
        {
            return NotFound(context);
        }

        var body = new StringBuilder();
        body.Append("<h1>").Append(order.Status == OrderStatus.PaySuccess ? "Payment complete" : StatusName(order.Status)).Append("</h1>");
        Details(body, order);
        body.Append("<p>You can close this page and return to the game.</p>");
        return Html(context, "Sandbox payment", body.ToString());
    }

    private static void Details(StringBuilder body, Order order)
    {
        body.Append("<p class=\"note\">Sandbox: real orders, no real money.</p><dl>")
            .Append("<dt>Order</dt><dd id=\"order\">").Append(Enc(order.OrderNo)).Append("</dd>")
            .Append("<dt>Amount</dt><dd id=\"amount\">").Append(Enc(Sandbox.AmountText(Math.Round(Sandbox.AmountValue(order.Amount), 2)))).Append("</dd>")
            .Append("<dt>Currency</dt><dd id=\"currency\">").Append(Enc(order.Currency)).Append("</dd>")
            .Append("<dt>Channel</dt><dd id=\"channel\">").Append(Enc(order.Channel)).Append("</dd>")
            .Append("<dt>Status</dt><dd id=\"status\">").Append(StatusName(order.Status)).Append("</dd></dl>");
    }

    private static string Enc(string text) => HtmlEncoder.Default.Encode(text);

    private static Task NotFound(HttpContext context) =>
        Html(context, "Not found", "<h1>Unknown order</h1>", StatusCodes.Status404NotFound);

    private static Task Html(HttpContext context, string title, string body, int status = StatusCodes.Status200OK)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers["X-Content-Type-Options"] = "nosniff";
        return context.Response.WriteAsync(
            "<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\">"
            + "<meta name=\"viewport\" content=\"width=device-width,initial-scale=1\"><title>" + Enc(title) + "</title>"
            + "<style>body{font-family:sans-serif;background:#f4f6fb;margin:0;padding:24px}main{max-width:480px;margin:auto;background:#fff;"
            + "border-radius:12px;padding:24px;box-shadow:0 2px 12px #0002}dl{display:grid;grid-template-columns:auto 1fr;gap:6px 16px}"
            + "dt{color:#667}dd{margin:0;font-weight:bold}button{font-size:18px;padding:10px 28px;margin:8px 8px 0 0;border:0;border-radius:8px;"
            + "background:#1f6feb;color:#fff}button.secondary{background:#889}.actions{display:flex}.note{color:#a60}.error{color:#c00}"
            + "input{font-size:18px;padding:8px;width:8em}</style></head><body><main>"
            + body + "</main></body></html>",
            context.RequestAborted);
    }
}
