using System.Text;
using Kestrelon.Engine.UI;
using Kestrelon.Engine.Web;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.Game;

/// <summary>
/// The full-screen panel that shows a payment provider's pages in the in-app web view, runs the scripts
/// the payment service supplied on matching pages, watches the address once a second for the end of the
/// payment and then confirms it, with the pay center (order query) or the game server (web-view commit).
/// Without an in-app browser (a desktop development host) the page opens in the system browser and a
/// developer panel commits by hand. Only one confirmation is sent per opening (<see cref="buyStatus"/>).
/// Main thread only.
/// </summary>
public sealed class PayViewCanvas : Behaviour
{
    public const string WaitName = "PayViewCanvas";

    public static PayViewCanvas? Instance;

    public static readonly string[] URLKeywords = ["paypal", "3ds", "arcot", "reddot", "glocash"];

    /// <summary>
    /// How the panel that opened the view is closed after a pay-center payment succeeds, by
    /// <see cref="PayViewParams.deposite_type"/>: "paypal" closes the deposit panel, "credit_card" the card form.
    /// The panels put their close here when they wake.
    /// </summary>
    public static readonly Dictionary<string, Action> openerClose = new(StringComparer.Ordinal);

    public string monitor_url = "";
    public GameObject? gob_MobilePlatform;
    public WebView? webViewTemp;
    public WebView? webView;
    public RectTransform? rtf_WebRect;
    public RectTransform? rtf_DevpWebRect;
    public InputField? inputField;
    public Text? desc;

    /// <summary>"Toolbar/Title": what the player sees instead of the address bar: the site the page comes from.</summary>
    public Text? title;
    public GameObject? gob_Editor;
    public InputField? if_order_id;
    public InputField? if_end_url;
    public InputField? if_url_params;
    public InputField? if_js;
    public IntervalTime intervalTime = new(1.0f);
    public string currPageStartedUrl = "";
    public string currPageFinishedUrl = "";
    public List<LoadUrlTime> loadUrlTimes = [];
    public float allUrlLoadTime;
    public int allUrlLoadCount;

    /// <summary>0 watching, 1 confirmation sent, 2 confirmation answered, 3 result handled.</summary>
    public int buyStatus;
    public float one_start_time;
    public ChargeMallResponse.Commodity? commodity;
    public PayViewParams? payViewParams;

    /// <summary>Builds the live web view from the template "PayView" (set by the scene builder).</summary>
    public Template? webViewTemplate;

    private readonly Action<string> onPageStarted;
    private readonly Action<int, string> onPageFinished;
    private readonly Action<int, string> onPageError;
    private readonly Action<WebPageEnded> onEnded;
    private readonly Func<bool> onShouldClose;

    public PayViewCanvas()
    {
        onPageStarted = PageStarted;
        onPageFinished = PageFinished;
        onPageError = (code, message) => DebugLog.Log("PayViewCanvas PageError: " + code + " " + message);
        onEnded = BrowserEnded;
        onShouldClose = ShouldClose;
    }

    /// <summary>True once a confirmation was sent for this opening.</summary>
    public bool CheckedURL => buyStatus > 0;

    /// <summary>The web view's current address, or "".</summary>
    public string currURL => webView != null && webView.IsAlive ? webView.Url : "";

    /// <summary>True on a desktop development host: no in-app browser, so the system browser and the developer panel.</summary>
    public static bool IsDevelopmentHost => !WebPages.InApp;

