using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Kestrelon.Engine;
using Kestrelon.Engine.UI;
using Kestrelon.Engine.Web;
using Kestrelon.Game;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.WebView.Tests;

/// <summary>
/// A headless game host with the deposit module's transports and the payment web view, its pages in the
/// shared Chromium. Waits step the host until a real event has happened, bounded by wall time.
/// </summary>
internal sealed class PaymentRig : IDisposable
{
    private static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(30);
    private readonly ILogSink previousSink = Log.Sink;

    public PaymentRig(ChromiumFixture chromium, bool isPayCenter = true)
    {
        Chromium = chromium;
        Host = GameHost.CreateHeadless(1280, 720);
        GameState.Reset();
        FunctionDefine.Apply(new DepositSettings
        {
            payCenterUrl = chromium.PayCenterUrl,
            payCenterAppKey = chromium.Options.AppKey,
            payCenterAppSecret = chromium.Options.AppSecret,
            authKey = chromium.Options.AuthKey,
            messageEncryptKey = chromium.Options.MessageEncryptKey,
            buildCode = "100",
            isPayCenter = isPayCenter,
        });
        TheDataManager.THE_PLAYER_DATA = new ThePlayerData { userId = 7 };
        // Every host starts the generator at one seed; the shared sandbox refuses a nonce it has seen.
        Rng.InitState(Random.Shared.Next(), force: true);
        Log.Sink = Logs;
        ServerTimeTool.Set(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        FunctionDefine.chargeSuccessCallBackParams1 = c => Succeeded.Add(c.id);
        FunctionDefine.chargeFailCallBackParams1 = c => Failed.Add(c.id);
        PayViewCanvas.openerClose["paypal"] = () => OpenerClosed.Add("paypal");
        PayViewCanvas.openerClose["credit_card"] = () => OpenerClosed.Add("credit_card");
        WebPages.Provider = chromium.Browser;
        new GameObject("Waitting").AddComponent<WaittingUI>();
        new GameObject("Net").AddComponent<WebPipeManager>();
        new GameObject("PayC").AddComponent<WebPipePayCenterManager>();
        View = PayViewScene.Build();
        Host.Step(1f / 60f);
    }

    public ChromiumFixture Chromium { get; }

    public GameHost Host { get; }

    public PayViewCanvas View { get; }

    public MemoryLogSink Logs { get; } = new();

    public List<int> Succeeded { get; } = [];

    public List<int> Failed { get; } = [];

    public List<string> OpenerClosed { get; } = [];

    public static ChargeMallResponse.Commodity Gem(int id = 3) => new() { id = id, amount = 4.99, extra_items = new() { ["2"] = 500 } };

    /// <summary>Steps the host until the condition holds; false when 30 s of wall time ran out.</summary>
    public bool Pump(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > MaxWait)
            {
                return false;
            }

            Host.Step(1f / 60f);
            Thread.Sleep(TimeSpan.FromMilliseconds(1));
        }

