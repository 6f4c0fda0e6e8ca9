using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Kestrelon.Engine.UI;
using Kestrelon.Engine.Web;
using NetWork;

namespace Kestrelon.Game;

/// <summary>
/// A scripted buyer: from the level map it opens the shop, taps the product's row, picks PayPal or the
/// card in the deposit panel, types the card as keys, and acts on the provider's page as a person would
/// (Pay on the checkout, the one-time code on the 3-D Secure page, paying in the browser and coming back
/// to the game). It only taps and types; the game does the rest. Prints one line:
/// "purchase: product=P route=paycenter|gameserver status=paid|failed|cancelled gems=A->B towers=T".
/// </summary>
public sealed partial class PurchaseBot
{
    /// <summary>Seconds of real time the bot gives each step, and the servers' answers, before it gives up.</summary>
    public const double StepSeconds = 60;

    private static readonly HttpClient Pages = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(30) };

    private readonly GameHost host;
    private readonly ScriptedInput script;
    private readonly int product;
    private readonly string? card;
    private readonly IEnumerator routine;
    private bool paid;
    private bool failed;
    private string? pressed;
    private bool pressing;

    public PurchaseBot(GameHost host, int product, string? card)
    {
        this.host = host;
        script = host.Script ?? throw new InvalidOperationException("the purchase bot needs scripted input");
        this.product = product;
        this.card = card?.Replace(" ", "", StringComparison.Ordinal);
        routine = Run();
        // Pages are shown in the game, never handed to the machine's browser.
        WebPages.Provider ??= new ScriptedWebPageProvider();
        Application.UrlOpener = _ => { };
    }

    public bool Done { get; private set; }

    public string Status { get; private set; } = "cancelled";

    public string Route => card != null || FunctionDefine.isPayCenter ? "paycenter" : "gameserver";

    public string? Line { get; private set; }

    /// <summary>What the sandbox's test-card table promises: declined and extra-form cards fail, the rest are paid.</summary>
    public string Expected => card switch
    {
        null => "paid",
        "4000000000000002" or "4000000000009995" => "failed",
        _ when card.Length is >= 12 and <= 19 && card.All(char.IsAsciiDigit) && CreditCard.IsLuhnValid(card) => "paid",
        _ => "failed",
    };

    public bool Matches => Status == Expected;

    /// <summary>Drives the bot in the window, frame by frame; calls <paramref name="done"/> once at the end.</summary>
    public sealed class Driver(PurchaseBot bot, Action<PurchaseBot> done) : IEngineSystem
    {
        private bool reported;

        public void AfterLateUpdate()
        {
            bot.Think();
            if (bot.Done && !reported)
            {
                reported = true;
                done(bot);
            }
        }
    }

    /// <summary>Plays the purchase headless to its end; null when it did not end in time.</summary>
    public static PurchaseBot Play(GameHost host, int product, string? card, float step)
    {
        var bot = new PurchaseBot(host, product, card);
        while (!bot.Done)
        {
            host.Step(step);
            bot.Think();
            // The servers answer in real time; a headless frame takes none, so each one gives them a little.
            Task.Delay(1).GetAwaiter().GetResult();
        }
        return bot;
    }

    /// <summary>One look per frame, once the previous taps have been delivered.</summary>
    public void Think()
    {
        if (Done || !script.Idle)
            return;
        if (!routine.MoveNext())
            Done = true;
    }

    private static IEnumerable Until(Func<bool> condition, double seconds = StepSeconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed.TotalSeconds < seconds)
            yield return null;
    }

    private void Tap(Component element)
    {
        if (ScreenTap.CentreOf(element) is { } at)
            script.Tap(at);
    }

    private IEnumerator Run()
    {
        foreach (var f in Until(() => FunctionDefine.ServersReady && FunctionDefine.chargeSuccessCallBackParams1 != null
            && PurchaseLedger.Current is not { Recovering: true } && MainCode_LevelSelection.Instance?.buShop is { IsActiveAndEnabled: true }))
            yield return f;
        var data = TheDataManager.THE_PLAYER_DATA;
        var gemsBefore = data.GEM;
        CallbackDef.OnCallBackParams1_Commodity onPaid = c => paid |= c.id == product;
        CallbackDef.OnCallBackParams1_Commodity onFailed = c => failed |= c.id == product;
        FunctionDefine.AddChargeSuccCallback(onPaid);
        FunctionDefine.AddChargeFailCallback(onFailed);
        try
        {
            foreach (var f in Buy())
                yield return f;
        }
        finally
        {
            FunctionDefine.RemoveChargeSuccCallback(onPaid);
            FunctionDefine.RemoveChargeFailCallback(onFailed);
        }
        Status = paid ? "paid" : failed || FailedShown() ? "failed" : "cancelled";
        var towers = Enum.GetValues<TOWER>().Count(data.CheckUnlockTower);
        Line = string.Format(CultureInfo.InvariantCulture, "purchase: product={0} route={1} status={2} gems={3}->{4} towers={5}",
            product, Route, Status, gemsBefore, data.GEM, towers);
    }

    private IEnumerable Buy()
    {
        var catalogue = TheDataManager.Instance!;
        var pack = catalogue.SELLING_GEMPACK_MANAGER.Get(product);
        var tower = pack == null ? catalogue.SELLING_TOWER_MANAGER.Get(product) : null;
        if (pack == null && tower == null)
            yield break;

        // A purchase before this one may have left its notice over the shop: read it away, as a player
        // would, and keep using the shop that is still open.
        for (var i = 0; i < 3 && Note.Instance is { IS_SHOWING: true, buOk: { } ok }; i++)
        {
            Tap(ok);
            foreach (var f in Until(() => Note.Instance is not { IS_SHOWING: true }, 2))
                yield return f;
        }
        if (Shop.Instane is not { IS_SHOWING: true })
            Tap(MainCode_LevelSelection.Instance!.buShop!);
        foreach (var f in Until(() => Shop.Instane is { IS_SHOWING: true }))
            yield return f;
        if (Shop.Instane is not { IS_SHOWING: true })
            yield break;
        var shop = Shop.Instane!;
        var tab = pack != null ? Shop.PANEL.Gems : Shop.PANEL.Towers;
        if (shop.PANEL_MANAGER.MY_LIST.Find(p => p.ePanel == tab)?.buButton is { } tabButton)
            Tap(tabButton);
        foreach (var f in Until(() => shop.CurrentPanel == tab))
            yield return f;
        yield return null;

        if (pack != null)
        {
            var row = shop.GEMPACK_UI_MANAGER.Find(r => r.thisGemPackData?.Index == product);
            if (row?.buBuy is not { } buy)
                yield break;
            foreach (var f in ScrollIntoView(buy))
                yield return f;
            Tap(buy);
        }
        else
        {
            var row = shop.TOWER_UI_MANAGER.MY_LIST.Find(r => r.thisSellingTowerData?.Index == product);
            if (row?.buBuy is not { } buy)
                yield break;
            foreach (var f in ScrollIntoView(buy))
                yield return f;
            Tap(buy);
            var board = shop.TOWER_UI_MANAGER.BUYING_POPUP;
            foreach (var f in Until(() => board.IsOpen))
                yield return f;
            yield return null;
            Tap(board.buBuyWithCash!);
        }

        var deposit = DepositInfoUI.Instance!;
        foreach (var f in Until(() => deposit.GameObject.ActiveInHierarchy))
            yield return f;
        yield return null;
        if (card == null)
        {
            Tap(deposit.OnPaypal!);
        }
        else
        {
            Tap(deposit.OnCredit!);
            var form = CreditCardUI.Instance!;
            foreach (var f in Until(() => form.GameObject.ActiveInHierarchy))
                yield return f;
            yield return null;
            var year = (DateTime.Now.Year + 3) % 100;
            var fields = new (NoticeInputField? Field, string Text)[]
            {
                (form.if_cardnumber, card),
                (form.if_carddate, "12" + year.ToString("00", CultureInfo.InvariantCulture)),
                (form.if_cardcvc, "123"),
                (form.if_firstname, "Ada"),
                (form.if_lastname, "Lovelace"),
                (form.if_email, "ada@example.com"),
            };
            foreach (var (field, text) in fields)
            {
                if (field?.inputField is not { } input)
                    continue;
                foreach (var f in ScrollIntoView(input))
                    yield return f;
                Tap(input);
                yield return null;
                foreach (var c in text)
                {
                    script.Type(c.ToString());
                    yield return null;
                }
            }
            foreach (var f in Until(() => form.btn_confirm is { Interactable: true }, 5))
                yield return f;
            if (form.btn_confirm is not { Interactable: true } confirm)
            {
                // Which fields refused what was typed (the card number itself is never written out).
                DebugLog.LogWarning("purchase bot: the card form did not accept the card (" + form.checkCount.ToString(CultureInfo.InvariantCulture)
                    + " of 6 fields pass; expiry '" + form.if_carddate?.Value + "', name '" + form.if_firstname?.Value + "')");
                yield break;
            }
            Tap(confirm);
        }

        var opened = Application.OpenedUrls.Count;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!paid && !failed && !FailedShown() && clock.Elapsed.TotalSeconds < StepSeconds)
        {
            if (!pressing && PageToPress() is { } page)
                Press(page.Url, page.Page);
            else if (!pressing && BrowserPageToPress() is { } view)
            {
                foreach (var f in PressInPage(view))
                    yield return f;
            }
            if (!pressing && pressed == null && Application.OpenedUrls.Count > opened)
                Press(Application.OpenedUrls[^1], null);
            yield return null;
        }
        // The grant saves the record; a few frames let the screens settle for a screenshot.
        for (var i = 0; i < 10; i++)
            yield return null;
    }

    /// <summary>Scrolls the shop's list until the button's centre is inside its viewport.</summary>
    private IEnumerable ScrollIntoView(Selectable button)
    {
        var scroll = button.GameObject.GetComponentInParent<ScrollRect>();
        if (scroll?.Viewport is not { } viewport)
            yield break;
        for (var i = 0; i < 40; i++)
        {
            if (ScreenTap.CentreOf(button) is not { } at || viewport.ContainsScreenPoint(at))
                yield break;
            if (ScreenTap.CentreOf(viewport) is { } middle)
                script.MoveTo(middle);
            script.Scroll(at.Y > (ScreenTap.CentreOf(viewport)?.Y ?? 0) ? -1 : 1);
            yield return null;
            yield return null;
        }
    }

    private static bool FailedShown() =>
        Note.Instance is { IS_SHOWING: true } note && note.txtContent.Contains("Failed", StringComparison.Ordinal);

    /// <summary>The provider page on screen in the web view, once per address.</summary>
    private (string Url, ScriptedWebPage Page)? PageToPress()
    {
        if (PayViewCanvas.Instance is not { } view || !view.GameObject.ActiveInHierarchy || WebPages.Provider is not ScriptedWebPageProvider provider
            || provider.Last is not { Disposed: false } page)
            return null;
        var url = page.Url;
        if (url.Length == 0 || url == pressed || page.IsLoading || !(url.Contains("/sandbox/checkout/", StringComparison.Ordinal) || url.Contains("/sandbox/3ds/", StringComparison.Ordinal)))
            return null;
        return (url, page);
    }

    /// <summary>A provider page shown by a real in-game browser, once per address, when it has finished loading.</summary>
    private WebView? BrowserPageToPress()
    {
        if (PayViewCanvas.Instance is not { } canvas || !canvas.GameObject.ActiveInHierarchy || WebPages.Provider is ScriptedWebPageProvider
            || canvas.webView is not { IsAlive: true, HasPage: true, IsLoading: false } view)
            return null;
        var url = view.Url;
        return url.Length > 0 && url != pressed && (url.Contains("/sandbox/checkout/", StringComparison.Ordinal) || url.Contains("/sandbox/3ds/", StringComparison.Ordinal))
            ? view : null;
    }

    /// <summary>
    /// Taps the page's main button (Pay, or Confirm once the page script has filled in the code) where the
    /// page says it is, through the web view's forwarded pointer.
    /// </summary>
    private IEnumerable PressInPage(WebView view)
    {
        pressed = view.Url;
        // The 3-D Secure page's script fills in the code a second after the page is up.
        foreach (var f in Until(() => false, view.Url.Contains("/sandbox/3ds/", StringComparison.Ordinal) ? 2.5 : 0.5))
            yield return f;
        string? where = null;
        var answered = false;
        view.EvaluateJavaScript(FindButtonScript, r =>
        {
            where = r.Ok ? r.Data : null;
            answered = true;
        });
        foreach (var f in Until(() => answered, 10))
            yield return f;
        if (where == null || ButtonPoint().Match(where) is not { Success: true } m)
        {
            DebugLog.LogWarning("purchase bot: no button to press on " + view.Url);
            yield break;
        }
        var point = new Vector2(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        script.Tap(view.PageToScreen(point));
        yield return null;
    }

    private const string FindButtonScript =
        "(function(){var b=document.getElementById('confirm')||document.getElementById('pay');if(!b)return '';"
        + "var r=b.getBoundingClientRect();return Math.round(r.left+r.width/2)+','+Math.round(r.top+r.height/2);})()";

    [GeneratedRegex("(\\d+),(\\d+)")]
    private static partial Regex ButtonPoint();

    /// <summary>
    /// Does what the page's main button does — a form post to the provider — and follows its redirect in
    /// the page; a page opened in the browser is paid there and the game is brought back to the front.
    /// </summary>
    private void Press(string url, ScriptedWebPage? page)
    {
        pressed = url;
        pressing = true;
        var address = new Uri(url);
        _ = Task.Run(async () =>
        {
            string? next = null;
            try
            {
                var form = new List<KeyValuePair<string, string>>();
                var action = address.GetLeftPart(UriPartial.Path) + "/pay";
                if (address.AbsolutePath.Contains("/sandbox/3ds/", StringComparison.Ordinal))
                {
                    var html = await Pages.GetStringAsync(address).ConfigureAwait(false);
                    form.Add(new("code", CodeOnPage().Match(html).Groups[1].Value));
                    action = address.GetLeftPart(UriPartial.Path) + "/confirm";
                }
                using var answer = await Pages.PostAsync(action, new FormUrlEncodedContent(form)).ConfigureAwait(false);
                if (answer.Headers.Location is { } location)
                    next = new Uri(address, location).AbsoluteUri;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                DebugLog.LogWarning("purchase bot: the page did not answer: " + e.Message);
            }
            MainThread.Post(() =>
            {
                pressing = false;
                if (page != null)
                {
                    if (next != null)
                        page.Navigate(next);
                    return;
                }
                Application.SetFocused(false);
                Application.SetFocused(true);
            });
        });
    }

    [GeneratedRegex("id=\"code\">(\\d{6})<")]
    private static partial Regex CodeOnPage();
}
