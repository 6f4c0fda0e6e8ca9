/*
 * Reports the end of a web view for an order to charge/webview/commit, with its own retry and
 * timeout settings.
 */
namespace NetWork;

public class ChargeWebviewCommitRequest : HttpRequest
{
    public ChargeWebviewCommitRequest(string order_id, string end_url, string url_params, delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "charge/webview/commit";
        AddParam("order_id", order_id);
        // An empty or null value is left out, so the parameter is absent from the request instead
        // of blank.
        if (!string.IsNullOrEmpty(end_url))
            AddParam("end_url", end_url);
        if (!string.IsNullOrEmpty(url_params))
            AddParam("url_params", url_params);
        repeat = 5;
        repeatSpace = 0;
        timeout = 150;
        CallOnceWhenError = true;
    }
}
