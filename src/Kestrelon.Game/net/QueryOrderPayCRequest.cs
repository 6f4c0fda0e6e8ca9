/*
 * Queries one payment order, sending up to three times without pauses and reporting a retryable
 * failure only on the last.
 */
namespace NetWork;

public class QueryOrderPayCRequest : HttpRequest
{
    public QueryOrderPayCRequest(string app_order_id, delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "payment/query";
        AddParam("app_order_id", app_order_id);
        repeat = 3;
        repeatSpace = 0;
        timeout = 60;
        CallOnceWhenError = true;
    }
}