    protected override void Awake()
    {
        if (!SceneSingleton.ClaimOrDestroy(ref Instance, this))
            return;
        gob_MobilePlatform = Transform.Find("MobilePlatform")?.GameObject;
        var mobile = gob_MobilePlatform?.Transform;
        if (mobile != null)
        {
            rtf_WebRect = mobile.Find("WebRect")?.GameObject.GetComponent<RectTransform>();
            rtf_DevpWebRect = mobile.Find("DevpWebRect")?.GameObject.GetComponent<RectTransform>();
            webViewTemp = mobile.Find("PayView")?.GameObject.GetComponent<WebView>();
            inputField = mobile.Find("Toolbar/InputField")?.GameObject.GetComponent<InputField>();
            desc = mobile.Find("Toolbar/DescScrollView/Viewport/Content")?.GameObject.GetComponent<Text>();
            title = mobile.Find("Toolbar/Title")?.GameObject.GetComponent<Text>();
            Bind(mobile, "Toolbar/Go", OnGo);
            Bind(mobile, "Toolbar/Back", OnBack);
            Bind(mobile, "Toolbar/Close", () => OnClose(true));
        }

        gob_Editor = Transform.Find("Editor")?.GameObject;
        var editor = gob_Editor?.Transform;
        if (editor != null)
        {
            if_order_id = editor.Find("order_id")?.GameObject.GetComponent<InputField>();
            if_end_url = editor.Find("end_url")?.GameObject.GetComponent<InputField>();
            if_url_params = editor.Find("url_params")?.GameObject.GetComponent<InputField>();
            if_js = editor.Find("js")?.GameObject.GetComponent<InputField>();
            Bind(editor, "Commit", OnCommit);
            Bind(editor, "Close", () => OnClose(true));
            Bind(editor, "js/Copy", CopyScript);
        }

        GameObject.SetActive(false);
        intervalTime = new IntervalTime(1.0f);
        loadUrlTimes = [];
        // The in-app browser plays the device's web view: players get no address bar.
        if (!IsDevelopmentHost)
            SetDevp();
    }

    protected override void OnDestroy() => SceneSingleton.Release(ref Instance, this);

    protected override void Update()
    {
        if (intervalTime.IsNextTime)
            CheckURL();
    }

    /// <summary>Opens the view for one payment.</summary>
    public void Show(ChargeMallResponse.Commodity commodity, PayViewParams p)
    {
        buyStatus = 0;
        this.commodity = commodity;
        payViewParams = p;
        currPageStartedUrl = "";
        currPageFinishedUrl = "";
        loadUrlTimes.Clear();
        DecodeScripts(p);
        GameObject.SetActive(true);
        if_url_params?.SetTextWithoutNotify("");
        if (IsDevelopmentHost)
        {
            OpenInSystemBrowser(p.url);
            gob_Editor?.SetActive(true);
            gob_MobilePlatform?.SetActive(false);
            if_order_id?.SetTextWithoutNotify(p.order_id);
            if_end_url?.SetTextWithoutNotify("");
            var js = new StringBuilder();
            foreach (var s in p.javascripts)
                js.Append(" <size=36><color=#ff0000ff>sub_string=").Append(s.sub_string).Append("</color></size>\nscript=").Append(s.script).Append('\n');
            if_js?.SetTextWithoutNotify(js.ToString());
            return;
        }

        DebugLog.Log("PayViewCanvas Show");
        gob_Editor?.SetActive(false);
        gob_MobilePlatform?.SetActive(true);
        if (webView == null || !webView.IsAlive)
            webView = CreateWebView();
        webView?.Load(p.url);
    }

    /// <summary>A page began loading: its load timer starts (again, for an address seen before).</summary>
    public void PageStarted(string url)
    {
        var now = Now;
        one_start_time = now;
        currPageStartedUrl = url;
        var t = loadUrlTimes.Find(x => x.url == url);
        if (t == null)
            loadUrlTimes.Add(new LoadUrlTime { url = url, start = now });
        else
        {
            t.start = now;
            t.end = 0;
            t.finished = false;
        }

        ShowDesc("PayViewCanvas PageStarted: " + url);
        if (title != null)
            title.Content = SiteTitle(url);
    }