        return true;
    }

    public void WaitFor(Func<bool> condition, string what) => Assert.True(Pump(condition), "timed out waiting for " + what);

    /// <summary>Launches a PayPal order at the pay center and answers its launch data.</summary>
    public LaunchPaypalResponse.Data LaunchPaypal()
    {
        string? text = null;
        var request = new LaunchPaypalRequest(t => text = t) { waitName = "DepositInfoUI" };
        request.AddParam("app_order_id", HelperFuncs.GenerateOrderId(HelperFuncs.GetUserId()));
        request.AddParam("amount", 4.99);
        request.AddParam("callback_url", "http://");
        request.AddParam("currency", "USD");
        request.Post();
        WaitFor(() => text is not null, "the PayPal launch");
        var answer = PayCenterResponse.ToObject<LaunchPaypalResponse>(text!);
        Assert.False(answer.IsFailed, answer.ErrorString());
        return answer.data!;
    }

    public PayViewParams PaypalParams(LaunchPaypalResponse.Data data) => new()
    {
        deposite_type = "paypal",
        order_no = data.order_no!,
        order_id = data.app_order_id!,
        url = data.url!,
        charge_id = 3,
        sub_string = data.monitor!.sub_string!,
        currency = "USD",
    };

    /// <summary>Launches a card that needs 3-D Secure and answers the launch data.</summary>
    public LaunchCreditCardResponse.Data LaunchThreeDsCard()
    {
        string? text = null;
        var request = new LaunchCreditCardRequest(t => text = t) { waitName = "CreditCardUI" };
        request.AddParam("app_order_id", HelperFuncs.GenerateOrderId(HelperFuncs.GetUserId()));
        request.AddParam("amount", 9.99);
        request.AddParam("callback_url", "http://");
        request.AddParam("currency", "USD");
        request.AddParam("country", "US");
        request.AddParam("card_number", "4000000000003220");
        request.AddParam("cvc", "123");
        request.AddParam("year", "2030");
        request.AddParam("month", "12");
        request.AddParam("first_name", "Ada");
        request.AddParam("last_name", "Lovelace");
        request.AddParam("email", "ada@example.com");
        request.AddParam("white_list", "");
        request.Post();
        WaitFor(() => text is not null, "the card launch");
        var answer = PayCenterResponse.ToObject<LaunchCreditCardResponse>(text!);
        Assert.False(answer.IsFailed, answer.ErrorString());
        return answer.data!;
    }

    /// <summary>Creates a PayPal charge at the game server.</summary>
    public ChargeCreateResponse.Data CreateAtGameServer()
    {
        Response? answer = null;
        WebPipeManager.Post(new ChargeCreateRequest("", "paypal", 3, r => answer = r) { waitName = "DepositInfoUI" });
        WaitFor(() => answer is not null, "the game-server charge");
        var created = Assert.IsType<ChargeCreateResponse>(answer);
        Assert.True(created.code == 0, created.error);
        return created.data!;
    }

    /// <summary>Waits until the page at an address containing <paramref name="fragment"/> has finished loading and shown a frame.</summary>
    public void WaitForPage(string fragment)
    {
        WaitFor(() => View.currPageFinishedUrl.Contains(fragment, StringComparison.Ordinal), "the page " + fragment);
        WaitFor(() => View.webView is { } v && v.Frame.HasFrame, "a frame of " + fragment);
    }

    /// <summary>Runs an expression in the shown page and answers its value.</summary>
    public WebResult Evaluate(string script)
    {
        WebResult? result = null;
        View.webView!.EvaluateJavaScript(script, r => result = r);
        WaitFor(() => result is not null, "the page to answer " + script);
        return result!.Value;
    }

    /// <summary>Where an element of the page is on the game's screen (the middle of its box).</summary>
    public Vector2 ScreenPointOf(string elementId)
    {
        var answer = Evaluate("(function(){var r=document.getElementById('" + elementId + "').getBoundingClientRect();return [r.left+r.width/2,r.top+r.height/2];})()");
        Assert.True(answer.Ok, answer.Data);
        var xy = JsonSerializer.Deserialize<float[]>(answer.Data)!;
        var rt = View.webView!.GameObject.GetComponent<RectTransform>()!;
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        var scale = WebPages.DeviceScale;
        return new Vector2(c[0].X + (xy[0] * scale), c[2].Y - (xy[1] * scale));
    }

    /// <summary>A press and release of the game's pointer on a page element, as a player's click.</summary>
    public void Click(string elementId)
    {
        var at = ScreenPointOf(elementId);
        Host.Script!.MoveTo(at);
        Host.Script.Tap(at);
        Host.Run(4);
    }

    public void Dispose()
    {
        View.OnClose(true);
        Host.Run(2);
        Host.Shutdown();
        WebPages.Provider = null;
        Log.Sink = previousSink;
        FunctionDefine.chargeSuccessCallBackParams1 = null;
        FunctionDefine.chargeFailCallBackParams1 = null;
        PayViewCanvas.openerClose.Clear();
    }
}
