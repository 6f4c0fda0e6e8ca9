/*
 * Sends pay-center requests over HTTP and hands the response text to the request's OnResult. Post
 * and Get drop a request whose api name is already in uniqueAPIs; otherwise SendRoutine waits,
 * builds the exchange and sends it. OnRequestFinished lets DoResponse judge the outcome and starts
 * RetryRoutine while repeats remain. uniqueAPIs holds the names of pending requests, inFlight the
 * exchanges sent but not finished. Start must run before an exchange is built, since it sets
 * APIURL.
 */
using System.Collections;
using System.Text.Json;
using NetWork;

namespace NetWorkPayC;

/// <summary>
/// The pay-center transport. Like the game-server one, but without default headers, with the base
/// address fixed at start, with transport failures retried silently (the caller never hears of them)
/// and with an HTTP error reported once as a status-0 envelope. Main thread only.
/// </summary>
public sealed class WebPipePayCenterManager : InstanceMonoBase<WebPipePayCenterManager>
{
    public const string APIVersion = "v1";

    /// <summary>
    /// Keyed by api name alone, so two pending requests to one api count as duplicates even when
    /// their parameters differ.
    /// </summary>
    public static readonly HashSet<string> uniqueAPIs = [];
    public static string APIURL = "";

    private readonly HashSet<WebExchange> inFlight = [];

    protected override void _Awake()
    {
        // The set is static and outlives the component; a name left from an earlier instance would
        // block its api.
        uniqueAPIs.Clear();
    }

    protected override void Start()
    {
        // Has no trailing slash; BuildExchange adds one before the api name.
        APIURL = FunctionDefine.payCenterUrl + "/api/" + APIVersion;
    }

    protected override void OnDestroy()
    {
        foreach (var e in inFlight)
            e.Abort();
        base.OnDestroy();
    }

    public static void Post(PayCenterRequest request) => Instance?._Post(request);

    public static void Get(PayCenterRequest request) => Instance?._Get(request);

    public void _Post(PayCenterRequest request)
    {
        // A duplicate is dropped without a call to OnResult.
        if (!IsUniqued(request))
            StartCoroutine(SendRoutine(request));
    }

    public void _Get(PayCenterRequest request)
    {
        if (IsUniqued(request))
            return;
        // Set only once the request is accepted; BuildExchange reads it on each attempt, retries
        // included.
        request.isGet = true;
        StartCoroutine(SendRoutine(request));
    }

    /// <summary>
    /// Returns true for a duplicate and otherwise claims the name: the first call for an api adds
    /// it and gives false, the next gives true until DoResponse releases it.
    /// </summary>
    public static bool IsUniqued(PayCenterRequest request) => !uniqueAPIs.Add(request.api);

    public static void ShowWaittingUI(PayCenterRequest request)
    {
        var ui = WaittingUI.Instance;
        if (ui == null)
            return;
        if (request.waitParentEx != null)
            ui.Show(request.waitParentEx, request.waitDesc);
        else if (!string.IsNullOrEmpty(request.waitName))
            ui.Show(request.waitName, request.waitParent, request.waitDesc);
    }

    public static void HideWaittingUI(PayCenterRequest request)
    {
        var ui = WaittingUI.Instance;
        if (ui == null)
            return;
        // Must test in the same order as ShowWaittingUI, or the wrong entry would be hidden; here
        // the parent is identified by its object's name.
        if (request.waitParentEx != null)
            ui.Hide(request.waitParentEx.GameObject.Name);
        else if (!string.IsNullOrEmpty(request.waitName))
            ui.Hide(request.waitName);
    }

