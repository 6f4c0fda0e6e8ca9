/*
 * Carries a request from Post or Get to its callback. IsUniqued claims the API name, SendRoutine
 * waits, builds and sends the exchange, and OnRequestFinished passes the outcome to DoResponse,
 * which either ends the request or lets RetryRoutine send it again. The static uniqueAPIs set
 * holds the claimed names, and inFlight holds the exchanges to abort when the component is
 * destroyed. A claim lasts from IsUniqued until DoResponse, and is taken again for the pause
 * before a retry.
 */
using System.Collections;
using System.Collections.Frozen;
using System.Globalization;
using System.Text;

namespace NetWork;

/// <summary>
/// The one component that talks to the game server. Renders each request, sends it with the default
/// headers, keeps one request per API in flight, waits and retries in game time, and dispatches the
/// answer by its result code. Everything runs on the main thread; HTTP completions arrive through
/// <see cref="MainThread.Post"/>.
/// </summary>
public sealed class WebPipeManager : InstanceMonoBase<WebPipeManager>
{
    /// <summary>
    /// Keyed by API name alone: a second "kyc/info" request for another level is dropped while the
    /// first is pending.
    /// </summary>
    public static readonly HashSet<string> uniqueAPIs = [];
    public static string GSAPIURL = "";
    public static readonly List<KeyValuePair<string, string>> headers = [];
    public static readonly FrozenSet<string> ignorePopupNoticeAPIs = FrozenSet.Create(StringComparer.Ordinal, "rank/info", "history/match");
    public static readonly FrozenSet<string> callbackPopupNoticeAPIs = FrozenSet.Create(StringComparer.Ordinal, "game/start");
    /// <summary>
    /// Answers from these APIs are neither parsed nor reported, and a failed send is not retried.
    /// </summary>
    public static readonly FrozenSet<string> noHandleResponseAPIs = FrozenSet.Create(StringComparer.Ordinal, "client/report");

    private readonly HashSet<WebExchange> inFlight = [];

    protected override void _Awake()
    {
        // Static state outlives the component, so a new instance starts by clearing it; leftover
        // claims would block their APIs, and leftover headers would be sent twice.
        uniqueAPIs.Clear();
        headers.Clear();
        headers.Add(new("OrvoVer", typeof(GameHost).Assembly.GetName().Version?.ToString() ?? "0"));
        headers.Add(new("AppVer", Application.Version));
        headers.Add(new("AppPlatform", Application.Platform));
        GSAPIURL = FunctionDefine.payCenterUrl + "/api";
    }

    protected override void OnDestroy()
    {
        // Aborting does not change the set during this loop, since completions are posted to the
        // main thread and removed there later. OnRequestFinished therefore still runs for these
        // requests.
        foreach (var e in inFlight)
            e.Abort();
        base.OnDestroy();
    }

    public static void Post(HttpRequest request)
    {
        // A request refused here vanishes silently: OnResult is not invoked.
        if (request.doWithNoToken && Instance != null)
            Instance._Post(request);
    }

    public static void Get(HttpRequest request)
    {
        if (request.doWithNoToken && Instance != null)
            Instance._Get(request);
    }

    public void _Post(HttpRequest request)
    {
        // IsUniqued also makes the claim, so it must run exactly once per new request; a duplicate
        // is dropped without a callback.
        if (!IsUniqued(request))
            StartCoroutine(SendRoutine(request));
    }

    public void _Get(HttpRequest request)
    {
        if (IsUniqued(request))
            return;
        // Must be set before the coroutine builds the exchange, because both the rendering and the
        // signing text depend on it.
        request.isGet = true;
        StartCoroutine(SendRoutine(request));
    }

    /// <summary>True when the API is already in flight; otherwise marks it and returns false.</summary>
    public static bool IsUniqued(HttpRequest request) => !uniqueAPIs.Add(request.api);

    public static void SetDefHeaders(WebExchange exchange)
    {
        foreach (var (k, v) in headers)
            exchange.SetHeader(k, v);
    }

    public static void ShowWaittingUI(HttpRequest request)
    {
        var ui = WaittingUI.Instance;
        if (ui == null)
            return;
        // waitParentEx takes precedence over waitName, and with neither set nothing is shown.
        // HideWaittingUI must test in the same order, or it would hide a different entry from the
        // one shown.
        if (request.waitParentEx != null)
            ui.Show(request.waitParentEx, request.waitDesc);
        else if (!string.IsNullOrEmpty(request.waitName))
            ui.Show(request.waitName, request.waitParent, request.waitDesc);
    }

