/*
 * Runs the payment web view end to end, from launching an order to the granted or failed result,
 * with the sandbox serving the pages. A test builds a PaymentRig, gets an order, shows its page
 * and then waits: the game advances only while the rig steps its host, so a result has to be
 * waited for before it is asserted. Outcomes are read from the rig's callback lists, the view's
 * own fields, the log and the text the relay recorded. That record and the browser outlive a
 * single test, so requests are picked out by order number or by taking the latest.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Kestrelon.Game;
using NetWork;

namespace Kestrelon.WebView.Tests;

/// <summary>The payment web view in a real headless Chromium, on the sandbox's own pages.</summary>
[Collection("chromium")]
public sealed class PaymentWebViewTests(ChromiumFixture chromium)
{
    /// <summary>
    /// Path of the page a paid checkout ends on. The pay-center test expects the order number right
    /// after it, the game-server test expects the configured origin right before it.
    /// </summary>
    private const string ReturnMarker = "/sandbox/return/";

    [Fact]
    public void The_checkout_page_loads_reports_started_and_finished_and_draws_in_the_panel()
    {
        using var rig = new PaymentRig(chromium);
        var data = rig.LaunchPaypal();
        rig.View.Show(PaymentRig.Gem(), rig.PaypalParams(data));
        rig.WaitForPage("/sandbox/checkout/");
        // WaitForPage matches a fragment of the address; these two pin the whole of it, for the
        // start and the finish of the load.
        Assert.Equal(data.url, rig.View.currPageStartedUrl);
        Assert.Equal(data.url, rig.View.currPageFinishedUrl);
        // Exactly one entry: a second load of the page would fail here.
        var timing = Assert.Single(rig.View.loadUrlTimes);
        Assert.True(timing.finished);
        Assert.Equal("PayViewCanvas PageFinished: " + data.url, rig.View.desc!.Content);
        Assert.Equal("Sandbox checkout", rig.Evaluate("document.title").Data);
        // The frame is the page at the panel's size: white paper around the order card.
        var frame = rig.View.webView!.Frame;
        // Lower bounds, so the panel's layout may shift a little; the message carries the real
        // size.
        Assert.True(frame.Width > 600 && frame.Height > 300, frame.Width + "x" + frame.Height);
        Assert.Equal(0, rig.View.buyStatus);
    }

    [Fact]
    public void Pay_pressed_with_the_game_pointer_reaches_the_return_address_and_confirms_once()
    {
        using var rig = new PaymentRig(chromium);
        var data = rig.LaunchPaypal();
        rig.View.Show(PaymentRig.Gem(), rig.PaypalParams(data));
        rig.WaitForPage("/sandbox/checkout/");
        // The tap goes through the game's input at the button's place on screen, so it also proves
        // that page and screen coordinates agree.
        rig.Click("pay");
        rig.WaitFor(() => rig.Succeeded.Count > 0, "the payment to be granted");
        // The watch keeps ticking; the guard keeps it to one confirmation.
        rig.Host.Run(180);
        // 3 is the default id of Gem; a repeated confirmation would show up as a second 3.
        Assert.Equal([3], rig.Succeeded);
        Assert.Empty(rig.Failed);
        Assert.Equal(["paypal"], rig.OpenerClosed);
        Assert.Contains(ReturnMarker + data.order_no, rig.View.currPageStartedUrl, StringComparison.Ordinal);
        Assert.Equal(1, QueriesFor(rig, data.order_no!));
        Assert.Contains("pay_status=1", QueryOf(rig, data.order_no!), StringComparison.Ordinal);
        Assert.False(rig.View.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_three_d_secure_helper_fills_in_the_code_and_confirming_grants_the_card_payment()
    {
        using var rig = new PaymentRig(chromium);
        var data = rig.LaunchThreeDsCard();
        var scripts = data.HelperToJavaScript();
        Assert.Single(scripts);
        // No charge_id is set, so the 8 expected at the end must come from the commodity passed to
        // Show.
        rig.View.Show(PaymentRig.Gem(8), new PayViewParams
        {
            deposite_type = "credit_card",
            order_no = data.order_no!,
            order_id = data.app_order_id!,
            url = data.url!,
            sub_string = data.monitor!.sub_string!,
            javascripts = scripts,
        });
        rig.WaitForPage("/sandbox/3ds/");
        var code = rig.Evaluate("document.getElementById('code').textContent").Data;
        // Guards the comparison that follows: an empty code would equal a still empty input, and
        // the wait would end before the helper had done anything.
        Assert.Matches("^[0-9]{6}$", code);
        // all() runs a second after it was added, in the browser's own time.
        rig.WaitFor(() => rig.Evaluate("document.getElementById('otp').value").Data == code, "the helper to fill in the code");
        rig.Click("confirm");
        rig.WaitFor(() => rig.Succeeded.Count > 0, "the card payment to be granted");
        Assert.Equal([8], rig.Succeeded);
        Assert.Equal(["credit_card"], rig.OpenerClosed);
    }

    [Fact]
    public void A_page_outside_the_pay_center_and_not_over_https_gets_no_script()
    {
        using var rig = new PaymentRig(chromium);
        var data = rig.LaunchPaypal();
        var p = rig.PaypalParams(data);
        // The same page, straight from the sandbox's own port: not the configured pay center's origin.
        p.url = chromium.DirectUrl + new Uri(data.url!).AbsolutePath;
        // The sub_string does match this page's path, so a mismatch there cannot be what keeps the
        // script out; the origin is what differs.
        p.javascripts = [new JavaScript { sub_string = "/sandbox/checkout/", script = Convert.ToBase64String(Encoding.UTF8.GetBytes("function all(){document.title='scripted';}")) }];
        rig.View.Show(PaymentRig.Gem(), p);
        rig.WaitForPage("/sandbox/checkout/");
        rig.Host.Run(30);
        // typeof answers "undefined" for a missing name instead of throwing, and shows that the
        // function was not even defined, whether or not anything called it.
        Assert.Equal("undefined", rig.Evaluate("typeof all").Data);
        Assert.Equal("Sandbox checkout", rig.Evaluate("document.title").Data);
        // Without this line the test would also pass if the view had never considered the script.
        Assert.True(rig.Logs.Contains("no script for a page outside the pay center"));
    }

    [Fact]
    public void Closing_the_view_before_paying_queries_with_pay_status_0_and_fails_the_payment()
    {
        using var rig = new PaymentRig(chromium);
        var data = rig.LaunchPaypal();
        rig.View.Show(PaymentRig.Gem(), rig.PaypalParams(data));
        rig.WaitForPage("/sandbox/checkout/");
        var close = rig.View.GameObject.Transform.Find("MobilePlatform/Toolbar/Close")!.GameObject.GetComponent<Kestrelon.Engine.UI.RectTransform>()!;
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        close.GetScreenCorners(c);
        // Corners 0 and 2 are opposite, so their mean is the button's centre: (10, 20) and (50,
        // 60) give (30, 40).
        rig.Host.Script!.Tap((c[0] + c[2]) / 2);
        rig.WaitFor(() => rig.Failed.Count > 0, "the closed payment to fail");
        Assert.Contains("pay_status=0", QueryOf(rig, data.order_no!), StringComparison.Ordinal);
        Assert.Empty(rig.Succeeded);
        Assert.True(rig.Logs.Contains(FunctionDefine.FailedNotice));
        Assert.Null(rig.View.webView);
    }

    [Fact]
    public void The_game_server_route_commits_the_end_address_it_reached()
    {
        using var rig = new PaymentRig(chromium, isPayCenter: false);
        var data = rig.CreateAtGameServer();
        // This route identifies the payment by order_id, so order_no stays empty.
        rig.View.Show(PaymentRig.Gem(), new PayViewParams
        {
            deposite_type = "paypal",
            order_no = "",
            order_id = data.order_id!,
            url = data.url!,
            charge_id = data.charge_id,
            sub_string = data.monitor!.sub_string!,
        });
        rig.WaitForPage("/sandbox/checkout/");
        rig.Click("pay");
        rig.WaitFor(() => rig.Succeeded.Count > 0, "the game-server commit");
        Assert.Equal([3], rig.Succeeded);
        var sent = chromium.SentText();
        // The relay's text still holds earlier tests' commits; the last one belongs to this order,
        // because tests run one at a time.
        var at = sent.LastIndexOf("POST /api/charge/webview/commit", StringComparison.Ordinal);
        Assert.True(at >= 0, "no commit was sent");
        var commit = sent[at..];
        Assert.Contains("order_id=" + Uri.EscapeDataString(data.order_id!), commit, StringComparison.Ordinal);
        // Compared in escaped form, where "/sandbox/return/" reads "%2Fsandbox%2Freturn%2F". This
        // is a prefix check: what follows the marker is left open.
        Assert.Contains("end_url=" + Uri.EscapeDataString(chromium.PayCenterUrl + ReturnMarker), commit, StringComparison.Ordinal);
        // The game-server route never asks the pay center.
        Assert.Empty(rig.OpenerClosed);
    }

    [Fact]
    public void A_browser_killed_mid_payment_fails_it_and_the_next_payment_starts_a_new_browser()
    {
        using var rig = new PaymentRig(chromium);
        var first = rig.LaunchPaypal();
        rig.View.Show(PaymentRig.Gem(1), rig.PaypalParams(first));
        rig.WaitForPage("/sandbox/checkout/");
        // Read once the page is up, so both values describe the running browser that is about to
        // be killed.
        var launches = chromium.Browser.Launches;
        var pid = chromium.Browser.ProcessId;
        Assert.NotEqual(0, pid);
        using (var process = Process.GetProcessById(pid))
        {
            // Chromium spreads its work over child processes, so the whole tree goes down with it.
            process.Kill(entireProcessTree: true);
        }

        rig.WaitFor(() => rig.Failed.Count > 0, "the payment to fail with the browser");
        Assert.Equal([1], rig.Failed);
        Assert.True(rig.Logs.Contains(FunctionDefine.FailedNotice));
        Assert.Contains("pay_status=0", QueryOf(rig, first.order_no!), StringComparison.Ordinal);

        var second = rig.LaunchPaypal();
        rig.View.Show(PaymentRig.Gem(2), rig.PaypalParams(second));
        // The order number is part of the fragment, so the first payment's address cannot end this
        // wait early.
        rig.WaitForPage("/sandbox/checkout/" + second.order_no);
        Assert.Equal(launches + 1, chromium.Browser.Launches);
        Assert.NotEqual(pid, chromium.Browser.ProcessId);
        rig.Click("pay");
        rig.WaitFor(() => rig.Succeeded.Count > 0, "the second payment");
        Assert.Equal([2], rig.Succeeded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stalled_screencast_starts_again_so_the_page_does_not_freeze(bool lostAcknowledgement)
    {
        using var rig = new PaymentRig(chromium);
        rig.View.Show(PaymentRig.Gem(), rig.PaypalParams(rig.LaunchPaypal()));
        rig.WaitForPage("/sandbox/checkout/");
        if (lostAcknowledgement)
        {
            // The acknowledgements of the next frames go missing, as many as Chromium keeps in flight: it
            // sends nothing more until the restart.
            chromium.Browser.AcksToLose = 3;
            // Neighbouring colours differ and each is awaited before the next is painted, so the
            // three changes arrive as separate frames, each using up one lost acknowledgement.
            foreach (var colour in (string[])["red", "black", "red"])
            {
                Paint(rig, colour);
                rig.WaitFor(() => ProbeIs(rig.View.webView!.Frame, colour), "the " + colour + " frame");
            }
        }
        else
        {
            // The frames of a reload go missing, more than Chromium sends before it waits for an
            // acknowledgement (a reload may paint only one): the page loads, and no frame shows it.
            chromium.Browser.FramesToLose = 3;
            rig.Evaluate("location.reload()");
        }

        rig.WaitFor(() => rig.Logs.Contains("web view: screencast restarted"), "the screencast to start again");
        // Blue has not been painted before, so a stale frame cannot pass for the new one.
        Paint(rig, "blue");
        rig.WaitFor(() => ProbeIs(rig.View.webView!.Frame, "blue"), "the page's change to show");
    }

    /// <summary>Fills a square at the page's top left with a colour.</summary>
    private static void Paint(PaymentRig rig, string colour) => Assert.True(rig.Evaluate(
        "(function(){var d=document.getElementById('probe')||document.body.appendChild(document.createElement('div'));d.id='probe';"
        + "d.style.cssText='position:fixed;left:0;top:0;width:60px;height:60px;z-index:99999;background:" + colour + "';})()").Ok);

    /// <summary>True when the frame shows the square in that colour ("red", "blue" or "black").</summary>
    private static bool ProbeIs(in Kestrelon.Engine.Web.TextureAtlasSlot frame, string colour)
    {
        if (!frame.HasFrame)
        {
            return false;
        }

        // Byte offset of pixel (20, 20) at four bytes a pixel: an atlas 1000 wide gives (20 * 1000
        // + 20) * 4 = 80080. The point lies well inside the 60-pixel square, away from its edges.
        var at = ((20 * frame.Atlas!.Width) + 20) * 4;
        var px = frame.Atlas.Pixels;
        // Index of the bright channel; black has none, so -1 makes all three count as dark.
        var lit = colour switch { "red" => 0, "blue" => 2, _ => -1 };
        for (var c = 0; c < 3; c++)
        {
            // The margins allow for inexact colours: (250, 8, 5) passes as red, while white fails
            // for every colour because an unlit channel exceeds 60.
            if (c == lit ? px[at + c] < 190 : px[at + c] > 60)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The order queries the game sent for an order: their request targets.</summary>
    private static List<string> Queries(PaymentRig rig, string orderNo) =>
        [.. Regex.Matches(rig.Chromium.SentText(), @"GET (/api/v1/client/orders/query\?[^ ]*) HTTP")
            .Select(m => m.Groups[1].Value)
            .Where(q => q.Contains("order_no=" + orderNo + "&", StringComparison.Ordinal))];

    private static string QueryOf(PaymentRig rig, string orderNo)
    {
        // Queries matches the number together with the "&" after it, so order 12 does not pick up
        // order 123.
        var all = Queries(rig, orderNo);
        Assert.True(all.Count > 0, "no query for " + orderNo);
        // The latest query in the order the relay recorded them.
        return all[^1];
    }

    private static int QueriesFor(PaymentRig rig, string orderNo) => Queries(rig, orderNo).Count;
}