    public static WebExchange BuildExchange(PayCenterRequest request)
    {
        WebExchange exchange;
        // isGet wins over useRawData; with neither set, the fields go out as a form.
        if (request.isGet)
        {
            exchange = new WebExchange(APIURL + "/" + request.api + "?" + request.GenGetParams(), HttpMethod.Get);
        }
        else if (request.useRawData)
        {
            exchange = new WebExchange(APIURL + "/" + request.api, HttpMethod.Post);
            var body = new ByteArrayContent(request.GenPostByteData());
            body.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            exchange.content = body;
        }
        else
        {
            exchange = new WebExchange(APIURL + "/" + request.api, HttpMethod.Post);
            var form = new WebForm();
            request.SetWebPipeFields(form);
            exchange.content = form.ToContent();
        }
        exchange.timeout = request.timeout;
        return exchange;
    }

    private IEnumerator SendRoutine(PayCenterRequest request)
    {
        if (!FunctionDefine.ServersReady)
            yield return new WaitUntil(() => FunctionDefine.ServersReady);
        if (request.delayRe > 0)
            yield return new WaitForSeconds(request.delayRe);
        // Counted before sending, so repeat is the total number of attempts: 3 allows three sends,
        // and 0 still allows one.
        request.repeat--;
        var exchange = BuildExchange(request);
        // Registered before Send, so the callback's Remove finds it however early it runs.
        inFlight.Add(exchange);
        exchange.Send(e => OnRequestFinished(request, e));
        ShowWaittingUI(request);
    }

    private IEnumerator RetryRoutine(PayCenterRequest request)
    {
        ShowWaittingUI(request);
        // DoResponse released the name; claiming it again keeps duplicates out during the pause.
        // SendRoutine then applies delayRe as well, so repeatSpace 2 and delayRe 1 put 3 seconds
        // between attempts.
        uniqueAPIs.Add(request.api);
        if (request.repeatSpace > 0)
            yield return new WaitForSeconds(request.repeatSpace);
        StartCoroutine(SendRoutine(request));
    }

    public void OnRequestFinished(PayCenterRequest request, WebExchange exchange)
    {
        inFlight.Remove(exchange);
        HideWaittingUI(request);
        // DoResponse comes first because it must release the name and deliver the result even on
        // the last attempt.
        if (DoResponse(request, exchange) || request.repeat < 1)
            return;
        if (GameObject.IsAlive && IsActiveAndEnabled)
            StartCoroutine(RetryRoutine(request));
        else
            uniqueAPIs.Remove(request.api);
    }

    /// <summary>True when the request is finished with; false when a transport failure may be retried.</summary>
    public bool DoResponse(PayCenterRequest request, WebExchange exchange)
    {
        var api = request.api;
        // Released before OnResult runs, so the callback can request the same api again.
        uniqueAPIs.Remove(api);
        if (exchange.State != HTTPRequestStates.Finished)
        {
            DebugLog.LogWarning("【PayCenter WebPipe fail " + api + "】:" + WebPipe.HTTPHelper.ToRequestErrorString(exchange));
            return false;
        }
        if (exchange.IsSuccess)
        {
            var body = exchange.BodyText;
            DebugLog.Log(DebugLog.Deposit + "【PayCenter Response " + api + "】 " + DebugLog.End + body);
            request.OnResult?.Invoke(body);
            return true;
        }
        var error = WebPipe.HTTPHelper.ToHTTPResponseErrorString(exchange);
        request.OnResult?.Invoke(FailedEnvelope(error));
        DebugLog.LogWarning("【PayCenter WebPipe fail " + api + "】:" + error);
        // The server did answer, so this counts as finished and is not retried, even with repeats
        // left.
        return true;
    }

    /// <summary>{"info":"","status":0,"error":{"error_code":0,"error_msg":...}}.</summary>
    public static string FailedEnvelope(string errorMsg)
    {
        using var ms = new MemoryStream();
        // The inner using disposes the writer, which flushes its buffer into the stream before
        // ToArray reads it.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("info", "");
            w.WriteNumber("status", 0);
            w.WriteStartObject("error");
            w.WriteNumber("error_code", 0);
            w.WriteString("error_msg", errorMsg);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