    public static void HideWaittingUI(HttpRequest request)
    {
        var ui = WaittingUI.Instance;
        if (ui == null)
            return;
        if (request.waitParentEx != null)
            ui.Hide(request.waitParentEx.GameObject.Name);
        else if (!string.IsNullOrEmpty(request.waitName))
            ui.Hide(request.waitName);
    }

    public static byte[] CheckUseEncryptData(HttpRequest request) =>
        FunctionDefine.isOpenMessageEncrypt && request.isEncrypt ? request.GenEncryptPostByteData() : request.GenPostByteData();

    /// <summary>Writes the text to the debug log as a warning; nothing is sent.</summary>
    public static void _SendClientLogError(string info, bool flag) => DebugLog.LogWarning(info);

    /// <summary>
    /// Runs anew for each attempt, so a retry is signed again and carries a fresh timestamp if
    /// updateTimestamp is set.
    /// </summary>
    public static WebExchange BuildExchange(HttpRequest request)
    {
        WebExchange exchange;
        // Tested first, so a GET ignores useRawData and with it encryption.
        if (request.isGet)
        {
            exchange = new WebExchange(GSAPIURL + "/" + request.api + "?" + request.GenGetParams(), HttpMethod.Get);
        }
        else if (request.useRawData)
        {
            exchange = new WebExchange(GSAPIURL + "/" + request.api, HttpMethod.Post);
            var body = new ByteArrayContent(CheckUseEncryptData(request));
            body.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            exchange.content = body;
        }
        else
        {
            exchange = new WebExchange(GSAPIURL + "/" + request.api, HttpMethod.Post);
            var form = new WebForm();
            request.SetWebPipeFields(form);
            exchange.content = form.ToContent();
        }
        exchange.timeout = request.timeout;
        SetDefHeaders(exchange);
        return exchange;
    }

    private IEnumerator SendRoutine(HttpRequest request)
    {
        // The base address and keys come from FunctionDefine, so nothing is rendered until it
        // reports ready.
        if (!FunctionDefine.ServersReady)
            yield return new WaitUntil(() => FunctionDefine.ServersReady);
        if (request.delayReq > 0)
            yield return new WaitForSeconds(request.delayReq);
        // Counted before sending, so OnRequestFinished sees only the sends still left: 3 becomes
        // 2, 1 and then 0.
        request.repeat--;
        var exchange = BuildExchange(request);
        // Registered before Send, so the completion finds the exchange to remove.
        inFlight.Add(exchange);
        exchange.Send(e => OnRequestFinished(request, e));
        // Showing after Send is in time, because even a refused address completes through a posted
        // call and not inside Send.
        ShowWaittingUI(request);
    }

    private IEnumerator RetryRoutine(HttpRequest request)
    {
        ShowWaittingUI(request);
        // DoResponse released the claim, so it is taken back for the pause and new requests for
        // this API are dropped meanwhile.
        uniqueAPIs.Add(request.api);
        if (request.repeatSpace > 0)
            yield return new WaitForSeconds(request.repeatSpace);
        // Goes straight to SendRoutine: _Post would see the claim just made and drop the retry as
        // a duplicate.
        StartCoroutine(SendRoutine(request));
    }

    public void OnRequestFinished(HttpRequest request, WebExchange exchange)
    {
        inFlight.Remove(exchange);
        HideWaittingUI(request);
        // DoResponse stands first because it must run for each completion; its false result leads
        // to a retry only if sends are left and doWithNoToken still holds.
        if (DoResponse(request, exchange) || request.repeat <= 0 || !request.doWithNoToken)
            return;
        // A manager that is gone or switched off cannot run the retry routine; the request ends here.
        if (GameObject.IsAlive && IsActiveAndEnabled)
            StartCoroutine(RetryRoutine(request));
        else
            uniqueAPIs.Remove(request.api);
    }