    /// <summary>"Secure payment · host" for an https page; a plain-http page says it is not secure.</summary>
    public static string SiteTitle(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Host.Length == 0)
            return "Payment";
        return (u.Scheme == Uri.UriSchemeHttps ? "Secure payment  ·  " : "Payment  ·  ") + u.Authority;
    }

    /// <summary>A page finished: its timer stops, and the first matching supplied script runs in it.</summary>
    public void PageFinished(int status, string url)
    {
        currPageFinishedUrl = url;
        var now = Now;
        foreach (var t in loadUrlTimes)
        {
            if (t.url == url && !t.finished)
            {
                t.end = now - t.start;
                t.finished = true;
            }
        }

        ShowDesc("PayViewCanvas PageFinished: " + url);
        var script = FindScript(url);
        if (script == null)
            return;
        if (!MayRunScripts(url))
        {
            DebugLog.LogWarning("PayViewCanvas: no script for a page outside the pay center and not over https: " + url);
            return;
        }

        RunScript(script);
    }

    /// <summary>Confirms by the route that <see cref="FunctionDefine.isPayCenter"/> names; nothing once a confirmation was sent.</summary>
    public void ConfirmCommit(string order_no, int pay_status, string end_url, string url_params)
    {
        if (FunctionDefine.isPayCenter)
            ConfirmCommit_PayC(order_no, pay_status);
        else
            ConfirmCommit_BS(payViewParams?.order_id ?? "", end_url, url_params);
    }

    public void ConfirmCommit_PayC(string order_no, int pay_status)
    {
        if (!BeginConfirm())
            return;
        var request = new QueryOrderRequest(order_no, text => OnQueryAnswer(text, pay_status)) { waitName = WaitName };
        request.AddParam("pay_status", pay_status);
        request.Get();
    }

    public void ConfirmResult_PayC(string order_id, int pay_status, QueryOrderResponse response)
    {
        if (payViewParams != null)
            payViewParams.channel = "";
        buyStatus = 3;
        var item = commodity!;
        if (response.data?.status == (int)QueryOrderState.PaySuccess)
        {
            FunctionDefine.OnChargeSucc(item);
            if (payViewParams != null && openerClose.TryGetValue(payViewParams.deposite_type, out var close))
                close();
        }
        else
        {
            HelperFuncs.ShowNotification(FunctionDefine.FailedNotice);
            FunctionDefine.OnChargeFailed(item, response.error?.error_code ?? -1, response.error?.error_msg, false);
        }

        OnClose(true);
    }

    public void ConfirmCommit_BS(string order_id, string end_url, string url_params)
    {
        if (!BeginConfirm())
            return;
        var request = new ChargeWebviewCommitRequest(order_id, end_url, url_params, OnCommitAnswer) { waitName = WaitName };
        WebPipeManager.Post(request);
    }

    public void ConfirmResult_BS(string order_id, ChargeWebviewCommitResponse.Data? data)
    {
        buyStatus = 3;
        var item = commodity!;
        if (data?.status == 3)
            FunctionDefine.OnChargeSucc(item);
        else
        {
            HelperFuncs.ShowNotification(FunctionDefine.FailedNotice);
            FunctionDefine.OnChargeFailed(item, -1, data?.error, true);
        }

        OnClose(true);
    }

    /// <summary>Closes the view; before the end marker this still asks the server for the order's state.</summary>
    public void OnClose(bool destroy)
    {
        if (payViewParams != null)
            ConfirmCommit(payViewParams.order_no, 0, currURL, "");
        var view = webView;
        if (view != null && view.IsAlive)
        {
            view.Stop();
            view.CleanCache();
            if (destroy)
                view.GameObject.SetActive(false);
            // Without destroy the view closes itself (it asked to); either way its object goes.
            GameObject.Destroy(view.GameObject);
        }

        webView = null;
        GameObject.SetActive(false);
    }

    /// <summary>Loads the address a developer typed.</summary>
    public void OnGo()
    {
        if (inputField != null && webView != null && webView.IsAlive && inputField.Text.Length > 0)
            webView.Load(inputField.Text);
    }

    public void OnBack()
    {
        if (webView != null && webView.IsAlive)
            webView.GoBack();
    }

    /// <summary>The developer's commit: the end address and parameters typed in the developer panel.</summary>
    public void OnCommit()
    {
        ConfirmCommit(payViewParams?.order_no ?? "", 1, if_end_url?.Text ?? "", if_url_params?.Text ?? "");
        OnClose(true);
    }

    /// <summary>Shows or hides the developer toolbar: the address input, Go, Back and the event line.</summary>
    public void SetDevp()
    {
        if (gob_MobilePlatform == null)
            return;
        var show = inputField == null || !inputField.GameObject.ActiveSelf;
        var mobile = gob_MobilePlatform.Transform;
        foreach (var path in (string[])["Toolbar/InputField", "Toolbar/Go", "Toolbar/Back", "Toolbar/DescScrollView"])
            mobile.Find(path)?.GameObject.SetActive(show);
        title?.GameObject.SetActive(!show);
    }

    /// <summary>True if the address contains one of the fragments (an empty address never does).</summary>
    public static bool CheckChargeEnd(List<string>? fragments, string address)
    {
        if (fragments == null || string.IsNullOrEmpty(address))
            return false;
        foreach (var f in fragments)
        {
            if (!string.IsNullOrEmpty(f) && address.Contains(f, StringComparison.Ordinal))
                return true;
        }

        return false;
    }

    /// <summary>The <see cref="URLKeywords"/> in the lower-cased address, joined by ",".</summary>
    public static string GetURLKeywords(string address)
    {
        var lower = (address ?? "").ToLowerInvariant();
        return string.Join(",", URLKeywords.Where(k => lower.Contains(k, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Supplied scripts carry one-time codes, so they go only into pages served over https or from the
    /// configured pay center's own origin (the sandbox on loopback).
    /// </summary>
    public static bool MayRunScripts(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var page))
            return false;
        if (page.Scheme == Uri.UriSchemeHttps)
            return true;
        return Uri.TryCreate(FunctionDefine.payCenterUrl, UriKind.Absolute, out var center)
            && string.Equals(page.GetLeftPart(UriPartial.Authority), center.GetLeftPart(UriPartial.Authority), StringComparison.OrdinalIgnoreCase);
    }

    private static float Now => (float)Time.RealtimeSinceStartup;

    private static void Bind(Transform root, string path, Action action)
    {
        if (root.Find(path)?.GameObject.GetComponent<Button>() is { } b)
            b.OnClick.AddListener(action);
    }

    /// <summary>Scripts arrive Base64-encoded (UTF-8); one that does not decode is dropped, not run.</summary>
    private static void DecodeScripts(PayViewParams p)
    {
        foreach (var js in p.javascripts)
        {
            if (js.script == null)
                continue;
            try
            {
                js.script = Encoding.UTF8.GetString(Convert.FromBase64String(js.script));
            }
            catch (FormatException)
            {
                DebugLog.LogError("PayViewCanvas: a script for \"" + js.sub_string + "\" is not Base64; it will not run");
                js.script = null;
            }
        }
    }

    private static void OpenInSystemBrowser(string url)
    {
        // Only web addresses reach the system's opener: a server-supplied file: or custom scheme would run something else.
        if (Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp))
            Application.OpenUrl(url);
        else
            DebugLog.LogError("PayViewCanvas: not a web address, not opened: " + url);
    }

    private WebView? CreateWebView()
    {
        if (webViewTemplate == null || webViewTemp == null)
        {
            DebugLog.LogError("PayViewCanvas: no web view template");
            return null;
        }

        var parent = webViewTemp.Transform.Parent;
        var view = GameObject.Instantiate(webViewTemplate, parent).GetComponent<WebView>();
        if (view == null)
            return null;
        if (rtf_WebRect != null && view.GameObject.GetComponent<RectTransform>() is { } rt)
        {
            rt.AnchorMin = rtf_WebRect.AnchorMin;
            rt.AnchorMax = rtf_WebRect.AnchorMax;
            rt.Pivot = rtf_WebRect.Pivot;
            rt.AnchoredPosition = rtf_WebRect.AnchoredPosition;
            rt.SizeDelta = rtf_WebRect.SizeDelta;
        }

        view.GameObject.Name = "PayView(Clone)";
        view.GameObject.SetActive(true);
        DebugLog.Log("AutoCreateWebView success");
        view.PageStarted += onPageStarted;
        view.PageFinished += onPageFinished;
        view.PageError += onPageError;
        view.Ended += onEnded;
        view.ShouldClose += onShouldClose;
        view.ShowSpinner = true;
        view.BackgroundColor = Color.White;
        return view;
    }

    private JavaScript? FindScript(string url)
    {
        if (payViewParams == null)
            return null;
        foreach (var js in payViewParams.javascripts)
        {
            if (!string.IsNullOrEmpty(js.sub_string) && js.script != null && url.Contains(js.sub_string, StringComparison.Ordinal))
                return js;
        }

        return null;
    }

    private void RunScript(JavaScript js)
    {
        var view = webView;
        if (view == null)
            return;
        view.AddJavaScript(js.script!, added =>
        {
            if (!added.Ok)
            {
                DebugLog.LogError("PayViewCanvas AddJavaScript failed: " + js.sub_string + " code=" + added.ResultCode + " data=" + added.Data);
                return;
            }

            DebugLog.Log("PayViewCanvas AddJavaScript success: " + js.sub_string);
            view.EvaluateJavaScript("setTimeout(all,1000);", later =>
            {
                if (later.Ok)
                {
                    DebugLog.Log("PayViewCanvas EvaluateJavaScript setTimeout(all,1000) success: " + js.sub_string);
                    return;
                }

                DebugLog.LogError("PayViewCanvas EvaluateJavaScript setTimeout(all,1000) failed: " + js.sub_string + " code=" + later.ResultCode + " data=" + later.Data);
                view.EvaluateJavaScript("all();", now =>
                {
                    if (now.Ok)
                        DebugLog.Log("PayViewCanvas EvaluateJavaScript all() success: " + js.sub_string);
                    else
                        DebugLog.LogError("PayViewCanvas EvaluateJavaScript all() failed: " + js.sub_string + " code=" + now.ResultCode + " data=" + now.Data);
                });
            });
        });
    }

    private void CheckURL()
    {
        if (webView == null || !webView.IsAlive || payViewParams == null)
            return;
        var url = currURL;
        if (buyStatus == 0 && CheckChargeEnd(payViewParams.sub_string, url))
            ConfirmCommit(payViewParams.order_no, 1, url, "");
    }

    /// <summary>The common start of both routes: false once a confirmation was sent.</summary>
    private bool BeginConfirm()
    {
        if (buyStatus > 0 || commodity == null)
            return false;
        foreach (var t in loadUrlTimes)
        {
            if (t.finished)
            {
                allUrlLoadTime += t.end;
                allUrlLoadCount++;
            }
        }

        buyStatus = 1;
        if (webView != null && webView.IsAlive)
            webView.GameObject.SetActive(false);
        GameObject.SetActive(false);
        return true;
    }

    private void OnQueryAnswer(string text, int pay_status)
    {
        buyStatus = 2;
        QueryOrderResponse? response = null;
        try
        {
            response = PayCenterResponse.ToObject<QueryOrderResponse>(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            DebugLog.LogError("PayViewCanvas: the order query answer does not parse: " + e.Message);
        }

        if (response == null || response.IsFailed)
        {
            HelperFuncs.ShowNotification(FunctionDefine.FailedNotice);
            OnClose(true);
            FunctionDefine.OnChargeFailed(commodity!, response?.error?.error_code ?? -1, response?.error?.error_msg, false);
            return;
        }

        ConfirmResult_PayC(payViewParams?.order_id ?? "", pay_status, response);
    }

    private void OnCommitAnswer(Response resp)
    {
        buyStatus = 2;
        if (resp.code != 0)
        {
            HelperFuncs.ShowNotification(FunctionDefine.FailedNotice);
            OnClose(true);
            FunctionDefine.OnChargeFailed(commodity!, resp.code, resp.Error, false);
            return;
        }

        ConfirmResult_BS(payViewParams?.order_id ?? "", (resp as ChargeWebviewCommitResponse)?.data);
    }

    private bool ShouldClose()
    {
        OnClose(false);
        return true;
    }

    /// <summary>The browser exited or crashed: the view is gone, and the payment is confirmed as a close would.</summary>
    private void BrowserEnded(WebPageEnded ended)
    {
        DebugLog.LogError("PayViewCanvas: the browser ended (" + ended.Reason + ")");
        OnClose(true);
    }

    private void ShowDesc(string text)
    {
        if (desc != null)
            desc.Content = text;
        DebugLog.Log(text);
    }

    private void CopyScript()
    {
        var first = payViewParams?.javascripts.FirstOrDefault();
        if (first?.script != null)
            Input.Clipboard = first.script;
    }
}