    /// <summary>True when the request is finished with; false when it may be retried.</summary>
    public bool DoResponse(HttpRequest request, WebExchange exchange)
    {
        var api = request.api;
        // Released before any callback runs, so OnResult may send the same API again at once.
        uniqueAPIs.Remove(api);
        if (noHandleResponseAPIs.Contains(api))
            return true;

        // Covers time-outs, aborts, network errors and refused addresses, the last still in the
        // Initial state.
        if (exchange.State != HTTPRequestStates.Finished)
        {
            var err = WebPipe.HTTPHelper.ToRequestErrorString(exchange);
            DebugLog.LogWarning(" WebPipe.HTTPRequest fail: api=【" + api + "】, error=" + err);
            // Keeps quiet while a retry is still to come. Without CallOnceWhenError the callback
            // below runs for this attempt and the request may be retried all the same.
            if (request.CallOnceWhenError && request.repeat > 0)
                return false;
            request.OnResult?.Invoke(new Response { code = HttpRespCode.FromState(exchange.State), error = err });
            return false;
        }

        Response resp;
        var body = "";
        if (exchange.IsSuccess)
        {
            body = exchange.BodyText;
            // Text containing "{" is taken as plain JSON, so an uncompressed answer passes through
            // even when compression was requested.
            if (request.zip && !body.Contains('{', StringComparison.Ordinal))
                body = HelperFuncs.ZipDecompress(body);
            if (request.needLog >= 1)
                DebugLog.Log(DebugLog.HttpResponse + "【Response " + api + "】" + DebugLog.End + " " + Framed(body));
            // An answer that was empty from the start ends here too, not only a failed unpacking.
            if (body.Length == 0)
                resp = new Response { code = HttpRespCode.UnZipFail, error = "[" + api + "]: error=解压 http text 失败" };
            else
                resp = ResponseParser.ToObjectEx(api, body) ?? new Response { code = HttpRespCode.SerializeFailEx, error = "[" + api + "]" };
        }
        else
        {
            // Redirects land here as well, since WebExchange does not follow them.
            resp = new Response
            {
                code = HttpRespCode.WebPipeError,
                error = "[" + api + "]: error=" + WebPipe.HTTPHelper.ToHTTPResponseErrorString(exchange),
            };
        }

        // From here on, true ends the request and false makes it eligible for a retry, so a new
        // code must choose both that and whether OnResult runs.
        switch (resp.code)
        {
            case HttpRespCode.Succ:
                Callback(request, resp);
                return true;
            case HttpRespCode.ServerError:
                DebugLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "服务器错误：code={0} api={1} json={2}", resp.code, api, body));
                Callback(request, resp);
                return true;
            case HttpRespCode.SignError:
                DebugLog.LogError(string.Format(CultureInfo.InvariantCulture, "签名错误：code={0} api={1} json={2}", resp.code, api, body));
                Callback(request, resp);
                return true;
            case HttpRespCode.ReLogin or HttpRespCode.Black or HttpRespCode.Frozen or HttpRespCode.CommonErrorCode:
                Callback(request, resp);
                return true;
            // These codes end the request without invoking OnResult, so a caller waiting for its
            // callback hears nothing.
            case HttpRespCode.WithdrawCannotBeCancelled or HttpRespCode.ServerStopped or HttpRespCode.LimitLogin or HttpRespCode.NoAccount:
                return true;
            case HttpRespCode.WillStopServer:
                // Only callers of the listed APIs hear about this code; for the rest the request
                // ends silently.
                if (callbackPopupNoticeAPIs.Contains(api))
                    Callback(request, resp);
                return true;
            case HttpRespCode.SerializeFail or HttpRespCode.UnZipFail or HttpRespCode.WebPipeError:
                DebugLog.LogWarning(resp.error ?? "");
                // With CallOnceWhenError and 2 sends left the failure stays silent; with 0 left it
                // is reported. Without the flag it is reported each time.
                if (!request.CallOnceWhenError || request.repeat <= 0)
                    Callback(request, resp);
                return false;
            // Reached when the parser returned null instead of throwing, for instance for a body
            // that is the JSON literal null.
            case HttpRespCode.SerializeFailEx:
                if (!request.CallOnceWhenError || request.repeat <= 0)
                    Callback(request, resp);
                return false;
            // Codes without a case count as an answer from the server: they are logged and
            // reported, and sending again is not attempted.
            default:
                DebugLog.Log(string.Format(CultureInfo.InvariantCulture, "{0} WebPipe.HTTPRequest Success! but srever api={1} code={2} message={3} error={4}{5}",
                    DebugLog.HttpError, api, resp.code, resp.message, resp.error, DebugLog.End) + Framed(body));
                Callback(request, resp);
                return true;
        }
    }

    private static void Callback(HttpRequest request, Response resp) => request.OnResult?.Invoke(resp);

    private static string Framed(string body)
    {
        var rule = new string('-', 64);
        return new StringBuilder().Append('\n').Append("json text start").Append(rule).Append('\n')
            .Append(body).Append('\n').Append("json text end").Append(rule).ToString();
    }
}
